/*
 * Checks the family of explosions: when each one strikes, at what scale, with which sound and
 * damage, and that it returns to its pool. Arm takes a blast from the pool and sets it off, while
 * Take leaves the arming to the test, for cases that need their own payload or repeated arming.
 * Recording enemies collect the hits as Host advances time. Meteors and volcano eruptions also
 * leave landing zones, which are followed through the static list of unused zones.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Explosions;
using Ondravel.Game.Battle.Abilities.Zones;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Foundation.Sound;
using static Ondravel.Game.Battle.Abilities.BattleProjectileBase;

namespace Ondravel.Game.Battle.Tests.Abilities.Projectiles;

public sealed class ExplosionTests : ProjectileTest
{
    private static readonly Vector2 s_spot = new(20f, 20f);

    [Fact]
    public void AStandardBlastHitsWhatItOverlapsOnceButNotWhatWalksInLater()
    {
        OpenField();
        RecordingEnemy inside = RecordingEnemy.Place(s_spot);
        RecordingEnemy late = RecordingEnemy.Place(s_spot + new Vector2(6f, 0f));
        var blast = Arm<BattleExplosionFireBall>(BulletId.FIREBALL_EXPLOSION, ExplosionId.Fireball, s_spot, attack: 30f);

        // The times add up to 0.1, 0.68 and 0.76 s. The late enemy moves in at the first, the
        // blast must still be out at the second and back in the pool at the third, which brackets
        // its 0.72 s life.
        Host.RunSeconds(0.1);
        late.Transform.Position = new Vector3(s_spot.X, s_spot.Y, 0f);
        Host.RunSeconds(0.58);
        Assert.False(InPool(blast), "the blast was back in the pool before 0.72 s");
        Host.RunSeconds(0.08);

        Assert.Equal(30f, Assert.Single(inside.Hits).Damage);
        Assert.True(late.Hits.Count == 0, "an enemy walking in at 0.1 s was hit, after the window had closed");
        Assert.True(InPool(blast), "the blast was not back in the pool after 0.72 s");
    }

    [Fact]
    public void TwoBlastsOverOneEnemyHitItTwice()
    {
        OpenField();
        RecordingEnemy enemy = RecordingEnemy.Place(s_spot);
        Arm<BattleExplosionThunder>(BulletId.THUNDER_EXPLOSION, ExplosionId.Thunder, s_spot);
        // The centres are 0.1 apart, so both blasts cover the enemy. Each blast has to keep its
        // own record of whom it struck: a record shared between blasts would let just one hit
        // through.
        Arm<BattleExplosionThunder>(BulletId.THUNDER_EXPLOSION, ExplosionId.Thunder, s_spot + new Vector2(0.1f, 0f));
        Host.RunSeconds(1);
        Assert.Equal(2, enemy.Hits.Count);
    }

    // Columns: pool kind, arming id, the scale it strikes at per unit of area, its "Explosion" sound.
    public static TheoryData<BulletId, ExplosionId, float, int> Family => new()
    {
        { BulletId.BLIZZARD_EXPLOSION, ExplosionId.Blizzard, 0.725f, 17 },
        { BulletId.DEAD_EXPLOSION, ExplosionId.Dead, 1.51f, 24 },
        { BulletId.FIREBALL_EXPLOSION, ExplosionId.Fireball, 1.45f, 6 },
        { BulletId.FIREBULLET_EXPLOSION, ExplosionId.Fire, 1.02f, 1 },
        { BulletId.GHOSTEXPLOSION_EXPLOSION, ExplosionId.GhostExplosion, 1.9f, 41 },
        { BulletId.ICEAGE_EXPLOSION, ExplosionId.IceAge, 0.75f, 35 },
        { BulletId.ICENOVA_EXPLOSION, ExplosionId.IceNova, 0.75f, 12 },
        { BulletId.MAGICMISSILE_EXPLOSION, ExplosionId.MagicMissile, 1.2f, 44 },
        { BulletId.MAGMAORB_EXPLOSION, ExplosionId.MagmaOrb, 1.385f, 33 },
        { BulletId.METEOR_EXPLOSION, ExplosionId.Meteor, 1.24f, 9 },
        { BulletId.ORBITALBOMB_EXPLOSION, ExplosionId.OrbitalBomb, BattleExplosionOrbitalBomb.Scale, 41 },
        { BulletId.SATELLITE_EXPLOSION, ExplosionId.Satellite, 1.2f, 5 },
        { BulletId.SHOOTINGSTAR_EXPLOSION, ExplosionId.ShootingStar, 0.725f, 34 },
        { BulletId.THUNDER_EXPLOSION, ExplosionId.Thunder, 0.9f, 7 },
        { BulletId.THUNDERSTORM_EXPLOSION, ExplosionId.ThunderStorm, 0.9f, 38 },
        { BulletId.TRANSCENDENCE_EXPLOSION, ExplosionId.Transcendence, 0.92f, 8 },
        { BulletId.VOLCANO_EXPLOSION, ExplosionId.Volcano, 0.92f, 32 },
    };

    [Theory]
    [MemberData(nameof(Family))]
    public void EachBlastStrikesAtItsScaleWithItsSoundAndGoesBackToThePool(BulletId kind, ExplosionId id, float scale, int sound)
    {
        OpenField();
        // A fixed seed makes the random rolls of this test repeat from run to run, such as the
        // missile's area and whether the orbital bomb is strong.
        Seed = 7;
        var blast = Arm<BattleExplosionBase>(kind, id, s_spot, specialVar: 0f);
        Assert.Equal(kind, blast.Type);
        var sounds = new List<int>();
        // The sound manager remembers just its latest request, so it is read after every frame for
        // two seconds. A request that stands for many frames is noted once, because an index equal
        // to the last one noted is skipped.
        for (int frame = 0; frame < 120; frame++)
        {
            Host.Step();
            if (V_SoundManager.Instance.LastRequest is ("Explosion", int index) && (sounds.Count == 0 || sounds[^1] != index))
                sounds.Add(index);
        }
        // The missile's own random factor is in its area; every other kind keeps area 1 here.
        float struck = blast.Transform_ObjExplosion!.LocalScale.X / blast.BulletStat.ExplosionArea;
        // A strong bomb strikes at a scale of its own, so the table's value is replaced when the
        // roll at arming made it strong. The scale and area are read after the blast has returned,
        // so returning must leave them as they were at the strike.
        if (blast is BattleExplosionOrbitalBomb { IsStrong: true })
            scale = BattleExplosionOrbitalBomb.StrongScale;
        Assert.True(Math.Abs(struck - scale) < 1e-4f, kind + " struck at scale " + struck + ", not " + scale);
        Assert.Contains(sound, sounds);
        Assert.True(InPool(blast), kind + " never went back to the pool");
    }

    [Fact]
    public void AMissileBlastIsFollowedByExactlyOneMoreAtItsPlace()
    {
        OpenField();
        // The area is multiplied by a random factor from 0.75 to 1.5, so an area of 2 ends up
        // between 1.5 and 3.
        var first = Arm<BattleExplosionMagicMissile>(BulletId.MAGICMISSILE_EXPLOSION, ExplosionId.MagicMissile, s_spot, area: 2f);
        float scaledArea = first.BulletStat.ExplosionArea;
        Assert.InRange(scaledArea, 1.5f, 3f);
        // At 0.28 s the follow-up has appeared and the first blast has not yet gone back, so both
        // can be compared side by side.
        Host.RunSeconds(0.28);
        List<BattleExplosionMagicMissile> live = Live<BattleExplosionMagicMissile>();
        Assert.Equal(2, live.Count);
        BattleExplosionMagicMissile second = live.Single(b => b != first);
        // A SpecialVar of 1 marks the follow-up. It must raise no further blast, or the chain
        // would go on; the checks at the end find none alive and exactly two in the pool.
        Assert.Equal(1f, second.BulletStat.SpecialVar);
        Assert.Equal(0f, first.BulletStat.SpecialVar);
        // The follow-up starts from the area already scaled for the first blast and applies its
        // own factor. A first area of 3, for example, allows a second from 2.25 to 4.5.
        Assert.InRange(second.BulletStat.ExplosionArea, scaledArea * 0.75f, scaledArea * 1.5f);
        Assert.Equal(new Vector2(first.Transform.Position.X, first.Transform.Position.Y), new Vector2(second.Transform.Position.X, second.Transform.Position.Y));
        Host.RunSeconds(1.5);
        Assert.Empty(Live<BattleExplosionMagicMissile>());
        Assert.Equal(2, Manager.ObjectPoolBullet!.pools[BulletId.MAGICMISSILE_EXPLOSION].Count);
    }

    [Fact]
    public void AboutOneOrbitalBombInTwentyIsStrongAndEveryArmingRollsAgain()
    {
        OpenField();
        // One bomb is armed 600 times without being returned, so whatever a strong roll changes
        // has to be set back by the next ordinary one: attack, id, collider radius and base scale.
        var bomb = Take<BattleExplosionOrbitalBomb>(BulletId.ORBITALBOMB_EXPLOSION, s_spot);
        int strong = 0;
        bool sawWeakAfterStrong = false;
        for (int i = 0; i < 600; i++)
        {
            bool wasStrong = bomb.IsStrong;
            // A new payload each time keeps the attack at 10 before the roll. With a shared one, a
            // tripled 30 could be tripled again to 90.
            bomb.ExplosionAttack(ExplosionId.OrbitalBomb, new UnitApplyBullet { Attack = 10f, ExplosionArea = 1f });
            CapsuleRadius(bomb, out float radius);
            if (bomb.IsStrong)
            {
                strong++;
                Assert.Equal((30f, ExplosionId.OrbitalBombHigh, 0.45f, 3f), (bomb.BulletStat.Attack, bomb.Apply_ExplosionID, radius, bomb.baseExplosionScale.X));
            }
            else
            {
                sawWeakAfterStrong |= wasStrong;
                Assert.Equal((10f, ExplosionId.OrbitalBomb, 0.39f, 1.18f), (bomb.BulletStat.Attack, bomb.Apply_ExplosionID, radius, bomb.baseExplosionScale.X));
            }
        }
        // One in twenty of 600 is 30, and the wide range allows for chance in the rolls.
        Assert.InRange(strong, 15, 50);
        Assert.True(sawWeakAfterStrong, "no ordinary bomb followed a strong one");
    }

    [Fact]
    public void AShootingStarHitsItsCoreWithSevenTimesTheDamageAndItsRingWithAlmostOnce()
    {
        OpenField();
        RecordingEnemy core = RecordingEnemy.Place(s_spot, radius: 0.1f);
        // With its centre 0.5 out and a radius of 0.1, this enemy spans 0.4 to 0.6 from the
        // middle, so it meets the ring but not the core.
        RecordingEnemy ring = RecordingEnemy.Place(s_spot + new Vector2(0.5f, 0f), radius: 0.1f);
        var star = Arm<BattleExplosionShootingStar>(BulletId.SHOOTINGSTAR_EXPLOSION, ExplosionId.ShootingStar, s_spot, attack: 100f);
        Host.Step();
        Assert.Empty(core.Hits);
        // The strike is triggered by hand here. The step before it shows that arming alone hurts
        // nobody.
        star.StartExplosion();
        Host.RunSeconds(0.3);
        Assert.Equal(700f, Assert.Single(core.Hits).Damage, 2);
        // The ring's share is taken from the raised damage: 700 * 0.142 = 99.4, just under the 100
        // the star was armed with.
        Assert.Equal(700f * 0.142f, Assert.Single(ring.Hits).Damage, 2);
        Assert.True(InPool(star), "the star was not back in the pool 0.08 s after it struck");
    }

    [Fact]
    public void TheBlizzardStrikesWhenItsAnimationReachesTheImpact()
    {
        OpenField();
        RecordingEnemy enemy = RecordingEnemy.Place(s_spot);
        var shard = Take<BattleExplosionBlizzard>(BulletId.BLIZZARD_EXPLOSION, s_spot);
        // The freeze time is part of the payload and must arrive unchanged in the recorded hit.
        shard.ExplosionAttack(ExplosionId.Blizzard, new UnitApplyBullet { Attack = 5f, ExplosionArea = 1f, FreezeTime = 1f });
        Host.Step();
        Assert.Empty(enemy.Hits);
        Host.RunSeconds(1.5);
        Assert.Equal(1f, Assert.Single(enemy.Hits).FreezeTime);
        Assert.True(InPool(shard), "the shard never went back to the pool");
    }

    // Columns: ice-age step, hit window (-1: the character's ice-nova time), area factor.
    public static TheoryData<float, float, float> IceAgeSteps => new()
    {
        { 0f, 0.048f, 1f },
        { 1f, 0.048f, 1.55f },
        { 2f, 0.048f, 2.1f },
        { 3f, -1f, 2.65f },
    };

    [Theory]
    [MemberData(nameof(IceAgeSteps))]
    public void EachIceAgeStepWidensAndOnlyTheLastLingers(float step, float window, float factor)
    {
        OpenField();
        // Set before arming because the last step takes its hit window from this stat, while the
        // other steps use 0.048 s.
        Manager.AllyUnit!.applyStat.IceNovaTime = 1.3f;
        var ice = Arm<BattleExplosionIceAge>(BulletId.ICEAGE_EXPLOSION, ExplosionId.IceAge, s_spot, area: 2f, specialVar: step);
        Assert.Equal(window < 0f ? 1.3f : window, ice.delayBoxCollider);
        // The factor grows by 0.55 a step: 1, 1.55, 2.1, 2.65. Step 2 turns the area of 2 into
        // 4.2, and the family's scale of 0.75 then gives 3.15.
        Assert.Equal(2f * factor, ice.BulletStat.ExplosionArea, 4);
        Assert.Equal(0.75f * 2f * factor, ice.Transform_ObjExplosion!.LocalScale.X, 4);
    }

    [Fact]
    public void AMeteorFallsHitsNobodyItselfAndLeavesALandingZone()
    {
        OpenField();
        C_Battle_AllyUnit ally = Manager.AllyUnit!;
        // The landing zone takes its damage from the character's stats rather than from the
        // meteor, so 12 against the meteor's 500 tells the two sources apart.
        ally.applyStat.MeteorLandDamage = 12f;
        ally.applyStat.MeteorLandSize = 1.5f;
        RecordingEnemy enemy = RecordingEnemy.Place(s_spot);
        int zones = C_Battle_Manager.List_MeteorLand_Empty.Count;
        var meteor = Arm<BattleExplosionMeteor>(BulletId.METEOR_EXPLOSION, ExplosionId.Meteor, s_spot, attack: 500f, area: 2f);
        Assert.True(meteor.FxMeteor is { ActiveSelf: true }, "the falling meteor is not shown");
        // The meteor is still falling at 0.3 s and has landed by 0.4 s, which is when a zone
        // leaves the list.
        Host.RunSeconds(0.3);
        Assert.Equal(zones, C_Battle_Manager.List_MeteorLand_Empty.Count);
        Host.RunSeconds(0.1);
        Assert.False(meteor.FxMeteor!.ActiveSelf, "the meteor still falls after landing");
        Assert.Equal(zones - 1, C_Battle_Manager.List_MeteorLand_Empty.Count);
        C_Battle_AllyMeteorLand zone = Live<C_Battle_AllyMeteorLand>().Single();
        // The zone's size is the character's 1.5 multiplied by the meteor's area of 2.
        Assert.Equal((12f, 3f), (zone.applyUnitAttack, zone.applyMeteorLandSize));
        Host.RunSeconds(1.2);
        Assert.All(enemy.Hits, h => Assert.Equal(12f, h.Damage));
        // The two hits are the zone's own, and both carry 12, so the meteor itself struck nobody.
        // By now the zone has finished and is back on its list.
        Assert.Equal(2, enemy.Hits.Count);
        Assert.Equal(zones, C_Battle_Manager.List_MeteorLand_Empty.Count);
    }

    [Fact]
    public void VolcanoEruptionsGoOffLaterTheHigherTheirNumber()
    {
        OpenField();
        // The last argument is the number of the eruption, counted from zero: 0 goes off on the
        // next frame and 2 has to wait.
        var first = Arm<BattleExplosionVolcano>(BulletId.VOLCANO_EXPLOSION, ExplosionId.Volcano, s_spot, specialVar: 0f);
        var third = Arm<BattleExplosionVolcano>(BulletId.VOLCANO_EXPLOSION, ExplosionId.Volcano, s_spot + new Vector2(3f, 0f), specialVar: 2f);
        Assert.False(first.ExplosionCollider!.Enabled, "the first eruption went off before its frame");
        Host.Step();
        Assert.True(first.ExplosionCollider.Enabled, "the first eruption did not go off on the next frame");
        // Stays negative until the third eruption opens, so one that never does fails the range
        // check below.
        double opened = -1;
        for (int frame = 1; frame < 60 && opened < 0; frame++)
        {
            Host.Step();
            if (third.ExplosionCollider!.Enabled)
                opened = (frame + 1) / 60.0;
        }
        Assert.InRange(opened, 0.29, 0.62);
        // Each of the two eruptions has taken one landing zone from the full list.
        Assert.Equal(C_Battle_Manager.MeteorLandCount - 2, C_Battle_Manager.List_MeteorLand_Empty.Count);
    }

    private static void CapsuleRadius(BattleExplosionBase blast, out float radius) => radius = blast.ExplosionCollider!.Radius;

    /// <summary>
    /// Counts what is in play: the tests rely on a blast that has gone back to its pool no longer
    /// being found.
    /// </summary>
    private static List<T> Live<T>() where T : Component
    {
        var all = new List<T>();
        SceneManager.FindAll(all);
        return all;
    }
}
