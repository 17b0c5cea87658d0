namespace Ondravel.Game.Battle.Art;

/// <summary>
/// One area's art list: its entries (a kind, an effect, a land type: what a template draws, by name, in the list's
/// order) and every file the generator wrote for it.
/// </summary>
public sealed class BattleAssetList
{
    private readonly Dictionary<string, BattleAssetEntry> _byKey;
    private readonly Dictionary<string, BattleAssetFile> _byPath;

    public BattleAssetList(string area, float texelScale, IReadOnlyList<BattleAssetEntry> entries, IReadOnlyList<BattleAssetFile> files)
    {
        Area = area;
        TexelScale = texelScale;
        Entries = entries;
        Files = files;
        _byKey = new Dictionary<string, BattleAssetEntry>(entries.Count, StringComparer.Ordinal);
        foreach (BattleAssetEntry entry in entries)
            _byKey[entry.Key] = entry;
        _byPath = new Dictionary<string, BattleAssetFile>(files.Count, StringComparer.Ordinal);
        foreach (BattleAssetFile file in files)
            _byPath.TryAdd(file.Path, file);
    }

    /// <summary>The area the list says it is ("enemies").</summary>
    public string Area { get; }

    /// <summary>The scale at which one picture pixel is one screen pixel at the default camera.</summary>
    public float TexelScale { get; }

    public IReadOnlyList<BattleAssetEntry> Entries { get; }

    public IReadOnlyList<BattleAssetFile> Files { get; }

    /// <summary>The entry of that key ("Enemy11", "Blast9"), or null.</summary>
    public BattleAssetEntry? Find(string key) => _byKey.GetValueOrDefault(key);

    /// <summary>The file written at that resource path, or null.</summary>
    public BattleAssetFile? FileAt(string path) => _byPath.GetValueOrDefault(path);

    /// <summary>The entries whose key starts with <paramref name="prefix"/> ("Blast", "Satellite"), in list order.</summary>
    public List<BattleAssetEntry> WithPrefix(string prefix)
    {
        var found = new List<BattleAssetEntry>();
        foreach (BattleAssetEntry entry in Entries)
        {
            if (entry.Key.StartsWith(prefix, StringComparison.Ordinal))
                found.Add(entry);
        }
        return found;
    }
}
