using System.Collections;
using Ondravel.Engine;

/// <summary>
/// What the title hands over to the run's state when it ends: loading the run's data, whether an auto-save waits,
/// reading it, and the move to the next scene. The run's state fills these in; until then the title loads no run
/// data, sees no auto-save and loads the scene by name.
/// </summary>
public static class TitleHandOver
{
    private static readonly Func<Action<float>, IEnumerator> s_noRunData = static _ => Empty();
    private static readonly Func<bool> s_noSave = static () => false;
    private static readonly Action s_noLoad = static () => { };
    private static readonly Action<string> s_load = static scene => SceneManager.Load(scene);

    /// <summary>Loads the run's data once per process, reporting fractions up to 1.</summary>
    public static Func<Action<float>, IEnumerator> InitializeRunData { get; set; } = s_noRunData;

    public static Func<bool> HasSavedGame { get; set; } = s_noSave;

    /// <summary>Reads the run's auto-save so the battle can resume it.</summary>
    public static Action LoadSavedRun { get; set; } = s_noLoad;

    public static Action<string> MoveToScene { get; set; } = s_load;

    public static void Reset()
    {
        InitializeRunData = s_noRunData;
        HasSavedGame = s_noSave;
        LoadSavedRun = s_noLoad;
        MoveToScene = s_load;
    }

    private static IEnumerator Empty()
    {
        yield break;
    }
}
