/*
 * Checks the basic attack: how many shots a cycle fires, how they are spaced, which enemies are in
 * range, what the base bullet id selects and which switch values start or stop it. Every test
 * begins with StartBasicAttack, which opens the field, sets a slow cycle, applies the test's own
 * stats and refreshes the ability. The recorded shots are then told apart by the ability that took
 * them, so the attack's own bullets and the bonus projectiles can be counted separately.
 */
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Casters;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Tests.Abilities.Projectiles;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Tests.Abilities.Casters;

public sealed class BasicAttackTests : ProjectileAbilityTest
{
    /// <summary>
    /// Columns: volleys (<c>BaseBulletNum</c>, set after the limits), shots a volley after the first
    /// (<c>BaseBulletShotNum</c>), extra-shot chance, bonus chance; magic bullets of one cycle, bonus projectiles.
    /// </summary>
    public static TheoryData<float, float, float, int, int, int> CycleCases => new()
    {
        { 0f, 0f, 0f, 0, 0, 0 },
        { 1f, 0f, 0f, 0, 1, 0 },
        { 1f, 2f, 0f, 0, 3, 0 },
        { 1f, 0f, 100f, 0, 2, 0 },
        { 2f, 2f, 100f, 0, 8, 0 },
        { 1f, 2f, 0f, 100, 3, 3 },
    };

    /// <summary>
    /// The callback runs after the shared defaults, so a test can override them, and before
    /// Refresh, so the ability already reads the test's values when it starts.
    /// </summary>
    private AllyAbilityMagicBullet StartBasicAttack(Action<C_Battle_AllyUnit> stats)
    {
        OpenQuietField();
        // The long wait between cycles keeps a second cycle out of the short runs, so exact counts
        // are possible.
        Unit.applyStat.ShootingSpeed = 4.5f;
        Unit.applyStat.ShootingMotionSpeed = 0.05f;
        stats(Unit);
        return Refresh<AllyAbilityMagicBullet>();
    }

    /// <summary>
    /// A bonus shot is known by its taker and not by its kind. This works because the other
    /// abilities are stopped and so take a projectile only when the basic attack borrows from them.
    /// </summary>
    private List<Raised> Bonus => RaisedShots.Where(r => r.By is not AllyAbilityMagicBullet).ToList();

    /// <summary>
    /// A volley has one shot, plus BaseBulletShotNum more, plus one extra at a chance of 100. So 2
    /// volleys with 2 further shots and the extra give 2 x (1 + 2 + 1) = 8 bullets. At a bonus
    /// chance of 100 each of the 3 bullets in the last row brings one bonus projectile.
    /// </summary>
    [Theory]
    [MemberData(nameof(CycleCases))]
    public void ACycleFiresItsVolleysShotsExtraShotsAndBonusProjectiles(float volleys, float shots, float extraChance, int bonusChance, int bullets, int bonus)
    {
        StartBasicAttack(unit =>
        {
            unit.applyStat.BaseBulletNum = volleys;
            unit.applyStat.BaseBulletShotNum = shots;
            unit.applyStat.BaseBulletAdditionalFireRan = extraChance;
            unit.applyStat.BulletRandomRan = bonusChance;
        });
        PlaceEnemy(2f, 0f);
        // One cycle: every shot and wait of it is over within 1.5 s, and the next cycle waits 4.5 s more.
        RunFor(1.5f);
        string name = volleys + " volleys of " + (shots + 1) + " shots, extra " + extraChance + " %, bonus " + bonusChance + " %";
        Assert.True(Of(BulletId.Normal).Count == bullets, name + ": " + Of(BulletId.Normal).Count + " magic bullets instead of " + bullets);
        Assert.True(Bonus.Count == bonus, name + ": " + Bonus.Count + " bonus projectiles instead of " + bonus);
    }

    [Fact]
    public void ShotsOfAVolleyComeAFifthOfATenthApartAndAllAimAtTheSameEnemy()
    {
        StartBasicAttack(unit => unit.applyStat.BaseBulletShotNum = 2f);
        PlaceEnemy(2f, 0f);
        RecordingEnemy farther = PlaceEnemy(0f, 3f);
        RunFor(0.5f);
        List<Raised> normal = Of(BulletId.Normal);
        Assert.Equal(3, normal.Count);
        // The expected gap is ShootingMotionSpeed, three frames at 60 a second, and the tolerance
        // is slightly more than one frame.
        Assert.True(MathF.Abs(normal[1].At - normal[0].At - 0.05f) < 0.02f && MathF.Abs(normal[2].At - normal[1].At - 0.05f) < 0.02f,
            "the shots of a volley are not 0.05 s apart: " + string.Join(", ", normal.Select(r => r.At)));
        // The second enemy stands apart from the line of fire, so a hit on it would mean that a
        // shot changed its target.
        Assert.Empty(farther.Hits);
    }

    [Fact]
    public void BonusProjectilesAreLentByBombEnergyAndSpiritAndAHighSpiritLendsItsPlainShot()
    {
        StartBasicAttack(unit =>
        {
            // Nine further shots make ten in the volley, hence ten bonus projectiles, which leaves
            // room for all three lenders to turn up.
            unit.applyStat.BaseBulletShotNum = 9f;
            unit.applyStat.BulletRandomRan = 100;
            unit.BulletID_Spirit = BulletId.HighSpirit;
        });
        PlaceEnemy(2f, 0f);
        RunFor(1.5f);
        List<BulletId> lent = Bonus.Select(r => r.Kind).ToList();
        Assert.Equal(10, lent.Count);
        Assert.DoesNotContain(BulletId.HighSpirit, lent);
        // Sorting puts the kinds in enum order, so the order in which they were lent does not
        // matter; the expected list has to keep that order too.
        Assert.Equal([BulletId.Fireball, BulletId.Energy, BulletId.Spirit], lent.Distinct().Order());
    }

    [Fact]
    public void AnEnemyExactlyAtTheRangeIsFiredAtAndOneJustBeyondIsNot()
    {
        StartBasicAttack(_ => { });
        RecordingEnemy enemy = PlaceEnemy(3f, 0f);
        // Both stand at the same height, so the X difference is the distance. The range ends 0.001
        // past the enemy, and the step of 0.002 then puts it 0.001 outside.
        Unit.applyStat.ShootingRange = enemy.Transform.Position.X - Unit.Transform.Position.X + 0.001f;
        enemy.Transform.Position += new System.Numerics.Vector3(0.002f, 0f, 0f);
        RunFor(0.5f);
        Assert.True(Of(BulletId.Normal).Count == 0, "an enemy beyond the shooting range was fired at");

        enemy.Transform.Position -= new System.Numerics.Vector3(0.002f, 0f, 0f);
        // The range is measured again from the current positions, because adding and subtracting
        // 0.002 need not restore the same float, and this half needs exact equality.
        Unit.applyStat.ShootingRange = enemy.Transform.Position.X - Unit.Transform.Position.X;
        // The attack was not refreshed, so it has to notice the new range by itself, and within
        // half a second rather than after a full cycle.
        RunFor(0.5f);
        Assert.True(Of(BulletId.Normal).Count > 0, "an enemy exactly at the shooting range was not fired at");
    }

    /// <summary>Columns: the base bullet id, the pool kind fired (none for an unknown id), its explosion, whether the weapon swings.</summary>
    public static TheoryData<BulletId, BulletId, ExplosionId, bool> KindCases => new()
    {
        { BulletId.Normal, BulletId.Normal, ExplosionId.None, true },
        { BulletId.Fire, BulletId.Fire, ExplosionId.Fire, false },
        { BulletId.Transcendence, BulletId.Transcendence, ExplosionId.Transcendence, false },
        { BulletId.Electric, BulletId.Undefined, ExplosionId.None, false },
    };

    [Theory]
    [MemberData(nameof(KindCases))]
    public void TheBaseBulletIdPicksTheKindAndTheFiringSound(BulletId baseId, BulletId fired, ExplosionId explosion, bool swings)
    {
        StartBasicAttack(unit =>
        {
            unit.UnitBase_BulletID = baseId;
            // The area is set for every row, which shows that only bullets with an explosion carry
            // it and the others keep 0.
            unit.applyStat.FireBulletArea_A = 0.7f;
            // Without further shots the cycle fires once, as Assert.Single below requires.
            unit.applyStat.BaseBulletShotNum = 0f;
        });
        PlaceEnemy(2f, 0f);
        RunFor(0.2f);
        if (fired == BulletId.Undefined)
        {
            Assert.True(RaisedShots.Count == 0, "base bullet " + baseId + " fired a " + RaisedShots.FirstOrDefault().Kind);
        }
        else
        {
            Raised shot = Assert.Single(RaisedShots);
            Assert.Equal(fired, shot.Kind);
            Assert.True(shot.Shot.Apply_ExplosionID == explosion, baseId + " raised explosion " + shot.Shot.Apply_ExplosionID);
            Assert.True(shot.Shot.BulletStat.ExplosionArea == (explosion == ExplosionId.None ? 0f : 0.7f), baseId + " carried area " + shot.Shot.BulletStat.ExplosionArea);
        }
        // This holds for the unknown id as well: it fires nothing but still asks for its sound.
        Assert.True(SoundTimes("BulletFire", (int)baseId).Count == 1, "base bullet " + baseId + " did not ask for firing sound " + (int)baseId + " once");
        BattleAllyUnitWeaponController weapon = Unit.WeaponController!;
        bool swung = weapon.weaponTransformAnimatorTriggers.Any(t => weapon.WeaponTransformAnimator!.GetTrigger(t));
        Assert.True(swung == swings, baseId + ": the weapon swung " + swung);
    }

    [Fact]
    public void OnlyExactSwitchValuesStartAndStopTheBasicAttack()
    {
        AllyAbilityMagicBullet attack = StartBasicAttack(unit => unit.applyStat.MagicBullet_P = 0.5f);
        Assert.False(attack.IsActive, "a switch of 0.5 started the basic attack");
        Unit.applyStat.MagicBullet_P = 1f;
        Refresh<AllyAbilityMagicBullet>();
        // A value between 0 and 1 leaves the state as it is: it did not start the idle attack
        // above and must not stop the running one here.
        Unit.applyStat.MagicBullet_P = 0.5f;
        Refresh<AllyAbilityMagicBullet>();
        Assert.True(attack.IsActive && attack.HasAttackTask, "a switch of 0.5 stopped the basic attack");
        Unit.applyStat.MagicBullet_P = 0f;
        Refresh<AllyAbilityMagicBullet>();
        Assert.False(attack.IsActive || attack.HasAttackTask, "a switch of 0 left the basic attack running");
    }
}
