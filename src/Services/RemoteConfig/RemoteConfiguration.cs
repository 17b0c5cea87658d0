using System.Text.Json;
using Ondravel.Engine.Logging;

namespace Ondravel.Services.RemoteConfig;

/// <summary>
/// The backend's remote configuration: text values by key, the defaults the game installs overlaid by the values
/// last fetched and activated. The local backend keeps them in one JSON file in the server's data folder, an object
/// whose members are the keys; a member is either a text or any JSON value, which is kept as its JSON text (so
/// <c>{"isMaintenance": {"LinuxPlayer": true}}</c> and <c>{"isMaintenance": "{\"LinuxPlayer\":true}"}</c> mean the
/// same). Without the file a fetch activates nothing new and the defaults hold. A file that cannot be read or is
/// not such an object makes the fetch fault.
/// </summary>
public sealed class RemoteConfiguration
{
    public const string FileName = "remote_config.json";

    /// <summary>The largest configuration file read; a configuration is a handful of small values.</summary>
    public const int FileSizeLimit = 256 * 1024;

    private static RemoteConfiguration? s_default;

    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);

    /// <param name="filePath">The configuration file; none for a configuration that only ever holds its defaults.</param>
    public RemoteConfiguration(string? filePath) => FilePath = filePath;

    /// <summary>The configuration of the default backend app; without one set, a configuration of defaults only.</summary>
    public static RemoteConfiguration DefaultInstance
    {
        get => s_default ??= new RemoteConfiguration(null);
        set => s_default = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string? FilePath { get; }

    /// <summary>How the next fetches end.</summary>
    public FetchOutcome Outcome { get; set; } = FetchOutcome.Succeed;

    /// <summary>Every value: the activated ones over the defaults.</summary>
    public IReadOnlyDictionary<string, string> AllValues
    {
        get
        {
            var all = new Dictionary<string, string>(_defaults, StringComparer.Ordinal);
            foreach ((string key, string value) in _active)
                all[key] = value;
            return all;
        }
    }

    public static void ResetDefault() => s_default = null;

    /// <summary>Replaces the defaults; completes at once.</summary>
    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, string>> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        _defaults.Clear();
        foreach ((string key, string value) in defaults)
            _defaults[key] = value;
        return Task.CompletedTask;
    }

    /// <summary>Reads the file and makes its values the active ones; true when values were activated.</summary>
    public Task<bool> FetchAndActivateAsync()
    {
        switch (Outcome)
        {
            case FetchOutcome.Cancel:
                return Task.FromCanceled<bool>(new CancellationToken(canceled: true));
            case FetchOutcome.Fault:
                return Task.FromException<bool>(new IOException("the remote configuration could not be fetched"));
        }
        if (FilePath is null || !File.Exists(FilePath))
        {
            _active = new Dictionary<string, string>(StringComparer.Ordinal);
            return Task.FromResult(false);
        }
        try
        {
            _active = Read(FilePath);
            return Task.FromResult(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Error("The remote configuration " + FilePath + " could not be read: " + e.Message);
            return Task.FromException<bool>(e);
        }
    }

    private static Dictionary<string, string> Read(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > FileSizeLimit)
            throw new InvalidDataException("the file is " + info.Length + " bytes, more than the limit of " + FileSizeLimit);
        using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the file does not hold a JSON object of keys");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty member in document.RootElement.EnumerateObject())
        {
            values[member.Name] = member.Value.ValueKind == JsonValueKind.String
                ? member.Value.GetString() ?? ""
                : member.Value.GetRawText();
        }
        return values;
    }
}
