/*
 * Tests how continuing a saved run reads the profile files that lie beside the run save. SaveARun
 * plays a battle up to a complete save and then clears the in-memory mirror, so what a test finds
 * there afterwards came from disk. The tests then alter profile or save files, call LoadLocalData
 * or the title's LoadSavedRun, and check the resulting Z_Database fields. Damage to a profile file
 * is tolerated, while damage to the run save itself fails the load.
 */
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Title;

namespace Ondravel.Game.Battle.Tests.RunSave;

public sealed class ProfileTests : RunSaveTest
{
    private static string ProfileFile(string name) => AppPaths.PersistentDataFolder + name;

    /// <summary>A run saved whole for stage 101, and the flag.</summary>
    private void SaveARun(int kills)
    {
        Open();
        // Set by hand because this helper does not wait for a periodic save before asking for the
        // immediate one.
        Manager.gameSaved = true;
        Z_Database.Game_DeathMonsterNum = kills;
        Manager.StartAutoSave();
        Assert.True(Z_Database.HasSavedGame, "the run was not saved");
        SceneManager.Load("Empty");
        RunSaveFiles.ClearMirror();
    }

    public ProfileTests()
    {
        if (!SceneManager.IsRegistered("Empty"))
            SceneManager.Register("Empty", static _ => { });
    }

    /// <summary>
    /// The first load applies one-time corrections and records them in the restore values, here 0,
    /// 1, 1, which is what keeps a second load from applying them again. Research 4 drops to 0 on
    /// the first load; 6, saved afterwards, survives the second.
    /// </summary>
    [Fact]
    public void TheFirstContinueWritesTheCorrectionsAndLaterOnesApplyNone()
    {
        SaveARun(3);
        Z_Database.Game_ResearchLevel = 4;

        Assert.True(Z_GameServiceManager.Instance.LoadLocalData(), Z_GameServiceManager.Instance.LoadFailure);
        foreach (string written in new[] { Z_GameServiceManager.FileSingleValue, Z_GameServiceManager.FileResearchLevel, Z_GameServiceManager.FileRestoreValue })
            Assert.True(File.Exists(ProfileFile(written)), written + " was not written by the first continue");
        Assert.False(File.Exists(ProfileFile(Z_GameServiceManager.FileGlobalValue)), "a file the corrections do not touch was written");
        Assert.Equal(0, Z_Database.Game_ResearchLevel);
        Assert.Equal([0, 1, 1], Z_Database.Array_RestoreValue.Take(3));

        Z_Database.Game_ResearchLevel = 6;
        Z_GameServiceManager.Instance.SaveLocalData(0);
        Assert.True(Z_GameServiceManager.Instance.LoadLocalData(), Z_GameServiceManager.Instance.LoadFailure);
        Assert.True(Z_Database.Game_ResearchLevel == 6, "a later continue applied the research correction again");
        Assert.Equal(3, Z_Database.Array_Int_AutoSaveGame[1]);
    }

    /// <summary>
    /// Each file is damaged differently: broken JSON, a word that is no truth value, a two-entry
    /// class list, and a book list with a zero, a repeat and a negative. The first two raise
    /// warnings naming the file, the class list still starts at 91 rather than 95, and [3, 0, 3,
    /// -1, 5] is read as [3, 5].
    /// </summary>
    [Fact]
    public void AnUnreadableProfileFileIsReadAsMissingAndTheRunIsStillResumed()
    {
        SaveARun(8);
        File.WriteAllText(ProfileFile(Z_GameServiceManager.FileSingleValue), "{ not json");
        File.WriteAllText(ProfileFile(Z_GameServiceManager.FileGlobalValue), "[\"True\", \"maybe\"]");
        File.WriteAllText(ProfileFile(Z_GameServiceManager.FileAbilityClassObtain), "[95, 96]");
        File.WriteAllText(ProfileFile(Z_GameServiceManager.FileBookArtifact), "[3, 0, 3, -1, 5]");

        Assert.True(Z_GameServiceManager.Instance.LoadLocalData(), "an old profile file stopped the resume: " + Z_GameServiceManager.Instance.LoadFailure);
        Assert.Equal(8, Z_Database.Array_Int_AutoSaveGame[1]);
        Assert.Equal("101", Z_Database.GameAreaID_AutoSave);
        Assert.Contains(Warnings, w => w.Contains(Z_GameServiceManager.FileSingleValue, StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains(Z_GameServiceManager.FileGlobalValue, StringComparison.Ordinal));
        // The first entry of the global file parses and the second does not, so values must be
        // applied after the whole file has been read, not one by one.
        Assert.False(Z_Database.Game_IsSaveData, "a half-read value file changed a field");
        Assert.Equal(91, Z_Database.List_AbilityClassObtain[0]);
        Assert.Equal([3, 5], Z_Database.List_Book_Artifact);
    }

    /// <summary>
    /// The flags in the file reach Z_Database, yet CoinFactor stays at 1: loading them must not
    /// change what a run earns.
    /// </summary>
    [Fact]
    public void TheProfilesUnlockFlagsAreKeptButRaiseNothing()
    {
        SaveARun(1);
        File.WriteAllText(ProfileFile(Z_GameServiceManager.FileGlobalValue), "[\"True\",\"True\",\"True\",\"True\",\"True\",\"2\",\"0\",\"3\",\"False\",\"1\"]");
        Assert.True(Z_GameServiceManager.Instance.LoadLocalData(), Z_GameServiceManager.Instance.LoadFailure);
        Assert.True(Z_Database.IAP_DestroyAD && Z_Database.IAP_PointBonus, "the file's flags were not kept");
        Assert.Equal(1f, C_Battle_Manager.CoinFactor());
    }

    [Fact]
    public void AFailedLoadClearsTheFlagAndSaysWhy()
    {
        SaveARun(2);
        // Three bytes cannot hold whole two-byte code units, so decoding this file fails. The load
        // then has to clear the flag too, or the title would go on offering a run it cannot read.
        File.WriteAllBytes(CurrentSave! + "/Array_Float_AutoSaveGame.json", [1, 2, 3]);
        Assert.False(TitleHandOver.LoadSavedRun(), "a torn save was offered as resumable");
        Assert.False(Z_Database.HasSavedGame, "the flag of an unreadable save stayed");
        Assert.Contains("cannot be read", Z_GameServiceManager.Instance.LoadFailure, StringComparison.Ordinal);
    }
}
