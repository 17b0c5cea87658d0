using System.Text.Json;

namespace Ondravel.Game.Battle.Art;

/// <summary>
/// One entry of an art list: what a template draws for one kind or effect. The common fields are properties (absent
/// ones are null or empty); area-specific ones ("walk", "deaths", "ground", "pieces", "hit") are read by name.
/// <para><see cref="Scale"/> is the sprite's scale on an object of scale 1; <see cref="ColliderRadius"/> is the hit
/// area's radius in units at that object scale, and <see cref="HitRadiusPx"/> the picture's radius (in its pixels) where
/// it fades out, so the picture covers the hit area when the two agree.</para>
/// </summary>
public sealed class BattleAssetEntry
{
    // Texts in an entry that are descriptions, never resource paths.
    private static readonly string[] s_textFields = ["name", "look", "note"];

    private readonly JsonElement _value;

    public BattleAssetEntry(string key, JsonElement value)
    {
        Key = key;
        _value = value;
        Name = Text("name");
        Look = Text("look");
        Note = Text("note");
        Sprite = Text("sprite");
        Controller = Text("controller");
        Frames = Paths("frames");
        Fps = Number("fps");
        Scale = Number("scale");
        ColliderRadius = Number("colliderRadius");
        HitRadiusPx = Number("hitRadiusPx");
    }

    /// <summary>The entry's key in its list ("Enemy11", "Blast9", "Land01").</summary>
    public string Key { get; }

    /// <summary>The game's own name of the kind ("Fireball", "METEOR_EXPLOSION"), when the list gives one.</summary>
    public string? Name { get; }

    /// <summary>What the creature looks like ("imp"), for enemies.</summary>
    public string? Look { get; }

    public string? Note { get; }

    public string? Sprite { get; }

    public string? Controller { get; }

    public IReadOnlyList<string> Frames { get; }

    public float? Fps { get; }

    public float? Scale { get; }

    public float? ColliderRadius { get; }

    public float? HitRadiusPx { get; }

    /// <summary>The picture's hit radius in units on an object of scale 1, or null without a hit radius.</summary>
    public float? HitRadius => HitRadiusPx is float px ? px * (Scale ?? 1f) / Ondravel.Engine.Rendering.Sprite.DefaultPixelsPerUnit : null;

    /// <summary>The picture to show first: the sprite, else the first frame, else null.</summary>
    public string? FirstPicture => Sprite ?? (Frames.Count > 0 ? Frames[0] : null);

    /// <summary>A text field, or null when it is absent or not a text.</summary>
    public string? Text(string field) =>
        _value.TryGetProperty(field, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>A number field, or null when it is absent or not a number.</summary>
    public float? Number(string field) =>
        _value.TryGetProperty(field, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : null;

    /// <summary>The resource paths of a field: one text, a list, or lists of lists (the deaths) read in order.</summary>
    public IReadOnlyList<string> Paths(string field)
    {
        var paths = new List<string>();
        if (_value.TryGetProperty(field, out JsonElement v))
            Collect(v, paths);
        return paths;
    }

    /// <summary>The field's lists of paths one by one ("deaths": one list per variant); a flat list is one.</summary>
    public IReadOnlyList<IReadOnlyList<string>> PathLists(string field)
    {
        var lists = new List<IReadOnlyList<string>>();
        if (!_value.TryGetProperty(field, out JsonElement v) || v.ValueKind != JsonValueKind.Array)
            return lists;
        if (v.GetArrayLength() > 0 && v[0].ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement inner in v.EnumerateArray())
            {
                var paths = new List<string>();
                Collect(inner, paths);
                lists.Add(paths);
            }
        }
        else
        {
            lists.Add(Paths(field));
        }
        return lists;
    }

    /// <summary>
    /// Every resource path the entry names, in any field but its descriptions: the texts with a folder in them
    /// ("category": "BulletFire" and "effect": "AllyUnitVar_Attack" are names, not paths).
    /// </summary>
    public IReadOnlyList<string> AllPaths()
    {
        var paths = new List<string>();
        foreach (JsonProperty field in _value.EnumerateObject())
        {
            if (Array.IndexOf(s_textFields, field.Name) < 0)
                Collect(field.Value, paths);
        }
        paths.RemoveAll(static p => !p.Contains('/', StringComparison.Ordinal));
        return paths;
    }

    public override string ToString() => Key;

    private static void Collect(JsonElement value, List<string> paths)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String when value.GetString() is { Length: > 0 } path:
                paths.Add(path);
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in value.EnumerateArray())
                    Collect(item, paths);
                break;
        }
    }
}
