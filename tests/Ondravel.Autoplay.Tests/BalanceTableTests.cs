using GameData;
using Ondravel.Autoplay;
using Ondravel.Backend.Rules;
using Ondravel.Engine.Logging;
using Ondravel.Game.Testing;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// The balance table's figures of a run's course (the first level-up, the crowd at 60 s, the health lost) and the
/// runs whose report the server cut, from a few runs made up for it, through the worker's line and back.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class BalanceTableTests
{
    public static TheoryData<string, BalanceRun[], string[]> Rows => new()
    {
        {
            // A run that never levelled up counts as the latest; a run dead before 60 s has no crowd figure.
            "three runs",
            [
                Run(1, level: 5, firstLevelUp: 40, alive: 30, hurt: true),
                Run(2, level: 3, firstLevelUp: 50, alive: -1, hurt: false, cut: "killCount 5000->800"),
                Run(3, level: 1, firstLevelUp: -1, alive: 20, hurt: true),
            ],
            ["level_median=3", "first_levelup_s_median=50.0", "alive_60s_median=20", "hurt_rate=0.67", "reports_cut=1"]
        },
        {
            "most never levelled up",
            [Run(1, level: 1, firstLevelUp: -1, alive: 8, hurt: false), Run(2, level: 2, firstLevelUp: 170, alive: 9, hurt: false),
                Run(3, level: 1, firstLevelUp: -1, alive: 7, hurt: false)],
            ["level_median=1", "first_levelup_s_median=" + BalanceTable.None, "alive_60s_median=8", "hurt_rate=0.00", "reports_cut=0"]
        },
        {
            // Health as a share of the maximum, the crowd near the character (a run over by then counts 0), the
            // deaths to a rage among the runs that died, the longest wait for a card.
            "the course of three runs",
            [
                Run(1, level: 5, firstLevelUp: 40, alive: 30, hurt: true) with
                    { MinHpShare = 0.4, MinHpShare300Seconds = 0.6, Near = new NearCounts(20, 12, 9, -1), LongestCardWaitSeconds = 61.5 },
                Run(2, level: 3, firstLevelUp: 50, alive: 10, hurt: true) with
                    { Cleared = false, BattleSeconds = 130, MinHpShare = 0, MinHpShare300Seconds = 0, Near = new NearCounts(15, 30, -1, -1),
                        LongestCardWaitSeconds = 80, DiedToRage = true },
                // An endless run counts as cleared; its character fell all the same.
                Run(3, level: 4, firstLevelUp: 45, alive: 25, hurt: true) with
                    { BattleSeconds = 500, MinHpShare = 0, MinHpShare300Seconds = 0.8, Near = new NearCounts(25, 14, 11, 7),
                        LongestCardWaitSeconds = 70.3 },
            ],
            ["min_hp_median=0.00", "min_hp_300s_median=0.60", "near_60s_median=20", "near_120s_median=14", "near_240s_median=9",
                "near_420s_median=0", "rage_death_rate=0.50", "card_gap_max_median=70.3"]
        },
        {
            "none died",
            [Run(1, level: 2, firstLevelUp: 40, alive: 8, hurt: false), Run(2, level: 2, firstLevelUp: 44, alive: 9, hurt: false)],
            ["rage_death_rate=", "min_hp_median=1.00", "near_240s_median=0"]
        },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheRowCarriesTheRunsCourseAndTheCutReports(string name, BalanceRun[] runs, string[] expected)
    {
        // As the workers hand them over: each run as its line and read back.
        List<BalanceRun> read = runs.Select(r => BalanceRun.Parse(r.ToLine()) ?? throw new InvalidOperationException("a line was not read back")).ToList();
        Assert.Equal(runs, read);

        var table = new BalanceTable(["101"], [93], read);

        string[] header = BalanceTable.CsvHeader.Split(',');
        string[] row = Assert.Single(table.Rows);
        foreach (string cell in expected)
        {
            string[] pair = cell.Split('=');
            Assert.True(row[Array.IndexOf(header, pair[0])] == pair[1], name + ": " + pair[0] + " is " + row[Array.IndexOf(header, pair[0])] + ", not " + pair[1]);
        }
    }

    [Fact]
    public void AReportTheServerCutIsRecordedWithWhatWasSentAndWhatWasKept()
    {
        var result = new AutoplayResult();
        var log = new AutoplayLog(result);
        var rules = new GameRules(new Backend.Rules.GameTables());
        Log.Handler = log.Write;
        try
        {
            // 10 s of real time hold 10 s of game time at these rules' one time scale: 400 kills at 40 a second.
            ReportLimits.Clamp(rules, new SaveAfterPlayRequest { KillCount = 20, PlayTime = 9 }, 10_000, "clean");
            Assert.Null(result.ReportCut);
            // A cut within the clocks' rounding is only information on the server, and counts all the same.
            ReportLimits.Clamp(rules, new SaveAfterPlayRequest { KillCount = 410, PlayTime = 9 }, 10_000, "rounding");
            ReportLimits.Clamp(rules, new SaveAfterPlayRequest { KillCount = 5000, PlayTime = 9 }, 10_000, "cut");
        }
        finally
        {
            Log.Handler = Log.ConsoleHandler;
        }

        Assert.Equal("killCount 410->400; killCount 5000->400", result.ReportCut);
    }

    private static BalanceRun Run(int seed, int level, double firstLevelUp, int alive, bool hurt, string cut = "") =>
        new("101", 93, seed, true, false, 180, level, 300, 240, 2, firstLevelUp, alive, hurt, cut);
}
