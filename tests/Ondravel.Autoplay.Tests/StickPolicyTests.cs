using Ondravel.Autoplay;
using Ondravel.Game.Testing;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// The stick policies on short runs of stage 101: "still" never moves the character, "line" walks it one way
/// (east), "circle" walks as far but comes round near where it started, and the bot walks where it chooses; each
/// run fills the balance table's new figures.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class StickPolicyTests
{
    // Columns: the policy, whether the character walks, whether it walks east (the share of its walk that took it
    // east, at least), the farthest it may end from its start. A character left standing is only pushed a little
    // by the crowd; one that walks covers more than 30 units in the run's half minute.
    public static TheoryData<StickPolicy, bool, double, double> Policies => new()
    {
        { StickPolicy.Still, false, -1, 8 },
        { StickPolicy.Line, true, 0.95, double.MaxValue },
        { StickPolicy.Circle, true, -1, 1 + 3.3 * StickPolicies.CircleSeconds / Math.PI },
        { StickPolicy.Bot, true, -1, double.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void EachPolicyHoldsTheStickItsWay(StickPolicy policy, bool walks, double eastShare, double farthest)
    {
        AutoplayResult result = AutoplayRunner.Play(new AutoplayOptions
        {
            Seed = 3, Stage = "101", Character = 93, Policy = policy, GameTimeLimitSeconds = 60 + 35,
        });

        Assert.True(result.BattleSeconds > 20, policy + ": the battle lasted only " + result.BattleSeconds + " s");
        Assert.True(walks == result.Travelled > 30, policy + ": the character walked " + result.Travelled + " units");
        if (eastShare >= 0)
            Assert.True(result.Displacement.X >= eastShare * result.Travelled && Math.Abs(result.Displacement.Y) < 0.5,
                policy + ": it ended " + result.Displacement + " from its start after " + result.Travelled + " units");
        Assert.True(result.Displacement.Length() <= farthest, policy + ": it ended " + result.Displacement.Length() + " units away");
        Assert.True(result.NearAt[0] == -1, policy + ": a crowd was counted at 60 s of a shorter run");
        Assert.InRange(result.MinHpShare, 0, 1);
        Assert.True(result.MinHpShare300Seconds == result.MinHpShare, policy + ": the first 300 s are the whole run here");
        Assert.True(result.LongestCardWaitSeconds > 0 && result.LongestCardWaitSeconds <= result.BattleSeconds + 1e-6,
            policy + ": the longest wait for a card is " + result.LongestCardWaitSeconds + " s");
    }

    [Theory]
    [InlineData("bot", StickPolicy.Bot)]
    [InlineData("still", StickPolicy.Still)]
    [InlineData("line", StickPolicy.Line)]
    [InlineData("circle", StickPolicy.Circle)]
    [InlineData("Line", null)]
    [InlineData("square", null)]
    public void ThePolicyNamesAreTheCommandLinesOwn(string name, StickPolicy? policy)
    {
        Assert.Equal(policy, StickPolicies.Parse(name));
        var errors = new StringWriter();
        int code = BalanceCommand.Run(["--stages", "101", "--characters", "93", "--runs", "1", "--seed", "1", "--policy", name, "--jobs", "0"],
            TextWriter.Null, errors);
        // "--jobs 0" is refused after the policy was read: a known policy passes its own check and no run is played.
        Assert.Equal(2, code);
        string reason = errors.ToString().Split('\n')[0];
        Assert.True(reason.StartsWith("--policy", StringComparison.Ordinal) == policy is null, reason);
    }
}
