/*
 * Tests the shield by setting its stats, refreshing the ability and then letting time or hits work
 * on it. RaiseShield gives most tests a standing, full shield, while the resumed run sets itself
 * up because it must not be raised at once. Hits come either from direct calls to Shield_Damage or
 * from ShieldProbe enemies that touch through physics. Charges, their maximum and the standing
 * flag are static on C_Battle_AllyUnit_Shield, so tests read them there, and Run lengths are
 * chosen just below and just above the recharge time.
 */
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>The shield's charges, its recharge clock and the hits it takes.</summary>
public sealed class ShieldTests : StrikesTest
{
    /// <summary>
    /// Sets the extra charges and the stats before Refresh, which reads them. The single step
    /// afterwards gives the raise a frame to take place, so callers get a shield that already
    /// stands.
    /// </summary>
    private AllyAbilityShield RaiseShield(float charges, float rechargeSeconds, float invincibleSeconds, float extraPerRecharge = 0f)
    {
        StartRun();
        // Past the protection of the run's first choice, so touches count.
        Run(1.5);
        Z_Database.AllyUnitVar_ShieldproductNum = extraPerRecharge;
        AllyAbilityShield shield = Ability<AllyAbilityShield>();
        Unit.applyStat.Shield_P = 1f;
        Unit.applyStat.ShieldNum = charges;
        Unit.applyStat.ShieldPSpeed = rechargeSeconds;
        Unit.applyStat.ShieldDTime = invincibleSeconds;
        Refresh(shield);
        Host.Step();
        return shield;
    }

    /// <summary>
    /// Reads the shared static count, so it is current right after a hit without another frame.
    /// </summary>
    private static int Charges => C_Battle_AllyUnit_Shield.ShieldNum;

    // Extra charges per recharge, hits taken, charges after one recharge time: floor(extra + 1) come back, never above 3.
    public static TheoryData<float, int, int> Recharges => new()
    {
        { 0f, 1, 3 },
        { 0f, 2, 2 },
        { 1.5f, 1, 3 },
        { 1.5f, 2, 3 },
        { 1.5f, 3, 2 },
    };

    /// <summary>
    /// With 1.5 extra a recharge brings floor(2.5) = 2 charges: after three hits 0 + 2 = 2, after
    /// one hit 2 + 2 is held at 3. Without extra it brings one, so two hits leave 1 + 1 = 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Recharges))]
    public void TheFirstRaiseFillsTheShieldAndARechargeBringsChargesBack(float extra, int hits, int afterRecharge)
    {
        RaiseShield(3f, 2f, 0f, extra);
        Assert.True(Charges == 3 && C_Battle_AllyUnit_Shield.IsShieldActive, $"the first raise gave {Charges} charges, not 3");
        C_Battle_AllyUnit_Shield shield = Unit.Shield!;
        // One effect object shows per charge count, at the index one below it: index 2 for three
        // charges.
        Assert.True(shield.FxShields[2].ActiveSelf && !shield.FxShields[1].ActiveSelf, "the shield does not show its three charges");
        for (int i = 0; i < hits; i++)
            shield.Shield_Damage();
        Assert.Equal(3 - hits, Charges);
        Run(1.8);
        Assert.True(Charges == 3 - hits, "charges came back before the recharge time had passed");
        // 2.2 s after the hits, past one recharge of 2 s but well short of a second one.
        Run(0.4);
        Assert.True(Charges == afterRecharge, $"a recharge with {extra} extra after {hits} hits left {Charges} charges, not {afterRecharge}");
        Assert.True(C_Battle_AllyUnit_Shield.IsShieldActive, "a recharged shield does not stand");
    }

    [Fact]
    public void TheRechargeClockRunsOnlyWhileChargesAreMissing()
    {
        RaiseShield(3f, 2f, 0f);
        // Five seconds is two and a half recharge times. A clock that ran on a full shield would
        // be partway through and bring the charge back before the 1.8 s checked below.
        Run(5);
        Unit.Shield!.Shield_Damage();
        Run(1.8);
        Assert.True(Charges == 2, "a full shield counted its recharge time ahead");
        Run(0.4);
        Assert.Equal(3, Charges);
    }

    [Fact]
    public void TheLastChargeTakesTheShieldDownAndTheClockRaisesItAgain()
    {
        RaiseShield(1f, 1f, 0f);
        // The only charge goes, so the shield falls at once and its effects are hidden, yet the
        // clock has to keep running without a standing shield.
        Unit.Shield!.Shield_Damage();
        Assert.False(C_Battle_AllyUnit_Shield.IsShieldActive, "the shield stands without charges");
        Assert.DoesNotContain(Unit.Shield.FxShields, v => v.ActiveSelf);
        Run(1.3);
        Assert.True(C_Battle_AllyUnit_Shield.IsShieldActive && Charges == 1, "a fallen shield was not raised again by its clock");
    }

    [Fact]
    public void AStatMaximumBelowTheChargesClampsThemAtTheNextRefresh()
    {
        AllyAbilityShield ability = RaiseShield(4f, 2f, 0f);
        // Lowers the maximum under the four charges held; the surplus is cut when Refresh applies
        // the new stat, not by hits.
        Unit.applyStat.ShieldNum = 2f;
        Refresh(ability);
        Assert.Equal(2, Charges);
        Assert.Equal(2, C_Battle_AllyUnit_Shield.ShieldNumMax);
    }

    // Invincibility per used charge: with it the second touch of the same step is ignored; without it both count.
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void TwoEnemiesTouchingInOneStep(float invincibleSeconds)
    {
        // The 30 s recharge keeps charges from coming back during the test, so 6 minus the count
        // is exactly what was used.
        RaiseShield(6f, 30f, invincibleSeconds);
        ShieldProbe first = ShieldProbe.Place(Unit);
        ShieldProbe second = ShieldProbe.Place(Unit);
        int frames = 0;
        // Stops at the first frame that costs a charge; the limit of 30 frames ends the wait if no
        // touch ever comes.
        while (Charges == 6 && frames++ < 30)
            Host.Step();
        int used = 6 - Charges;
        if (invincibleSeconds > 0f)
        {
            Assert.True(used == 1, $"with invincibility after a used charge, two enemies at once used {used} charges");
            Assert.True(C_Battle_AllyUnit.IsDivine, "a used charge with invincibility did not make the wizard invincible");
            // Half a second lies inside the 1 s of invincibility, so the count must still be 5.
            Run(0.5);
            Assert.True(Charges == 5, "touches went through the invincibility a used charge gave");
        }
        else
        {
            // Both probes touch in each physics step, so charges go in pairs. A frame may hold
            // more than one step, which is why any even number passes.
            Assert.True(used >= 2 && used % 2 == 0, $"two enemies touching in one step used {used} charges, not one each");
            Run(0.5);
            Assert.False(C_Battle_AllyUnit_Shield.IsShieldActive, "a hazard that stays in contact did not wear the shield down step by step");
        }
        // With invincibility the first touch may shut out the second probe for the whole test, so
        // its attacks are required only without it.
        Assert.True(first.ShieldAttacks > 0 && (invincibleSeconds > 0f || second.ShieldAttacks > 0), "an enemy on the shield never attacked it");
    }

    [Fact]
    public void AResumedRunWaitsARechargeBeforeItsShield()
    {
        StartRun();
        // Marks the first raise as already used before Refresh sees the stats. RaiseShield cannot
        // serve here, since its refresh would come before the flag could be set.
        C_Battle_AllyUnit.ShieldFirstON = 1;
        AllyAbilityShield shield = Ability<AllyAbilityShield>();
        Unit.applyStat.Shield_P = 1f;
        Unit.applyStat.ShieldNum = 3f;
        Unit.applyStat.ShieldPSpeed = 2f;
        Refresh(shield);
        Run(1.9);
        Assert.False(C_Battle_AllyUnit_Shield.IsShieldActive, "a resumed run raised its shield before a recharge time");
        Run(0.2);
        // At 2.1 s one recharge has passed, which brings a single charge and not the full three of
        // a first raise.
        Assert.True(C_Battle_AllyUnit_Shield.IsShieldActive && Charges == 1, $"a resumed run's first raise gave {Charges} charges, not one recharge");
    }

    [Fact]
    public void SwitchingTheShieldOffTakesItDown()
    {
        AllyAbilityShield ability = RaiseShield(3f, 2f, 0f);
        // Three charges are still held when the switch goes to 0, so the refresh has to drop them
        // as well as hide the shield.
        Unit.applyStat.Shield_P = 0f;
        Refresh(ability);
        Assert.False(ability.IsActive || C_Battle_AllyUnit_Shield.IsShieldActive, "the shield stands after its switch went to 0");
        Assert.Equal(0, Charges);
        Assert.False(Unit.Obj_Shield!.ActiveSelf, "the shield object is still shown");
    }
}
