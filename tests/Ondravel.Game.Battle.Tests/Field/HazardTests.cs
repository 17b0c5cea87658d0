/*
 * Checks the contact hazards EnemyUnitVoid and EnemyUnitVoidZone on a running stage: arming,
 * growth, fading, hits on the character and the shield, removal by kill areas and reuse from the
 * pool. A case opens with OpenQuietStage, PlaceHazard then puts a hazard beside the character, and
 * Host.RunSeconds carries the game to just before and just after the moment a state should change.
 * The results are read from the hazard's collider, colour, scale and active flag, and from the
 * live count of kind 20. Where damage is checked, Z_Database.EnemyUnitVar_AttackRatioU has to be
 * set before PlaceHazard, because a zone fixes its damage when it is placed.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Field;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.Tests.Enemies;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Field;

public sealed class HazardTests : EnemyTest
{
    /// <summary>
    /// Takes x and y as offsets from the character and asks the manager for the matching hazard,
    /// then finds it among the active units, since the return value of the create call is not used.
    /// </summary>
    private T PlaceHazard<T>(float x, float y) where T : EnemyUnitVoid
    {
        Vector3 at = Manager.Transform_UnitAlly!.LocalPosition;
        var position = new Vector2(at.X + x, at.Y + y);
        if (typeof(T) == typeof(EnemyUnitVoidZone))
            Manager.Create_UnitEnemyVoidZone_Internal(position);
        else
            Manager.Create_UnitEnemyVoid_Internal(position);
        // EnemyUnitVoidZone is also an EnemyUnitVoid, so OfType alone would let a zone pass as a
        // plain void; the GetType comparison keeps them apart. Single throws when two active
        // hazards of the same exact type exist, so a case may have one of each at a time.
        return AllUnits().OfType<T>().Single(u => u.Entity.ActiveSelf && u.GetType() == typeof(T));
    }

    /// <summary>The stage with its enemy clock and spawner stopped once started, so no enemy ends the character's run in a long case.</summary>
    private void OpenQuietStage()
    {
        OpenStage();
        // The limit is in frames at 60 a second, so this waits at most 5 s. The clock has to tick
        // once before it is stopped, or EnemyLevelNum would not have reached 0.
        RunUntil(() => Manager.EnemyLevelNum >= 0, 5 * 60, "the enemy clock never started");
        Manager.StopTask("EnemyLevelUp");
        Manager.StopTask(C_Battle_Manager.EnemySpawnerTask);
        Manager.DestroyAllEnemy();
    }

    private static bool Armed(C_Battle_EnemyUnit unit) => unit.BoxCollider_ObjUnit!.Enabled;

    private static float Alpha(C_Battle_EnemyUnit unit) => unit.Motion_Unit!.Color.A;

    [Fact]
    public void AVoidHurtsFromItsFirstFrameFor40SecondsThenFadesBackToThePool()
    {
        OpenQuietStage();
        EnemyUnitVoid hazard = PlaceHazard<EnemyUnitVoid>(6f, 0f);
        // Counted after placing, so the hazard is included and its return to the pool must show as
        // exactly one less.
        int live = Live(20);
        Assert.True(Armed(hazard), "a new void does not hurt at once");
        Assert.Equal(1f, Alpha(hazard));
        float size = hazard.Transform.LocalScale.X;
        Assert.InRange(size, 2.25f, 3.5f);
        Assert.Equal(size, hazard.Transform.LocalScale.Y);

        // The two runs bracket the 40 s limit: at 39.9 s the void must still hurt, at 40.1 s it
        // must not.
        Host.RunSeconds(39.9);
        Assert.True(hazard.Entity.ActiveSelf && Armed(hazard), "the void stopped hurting before 40 s");
        Host.RunSeconds(0.2);
        Assert.False(Armed(hazard), "the void still hurts after 40 s");
        Assert.True(Alpha(hazard) < 1f && hazard.Entity.ActiveSelf, "the void did not fade");
        // Thirty steps of 0.02 s, each at least one frame.
        Host.RunSeconds(1.1);
        Assert.False(hazard.Entity.ActiveSelf, "the void is still on the field after its fade");
        Assert.Equal(live - 1, Live(20));
    }

    [Fact]
    public void AVoidZoneIsHarmlessForASecondGrowsStepByStepAndKeepsItsPlacingDamage()
    {
        OpenQuietStage();
        C_Battle_Manager.VoidZoneTimeBonus = 0f;
        Z_Database.EnemyUnitVar_AttackRatioU = 35f;
        EnemyUnitVoidZone zone = PlaceHazard<EnemyUnitVoidZone>(6f, 0f);
        Assert.Equal(new Vector3(0.02598f, 0.03f, 0f), zone.Transform.LocalScale);
        Assert.Equal(235f, zone.VoidZoneDamage);
        // Changed after placing on purpose: the later check still expects 235, which shows that
        // the damage was stored and is not read afresh.
        Z_Database.EnemyUnitVar_AttackRatioU = 90f;

        Host.RunSeconds(0.95);
        Assert.False(Armed(zone), "the zone hurts in its first second");
        Vector3 scale = zone.Transform.LocalScale;
        // Growth adds the starting scale once per step, so dividing by it gives the step count.
        // After 19 steps, for example, X is 0.49362 and Y is 0.57; a fractional count or a
        // different count on Y fails.
        float steps = scale.X / 0.02598f;
        Assert.Equal(MathF.Round(steps), steps, 3);
        Assert.Equal(MathF.Round(steps) * 0.03f, scale.Y, 4);
        Assert.InRange(steps, 17f, 21f);
        Host.RunSeconds(0.1);
        Assert.True(Armed(zone), "the zone is still harmless after its first second");
        Assert.Equal(235f, zone.VoidZoneDamage);

        // Starts at the 0.95 + 0.1 s already run. The 6 s bound ends the loop for a zone that
        // stays armed, and the range check below then fails.
        float clock = 1.05f;
        while (Armed(zone) && clock < 6f)
        {
            Host.Step();
            clock += (float)Host.FrameSeconds;
        }
        Assert.InRange(clock, 3f, 5.05f);
    }

    [Fact]
    public void AHitDisarmsForEightTenthsAndTheReArmComesBackDuringTheFade()
    {
        OpenQuietStage();
        EnemyUnitVoid hazard = PlaceHazard<EnemyUnitVoid>(6f, 0f);
        Host.RunSeconds(1.5);
        float hp = C_Battle_AllyUnit.Unit_Hp;
        // Called directly, so the hit does not depend on the hazard, 6 units away, touching the
        // character.
        hazard.Unit_Attack();
        Assert.False(Armed(hazard), "a hit did not disarm the void");
        Assert.True(C_Battle_AllyUnit.Unit_Hp < hp, "the void's hit did not reach the character");
        Host.RunSeconds(0.75);
        Assert.False(Armed(hazard), "the void came back before 0.8 s");
        Host.RunSeconds(0.1);
        Assert.True(Armed(hazard), "the void did not come back after 0.8 s");

        // The case has used 1.5 + 0.75 + 0.1 = 2.35 s, so this brings the void to an age of 39.5
        // s. The second hit then re-arms at 40.3 s, after the fade began at 40 s, and the check at
        // 40.35 s falls before the fade's thirty steps of 0.02 s can be over.
        Host.RunSeconds(39.5 - 2.35);
        hazard.Unit_Attack();
        Host.RunSeconds(0.85);
        Assert.True(hazard.Entity.ActiveSelf && Alpha(hazard) < 1f, "the void is not fading");
        Assert.True(Armed(hazard), "the re-arm that fell in the fade did not switch contact back on");
    }

    [Fact]
    public void EachShieldContactTakesOneChargeAndLeavesTheHazardArmed()
    {
        OpenQuietStage();
        EnemyUnitVoidZone zone = PlaceHazard<EnemyUnitVoidZone>(6f, 0f);
        // Runs past the harmless first second, so that finding the zone armed at the end means
        // something.
        Host.RunSeconds(1.1);
        // A raised shield: its object shown (the stopped abilities hid it) and its charges up.
        Manager.AllyUnit!.Obj_Shield!.SetActive(true);
        C_Battle_AllyUnit_Shield.IsShieldActive = true;
        C_Battle_AllyUnit_Shield.ShieldNum = 5;
        for (int n = 0; n < 3; n++)
            zone.Unit_AttackShield();
        // Five charges less three contacts leaves two.
        Assert.Equal(2, C_Battle_AllyUnit_Shield.ShieldNum);
        Assert.True(Armed(zone) && zone.Entity.ActiveSelf, "a shield hit disarmed or removed the zone");
    }

    [Fact]
    public void ProjectilesDoNotHurtAHazard()
    {
        OpenQuietStage();
        EnemyUnitVoid hazard = PlaceHazard<EnemyUnitVoid>(6f, 0f);
        int kills = Z_Database.Game_DeathMonsterNum;
        hazard.Unit_Damage(999999f, 100f, 0f, 100f, 0f, 5f);
        Host.RunSeconds(1);
        Assert.True(hazard.Entity.ActiveSelf && Armed(hazard), "a projectile removed or disarmed the void");
        Assert.Equal(kills, Z_Database.Game_DeathMonsterNum);
    }

    /// <summary>
    /// The flag says whether the area should remove a hazard: C_AllDestroy does, C_DestroyArea
    /// leaves it on the field.
    /// </summary>
    public static TheoryData<Type, bool> Areas => new() { { typeof(C_AllDestroy), true }, { typeof(C_DestroyArea), false } };

    [Theory]
    [MemberData(nameof(Areas))]
    public void AKillAreaThatRemovesEverythingSendsAHazardBackInMidLife(Type component, bool removes)
    {
        OpenQuietStage();
        EnemyUnitVoid hazard = PlaceHazard<EnemyUnitVoid>(6f, 0f);
        int live = Live(20);
        var area = new Entity("KillArea");
        area.Transform.Position = hazard.Transform.Position;
        BoxCollider box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(2f, 2f);
        area.AddComponent(component);
        Host.RunSeconds(0.2);
        Assert.Equal(!removes, hazard.Entity.ActiveSelf);
        Assert.Equal(removes ? live - 1 : live, Live(20));
    }

    [Fact]
    public void AHazardTakenFromThePoolAgainStartsFresh()
    {
        OpenQuietStage();
        Z_Database.EnemyUnitVar_AttackRatioU = 35f;
        EnemyUnitVoidZone first = PlaceHazard<EnemyUnitVoidZone>(6f, 0f);
        Host.RunSeconds(1.5);
        // Sends the zone back at 1.5 s, when it is armed and has grown, so leftover state would
        // show on reuse.
        first.Unit_Destroy_Simple();
        Assert.False(first.Entity.ActiveSelf);

        Z_Database.EnemyUnitVar_AttackRatioU = 50f;
        EnemyUnitVoidZone again = PlaceHazard<EnemyUnitVoidZone>(6f, 0f);
        Assert.Same(first, again);
        Assert.Equal(250f, again.VoidZoneDamage);
        Assert.Equal(new Vector3(0.02598f, 0.03f, 0f), again.Transform.LocalScale);
        Assert.Equal(1f, Alpha(again));
        Assert.False(Armed(again), "a reused zone hurts in its first second");
        // The new life is 2.5 s old here, but 4 s have passed since the first placing, so a
        // lifetime still counted from then could end the zone too early.
        Host.RunSeconds(2.5);
        Assert.True(again.Entity.ActiveSelf, "the reused zone kept the old lifetime");
    }
}
