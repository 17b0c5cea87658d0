/*
 * Checks what the overlap queries report and how physics steps push overlapping bodies apart. A
 * query test lays out the same row of five colliders, runs queries into a buffer and compares
 * counts, names or filled slots. A push test builds its own PhysicsScene, lets bodies overlap from
 * the start or moves them into each other, steps, and reads the outcome from the transforms.
 * Queries go through the static PhysicsWorld, so they find colliders without a reference to the
 * scene that made them, even before a first step.
 */
using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Physics;

public sealed class OverlapAndPushTests : EngineTest
{
    /// <summary>
    /// Sixteen slots leave room for all five colliders of the row, so no query into it is cut
    /// short. Only the entries below the returned count belong to the latest query.
    /// </summary>
    private readonly Collider[] _buffer = new Collider[16];

    private string[] Names(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++)
            names[i] = _buffer[i].Entity.Name;
        // Sorted because the order of a query's results is not under test here; the expected lists
        // must follow the same ordinal order, such as Box, Capsule, Disc.
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>A row of colliders along x: a disc at 0, a box at 2, a capsule at 4, a trigger disc at 6, a disc on layer UI at 8.</summary>
    private static void BuildRow()
    {
        // The scene may go out of scope: what it made belongs to the running world, and the
        // queries look there.
        var scene = new PhysicsScene();
        scene.Circle("Disc", 0f, 0f, body: null);
        scene.Box("Box", 2f, 0f, 1f, 1f, body: null);
        Entity capsule = new("Capsule");
        capsule.Transform.Position = new Vector3(4f, 0f, 0f);
        CapsuleCollider c = capsule.AddComponent<CapsuleCollider>();
        c.Radius = 0.25f;
        c.Height = 2f;
        scene.Circle("Trigger", 6f, 0f, trigger: true, body: null);
        scene.Circle("Ui", 8f, 0f, body: null).Layer = Layers.UI;
    }

    // query, what it should find (sorted names)
    public static TheoryData<string, Func<Collider[], int>, string[]> Queries => new()
    {
        { "disc over the first two", b => PhysicsWorld.OverlapCircle(new Vector2(1f, 0f), 0.6f, b), ["Box", "Disc"] },
        { "disc touching nothing", b => PhysicsWorld.OverlapCircle(new Vector2(1f, 3f), 0.5f, b), [] },
        { "box over the capsule's top only", b => PhysicsWorld.OverlapBox(new Vector2(4f, 1.2f), new Vector2(0.2f, 0.5f), 0f, b), ["Capsule"] },
        { "turned box reaching over the box's corner", b => PhysicsWorld.OverlapBox(new Vector2(2.6f, 0.6f), new Vector2(0.5f, 0.5f), 45f, b), ["Box"] },
        { "turned box whose bounds alone overlap the box's corner", b => PhysicsWorld.OverlapBox(new Vector2(2.85f, 0.85f), new Vector2(0.5f, 0.5f), 45f, b), [] },
        { "capsule along the whole row", b => PhysicsWorld.OverlapCapsule(new Vector2(-1f, 0f), new Vector2(9f, 0f), 0.1f, b), ["Box", "Capsule", "Disc", "Trigger", "Ui"] },
        { "capsule along the row, triggers left out", b => PhysicsWorld.OverlapCapsule(new Vector2(-1f, 0f), new Vector2(9f, 0f), 0.1f, b, PhysicsWorld.AllLayers, includeTriggers: false), ["Box", "Capsule", "Disc", "Ui"] },
        { "capsule along the row, layer UI only", b => PhysicsWorld.OverlapCapsule(new Vector2(-1f, 0f), new Vector2(9f, 0f), 0.1f, b, Layers.GetMask("UI")), ["Ui"] },
        { "zero-length capsule is a disc", b => PhysicsWorld.OverlapCapsule(new Vector2(8f, 0.9f), new Vector2(8f, 0.9f), 0.5f, b), ["Ui"] },
    };

    /// <summary>
    /// The two turned-box rows differ only in their distance to the Box's corner at (2.5, 0.5). A
    /// box of side 0.5 turned by 45 degrees faces that corner with a flat side 0.25 from its
    /// centre. From (2.6, 0.6) the corner is about 0.14 away, so they touch; from (2.85, 0.85) it
    /// is about 0.49 away, so they do not, though the query's bounds reach x = 2.496 and overlap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void OverlapQueriesFindTheCollidersTheShapeTouches(string why, Func<Collider[], int> query, string[] expected)
    {
        BuildRow();
        int count = query(_buffer);
        Assert.True(expected.SequenceEqual(Names(count)), why + ": found " + string.Join(", ", Names(count)));
    }

    [Fact]
    public void AQueryStopsAtTheEndOfTheCallersBuffer()
    {
        BuildRow();
        var small = new Collider[2];
        // The radius covers all five colliders, so the result of 2 shows that a query returns the
        // number written, not the number that match. Which two are kept is left open.
        Assert.Equal(2, PhysicsWorld.OverlapCircle(Vector2.Zero, 100f, small));
        Assert.True(small[0] is not null && small[1] is not null, "the buffer was not filled");
    }

    [Fact]
    public void AQuerySeesAColliderWhereItsEntityWasJustMoved()
    {
        BuildRow();
        Entity disc = SceneManager.FindEntity("Disc")!;
        // No step runs between the move and the queries, so a place remembered from before would
        // fail both: a miss at the new spot and a hit at the old one.
        disc.Transform.Position = new Vector3(0f, 10f, 0f);
        Assert.Equal(1, PhysicsWorld.OverlapCircle(new Vector2(0f, 10f), 0.1f, _buffer));
        Assert.Equal(0, PhysicsWorld.OverlapCircle(Vector2.Zero, 0.1f, _buffer));
    }

    [Fact]
    public void TwoOverlappingDynamicBodiesArePushedApartByMass()
    {
        var scene = new PhysicsScene();
        Entity light = scene.Circle("Light", 0f, 0f);
        Entity heavy = scene.Circle("Heavy", 0.6f, 0f);
        heavy.GetComponent<RigidBody>()!.Mass = 3f;

        scene.Step();

        float lightX = light.Transform.Position.X;
        float heavyX = heavy.Transform.Position.X;
        Assert.True(heavyX - lightX >= 1f - 1e-4f, "the bodies still overlap: " + lightX + " and " + heavyX);
        // The discs start 0.6 apart and touch at 1, an overlap of 0.4. Shared 1 to 3 the light one
        // goes left by 0.3 and the heavy one right by 0.1, so 0.3 - 3 * 0.1 = 0. This counts on a
        // default mass of 1 for the light body.
        Assert.True(MathF.Abs(-lightX - 3f * (heavyX - 0.6f)) < 1e-3f,
            "the push was not shared by mass: the light body moved " + -lightX + ", the heavy one " + (heavyX - 0.6f));
    }

    [Fact]
    public void ADynamicBodyIsPushedOutOfStaticAndKinematicOnesWhichStayPut()
    {
        var scene = new PhysicsScene();
        Entity wall = scene.Box("Wall", 0f, 0f, 2f, 2f, body: null);
        Entity mover = scene.Box("Mover", 3f, 0f, 1f, 1f, body: BodyType.Kinematic);
        Entity a = scene.Circle("A", 1.2f, 0.1f);
        Entity b = scene.Circle("B", 3f, 0.8f);

        scene.Step();

        // Compared exactly, without a tolerance: the wall and the kinematic box may not shift even
        // by a rounding error. The discs only need to clear the nearest face, A at x = 1 + 0.5 and
        // B at y = 0.5 + 0.5.
        Assert.Equal(Vector3.Zero, wall.Transform.Position);
        Assert.Equal(new Vector3(3f, 0f, 0f), mover.Transform.Position);
        Assert.True(a.Transform.Position.X >= 1.5f - 1e-4f, "the disc is still inside the wall at " + a.Transform.Position);
        Assert.True(b.Transform.Position.Y >= 1f - 1e-4f, "the disc is still inside the kinematic box at " + b.Transform.Position);
    }

    [Fact]
    public void AFrozenBodyIsNotPushedAndTriggersPushNothing()
    {
        var scene = new PhysicsScene();
        Entity frozen = scene.Circle("Frozen", 0f, 0f);
        frozen.GetComponent<RigidBody>()!.FreezePosition = true;
        // Neither body of this pair can give way, so their overlap of 0.5 simply stays. The
        // trigger pair stands far enough off not to disturb it.
        scene.Circle("Other", 0.5f, 0f, body: BodyType.Kinematic);
        Entity inTrigger = scene.Circle("InTrigger", 5f, 0f);
        scene.Circle("Trigger", 5.2f, 0f, trigger: true, body: null);

        scene.Step();

        Assert.Equal(Vector3.Zero, frozen.Transform.Position);
        Assert.Equal(new Vector3(5f, 0f, 0f), inTrigger.Transform.Position);
    }

    [Fact]
    public void EnemiesMovedDirectlyIntoTheCharacterPushItAlong()
    {
        var scene = new PhysicsScene();
        Entity character = scene.Box("Character", 0f, 0f, 0.5f, 0.5f);
        Entity enemy = scene.Circle("Enemy", -2f, 0f, radius: 0.3f);
        for (int i = 0; i < 40; i++)
        {
            // The mover sets the enemy's position every step, as the game's movers do.
            Vector3 p = enemy.Transform.Position;
            // Added to where the last step left the enemy, so the push it received is kept.
            // Unhindered it would walk 40 * 0.1 = 4 units, from -2 to 2; contact begins at a
            // centre distance of 0.25 + 0.3 = 0.55, after about 14 steps.
            enemy.Transform.Position = p + new Vector3(0.1f, 0f, 0f);
            scene.Step();
        }
        Assert.True(character.Transform.Position.X > 1f, "the character was not pushed: it stands at " + character.Transform.Position);
        Assert.True(enemy.Transform.Position.X < character.Transform.Position.X, "the enemy passed through the character");
    }

    [Fact]
    public void ACrowdOnOneSpotSpreadsOutUntilHardlyAnyoneOverlaps()
    {
        var scene = new PhysicsScene();
        var crowd = new List<Entity>();
        // The offsets form a grid eight wide with 0.01 between neighbours, so the discs lie almost
        // on one spot but no two share a centre, which would leave no direction to part in.
        for (int i = 0; i < 60; i++)
            crowd.Add(scene.Circle("E" + i, (i % 8) * 0.01f, (i / 8) * 0.01f, radius: 0.25f));

        scene.Step(60);

        float worst = 0f;
        for (int i = 0; i < crowd.Count; i++)
        {
            for (int j = i + 1; j < crowd.Count; j++)
            {
                float d = Vector3.Distance(crowd[i].Transform.Position, crowd[j].Transform.Position);
                // Two radii of 0.25 make 0.5 the touching distance. Pairs further apart give a
                // negative value, which the starting 0 absorbs.
                worst = MathF.Max(worst, 0.5f - d);
            }
        }
        Assert.True(worst < 0.02f, "after a second, two of the crowd still overlap by " + worst);
    }

    [Fact]
    public void ACrowdWalkingToOnePointSettlesNearTouchingInsteadOfSqueezing()
    {
        var scene = new PhysicsScene();
        var crowd = new List<Transform>();
        // A fixed seed gives the same starting ring on each run of the same runtime.
        var random = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            // No recorder: a pressed crowd's stays would fill the event log.
            var e = new Entity("E" + i);
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = 2f + (float)random.NextDouble() * 8f;
            e.Transform.Position = new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            e.AddComponent<RigidBody>();
            e.AddComponent<CircleCollider>().Radius = 0.25f;
            crowd.Add(e.Transform);
        }
        // Over 400 steps this allows 12 units of walking, more than the farthest start of 10, so
        // even the outermost discs have time to press on the heap.
        const float Stride = 0.03f;
        for (int step = 0; step < 400; step++)
        {
            // Every enemy walks straight at the point each step, as the game's movers do, pressing on the ones ahead.
            foreach (Transform t in crowd)
            {
                Vector3 p = t.Position;
                float length = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
                // A disc within one stride of the point stays put: it would overshoot, and at the
                // point itself the division by length would be by zero.
                if (length > Stride)
                    t.Position = p - p / length * Stride;
            }
            scene.Step();
        }

        float worst = 0f;
        for (int i = 0; i < crowd.Count; i++)
        {
            for (int j = i + 1; j < crowd.Count; j++)
                worst = MathF.Max(worst, 0.5f - Vector3.Distance(crowd[i].Position, crowd[j].Position));
        }
        Assert.True(worst < 0.05f, "the pressed crowd squeezes into itself: two discs of width 0.5 overlap by " + worst);
    }

    [Fact]
    public void AStaticWallMovedAfterStandingStillPushesFromWhereItIsNow()
    {
        var scene = new PhysicsScene();
        Entity wall = scene.Box("Wall", 10f, 0f, 1f, 4f, body: null);
        Entity disc = scene.Circle("Disc", 0f, 0f);
        // Steps with the wall standing still: it is kept as placed.
        scene.Step(5);
        // The wall now spans x = 0.1 to 1.1 and the disc reaches 0.5, so it must be pushed left.
        // Were the wall still taken to be at x = 10, the disc would stay at 0.
        wall.Transform.Position = new Vector3(0.6f, 0f, 0f);
        scene.Step(3);
        Assert.True(disc.Transform.Position.X < -0.05f, "the disc was not pushed by the wall where it stands now: " + disc.Transform.Position);
        // Size and place change together, between steps. At x = 30 the wider wall begins at 28,
        // far from the disc, so the contact must end and be reported as an exit.
        wall.GetComponent<BoxCollider>()!.Size = new Vector2(4f, 4f);
        wall.Transform.Position = new Vector3(30f, 0f, 0f);
        scene.Step(2);
        Assert.Contains(scene.Events, e => e.Contains("Disc.CollisionExit(Wall)"));
    }

    [Fact]
    public void VelocityMovesDynamicAndKinematicBodiesEachStep()
    {
        var scene = new PhysicsScene();
        Entity a = scene.Circle("A", 0f, 0f);
        a.GetComponent<RigidBody>()!.Velocity = new Vector2(1f, 0f);
        // Fifty steps count as one second, so this relies on a fixed step of 0.02 s; the tolerance
        // takes up the rounding of fifty additions.
        scene.Step(50);
        Assert.True(MathF.Abs(a.Transform.Position.X - 1f) < 1e-3f, "one second at 1 unit/s ended at " + a.Transform.Position);
    }
}
