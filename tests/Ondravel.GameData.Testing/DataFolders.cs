/*
 * Points the static paths, table key, loader and log handler at a fresh directory tree, so a test
 * can run the real loader on files it wrote itself. The constructor redirects the paths, clears
 * the key variable and cached state, then writes a random key file and, by default, a data info
 * file. Tests add tables through the Write methods and read the captured log through Errors and
 * Warnings. Dispose searches that log for the key before it resets the static state and deletes
 * the tree. Because the state is static, two live instances would overwrite each other's settings.
 */
using System.Text;
using GameData;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>
/// A temporary shipped folder and persistent folder with a data project, a table key and a captured log.
/// Everything it changed is put back when it is disposed.
/// </summary>
internal sealed class DataFolders : IDisposable
{
    public const string Project = "alpha";

    private readonly string? _keyVariableBefore;

    public DataFolders(string? project = Project, bool writeDataInfo = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "ondravel-tests-" + Guid.NewGuid().ToString("N"));
        Shipped = Path.Combine(Root, "shipped");
        Persistent = Path.Combine(Root, "persistent");
        Directory.CreateDirectory(Path.Combine(Shipped, Loader.data_folder));
        Directory.CreateDirectory(Persistent);

        AppPaths.ShippedDataFolder = Shipped;
        AppPaths.PersistentDataFolder = Persistent;
        // Saved before it is cleared, so Dispose can restore the machine's own value. Left set,
        // the variable would take the place of the key file written below.
        _keyVariableBefore = Environment.GetEnvironmentVariable(TWPB.KeyVariable);
        Environment.SetEnvironmentVariable(TWPB.KeyVariable, null);
        TWPB.ResetKeyCache();
        Loader.Reset();
        Ondravel.Version.BackendProject = "";

        Key = Sodium.SecretBox.GenerateKey();
        File.WriteAllText(Path.Combine(Shipped, Loader.data_folder, TWPB.KeyFileName), Convert.ToHexString(Key));
        // With the defaults this writes {"prjId":"alpha","ver":"1.0.0"}. A null project is
        // concatenated as nothing and gives an empty prjId, not a JSON null.
        if (writeDataInfo)
            File.WriteAllText(Path.Combine(Shipped, Loader.data_folder, Loader.DatainfoFilename),
                "{\"prjId\":\"" + project + "\",\"ver\":\"1.0.0\"}");
        Log.Handler = (level, message) =>
        {
            // The handler may be called from several threads, so writers and readers of Lines take
            // the same lock. Errors and Warnings return copies made inside it.
            lock (Lines)
                Lines.Add((level, message));
        };
    }

    public string Root { get; }

    public string Shipped { get; }

    public string Persistent { get; }

    public byte[] Key { get; }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public List<string> Errors
    {
        get
        {
            lock (Lines)
                return Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        }
    }

    public List<string> Warnings
    {
        get
        {
            lock (Lines)
                return Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        }
    }

    public string ShippedTables(string project = Project) => Path.Combine(Shipped, Loader.data_folder, project);

    public string PatchTables(string project = Project) => Path.Combine(Persistent, Loader.data_folder, project);

    public void WriteShipped(string name, byte[] bytes, string project = Project) => Write(ShippedTables(project), name, bytes);

    public void WritePatch(string name, byte[] bytes, string project = Project) => Write(PatchTables(project), name, bytes);

    public static void Write(string folder, string name, byte[] bytes)
    {
        // Does nothing when the folder exists, so several tables can go into one folder. A file of
        // the same name is overwritten.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }

    public static void WriteText(string folder, string name, string text) => Write(folder, name, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // The key must never reach the log, whatever the test did.
        string keyText = Convert.ToHexString(Key);
        lock (Lines)
        {
            // Case is ignored because the key could be logged as upper-case or lower-case
            // hexadecimal.
            foreach ((LogLevel _, string message) in Lines)
                Assert.False(message.Contains(keyText, StringComparison.OrdinalIgnoreCase), "the table key was written to the log: " + message);
        }

        Log.Handler = null!;
        Environment.SetEnvironmentVariable(TWPB.KeyVariable, _keyVariableBefore);
        TWPB.ResetKeyCache();
        Loader.Reset();
        Ondravel.Version.BackendProject = "";
        AppPaths.Reset();
        // A file still held open makes the delete throw an IOException. The folder then stays
        // behind and the test result does not change.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
