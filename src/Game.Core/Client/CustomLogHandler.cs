using System.Globalization;
using System.Text;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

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

    private FileStream? m_FileStream;
    private StreamWriter? m_StreamWriter;
    private readonly Action<LogLevel, string> m_DefaultLogHandler;
    private readonly object m_FileLock;
    private readonly Action<LogLevel, string> m_Installed;

    public CustomLogHandler()
    {
        m_DefaultLogHandler = Log.Handler;
        m_FileLock = new object();
        SetStackTraceLevel();
        m_Installed = Handle;
        Log.Handler = m_Installed;
    }

    /// <summary>The handler this one forwards to.</summary>
    public Action<LogLevel, string> DefaultLogHandler => m_DefaultLogHandler;

    public void LogFormat(LogLevel logType, object? context, string format, params object?[]? args)
    {
        if (!Forwards(logType))
            return;
        string text = args is null || args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        m_DefaultLogHandler(logType, text);
    }

    public void LogException(Exception exception, object? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        m_DefaultLogHandler(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);
    }

    /// <summary>Opens or makes the log file in the persistent data folder, for reading and writing.</summary>
    public void Prepare()
    {
        lock (m_FileLock)
        {
            if (m_StreamWriter is not null)
                return;
            string path = Path.Combine(AppPaths.PersistentDataFolder, LogFileName);
            Directory.CreateDirectory(AppPaths.PersistentDataFolder);
            m_FileStream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            m_StreamWriter = new StreamWriter(m_FileStream, new UTF8Encoding(false));
        }
    }

    /// <summary>At the end of the file: an empty line, the local date and time, and a rule of 80 '='.</summary>
    public void LogHeader()
    {
        lock (m_FileLock)
        {
            if (m_StreamWriter is null || m_FileStream is null)
                return;
            m_StreamWriter.Flush();
            m_FileStream.Seek(0, SeekOrigin.End);
            m_StreamWriter.WriteLine();
            m_StreamWriter.WriteLine(TimeZoneInfo.ConvertTimeFromUtc(WallClock.UtcNow, WallClock.LocalTimeZone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            m_StreamWriter.WriteLine(new string('=', 80));
            m_StreamWriter.Flush();
        }
    }

    public void LogToFile(string text)
    {
        lock (m_FileLock)
        {
            if (m_StreamWriter is null)
                return;
            m_StreamWriter.WriteLine(text);
            m_StreamWriter.Flush();
        }
    }

    public void LogApplication(string text)
    {
    }

    public void Close()
    {
        lock (m_FileLock)
        {
            m_StreamWriter?.Dispose();
            m_FileStream?.Dispose();
            m_StreamWriter = null;
            m_FileStream = null;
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
            m_DefaultLogHandler(level, message);
    }
}
