using System.Text.Json;
using Google.Protobuf;
using Ondravel.Content.Checks;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Sealing;

/// <summary>
/// "seal": reads every table source, runs every check, and only when all of them pass writes the table files.
/// The shipped folder gets "GameData/datainfo.json", the key file "GameData/table.key" and the tables with their
/// "meta.json" in "GameData/&lt;project&gt;"; the storage folder, when given, gets each table as the object
/// name + "_" + revision and the same "meta.json". Files whose revision did not change and that still open to
/// the same content are left as they are; a missing, damaged or foreign file is sealed again.
/// </summary>
public static class SealCommand
{
    public const string DataFolder = "GameData";
    public const string DataInfoFileName = "datainfo.json";

    public static int Run(SealOptions options, TableCatalog catalog, IReadOnlyList<ITableCheck> checks, TextWriter output, TextWriter error)
    {
        var errors = new List<ContentError>();
        ContentSet content = ReadSources(options.Tables, catalog, errors);
        // Checks run over every table that parsed, so one seal reports every fault at once.
        foreach (ITableCheck check in checks)
            check.Check(content, errors);
        if (errors.Count > 0)
        {
            foreach (ContentError fault in errors)
                error.WriteLine(fault.ToString());
            error.WriteLine($"seal: {errors.Count} fault(s) in the content; no table was written");
            return 1;
        }

        byte[] key;
        try
        {
            key = TableKeySource.Load(options.KeyFile);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine("seal: " + e.Message);
            return 1;
        }

        var sealedTables = new List<(string Name, byte[] Content, string Revision)>();
        foreach (SourceTable table in content.Tables)
        {
            var records = new List<IMessage>(table.Rows.Count);
            foreach (SourceRow row in table.Rows)
                records.Add(row.Record);
            byte[] tableContent = TWPB.BuildContent(records);
            sealedTables.Add((table.Name, tableContent, TableRevision.Of(tableContent, key)));
        }

        int written = WriteShipped(options, key, sealedTables);
        int stored = options.Storage is null ? 0 : WriteStorage(options.Storage, key, sealedTables);
        output.WriteLine($"seal: {sealedTables.Count} tables checked, {written} written to {options.Output}"
                         + (options.Storage is null ? "" : $", {stored} stored in {options.Storage}"));
        return 0;
    }

    public static ContentSet ReadSources(string folder, TableCatalog catalog, List<ContentError> errors)
    {
        var content = new ContentSet(catalog);
        if (!Directory.Exists(folder))
        {
            errors.Add(new ContentError("(sources)", null, null, "the table source folder " + folder + " does not exist"));
            return content;
        }
        foreach (string path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            TableDefinition? definition = catalog.Find(name);
            if (definition is null)
            {
                errors.Add(new ContentError(name, null, null, "no table of the game has this name", path));
                continue;
            }
            SourceTable? table = SourceReader.Read(name, definition, path, errors);
            if (table is not null)
                content.Add(table);
        }
        return content;
    }

    private static int WriteShipped(SealOptions options, byte[] key, List<(string Name, byte[] Content, string Revision)> tables)
    {
        string dataFolder = Path.Combine(options.Output, DataFolder);
        string tableFolder = Path.Combine(dataFolder, options.Project);
        SortedDictionary<string, string> before = RevisionFile.Read(tableFolder);
        var after = new SortedDictionary<string, string>(StringComparer.Ordinal);
        int written = 0;
        foreach ((string name, byte[] tableContent, string revision) in tables)
        {
            after[name] = revision;
            string path = Path.Combine(tableFolder, name);
            // The file itself is checked, not only the list: a damaged or replaced file is sealed again.
            if (before.TryGetValue(name, out string? held) && held == revision && HoldsContent(path, tableContent, key))
                continue;
            OutputFiles.Write(path, TWPB.Seal(tableContent, key));
            written++;
        }

        // A table whose source was removed leaves the shipped folder too; only files this tool listed are touched.
        foreach (string name in before.Keys)
        {
            if (!after.ContainsKey(name) && IsPlainName(name))
                File.Delete(Path.Combine(tableFolder, name));
        }

        OutputFiles.WriteIfChanged(Path.Combine(tableFolder, RevisionFile.FileName), RevisionFile.Format(after));
        OutputFiles.WriteIfChanged(Path.Combine(dataFolder, TableKeySource.KeyFileName),
            System.Text.Encoding.ASCII.GetBytes(TableKeySource.ToKeyFileText(key)));
        byte[] dataInfo = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string>
        {
            ["prjId"] = options.Project,
            ["ver"] = options.Version,
        }, new JsonSerializerOptions { WriteIndented = true });
        OutputFiles.WriteIfChanged(Path.Combine(dataFolder, DataInfoFileName), dataInfo);
        return written;
    }

    private static int WriteStorage(string folder, byte[] key, List<(string Name, byte[] Content, string Revision)> tables)
    {
        SortedDictionary<string, string> revisions = RevisionFile.Read(folder);
        int stored = 0;
        foreach ((string name, byte[] tableContent, string revision) in tables)
        {
            revisions[name] = revision;
            string path = Path.Combine(folder, name + "_" + revision);
            if (HoldsContent(path, tableContent, key))
                continue;
            OutputFiles.Write(path, TWPB.Seal(tableContent, key));
            stored++;
        }
        foreach (string name in revisions.Keys.ToList())
        {
            if (!tables.Any(t => t.Name == name))
                revisions.Remove(name);
        }
        OutputFiles.WriteIfChanged(Path.Combine(folder, RevisionFile.FileName), RevisionFile.Format(revisions));
        return stored;
    }

    /// <summary>Whether the file exists, opens under the key and holds exactly this content.</summary>
    private static bool HoldsContent(string path, byte[] content, byte[] key)
    {
        if (!File.Exists(path))
            return false;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        byte[]? opened = TWPB.OpenBox(file, key);
        return opened is not null && opened.AsSpan().SequenceEqual(content);
    }

    private static bool IsPlainName(string name) => name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
