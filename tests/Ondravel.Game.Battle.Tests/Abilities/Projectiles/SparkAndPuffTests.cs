/*
 * Checks the short hit sparks and smoke puffs: how long they play, how they are turned, and how
 * they return to the free lists on C_Battle_Manager. A test takes an object from a free list,
 * starts it and steps the headless loop until it has put itself back. The free lists are static
 * and served from the front, so their order decides which object comes next.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities.Projectiles;

public sealed class SparkAndPuffTests : ProjectileTest
{
    // Columns: what plays, its nominal life in seconds. Each wait ends on the first frame at or after it, so at
    // 60 frames a second a 0.075 s frame lasts 5 frames, 0.125 s 8 and 0.12 s 8.
    public static TheoryData<string, double> Lives => new()
    {
        { "spark", 0.45 },
        { "electric spark", 1.25 },
        { "puff", 0.48 },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void EachPlaysItsFramesAndRejoinsTheEndOfItsList(string what, double life)
    {
        OpenField();
        (Component played, Func<bool> back, Func<object?> picture) = Start(what);
        // Stops just over one frame before the nominal end. The later check comes 0.1 s after it,
        // because waits round up to whole frames: six waits of 0.075 s, nominally 0.45 s, take 30
        // frames or 0.5 s, still inside 0.55 s.
        Host.RunSeconds(life - 0.02);
        Assert.False(back(), what + " was back in its list before its " + life + " s");
        Host.RunSeconds(0.12);
        Assert.True(back(), what + " was not back in its list after its " + life + " s");
        Assert.False(played.Entity.ActiveSelf, what + " stayed on the field");
        Assert.Same(Z_Database.Sprite_Trans, picture());
    }

    [Fact]
    public void TheInstantKillSparkIsNeverTurnedAndOthersAreTurnedInWholeDegrees()
    {
        OpenField();
        var turns = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            // No frame is stepped inside the loop, so no spark finishes and comes back while the
            // others are drawn.
            C_Battle_BulletHit spark = Manager.GetBulletHit(Vector2.Zero)!;
            spark.BulletHitStart(C_Battle_BulletHit.UnturnedHitId, false);
            Assert.Equal(0f, spark.Transform_BulletHit!.LocalRotation);
            C_Battle_BulletHit other = Manager.GetBulletHit(Vector2.Zero)!;
            other.BulletHitStart(12, false);
            float turn = other.Transform_BulletHit!.LocalRotation;
            Assert.True(turn >= 0f && turn < 360f && turn == MathF.Floor(turn), "a spark turned by " + turn);
            turns.Add(turn);
        }
        // Random turns may repeat, so more than 20 different angles in 40 draws is enough to rule
        // out a fixed or coarse turn.
        Assert.True(turns.Count > 20, "the sparks were turned by only " + turns.Count + " angles");
    }

    [Fact]
    public void SparksAreReusedFirstInFirstOutAndStartAgainFromTheirFirstFrame()
    {
        OpenField();
        C_Battle_BulletHit first = Manager.GetBulletHit(Vector2.Zero)!;
        C_Battle_BulletHit second = Manager.GetBulletHit(Vector2.One)!;
        first.BulletHitStart(1, false);
        // The head start makes the first spark finish first, which fixes the order of the two at
        // the end of the free list.
        Host.RunSeconds(0.1);
        second.BulletHitStart(12, false);
        Host.RunSeconds(0.6);
        List<C_Battle_BulletHit> free = C_Battle_Manager.List_BulletHit_Empty;
        Assert.Same(first, free[^2]);
        Assert.Same(second, free[^1]);

        // Takes everything in front of the first spark. With 10 free, i runs from 8 to 1 and eight
        // are taken, which leaves the first spark at the head for the next call.
        for (int i = free.Count - 2; i > 0; i--)
            Manager.GetBulletHit(Vector2.Zero);
        Assert.Same(first, Manager.GetBulletHit(new Vector2(4f, 5f)));
        first.BulletHitStart(12, true);
        Assert.Same(Z_Database.BulletHitFrames[0][12], first.SpriteRenderer_BulletHit!.Sprite);
        Assert.Equal((12, true), (first.Apply_BulletHitID, first.IsCritical));
    }

    /// <summary>
    /// Starts the named effect and returns it with two probes that read the live state when called:
    /// whether it is back in its list, and its current picture. A puff is taken off its list and
    /// activated by hand here, while a spark comes through GetBulletHit.
    /// </summary>
    private (Component, Func<bool>, Func<object?>) Start(string what)
    {
        if (what == "puff")
        {
            Entity entity = C_Battle_Manager.List_BulletSmoke_Empty[0];
            C_Battle_Manager.List_BulletSmoke_Empty.RemoveAt(0);
            entity.SetActive(true);
            C_Battle_BulletSmoke puff = entity.GetComponent<C_Battle_BulletSmoke>()!;
            puff.Start_BulletSmoke(1);
            Assert.Same(Z_Database.BulletSmokeFrames[0][1], puff.SpriteRenderer_BulletSmoke!.Sprite);
            return (puff, () => C_Battle_Manager.List_BulletSmoke_Empty[^1] == entity, () => puff.SpriteRenderer_BulletSmoke!.Sprite);
        }
        C_Battle_BulletHit spark = Manager.GetBulletHit(Vector2.Zero)!;
        if (what == "spark")
            spark.BulletHitStart(1, false);
        else
            spark.BulletHitStart_Electric(1, false);
        return (spark, () => C_Battle_Manager.List_BulletHit_Empty.Contains(spark), () => spark.SpriteRenderer_BulletHit!.Sprite);
    }
}
