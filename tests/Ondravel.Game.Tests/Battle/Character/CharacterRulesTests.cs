/*
 * Checks the player character's rules against a battle started for real on stage 101, rather than
 * against formulas called in isolation. StartRun brings the run to the point where it plays. The
 * stat tests then call ResetAbilityValues, set run variables or learned abilities, and call
 * StartInformation, which rebuilds applyStat and the projectile choices that the assertions read.
 * The damage and death tests act on the live unit and read its HP, the time scale and the count of
 * opened results. Much of this state is static, in Z_Database and C_Battle_AllyUnit, so the order
 * of reset, set and rebuild matters.
 */
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Tests.Battle.Run;
using BulletId = BattleProjectileBase.BulletId;

namespace Ondravel.Game.Tests.Battle.Character;

/// <summary>The stat rebuild, the hit rules, death's outcomes and the joystick, on the stage 101 run.</summary>
public sealed class CharacterRulesTests : BattleRunTest
{
    private C_Battle_AllyUnit StartRun(out C_Battle_Manager manager)
    {
        // The run is held in a local because a lambda cannot capture an out parameter; it is
        // handed out once the wait has ended.
        C_Battle_Manager run = OpenBattle("101");
        RunUntil(() => run.StartStopGame, 180, "the first fade-in never ended");
        manager = run;
        return run.AllyUnit!;
    }

    [Fact]
    public void WithNoRunVariablesTheRebuildGivesTheBaseValues()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        V_Ability_Manager.ResetAbilityValues();
        unit.StartInformation();
        UnitStatAlly b = unit.baseStat!;
        AllyUnitStat s = unit.applyStat;
        Assert.Equal(0.4f, s.ShootingSpeed, 5);
        Assert.Equal(1f, s.MagicAreaRatio);
        Assert.Equal(1f, s.MagicSizeRatio);
        Assert.Equal(1f, s.MagicCooltimeRatio);
        Assert.Equal(0f, s.MagicDurationRatio);
        // The base multiplier counts from 100 and the applied one holds only the part above it,
        // never negative: a base of 150 gives 50, a base of 80 gives 0.
        Assert.Equal(Math.Max(MathF.Round(b.CriMultiplier - 100f), 0f), s.CriMultiplier);
        Assert.Equal(Math.Max(b.BombPSpeed, 0.25f), s.BombPSpeed, 5);
        // The base speed is rounded before it is scaled, so 50.4 and 50 both give 1.6.
        Assert.Equal(MathF.Round(b.MoveSpeed) * 0.032f, s.MoveSpeed, 5);
    }

    /// <summary>
    /// Each value reaches or passes a limit of the rebuild. An area ratio of -99 leaves 1 percent,
    /// 0.01; a cooldown ratio of -150 would give -0.5 and is held at 0.01. Damage reduction and
    /// evasion stop at 70 however high the variable goes, while an HP reduction of 100 may bring
    /// the maximum down to 0.
    /// </summary>
    public static TheoryData<string, float, Func<C_Battle_AllyUnit, float>, float> RebuildCases => new()
    {
        // run variable, its value, the field read back, the value expected
        { "AllyUnitVar_HpMaxRatioD", 100f, u => u.applyStat.HpMax, 0f },
        { "AllyUnitVar_MagicAreaRatio", -99f, u => u.applyStat.MagicAreaRatio, 0.01f },
        { "AllyUnitVar_MagicCooltimeRatio", -150f, u => u.applyStat.MagicCooltimeRatio, 0.01f },
        { "AllyUnitVar_HitDamageD", 500f, u => u.applyStat.HitDamageD, 70f },
        { "AllyUnitVar_Evasion", 500f, u => u.applyStat.Evasion, 70f },
    };

    [Theory]
    [MemberData(nameof(RebuildCases))]
    public void RunVariablesReachTheAppliedStats(string variable, float value, Func<C_Battle_AllyUnit, float> read, float expected)
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        V_Ability_Manager.ResetAbilityValues();
        // The fields are static, hence the null target. GetField finds only public fields by exact
        // name, so a renamed variable fails here with a null reference, not at the assertion.
        typeof(Z_Database).GetField(variable)!.SetValue(null, value);
        unit.StartInformation();
        Assert.True(Math.Abs(read(unit) - expected) < 1e-4f, variable + " = " + value + " gave " + read(unit) + " instead of " + expected);
    }

    /// <summary>
    /// Only full minutes count, so 59 seconds add nothing, 25 minutes add 25 and 40 minutes are
    /// held at 25.
    /// </summary>
    [Theory]
    [InlineData(59f, 0f)]
    [InlineData(25 * 60f, 25f)]
    [InlineData(40 * 60f, 25f)]
    public void TimeDamageAddsOneAttackPointPerMinuteUpTo25(float playTime, float points)
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        V_Ability_Manager.ResetAbilityValues();
        unit.StartInformation();
        float plain = unit.applyStat.Attack;
        Z_Database.AllyUnitVar_TimeDamageON = 1f;
        Z_Database.Game_DeathTime = playTime;
        unit.StartInformation();
        // The points are percent of the base attack, rounded, with 33 as the least attack. A base
        // of 50 with 25 points is 62.5, which MathF.Round takes to the even 62.
        Assert.Equal(Math.Max(MathF.Round(unit.baseStat!.Attack * (100f + points) / 100f), 33f), unit.applyStat.Attack);
        Assert.True(points > 0f || unit.applyStat.Attack == plain, "59 seconds of play already raised the attack");
    }

    /// <summary>
    /// A thunder value of 0 means that the case does not check the thunder projectile. Ability 57
    /// alone selects HighSpirit, but together with 46 it gives VisionTorrent, so the pair must win
    /// over the single ability.
    /// </summary>
    [Theory]
    [InlineData(new[] { 48, 51 }, BulletId.ElectricBall, BulletId.Spirit, 0)]
    [InlineData(new[] { 46, 57 }, BulletId.Energy, BulletId.VisionTorrent, 0)]
    [InlineData(new[] { 57 }, BulletId.Energy, BulletId.HighSpirit, 0)]
    [InlineData(new[] { 53, 56 }, BulletId.Energy, BulletId.Spirit, 41)]
    public void EvolutionsSelectTheirProjectiles(int[] learned, BulletId energy, BulletId spirit, int thunder)
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        V_Ability_Manager.ResetAbilityValues();
        unit.StartInformation();
        float plainSpiritSize = unit.applyStat.SpiritBulletSize;
        // The abilities go in after the reset and only take effect through the second rebuild; the
        // first one supplied the plain size to compare with.
        V_Ability_Manager.List_AllyAbilityLearn.AddRange(learned);
        unit.StartInformation();
        Assert.Equal(energy, unit.BulletID_EnergyBullet);
        Assert.Equal(spirit, unit.BulletID_Spirit);
        if (thunder != 0)
        {
            Assert.Equal((BulletId)thunder, unit.BulletID_Thunder);
            Assert.Equal(0f, unit.applyStat.Thunder_P);
        }
        // Only HighSpirit doubles the size. With 46 and 57 the spirit must keep its plain size
        // although 57 was learned.
        float expectedSize = spirit == BulletId.HighSpirit ? plainSpiritSize * 2f : plainSpiritSize;
        Assert.True(unit.applyStat.SpiritBulletSize == expectedSize, "the spirit size is " + unit.applyStat.SpiritBulletSize + " with " + string.Join("+", learned));
    }

    [Fact]
    public void TranscendenceWinsOverFireAndATinyBodyKeepsItsMinimumBox()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        V_Ability_Manager.ResetAbilityValues();
        Z_Database.AllyUnitVar_TranscendenceON = 1f;
        Z_Database.AllyUnitVar_FireBullet_P = 1f;
        Z_Database.AllyUnitVar_UnitSizeRatioD = 90f;
        unit.StartInformation();
        Assert.Equal(BulletId.Transcendence, unit.UnitBase_BulletID);
        // The fire area is still worked out when Transcendence takes the projectile slot.
        Assert.Equal(unit.applyStat.FireBulletArea + 0.24f, unit.applyStat.FireBulletArea_A, 5);
        Assert.Equal(0.15f, unit.BoxCollider_ObjUnit!.Size.X, 5);
        Assert.Equal(0.15f, unit.BoxCollider_ObjUnit.Size.Y, 5);
    }

    /// <summary>
    /// The first row shows the least damage of 9. With the one-hit cap, 60 is cut to a quarter of
    /// the maximum HP, 25 of 100; a quarter of 30 is 7.5, so there the minimum of 9 wins. In the
    /// last row the unit's reduction, held at 70, and the attacker's 40 add up to 110 percent and
    /// leave only the minimum; applied one after the other they would leave 90.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> HitCases => new()
    {
        // damage, attacker up, attacker down, one-hit cap on, HP max, HP taken
        { 3f, 0f, 0f, 0f, 500f, 9f },
        { 60f, 0f, 0f, 1f, 100f, 25f },
        { 60f, 0f, 0f, 1f, 30f, 9f },
        { 500f, 0f, 40f, 0f, 500f, 9f },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void AHitTakesTheClampedDamage(float damage, float up, float down, float oneHitCap, float hpMax, float taken)
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        V_Ability_Manager.ResetAbilityValues();
        Z_Database.AllyUnitVar_HitDamageD = 500f;
        Z_Database.AllyUnitVar_OneHitDamageON = oneHitCap;
        unit.StartInformation();
        // The rebuild has just set a reduction of 70, which would turn 60 into 18 and hide the cap
        // of 25, so it is cleared for the rows that are not about reductions.
        if (down == 0f)
            unit.applyStat.HitDamageD = 0f;
        // Set after the rebuild, which would otherwise overwrite it.
        unit.applyStat.HpMax = hpMax;
        Assert.Equal(taken, unit.HitDamage(damage, up, down));
    }

    [Fact]
    public void TwoEnemiesInOneStepTakeHpOnceAndTheWindowAndDivineIgnoreHits()
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        Host.RunSeconds(1.5);
        float hp = C_Battle_AllyUnit.Unit_Hp;
        unit.Unit_Damage(50f, 0, 0, 0, 0, 0, 0, 0, 0);
        unit.Unit_Damage(50f, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.Equal(hp - 50f, C_Battle_AllyUnit.Unit_Hp);
        // Waits out the window opened by the first hit, so that it cannot be what stops the next
        // one.
        Host.RunSeconds(unit.invincibleTimeHit + 0.1);
        C_Battle_AllyUnit.IsDivine = true;
        unit.Unit_Damage(50f, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.Equal(hp - 50f, C_Battle_AllyUnit.Unit_Hp);
        // Divine is taken off first, so that the last hit is not stopped by it.
        C_Battle_AllyUnit.IsDivine = false;
        manager.IsInvincible = true;
        unit.Unit_Damage(50f, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.Equal(hp - 50f, C_Battle_AllyUnit.Unit_Hp);
    }

    [Fact]
    public void LunaStrikesGoThroughShieldAndDivineButNotRightAfterARevival()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        Host.RunSeconds(1.5);
        C_Battle_AllyUnit_Shield.IsShieldActive = true;
        C_Battle_AllyUnit.IsDivine = true;
        float hp = C_Battle_AllyUnit.Unit_Hp;
        unit.LunaDamage(40f);
        Assert.Equal(hp - 40f, C_Battle_AllyUnit.Unit_Hp);
        // Places the revival half a second before the current play time; the same strike that took
        // 40 must now take nothing.
        C_Battle_AllyUnit.LastRevived = Z_Database.Game_DeathTime - 0.5f;
        unit.LunaDamage(40f);
        Assert.Equal(hp - 40f, C_Battle_AllyUnit.Unit_Hp);
    }

    [Fact]
    public void TheReconfigurationBringsTheCharacterBackOnceAtHalfHpKeepingTheSave()
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        Z_Database.AllyUnitVar_AriseRatio = 1f;
        Z_Database.AllyUnitVar_TimeSpeedRatio = -150f;
        Z_Database.SetSavedGame();
        C_Battle_AllyUnit.Unit_Hp = 0f;
        // Setting the HP directly bypasses the hit rules; this call notices the zero and starts
        // the death, which stops time at once.
        unit.Unit_StatBar();
        Assert.Equal(0f, Time.TimeScale);
        RunUntil(() => C_Battle_AllyUnit.Unit_IsLive, 120, "the reconfiguration never brought the character back");
        Assert.Equal(MathF.Round(unit.HpMax * 0.5f), C_Battle_AllyUnit.Unit_Hp);
        Assert.Equal(1, Z_Database.Game_Unit_IsArise);
        // This return is recorded in its own flag and must not use up a revival from the count.
        Assert.Equal(0, Z_Database.Game_RevivalCount);
        Assert.True(Z_Database.HasSavedGame, "the reconfiguration cleared the saved run");
        // A ratio of -150 taken literally gives a negative speed, so the time scale must be held
        // at its minimum when time resumes.
        Assert.True(Time.TimeScale >= C_Battle_Manager.MinRunningTimeScale, "a ratio of -150 froze or reversed the run after the reconfiguration: " + Time.TimeScale);
        Assert.Equal(0, manager.ResultsOpened);
    }

    [Theory]
    [InlineData("reward", true)]
    [InlineData("closed", false)]
    [InlineData("nonetwork", false)]
    public void TheReviveButtonRevivesOnlyAfterARewardedVideo(string outcome, bool revives)
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        Z_Database.Game_DeathTime = unit.reviveTerm + 5f;
        C_Battle_AllyUnit.Unit_Hp = 0f;
        unit.Unit_StatBar();
        Host.RunSeconds(1);
        Assert.True(unit.Obj_FieldRevival!.ActiveSelf, "no revival page");
        // Without a network the button itself is pressed. The other outcomes skip it and call the
        // private close handler by reflection, so renaming that method breaks them only at run
        // time.
        if (outcome == "nonetwork")
        {
            DeviceInfo.IsNetworkReachable = false;
            unit.Button_RevivalSelect();
        }
        else
        {
            // The video's close hands back the rewarded placement, or the empty text when closed early.
            typeof(C_Battle_AllyUnit).GetMethod("OnRevivalVideoClosed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .Invoke(unit, [outcome == "reward" ? C_Battle_AllyUnit.RevivalPlacement : ""]);
        }
        Host.RunSeconds(1);
        Assert.Equal(revives, C_Battle_AllyUnit.Unit_IsLive);
        if (revives)
        {
            Assert.Equal(1, Z_Database.Game_RevivalCount);
            Assert.Equal(MathF.Round(unit.HpMax * 50f / 100f), C_Battle_AllyUnit.Unit_Hp);
            Assert.Equal(0, manager.ResultsOpened);
        }
        else
        {
            RunUntil(() => manager.ResultsOpened == 1, 120, "cancelling the revival did not end the run once");
        }
        // Death stops time, so both a revival and a cancelled one must set the running speed
        // again.
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
    }
}
