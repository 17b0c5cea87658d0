using System.Globalization;
using System.Text.Json;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Services.CrashReports;

/// <summary>
/// The crash-report service, kept locally: every error the engine reports (<see cref="CrashReporter"/>) becomes one
/// JSON file in a folder, with the time, where it happened, the error, the service's user id and the engine's
/// metadata (among it "account_id"). At most <see cref="KeptReports"/> files are kept; the oldest go first.
/// </summary>
public sealed class CrashReportFiles : IDisposable
{
    public const string FilePrefix = "crash-";
    public const int KeptReports = 50;

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    private readonly string _folder;
    private bool _installed;
    private int _written;

    public CrashReportFiles(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _folder = folder;
    }

    /// <summary>The reporting service of the running game; none until the start-up made one.</summary>
    public static CrashReportFiles? Default { get; set; }

    public string Folder => _folder;

    /// <summary>The signed-in user the next reports name; none before anyone signed in.</summary>
    public string? UserId { get; set; }

    /// <summary>Starts filing the engine's reports.</summary>
    public void Install()
    {
        if (_installed)
            return;
        CrashReporter.Reported += OnReported;
        _installed = true;
    }

    public void Dispose()
    {
        if (_installed)
            CrashReporter.Reported -= OnReported;
        _installed = false;
    }

    private void OnReported(CrashReport report) => Write(report);

    /// <summary>Writes one report file and returns its path; none when the folder cannot be written (logged).</summary>
    public string? Write(CrashReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        DateTime now = WallClock.UtcNow;
        var record = new Dictionary<string, object?>
        {
            ["time"] = now.ToString("O", CultureInfo.InvariantCulture),
            ["where"] = report.Where,
            ["error"] = report.Error.GetType().FullName,
            ["message"] = report.Error.Message,
            ["stack"] = report.Error.ToString(),
            ["user_id"] = UserId,
            ["metadata"] = report.Metadata,
        };
        string name = FilePrefix + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" +
            Interlocked.Increment(ref _written).ToString("D6", CultureInfo.InvariantCulture) + ".json";
        string path = Path.Combine(_folder, name);
        try
        {
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(record, s_json));
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged as a warning: an error here would be reported again.
            Log.Warning("The crash report could not be written to " + _folder + ": " + e.Message);
            return null;
        }
    }

    private void Prune()
    {
        string[] files = Directory.GetFiles(_folder, FilePrefix + "*.json");
        if (files.Length <= KeptReports)
            return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - KeptReports; i++)
            File.Delete(files[i]);
    }
}
