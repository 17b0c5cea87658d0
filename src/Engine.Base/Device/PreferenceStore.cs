using System.Globalization;
using System.Text.Json;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Device;

/// <summary>
/// Key-value preferences kept in one file: integers, floats and texts under text keys, one value per key.
/// Changes stay in memory until <see cref="Save"/>, which writes the whole file atomically (see
/// <see cref="AtomicFile"/>). A file that cannot be understood is read as empty, logged as an error and kept
/// aside under another name, so nothing the player had is deleted. Main thread only.
/// </summary>
/// <remarks>
/// Reading a key as another kind than it was stored as gives the default, as if the key were missing; the file
/// is JSON: {"format": 1, "ints": {...}, "floats": {...}, "texts": {...}}.
/// </remarks>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>Opens the store, reading <paramref name="filePath"/> when it exists.</summary>
    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>Test hook: runs on the temporary file after the bytes are written, before flush and rename.</summary>
    internal Action<FileStream>? BeforeFlush { get; set; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out PreferenceValue value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out PreferenceValue value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.Text, out PreferenceValue value) ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>Whether the key holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
            HasUnsavedChanges = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        HasUnsavedChanges = true;
    }

    /// <summary>
    /// Writes the store to its file when it has unsaved changes. Returns false, with an error logged, when the
    /// file could not be written; the previous file is then unchanged and the changes stay to be saved again.
    /// </summary>
    public bool Save()
    {
        if (!HasUnsavedChanges)
            return true;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize(), BeforeFlush);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences could not be saved to " + FilePath + ": " + e.Message);
            return false;
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out PreferenceValue old) && old.SameAs(value))
            return;
        _values[key] = value;
        HasUnsavedChanges = true;
    }

    private void Load()
    {
        if (File.Exists(FilePath + AtomicFile.TemporarySuffix))
            Log.Warning("Preferences: an unfinished save was left behind; the last complete file is used");
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences could not be read from " + FilePath + ": " + e.Message);
            return;
        }

        string? problem = Parse(bytes);
        if (problem is null)
            return;
        _values.Clear();
        string? keptAs = AtomicFile.KeepAside(FilePath);
        Log.Error("Preferences file " + FilePath + " is damaged (" + problem + "); starting empty, " +
            (keptAs is null ? "and the damaged file could not be moved aside" : "the damaged file is kept as " + keptAs));
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            json = json[3..];
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "the top level is not an object";
            if (!root.TryGetProperty("format", out JsonElement format) || !format.TryGetInt32(out int version) ||
                version != FormatVersion)
                return "unknown format";
            return ReadSection(root, "ints", PreferenceKind.Int)
                ?? ReadSection(root, "floats", PreferenceKind.Float)
                ?? ReadSection(root, "texts", PreferenceKind.Text);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
    }

    private string? ReadSection(JsonElement root, string name, PreferenceKind kind)
    {
        if (!root.TryGetProperty(name, out JsonElement section))
            return null;
        if (section.ValueKind != JsonValueKind.Object)
            return "\"" + name + "\" is not an object";
        foreach (JsonProperty entry in section.EnumerateObject())
        {
            JsonElement value = entry.Value;
            switch (kind)
            {
                case PreferenceKind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                    _values[entry.Name] = PreferenceValue.Of(i);
                    break;
                case PreferenceKind.Float when TryReadFloat(value, out float f):
                    _values[entry.Name] = PreferenceValue.Of(f);
                    break;
                case PreferenceKind.Text when value.ValueKind == JsonValueKind.String:
                    _values[entry.Name] = PreferenceValue.Of(value.GetString()!);
                    break;
                default:
                    return "the value of \"" + entry.Name + "\" in \"" + name + "\" is not of its kind";
            }
        }
        return null;
    }

    // JSON has no NaN or infinities, so those floats are written as the texts .NET gives them.
    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number)
            return value.TryGetSingle(out result);
        if (value.ValueKind == JsonValueKind.String)
        {
            string? text = value.GetString();
            if (text is "NaN" or "Infinity" or "-Infinity")
                return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result);
        }
        result = 0f;
        return false;
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            WriteSection(writer, "ints", PreferenceKind.Int);
            WriteSection(writer, "floats", PreferenceKind.Float);
            WriteSection(writer, "texts", PreferenceKind.Text);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter writer, string name, PreferenceKind kind)
    {
        writer.WriteStartObject(name);
        // Sorted, so that saving the same preferences twice gives the same file.
        var keys = new List<string>();
        foreach (KeyValuePair<string, PreferenceValue> pair in _values)
        {
            if (pair.Value.Kind == kind)
                keys.Add(pair.Key);
        }
        keys.Sort(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            PreferenceValue value = _values[key];
            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case PreferenceKind.Float:
                    writer.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(key, value.Text);
                    break;
            }
        }
        writer.WriteEndObject();
    }
}
