using GameData;
using Google.Protobuf;
using Ondravel.Engine.Device;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Testing;

/// <summary>
/// Table files for a <see cref="GameTest"/>: a temporary shipped data folder with its own key and data project,
/// made on the first table, which the loader reads as the game's data. Dispose puts the data folders back.
/// </summary>
internal sealed class GameTables : IDisposable
{
    private const string Project = "test";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "ondravel-game-tables-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _key = Sodium.SecretBox.GenerateKey();
    private readonly string? _keyVariableBefore = Environment.GetEnvironmentVariable(TWPB.KeyVariable);

    public GameTables()
    {
        string shipped = Path.Combine(_root, "shipped");
        string data = Path.Combine(shipped, Loader.data_folder);
        Directory.CreateDirectory(Path.Combine(data, Project));
        Directory.CreateDirectory(Path.Combine(_root, "persistent"));
        File.WriteAllText(Path.Combine(data, TWPB.KeyFileName), Convert.ToHexString(_key));
        File.WriteAllText(Path.Combine(data, Loader.DatainfoFilename), "{\"prjId\":\"" + Project + "\",\"ver\":\"1.0.0\"}");
        Environment.SetEnvironmentVariable(TWPB.KeyVariable, null);
        AppPaths.ShippedDataFolder = shipped;
        AppPaths.PersistentDataFolder = Path.Combine(_root, "persistent");
        TWPB.ResetKeyCache();
        Loader.Reset();
    }

    public void Write(string name, IMessage[] rows) =>
        File.WriteAllBytes(Path.Combine(_root, "shipped", Loader.data_folder, Project, name), TableFileBuilder.Table(_key, rows));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(TWPB.KeyVariable, _keyVariableBefore);
        TWPB.ResetKeyCache();
        Loader.Reset();
        AppPaths.Reset();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
