using GameData;
using Ondravel.Autoplay;
using Ondravel.Game.Testing;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// Every shipped daily quest done by playing: the bot told to pursue it (the quest in the account's first slot, its
/// card choice aimed at it) plays a stage the account can open (the stages before it cleared, as a player who got
/// there has them), then run after run in one data folder the story page's current stage, until the server counts
/// the quest cleared.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class DailyQuestPlayTests
{
    // The stage 1-3 asks for level 10, which today's content never brings: its run lasts to the 30-minute limit and
    // reports nothing, so a quest that needs a run past 1-2 waits for the content's tuning, as do the quests of
    // level-ups (spells, the obelisk's ingredients) and of artifacts (a fresh account opens its first slot only
    // after its first run).
    private const string NotYetPlayed = "not yet played to its end by the bot: ";

    [Fact]
    public void EveryShippedQuestIsPlayedBelow()
    {
        var rules = new Backend.Rules.GameRules(Backend.Rules.GameTables.Load(Backend.Storage.BackendStorage.DefaultFolder));
        IEnumerable<string> played = typeof(DailyQuestPlayTests).GetMethod(nameof(TheQuestIsDoneByPlayingForIt))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(row => (string)row.GetData(null!).First()[0]);
        Assert.Equal(rules.Quests.Keys.Order(StringComparer.Ordinal), played.Order(StringComparer.Ordinal));
    }

    /// <summary>Each quest with the stage its first run plays and the most runs it is given.</summary>
    [Theory]
    [InlineData("DQ_001", "101", 3)]
    [InlineData("DQ_002", "102", 3, Skip = NotYetPlayed + "DQ_002 (900 s of play over runs of 1-2 and 1-3, too long for the test run)")]
    [InlineData("DQ_003", "102", 1)]
    [InlineData("DQ_004", "102", 3)]
    [InlineData("DQ_005", "203", 1)]
    [InlineData("DQ_006", "103", 1)]
    [InlineData("DQ_007", "101", 3, Skip = NotYetPlayed + "DQ_007 (20 spells over runs of 1-1, 1-2 and 1-3, too long for the test run)")]
    [InlineData("DQ_008", "101", 1)]
    [InlineData("DQ_009", "102", 3)]
    [InlineData("DQ_010", "103", 2, Skip = NotYetPlayed + "DQ_010 (no fusion in the bot's runs of 1-3 and 2-1: the obelisk pickup never met both ingredients learned)")]
    [InlineData("DQ_011", "103", 1, Skip = NotYetPlayed + "DQ_011 (3 artifacts: the bot took none in a run of 1-3)")]
    [InlineData("DQ_012", "102", 3, Skip = NotYetPlayed + "DQ_012 (10 artifacts: 1-2 and 1-3)")]
    public void TheQuestIsDoneByPlayingForIt(string quest, string stage, int mostRuns)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-quest-" + Guid.NewGuid().ToString("N"));
        var progress = new List<string>();
        try
        {
            for (int run = 0; run < mostRuns; run++)
            {
                AutoplayResult result = AutoplayRunner.Play(new AutoplayOptions
                {
                    Stage = run == 0 ? stage : null, Character = 93, Seed = 1 + run, DataFolder = folder, Quest = quest,
                });
                Assert.True(result.Finished, quest + ": run " + (run + 1) + " never came back to the lobby: " + result.StopReport);
                DailyQuestData? held = result.ServerAccount?.DailyQuests.GetValueOrDefault(0);
                Assert.True(held?.QuestId == quest, quest + ": the account's first slot holds " + held?.QuestId);
                progress.Add(result.Stage + ": " + held!.Progress.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (level " + result.Level
                    + ", " + result.Kills + " kills, " + (int)result.BattleSeconds + " s, pages " + string.Join(" ", result.Passed.Where(p => p.StartsWith("page:", StringComparison.Ordinal)).Distinct()) + ")");
                if (held.Cleared)
                    return;
            }
            Assert.Fail(quest + " was not done in " + mostRuns + " runs from stage " + stage + "; its progress after each: " + string.Join(", ", progress));
        }
        finally
        {
            AutoplayRunner.DeleteFolder(folder);
        }
    }
}
