using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Field;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Enemies;

/// <summary>
/// The kind table is the only list of enemy kinds: whatever kind stands in it is unlocked by the clock, spawned,
/// kept by the run save and reported by the results page; a row the run cannot carry is refused by name.
/// </summary>
public sealed class KindTableTests : EnemyTest
{
    public static TheoryData<int> EveryKind()
    {
        var kinds = new TheoryData<int>();
        foreach (int id in EnemyTemplates.Ids)
            kinds.Add(id);
        return kinds;
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void EveryKindIsUnlockedSpawnedSavedAndReported(int kind)
    {
        OpenStage();
        Manager.UnitEnemy20LevelNum = Manager.UnitEnemyVoidZoneLevel1Num = 9999;
        Manager.List_UnitEnemyDistribution.Clear();
        foreach (int other in EnemyTemplates.Ids)
        {
            Manager.EnemyLevelField(other) = 9999;
            Manager.EnemyWeightField(other) = 0;
        }
        Manager.UnitEnemyWeightIncrement[kind] = 3;
        Manager.EnemyMaxField(kind) = 40;
        Manager.EnemyLevelField(kind) = 6;

        Manager.EnemyLevelTick(5);
        Assert.DoesNotContain(kind, Manager.List_UnitEnemyDistribution);
        Manager.EnemyLevelTick(6);
        Assert.Equal([kind, kind, kind], Manager.List_UnitEnemyDistribution);
        Assert.Equal(3, Manager.EnemyWeightField(kind));

        // The spawner draws it from the bag the tick copied.
        int live = Live(kind);
        Manager.Create_UnitEnemy();
        Assert.Equal(live + 1, Live(kind));

        // The run save keeps its weight, cap and unlock level apart from every other kind's, and refills the bag.
        Manager.SetAutoSaveData();
        Manager.EnemyWeightField(kind) = Manager.EnemyMaxField(kind) = Manager.EnemyLevelField(kind) = 0;
        Manager.List_UnitEnemyDistribution.Clear();
        Z_Database.Game_IsLoadAutoSave = true;
        Manager.LoadAutoSave();
        Z_Database.Game_IsLoadAutoSave = false;
        Assert.Equal((3, 40, 6), (Manager.EnemyWeightField(kind), Manager.EnemyMaxField(kind), Manager.EnemyLevelField(kind)));
        Assert.Equal([kind, kind, kind], Manager.List_UnitEnemyDistribution);
        foreach (int other in EnemyTemplates.Ids)
        {
            if (other != kind)
                Assert.True(Manager.EnemyWeightField(other) == 0 && Manager.EnemyLevelField(other) == 9999, "kind " + other + " shares kind " + kind + "'s save slots");
        }

        // Its kills count and the results page reports them.
        int kills = Z_Database.Game_DeathMonsterNum;
        Place(kind).Unit_Damage(999999f, 0f, 0f, 0f, 0f, 0f);
        Assert.Equal(kills + 1, Z_Database.Game_DeathMonsterNum);
        SaveAfterPlayRequest report = UIPPageMissionCleared.BuildRequest(Manager.GameAreaID, Manager);
        Assert.Contains(report.KillCountAll, k => k.Id == kind && k.Count == 1);
    }

    /// <summary>The first id after the void zone's that no kind holds yet.</summary>
    private static int FreeId()
    {
        int id = HazardTemplates.VoidZoneKind + 1;
        while (EnemyTemplates.Ids.Contains(id))
            id++;
        return id;
    }

    private static EnemyTemplates.Kind Row(int id, EnemyUnlock unlock = EnemyUnlock.BeforeVoid) =>
        EnemyTemplates.Kinds[0] with { Id = id, Unlock = unlock };

    // Columns: what, the extra row, the fault's words.
    public static TheoryData<string, EnemyTemplates.Kind, string> RefusedRows => new()
    {
        { "below the first kind", Row(10), "kind ids run from 11 to 50" },
        { "beyond the save's room", Row(51), "kind ids run from 11 to 50" },
        { "the void's id", Row(20), "the void's or the void zone's" },
        { "the void zone's id", Row(24), "the void's or the void zone's" },
        { "a kind twice", Row(11), "Enemy kind 11 stands twice" },
        { "no unlock step", Row(FreeId(), EnemyUnlock.None), "Enemy kind " + FreeId() + ": no unlock step" },
    };

    [Theory]
    [MemberData(nameof(RefusedRows))]
    public void TheTableRefusesARowTheRunCannotCarry(string what, EnemyTemplates.Kind row, string fault)
    {
        var table = new List<EnemyTemplates.Kind>(EnemyTemplates.Kinds) { row };
        string? found = EnemyTemplates.Fault(table);
        Assert.True(found is not null && found.Contains(fault, StringComparison.Ordinal), what + ": " + (found ?? "accepted"));
    }

    [Fact]
    public void TheGameTableAndANewKindWithinTheSavesRoomAreAccepted()
    {
        Assert.Null(EnemyTemplates.Fault(EnemyTemplates.Kinds));
        Assert.Null(EnemyTemplates.Fault([.. EnemyTemplates.Kinds, Row(FreeId(), EnemyUnlock.AfterVoid)]));
    }
}
