namespace Ondravel.Engine.Logging;

/// <summary>
/// Reports the errors that escape the game's own code (a component callback or a task that threw). Every report is
/// written to the log and handed to <see cref="Reported"/> with the metadata set so far, so a crash-report service
/// can file it with who was playing ("account_id" and the like). The metadata is cleared by an engine reset.
/// </summary>
public static class CrashReporter
{
    private static readonly Dictionary<string, string> s_metadata = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    static CrashReporter() => BaseState.Resetting += ClearMetadata;

    /// <summary>Raised after each report was logged; a handler that throws is logged and does not stop the others.</summary>
    public static event Action<CrashReport>? Reported;

    /// <summary>Sets a key-value pair that every later report carries; an empty value removes the key.</summary>
    public static void SetMetadata(string key, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (s_lock)
        {
            if (string.IsNullOrEmpty(value))
                s_metadata.Remove(key);
            else
                s_metadata[key] = value;
        }
    }

    /// <summary>The value reports carry under <paramref name="key"/>, or null.</summary>
    public static string? GetMetadata(string key)
    {
        lock (s_lock)
            return s_metadata.GetValueOrDefault(key);
    }

    /// <summary>Logs the error with where it happened and hands the report, with the metadata of this moment, to the listeners.</summary>
    public static void Report(Exception error, string where)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log.Error(where + " failed: " + error);
        Action<CrashReport>? listeners = Reported;
        if (listeners is null)
            return;
        var report = new CrashReport(where, error, Snapshot());
        foreach (Action<CrashReport> listener in listeners.GetInvocationList())
        {
            try
            {
                listener(report);
            }
            catch (Exception e)
            {
                // A broken reporter must not turn one error into a storm of them.
                Log.Error("A crash reporter failed: " + e.Message);
            }
        }
    }

    private static Dictionary<string, string> Snapshot()
    {
        lock (s_lock)
            return new Dictionary<string, string>(s_metadata, StringComparer.Ordinal);
    }

    private static void ClearMetadata()
    {
        lock (s_lock)
            s_metadata.Clear();
    }
}
