using System.Collections;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Lobby.Title;

/// <summary>
/// What the title hands over to the run's state when it ends: loading the run's data (<see cref="Z_Database"/>),
/// whether an auto-save waits, reading it (false when there is no whole save to resume), and the move to the next
/// scene. Tests replace them with stand-ins.
/// </summary>
public static class TitleHandOver
{
    private static readonly Func<Action<float>, IEnumerator> s_runData = static progress => Z_Database.Instance.Initialize(progress);
    private static readonly Func<bool> s_hasSave = static () => Z_Database.HasSavedGame;
    private static readonly Func<bool> s_loadSave = static () => Z_GameServiceManager.Instance.LoadLocalData();
    private static readonly Action<string> s_move = static scene => Z_Database.Scene_Moving(scene, "");

    /// <summary>Loads the run's data once per process, reporting fractions up to 1.</summary>
    public static Func<Action<float>, IEnumerator> InitializeRunData { get; set; } = s_runData;

    public static Func<bool> HasSavedGame { get; set; } = s_hasSave;

    /// <summary>Reads the run's auto-save so the battle can resume it.</summary>
    public static Func<bool> LoadSavedRun { get; set; } = s_loadSave;

    public static Action<string> MoveToScene { get; set; } = s_move;

    public static void Reset()
    {
        InitializeRunData = s_runData;
        HasSavedGame = s_hasSave;
        LoadSavedRun = s_loadSave;
        MoveToScene = s_move;
    }
}
