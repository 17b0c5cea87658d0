/*
 * Tests the states that act on an enemy over time: freeze, stun, burn, the ghost's fading and the
 * grower's growth. Each test places an enemy, sets the state going and steps the headless loop to
 * just before and just after the expected moment. Where exact HP matters, PlaceWith gives the
 * enemy 1000 HP so that it outlives the damage.
 */
using Ondravel.Engine;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Enemies;

public sealed class EnemyStatusTests : EnemyTest
{
    [Fact]
    public void FreezeAndStunExcludeEachOther()
    {
        OpenStage();
        C_Battle_EnemyUnit frozen = Place(11);
        frozen.Status_Freeze(2f);
        frozen.StartStun(2f);
        Assert.True(frozen.IsFreeze && !frozen.IsStun, "a frozen enemy was stunned");

        C_Battle_EnemyUnit stunned = Place(11);
        stunned.StartStun(2f);
        stunned.Status_Freeze(3f);
        Assert.True(stunned.IsStun && !stunned.IsFreeze, "a stunned enemy was frozen");
        // The refused freeze still stores its time, so Time_Freeze alone does not tell whether the
        // enemy is frozen.
        Assert.Equal(3f, stunned.Time_Freeze);
        Assert.False(stunned.IsPlayMove, "a stunned enemy may move");
    }

    [Fact]
    public void AFreezeRaisesDamageTakenAndEndsWithNoBonusAtAll()
    {
        OpenStage();
        Z_Database.AllyUnitVar_FreezeDamageRatio = 10f;
        C_Battle_EnemyUnit unit = PlaceWith(11, s => { s.HpMax = 1000; s.HitDamageU = 30; });
        Assert.Equal(30f, unit.ApplyStat.HitDamageU);
        // The last argument is the freeze time in seconds.
        unit.Unit_Damage(10f, 0f, 0f, 0f, 0f, 2f);
        Assert.True(unit.IsFreeze, "a hit with a freeze time did not freeze");
        Assert.Equal(60f, unit.ApplyStat.HitDamageU);
        Assert.Equal(0.25f, unit.Tint.R, 3);

        Host.RunSeconds(1.9);
        Assert.True(unit.IsFreeze, "a 2 s freeze ended early");
        Host.RunSeconds(0.2);
        Assert.False(unit.IsFreeze, "a 2 s freeze lasted too long");
        Assert.True(unit.IsPlayMove, "the enemy may not move after the freeze");
        // The end of the freeze sets the bonus to 0, not back to the template's 30: an enemy once
        // frozen loses that too.
        Assert.Equal(0f, unit.ApplyStat.HitDamageU);
        Assert.Equal(0f, unit.Tint.A);
    }

    [Fact]
    public void ABurnTicksEightTimesOverFiveSecondsAndThreeQuarters()
    {
        OpenStage();
        C_Battle_EnemyUnit unit = PlaceWith(11, s => s.HpMax = 1000);
        unit.Status_Burn(5f);
        // The first of the eight ticks falls at once, the others 5.76 / 8 = 0.72 s apart, so the
        // second lies between the checks at 0.70 and 0.75 s.
        Assert.Equal(995f, unit.Unit_Hp);
        Host.RunSeconds(0.70);
        Assert.Equal(995f, unit.Unit_Hp);
        Host.RunSeconds(0.05);
        Assert.Equal(990f, unit.Unit_Hp);
        // Brings the time to 5.71 s. The last tick came at 7 × 0.72 = 5.04 s, hence 1000 - 8 × 5 =
        // 960, but the routine runs on to 5.76 s.
        Host.RunSeconds(5.76 - 0.75 - 0.05);
        Assert.Equal(960f, unit.Unit_Hp);
        Assert.True(unit.IsRoutineRunning(C_Battle_EnemyUnit.Play_Status_Burn), "the burn ended before its last flash");
        Host.RunSeconds(0.1);
        Assert.False(unit.IsRoutineRunning(C_Battle_EnemyUnit.Play_Status_Burn), "the burn ran on after 5.76 s");
        Assert.Equal(0f, unit.Tint.A);
    }

    [Fact]
    public void ABurnOnAFrozenEnemyDealsEveryTickAtOnceAndANewBurnStartsAgain()
    {
        OpenStage();
        C_Battle_EnemyUnit frozen = PlaceWith(11, s => s.HpMax = 1000);
        frozen.Status_Freeze(3f);
        frozen.Status_Burn(1f);
        // Frozen enemies take a quarter more damage at least: 1 × 1.5 rounds to 2.
        Assert.Equal(1000f - 8 * 2f, frozen.Unit_Hp);

        C_Battle_EnemyUnit burning = PlaceWith(11, s => s.HpMax = 1000);
        burning.Status_Burn(1f);
        // Two seconds hold three ticks of the weak burn, at 0, 0.72 and 1.44 s.
        Host.RunSeconds(2);
        // The new burn replaces the old one and its tick count starts over at full: 1000 - 3 - 80
        // = 917.
        burning.Status_Burn(10f);
        Assert.Equal(C_Battle_EnemyUnit.BurnTicks, burning.Time_Burn);
        Host.RunSeconds(6);
        Assert.Equal(1000f - 3 * 1f - 8 * 10f, burning.Unit_Hp);
    }

    [Fact]
    public void TheGhostCannotBeTouchedForAFifthOfASecondAtItsFaintest()
    {
        OpenStage();
        C_Battle_EnemyUnit ghost = Place(23);
        int offFrames = 0, longest = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            Host.Step();
            // Counts unbroken runs of frames without a collider. The longest should be about 12
            // frames, a fifth of a second at 60 frames a second.
            if (!ghost.BoxCollider_ObjUnit!.Enabled)
                longest = Math.Max(longest, ++offFrames);
            else
                offFrames = 0;
            Assert.InRange(ghost.Motion_Unit!.Color.A, 0.42f, 1.001f);
        }
        Assert.InRange(longest, 11, 13);
    }

    [Fact]
    public void AGrowerIsFullyGrownSevenSecondsAndAQuarterAfterPlacing()
    {
        OpenStage();
        C_Battle_EnemyUnit grower = Place(16);
        // Growth is measured against the enemy's own base scale, because the size at placing can
        // differ from one enemy to the next.
        float width = grower.UnitBaseScale.X;
        Host.RunSeconds(7.2);
        Assert.True(grower.Transform.LocalScale.X < width * 1.58f - 0.001f, "the grower was fully grown before 7.25 s");
        Host.RunSeconds(0.1);
        Assert.Equal(width * 1.58f, grower.Transform.LocalScale.X, 4);
        Assert.Equal(grower.BaseStat.DamageU + 60f, grower.ApplyStat.DamageU);
        // Two more seconds show that growth ends at 1.58 times the width.
        Host.RunSeconds(2);
        Assert.Equal(width * 1.58f, grower.Transform.LocalScale.X, 4);
    }
}
