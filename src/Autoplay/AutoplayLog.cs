using Ondravel.Engine.Logging;

namespace Ondravel.Autoplay;

/// <summary>The game's log during a run: warnings and errors into the result, the last lines kept for a stop report.</summary>
internal sealed class AutoplayLog
{
    public const int KeptLines = 20;

    private readonly AutoplayResult _result;
    private readonly Queue<string> _last = new();

    public AutoplayLog(AutoplayResult result)
    {
        _result = result;
    }

    public void Write(LogLevel level, string message)
    {
        string line = level + " " + message;
        if (_last.Count == KeptLines)
            _last.Dequeue();
        _last.Enqueue(line);
        if (level == LogLevel.Warning)
            _result.Warnings.Add(message);
        else if (level == LogLevel.Error)
            _result.Errors.Add(message);
        // A cut within the clocks' rounding is logged as information, but it still pays less: count it as well.
        if (ReportCut(message) is { } cut)
            _result.ReportCut = _result.ReportCut is null ? cut : _result.ReportCut + "; " + cut;
    }

    public IEnumerable<string> LastLines => _last;

    /// <summary>
    /// The fields the server cut, from its line on a report past the run's time ("run ID: report past its N s of
    /// game time, clamped: killCount 900->600, ..."): each field with what was sent and what was kept; null for
    /// any other line.
    /// </summary>
    public static string? ReportCut(string message)
    {
        const string Marker = "clamped: ";
        if (!message.StartsWith("run ", StringComparison.Ordinal) || !message.Contains("report past its", StringComparison.Ordinal))
            return null;
        int at = message.IndexOf(Marker, StringComparison.Ordinal);
        return at < 0 ? null : message[(at + Marker.Length)..].Trim();
    }
}
