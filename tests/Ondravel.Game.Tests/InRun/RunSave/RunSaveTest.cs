using Ondravel.Game.Tests.Battle.Run;

namespace Ondravel.Game.Tests.InRun.RunSave;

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

    protected static string AccountFolder => RunSaveFiles.CurrentAccountFolder()!;

    protected static string? CurrentSave => RunSaveFiles.CurrentSaveFolder(AccountFolder);

    protected static string[] SaveFolders =>
        Directory.Exists(AccountFolder) ? Directory.GetDirectories(AccountFolder, RunSaveFiles.SaveFolderPrefix + "*") : [];
}
