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
    }

    public IEnumerable<string> LastLines => _last;
}
