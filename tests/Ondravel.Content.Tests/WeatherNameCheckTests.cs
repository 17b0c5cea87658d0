/*
 * Tests the check that ties each stage's balance row to a weather routine. Small tables built by
 * Balances go through a disposable workspace, where sealing must succeed or name the expected
 * fault. A second test works on the real data: it compares the check's list of routines with the
 * battle manager's own, then looks for each name in the shipped balance table.
 */
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;
using Ondravel.Game.Battle.Run;

namespace Ondravel.Content.Tests;

/// <summary>Every stage names one of the battle's five weather routines, and the shipped stages use all five.</summary>
[Collection(ContentStatics.Name)]
public sealed class WeatherNameCheckTests
{
    /// <summary>
    /// A null weather leaves the property out of the row altogether, so ("101", null) becomes
    /// {"parentKey":"101"}; the check reports such a row with the name "".
    /// </summary>
    private static string Balances(params (string Stage, string? Weather)[] rows) =>
        "[" + string.Join(",", rows.Select(r => r.Weather is null
            ? $"{{\"parentKey\":\"{r.Stage}\"}}"
            : $"{{\"parentKey\":\"{r.Stage}\",\"weatherName\":\"{r.Weather}\"}}")) + "]";

    // Columns: case name, balance rows, the fault that must be named ("" when the content is sound).
    public static TheoryData<string, string, string> Cases => new()
    {
        { "known routines", Balances(("101", "Play_Weather_Area01"), ("201", "Play_Weather_Area05")), "" },
        {
            "a misspelt routine",
            Balances(("101", "Play_Weather_Area01"), ("102", "Play_Weather_Area6")),
            "table StageBalanceData_StageBalanceData, row 2, field weatherName: \"Play_Weather_Area6\" names no weather routine"
        },
        {
            "a stage without weather",
            Balances(("101", null)),
            "table StageBalanceData_StageBalanceData, row 1, field weatherName: \"\" names no weather routine"
        },
        {
            "a name in another case",
            Balances(("101", "play_weather_area02")),
            "table StageBalanceData_StageBalanceData, row 1, field weatherName: \"play_weather_area02\" names no weather routine"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryStageNamesAWeatherRoutine(string name, string balances, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(WeatherNameCheck.BalanceTable, balances);
        workspace.AssertSealsOrRefuses(name, expected, WeatherNameCheck.BalanceTable);
    }

    [Fact]
    public void TheCheckKnowsTheBattlesRoutinesAndTheShippedStagesUseEachOfThem()
    {
        // The check keeps its own list of names, so this comparison fails as soon as a routine is
        // added or renamed on one side only.
        Assert.Equal(C_Battle_Manager.WeatherRoutines, WeatherNameCheck.Routines);
        string shipped = File.ReadAllText(Path.Combine(SealOptions.SourceRoot, "tables", WeatherNameCheck.BalanceTable + ".json"));
        // The raw file text is searched, and the quotes around the name make it match a whole JSON
        // string and not the beginning of a longer name.
        foreach (string routine in WeatherNameCheck.Routines)
            Assert.True(shipped.Contains("\"" + routine + "\"", StringComparison.Ordinal), "no shipped stage has the weather " + routine);
    }
}
