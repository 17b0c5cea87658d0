using GameData;
using Ondravel.Autoplay;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// Every shipped daily quest done by playing: the bot told to pursue it (the quest in the account's first slot, its
/// card choice aimed at it) plays a stage the account can open (the stages before it cleared, as a player who got
/// there has them), then run after run in one data folder the story page's current stage (a cleared story stage is
/// not played again), until the server counts the quest cleared. On an endless stage the bot gives the run up once
/// it has brought what the quest still needs.
/// <para>The plays take most of the autoplay tests' time, and one process plays one game at a time, so they are
/// shared between this project and the quests' own, which run side by side.</para>
/// </summary>
public static class DailyQuestPlays
{
    /// <summary>The account the bot's campaign of world 1 leaves (artifacts from the shop's chests among its holdings).</summary>
    private const string World1 = "balance-world1-account.json";

    /// <summary>
    /// Each quest with the stage its first run plays, the most runs it is given, the account it starts from (null: a
    /// fresh one; the artifacts' quests need the artifacts the shop's chests bring), and the test project that plays it.
    /// </summary>
    public static readonly IReadOnlyList<(string Quest, string Stage, int MostRuns, string? Account, int Part)> All =
    [
        ("DQ_001", "101", 3, null, 1),
        ("DQ_002", "101", 4, null, 2),
        ("DQ_003", "102", 1, null, 1),
        ("DQ_004", "102", 3, null, 1),
        ("DQ_005", "203", 1, null, 2),
        ("DQ_006", "103", 1, null, 1),
        ("DQ_007", "101", 4, null, 2),
        ("DQ_008", "101", 5, null, 1),
        ("DQ_009", "102", 5, null, 1),
        ("DQ_010", "199", 3, World1, 1),
        ("DQ_011", "199", 1, World1, 2),
        ("DQ_012", "199", 5, World1, 2),
    ];

    /// <summary>The quests one project plays (1: the autoplay tests, 2: the quests' own).</summary>
    public static TheoryData<string> Part(int part)
    {
        var quests = new TheoryData<string>();
        foreach (var play in All.Where(p => p.Part == part))
            quests.Add(play.Quest);
        return quests;
    }

    public static void Play(string quest)
    {
        (_, string stage, int mostRuns, string? account, _) = All.Single(p => p.Quest == quest);
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-quest-" + Guid.NewGuid().ToString("N"));
        var progress = new List<string>();
        try
        {
            for (int run = 0; run < mostRuns; run++)
            {
                AutoplayResult result = AutoplayRunner.Play(new AutoplayOptions
                {
                    Stage = run == 0 ? stage : null, Character = 93, Seed = 1 + run, DataFolder = folder, Quest = quest,
                    AccountFile = run == 0 && account is not null ? Path.Combine(AppContext.BaseDirectory, account) : null,
                    SpendOnCharacter = account is not null ? 93 : null,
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
