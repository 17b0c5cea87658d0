
/*
 * Tests the run save on disk: its scrambled file format, the swap from one save folder to the
 * next, and the separation of accounts. Most tests open a battle, set a recognisable value, save
 * with StartAutoSave (at once) or StartAutoSaveAsync (spread over frames), and read it back with
 * LoadAutoSave, which returns null on success and an error otherwise. The BeforeFileWrite hook
 * lets a test break a save at a chosen file. The rule behind them is that a save counts only when
 * complete, and that one folder per account remains.
 */
using Ondravel.Game.Battle.RunSave;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Battle.Tests.RunSave;

public sealed class SaveFileTests : RunSaveTest
{
    /// <summary>
    /// The first two bytes are the key, low byte first, so 23 01 is 0x0123. Each UTF-16 code unit
    /// is XORed with it: '[' is 0x005B, giving 0x0178, stored as 78 01. Three bytes leave half a
    /// code unit and are refused with FormatException.
    /// </summary>
    [Fact]
    public void ScramblingXorsEachCodeUnitWithTheValueInFront()
    {
        byte[] bytes = RunSaveFiles.Encrypt("[1]", [0x23, 0x01]);
        Assert.Equal(new byte[] { 0x23, 0x01, 0x78, 0x01, 0x12, 0x01, 0x7E, 0x01 }, bytes);
        Assert.Equal("[1]", RunSaveFiles.Decrypt(bytes));
        Assert.Throws<FormatException>(() => RunSaveFiles.Decrypt([0x23, 0x01, 0x78]));
    }

    /// <summary>
    /// Saves a 200-entry list and then a one-entry list. A file overwritten without being cut to
    /// length would keep the tail of the longer one.
    /// </summary>
    [Fact]
    public void AShorterSaveOverALongerOneLeavesNothingOfTheOlder()
    {
        Open();
        Z_Database.List_AllyAbilityPossible.AddRange(Enumerable.Range(1, 200));
        Manager.StartAutoSave();
        Manager.gameSaved = true;
        Manager.StartAutoSave();
        Z_Database.List_AllyAbilityPossible.Clear();
        Z_Database.List_AllyAbilityPossible.Add(7);
        Manager.StartAutoSave();

        string file = CurrentSave! + "/List_AllyAbilityPossible_AutoSave.json";
        // Two bytes of key plus two for each of the three characters in [7] make 8 bytes.
        Assert.Equal(2 + 2 * "[7]".Length, new FileInfo(file).Length);
        Assert.True(SaveFolders.Length == 1, "older saves were left beside the current one: " + SaveFolders.Length);
    }

    // Columns: entries in the integer file, how many of them the array takes.
    public static TheoryData<int, int> IntFiles => new() { { 305, 300 }, { 12, 12 } };

    /// <summary>
    /// The array holds 300 values. Of 305 entries the last five are ignored; with 12, indexes 12 to
    /// 299 must read 0. Entry i holds i + 1, so a shifted read would show as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntFiles))]
    public void TheIntegerFileFillsTheArrayUpToItsSize(int entries, int taken)
    {
        Open();
        Manager.gameSaved = true;
        Manager.StartAutoSave();
        int[] values = Enumerable.Range(1, entries).ToArray();
        values[0] = 1;
        File.WriteAllBytes(CurrentSave! + "/Array_Int_AutoSaveGame.json", RunSaveFiles.Encrypt(System.Text.Json.JsonSerializer.Serialize(values)));

        Assert.Null(Z_GameServiceManager.LoadAutoSave());
        for (int i = 1; i < 300; i++)
            Assert.Equal(i < taken ? i + 1 : 0, Z_Database.Array_Int_AutoSaveGame[i]);
    }

    /// <summary>
    /// This file is optional, unlike the kill list tested below: without it the load still
    /// succeeds. The list must come back empty, so the 401 and 402 of the previous load have to be
    /// cleared.
    /// </summary>
    [Fact]
    public void ObeliskGainsAreSavedAndASaveWithoutTheirFileReadsNone()
    {
        Open();
        Z_Database.Analytics_ObeliskGain.AddRange([401, 402]);
        Manager.gameSaved = true;
        Manager.StartAutoSave();
        Assert.Null(Z_GameServiceManager.LoadAutoSave());
        Assert.Equal([401, 402], Z_Database.List_Analytics_ObeliskGain_AutoSave);

        File.Delete(CurrentSave! + "/List_Analytics_ObeliskGain_AutoSave.json");
        Assert.Null(Z_GameServiceManager.LoadAutoSave());
        Assert.Empty(Z_Database.List_Analytics_ObeliskGain_AutoSave);
    }

    /// <summary>
    /// The first entry is a valid number and the second is not. The load reports an error and
    /// leaves the mirror empty, so a caller never sees a mix of loaded and missing values.
    /// </summary>
    [Fact]
    public void AFileThatIsNotAListOfNumbersFailsTheWholeLoad()
    {
        Open();
        Manager.gameSaved = true;
        Manager.StartAutoSave();
        File.WriteAllBytes(CurrentSave! + "/List_KillCount_AutoSave.json", RunSaveFiles.Encrypt("[11, \"many\"]"));
        Assert.NotNull(Z_GameServiceManager.LoadAutoSave());
        Assert.True(Z_Database.Array_Int_AutoSaveGame[0] == 0, "a failed load left part of the save in the mirror");
    }

    /// <summary>
    /// One case for each file of a save, so files added to FileNames are covered without a change
    /// here.
    /// </summary>
    public static TheoryData<int> EachFile => new(Enumerable.Range(0, RunSaveFiles.FileNames.Length));

    [Theory]
    [MemberData(nameof(EachFile))]
    public void ASaveCutAtAnyFileLeavesThePreviousSaveWhole(int cutAt)
    {
        // The broken save logs an error, which is checked below, so errors are announced as
        // expected first.
        ExpectErrors();
        Open();
        Manager.gameSaved = true;
        Z_Database.Game_DeathMonsterNum = 12;
        Manager.StartAutoSave();
        Assert.True(Z_Database.HasSavedGame, "the first save did not set the flag");
        // Cleared so that a flag seen after the cut save could have been set by that save alone.
        // The first save's files stay in place.
        Z_Database.ClearSavedGame();

        Z_Database.Game_DeathMonsterNum = 99;
        int file = 0;
        RunSaveFiles.BeforeFileWrite = _ =>
        {
            // Counts the writes from 0: cutAt 0 fails before the first file, cutAt 2 after two
            // have been written.
            if (file++ == cutAt)
                throw new IOException("the disk is full");
        };
        Manager.StartAutoSave();
        // The hook is static and would break later saves if it stayed set.
        RunSaveFiles.BeforeFileWrite = null;

        Assert.False(Z_Database.HasSavedGame, "a save cut at file " + cutAt + " set the resume flag");
        Assert.Contains(Errors, e => e.Contains("the disk is full", StringComparison.Ordinal));
        // The earlier save must still load whole with its 12 kills, which means the new files may
        // not touch the old folder before they are complete.
        Assert.Null(Z_GameServiceManager.LoadAutoSave());
        Assert.True(Z_Database.Array_Int_AutoSaveGame[1] == 12, "a save cut at file " + cutAt + " did not leave the previous one: kills " + Z_Database.Array_Int_AutoSaveGame[1]);
        Assert.True(SaveFolders.Length == 1, "the cut save's folder was left behind");
    }

    /// <summary>
    /// With no earlier save to fall back on, a cut save must leave neither a flag nor anything that
    /// loads.
    /// </summary>
    [Fact]
    public void ACutFirstSaveLeavesNoneToResume()
    {
        ExpectErrors();
        Open();
        Manager.gameSaved = true;
        RunSaveFiles.BeforeFileWrite = path =>
        {
            if (path.EndsWith("List_KillCount_AutoSave.json", StringComparison.Ordinal))
                throw new IOException("the disk is full");
        };
        Manager.StartAutoSave();
        Assert.False(Z_Database.HasSavedGame, "a cut save set the resume flag");
        Assert.NotNull(Z_GameServiceManager.LoadAutoSave());
    }

    /// <summary>
    /// Kills go from 5 to 9 between the start of the periodic save and the immediate one, so 5 in
    /// the loaded file would mean the older save finished last and won. The superseded save must
    /// also remove its folder and take down the saving mark.
    /// </summary>
    [Fact]
    public void AnImmediateSaveSupersedesAPeriodicOneStillWriting()
    {
        Open();
        InGameSaveManager writer = Manager.SaveManager!;
        Z_Database.Game_DeathMonsterNum = 5;
        Manager.StartAutoSaveAsync();
        Assert.True(writer.isSaving && writer.SaveLoadingObj!.ActiveSelf, "the periodic save did not show its mark");
        Z_Database.Game_DeathMonsterNum = 9;
        Manager.StartAutoSave();
        Manager.StartAutoSaveAsync();
        FinishPeriodicSave();

        Assert.Null(Z_GameServiceManager.LoadAutoSave());
        Assert.True(Z_Database.Array_Int_AutoSaveGame[1] == 9, "the older periodic save replaced the immediate one: kills " + Z_Database.Array_Int_AutoSaveGame[1]);
        Assert.True(SaveFolders.Length == 1, "the superseded save's folder was left behind");
        Assert.False(writer.SaveLoadingObj!.ActiveSelf, "the saving mark stayed up");
        Assert.True(Z_Database.HasSavedGame, "no save set the flag");
    }

    /// <summary>
    /// The battle ends while the save is still being written. Finishing the files must then not set
    /// the flag, or a finished run could be continued.
    /// </summary>
    [Fact]
    public void APeriodicSaveFinishingAfterTheRunEndedOffersNoResume()
    {
        Open();
        Manager.StartAutoSaveAsync();
        Manager.End_Battle();
        FinishPeriodicSave();
        Assert.False(Z_Database.HasSavedGame, "a run that ended can be resumed");
    }

    /// <summary>
    /// The flag follows the signed-in user: the second account sees none and its load fails, and
    /// switching back brings the first one's 31 kills.
    /// </summary>
    [Fact]
    public void EachAccountKeepsItsOwnSaveFolder()
    {
        AccountManager.SetUser(TestUsers.NewUser("first-player"));
        Open();
        Manager.gameSaved = true;
        Z_Database.Game_DeathMonsterNum = 31;
        Manager.StartAutoSave();
        string first = AccountFolder;

        AccountManager.SetUser(TestUsers.NewUser("second_player"));
        Assert.False(Z_Database.HasSavedGame, "the second account is offered the first one's run");
        Assert.NotNull(Z_GameServiceManager.LoadAutoSave());
        Assert.NotEqual(first, AccountFolder);

        AccountManager.SetUser(TestUsers.NewUser("first-player"));
        Assert.True(Z_Database.HasSavedGame, "the first account lost its flag");
        Assert.Null(Z_GameServiceManager.LoadAutoSave());
        Assert.Equal(31, Z_Database.Array_Int_AutoSaveGame[1]);
        // Account ids become folder names, so an id with a path separator gets null instead of a
        // folder elsewhere in the tree.
        Assert.Null(RunSaveFiles.AccountFolder("../first-player"));
        Assert.Null(RunSaveFiles.AccountFolder("a/b"));
    }
}
