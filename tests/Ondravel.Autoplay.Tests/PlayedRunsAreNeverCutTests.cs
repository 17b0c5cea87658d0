using Ondravel.Autoplay;
using Ondravel.Game.Testing;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// The server's bounds on a report never cut a run the bot really played: one run of each story stage of world 1,
/// each reported to the server inside the process at the end of its real (simulated) time.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class PlayedRunsAreNeverCutTests
{
    [Fact]
    public void APlayedRunOfEachStoryStageIsReportedWhole()
    {
        string csv = Path.Combine(Path.GetTempPath(), "ondravel-bounds-" + Guid.NewGuid().ToString("N") + ".csv");
        var errors = new StringWriter();
        try
        {
            Assert.Equal(0, BalanceCommand.Run(["--stages", "101,102,103", "--characters", "93", "--runs", "1", "--seed", "3", "--csv", csv],
                TextWriter.Null, errors));
            string[] header = File.ReadAllLines(csv)[0].Split(',');
            int cut = Array.IndexOf(header, "reports_cut"), runs = Array.IndexOf(header, "runs");
            string[][] rows = File.ReadAllLines(csv)[1..].Select(line => line.Split(',')).ToArray();
            Assert.Equal(["101", "102", "103"], rows.Select(r => r[0]));
            Assert.All(rows, row => Assert.Equal("1", row[runs]));
            Assert.True(rows.All(row => row[cut] == "0"), "the server cut a played run's report:\n" + errors);
        }
        finally
        {
            File.Delete(csv);
        }
    }
}
