using System.Text;
using System.Text.Json;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Services.Analytics;

/// <summary>
/// The file the local analytics and attribution services write: one JSON object per line, appended, so a crash
/// loses at most the line being written. A write that fails is logged once and the game goes on.
/// </summary>
public sealed class AnalyticsLogFile
{
    public const string FileName = "analytics.jsonl";

    private readonly object _lock = new();
    private bool _failureLogged;

    public AnalyticsLogFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
    }

    /// <summary>The file in the persistent data folder.</summary>
    public static AnalyticsLogFile InPersistentFolder() => new(Path.Combine(AppPaths.PersistentDataFolder, FileName));

    public string FilePath { get; }

    /// <summary>Appends one line: the time, the service, what happened, then the given fields in order.</summary>
    public void Append(string service, string what, string name, IReadOnlyList<AnalyticsParameter> parameters, string? userId)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", WallClock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("service", service);
            json.WriteString("kind", what);
            json.WriteString("name", name);
            if (userId is null)
                json.WriteNull("user");
            else
                json.WriteString("user", userId);
            json.WriteStartObject("parameters");
            foreach (AnalyticsParameter parameter in parameters)
            {
                switch (parameter.Kind)
                {
                    case AnalyticsValueKind.Integer:
                        json.WriteNumber(parameter.Name, parameter.IntegerValue);
                        break;
                    case AnalyticsValueKind.Real when double.IsFinite(parameter.RealValue):
                        json.WriteNumber(parameter.Name, parameter.RealValue);
                        break;
                    default:
                        json.WriteString(parameter.Name, parameter.ValueText);
                        break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');

        lock (_lock)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failureLogged)
                    Log.Warning("Analytics cannot write " + FilePath + " (" + e.Message + "); events are kept in memory only.");
                _failureLogged = true;
            }
        }
    }

    /// <summary>Reads the lines written so far (for checks and tests).</summary>
    public IReadOnlyList<string> ReadLines() =>
        File.Exists(FilePath) ? File.ReadAllLines(FilePath, Encoding.UTF8) : Array.Empty<string>();
}
