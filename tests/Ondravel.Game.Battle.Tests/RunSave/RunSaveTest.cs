using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.RunSave;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.RunSave;

/// <summary>Base of the run-save tests: the game's tables, a battle of stage 101 past its first fade, and the save's folders.</summary>
public abstract class RunSaveTest : BattleRunTest
{
    protected C_Battle_Manager Manager { get; set; } = null!;

    protected C_Battle_Manager Open(string stage = "101")
    {
        Manager = OpenBattle(stage);
        Assert.True(Manager.IsStarted, "the run did not start: " + Manager.StartError);
        RunUntil(() => Manager.StartStopGame, 120, "the first fade-in never ended");
        return Manager;
    }

    /// <summary>Steps frames until the periodic save has ended, waiting on each of its file writes (no sleeping).</summary>
    protected void FinishPeriodicSave()
    {
        InGameSaveManager writer = Manager.SaveManager!;
        for (int frame = 0; frame < 600 && writer.isSaving; frame++)
        {
            if (writer.PendingWrite is { } write)
                Assert.True(((IAsyncResult)write).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10)), "a run-save file write never finished");
            Host.Step();
        }
        Assert.False(writer.isSaving, "the periodic save never ended");
    }

    protected static string AccountFolder => RunSaveFiles.CurrentAccountFolder()!;

    protected static string? CurrentSave => RunSaveFiles.CurrentSaveFolder(AccountFolder);

    protected static string[] SaveFolders =>
        Directory.Exists(AccountFolder) ? Directory.GetDirectories(AccountFolder, RunSaveFiles.SaveFolderPrefix + "*") : [];
}
