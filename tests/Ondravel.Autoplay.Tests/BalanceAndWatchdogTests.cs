using Ondravel.Autoplay;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Testing;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// The balance simulator gives the same table for the same seed (in this process or shared out among worker
/// processes) and another for another seed; the watchdog stops a run stuck on a page whose confirm does nothing.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class BalanceAndWatchdogTests
{
    [Fact]
    public async Task OneSeedGivesOneTableWhateverTheJobsAndAnotherSeedAnother()
    {
        // Two runs, so that with two jobs each worker process plays one. The workers, fresh processes, play while
        // this process plays the same runs one after the other: a run that took anything from the one before it
        // here would differ from its worker's. The workers' parent only reads their lines and leaves this
        // process's game alone, so both tables shared out are made at the same time as this one.
        string[] oneSeed = ["--stages", "101", "--characters", "93", "--runs", "2", "--seed", "1"];
        Task<List<string>> shared = Task.Run(() => Rows([.. oneSeed, "--jobs", "2"]));
        Task<List<string>> otherSeed = Task.Run(() => Rows(["--stages", "101", "--characters", "93", "--runs", "2", "--seed", "5", "--jobs", "2"]));
        List<string> first = Rows(oneSeed);

        Assert.Single(first);
        Assert.Equal(first, await shared);
        Assert.NotEqual(first, await otherSeed);
    }

    [Fact]
    public void TheCsvHasTheHeaderAndOneRowPerStageAndCharacter()
    {
        string csv = Path.Combine(Path.GetTempPath(), "ondravel-balance-" + Guid.NewGuid().ToString("N") + ".csv");
        try
        {
            Assert.Equal(0, BalanceCommand.Run(["--stages", "101", "--characters", "93", "--runs", "1", "--seed", "2", "--csv", csv],
                TextWriter.Null, TextWriter.Null));
            string[] lines = File.ReadAllLines(csv);
            Assert.Equal(BalanceTable.CsvHeader, lines[0]);
            string[] row = Assert.Single(lines[1..]).Split(',');
            Assert.Equal(["101", "93", "1"], row[..3]);
        }
        finally
        {
            File.Delete(csv);
        }
    }

    [Theory]
    [InlineData("--stages", "101", "--characters", "93", "--runs", "0", "--seed", "1")]
    [InlineData("--stages", "1o1", "--characters", "93", "--runs", "1", "--seed", "1")]
    [InlineData("--characters", "93", "--runs", "1", "--seed", "1")]
    [InlineData("--stages", "101", "--characters", "93", "--runs", "1", "--seed", "1", "--jobs")]
    [InlineData("--stages", "101", "--characters", "93", "--runs", "1", "--seed", "1", "--account", "/no/such/account.json")]
    public void ARefusedCommandLineSaysWhyAndPlaysNothing(params string[] args)
    {
        var errors = new StringWriter();
        Assert.Equal(2, BalanceCommand.Run(args, TextWriter.Null, errors));
        Assert.False(string.IsNullOrWhiteSpace(errors.ToString()), "the refusal gave no reason");
    }

    [Theory]
    [InlineData("201")]
    [InlineData("299")]
    public void AStageOfTheSecondWorldIsPlayedFromAFreshAccount(string stage)
    {
        AutoplayResult result = AutoplayRunner.Play(new AutoplayOptions { Seed = 1, Stage = stage, Character = 93, StopAfterFirstSave = true });

        Assert.True(result.Saved, "the run of stage " + stage + " never started: " + result.StopReport);
        Assert.Equal(stage, result.Stage);
    }

    [Fact]
    public void TheUsageDocShowsTheCampaignsHelpAsItIsPrinted()
    {
        string doc = File.ReadAllText(Path.Combine(Root(), "docs", "usage.md"));
        Assert.Contains(CampaignCommand.Usage.TrimEnd('\n'), doc.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCampaignClearsItsFirstStagesSpendingBetweenRunsAndStopsWhereAsked()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        string left = Path.Combine(Path.GetTempPath(), "ondravel-campaign-account-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            int code = CampaignCommand.Run(["--seed", "1", "--through", "102", "--runs-per-stage", "3", "--account-out", left], output, errors);

            Assert.True(code == 0, "the campaign failed: " + errors);
            string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(CampaignCommand.Header, lines[0]);
            Assert.Equal(["101", "102"], lines[1..].Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0]));
            Assert.All(lines[1..], l => Assert.Equal("yes", l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2]));
            // The account it leaves, as a balance run's --account reads it: both stages cleared, 103 next.
            GameData.User account = AutoplayAccount.Read(left);
            Assert.True(account.Stages[101].Cleared && account.Stages[102].Cleared, "the account written holds " + account.Stages);
            Assert.False(account.Stages.TryGetValue(103, out GameData.UserStageData? third) && third.Cleared);
        }
        finally
        {
            File.Delete(left);
        }
    }

    [Fact]
    public void APageWhoseConfirmDoesNothingStopsTheRunWithAReportWithinThirtySecondsOfGameTime()
    {
        double stuckSince = -1;
        AutoplayResult result = AutoplayRunner.Play(new AutoplayOptions
        {
            Seed = 4,
            // The day's attendance page opens over a fresh guest's lobby; its claim button is made to do nothing.
            BeforeStart = () => SceneManager.SceneLoaded += (scene, _) =>
            {
                if (scene.Name != LobbyScene.Name)
                    return;
                if (SceneManager.FindEntity("Claim", includeInactive: true)?.GetComponent<Button>() is { } claim)
                {
                    claim.OnClick.RemoveAllListeners();
                    stuckSince = Time.UnscaledSinceStart;
                }
            },
        });

        Assert.True(stuckSince >= 0, "the lobby's attendance claim was never found");
        Assert.True(result.Failed, "the stuck run was not reported as failed");
        Assert.False(result.Finished);
        string report = result.StopReport ?? "";
        Assert.Contains("nothing changed", report);
        Assert.Contains("attendance", report);
        Assert.Contains("last log lines", report);
        Assert.True(result.GameSeconds - stuckSince <= AutoplayWatchdog.DefaultSeconds + 5,
            "the watchdog took " + (result.GameSeconds - stuckSince) + " s of game time to stop the stuck run");
    }

    private static string Root()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ondravel.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository was not found above " + AppContext.BaseDirectory);
    }

    // The table's rows without the speed, the one column that is the machine's and not the game's.
    private static List<string> Rows(string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(BalanceCommand.Run(args, output, errors) == 0, "the balance command failed: " + errors);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(line => string.Join(' ', line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[..^1])).ToList();
    }
}
