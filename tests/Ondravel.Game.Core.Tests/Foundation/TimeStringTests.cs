/*
 * Checks the time texts of TimeString, the stopwatch form and the readable form, and two string
 * extension methods. The tables list inputs with the exact text expected, and each theory runs its
 * rows through the formatter. The readable form takes its unit words from the translations, so
 * those tests register texts before they format; the stopwatch tests need none.
 */
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Testing;
using StopWatchType = Ondravel.Game.Core.Foundation.Helpers.TimeString.StopWatchType;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class TimeStringTests : GameTest
{
    // Columns: seconds, layout, no leading zero, the stopwatch text.
    public static TheoryData<long, StopWatchType, bool, string> StopWatch => new()
    {
        { 59, StopWatchType.Auto, false, "59" },
        { 5, StopWatchType.Auto, true, "5" },
        { 60, StopWatchType.Auto, false, "01:00" },
        { 3599, StopWatchType.Auto, false, "59:59" },
        { 3600, StopWatchType.Auto, false, "01:00:00" },
        { 3600, StopWatchType.Auto, true, "1:00:00" },
        { 59, StopWatchType.AutoMinSec, false, "00:59" },
        { 59, StopWatchType.AutoMinSec, true, "0:59" },
        { 7325, StopWatchType.AutoMinSec, false, "02:02:05" },
        { 90000, StopWatchType.HourMinSec, false, "01:00:00" },
        { 75, StopWatchType.Sec, false, "15" },
        { 3700, StopWatchType.MinSec, false, "01:40" },
        { 3700, StopWatchType.MinSec, true, "1:40" },
    };

    /// <summary>
    /// Auto grows with the value: 59 gives "59", 60 gives "01:00" and 3600 gives "01:00:00". A
    /// fixed layout drops what lies above its largest unit: 3700 seconds are 1 h 1 min 40 s, so
    /// MinSec shows "01:40", and 90000 seconds are 25 hours, so HourMinSec shows "01:00:00". The
    /// no-leading-zero flag shortens the first unit only.
    /// </summary>
    [Theory]
    [MemberData(nameof(StopWatch))]
    public void StopWatchTexts(long seconds, StopWatchType type, bool noLeadingZero, string expected)
    {
        Assert.Equal(expected, TimeString.FormatTimeStopWatch(seconds, type, noLeadingZero));
        Assert.Equal(expected, TimeString.FormatTimeStopWatch(TimeSpan.FromSeconds(seconds), type, noLeadingZero));
    }

    [Fact]
    public void FractionsOfASecondAreCutOff()
    {
        // Rounding would turn 59.9 into 60 and show "01:00", and 1.99 into "00:02".
        Assert.Equal("59", TimeString.FormatTimeStopWatch(59.9f, StopWatchType.Auto, false));
        Assert.Equal("00:01", TimeString.FormatTimeStopWatch(1.99f, StopWatchType.MinSec, false));
    }

    [Fact]
    public void AnUnknownLayoutIsLoggedAndShowsHours()
    {
        ExpectErrors();

        Assert.Equal("00:00:05", TimeString.FormatTimeStopWatch(5, (StopWatchType)0, false));
        // The whole list is compared, so a second logged error would fail too.
        Assert.Equal(["Unimplemented type"], Errors);
    }

    // Columns: seconds, most units shown, the readable text (days d, hours h, minutes m, seconds s).
    public static TheoryData<long, int, string> Readable => new()
    {
        { 3 * 86400 + 4 * 3600 + 5 * 60 + 6, 2, "3d 4h" },
        { 3 * 86400 + 4 * 3600 + 5 * 60 + 6, 4, "3d 4h 5m 6s" },
        { 3 * 86400 + 4 * 3600 + 5 * 60 + 6, 3, "3d 4h 5m" },
        { 86400 + 5 * 60, 2, "1d 5m" },
        { 86400 + 7, 4, "1d 7s" },
        { 2 * 3600, 4, "2h" },
        { 2 * 3600 + 7, 2, "2h 7s" },
        { 2 * 3600 + 60 + 7, 2, "2h 1m" },
        { 90, 1, "1m" },
        { 90, 2, "1m 30s" },
        { 120, 4, "2m" },
        { 59, 4, "59s" },
        { 0, 4, "0s" },
        { 90, 0, "1m" },
        { 90000, -3, "1d" },
    };

    /// <summary>
    /// Units that are zero are left out and don't use up the limit: one day and five minutes with a
    /// limit of 2 give "1d 5m". What lies past the limit is cut, not rounded, and a limit below 1
    /// counts as 1, so 90 seconds with 0 give "1m".
    /// </summary>
    [Theory]
    [MemberData(nameof(Readable))]
    public void ReadableTexts(long seconds, int maxInfo, string expected)
    {
        UseUnitTexts();

        Assert.Equal(expected, TimeString.FormatTimeReadable(seconds, maxInfo));
    }

    [Fact]
    public void ReadableOverloadsShowUpToFourUnitsAndCutFractions()
    {
        UseUnitTexts();

        // 90061 is 86400 + 3600 + 60 + 1, one of each unit, so all four must show when no limit is
        // passed.
        Assert.Equal("1d 1h 1m 1s", TimeString.FormatTimeReadable(90061));
        Assert.Equal("0s", TimeString.FormatTimeReadable(0.9f));
        Assert.Equal("1m 1s", TimeString.FormatTimeReadable(61.5f));
    }

    [Fact]
    public void UnitWordsAreTranslatedWithTheirCount()
    {
        UseEnglishTexts(
            ("${system.timespan.hour}", "{0} hour{plural:0:s}"),
            ("${system.timespan.minute}", "{0} minute{plural:0:s}"));

        // 3720 seconds are one hour and two minutes, so a single row covers both the singular and
        // the plural ending.
        Assert.Equal("1 hour 2 minutes", TimeString.FormatTimeReadable(3720, 2));
    }

    /// <summary>
    /// Only "#" with exactly six digits is a match; the three-digit and eight-digit forms give an
    /// empty string, not a part of the code.
    /// </summary>
    [Theory]
    [InlineData("<color=#A0FF33>rare</color>", "#A0FF33")]
    [InlineData("plain text", "")]
    [InlineData("<color=#FFF>short</color>", "")]
    [InlineData("<color=#A0FF33FF>alpha</color>", "")]
    [InlineData("", "")]
    public void FindColorCodeReadsSevenCharacters(string text, string expected) =>
        Assert.Equal(expected, text.FindColorCode());

    [Theory]
    [InlineData("Sword.png", ".png", "Sword")]
    [InlineData("Sword.png", ".jpg", "Sword.png")]
    [InlineData("Sword", "", "Sword")]
    [InlineData("", ".png", "")]
    [InlineData("png", ".png", "png")]
    public void RemoveEndCutsOnlyAnExactEnding(string text, string ending, string expected) =>
        Assert.Equal(expected, text.RemoveEnd(ending));

    private void UseUnitTexts() => UseEnglishTexts(
        ("${system.timespan.day}", "{0}d"),
        ("${system.timespan.hour}", "{0}h"),
        ("${system.timespan.minute}", "{0}m"),
        ("${system.timespan.second}", "{0}s"));
}
