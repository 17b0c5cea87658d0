/*
 * Turns the JSON texts in a key-to-text map into plain dictionaries and lists. The public methods
 * differ only in the converter and the form description they pass to Read, which looks the key up,
 * parses the text, runs the converter on the root element and logs a misfit. A converter answers
 * null for a wrong form, and one wrong member rejects the whole value, so callers get a complete
 * result or null. No state is kept between calls.
 */
using System.Text.Json;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Lobby.Title;

/// <summary>
/// Reads the remote notice's values, each a JSON text of a known form. A value that is missing, not JSON, or JSON of
/// another form reads as missing (logged as a warning), so the notice falls back as it does for a value never set.
/// </summary>
public static class RemoteNoticeValues
{
    /// <summary>An object of texts ("minimumVersion", "updateLink").</summary>
    public static Dictionary<string, string>? TextObject(IReadOnlyDictionary<string, string> values, string key) =>
        Read(values, key, "an object of texts", root =>
        {
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            // Ordinal keys are case-sensitive. An empty object gives an empty dictionary, which is
            // not null and so does not count as missing.
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty member in root.EnumerateObject())
            {
                // One bad member drops the good ones too: {"a":"x","b":5} gives null, not a
                // dictionary holding only a.
                if (member.Value.ValueKind != JsonValueKind.String)
                    return null;
                // The indexer lets the last of two members with the same name win, where Add would
                // throw an exception that Read does not catch.
                result[member.Name] = member.Value.GetString()!;
            }
            return result;
        });

    /// <summary>An object of true or false ("isMaintenance").</summary>
    public static Dictionary<string, bool>? BoolObject(IReadOnlyDictionary<string, string> values, string key) =>
        Read(values, key, "an object of true or false", root =>
        {
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            var result = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (JsonProperty member in root.EnumerateObject())
            {
                // JSON true and false are two separate value kinds. The text "true" and the number
                // 1 are neither, so they reject the object.
                if (member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    return null;
                result[member.Name] = member.Value.GetBoolean();
            }
            return result;
        });

    /// <summary>An object of objects of texts ("maintenanceMessage": platform, then language).</summary>
    public static Dictionary<string, Dictionary<string, string>>? ObjectOfTextObjects(IReadOnlyDictionary<string, string> values, string key) =>
        Read(values, key, "an object of objects of texts", root =>
        {
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            foreach (JsonProperty platform in root.EnumerateObject())
            {
                if (platform.Value.ValueKind != JsonValueKind.Object)
                    return null;
                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (JsonProperty language in platform.Value.EnumerateObject())
                {
                    // This return leaves the whole converter, so one wrong text under one platform
                    // discards the other platforms as well.
                    if (language.Value.ValueKind != JsonValueKind.String)
                        return null;
                    texts[language.Name] = language.Value.GetString()!;
                }
                // A repeated platform name replaces the earlier texts as a whole; the two sets are
                // not merged.
                result[platform.Name] = texts;
            }
            return result;
        });

    /// <summary>A list of texts ("maintenanceWhitelist").</summary>
    public static List<string>? TextList(IReadOnlyDictionary<string, string> values, string key) =>
        Read(values, key, "a list of texts", root =>
        {
            if (root.ValueKind != JsonValueKind.Array)
                return null;
            var result = new List<string>();
            foreach (JsonElement item in root.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                    return null;
                // Order and duplicates stay as they are in the JSON.
                result.Add(item.GetString()!);
            }
            return result;
        });

    private static T? Read<T>(IReadOnlyDictionary<string, string> values, string key, string form, Func<JsonElement, T?> convert)
        where T : class
    {
        // An absent key returns before any logging; only a value that is present but unusable
        // leaves a warning.
        if (!values.TryGetValue(key, out string? text))
            return null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            // The converter must copy what it needs into strings and collections, because the
            // document is disposed on return and its elements cannot be read afterwards.
            T? result = convert(document.RootElement);
            if (result is null)
                Log.Warning("The remote value \"" + key + "\" is not " + form + "; it is treated as missing.");
            return result;
        }
        catch (JsonException)
        {
            // An empty text also ends here, since it holds no JSON value. The warning names the
            // key but leaves out the text.
            Log.Warning("The remote value \"" + key + "\" is not JSON; it is treated as missing.");
            return null;
        }
    }
}
