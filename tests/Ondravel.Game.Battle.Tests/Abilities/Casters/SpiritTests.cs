/*
 * Drives AllyAbilitySpirit through its public stats and checks when its spirits fire, which one
 * fires, and what they show. A test sets the unit's stats, refreshes the ability so that it reads
 * them, places an enemy and advances simulated time, then examines the recorded shots. The shots
 * are matched to spirits by position, which lets the tests check the order of turns as well as the
 * timing.
 */
using System.Numerics;
using Ondravel.Game.Battle.Abilities.Casters;
using Ondravel.Game.Battle.Abilities.Projectiles;
using Ondravel.Game.Battle.Tests.Abilities.Projectiles;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;

namespace Ondravel.Game.Battle.Tests.Abilities.Casters;

public sealed class SpiritTests : ProjectileAbilityTest
{
    /// <summary>
    /// Sets the stats before Refresh, since the refresh is what turns them into shown spirits and a
    /// running routine. With these speeds, shots follow one another 0.1 s apart and a full round is
    /// followed by a further 1 s of rest.
    /// </summary>
    private AllyAbilitySpirit StartSpirits(float count, float shots, float spiritP = 1f)
    {
        OpenQuietField();
        Unit.applyStat.Spirit_P = spiritP;
        Unit.applyStat.SpiritNum = count;
        Unit.applyStat.SpiritBulletNum = shots;
        Unit.applyStat.SpiritDSpeed = 0.1f;
        Unit.applyStat.SpiritASpeed = 1f;
        return Refresh<AllyAbilitySpirit>();
    }

    /// <summary>Which spirit fired each shot, by where it was placed.</summary>
    private List<int> Shooters(AllyAbilitySpirit spirits) => Of(BulletId.Spirit).Select(r =>
    {
        // Compares a shot's starting point with where the spirits stand now, not where they stood
        // when it was raised, so the match holds only while the spirits have not moved since.
        for (int i = 0; i < spirits.ObjSpirits.Length; i++)
        {
            Vector3 p = spirits.ObjSpirits[i].Transform.Position;
            if (Vector3.Distance(r.Position, p) < 0.001f)
                return i;
        }
        // An unmatched shot stays in the list as -1, so that it breaks the expected order instead
        // of silently dropping out of it.
        return -1;
    }).ToList();

    [Fact]
    public void ThreeSpiritsFireTheirBurstsInTurnThenRest()
    {
        AllyAbilitySpirit spirits = StartSpirits(3f, 2f);
        PlaceEnemy(2f, 0f);
        Assert.Equal([true, true, true, false, false, false], spirits.ObjSpirits.Select(s => s.Entity.ActiveSelf));
        // Seven shots are needed: six in the first round, at 0 to 0.5 s after the first, and the
        // seventh 1.1 s later, at 1.6 s. A shorter run would leave the rest between rounds
        // unmeasured.
        RunFor(1.7f);

        List<Raised> shots = Of(BulletId.Spirit);
        Assert.Equal([0, 0, 1, 1, 2, 2, 0], Shooters(spirits).Take(7));
        // Three spirits with two shots each give five gaps of 0.1 s, the change of spirit costing
        // no more than a shot within a burst. The sixth gap is 0.1 + 1 = 1.1 s, the rest before
        // spirit 0 fires again.
        float[] gaps = [0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 1.1f];
        for (int i = 0; i < gaps.Length; i++)
            Assert.True(MathF.Abs(shots[i + 1].At - shots[i].At - gaps[i]) < 0.04f, "spirit shot " + (i + 2) + " came " + (shots[i + 1].At - shots[i].At) + " s after the one before, not " + gaps[i]);
        Assert.Equal(shots.Count, SoundTimes("BulletFire", 19).Count);
    }

    [Fact]
    public void WithNoEnemyInRangeTheTurnStaysWhereItIs()
    {
        AllyAbilitySpirit spirits = StartSpirits(3f, 1f);
        RecordingEnemy enemy = PlaceEnemy(2f, 0f);
        Assert.True(RunUntil(() => Of(BulletId.Spirit).Count == 1, 0.5f), "the first spirit did not fire");
        // The enemy is moved out of range after one shot, in the middle of a round. The second
        // that follows would hold several 0.1 s turns, so a routine that went on without a target
        // would show up in the shot count or in the turn.
        enemy.Transform.Position = new Vector3(At.X + 30f, At.Y, 0f);
        RunFor(1f);
        Assert.Single(Of(BulletId.Spirit));
        // The turn is a zero-based index: spirit 0 has fired, so 1 is the next to fire.
        Assert.True(spirits.applySpiritFireNum == 1, "the turn moved on to spirit " + spirits.applySpiritFireNum + " without an enemy in range");
        enemy.Transform.Position = new Vector3(At.X + 2f, At.Y, 0f);
        // Once the enemy is back, 0.15 s is enough for one 0.1 s wait, and the shot must come from
        // spirit 1, not from a restarted round.
        RunFor(0.15f);
        Assert.Equal([0, 1], Shooters(spirits).Take(2));
    }

    [Fact]
    public void ACountAboveTheSpiritsThereAreWrapsAtTheLastSpirit()
    {
        AllyAbilitySpirit spirits = StartSpirits(7f, 1f);
        PlaceEnemy(2f, 0f);
        Assert.Equal(6, spirits.ObjSpirits.Length);
        Assert.All(spirits.ObjSpirits, s => Assert.True(s.Entity.ActiveSelf, "a spirit is hidden with a count of 7"));
        Assert.Equal(new Vector3(-0.265f, -0.2f, -1f), spirits.SpiritTransformFifth!.LocalPosition);
        // A round of six takes 0.5 s and the next begins 1.1 s after it, so the twelfth shot falls
        // at about 2.1 s and fits in the 3 s. The count of 7 must lead from spirit 5 straight back
        // to 0.
        RunFor(3f);
        Assert.True(spirits.HasAttackTask, "the spirits' routine died with a count above the spirits there are");
        Assert.Equal([0, 1, 2, 3, 4, 5, 0, 1, 2, 3, 4, 5], Shooters(spirits).Take(12));
    }

    [Fact]
    public void ASwitchOfZeroClearsTheCountHidesTheSpiritsAndStopsThem()
    {
        AllyAbilitySpirit spirits = StartSpirits(4f, 1f);
        Assert.True(spirits.IsActive, "four spirits did not start");
        Unit.applyStat.Spirit_P = 0f;
        // The zero takes effect through this refresh, which also has to write SpiritNum back to 0,
        // not merely hide the spirits.
        Refresh<AllyAbilitySpirit>();
        Assert.Equal(0f, Unit.applyStat.SpiritNum);
        Assert.False(spirits.IsActive || spirits.HasAttackTask, "the spirits kept firing with their switch at 0");
        Assert.All(spirits.ObjSpirits, s => Assert.False(s.Entity.ActiveSelf, "a spirit still shows with the switch at 0"));
    }

    [Theory]
    [InlineData(BulletId.Spirit, 0)]
    [InlineData(BulletId.VisionTorrent, 1)]
    [InlineData(BulletId.HighSpirit, 2)]
    public void EachSpiritShowsTheLookOfItsKindAndFiresIt(BulletId kind, int look)
    {
        OpenQuietField();
        Unit.BulletID_Spirit = kind;
        Unit.applyStat.Spirit_P = 1f;
        Unit.applyStat.SpiritNum = 1f;
        Unit.applyStat.SpiritBulletNum = 1f;
        AllyAbilitySpirit spirits = Refresh<AllyAbilitySpirit>();
        ObjSpirit first = spirits.ObjSpirits[0];
        bool[] shown = [first.Spirit!.ActiveSelf, first.VisionTorrent!.ActiveSelf, first.HighSpirit!.ActiveSelf];
        // The look index follows the order of the array above, so this demands that one look is on
        // and the other two are off.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == look), shown);
        PlaceEnemy(2f, 0f);
        RunFor(0.1f);
        Raised shot = Assert.Single(RaisedShots);
        Assert.Equal(kind, shot.Kind);
        // Of the three kinds, the high spirit's shot is a beam and must carry the unit's electric
        // time.
        if (shot.Shot is C_Battle_BulletHighSpirit beam)
            Assert.Equal(Unit.Spirit_ElectricTime, beam.ApplyTime_Electric);
    }
}
