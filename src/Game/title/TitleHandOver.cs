using System.Collections;
using Ondravel.Engine.Logging;

/// <summary>
/// What the title hands over to the run's state when it ends: loading the run's data (<see cref="Z_Database"/>),
/// whether an auto-save waits, reading it, and the move to the next scene. Tests replace them with stand-ins. The
/// run save is not built yet, so reading an auto-save only says so.
/// </summary>
public static class TitleHandOver
{
    private static readonly Func<Action<float>, IEnumerator> s_runData = static progress => Z_Database.Instance.Initialize(progress);
    private static readonly Func<bool> s_hasSave = static () => Z_Database.HasSavedGame;
    private static readonly Action s_loadSave = static () => Log.Warning("The run's auto-save cannot be read yet; the battle starts afresh.");
    private static readonly Action<string> s_move = static scene => Z_Database.Scene_Moving(scene, "");

    /// <summary>Loads the run's data once per process, reporting fractions up to 1.</summary>
    public static Func<Action<float>, IEnumerator> InitializeRunData { get; set; } = s_runData;

    public static Func<bool> HasSavedGame { get; set; } = s_hasSave;

    /// <summary>Reads the run's auto-save so the battle can resume it.</summary>
    public static Action LoadSavedRun { get; set; } = s_loadSave;

    public static Action<string> MoveToScene { get; set; } = s_move;

    public static void Reset()
    {
        InitializeRunData = s_runData;
        HasSavedGame = s_hasSave;
        LoadSavedRun = s_loadSave;
        MoveToScene = s_move;
    }
}
