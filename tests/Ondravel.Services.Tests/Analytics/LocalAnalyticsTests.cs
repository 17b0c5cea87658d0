/*
 * Runs LocalAnalytics and LocalAttribution against a real AnalyticsLogFile in the temp folder. The
 * tests cover the JSON lines that both write to the file they are given, the instance id found
 * again by a second LocalAnalytics on that file, and the limit on events kept in memory.
 */
using System.Text.Json;
using Ondravel.Services.Analytics;
using Ondravel.Services.Attribution;

namespace Ondravel.Services.Tests.Analytics;

public sealed class LocalAnalyticsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder and
    /// sees no lines from another.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "ondravel-game-tests", Guid.NewGuid().ToString("N"), AnalyticsLogFile.FileName);

    [Fact]
    public void EventsAndAttributionShareOneFileOfJsonLinesAndTheLatestStayInMemory()
    {
        var file = new AnalyticsLogFile(_file);
        var analytics = new LocalAnalytics(file) { UserId = "u1" };
        var attribution = new LocalAttribution(file);

        analytics.LogEvent("e_upgrade_character", [AnalyticsParameter.Integer("IdUgdCharacter", 91), AnalyticsParameter.Text("Where", "lobby \"hall\""), AnalyticsParameter.Real("Ratio", 0.5)]);
        attribution.Start();
        attribution.Start();
        attribution.LogRevenue("SHOP001", 4.99, "EUR");

        IReadOnlyList<string> lines = file.ReadLines();
        // One event, two Start calls and one revenue give three lines, so the second Start adds
        // none and the revenue is at index 2.
        Assert.Equal(3, lines.Count);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        JsonElement parameters = first.RootElement.GetProperty("parameters");
        Assert.Equal(91, parameters.GetProperty("IdUgdCharacter").GetInt64());
        Assert.Equal("lobby \"hall\"", parameters.GetProperty("Where").GetString());
        Assert.Equal("u1", first.RootElement.GetProperty("user").GetString());
        Assert.Equal("revenue", JsonDocument.Parse(lines[2]).RootElement.GetProperty("kind").GetString());
        Assert.Equal("e_upgrade_character", analytics.Latest!.Name);
        Assert.Equal(new AnalyticsParameter?(AnalyticsParameter.Real("Ratio", 0.5)), analytics.Latest.Find("Ratio"));
    }

    [Fact]
    public void TheInstanceIdIsKeptAcrossStarts()
    {
        var file = new AnalyticsLogFile(_file);

        string first = new LocalAnalytics(file).InstanceId;

        Assert.False(string.IsNullOrEmpty(first));
        // A second object on the same file stands for the next start of the game.
        Assert.Equal(first, new LocalAnalytics(file).InstanceId);
    }

    [Fact]
    public void OnlyTheLatestEventsStayInMemory()
    {
        var analytics = new LocalAnalytics(new AnalyticsLogFile(_file));

        for (int i = 0; i < LocalAnalytics.KeptInMemory + 5; i++)
            analytics.LogEvent("e_" + i, []);

        Assert.Equal(LocalAnalytics.KeptInMemory, analytics.Recent.Count);
        // Events e_0 to e_4 have been pushed out; index 0 is the oldest one kept.
        Assert.Equal("e_5", analytics.Recent[0].Name);
    }
}
