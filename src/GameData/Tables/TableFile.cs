using System.Globalization;

namespace GameData;

/// <summary>
/// Reads one table file for the loader and the game server: the same checks and outcomes as <see cref="TWPBReader{T}"/>,
/// with every failure recorded in <see cref="TableFaults"/> and logged as the reader's line and one with the table,
/// the file and the reason. A box that does not open is told apart as a damaged file or a wrong key by trying the key
/// on the other tables of its folder (the shipped one for the game), once per key and folder.
/// </summary>
public static class TableFile
{
    /// <summary>Fewer tables than this in the shipped folder cannot tell a wrong key from damaged files.</summary>
    private const int TablesToTellAKey = 2;

    private static readonly object s_lock = new();
    private static readonly Dictionary<(string Folder, string Key), (int Tried, bool Opened)> s_keyTrials = new();

    /// <summary>
    /// The records of <paramref name="file"/>, read from <paramref name="path"/> as table <paramref name="table"/>.
    /// A file too short for a nonce, or records that do not read, fail with <see cref="InvalidDataException"/>; a box
    /// that does not open, a damaged content or a wrong magic give an empty list, as the reader does.
    /// </summary>
    public static List<T> Read<T>(string table, string path, byte[] file, string? tablesFolder = null)
        where T : Google.Protobuf.IMessage<T>, new()
    {
        byte[]? content = Open(table, path, file, tablesFolder ?? Loader.fallback_directory);
        if (content is null)
            return new List<T>();
        try
        {
            return TWPBReader<T>.ParseRecords(content);
        }
        catch (InvalidDataException e)
        {
            TableFault fault = Fault(table, path, TableFaultKind.BadRecord, "bad record: " + e.Message);
            TableFaults.Report(fault);
            throw new InvalidDataException(fault.Message, e);
        }
    }

    /// <summary>Whether the file opens and passes the checks (records not parsed); a failure is reported like a read.</summary>
    public static bool Check(string table, string path, byte[] file)
    {
        try
        {
            return Open(table, path, file, Loader.fallback_directory) is not null;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Forgets what was found out about keys (tests; a key or a folder replaced).</summary>
    public static void Reset()
    {
        lock (s_lock)
            s_keyTrials.Clear();
    }

    private static byte[]? Open(string table, string path, byte[] file, string tablesFolder)
    {
        if (file.Length < TWPB.NonceSize)
        {
            TableFault fault = Fault(table, path, TableFaultKind.TooShort, string.Create(CultureInfo.InvariantCulture,
                $"too short: {file.Length} bytes, a table file has at least {TWPB.NonceSize}"));
            TableFaults.Report(fault);
            throw new InvalidDataException(fault.Message);
        }
        if (!TWPB.TryOpen(file, out byte[] content))
        {
            ReportUnopened(table, path, tablesFolder);
            return null;
        }
        switch (TWPB.CheckContent(content))
        {
            case TWPB.ContentCheck.Integrity:
                TableFaults.Report(Fault(table, path, TableFaultKind.DamagedContent,
                    "damaged content: the opened box does not match its check text"));
                return null;
            case TWPB.ContentCheck.Magic:
                TableFaults.Report(Fault(table, path, TableFaultKind.NotATable, "not a table file, its content does not start with \"TWPB\""));
                return null;
        }
        return content;
    }

    private static void ReportUnopened(string table, string path, string shipped)
    {
        (int tried, bool opened) = TryKeyOn(shipped);
        if (!opened && tried >= TablesToTellAKey)
        {
            // One line for the key, whichever folder's reader meets it first: the game's and its server's tables
            // were sealed together, so a second reader would only say it again.
            string message = string.Create(CultureInfo.InvariantCulture,
                $"key mismatch: the table key from {TWPB.KeyOrigin} opens none of the {tried} shipped tables in {shipped} " +
                $"(the first read was {table}); they were sealed with another key. Build the game again to seal them with this key, " +
                $"or set {TWPB.KeyVariable} to the key they were sealed with (unset it to use the shipped key file).");
            TableFaults.Report(new TableFault(table, path, TableFaultKind.WrongKey, message), TWPB.KeyIdentity);
            return;
        }
        TableFaults.Report(Fault(table, path, TableFaultKind.DamagedBox,
            "damaged box: it does not open with the table key from " + TWPB.KeyOrigin + (opened ? ", though other tables do" : "")));
    }

    /// <summary>How many tables of the folder were tried, and whether the key opened one (then the trying stopped).</summary>
    private static (int Tried, bool Opened) TryKeyOn(string folder)
    {
        string identity = TWPB.KeyIdentity;
        lock (s_lock)
        {
            if (s_keyTrials.TryGetValue((folder, identity), out (int, bool) known))
                return known;
        }
        int tried = 0;
        bool opened = false;
        if (Directory.Exists(folder))
        {
            foreach (string candidate in Directory.EnumerateFiles(folder))
            {
                // Table files are plain names; meta.json and half-written files are not tables.
                if (Path.GetFileName(candidate).Contains('.', StringComparison.Ordinal))
                    continue;
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(candidate);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
                tried++;
                if (bytes.Length >= TWPB.NonceSize && TWPB.TryOpen(bytes, out _))
                {
                    opened = true;
                    break;
                }
            }
        }
        lock (s_lock)
            s_keyTrials[(folder, identity)] = (tried, opened);
        return (tried, opened);
    }

    // The reader's own line, when it has one, is logged before this one (TableFaults.Report).
    private static TableFault Fault(string table, string path, TableFaultKind kind, string reason) =>
        new(table, path, kind, "table " + table + " (" + path + "): " + reason);
}
