namespace Ondravel.Engine.Logging;

/// <summary>
/// The engine's log. Everything goes through one replaceable handler, so the game can install its own
/// (or discard everything) and tests can capture what was logged.
/// </summary>
public static class Log
{
    /// <summary>Writes info and warnings to standard output and errors to standard error.</summary>
    public static readonly Action<LogLevel, string> ConsoleHandler = static (level, message) =>
    {
        if (level == LogLevel.Error)
            Console.Error.WriteLine("[error] " + message);
        else
            Console.WriteLine(level == LogLevel.Warning ? "[warning] " + message : "[info] " + message);
    };

    private static Action<LogLevel, string> s_handler = ConsoleHandler;

    /// <summary>The handler every message goes to; setting null restores the console handler.</summary>
    public static Action<LogLevel, string> Handler
    {
        get => s_handler;
        set => s_handler = value ?? ConsoleHandler;
    }

    public static void Info(string message) => s_handler(LogLevel.Info, message);

    public static void Warning(string message) => s_handler(LogLevel.Warning, message);

    public static void Error(string message) => s_handler(LogLevel.Error, message);
}
