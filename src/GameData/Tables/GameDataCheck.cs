using System.Text.Json;

namespace GameData;

/// <summary>
/// What a start that needs the game's tables asks first: every table the data folders list ("meta.json" of the
/// shipped folder and of the patch folder) is found and opened, and each one that fails is reported as a read
/// would report it. A start with faults stops and shows <see cref="TableFaults.Describe"/> rather than running on
/// empty tables.
/// </summary>
public static class GameDataCheck
{
    public const string RevisionFileName = "meta.json";

    /// <summary>The faults of every listed table; empty when all of them open and pass their checks.</summary>
    public static IReadOnlyList<TableFault> Run()
    {
        var faults = new List<TableFault>();
        int before = TableFaults.All.Count;
        SortedSet<string> tables = ListedTables(Loader.fallback_directory);
        tables.UnionWith(ListedTables(Loader.patch_directory));
        if (tables.Count == 0)
        {
            string path = Path.Combine(Loader.fallback_directory, RevisionFileName);
            var fault = new TableFault("(all)", path, TableFaultKind.Missing,
                "no game tables: " + path + " lists none (build the App, which seals them into its data folder)");
            TableFaults.Report(fault);
            return [fault];
        }
        foreach (string table in tables)
        {
            string patch = Path.Combine(Loader.patch_directory, table);
            string shipped = Path.Combine(Loader.fallback_directory, table);
            string? path = File.Exists(patch) ? patch : File.Exists(shipped) ? shipped : null;
            if (path is null)
            {
                TableFaults.Report(new TableFault(table, shipped, TableFaultKind.Missing,
                    "table " + table + " is listed but has no file in " + Loader.patch_directory + " or " + Loader.fallback_directory));
                continue;
            }
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TableFaults.Report(new TableFault(table, path, TableFaultKind.Missing, "table " + table + " (" + path + ") cannot be read: " + e.Message));
                continue;
            }
            TableFile.Check(table, path, bytes);
        }
        IReadOnlyList<TableFault> all = TableFaults.All;
        for (int i = before; i < all.Count; i++)
            faults.Add(all[i]);
        return faults;
    }

    private static SortedSet<string> ListedTables(string folder)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        string path = Path.Combine(folder, RevisionFileName);
        if (!File.Exists(path))
            return names;
        try
        {
            var listed = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            foreach (string name in listed?.Keys ?? Enumerable.Empty<string>())
            {
                // Only plain names: the list comes from a file and must not point outside the folder.
                if (name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                    names.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            TableFaults.Report(new TableFault("(all)", path, TableFaultKind.Missing, "the table list " + path + " cannot be read: " + e.Message));
        }
        return names;
    }
}
