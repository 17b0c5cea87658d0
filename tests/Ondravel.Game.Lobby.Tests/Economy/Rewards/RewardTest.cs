using GameData;
using Ondravel.Game.Lobby.Tests.Hub;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>
/// Base of the reward displays' tests: the game's own tables and texts, the real overlay with its real displays,
/// and a signed-in account made in code. Rewards are built with the small helpers below.
/// </summary>
public abstract class RewardTest : LobbyTest
{
    protected static Reward Currency(string key, double amount) =>
        new() { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = key, RewardParameter2 = amount };

    protected static Reward Artifact(int id, double count) =>
        new() { RewardType = RewardType.Enumeration.Artifact, RewardParameter1 = id.ToString(System.Globalization.CultureInfo.InvariantCulture), RewardParameter2 = count };

    protected static Reward Overflow(int id, double count) =>
        new() { RewardType = RewardType.Enumeration.ArtifactOverflow, RewardParameter1 = id.ToString(System.Globalization.CultureInfo.InvariantCulture), RewardParameter2 = count };

    protected static Reward Character(int id) =>
        new() { RewardType = RewardType.Enumeration.Character, RewardParameter1 = "", RewardParameter2 = id };

    protected static Reward Unlock(string key) =>
        new() { RewardType = RewardType.Enumeration.Unlock, RewardParameter1 = key, RewardParameter2 = 1 };

    protected static Reward Of(RewardType.Enumeration type, string key, double amount = 1) =>
        new() { RewardType = type, RewardParameter1 = key, RewardParameter2 = amount };

    /// <summary>Runs frames until the condition holds, failing with <paramref name="what"/> after the limit.</summary>
    protected void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            Host.Step();
        Assert.True(condition(), what);
    }
}
