/*
 * Gives a test class the shipped tables together with an empty, uniquely named folder for whatever
 * it saves. The constructor points the process-wide paths and preferences there and silences the
 * log; Dispose puts that state back before deleting the folder.
 */
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.App.Tests;

/// <summary>A test on the shipped tables with a persistent data folder of its own, removed at the end.</summary>
public abstract class ShippedTablesTest : IDisposable
{
    private readonly string _persistent = Path.Combine(Path.GetTempPath(), "ondravel-app-test-" + Guid.NewGuid().ToString("N"));

    protected ShippedTablesTest()
    {
        EngineState.Reset();
        Log.Handler = static (_, _) => { };
        AppPaths.ShippedDataFolder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        AppPaths.PersistentDataFolder = _persistent;
        Preferences.Store = new PreferenceStore(Path.Combine(_persistent, Preferences.FileName));
    }

    public void Dispose()
    {
        Log.Handler = null!;
        EngineState.Reset();
        AppPaths.Reset();
        // The folder may never have been created, if the test saved nothing.
        if (Directory.Exists(_persistent))
            Directory.Delete(_persistent, recursive: true);
        GC.SuppressFinalize(this);
    }
}
