/*
 * Checks that a saved run survives a resume, using the numbered int and double slots and the lists
 * that Z_Database holds as static state. Each test calls Open, plants its values, raises
 * Game_IsLoadAutoSave and only then calls Manager.LoadAutoSave, which moves them into the run. The
 * first test goes on to SetAutoSaveData, which writes the run back to the slots, and then through
 * a save and load of the files. The other two look at what the run itself holds after the load.
 */
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.RunSave;

public sealed class SlotTests : RunSaveTest
{
    // Int slots a resume reads (slot 0 is the marker); every other slot stays 0.
    private static readonly int[] s_intSlots =
    [
        1, 2, 3, 4, 5, 6, 21, 22, 23, 24, 25, 26, 27, 28, 31, 32, 33, 61, 62, 63, 64, 65, 66, 67, 68, 71, 72, 73,
        101, 102, 103, 104, 105, 106, 107, 108, 110, 111, 112, 113, 151, 152, 153, 154, 155, 156, 157, 201, 202, 203,
        212, 213, 214, 215, 216, 217, 218, 219, 221, 222, 223, 251, 252, 253, 254, 255, 256,
    ];

    private static readonly int[] s_doubleSlots =
    [
        1, 2, 3, 4, 5, 6, 7, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39,
        151, 152, 153, 201, 202, 203, 204, 205, 206, 207, 208, 209,
    ];

    [Fact]
    public void EverySlotComesBackThroughTheRunAndTheFiles()
    {
        Open();
        int[] ints = Z_Database.Array_Int_AutoSaveGame = new int[300];
        double[] doubles = Z_Database.Array_Float_AutoSaveGame = new double[300];
        ints[0] = 1;
        // The pattern gives 1 to 7 and never 0, so a slot lost on the way shows up as 0.
        // Neighbours differ too (slot 21 holds 1, slot 22 holds 2), which exposes values written
        // one slot off.
        foreach (int slot in s_intSlots)
            ints[slot] = slot % 7 + 1;
        ints[201] = FirstCharacter;
        // A fraction of .1 has no exact binary form, so the check below can tell that the value
        // passed through a float: 1.1 must come back as (float)1.1, not as the double 1.1.
        foreach (int slot in s_doubleSlots)
            doubles[slot] = slot + 0.1;
        // These two are planted non-zero because the resume is expected to clear them; the check
        // after the write-back wants 0 in both.
        doubles[210] = 2;
        doubles[211] = 3;
        Z_Database.List_AllyAbilityLearn_AutoSave = [1, 1, 8];
        Z_Database.List_AbilityFunction_ApplyID_AutoSave = [401];
        Z_Database.List_AbilityFunction_MasterID_AutoSave = [1, 8];
        Z_Database.List_AllyAbilityPossible_AutoSave = [2, 3, 3];
        Z_Database.List_AllyAbilityCorePossible_AutoSave = [301];
        Z_Database.List_ApplyEnemyAbilityPossible_AutoSave = [501, 502];
        // One entry for each gain, so item 1, listed twice, must count 2 in ItemGainAll.
        Z_Database.List_Analytics_ItemGainAll_AutoSave = [1, 4, 1];
        // Pairs of enemy id and kill count: 40 kills of 11, then 2 of 13.
        Z_Database.List_KillCount_AutoSave = [11, 40, 13, 2];
        Z_Database.List_Analytics_ArtifactGain_AutoSave = [2];
        Z_Database.List_Analytics_ObeliskGain_AutoSave = [401];
        // ints is the very array Z_Database holds, so without a copy a write in place would leave
        // the comparison checking the array against itself.
        int[] intsBefore = (int[])ints.Clone();
        Z_Database.Game_IsLoadAutoSave = true;

        Manager.LoadAutoSave();
        Assert.Equal(0f, Z_Database.ApplyStartAbilityNum);
        Assert.Equal(0f, Z_Database.ApplyStartArtifactLevel);
        Assert.Equal(2, Z_Database.ItemGainAll[1]);
        Assert.Equal(40, Z_Database.Game_UnitEnemyKillCount[11]);
        Manager.SetAutoSaveData();

        // The loop covers all 300 slots, so a slot outside s_intSlots that comes back with
        // anything but 0 fails as well.
        for (int slot = 0; slot < 300; slot++)
            Assert.True(Z_Database.Array_Int_AutoSaveGame[slot] == intsBefore[slot], "int slot " + slot + " came back as " + Z_Database.Array_Int_AutoSaveGame[slot] + ", not " + intsBefore[slot]);
        foreach (int slot in s_doubleSlots)
            Assert.True(Z_Database.Array_Float_AutoSaveGame[slot] == (float)(slot + 0.1), "double slot " + slot + " is not the nearest float of what was saved");
        Assert.True(Z_Database.Array_Float_AutoSaveGame[210] == 0 && Z_Database.Array_Float_AutoSaveGame[211] == 0, "a resumed run kept start picks due");
        Assert.Equal([1, 1, 8], Z_Database.List_AllyAbilityLearn_AutoSave);
        Assert.Equal([11, 40, 13, 2], Z_Database.List_KillCount_AutoSave);
        Assert.Equal([401], Z_Database.List_Analytics_ObeliskGain_AutoSave);

        // Through the files: the same arrays and lists come back.
        int[] saved = (int[])Z_Database.Array_Int_AutoSaveGame.Clone();
        double[] savedDoubles = (double[])Z_Database.Array_Float_AutoSaveGame.Clone();
        Assert.True(Manager.SaveManager!.SaveLocalData(), "the immediate save failed");
        Assert.Null(Z_GameServiceManager.LoadAutoSave());
        Assert.Equal(saved, Z_Database.Array_Int_AutoSaveGame);
        Assert.Equal(savedDoubles, Z_Database.Array_Float_AutoSaveGame);
        Assert.Equal([2, 3, 3], Z_Database.List_AllyAbilityPossible_AutoSave);
        Assert.Equal([401], Z_Database.List_Analytics_ObeliskGain_AutoSave);
    }

    [Fact]
    public void AKindWithNoEntriesAddsNoneToTheSpawnBag()
    {
        Open();
        Z_Database.Array_Int_AutoSaveGame[0] = 1;
        Z_Database.Array_Int_AutoSaveGame[201] = FirstCharacter;
        // Slot 21 asks for two of enemy 11 and slot 31 for one of enemy 21, hence [11, 11, 21].
        // The slots left at 0 must add no entry.
        Z_Database.Array_Int_AutoSaveGame[21] = 2;
        Z_Database.Array_Int_AutoSaveGame[31] = 1;
        Z_Database.Game_IsLoadAutoSave = true;
        Manager.LoadAutoSave();
        Assert.Equal([11, 11, 21], Manager.List_UnitEnemyDistribution);
    }

    [Fact]
    public void AnOddKillListRestoresNoKillsAndSaysSo()
    {
        ExpectErrors();
        Open();
        Z_Database.Array_Int_AutoSaveGame[0] = 1;
        Z_Database.Array_Int_AutoSaveGame[201] = FirstCharacter;
        // Three entries make one whole pair, 11 with 5 kills, and an id with no count. The whole
        // list is refused, so even enemy 11 stays at 0.
        Z_Database.List_KillCount_AutoSave = [11, 5, 12];
        Z_Database.Game_IsLoadAutoSave = true;
        Manager.LoadAutoSave();
        Assert.Contains("List kill count is invalid", Errors);
        Assert.Equal(0, Z_Database.Game_UnitEnemyKillCount[11]);
    }
}
