using Ondravel.Autoplay;
using Ondravel.Game.Testing;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// The first stage plays as the genre does for a new player: the first card comes within the first minute and the
/// run ends a few levels up. Each case is a whole run of stage 101 with the bot, from a fresh account and with the
/// character it starts with.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class FirstStageTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFirstStageLevelsUpWithinAMinuteAndEndsAtLevelThreeOrMore(int seed)
    {
        AutoplayResult result = AutoplayRunner.Play(new AutoplayOptions { Seed = seed, Stage = "101" });
        int character = result.Character;

        Assert.True(result.Finished && !result.Failed, "the run did not reach its end: " + result.StopReport);
        Assert.True(result.FirstLevelUpSeconds is <= 60,
            $"seed {seed}, character {character}: the first level-up came at {result.FirstLevelUpSeconds?.ToString("0.0") ?? "never"} s");
        Assert.True(result.Level >= 3, $"seed {seed}, character {character}: the run ended at level {result.Level}");
    }
}
