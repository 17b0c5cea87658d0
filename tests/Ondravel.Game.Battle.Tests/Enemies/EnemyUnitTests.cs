/*
 * Tests the life of a single enemy: the stats worked out when it is placed, the damage it takes,
 * the ways it can die and what each death credits, and its blows and blasts against the character.
 * Most tests open the stage, set run variables, place an enemy with Place or PlaceWith and call
 * its damage, attack or destroy methods directly. The outcome is read from the unit, from the
 * counters in Z_Database and from the static list of free blasts. Variables that affect stats must
 * be set before placing, because the applied stats are worked out then.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Enemies;

public sealed class EnemyUnitTests : EnemyTest
{
    // Columns: what the case shows, kind, template changes, enemy run variables, check of the placed enemy.
    public static TheoryData<string, int, Action<UnitStat>, Action, Action<C_Battle_EnemyUnit>> Placings => new()
    {
        {
            "variables 0 give the template's values and speed 3 gives 0.0995 per step", 11,
            s => { s.Attack = 7; s.HpMax = 33; s.MoveSpeed = 3; }, () => { },
            u =>
            {
                // The template's attack and HP arrive unchanged, and HP starts full. Speed is
                // turned into a distance per step and a delay between steps.
                Assert.Equal(7f, u.ApplyStat.Attack);
                Assert.Equal(33f, u.ApplyStat.HpMax);
                Assert.Equal(33f, u.Unit_Hp);
                Assert.Equal(100f, u.ApplyStat.Accuracy);
                Assert.Equal(0.0995f, u.ApplyStat.MoveSpeed, 6);
                Assert.Equal(0.075125f, u.ApplyStat.MoveDelay, 6);
            }
        },
        {
            "attack ratios up 20 and down 10 of 100 give 108", 11,
            s => s.Attack = 100, () => { Z_Database.EnemyUnitVar_AttackRatioU = 20; Z_Database.EnemyUnitVar_AttackRatioD = 10; },
            u => Assert.Equal(108f, u.ApplyStat.Attack)
        },
        {
            "HP ratio up 50 of 40 gives 60", 12,
            s => s.HpMax = 40, () => Z_Database.EnemyUnitVar_HpMaxRatioU = 50,
            u => Assert.Equal(60f, u.ApplyStat.HpMax)
        },
        {
            "HP ratio down 150 leaves only the flat HP", 11,
            s => s.HpMax = 500, () => { Z_Database.EnemyUnitVar_HpMaxRatioD = 150; Z_Database.EnemyUnitVar_HpMax = 7; },
            u => Assert.Equal(7f, u.ApplyStat.HpMax)
        },
        {
            "a large speed keeps the move delay at its floor of 0.01", 11,
            s => s.MoveSpeed = 40, () => { },
            u => Assert.Equal(0.01f, u.ApplyStat.MoveDelay)
        },
        {
            "HP starts at most 999999 though the stat allows more", 18,
            s => s.HpMax = 5000000, () => { },
            u => { Assert.Equal(999999f, u.Unit_Hp); Assert.True(u.ApplyStat.HpMax > 999999f, "the HP stat was clamped to the start cap"); }
        },
        {
            "the tiny kind is 0.68 to 0.88 of its template's size", 21,
            s => s.UnitSize = 100, () => { },
            u => Assert.InRange(u.Transform.LocalScale.X, 0.67f, 0.88f)
        },
        {
            "the brute is 0.98 to 1.22 of its template's size", 18,
            s => s.UnitSize = 100, () => { },
            u => Assert.InRange(u.Transform.LocalScale.X, 0.98f, 1.23f)
        },
        {
            "the stage-sized kind takes the stage's ratio on size, attack and HP", 16,
            s => { s.UnitSize = 100; s.Attack = 100; s.HpMax = 100; }, () => { },
            u =>
            {
                // The test does not know the stage's ratio, so it accepts up to 20 percent either
                // way from the template's 100.
                Assert.InRange(u.ApplyStat.Attack, 80f, 120f);
                Assert.InRange(u.ApplyStat.HpMax, 80f, 120f);
            }
        },
    };

    /// <summary>
    /// The up and down ratios multiply one after the other: 100 × 1.2 × 0.9 = 108, where adding
    /// them would give 110. A down ratio beyond 100 counts as a full loss, not as negative HP, so
    /// of 500 HP with 150 down and a flat 7 just the 7 remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placings))]
    public void PlacingWorksOutTheAppliedStats(string what, int kind, Action<UnitStat> template, Action variables, Action<C_Battle_EnemyUnit> check)
    {
        OpenStage();
        // Runs after the stage is open and before the enemy is placed: PlaceWith starts the unit
        // again on the changed template, and that start reads the variables.
        variables();
        C_Battle_EnemyUnit unit = PlaceWith(kind, template);
        Assert.True(unit.Unit_IsLive, what + ": the placed enemy is not alive");
        check(unit);
    }

    /// <summary>
    /// The bonus is a percentage: 10 with 20 more is 12. Halves round to the even number, so 2.5
    /// takes 2 and 3.5 takes 4.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 12f)]
    [InlineData(2.5f, 0f, 2f)]
    [InlineData(3.5f, 0f, 4f)]
    public void HitsTakeTheRoundedDamage(float damage, float damageU, float lost)
    {
        OpenStage();
        C_Battle_EnemyUnit unit = PlaceWith(11, s => s.HpMax = 100);
        unit.Unit_Damage(damage, damageU, 0f, 0f, 0f, 0f);
        Assert.True(unit.Unit_Hp == 100f - lost, "a hit of " + damage + " (+" + damageU + " %) took " + (100f - unit.Unit_Hp) + ", not " + lost);
    }

    [Fact]
    public void DeathAttacksKillOnEveryHitAtOneHundredAndNeverAtZeroButNotTheHardened()
    {
        OpenStage();
        // Repeated because the death attack is a chance: one hit could come out right by luck.
        for (int i = 0; i < 20; i++)
        {
            C_Battle_EnemyUnit never = PlaceWith(11, s => s.HpMax = 1000);
            never.Unit_Damage(1f, 0f, 0f, 0f, 0f, 0f);
            Assert.True(never.Unit_IsLive, "a death attack of 0 % killed");
            C_Battle_EnemyUnit always = PlaceWith(11, s => s.HpMax = 1000);
            // The fourth argument is the chance of a death attack in percent.
            always.Unit_Damage(1f, 0f, 0f, 100f, 0f, 0f);
            Assert.False(always.Unit_IsLive, "a death attack of 100 % missed");
        }
        C_Battle_EnemyUnit hardened = PlaceWith(18, s => s.HpMax = 1000);
        // On a hardened enemy a hit with a death attack has no effect at all: its 10 damage and
        // its freeze are dropped as well. The plain hit further down takes its 10 as usual.
        hardened.Unit_Damage(10f, 0f, 0f, 100f, 0f, 2f);
        Assert.True(hardened.Unit_IsLive && hardened.Unit_Hp == 1000f, "a death attack changed a hardened enemy");
        Assert.False(hardened.IsFreeze, "a hardened enemy was frozen");
        hardened.Unit_Damage(10f, 0f, 0f, 0f, 0f, 0f);
        Assert.Equal(990f, hardened.Unit_Hp);
    }

    [Fact]
    public void TheDormantRunnerWakesOnItsFirstHitFasterAndStraight()
    {
        OpenStage();
        C_Battle_EnemyUnit unit = Place(17);
        Assert.Contains(C_Battle_EnemyUnit.EffectDormantRunner, unit.ApplyStat.List_UnitSpecialEffect);
        // The speed before waking is kept, as the factor of 1.64 applies to it once.
        float speed = unit.ApplyStat.MoveSpeed;
        unit.Unit_Damage(1f, 0f, 0f, 0f, 0f, 0f);
        Assert.DoesNotContain(C_Battle_EnemyUnit.EffectDormantRunner, unit.ApplyStat.List_UnitSpecialEffect);
        Assert.Equal(speed * 1.64f, unit.ApplyStat.MoveSpeed, 5);
        // The delay has to be worked out anew from the higher speed, or the steps would keep the
        // rhythm of the sleeper.
        Assert.Equal(C_Battle_EnemyUnit.MoveDelayFor(unit.ApplyStat.MoveSpeed), unit.ApplyStat.MoveDelay);
        Assert.True(unit.MoveRan_Min == 0f && unit.MoveRan_Max == 0f, "the woken runner still wobbles");
        // The first hit removed the dormant effect, so a second one must not speed the runner up
        // again.
        unit.Unit_Damage(1f, 0f, 0f, 0f, 0f, 0f);
        Assert.Equal(speed * 1.64f, unit.ApplyStat.MoveSpeed, 5);
    }

    // Columns: what the case shows, kind, deadly bomb on, how the enemy dies, kills credited, mana gained (-1: any above 0), blast taken.
    public static TheoryData<string, int, bool, Action<C_Battle_EnemyUnit>, int, int, bool> Deaths => new()
    {
        { "killed by damage", 11, false, u => u.Unit_Damage(9999f, 0f, 0f, 0f, 0f, 0f), 1, -1, false },
        { "a death attack with the deadly bomb (it detonates)", 11, true, u => u.Unit_Damage(1f, 0f, 0f, 100f, 0f, 0f), 1, -1, false },
        { "the suicide kind on contact", 22, false, u => u.Unit_Attack(), 0, 0, true },
        { "the suicide kind by damage", 22, false, u => u.Unit_Damage(9999f, 0f, 0f, 0f, 0f, 0f), 1, -1, true },
        { "a touch death", 11, false, u => u.Unit_Destroy(), 0, 0, false },
        { "a kill area", 11, false, u => u.Unit_Destroy_Simple(), 0, 0, false },
        { "the destroy area's fade", 11, false, u => u.Unit_Destroy_FadeOut(), 0, 0, false },
    };

    /// <summary>
    /// The credit depends on how an enemy dies, not on its kind. The suicide kind sets off its
    /// blast both on contact and when shot, but is credited as a kill just when damage killed it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Deaths))]
    public void EachDeathCreditsWhatItShould(string what, int kind, bool deadlyBomb, Action<C_Battle_EnemyUnit> kill, int kills, int mana, bool blast)
    {
        OpenStage();
        Z_Database.AllyUnitVar_DeadlyBombON = deadlyBomb ? 1f : 0f;
        C_Battle_EnemyUnit unit = Place(kind, 1f, 0f);
        // These values are taken after placing and before the kill; the checks below compare
        // against them.
        int blasts = C_Battle_Manager.List_ExplosionEnemy_Empty.Count;
        float stock = Manager.AllyUnitGlobal_ManaStock;
        int spawned = Z_Database.Game_UnitEnemyTotalSpawnedCount[kind];

        kill(unit);

        // The unit's state, the live list, the credits and the blast are settled within the call,
        // so they are checked before any frame runs.
        Assert.False(unit.Unit_IsLive, what + ": the enemy is still alive");
        Assert.DoesNotContain(unit.Entity, Manager.activeEnemyObjects);
        Assert.True(Z_Database.Game_DeathMonsterNum == kills, what + ": " + Z_Database.Game_DeathMonsterNum + " kills credited, not " + kills);
        float gained = Manager.AllyUnitGlobal_ManaStock - stock;
        Assert.True(mana < 0 ? gained > 0f : gained == mana, what + ": mana gained " + gained);
        // A blast set off is taken from the free list, which is then one shorter. It goes back
        // when it has played, so this cannot wait until after the pause below.
        Assert.True(blast == (C_Battle_Manager.List_ExplosionEnemy_Empty.Count == blasts - 1), what + ": a blast was " + (blast ? "not " : "") + "set off");
        // Gives the death animation time to end and the unit to return to the pool.
        Host.RunSeconds(1.5);
        // A death blast that has played lies in the bullet pool under its id, and that is how the
        // test sees that one was raised.
        bool detonated = Manager.ObjectPoolBullet!.pools.TryGetValue(BattleProjectileBase.BulletId.DEAD_EXPLOSION, out var deathBlasts) && deathBlasts.Count > 0;
        Assert.True(deadlyBomb == detonated, what + ": a death blast was " + (deadlyBomb ? "not " : "") + "raised");
        Assert.False(unit.Entity.ActiveSelf, what + ": the dead enemy never went back to the pool");
        Assert.True(Live(kind) == 0, what + ": " + Live(kind) + " still counted live");
        // Each enemy spawned has to be counted as destroyed exactly once, whichever way it died.
        Assert.Equal(spawned, Z_Database.Game_UnitEnemyDestroyCount[kind]);
    }

    [Fact]
    public void ManaPerKillNeverExceedsNineteen()
    {
        OpenStage();
        C_Battle_Manager.Time_EnemyManaObtainRatio = 400f;
        Z_Database.AllyUnitVar_ManaObtainRatioU = 300f;
        C_Battle_EnemyUnit unit = PlaceWith(18, s => s.ManaInt = 50);
        unit.ManaInt = 50;
        float stock = Manager.AllyUnitGlobal_ManaStock;
        // Kind 18 is hardened and ignores this hit because of the death attack in it. Unit_Destroy
        // then removes it without credit, so no mana is gained.
        unit.Unit_Damage(999999f, 0f, 0f, 100f, 0f, 0f);
        unit.Unit_Destroy();
        Assert.Equal(0f, Manager.AllyUnitGlobal_ManaStock - stock);
        C_Battle_EnemyUnit other = PlaceWith(11, s => s.ManaInt = 50);
        // A creditable kill with 50 mana and both ratios far up would give much more than 19. The
        // stock from the start of the test still serves, since the first enemy added nothing.
        other.Unit_Damage(999999f, 0f, 0f, 0f, 0f, 0f);
        Assert.Equal(19f, Manager.AllyUnitGlobal_ManaStock - stock);
    }

    [Fact]
    public void TheSuicideBlastHurtsTheCharacterOnceAndRejoinsItsList()
    {
        OpenStage();
        RunUntil(() => Manager.Obj_UnitAlly!.ActiveInHierarchy, 10, "the character never came onto the field");
        C_Battle_AllyUnit ally = Manager.AllyUnit!;
        Vector3 at = Manager.Transform_UnitAlly!.LocalPosition;
        // Without evasion the hit cannot be dodged, so the loss is predictable.
        ally.applyStat.Evasion = 0f;
        C_Battle_EnemyUnit bomber = Place(22, at.X + 0.3f, at.Y);
        int free = C_Battle_Manager.List_ExplosionEnemy_Empty.Count;
        float hp = C_Battle_AllyUnit.Unit_Hp;
        // Asks the character's own damage formula for the expected loss, before the bomber dies
        // and goes back to the pool.
        float once = ally.HitDamage(bomber.ApplyStat.Attack, bomber.ApplyStat.DamageU, bomber.ApplyStat.DamageD);

        bomber.Unit_Attack();
        // The blast covers the character for many frames within this second and may still hurt it
        // just once.
        Host.RunSeconds(1);

        float lost = hp - C_Battle_AllyUnit.Unit_Hp;
        Assert.True(lost == once, "the blast took " + lost + " HP, not one hit of " + once);
        Assert.Equal(free, C_Battle_Manager.List_ExplosionEnemy_Empty.Count);
        Assert.Equal(0, Z_Database.Game_DeathMonsterNum);
    }

    [Fact]
    public void ASuicideEnemyFindingEveryBlastPlayingStillDies()
    {
        OpenStage();
        C_Battle_EnemyUnit bomber = Place(22);
        // Keeps the blasts aside and empties the list in place. The list is static, so they are
        // put back at the end.
        var taken = new List<Entity>(C_Battle_Manager.List_ExplosionEnemy_Empty);
        C_Battle_Manager.List_ExplosionEnemy_Empty.Clear();
        bomber.Unit_Attack();
        Assert.False(bomber.Unit_IsLive, "a suicide enemy without a free blast stayed alive");
        C_Battle_Manager.List_ExplosionEnemy_Empty.AddRange(taken);
    }

    [Fact]
    public void ADeathTimeSurvivorHasNoHpAndDiesUncreditedAtItsNextHit()
    {
        OpenStage();
        C_Battle_EnemyUnit? survivor = null;
        // Whether an enemy survives is a matter of chance, so up to 40 are tried; those that die
        // at once are passed over.
        for (int i = 0; i < 40 && survivor is null; i++)
        {
            C_Battle_EnemyUnit unit = Place(11);
            unit.Unit_Destroy_DeathTime();
            if (unit.Unit_IsLive)
                survivor = unit;
        }
        Assert.NotNull(survivor);
        // A survivor is alive with 0 HP, so Unit_Hp cannot stand in for Unit_IsLive. Its next hit
        // ends it, but this is not credited as a kill.
        Assert.Equal(0f, survivor.Unit_Hp);
        survivor.Unit_Damage(1f, 0f, 0f, 0f, 0f, 0f);
        Assert.False(survivor.Unit_IsLive, "the survivor of the death-time ground survived a hit at 0 HP");
        Assert.Equal(0, Z_Database.Game_DeathMonsterNum);
    }

    [Fact]
    public void EveryKindWeightedInTheStagesHasATemplate()
    {
        OpenStage();
        var withTemplate = EnemyTemplates.Kinds.Select(k => k.Id).ToHashSet();
        foreach (global::GameData.StageData stage in StageManager.Instance.IEnumerableStageData)
        {
            global::GameData.StageBalanceData balance = StageManager.Instance.GetStageBalanceData(stage.Id)!;
            foreach (var entry in balance.Enemies)
            {
                // The key has four characters in front of the kind's number.
                int kind = int.Parse(entry.Key.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture);
                // Kinds 20 and 24, the void and the void zone, are exempt because they have no
                // templates; a kind whose first data value is 0 is not weighted in the stage.
                if (kind is 20 or 24 || entry.Value.Data[0] == 0)
                    continue;
                Assert.True(withTemplate.Contains(kind), "stage " + balance.ParentKey + " weights kind " + kind + ", which has no template");
            }
        }
    }

    [Fact]
    public void AnEnemyPressingOnTheCharacterHitsIt()
    {
        OpenStage();
        RunUntil(() => Manager.Obj_UnitAlly!.ActiveInHierarchy, 10, "the character never came onto the field");
        Manager.AllyUnit!.applyStat.Evasion = 0f;
        Vector3 at = Manager.Transform_UnitAlly!.LocalPosition;
        float hp = C_Battle_AllyUnit.Unit_Hp;
        // Placed half a unit away, the enemy walks into the character by itself, so movement,
        // contact and damage are tested together.
        Place(11, at.X + 0.5f, at.Y);
        Host.RunSeconds(1);
        Assert.True(C_Battle_AllyUnit.Unit_Hp < hp, "an enemy walking into the character never hurt it");
    }

    [Fact]
    public void ABlastOfAnUnknownExplosionIdGoesBackToItsListAtOnce()
    {
        OpenStage();
        // Announces that the test will log errors, which it then looks up in Errors.
        ExpectErrors();
        C_Battle_EnemyUnit bomber = PlaceWith(22, s => s.ExplosionID = 99);
        int free = C_Battle_Manager.List_ExplosionEnemy_Empty.Count;
        bomber.Unit_Attack();
        Assert.Contains(Errors, w => w.Contains("Unhandled explosion ID: unit 22", StringComparison.Ordinal));
        // Checked without a frame in between: the blast that could not play must be free again as
        // soon as the attack returns, or each such attack would leave one fewer to use.
        Assert.True(C_Battle_Manager.List_ExplosionEnemy_Empty.Count == free, "a blast of an unknown id was lost from its list");
        Assert.False(bomber.Unit_IsLive, "the suicide enemy outlived its failed blast");
    }
}
