using System.Globalization;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Foundation.Helpers;

/// <summary>
/// Durations as stopwatch texts ("01:05", "1:00:00"; days never shown) and as readable texts made of the translated
/// unit words ("${system.timespan.day}" ... "${system.timespan.second}", each given its count), largest unit first.
/// </summary>
public static class TimeString
{
    // Fields of a stopwatch are 0..59; cached so a clock that changes every frame builds only the joined text.
    private static readonly string[] s_twoDigits = MakeFields("00");
    private static readonly string[] s_plain = MakeFields("0");

    public enum StopWatchType
    {
        Auto = 1,
        Sec = 2,
        MinSec = 3,
        HourMinSec = 4,
        AutoMinSec = 5,
    }

    public static string FormatTimeStopWatch(TimeSpan span, StopWatchType watchType, bool noLeadingZero)
    {
        double total = span.TotalSeconds;
        switch (watchType)
        {
            case StopWatchType.Sec:
                return Field(span.Seconds, noLeadingZero);
            case StopWatchType.MinSec:
                return MinutesSeconds(span, noLeadingZero);
            case StopWatchType.HourMinSec:
                return HoursMinutesSeconds(span, noLeadingZero);
            case StopWatchType.Auto when total < 60:
                return Field(span.Seconds, noLeadingZero);
            case StopWatchType.Auto:
            case StopWatchType.AutoMinSec:
                return total < 3600 ? MinutesSeconds(span, noLeadingZero) : HoursMinutesSeconds(span, noLeadingZero);
            default:
                Log.Error("Unimplemented type");
                return HoursMinutesSeconds(span, noLeadingZero);
        }
    }

    public static string FormatTimeStopWatch(long seconds, StopWatchType watchType, bool noLeadingZero) =>
        FormatTimeStopWatch(TimeSpan.FromSeconds(seconds), watchType, noLeadingZero);

    public static string FormatTimeStopWatch(int seconds, StopWatchType watchType, bool noLeadingZero) =>
        FormatTimeStopWatch((long)seconds, watchType, noLeadingZero);

    /// <summary>Fractions of a second are cut off (59.9 s shows 59).</summary>
    public static string FormatTimeStopWatch(float seconds, StopWatchType watchType, bool noLeadingZero) =>
        FormatTimeStopWatch((long)seconds, watchType, noLeadingZero);

    /// <summary>
    /// At most <paramref name="maxInfo"/> units (at least one), largest first; the first is always shown, a later
    /// unit that is 0 is left out and does not count.
    /// </summary>
    public static string FormatTimeReadable(TimeSpan span, int maxInfo)
    {
        if (maxInfo < 1)
            maxInfo = 1;
        double total = span.TotalSeconds;
        if (total < 60)
            return Unit("${system.timespan.second}", span.Seconds);
        if (total < 3600)
        {
            string minutes = Unit("${system.timespan.minute}", span.Minutes);
            return maxInfo >= 2 && span.Seconds > 0 ? minutes + Unit(" ${system.timespan.second}", span.Seconds) : minutes;
        }
        string text;
        int shown = 1;
        if (total < 86400)
        {
            text = Unit("${system.timespan.hour}", span.Hours);
            if (maxInfo >= 2 && span.Minutes > 0)
            {
                text += Unit(" ${system.timespan.minute}", span.Minutes);
                shown++;
            }
        }
        else
        {
            text = Unit("${system.timespan.day}", span.Days);
            if (maxInfo >= 2 && span.Hours > 0)
            {
                text += Unit(" ${system.timespan.hour}", span.Hours);
                shown++;
            }
            if (shown < maxInfo && span.Minutes > 0)
            {
                text += Unit(" ${system.timespan.minute}", span.Minutes);
                shown++;
            }
        }
        if (shown < maxInfo && span.Seconds > 0)
            text += Unit(" ${system.timespan.second}", span.Seconds);
        return text;
    }

    public static string FormatTimeReadable(long seconds, int maxInfo) => FormatTimeReadable(TimeSpan.FromSeconds(seconds), maxInfo);

    /// <summary>Up to four units; fractions of a second are cut off.</summary>
    public static string FormatTimeReadable(float seconds) => FormatTimeReadable((long)seconds, 4);

    /// <summary>Up to four units.</summary>
    public static string FormatTimeReadable(int seconds) => FormatTimeReadable((long)seconds, 4);

    private static string Unit(string key, int value) => TextTranslation.TryTranslation(key, value);

    private static string MinutesSeconds(TimeSpan span, bool noLeadingZero) =>
        Field(span.Minutes, noLeadingZero) + ":" + Field(span.Seconds, false);

    private static string HoursMinutesSeconds(TimeSpan span, bool noLeadingZero) =>
        Field(span.Hours, noLeadingZero) + ":" + Field(span.Minutes, false) + ":" + Field(span.Seconds, false);

    private static string Field(int value, bool noLeadingZero)
    {
        if ((uint)value < 60)
            return noLeadingZero ? s_plain[value] : s_twoDigits[value];
        // Negative spans are not cached; they print as the number would.
        return value.ToString(noLeadingZero ? "0" : "00", CultureInfo.InvariantCulture);
    }

    private static string[] MakeFields(string format)
    {
        var fields = new string[60];
        for (int i = 0; i < fields.Length; i++)
            fields[i] = i.ToString(format, CultureInfo.InvariantCulture);
        return fields;
    }
}
