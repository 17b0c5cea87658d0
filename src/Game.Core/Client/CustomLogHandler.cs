using System.Globalization;
using System.Text;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Client;

/// <summary>
/// The game's log handler, installed in place of the engine's when the application controller starts. A release
/// build drops information lines, which only cost time on a player's machine; warnings, errors and exceptions
/// always reach the handler it replaced, since the data faults and missing assets they report are what checks
/// and players' reports read. A debug build forwards everything. The log file is there for code that wants one;
/// nothing writes it during play.
/// </summary>
public sealed class CustomLogHandler
{
    public const string LogFileName = "custom_log.txt";

    private FileStream? _fileStream;
    private StreamWriter? _streamWriter;
    private readonly Action<LogLevel, string> _defaultLogHandler;
    private readonly object _fileLock;
    private readonly Action<LogLevel, string> _installed;

    public CustomLogHandler()
    {
        _defaultLogHandler = Log.Handler;
        _fileLock = new object();
        SetStackTraceLevel();
        _installed = Handle;
        Log.Handler = _installed;
    }

    /// <summary>The handler this one forwards to.</summary>
    public Action<LogLevel, string> DefaultLogHandler => _defaultLogHandler;

    public void LogFormat(LogLevel logType, object? context, string format, params object?[]? args)
    {
        if (!Forwards(logType))
            return;
        string text = args is null || args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        _defaultLogHandler(logType, text);
    }

    public void LogException(Exception exception, object? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _defaultLogHandler(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);
    }

    /// <summary>Opens or makes the log file in the persistent data folder, for reading and writing.</summary>
    public void Prepare()
    {
        lock (_fileLock)
        {
            if (_streamWriter is not null)
                return;
            string path = Path.Combine(AppPaths.PersistentDataFolder, LogFileName);
            Directory.CreateDirectory(AppPaths.PersistentDataFolder);
            _fileStream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            _streamWriter = new StreamWriter(_fileStream, new UTF8Encoding(false));
        }
    }

    /// <summary>At the end of the file: an empty line, the local date and time, and a rule of 80 '='.</summary>
    public void LogHeader()
    {
        lock (_fileLock)
        {
            if (_streamWriter is null || _fileStream is null)
                return;
            _streamWriter.Flush();
            _fileStream.Seek(0, SeekOrigin.End);
            _streamWriter.WriteLine();
            _streamWriter.WriteLine(TimeZoneInfo.ConvertTimeFromUtc(WallClock.UtcNow, WallClock.LocalTimeZone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            _streamWriter.WriteLine(new string('=', 80));
            _streamWriter.Flush();
        }
    }

    public void LogToFile(string text)
    {
        lock (_fileLock)
        {
            if (_streamWriter is null)
                return;
            _streamWriter.WriteLine(text);
            _streamWriter.Flush();
        }
    }

    public void LogApplication(string text)
    {
    }

    public void Close()
    {
        lock (_fileLock)
        {
            _streamWriter?.Dispose();
            _fileStream?.Dispose();
            _streamWriter = null;
            _fileStream = null;
        }
    }

    /// <summary>
    /// Plain lines and warnings carry no stack trace; errors and exceptions carry what their sender gave. The
    /// engine's log captures no traces of its own, so there is nothing to switch.
    /// </summary>
    public void SetStackTraceLevel()
    {
    }

    private static bool Forwards(LogLevel level) => level != LogLevel.Info || Ondravel.Version.IsDebugBuild;

    private void Handle(LogLevel level, string message)
    {
        if (Forwards(level))
            _defaultLogHandler(level, message);
    }
}
