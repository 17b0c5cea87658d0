/*
 * Checks the abilities that fire without a target: flame bursts along the steering, waves of
 * electric bolts and rows of tsunami waves. No enemy is placed, so the stats and the steering
 * vectors alone decide what is fired. Most timings are measured from the sound that opens a burst
 * or row, or from one sound to the next, which keeps the first cooldown out of them.
 */
using System.Numerics;
using Ondravel.Game.Battle.Abilities.Casters;
using Ondravel.Game.Battle.Ally;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;

namespace Ondravel.Game.Battle.Tests.Abilities.Casters;

public sealed class DirectionalAbilityTests : ProjectileAbilityTest
{
    [Theory]
    [InlineData(3f)]
    [InlineData(0f)]
    public void ABurstSpraysItsFlamesAlongTheSteeringFromItsSound(float flames)
    {
        OpenQuietField();
        Unit.applyStat.Incinerate_P = 1f;
        Unit.applyStat.IncinerateFireNum = flames;
        Unit.applyStat.IncineratePSpeed = 1.5f;
        Unit.applyStat.IncinerateASpeed = 0.2f;
        V_JoyStickController._moveVector = new Vector3(0f, 1f, 0f);
        Refresh<AllyAbilityIncinerate>();
        // The burst starts after its cooldown of 1.5 s, so three flames come at about 1.5, 1.7 and
        // 1.9 s and no second burst fits in. With no flames the sound still plays once.
        RunFor(2f);

        List<float> sounds = SoundTimes("BulletFire", 15);
        Assert.True(sounds.Count == 1, sounds.Count + " burst sounds in 2 s");
        List<Raised> raised = Of(BulletId.Incinerate);
        Assert.True(raised.Count == (int)flames, flames + " flames a burst gave " + raised.Count);
        for (int i = 0; i < raised.Count; i++)
        {
            Assert.True(MathF.Abs(raised[i].At - sounds[0] - 0.2f * i) < 0.03f, "flame " + (i + 1) + " came " + (raised[i].At - sounds[0]) + " s after the burst's sound");
            Vector2 to = raised[i].Shot.ToPosition;
            // The target is the character's position plus the steering vector, here one unit
            // straight up.
            Assert.True(Vector2.Distance(to, At + new Vector2(0f, 1f)) < 0.01f, "flame " + (i + 1) + " was not aimed along the steering: " + to);
        }
    }

    [Fact]
    public void WithTheStickReleasedTheFlamesFollowTheLastSteering()
    {
        OpenQuietField();
        Unit.applyStat.Incinerate_P = 1f;
        Unit.applyStat.IncinerateFireNum = 1f;
        Unit.applyStat.IncineratePSpeed = 1.5f;
        // Opening the field set both steering vectors to zero, so the current one stays zero, as
        // with a released stick, and only the last one gives a direction.
        V_JoyStickController._moveVectorLast = new Vector3(-1f, 0f, 0f);
        Refresh<AllyAbilityIncinerate>();
        RunFor(1.6f);
        Vector2 to = Assert.Single(Of(BulletId.Incinerate)).Shot.ToPosition;
        Assert.True(Vector2.Distance(to, At + new Vector2(-1f, 0f)) < 0.01f, "the flame did not follow the last steering: " + to);
    }

    [Fact]
    public void EveryWaveHasBetweenTheFewestAndTheMostBoltsAndWavesComeInThrees()
    {
        OpenQuietField();
        Unit.applyStat.Electric_P = 1f;
        Unit.applyStat.ElectricNumMin = 2;
        Unit.applyStat.ElectricNum = 4;
        Unit.applyStat.ElectricAttackNum = 3;
        Unit.applyStat.ElectricPSpeed = 1f;
        Unit.applyStat.ElectricTime = 0.01f;
        Refresh<AllyAbilityElectric>();
        // Three waves and their cooldown take 0.3 + 0.3 + 1 = 1.6 s, so about 18 waves fit after
        // the first second; the check for 15 leaves slack.
        RunFor(10f);

        List<float> waves = SoundTimes("BulletFire", 2);
        Assert.True(waves.Count >= 15, waves.Count + " waves in 10 s");
        // Bolts of one wave are taken in the same frame and share the exact time, so grouping by
        // it rebuilds the waves. As many groups as sounds means that no wave was empty or split.
        var perWave = Of(BulletId.Electric).GroupBy(r => r.At).Select(g => g.Count()).ToList();
        Assert.Equal(waves.Count, perWave.Count);
        // Both limits are inclusive, and each size must occur at least once.
        Assert.Equal([2, 3, 4], perWave.Distinct().Order());
        Assert.True(MathF.Abs(waves[0] - 1f) < 0.03f, "the first wave came at " + waves[0] + " s, not after the cooldown");
        float[] gaps = [0.3f, 0.3f, 1f, 0.3f, 0.3f, 1f];
        for (int i = 0; i < gaps.Length; i++)
            Assert.True(MathF.Abs(waves[i + 1] - waves[i] - gaps[i]) < 0.03f, "wave " + (i + 2) + " came " + (waves[i + 1] - waves[i]) + " s after the one before, not " + gaps[i]);
    }

    [Fact]
    public void ARowOfWavesLinesUpOnItsDiagonalAboveLeftAndSweepsDownRight()
    {
        OpenQuietField();
        Unit.applyStat.Tsunami_P = 1f;
        Unit.applyStat.TsunamiNum = 6f;
        Unit.applyStat.TsunamiPSpeed = 1f;
        Refresh<AllyAbilityTsunami>();
        // At the slowest, the sixth wave rises at about 1 + 0.8 + 5 x 0.2 = 2.8 s, and the next
        // row cannot begin before the run ends.
        RunFor(3f);

        float sound = SoundTimes("BulletFire", 14)[0];
        List<Raised> waves = Of(BulletId.Tsunami);
        Assert.Equal(6, waves.Count);
        Assert.True(MathF.Abs(waves[0].At - sound - 0.8f) < 0.03f, "the first wave rose " + (waves[0].At - sound) + " s after the row's sound");
        var basePoint = At + new Vector2(-4.9f, 8.25f);
        for (int i = 0; i < waves.Count; i++)
        {
            Vector2 from = waves[i].Shot.FromPosition;
            Vector2 r = from - basePoint;
            // Equal X and Y offsets mean that the start lies on the rising diagonal through the
            // base point, at most 1.28 from it along each axis.
            Assert.True(MathF.Abs(r.X - r.Y) < 0.001f && MathF.Abs(r.X) <= 1.28f, "wave " + (i + 1) + " rose off the row's diagonal: " + r);
            Vector2 way = waves[i].Shot.ToPosition - from;
            Assert.True(Vector2.Distance(way, new Vector2(9.9f, -16.5f)) < 0.001f, "wave " + (i + 1) + " does not sweep down to the right: " + way);
            if (i > 0)
            {
                float gap = waves[i].At - waves[i - 1].At;
                // A wait ends on a frame, so a gap may exceed its longest draw by up to 1/60 s.
                Assert.True(gap >= 0.093f - 0.001f && gap <= 0.183f + 1f / 60f, "wave " + (i + 1) + " rose " + gap + " s after the one before");
            }
        }
    }

    [Fact]
    public void ARowOfNoWavesStillWaitsItsEightTenths()
    {
        OpenQuietField();
        Unit.applyStat.Tsunami_P = 1f;
        Unit.applyStat.TsunamiNum = 0f;
        Unit.applyStat.TsunamiPSpeed = 1f;
        Refresh<AllyAbilityTsunami>();
        RunFor(5f);
        List<float> rows = SoundTimes("BulletFire", 14);
        Assert.True(rows.Count >= 2, rows.Count + " rows in 5 s");
        Assert.Empty(Of(BulletId.Tsunami));
        // The row's 0.8 s and the cooldown of 1 s add up to 1.8 s; the tolerance covers two waits
        // that each end up to a frame late.
        Assert.True(MathF.Abs(rows[1] - rows[0] - 1.8f) < 0.04f, "rows of no waves came " + (rows[1] - rows[0]) + " s apart, not the 0.8 s of the row and the 1 s cooldown");
    }
}
