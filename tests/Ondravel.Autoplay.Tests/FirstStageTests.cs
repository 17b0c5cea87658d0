using Ondravel.Autoplay;
using Ondravel.Game.Testing;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// The first stage plays as the genre does for a new player: the first card comes within the first minute and the
/// run ends a few levels up. Each case is a whole run of stage 101 with the bot, from a fresh account.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class FirstStageTests
{
    [Theory]
    [InlineData(1, 91)]
    [InlineData(2, 93)]
    [InlineData(3, 95)]
    public void TheFirstStageLevelsUpWithinAMinuteAndEndsAtLevelThreeOrMore(int seed, int character)
    {
        AutoplayResult result = AutoplayRunner.Play(new AutoplayOptions { Seed = seed, Stage = "101", Character = character });

        Assert.True(result.Finished && !result.Failed, "the run did not reach its end: " + result.StopReport);
        Assert.True(result.FirstLevelUpSeconds is <= 60,
            $"seed {seed}, character {character}: the first level-up came at {result.FirstLevelUpSeconds?.ToString("0.0") ?? "never"} s");
        Assert.True(result.Level >= 3, $"seed {seed}, character {character}: the run ended at level {result.Level}");
    }
}
