/*
 * Checks what the kill areas remove, how often the death-time sweeps come, and how the armageddon
 * strike treats enemies, character and spawner. The area cases build a trigger with Area and put
 * RemovableEnemy objects in it, whose Removals list shows which removal was called and how many
 * times. The other cases open stage 101 with OpenBattle and work on its manager, stepping the host
 * through the effect's timeline. Character health and the armageddon heal are static, so the
 * strike cases set them after the battle is open and before the strike starts.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Field;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Field;

public sealed class KillAreaTests : BattleRunTest
{
    // Columns: the area's component, the touching object's tag, whether it carries an enemy unit, its kind, the removal expected.
    public static TheoryData<Type, string, bool, int, string> Touches => new()
    {
        { typeof(C_AllDestroy), "Enemy", true, 11, "simple" },
        { typeof(C_AllDestroy), "Enemy", true, 20, "simple" },
        { typeof(C_AllDestroy), "Untagged", true, 11, "" },
        { typeof(C_AllDestroy_Armageddon), "Enemy", true, 24, "simple" },
        { typeof(C_AllDestroy_Armageddon), "Enemy", false, 11, "" },
        { typeof(C_DestroyArea), "Enemy", true, 12, "fade-out" },
        { typeof(C_DestroyArea), "Enemy", true, 20, "" },
        { typeof(C_DestroyArea), "Enemy", true, 24, "" },
        { typeof(C_DestroyEnemyDeathTime), "Enemy", true, 20, "death time" },
        { typeof(C_DestroyEnemyDeathTime), "Enemy", true, 24, "death time" },
        { typeof(C_DestroyEnemyDeathTime), "Player", true, 11, "" },
    };

    /// <summary>
    /// Builds a 4 by 4 trigger and leaves its position at the default. The active flag is set
    /// before the collider and component are added, so an area made inactive is complete but meets
    /// nothing until it is switched on.
    /// </summary>
    private static Entity Area(Type component, bool active = true)
    {
        var area = new Entity("KillArea");
        area.SetActive(active);
        BoxCollider box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(4f, 4f);
        area.AddComponent(component);
        return area;
    }

    [Theory]
    [MemberData(nameof(Touches))]
    public void EachKillAreaRemovesOnlyWhatItShouldOnceWhenTheTouchBegins(Type component, string tag, bool withUnit, int kind, string expected)
    {
        Area(component);
        Entity enemy = RemovableEnemy.Place(new Vector3(0.5f, 0.5f, 0f), tag, kind, withUnit);
        Host.RunSeconds(0.3);
        // An object placed without the unit has no record to read, so its missing component counts
        // as an empty list. Comparing whole lists also catches a second removal of the same enemy.
        List<string> removals = enemy.GetComponent<RemovableEnemy>()?.Removals ?? [];
        Assert.Equal(expected == "" ? [] : new[] { expected }, removals);
    }

    [Fact]
    public void AGroundSwitchedOnOverEnemiesAlreadyInsideRemovesEachOnce()
    {
        Entity ground = Area(typeof(C_DestroyEnemyDeathTime), active: false);
        // The boxes sit at x of -1, 0 and 1 and are 0.5 wide, so all three lie inside the area's 4
        // units before it is switched on.
        RemovableEnemy[] enemies = [.. Enumerable.Range(0, 3).Select(n =>
            RemovableEnemy.Place(new Vector3(n - 1f, 0.5f, 0f), "Enemy", 11, true).GetComponent<RemovableEnemy>()!)];
        Host.RunSeconds(0.2);
        // Proves that the inactive ground did nothing, so the single removal found later comes
        // from switching it on.
        Assert.All(enemies, e => Assert.Empty(e.Removals));
        ground.SetActive(true);
        Host.RunSeconds(0.2);
        Assert.All(enemies, e => Assert.Equal(["death time"], e.Removals));
    }

    /// <summary>
    /// Watches the ground's active flag frame by frame for 500 s, since the waits are random and
    /// can only be checked against their bounds.
    /// </summary>
    [Fact]
    public void DeathTimeSweepsComeEvery22To88SecondsAndLastATenth()
    {
        C_Battle_Manager manager = OpenBattle("101");
        Entity ground = manager.Obj_EnemyDeathTimeGround_Destroy!;
        manager.EnemyDeathTime();
        var starts = new List<float>();
        float clock = 0f, litFor = 0f;
        bool was = false;
        for (int frame = 0; frame < 500 * 60; frame++)
        {
            Host.Step();
            clock += (float)Host.FrameSeconds;
            bool on = ground.ActiveSelf;
            // Counts a sweep on the frame the ground goes from off to on; counting lit frames
            // would record one sweep several times.
            if (on && !was)
                starts.Add(clock);
            if (on)
                litFor += (float)Host.FrameSeconds;
            was = on;
        }
        // Even if every wait were the longest, 88 s plus a tenth lit, five sweeps would take about
        // 440 s and fit in the 500 s.
        Assert.True(starts.Count >= 5, "only " + starts.Count + " sweeps in 500 s");
        Assert.Equal(starts.Count, manager.DeathTimeSweeps);
        Assert.InRange(starts[0], 22f, 88.1f);
        // Measured from start to start, so the shortest gap is the 22 s wait plus the 0.1 s that
        // the previous sweep was lit.
        for (int n = 1; n < starts.Count; n++)
            Assert.True(starts[n] - starts[n - 1] >= 22.1f, "two sweeps came " + (starts[n] - starts[n - 1]) + " s apart");
        // An average over the sweeps, with room for a tenth of a second being rounded to whole
        // frames.
        Assert.InRange(litFor / starts.Count, 0.08f, 0.14f);
    }

    /// <summary>
    /// Health before and after a heal of 30: 50 becomes 80, while 90 would become 120 and is held
    /// at the maximum of 100.
    /// </summary>
    public static TheoryData<float, float> Heals => new() { { 50f, 80f }, { 90f, 100f } };

    [Theory]
    [MemberData(nameof(Heals))]
    public void ArmageddonWipesTheViewHealsAndLeavesTheCharacterUntouchableForASecond(float hp, float healed)
    {
        C_Battle_Manager manager = OpenBattle("101");
        Host.RunSeconds(1.5);
        C_Battle_AllyUnit unit = manager.AllyUnit!;
        // With a maximum of 100, a heal ratio of 30 is worth 30 points, and with regeneration at 0
        // nothing but the strike's heal raises health.
        unit.applyStat.HpMax = 100f;
        unit.applyStat.HpRegenRate = 0f;
        unit.applyStat.ArmageddonDelay = 0.5f;
        Z_Database.AllyUnitVar_ArmageddonHpRatioNum = 30f;
        C_Battle_AllyUnit.Unit_Hp = hp;
        Vector3 at = unit.Transform.Position;
        // The two enemies stand on opposite sides of the character, so the ground must reach both.
        // Kind 24 is included because C_DestroyArea spares that kind, while the strike must not.
        RemovableEnemy near = RemovableEnemy.Place(at + new Vector3(3f, -5f, 0f), "Enemy", 13, true).GetComponent<RemovableEnemy>()!;
        RemovableEnemy zone = RemovableEnemy.Place(at + new Vector3(-4f, 7f, 0f), "Enemy", 24, true).GetComponent<RemovableEnemy>()!;

        manager.StartTask(manager.Play_ArmageddonEffect());
        // The checks follow one timeline from the start of the strike: at 0.05 s the boxes are
        // off, at 0.25 s the ground is down, at 0.55 s it is gone with health unchanged, and at
        // 1.05 s the boxes are back and the heal has been given.
        Host.RunSeconds(0.05);
        Assert.False(manager.BoxCollider_ObjUnit!.Enabled, "the character can be touched while the strike falls");
        Assert.False(manager.BoxCollider_ObjShield!.Enabled, "the shield can be touched while the strike falls");
        Host.RunSeconds(0.2);
        Assert.True(manager.Obj_ArmageddonGround_Destroy!.ActiveSelf, "the armageddon ground is not down");
        Host.RunSeconds(0.3);
        Assert.False(manager.Obj_ArmageddonGround_Destroy.ActiveSelf, "the armageddon ground stayed after 0.3 s");
        Assert.Equal(["simple"], near.Removals);
        Assert.Equal(["simple"], zone.Removals);
        Assert.False(manager.BoxCollider_ObjUnit.Enabled, "the character's box came back before the second was over");
        Assert.Equal(hp, C_Battle_AllyUnit.Unit_Hp);
        Host.RunSeconds(0.5);
        Assert.True(manager.BoxCollider_ObjUnit.Enabled, "the character's box stayed off after the strike");
        Assert.True(manager.BoxCollider_ObjShield.Enabled, "the shield's box stayed off after the strike");
        Assert.Equal(healed, C_Battle_AllyUnit.Unit_Hp);
    }

    [Fact]
    public void ArmageddonHoldsTheSpawnerAndRestartsItWithItsCountdownKept()
    {
        C_Battle_Manager manager = OpenBattle("101");
        // Waits for a first spawn, so the spawner is known to be working before the strike holds
        // it.
        RunUntil(() => Z_Database.Game_UnitEnemyTotalSpawnedCount.Values.Sum() > 0, 20 * 60, "no enemy was spawned");
        C_Battle_AllyUnit.IsDivine = true;
        manager.AllyUnit!.applyStat.ArmageddonDelay = 0.5f;
        manager.StartTask(manager.Play_ArmageddonEffect());
        Host.RunSeconds(0.15);
        int spawned = Z_Database.Game_UnitEnemyTotalSpawnedCount.Values.Sum();
        // Read 0.15 s into the strike, when the spawner is already held. The same value 1.3 s
        // later shows that the countdown neither ran on nor was reset.
        float countdown = manager.nextEnemyCreate;
        Host.RunSeconds(1.3);
        Assert.Equal(spawned, Z_Database.Game_UnitEnemyTotalSpawnedCount.Values.Sum());
        Assert.Equal(countdown, manager.nextEnemyCreate);
        // Allows the remaining countdown, turned into frames, plus one second; a spawner that
        // began a longer wait afresh could miss this limit.
        RunUntil(() => Z_Database.Game_UnitEnemyTotalSpawnedCount.Values.Sum() > spawned, (int)(countdown * 60) + 60,
            "the spawner did not come back after the strike");
    }

    [Fact]
    public void TwoArmageddonsRunSideBySideAndEachHeals()
    {
        C_Battle_Manager manager = OpenBattle("101");
        Host.RunSeconds(1.5);
        C_Battle_AllyUnit unit = manager.AllyUnit!;
        unit.applyStat.HpMax = 100f;
        unit.applyStat.HpRegenRate = 0f;
        unit.applyStat.ArmageddonDelay = 0f;
        Z_Database.AllyUnitVar_ArmageddonHpRatioNum = 30f;
        C_Battle_AllyUnit.Unit_Hp = 10f;
        manager.StartTask(manager.Play_ArmageddonEffect());
        // The second strike starts 0.2 s into the first, so the two overlap while both hold the
        // boxes off.
        Host.RunSeconds(0.2);
        manager.StartTask(manager.Play_ArmageddonEffect());
        Host.RunSeconds(1.5);
        // Both heals count: 10 + 30 + 30 = 70, which stays under the maximum of 100, so a lost
        // heal cannot hide behind the cap.
        Assert.Equal(70f, C_Battle_AllyUnit.Unit_Hp);
        Assert.True(manager.BoxCollider_ObjUnit!.Enabled, "the character's box stayed off after both strikes");
    }

    [Fact]
    public void StoppingTheAbilityHidesItsCooldownBar()
    {
        C_Battle_Manager manager = OpenBattle("101");
        var bar = new Entity("Obj_CooltimeBar_Armageddon");
        // Gives the character a bar of its own, so that ArmageddonAttack_Stop has an object to
        // hide.
        manager.AllyUnit!.Obj_CooltimeBar_Armageddon = bar;
        manager.ArmageddonAttack_Stop();
        Assert.False(bar.ActiveSelf, "the armageddon cooldown bar still shows after the ability stopped");
    }
}
