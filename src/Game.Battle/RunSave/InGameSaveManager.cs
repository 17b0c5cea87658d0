using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.RunSave;

/// <summary>
/// The battle scene's run-save writer. The periodic save of the enemy clock writes its files one after the other
/// while play goes on, under the saving mark; the immediate save of a pause, a quit or a move to the title writes
/// them all at once. Either writes a whole new save and switches to it only when every file is in place (see
/// <see cref="RunSaveFiles"/>); an immediate save supersedes a periodic one still writing, which then stops
/// without switching. The resume flag "savedgame.flag" is set only once a whole save is current, and only while
/// the run still plays: a run that ended while a periodic save was writing is never offered again.
/// </summary>
public sealed class InGameSaveManager : Component
{
    /// <summary>Bytes of a file's scrambling value.</summary>
    public const int _nonceBytes = 2;

    // The newest save started in this process; an older one still writing is superseded.
    private static int s_newestSave;

    static InGameSaveManager() => EngineState.Resetting += static () => s_newestSave = 0;

    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>The saving mark, shown while a periodic save writes.</summary>
    public Entity? SaveLoadingObj { get; set; }

    /// <summary>A periodic save is writing.</summary>
    public bool isSaving;

    /// <summary>The save folder a periodic save is writing now, which a commit leaves alone.</summary>
    private string? _writingFolder;

    /// <summary>The file write a periodic save waits for now, or null; tests wait on it instead of on the clock.</summary>
    public Task? PendingWrite { get; private set; }

    /// <summary>Saves that became current in this scene; tests read it.</summary>
    public int SavesCompleted { get; private set; }

    // ---- immediate ----

    /// <summary>The immediate save: the mirror filled from the run, then every file at once.</summary>
    public void StartSave()
    {
        Log.Warning("The run is saved now.");
        ResetDialog();
        BattleManager?.SetAutoSaveData();
        SaveLocalData();
    }

    /// <summary>A cut-scene playing now loses its seen mark, so a resumed run plays it again.</summary>
    public void ResetDialog()
    {
        if (UIDialogManager.PickInstance is { } dialogs && dialogs.CurrentMode != UIDialogManager.CutSceneMode.Nothing)
            dialogs.DeleteAlreadySeen(dialogs.CutSceneId);
    }

    /// <summary>Writes the mirror as a new save and makes it current; false (logged) when a write failed.</summary>
    public bool SaveLocalData()
    {
        int save = ++s_newestSave;
        string? account = RunSaveFiles.CurrentAccountFolder();
        if (account is null)
            return false;
        UserPrefs.SetString(RunSaveFiles.GameAreaIdKey, Z_Database.GameAreaID_AutoSave);
        string? folder = null;
        try
        {
            folder = RunSaveFiles.NewSaveFolder(account);
            for (int index = 0; index < RunSaveFiles.FileNames.Length; index++)
                RunSaveFiles.SaveFile(folder + RunSaveFiles.FileNames[index], RunSaveFiles.TextOf(index));
            RunSaveFiles.Commit(account, folder, _writingFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The run could not be saved: " + ex.Message);
            if (folder is not null)
                RunSaveFiles.Discard(folder);
            return false;
        }
        return Completed(save);
    }

    // ---- periodic ----

    /// <summary>The periodic save; nothing while one is still writing.</summary>
    public void StartSaveAsync()
    {
        if (isSaving)
            return;
        BattleManager?.SetAutoSaveData();
        StartTask(nameof(SaveLocalDataAsync));
    }

    private IEnumerator SaveLocalDataAsync()
    {
        int save = ++s_newestSave;
        string? account = RunSaveFiles.CurrentAccountFolder();
        if (account is null)
            yield break;
        isSaving = true;
        SaveLoadingObj?.SetActive(true);
        UserPrefs.SetString(RunSaveFiles.GameAreaIdKey, Z_Database.GameAreaID_AutoSave);
        string? folder = null;
        string? failure = null;
        try
        {
            folder = _writingFolder = RunSaveFiles.NewSaveFolder(account);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
        }

        for (int index = 0; failure is null && folder is not null && index < RunSaveFiles.FileNames.Length; index++)
        {
            if (save != s_newestSave)
                break;
            // Each file's text is made when its turn comes.
            Task write = PendingWrite = RunSaveFiles.SaveFileAsync(folder + RunSaveFiles.FileNames[index], RunSaveFiles.TextOf(index));
            while (!write.IsCompleted)
                yield return null;
            PendingWrite = null;
            if (write.Exception is { } error)
                failure = error.GetBaseException().Message;
        }

        _writingFolder = null;
        if (failure is null && folder is not null && save == s_newestSave)
        {
            try
            {
                RunSaveFiles.Commit(account, folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
            }
        }
        else if (folder is not null)
        {
            RunSaveFiles.Discard(folder);
            if (failure is null)
                Log.Info("A periodic run save was overtaken by a newer save and is dropped.");
        }

        if (SaveLoadingObj.IsAlive())
            SaveLoadingObj!.SetActive(false);
        isSaving = false;
        if (failure is not null)
        {
            Log.Error("The run could not be saved: " + failure);
            if (folder is not null)
                RunSaveFiles.Discard(folder);
            yield break;
        }
        if (save == s_newestSave)
            Completed(save);
    }

    private bool Completed(int save)
    {
        _ = save;
        SavesCompleted++;
        if (C_Battle_Manager.Battle_IsPlay && C_Battle_AllyUnit.Unit_IsLive)
            Z_Database.SetSavedGame();
        return true;
    }

    protected override void OnDestroy()
    {
        // A periodic save cut off by the end of the scene never becomes current.
        if (_writingFolder is not null)
            RunSaveFiles.Discard(_writingFolder);
        _writingFolder = null;
    }
}
