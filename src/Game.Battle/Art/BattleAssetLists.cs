using System.Text.Json;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;

namespace Ondravel.Game.Battle.Art;

/// <summary>
/// Reads the battle art lists ("BattleAssets/enemies" and the rest, one per area, written by the art generator) through
/// the assets folder, so templates and the gallery take paths, frames, scales and hit radii from one place. A list that
/// is missing or cannot be read gives null with one error naming it, told once per assets folder however many
/// templates ask for it; nothing else is cached here (the text asset is).
/// </summary>
public static class BattleAssetLists
{
    public const string Folder = "BattleAssets";

    public const string Characters = "characters";
    public const string Enemies = "enemies";
    public const string Magic = "magic";
    public const string Field = "field";
    public const string Pickups = "pickups";
    public const string Icons = "icons";
    public const string Sounds = "sounds";

    private static readonly object s_lock = new();
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Every area with a list, in the generator's order.</summary>
    public static IReadOnlyList<string> Areas { get; } = [Characters, Enemies, Magic, Field, Pickups, Icons, Sounds];

    /// <summary>The resource path of an area's list.</summary>
    public static string PathOf(string area) => Folder + "/" + area;

    /// <summary>The list of <paramref name="area"/> from the assets folder, or null (logged) when it is missing or unreadable.</summary>
    public static BattleAssetList? Load(string area)
    {
        string path = PathOf(area);
        TextAsset? text = Assets.LoadText(path);
        if (text is null)
        {
            ReportOnce(Assets.Root + "|" + path, "The battle art list " + path + " is missing from the assets folder " + Assets.Root + "; run tools/make_battle_assets.py.");
            return null;
        }
        return Read(path, text.Text);
    }

    /// <summary>A list from its text; <paramref name="name"/> names it in the error when it cannot be read.</summary>
    public static BattleAssetList? Read(string name, string text)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the list is not an object");
            if (!root.TryGetProperty("entries", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
                throw new FormatException("it has no \"entries\" object");
            if (!root.TryGetProperty("files", out JsonElement files) || files.ValueKind != JsonValueKind.Array)
                throw new FormatException("it has no \"files\" array");

            var entryList = new List<BattleAssetEntry>();
            foreach (JsonProperty entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object)
                    throw new FormatException("entry \"" + entry.Name + "\" is not an object");
                entryList.Add(new BattleAssetEntry(entry.Name, entry.Value.Clone()));
            }
            var fileList = new List<BattleAssetFile>();
            foreach (JsonElement file in files.EnumerateArray())
                fileList.Add(BattleAssetFile.Read(file));
            string area = root.TryGetProperty("area", out JsonElement a) && a.ValueKind == JsonValueKind.String ? a.GetString()! : "";
            float texelScale = root.TryGetProperty("texelScale", out JsonElement t) && t.ValueKind == JsonValueKind.Number ? t.GetSingle() : 1f;
            return new BattleAssetList(area, texelScale, entryList, fileList);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            ReportOnce(Assets.Root + "|" + name + "|" + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + ex.Message,
                "The battle art list " + name + " cannot be read: " + ex.Message);
            return null;
        }
    }

    private static void ReportOnce(string key, string message)
    {
        lock (s_lock)
        {
            if (!s_reported.Add(key))
                return;
        }
        Log.Error(message);
    }
}
