using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;
using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.Tests;

/// <summary>
/// Base of the tests in <see cref="EngineStateCollection"/>: a fresh temporary folder as the persistent data
/// folder, a captured log, and every static of the engine back to its default afterwards.
/// </summary>
public abstract class EngineStateTest : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _logged = new();

    protected EngineStateTest()
    {
        ResetStatics();
        Folder = Path.Combine(Path.GetTempPath(), "ondravel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        AppPaths.PersistentDataFolder = Folder;
        Log.Handler = (level, message) => _logged.Add((level, message));
    }

    /// <summary>A temporary folder of this test's own, deleted afterwards.</summary>
    protected string Folder { get; }

    protected IReadOnlyList<string> Errors => Logged(LogLevel.Error);

    protected IReadOnlyList<string> Warnings => Logged(LogLevel.Warning);

    public void Dispose()
    {
        ResetStatics();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    private List<string> Logged(LogLevel level)
    {
        var found = new List<string>();
        foreach ((LogLevel l, string message) in _logged)
        {
            if (l == level)
                found.Add(message);
        }
        return found;
    }

    private static void ResetStatics()
    {
        Log.Handler = null!;
        AppPaths.Reset();
        Preferences.Reset();
        Assets.Reset();
        WebOpener.Reset();
        WallClock.Reset();
        DeviceInfo.Reset();
        AppInfo.Reset();
        AppLifetime.Reset();
        TweenRunner.ResetShared();
    }
}
