/*
 * Exercises the player character's rules on a live battle, reading results off the running unit. A
 * test takes the unit from StartRun, writes static run variables, then calls StartInformation,
 * which rebuilds applyStat from baseStat and those variables. The hit and death tests go on to
 * call Unit_Damage, HitDamage, LunaDamage or Unit_StatBar directly and read static state such as
 * Unit_Hp and Unit_IsLive. Order matters because so much of this is static: ResetAbilityValues has
 * to come before a test's own variables, and the rebuild after them.
 */
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Battle.Tests.Run;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Ally;

/// <summary>The stat rebuild, the hit rules, death's outcomes and the joystick, on the stage 101 run.</summary>
public sealed class CharacterRulesTests : BattleRunTest
{
    /// <summary>
    /// Holds the test until StartStopGame turns true, so the unit is handed over only once the
    /// opening fade has ended; past the limit of 180 the test fails with the message. The local
    /// variable is needed because C# does not let a lambda capture an out parameter.
    /// </summary>
    private C_Battle_AllyUnit StartRun(out C_Battle_Manager manager)
    {
        C_Battle_Manager run = OpenBattle("101");
        RunUntil(() => run.StartStopGame, 180, "the first fade-in never ended");
        manager = run;
        return run.AllyUnit!;
    }

    /// <summary>
    /// Pins the neutral values of the rebuild. Multiplying ratios rest at 1 while the duration
    /// ratio rests at 0. The critical multiplier is stored as the part above 100, never below 0, so
    /// a base of 150 would read back as 50. Move speed is rounded before it is scaled by 0.032, so
    /// the order of those two steps shows in the result.
    /// </summary>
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
        Assert.Equal(Math.Max(MathF.Round(b.CriMultiplier - 100f), 0f), s.CriMultiplier);
        Assert.Equal(Math.Max(b.BombPSpeed, 0.25f), s.BombPSpeed, 5);
        Assert.Equal(MathF.Round(b.MoveSpeed) * 0.032f, s.MoveSpeed, 5);
    }

    /// <summary>
    /// Each row pushes one variable far enough to reach a limit or a rounding edge. An area ratio
    /// of -99 leaves 1 - 0.99 = 0.01 by plain arithmetic, while a cooldown ratio of -150 would give
    /// -0.5 and is held at 0.01. Damage reduction and evasion stop at 70, and maximum HP has no
    /// floor here: 100 percent down gives 0.
    /// </summary>
    public static TheoryData<string, float, Func<C_Battle_AllyUnit, float>, float> RebuildCases => new()
    {
        // run variable, its value, the field read back, the value expected
        { "AllyUnitVar_HpMaxRatioD", 100f, u => u.applyStat.HpMax, 0f },
        { "AllyUnitVar_MagicAreaRatio", -99f, u => u.applyStat.MagicAreaRatio, 0.01f },
        { "AllyUnitVar_MagicCooltimeRatio", -150f, u => u.applyStat.MagicCooltimeRatio, 0.01f },
        { "AllyUnitVar_HitDamageD", 500f, u => u.applyStat.HitDamageD, 70f },
        { "AllyUnitVar_Evasion", 500f, u => u.applyStat.Evasion, 70f },
        // Halves go to the even neighbour: 80 - 77.5 = 2.5 gives 2, 80 - 76.5 = 3.5 gives 4.
        { "AllyUnitVar_Accuracy", -77.5f, u => u.applyStat.Accuracy, 2f },
        { "AllyUnitVar_Accuracy", -76.5f, u => u.applyStat.Accuracy, 4f },
        // A down percentage of 100: a hundredth of the base size on the rows with the floor (then the size's minimum of 1).
        { "AllyUnitVar_BulletSizeRatioD", 100f, u => u.applyStat.BulletSize, 1f },
        { "AllyUnitVar_BulletSpeedRatioD", 100f, u => u.applyStat.BulletSpeed, 0.01f },
        { "AllyUnitVar_MoveSpeedRatioD", 100f, u => u.applyStat.MoveSpeed, 0.0000001f },
    };

    /// <summary>
    /// The variable is found by name through reflection, and the null target means it must be a
    /// static field. A renamed field therefore breaks its row when the test runs, not when it
    /// compiles.
    /// </summary>
    [Theory]
    [MemberData(nameof(RebuildCases))]
    public void RunVariablesReachTheAppliedStats(string variable, float value, Func<C_Battle_AllyUnit, float> read, float expected)
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        V_Ability_Manager.ResetAbilityValues();
        typeof(Z_Database).GetField(variable)!.SetValue(null, value);
        unit.StartInformation();
        Assert.True(Math.Abs(read(unit) - expected) < 1e-4f, variable + " = " + value + " gave " + read(unit) + " instead of " + expected);
    }

    /// <summary>
    /// Game_DeathTime is read as seconds of play. 59 seconds is no full minute and gives 0 points,
    /// 25 * 60 gives 25, and 40 minutes is still held at 25. A point is one percent of the base
    /// attack, and the expected value carries a lower limit of 33.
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
        // Taken with the time bonus still off, so the 59-second row can show that the attack did
        // not move at all.
        float plain = unit.applyStat.Attack;
        Z_Database.AllyUnitVar_TimeDamageON = 1f;
        Z_Database.Game_DeathTime = playTime;
        unit.StartInformation();
        Assert.Equal(Math.Max(MathF.Round(unit.baseStat!.Attack * (100f + points) / 100f), 33f), unit.applyStat.Attack);
        Assert.True(points > 0f || unit.applyStat.Attack == plain, "59 seconds of play already raised the attack");
    }

    /// <summary>
    /// A fire rate difference of 10 is worth 11 points, so a base attack of 100 would become 111. A
    /// negative difference is worth 0 points: it must not lower the attack.
    /// </summary>
    [Theory]
    [InlineData(10f, 11f)]
    [InlineData(-7f, 0f)]
    public void AttackSpeedDamageAddsPointsFromTheFireRateDifference(float difference, float points)
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        V_Ability_Manager.ResetAbilityValues();
        Z_Database.AllyUnitVar_AttackSpeedDamageON = 1f;
        Z_Database.AllyUnitVar_ShootingSpeedRatioU = difference;
        unit.StartInformation();
        Assert.Equal(MathF.Round(unit.baseStat!.Attack * (100f + points) / 100f), unit.applyStat.Attack);
    }

    /// <summary>
    /// The 500 of extra range must not rescue a base range of zero: the result is the marker -1,
    /// which no distance can be within. The thunder range follows it at 0.18 more, hence -0.82.
    /// </summary>
    [Fact]
    public void ABaseRangeOfZeroPutsEveryEnemyOutOfRange()
    {
        // Works on a clone so that the row held by the loader keeps its own range; the changed row
        // is put in the table before the run opens.
        UnitStatAlly noRange = global::GameData.Loader.GetBaseStat().Clone();
        noRange.ShootingRange = 0f;
        Table("UnitStatAlly_BaseStat", noRange);
        C_Battle_AllyUnit unit = StartRun(out _);
        Z_Database.AllyUnitVar_ShootingRange = 500f;
        unit.StartInformation();
        Assert.Equal(-1f, unit.applyStat.ShootingRange);
        Assert.Equal(-0.82f, unit.ApplyThunderRange, 5);
    }

    /// <summary>
    /// The rebuild also pays out pending recovery: 100 HP plus 50 waiting gives 150, and the
    /// pending amount returns to 0 so that the next rebuild cannot pay it twice.
    /// </summary>
    [Fact]
    public void ARebuildAfterTheFallDoesNotReviveAndAHealWaitsForTheNextRebuild()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        C_Battle_AllyUnit.Unit_Hp = 100f;
        C_Battle_AllyUnit.Unit_HpRecovery = 50f;
        unit.StartInformation();
        Assert.Equal(150f, C_Battle_AllyUnit.Unit_Hp);
        Assert.Equal(0f, C_Battle_AllyUnit.Unit_HpRecovery);
        C_Battle_AllyUnit.Unit_Hp = 0f;
        // Setting HP to 0 is not enough by itself; this call is what takes note of the fall, so it
        // must come before the rebuild under test.
        unit.Unit_StatBar();
        unit.StartInformation();
        Assert.False(C_Battle_AllyUnit.Unit_IsLive, "a stat rebuild revived the fallen character");
    }

    /// <summary>
    /// Each row lists learned ability ids and the projectiles they must select. 57 alone gives
    /// HighSpirit, but together with 46 it gives VisionTorrent, so the combination has to win over
    /// the single ability. A thunder value of 0 means the row does not check thunder.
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
        // Measured on the same unit before anything is learned, since only HighSpirit doubles the
        // size and the other rows must match this value exactly.
        float plainSpiritSize = unit.applyStat.SpiritBulletSize;
        V_Ability_Manager.List_AllyAbilityLearn.AddRange(learned);
        unit.StartInformation();
        Assert.Equal(energy, unit.BulletID_EnergyBullet);
        Assert.Equal(spirit, unit.BulletID_Spirit);
        if (thunder != 0)
        {
            Assert.Equal((BulletId)thunder, unit.BulletID_Thunder);
            Assert.Equal(0f, unit.applyStat.Thunder_P);
        }
        float expectedSize = spirit == BulletId.HighSpirit ? plainSpiritSize * 2f : plainSpiritSize;
        Assert.True(unit.applyStat.SpiritBulletSize == expectedSize, "the spirit size is " + unit.applyStat.SpiritBulletSize + " with " + string.Join("+", learned));
    }

    /// <summary>
    /// With both bullet flags on, the base bullet must be Transcendence. Taking 90 percent off the
    /// body size would shrink the collision box to a tenth, so the 0.15 on both axes is the lower
    /// limit at work.
    /// </summary>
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
        Assert.Equal(unit.applyStat.FireBulletArea + 0.24f, unit.applyStat.FireBulletArea_A, 5);
        Assert.Equal(0.15f, unit.BoxCollider_ObjUnit!.Size.X, 5);
        Assert.Equal(0.15f, unit.BoxCollider_ObjUnit.Size.Y, 5);
    }

    /// <summary>
    /// A hit of 3 is raised to the minimum of 9. With the one-hit cap on, 60 against a maximum of
    /// 100 HP is cut to a quarter, 25; against 30 HP the quarter is 7.5 and the minimum of 9 wins.
    /// In the last row the unit's 70 and the attacker's 40 add up to 110 percent down, which also
    /// ends at 9; applied one after the other they would leave 90.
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
        // Only the row with an attacker reduction keeps the unit's own reduction, which the
        // rebuild has limited from 500 to 70. The other rows clear it so that their numbers show
        // the minimum and the cap alone.
        if (down == 0f)
            unit.applyStat.HitDamageD = 0f;
        unit.applyStat.HpMax = hpMax;
        Assert.Equal(taken, unit.HitDamage(damage, up, down));
    }

    /// <summary>
    /// No step runs between the first two hits, so the second falls inside the window opened by the
    /// first and costs nothing.
    /// </summary>
    [Fact]
    public void TwoEnemiesInOneStepTakeHpOnceAndTheWindowAndDivineIgnoreHits()
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        Host.RunSeconds(1.5);
        float hp = C_Battle_AllyUnit.Unit_Hp;
        unit.Unit_Damage(50f, 0, 0, 0, 0, 0, 0, 0, 0);
        unit.Unit_Damage(50f, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.Equal(hp - 50f, C_Battle_AllyUnit.Unit_Hp);
        // Waits out the hit window first, otherwise the window and not IsDivine could be what
        // stops the next hit.
        Host.RunSeconds(unit.invincibleTimeHit + 0.1);
        C_Battle_AllyUnit.IsDivine = true;
        unit.Unit_Damage(50f, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.Equal(hp - 50f, C_Battle_AllyUnit.Unit_Hp);
        // Switched off again so that the manager's IsInvincible is the only one of the two flags
        // left to block the last hit.
        C_Battle_AllyUnit.IsDivine = false;
        manager.IsInvincible = true;
        unit.Unit_Damage(50f, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.Equal(hp - 50f, C_Battle_AllyUnit.Unit_Hp);
    }

    public static TheoryData<string, bool> DeadlyRollCases => new()
    {
        // what stands in the way of a certain deadly roll, whether the character falls
        { "nothing", true },
        { "evasion", false },
        { "divine", false },
        { "shield", false },
        { "window", false },
    };

    /// <summary>
    /// The seventh argument of Unit_Damage is the deadly chance, and 100 makes it certain. Any one
    /// guard must stop the hit before that roll is made.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeadlyRollCases))]
    public void EveryCheckComesBeforeTheDeadlyRoll(string guard, bool falls)
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        Host.RunSeconds(1.5);
        switch (guard)
        {
            case "evasion":
                // Written straight into applyStat because a rebuild would limit evasion to 70 and
                // leave the dodge to luck.
                unit.applyStat.Evasion = 100f;
                break;
            case "divine":
                C_Battle_AllyUnit.IsDivine = true;
                break;
            case "shield":
                C_Battle_AllyUnit_Shield.IsShieldActive = true;
                break;
            case "window":
                // This plain hit opens the invincibility window that the deadly hit then runs
                // into.
                unit.Unit_Damage(10f, 0, 0, 0, 0, 0, 0, 0, 0);
                break;
        }
        unit.Unit_Damage(10f, 0, 0, 0, 0, 0, 100f, 0, 0);
        // Passes when exactly one of the two is true: the row expects a fall and the unit is dead,
        // or expects none and it lives.
        Assert.True(falls != C_Battle_AllyUnit.Unit_IsLive, "a certain deadly roll with " + guard + " in the way: alive " + C_Battle_AllyUnit.Unit_IsLive);
    }

    /// <summary>
    /// The last argument of Unit_Damage tells an explosion (1) from a contact hit (0). The variable
    /// counts in hundredths of a second, so 150 gives 1.5 seconds of IsDivine.
    /// </summary>
    [Fact]
    public void AnExplosionHitGrantsItsDivineTime()
    {
        C_Battle_AllyUnit unit = StartRun(out _);
        Host.RunSeconds(1.5);
        Z_Database.AllyUnitVar_BombDivineTime = 150f;
        unit.StartInformation();
        unit.Unit_Damage(10f, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.False(C_Battle_AllyUnit.IsDivine, "a contact hit granted the explosion's invincibility");
        Host.RunSeconds(unit.invincibleTimeHit + 0.1);
        unit.Unit_Damage(10f, 0, 0, 0, 0, 0, 0, 0, 1);
        Assert.True(C_Battle_AllyUnit.IsDivine, "an explosion hit granted no invincibility");
        Assert.Equal(1.5f, unit.DivineTime, 3);
    }

    /// <summary>
    /// LunaDamage has to take its 40 HP with both shield and IsDivine set. The second strike finds
    /// a LastRevived only half a second back on the play clock and must take nothing.
    /// </summary>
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
        C_Battle_AllyUnit.LastRevived = Z_Database.Game_DeathTime - 0.5f;
        unit.LunaDamage(40f);
        Assert.Equal(hp - 40f, C_Battle_AllyUnit.Unit_Hp);
    }

    /// <summary>
    /// The fall stops time at once, and the character then returns with half of HpMax, rounded.
    /// This revival is marked in Game_Unit_IsArise and leaves Game_RevivalCount at 0, so it does
    /// not use up a video revival. The saved run is written first so that there is one to lose.
    /// </summary>
    [Fact]
    public void TheReconfigurationBringsTheCharacterBackOnceAtHalfHpKeepingTheSave()
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        Z_Database.AllyUnitVar_AriseRatio = 1f;
        // A ratio this low would make the time scale negative; the restored scale has to stay at
        // or above MinRunningTimeScale.
        Z_Database.AllyUnitVar_TimeSpeedRatio = -150f;
        Z_Database.SetSavedGame();
        C_Battle_AllyUnit.Unit_Hp = 0f;
        unit.Unit_StatBar();
        Assert.Equal(0f, Time.TimeScale);
        RunUntil(() => C_Battle_AllyUnit.Unit_IsLive, 120, "the reconfiguration never brought the character back");
        Assert.Equal(MathF.Round(unit.HpMax * 0.5f), C_Battle_AllyUnit.Unit_Hp);
        Assert.Equal(1, Z_Database.Game_Unit_IsArise);
        Assert.Equal(0, Z_Database.Game_RevivalCount);
        Assert.True(Z_Database.HasSavedGame, "the reconfiguration cleared the saved run");
        Assert.True(Time.TimeScale >= C_Battle_Manager.MinRunningTimeScale, "a ratio of -150 froze or reversed the run after the reconfiguration: " + Time.TimeScale);
        Assert.Equal(0, manager.ResultsOpened);
    }

    /// <summary>
    /// A rewarded video is the only outcome that revives. The other two must end the run, with the
    /// results opened once.
    /// </summary>
    [Theory]
    [InlineData("reward", true)]
    [InlineData("closed", false)]
    [InlineData("nonetwork", false)]
    public void TheReviveButtonRevivesOnlyAfterARewardedVideo(string outcome, bool revives)
    {
        C_Battle_AllyUnit unit = StartRun(out C_Battle_Manager manager);
        // Puts the play time 5 seconds past reviveTerm before the fall, and the revival page is
        // then expected to open.
        Z_Database.Game_DeathTime = unit.reviveTerm + 5f;
        C_Battle_AllyUnit.Unit_Hp = 0f;
        unit.Unit_StatBar();
        Host.RunSeconds(1);
        Assert.True(unit.Obj_FieldRevival!.ActiveSelf, "no revival page");
        if (outcome == "nonetwork")
        {
            // This row goes through the button itself, with the network off; the others skip the
            // video and call its private close handler with the text it would hand back.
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
        // Checked for every outcome, so neither a revival nor a cancelled one may leave time
        // stopped.
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
    }
}
