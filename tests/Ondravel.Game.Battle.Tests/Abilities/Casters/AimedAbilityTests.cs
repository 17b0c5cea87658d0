/*
 * Checks how the bomb, energy and tornado abilities pick their targets, pace their salvos and
 * respond to the character's stats. Each test opens the quiet field first, since that sets Unit
 * and starts the recording. It then writes stats, places enemies and calls Refresh, so that the
 * ability reads the values before the frame loop is stepped with RunFor or RunUntil. Most checks
 * read the recorded projectiles and sound times, so they hold for what was really fired.
 */
using System.Numerics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Casters;
using Ondravel.Game.Battle.Tests.Abilities.Projectiles;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;

namespace Ondravel.Game.Battle.Tests.Abilities.Casters;

public sealed class AimedAbilityTests : ProjectileAbilityTest
{
    [Theory]
    [InlineData(1f, 720f, 3)]
    [InlineData(0f, 60f, 0)]
    public void TheRandomBombModeSpreadsWideAndReachesBeyondTheRange(float randomOn, float spread, int bombsAtAFarEnemy)
    {
        OpenQuietField();
        Unit.applyStat.Bomb_P = 1f;
        Unit.applyStat.BombNum = 3f;
        Unit.applyStat.BombRandomON = randomOn;
        Unit.applyStat.BombPSpeed = 9f;
        Refresh<AllyAbilityBomb>();
        // The test never writes BombAccuracyAim, so the 720 of random mode has to be derived from
        // BombRandomON by the time Refresh returns.
        Assert.Equal(spread, Unit.applyStat.BombAccuracyAim);
        // Standing 3 units past the range, the enemy is no target for the normal mode, which
        // therefore fires 0 bombs, while random mode still fires its full salvo of 3.
        PlaceEnemy(Unit.applyStat.ShootingRange + 3f, 0f);
        // With BombPSpeed at 9 only one salvo falls into this second, so the count equals BombNum.
        RunFor(1f);
        Assert.True(Of(BulletId.Fireball).Count == bombsAtAFarEnemy,
            "random mode " + randomOn + ": " + Of(BulletId.Fireball).Count + " bombs at an enemy beyond the range instead of " + bombsAtAFarEnemy);
        // All also holds for an empty list, so the row without bombs rests on the count above.
        Assert.True(Of(BulletId.Fireball).All(r => r.Shot.AccuracyAim == spread), "a bomb was fired with another spread");
    }

    [Fact]
    public void ABombSalvoKeepsItsEnemyWhileAnEnergySalvoSearchesBeforeEveryOrb()
    {
        OpenQuietField();
        // This enemy is the nearest at first (1.5 against 2.5), so both salvos start on it and
        // only a new search can lead to the other one.
        RecordingEnemy near = PlaceEnemy(1.5f, 0f);
        RecordingEnemy next = PlaceEnemy(0f, 2.5f);
        var far = new Vector3(At.X + 30f, At.Y, 0f);
        Unit.applyStat.Bomb_P = 1f;
        Unit.applyStat.BombNum = 3f;
        Unit.applyStat.BombPSpeed = 9f;
        Refresh<AllyAbilityBomb>();
        Assert.True(RunUntil(() => Of(BulletId.Fireball).Count == 1, 0.5f), "no bomb was fired");
        // The nearest enemy walks far out of range between two projectiles of each salvo.
        near.Transform.Position = far;
        RunFor(0.3f);
        List<Raised> bombs = Of(BulletId.Fireball);
        Assert.Equal(3, bombs.Count);
        // The limit of 20 only has to tell the two enemies apart: one now stands 30 to the right,
        // the other shares the character's X.
        Assert.True(bombs[^1].Shot.ToPosition.X > At.X + 20f, "the bomb salvo changed its enemy: its last bomb aimed at " + bombs[^1].Shot.ToPosition);

        // The enemy comes back so that it is the nearest again when the energy salvo begins.
        near.Transform.Position = new Vector3(At.X + 1.5f, At.Y, 0f);
        Unit.applyStat.EnergyBullet_P = 1f;
        Unit.applyStat.EnergyBulletFireNum = 3f;
        Unit.applyStat.EnergyBulletPSpeed = 0.5f;
        // A gap of 0.2 s leaves room to move the enemy after the first orb and before the second.
        Unit.applyStat.EnergyBulletASpeed = 0.2f;
        Refresh<AllyAbilityEnergy>();
        Assert.True(RunUntil(() => Of(BulletId.Energy).Count == 1, 1f), "no orb was fired");
        near.Transform.Position = far;
        Assert.True(RunUntil(() => Of(BulletId.Energy).Count == 2, 0.5f), "the energy salvo stopped after one orb");
        Vector2 second = Of(BulletId.Energy)[1].Shot.ToPosition;
        Assert.True(Vector2.Distance(second, new Vector2(next.Transform.Position.X, next.Transform.Position.Y)) < 0.01f,
            "the second orb of the salvo did not go to the enemy nearest then: " + second);
    }

    /// <summary>Columns: tornadoes a salvo; the waits between the first four tornadoes.</summary>
    public static TheoryData<float, float[]> TornadoSalvos => new()
    {
        { 1f, [1f, 1f, 1f] },
        { 3f, [0.35f, 0.35f, 1f] },
    };

    [Theory]
    [MemberData(nameof(TornadoSalvos))]
    public void TornadoesOfASalvoComeAFewTenthsApartAndTheSalvoThenWaitsItsCooldown(float count, float[] waits)
    {
        OpenQuietField();
        PlaceEnemy(2f, 0f);
        Unit.applyStat.Tornado_P = 1f;
        Unit.applyStat.TornadoNum = count;
        Unit.applyStat.TornadoPSpeed = 1f;
        Refresh<AllyAbilityTornado>();
        // The run covers the first cooldown, the listed waits and a small margin: 1 + 1.7 + 0.1 =
        // 2.8 s for a salvo of 3, and 4.1 s for single tornadoes.
        RunFor(1f + waits.Sum() + 0.1f);
        List<float> at = Of(BulletId.TORNADO_TORNADO).Select(r => r.At).ToList();
        Assert.True(at.Count >= waits.Length + 1, "only " + at.Count + " tornadoes were raised");
        Assert.True(MathF.Abs(at[0] - 1f) < 0.05f, "the first tornado came at " + at[0] + " s instead of after the cooldown");
        for (int i = 0; i < waits.Length; i++)
            Assert.True(MathF.Abs(at[i + 1] - at[i] - waits[i]) < 0.05f, "tornado " + (i + 2) + " came " + (at[i + 1] - at[i]) + " s after the one before, not " + waits[i]);
        Assert.True(SoundTimes("Etc", 7).Count == at.Count, "not every tornado played its sound");
    }

    [Fact]
    public void LearningTheVoidEvolutionRaisesVoidTornadoesInTheTurningField()
    {
        OpenQuietField();
        PlaceEnemy(2f, 0f);
        Unit.applyStat.Tornado_P = 1f;
        Unit.applyStat.TornadoPSpeed = 0.5f;
        Unit.applyStat.TornadoNum = 3f;
        // The evolution must be in the list before Refresh, because the kind is checked straight
        // after it.
        V_Ability_Manager.List_AllyAbilityLearn.Add(AllyAbilityTornado.VoidEvolution);
        AllyAbilityTornado tornado = Refresh<AllyAbilityTornado>();
        Assert.Equal(BulletId.VOID_TORNADO, tornado.bulletId);
        Assert.True(tornado.IsFieldTurning, "the void field does not turn after the evolution was learned");

        RunFor(1.5f);
        float turned = Unit.Transform_FieldVoid!.LocalRotation;
        // The field turns in the negative direction, and the limits allow about 40 to 93 degrees a
        // second.
        Assert.True(turned < -60f && turned > -140f, "the void field turned to " + turned + " degrees in 1.5 s");
        List<Raised> raised = Of(BulletId.VOID_TORNADO);
        Assert.True(raised.Count >= 3, raised.Count + " void tornadoes in 1.5 s");
        Assert.Empty(Of(BulletId.TORNADO_TORNADO));
        foreach (Raised r in raised)
        {
            // The local position is needed here, since the tornadoes are children of a field that
            // turns under them.
            Vector3 p = r.Shot.Transform.LocalPosition;
            // Taking the larger of the two distances makes the ring square: (1.5, 2) counts as 2
            // and lies in it, while (1, 0.9) counts as 1 and lies inside its hole.
            float ring = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
            Assert.True(r.Shot.Transform.Parent == Unit.Transform_FieldVoid, "a void tornado is not in the void field");
            Assert.True(ring >= 1.2f && ring <= 2.625f, "a void tornado stands at " + p + ", outside the ring of 1.2 to 2.625");
        }
        Assert.True(SoundTimes("Etc", 21).Count == raised.Count, "the void tornadoes did not play their own sound");

        tornado.StopAttack();
        Assert.False(tornado.IsFieldTurning, "the void field kept turning after the ability stopped");
    }

    /// <summary>Columns: the salvo count; energy orbs and tornadoes raised in 2.5 s (cooldown 1 s, 0.1 s or 0.35 s between).</summary>
    public static TheoryData<float, int, int> SalvoCounts => new()
    {
        { 2f, 4, 3 },
        { 1f, 2, 2 },
        { 0.5f, 0, 0 },
        { 0f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SalvoCounts))]
    public void ASalvoEndsAtOneLeftAndACountBelowOneFiresNothingButWaitsItsCooldown(float count, int orbs, int tornadoes)
    {
        OpenQuietField();
        PlaceEnemy(2f, 0f);
        Unit.applyStat.EnergyBullet_P = 1f;
        Unit.applyStat.EnergyBulletFireNum = count;
        Unit.applyStat.EnergyBulletPSpeed = 1f;
        Unit.applyStat.EnergyBulletASpeed = 0.1f;
        Unit.applyStat.Tornado_P = 1f;
        Unit.applyStat.TornadoNum = count;
        Unit.applyStat.TornadoPSpeed = 1f;
        Refresh<AllyAbilityEnergy>();
        Refresh<AllyAbilityTornado>();
        // The cooldown runs from a salvo's last shot. A count of 2 gives orbs at about 1, 1.1, 2.1
        // and 2.2 s and tornadoes at 1, 1.35 and 2.35 s; a count of 1 gives one of each at 1 and 2
        // s.
        RunFor(2.5f);
        Assert.True(Of(BulletId.Energy).Count == orbs, "an energy count of " + count + " fired " + Of(BulletId.Energy).Count + " orbs in 2.5 s, not " + orbs);
        Assert.True(Of(BulletId.TORNADO_TORNADO).Count == tornadoes,
            "a tornado count of " + count + " raised " + Of(BulletId.TORNADO_TORNADO).Count + " tornadoes in 2.5 s, not " + tornadoes);
    }
}
