/*
 * Checks how single projectiles move, grow, strike and end once fired, apart from the abilities
 * that normally cast them. The quiet field only keeps those abilities out; the tests launch each
 * shot themselves. Some use Fire, others use Take and then the attack call, which lets them set
 * fields such as ApplyTime_Electric in between. They then step frames and measure positions,
 * scales, enemy hits and sounds. A shot that has ended is inactive, so ActiveSelf marks its end
 * throughout.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Explosions;
using Ondravel.Game.Battle.Abilities.Projectiles;
using Ondravel.Game.Battle.Tests.Abilities.Projectiles;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Tests.Abilities.Casters;

public sealed class ProjectileKindTests : ProjectileAbilityTest
{
    /// <summary>The shot's position after each of its moves while it is out, starting at <paramref name="start"/> (now, when not given).</summary>
    private List<Vector3> Track(BattleProjectileBase shot, float seconds, Vector3? start = null)
    {
        var path = new List<Vector3> { start ?? shot.Transform.Position };
        // A shot may already have moved before tracking begins. With an explicit start, that first
        // move becomes the second entry and is not lost.
        if (shot.Transform.Position != path[0])
            path.Add(shot.Transform.Position);
        for (int i = 0; i < (int)(seconds * 60f) && shot.Entity.ActiveSelf; i++)
        {
            Host.Step();
            // Frames without movement add nothing, so the path has one entry more than the shot
            // has moves. The frame in which the shot ends is left out as well, which makes the
            // last entry its last position while active.
            if (shot.Entity.ActiveSelf && shot.Transform.Position != path[^1])
                path.Add(shot.Transform.Position);
        }
        return path;
    }

    /// <summary>Columns: the character's orb time, the draw; steps of the orb (rounded to the nearest, halves to even).</summary>
    public static TheoryData<float, float, float> OrbStepCases => new()
    {
        { 2.5f, 1f, 2f },
        { 3.5f, 1f, 4f },
        { 10f, 0.6f, 6f },
        { 10f, 1.6f, 16f },
    };

    /// <summary>
    /// The two halves are both needed: 2.5 giving 2 rules out rounding up, and 3.5 giving 4 rules
    /// out cutting off.
    /// </summary>
    [Theory]
    [MemberData(nameof(OrbStepCases))]
    public void AnOrbLivesItsTimeTimesTheDrawRoundedHalfToEven(float time, float draw, float steps) =>
        Assert.Equal(steps, BattleEnergyOrb.StepCount(time, draw));

    [Fact]
    public void EveryOrbStepIsEightyNineHundredthsOfTheOneBefore()
    {
        OpenQuietField();
        Unit.applyStat.EnergyBulletTime = 10f;
        var orb = Fire<C_Battle_BulletEnergy>(BulletId.Energy, At, At + new Vector2(1f, 0f), speed: 8f, pierce: 999);
        float steps = orb.applyEnergyBulletTime;
        // With a time of 10, draws from 0.6 to 1.6 give between 6 and 16 steps.
        Assert.InRange(steps, 6f, 16f);
        // The starting point is passed in because the orb may have made its first step during
        // Fire, and that step must be counted.
        List<Vector3> path = Track(orb, 2f, new Vector3(At.X, At.Y, 0f));
        Assert.False(orb.Entity.ActiveSelf, "the orb outlived its steps");
        Assert.True(path.Count == (int)steps + 1, "an orb of " + steps + " steps moved " + (path.Count - 1) + " times");
        // The first step is speed times 0.025, here 0.2; the second is then 0.178, and so on by
        // the factor 0.89.
        Assert.Equal(8f * 0.025f, path[1].X - path[0].X, 4);
        for (int k = 1; k < path.Count - 1; k++)
            Assert.Equal(0.89f, (path[k + 1].X - path[k].X) / (path[k].X - path[k - 1].X), 3);
    }

    [Fact]
    public void AMagmaOrbBurstsWithFourTimesItsAttackOverTheCharactersBurstArea()
    {
        OpenQuietField();
        Unit.applyStat.EnergyBulletTime = 1f;
        Unit.applyStat.EnergyBulletExplosionArea = 1.7f;
        var orb = Fire<C_Battle_BulletMagmaOrb>(BulletId.MagmaOrb, At, At + new Vector2(1f, 0f), attack: 25f, speed: 8f, explosion: ExplosionId.MagmaOrb);
        // An orb time of 1 gives one or two steps (0.6 and 1.6 round to 1 and 2), so the orb has
        // burst long before this second is over.
        Track(orb, 1f);
        var bursts = new List<BattleExplosionMagmaOrb>();
        SceneManager.FindAll(bursts);
        BattleExplosionMagmaOrb burst = Assert.Single(bursts);
        Assert.Equal(100f, burst.BulletStat.Attack);
        Assert.Equal(1.7f, burst.BulletStat.ExplosionArea);
        // The fourfold attack (4 x 25 = 100) belongs to the burst alone and must not be written
        // back to the orb.
        Assert.Equal(25f, orb.BulletStat.Attack);
    }

    [Fact]
    public void AFlameGrowsEveryStepUntilItsAnimationSlowsItAndThenEndsIt()
    {
        OpenQuietField();
        var flame = Fire<C_Battle_BulletIncinerate>(BulletId.Incinerate, At, At + new Vector2(1f, 0f), speed: 3f, pierce: 999);
        Assert.Equal(0.66f, flame.Transform.LocalScale.X, 4);
        RunUntil(() => flame.EffectNum >= 3, 0.5f);
        // The scale is computed from the steps really taken, since the wait may end on a later
        // one. After three steps it is 0.66 x 1.115 x 1.115 x 1.115, about 0.915.
        Assert.Equal(0.66f * MathF.Pow(1.115f, flame.EffectNum), flame.Transform.LocalScale.X, 3);

        float before = flame.Transform.LocalScale.X;
        int steps = flame.EffectNum;
        float x = flame.Transform.Position.X;
        // Calling the animation's event by hand makes the slowing start at a known step, so the
        // next step can be compared with the values saved just before.
        flame.Slow();
        RunUntil(() => flame.EffectNum == steps + 1, 0.2f);
        Assert.Equal(before * 1.01f, flame.Transform.LocalScale.X, 3);
        // A slowed flame moves at half speed: 3 x 0.5 x 0.033 = 0.0495 in one step, while its
        // growth falls from 11.5 to 1 percent.
        Assert.Equal(3f * 0.5f * 0.033f, flame.Transform.Position.X - x, 3);

        // The flame's picture carries both events: the one above came early, its own end ends the flame.
        Assert.True(RunUntil(() => !flame.Entity.ActiveSelf, 1f), "the flame's animation never ended it");
        Assert.True(InPool(flame), "the burnt-out flame is not back in the pool");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    public void AWaveSweepsItsReachWhateverSpeedItIsFiredWith(float speed)
    {
        OpenQuietField();
        var wave = Fire<C_Battle_BulletTsunami>(BulletId.Tsunami, At, At + new Vector2(9.9f, -16.5f), speed: speed, pierce: 999);
        Vector3 start = wave.Transform.Position;
        List<Vector3> path = Track(wave, 3f);
        float reach = Vector3.Distance(path[^1], start);
        Assert.False(wave.Entity.ActiveSelf, "the wave outlived its lifetime");
        // The limits come to about 16.4 and 17.5 before the tolerance of 0.2. Neither contains the
        // speed, so the rows with 0 and 50 must sweep the same span.
        Assert.True(reach >= 9.83f * 1.667f - 0.2f && reach <= 10.5f * 1.667f + 0.2f, "a wave fired at speed " + speed + " swept " + reach);
    }

    [Fact]
    public void ASpiritShotStartsTwoThirdsAheadAndAVisionTorrentLivesTwoSeconds()
    {
        OpenQuietField();
        var shot = Fire<C_Battle_BulletSpirit>(BulletId.Spirit, At, At + new Vector2(0f, 5f), speed: 10f, pierce: 999);
        // The shot is aimed straight up, so its lead of 0.66 shows only in Y.
        Assert.True(Vector2.Distance(new Vector2(shot.Transform.Position.X, shot.Transform.Position.Y), At + new Vector2(0f, 0.66f)) < 0.001f,
            "the spirit shot started at " + shot.Transform.Position);
        var torrent = Fire<C_Battle_BulletVisionTorrent>(BulletId.VisionTorrent, At, At + new Vector2(1f, 0f), speed: 10f, pierce: 999);
        Vector3 start = torrent.Transform.Position;
        List<Vector3> path = Track(torrent, 3f);
        // The expected way is 10 x 0.556 x 2 = 11.12. Both sides are rounded to whole units, so
        // the distance only has to round to 11.
        Assert.Equal(10f * 0.556f * 2f, path[^1].X - start.X, 0);
    }

    [Fact]
    public void ABoltStrikesAgainEveryEighthFromThreeQuartersAndIsToldToStopAfterThirteenTimesItsTime()
    {
        OpenQuietField();
        RecordingEnemy enemy = PlaceEnemy(0.8f, 0f);
        var bolt = Take<C_Battle_BulletElectric>(BulletId.Electric, At);
        // The time is set between Take and BulletAttack, so that it is in place when the bolt
        // starts.
        bolt.ApplyTime_Electric = 0.1f;
        float fired = Time.SinceStart;
        bolt.BulletAttack(ExplosionId.None, At, At + new Vector2(3f, 0f), bolt.BulletStat, 100f, 180f, 0, 0f, 1f);
        Assert.Equal(0f, bolt.BulletAngle);

        Assert.True(RunUntil(() => bolt.Animator!.IsInState("Close"), 2f), "the bolt never went to its closing animation");
        // Thirteen times 0.1 s gives 1.3 s. This is when the closing animation begins; the bolt is
        // removed only when that has played.
        Assert.Equal(1.3f, Time.SinceStart - fired, 1);
        Assert.True(RunUntil(() => !bolt.Entity.ActiveSelf, 1f), "the bolt's closing animation never removed it");

        // Times count from the shot. The enemy is struck on first touch, then at 0.75, 0.875, 1,
        // 1.125 and 1.25 s, which makes the six hits required below before closing at 1.3 s.
        List<float> hits = enemy.Hits.Select(h => h.At - fired).ToList();
        Assert.True(hits[0] < 0.1f, "the first touch was struck at " + hits[0] + " s");
        Assert.Equal(0.75f, hits[1], 1);
        for (int i = 2; i < hits.Count; i++)
            Assert.Equal(0.125f, hits[i] - hits[i - 1], 1);
        Assert.True(hits.Count >= 6, "an enemy standing in the bolt was struck " + hits.Count + " times");
    }

    [Fact]
    public void AnEmpIsRemovedByItsOwnClosingEventAndStandsAtTheBoltsAngle()
    {
        OpenQuietField();
        var emp = Take<C_Battle_BulletEMP>(BulletId.EMP, At);
        emp.ApplyTime_Electric = 0.05f;
        emp.BulletAttack(ExplosionId.None, At, At + new Vector2(1f, 1f), emp.BulletStat, 100f, 180f, 0, 0f, 1f);
        // An aim of (1, 1) lies halfway between right and up, hence 45 degrees.
        Assert.Equal(45f, emp.BulletAngle, 3);
        Assert.True(RunUntil(() => !emp.Entity.ActiveSelf, 2f), "the EMP's closing animation never removed it");
        Assert.True(InPool(emp), "the EMP is not back in the pool");
    }

    [Fact]
    public void TheBeamStrikesAboutEveryEighthAndLastsElevenIntervals()
    {
        OpenQuietField();
        RecordingEnemy enemy = PlaceEnemy(2f, 0f);
        var beam = Take<C_Battle_BulletHighSpirit>(BulletId.HighSpirit, At);
        beam.ApplyTime_Electric = 0.1f;
        float fired = Time.SinceStart;
        beam.BulletAttack(ExplosionId.None, At, At + new Vector2(3f, 0f), beam.BulletStat, 100f, 20f, 0, 1f, 1f);
        Assert.True(RunUntil(() => !beam.Entity.ActiveSelf, 2f), "the beam never ended");
        Assert.Equal(1.1f, Time.SinceStart - fired, 1);
        // In 1.1 s there is room for 1.1 / 0.125 = 8.8 strikes; the range allows for the frame on
        // which the first and last ones fall.
        Assert.InRange(enemy.Hits.Count, 8, 10);
    }

    [Fact]
    public void ATornadoWidensEveryStepAndStrikesOncePerDelayWithItsSound()
    {
        OpenQuietField();
        Unit.applyStat.TornadoADelay = 0.2f;
        RecordingEnemy enemy = PlaceEnemy(0f, 0f);
        var tornado = Take<C_Battle_BulletTornado>(BulletId.TORNADO_TORNADO, At);
        tornado.TornadoAttack(ExplosionId.None, At, At + new Vector2(1f, 0f), tornado.BulletStat, 4f, 0.1f, 0f, 1f);
        Assert.Equal(1.5f, tornado.Transform.LocalScale.X, 4);
        // This waits for the first step only, which widens the tornado by a tenth, from 1.5 to
        // 1.65.
        RunUntil(() => tornado.ApplyTornadoDuration > 0.01f, 0.2f);
        Assert.Equal(1.65f, tornado.Transform.LocalScale.X, 3);

        float fired = Time.SinceStart;
        RunFor(0.99f);
        // One strike every 0.2 s gives five in this second, or six when strikes fall on both ends
        // of it.
        Assert.InRange(enemy.Hits.Count, 5, 6);
        // The sound count must match the hits exactly, so a strike is neither silent nor heard
        // twice.
        Assert.Equal(enemy.Hits.Count, SoundTimes("Etc", 8).Count);
        Assert.True(RunUntil(() => !tornado.Entity.ActiveSelf, 1f), "the tornado outlived its time");

        var other = Take<C_Battle_BulletTornado>(BulletId.TORNADO_TORNADO, At);
        other.TornadoAttack(ExplosionId.None, At, At + new Vector2(1f, 0f), other.BulletStat, 4f, 0.1f, 0f, 1f);
        Assert.Equal(tornado.TornadoAngle, other.TornadoAngle);
    }

    [Fact]
    public void AVoidTornadoStandsItsTimeAndStrikesWithItsOwnSound()
    {
        OpenQuietField();
        Unit.applyStat.TornadoADelay = 0.25f;
        RecordingEnemy enemy = PlaceEnemy(0f, 0f);
        var tornado = Take<C_Battle_BulletTornadoVoid>(BulletId.VOID_TORNADO, At);
        tornado.TornadoAttack(ExplosionId.None, At, At + new Vector2(0f, 1f), tornado.BulletStat, 2f, 0.1f, 1f);
        Assert.Equal(new Vector3(0.75f, 0.75f, 0.75f), tornado.Transform.LocalScale);
        Vector3 at = tornado.Transform.Position;
        float fired = Time.SinceStart;
        Assert.True(RunUntil(() => !tornado.Entity.ActiveSelf, 2f), "the void tornado outlived its time");
        Assert.Equal(1f, Time.SinceStart - fired, 1);
        // The position is compared after the tornado has ended, so any drift during its second
        // would show.
        Assert.Equal(at, tornado.Transform.Position);
        // A delay of 0.25 s gives four strikes in one second, or five with one right at the start.
        Assert.InRange(enemy.Hits.Count, 4, 5);
        Assert.Equal(enemy.Hits.Count, SoundTimes("Etc", 22).Count);
    }
}
