using Ondravel.Engine;
using Ondravel.Engine.Device;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>
/// A test that runs the game's own code against the server: the engine's statics reset, and a persistent data folder
/// of its own that is removed afterwards, so nothing of a player's machine is read or written.
/// </summary>
public abstract class GameLoopTest : IDisposable
{
    protected GameLoopTest(string folderPrefix)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        EngineState.Reset();
        AppPaths.PersistentDataFolder = DataFolder;
    }

    protected string DataFolder { get; }

    public void Dispose()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = null;
        EngineState.Reset();
        AppPaths.Reset();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
