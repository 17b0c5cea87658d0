/*
 * Checks how a straight shot is aimed, launched, moved, trailed with smoke and returned to its
 * pool. Every test opens the field, then gets a shot either from Take, where the test itself aims
 * or launches it, or from Fire, which hands back one already under way. Time then advances through
 * Host, or contacts are handed to the shot directly. Smoke puffs and hit sparks come from static
 * lists of unused objects, so a count read before the shot and again later tells how many are out.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Projectiles;
using Ondravel.Game.Battle.Run;
using static Ondravel.Game.Battle.Abilities.BattleProjectileBase;

namespace Ondravel.Game.Battle.Tests.Abilities.Projectiles;

public sealed class AimAndStraightShotTests : ProjectileTest
{
    [Fact]
    public void AnExactAimPointsAtTheTargetAndTheSpreadStaysWithinAFifthOfTheAim()
    {
        OpenField();
        var shot = Take<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f));
        // The target lies 3 units straight above the start, so the offset (0, 3) becomes the unit
        // direction (0, 1, 0) at 90 degrees. BulletPosition therefore holds a direction here, not
        // a place on the field.
        shot.FromPosition = new Vector2(1f, 1f);
        shot.ToPosition = new Vector2(1f, 4f);
        shot.AccuracyAim = 0f;
        shot.CalculateTarget();
        Assert.Equal(90f, shot.BulletAngle, 3);
        Assert.Equal(new Vector3(0f, 1f, 0f), shot.BulletPosition);

        // A fifth of 180 is 36, so each angle has to fall between 54 and 126 degrees; the extra
        // 1e-3 absorbs single-precision rounding.
        shot.AccuracyAim = 180f;
        float least = float.MaxValue, most = float.MinValue;
        // Each call draws a new spread, so one angle proves little. Over 400 draws the extremes
        // must also pass 60 and 120 degrees, which catches a spread that is too narrow as well as
        // one that is too wide.
        for (int i = 0; i < 400; i++)
        {
            shot.CalculateTarget();
            least = MathF.Min(least, shot.BulletAngle);
            most = MathF.Max(most, shot.BulletAngle);
        }
        Assert.True(least >= 90f - 36f - 1e-3f && most <= 90f + 36f + 1e-3f, "an aim of 180 spread the shots from " + least + " to " + most);
        Assert.True(least < 90f - 30f && most > 90f + 30f, "an aim of 180 hardly spread the shots: " + least + " to " + most);
    }

    [Fact]
    public void AShotFromItsOwnTargetHasNoDirectionAndAnAngleOfTheSpreadAlone()
    {
        OpenField();
        var shot = Take<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f));
        // With both points equal the offset has no length and cannot be normalised to a direction.
        // The shot must answer with zero for both values, which leaves only the spread: an aim of
        // 10 gives at most 2 degrees either way.
        shot.FromPosition = shot.ToPosition = new Vector2(2f, 2f);
        shot.AccuracyAim = 0f;
        shot.CalculateTarget();
        Assert.Equal(Vector3.Zero, shot.BulletPosition);
        Assert.Equal(0f, shot.BulletAngle);
        shot.AccuracyAim = 10f;
        shot.CalculateTarget();
        Assert.InRange(shot.BulletAngle, -2f, 2f);
    }

    [Fact]
    public void FiringTurnsTheShotToItsAngleAndScalesItToItsSize()
    {
        OpenField();
        var shot = Take<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f));
        // The second point lies straight below the first, a direction of -90 degrees. Of the
        // trailing numbers, 3 must come back as PierceRan and 1.5 as the scale in x and y, while z
        // stays 1.
        shot.BulletAttack(ExplosionId.Fireball, new Vector2(20f, 20f), new Vector2(20f, 10f), shot.BulletStat, 90f, 0f, 3, 1.5f, 6f);
        Assert.Equal(-90f, shot.Transform.Rotation, 3);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), shot.Transform.LocalScale);
        Assert.Equal((BulletId.Fireball, BulletId.Fireball, ExplosionId.Fireball, 3), (shot.Apply_BulletID, shot.Apply_BulletHitID, shot.Apply_ExplosionID, shot.PierceRan));
        Assert.True(shot.ProjectileCollider is { Enabled: true }, "the shot flies with its contact volume off");
    }

    // Columns: kind, whether it moves in the frame it is fired.
    public static TheoryData<BulletId, bool> FirstMoves => new()
    {
        { BulletId.Normal, false },
        { BulletId.Fire, true },
        { BulletId.Fireball, true },
        { BulletId.Transcendence, true },
        { BulletId.MagicMissile, true },
    };

    [Theory]
    [MemberData(nameof(FirstMoves))]
    public void AStraightShotMakesOneHundredAndOneMovesAndEndsWithoutAnEnemy(BulletId kind, bool movesAtOnce)
    {
        OpenField();
        var shot = Fire<BattleStraightShot>(kind, new Vector2(20f, 20f), new Vector2(30f, 20f), speed: 3f);
        // The comparison with 20 binds tighter than the equality, so this reads as movesAtOnce ==
        // (X > 20). The target lies to the right, so a move made during launch shows as a larger X
        // before a frame has run.
        Assert.True(movesAtOnce == shot.Transform.Position.X > 20f, kind + " moved at once: " + (shot.Transform.Position.X > 20f));
        Host.Step();
        Assert.True(movesAtOnce == shot.Moves > 0, kind + " made " + shot.Moves + " moves in its first frame");

        // The 400 frames are a limit, not a timing: a shot that never ends fails here with its
        // kind named instead of looping for ever.
        RunUntil(() => InPool(shot), 400, kind + " never went back to the pool");
        Assert.Equal(101, shot.Moves);
        // 100 steps of 0.02 summed in single precision stay just under 2; the 101st ends the shot.
        Assert.InRange(shot.ApplyBulletDuration, 2f, 2.03f);
    }

    [Fact]
    public void AShotPuffsSmokeEverySecondStepFromTheFirst()
    {
        OpenField();
        // Read before the shot is fired, since the trail takes its puffs out of this list.
        int free = C_Battle_Manager.List_BulletSmoke_Empty.Count;
        Fire<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f), new Vector2(30f, 20f));
        var taken = new List<int>();
        for (int frame = 0; frame < 30; frame++)
        {
            Host.Step();
            taken.Add(free - C_Battle_Manager.List_BulletSmoke_Empty.Count);
        }
        // At 60 frames a second a 0.04 s wait ends on its third frame, so the steps come every 3 frames and every
        // second one puffs, the first at once: frames 3, 9, 15, 21, 27.
        Assert.Equal(0, taken[1]);
        // The index counts from zero, so taken[2] is the state after the third frame and taken[8]
        // after the ninth. The figures are net of returned puffs: five at frame 27 also needs the
        // puff of frame 3 to be still out.
        Assert.Equal(1, taken[2]);
        Assert.Equal(1, taken[7]);
        Assert.Equal(2, taken[8]);
        Assert.Equal(5, taken[26]);
        List<C_Battle_BulletSmoke> puffs = Puffs();
        Assert.All(puffs, p => Assert.Equal(BattleStraightShot.SmokeId, p.Apply_BulletSmokeID));
    }

    [Fact]
    public void AnEmptyPuffListEndsTheTrailButNotTheShot()
    {
        OpenField();
        // The list is static and is emptied here, so its entities are kept aside to be put back
        // later in the test.
        var kept = new List<Entity>(C_Battle_Manager.List_BulletSmoke_Empty);
        C_Battle_Manager.List_BulletSmoke_Empty.Clear();
        var shot = Fire<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f), new Vector2(30f, 20f));
        // The first puff is due on the third frame, so within 0.2 s the trail meets the empty
        // list. The list is refilled afterwards: a trail that had only paused would take a puff in
        // the next 0.3 s and lower the count.
        Host.RunSeconds(0.2);
        C_Battle_Manager.List_BulletSmoke_Empty.AddRange(kept);
        Host.RunSeconds(0.3);
        Assert.Equal(kept.Count, C_Battle_Manager.List_BulletSmoke_Empty.Count);
        Assert.True(shot.Entity.ActiveSelf && shot.Moves > 10, "the shot stopped with its trail");
    }

    [Fact]
    public void TheNormalBulletShowsItsSparkAtItsOwnPlaceAtEachStrike()
    {
        OpenField();
        int free = C_Battle_Manager.List_BulletHit_Empty.Count;
        // One pierce lets the shot outlive its first strike, so that a second can follow from
        // another place. The enemies stand far behind its flight, which leaves the contacts passed
        // in by hand as the ones that count.
        var shot = Fire<C_Battle_BulletNormal>(BulletId.Normal, new Vector2(20f, 20f), new Vector2(30f, 20f), pierce: 1);
        shot.BulletStat.IsCritical = true;
        // The contact point and the enemy are both near x = -20 while the shot is at (20, 20), so
        // a spark at (20, 20) can only have taken its place from the shot.
        shot.OnContactBegin(new ProjectileContact(RecordingEnemy.Place(new Vector2(-20f, 0f)).Entity, new Vector3(-20f, 0.2f, 0f)));
        shot.Transform.Position = new Vector3(21f, 20f, 0f);
        shot.OnContactBegin(new ProjectileContact(RecordingEnemy.Place(new Vector2(-20f, 5f)).Entity));

        Assert.Equal(free - 2, C_Battle_Manager.List_BulletHit_Empty.Count);
        var sparks = new List<C_Battle_BulletHit>();
        SceneManager.FindAll(sparks);
        // Sorted by X so that the check does not depend on the order in which the scene lists the
        // sparks.
        Assert.Equal([new Vector3(20f, 20f, 0f), new Vector3(21f, 20f, 0f)], sparks.Select(static s => s.Transform.Position).OrderBy(static p => p.X));
        Assert.All(sparks, s => Assert.True(s.Apply_BulletHitID == 1 && s.IsCritical, "a spark of id " + s.Apply_BulletHitID));

        // A fire bullet striking directly shows no spark.
        var fire = Fire<C_Battle_BulletFireBullet>(BulletId.Fire, new Vector2(20f, 20f), new Vector2(30f, 20f));
        fire.OnContactBegin(new ProjectileContact(RecordingEnemy.Place(new Vector2(-20f, 9f)).Entity));
        Assert.Equal(free - 2, C_Battle_Manager.List_BulletHit_Empty.Count);
    }

    [Fact]
    public void AShotWithoutAKindLeavesNoSmoke()
    {
        OpenField();
        int free = C_Battle_Manager.List_BulletSmoke_Empty.Count;
        var shot = Fire<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f), new Vector2(30f, 20f));
        // The kind is cleared after launch but before a frame has run, so the trail finds it
        // undefined by the time its first puff is due.
        shot.Apply_BulletID = BulletId.Undefined;
        Host.RunSeconds(0.5);
        Assert.Equal(free, C_Battle_Manager.List_BulletSmoke_Empty.Count);
    }

    private static List<C_Battle_BulletSmoke> Puffs()
    {
        var all = new List<C_Battle_BulletSmoke>();
        SceneManager.FindAll(all);
        return all;
    }
}
