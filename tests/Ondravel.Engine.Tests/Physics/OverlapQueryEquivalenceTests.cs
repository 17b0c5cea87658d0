/*
 * Compares each grid-backed overlap query with a plain scan over the world's colliders, on worlds
 * drawn from a seed. Both tests build a world, step it, compare, change some colliders without
 * stepping, and compare again, so the grid is also asked when it is out of date. CompareQueries
 * sends a query to PhysicsWorld, builds the same shape by hand and lets Scan answer it; count and
 * order must agree. One Random runs through placing, changing and querying, so adding, dropping or
 * reordering a draw changes everything after it for that seed.
 */
using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>
/// Overlap queries answered through the grid give exactly what testing every collider in turn gives, in the same
/// order, on seeded random worlds: discs, boxes and capsules, static, dynamic (pushed by a crowd) and kinematic,
/// triggers, other layers, colliders below a moving parent, and colliders moved, resized, switched off and on or
/// made after the last step.
/// </summary>
public sealed class OverlapQueryEquivalenceTests : EngineTest
{
    /// <summary>
    /// Both buffers must have the same length: a query matching more than 512 colliders is cut off
    /// at the same point on both sides and the first 512 can still be compared. Each query
    /// overwrites them.
    /// </summary>
    private readonly Collider[] _grid = new Collider[512];
    private readonly Collider[] _scan = new Collider[512];

    public static TheoryData<int, int> Worlds => new()
    {
        // seed, colliders
        { 1, 60 },
        { 2, 300 },
        { 3, 1200 },
        { 4, 2500 },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void GridQueriesEqualTheScanOfEveryCollider(int seed, int colliders)
    {
        var random = new Random(seed);
        var made = new List<Collider>();
        var parents = new List<Entity>();
        for (int i = 0; i < colliders; i++)
            made.Add(Make(random, i, parents));
        for (int step = 0; step < 6; step++)
        {
            // The crowd walks in so the step pushes it about; parents turn, carrying their children.
            foreach (Collider c in made)
            {
                // Children are left to their parents, and colliders without a body fail the
                // pattern since AttachedBody is null. The factor draws a disc at 20 in to about
                // 16.7 over the six steps.
                if (c.AttachedBody is { BodyType: BodyType.Dynamic } && c.Transform.Parent is null)
                    c.Transform.Position *= 0.97f;
            }
            foreach (Entity p in parents)
                p.Transform.Rotation += 7f;
            Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
            // Asked twice per round: here the world has just been stepped, while the second call
            // comes after changes no step has seen.
            CompareQueries(random, seed + ":" + step + " after the step");

            // Changes after the step, before the next.
            for (int k = 0; k < colliders / 20 + 1; k++)
            {
                // The same collider may be picked more than once. 60 starting colliders give 4
                // changes a round, 2500 give 126.
                Collider c = made[random.Next(made.Count)];
                switch (random.Next(6))
                {
                    case 0:
                        c.Transform.Position += new Vector3(Coordinate(random) * 0.2f, Coordinate(random) * 0.2f, 0f);
                        break;
                    case 1:
                        c.Enabled = !c.Enabled;
                        break;
                    case 2:
                        c.Offset = new Vector2(Coordinate(random) * 0.05f, 0f);
                        break;
                    // A box or capsule that draws 3 fails the guard and goes to the default
                    // branch, which makes a new collider. The radius can reach 2.1 against at most
                    // 0.55 from Make, so a disc may suddenly extend well beyond its former place.
                    case 3 when c is CircleCollider circle:
                        circle.Radius = 0.1f + (float)random.NextDouble() * 2f;
                        break;
                    case 4:
                        c.Transform.LocalScale = new Vector3(0.5f + (float)random.NextDouble(), 1f, 1f);
                        break;
                    default:
                        // The list only grows, so its count gives the newcomer an unused name. It
                        // has not been through a step when the next queries ask for it.
                        made.Add(Make(random, made.Count, parents));
                        break;
                }
            }
            // A small world may have no parents, and indexing the empty list would throw. Moving a
            // parent shifts its child without touching the child's own transform, a change the
            // queries must still notice.
            if (parents.Count > 0)
                parents[random.Next(parents.Count)].Transform.Position += new Vector3(1.5f, 0f, 0f);
            CompareQueries(random, seed + ":" + step + " after changes");
        }
    }

    public static TheoryData<int, int, float, bool, bool> Crowds => new()
    {
        // seed, discs, cell size, one collider far off (the grid's cells hashed instead of one flat array), walking
        // dynamic discs (or static ones: nothing pushed, so the grid's cells alone must reach every edge)
        { 5, 800, 1f, false, true },
        { 6, 800, 0.6f, false, true },
        { 7, 800, 1f, true, true },
        { 8, 1500, 1f, false, false },
        { 9, 1500, 0.7f, true, false },
    };

    /// <summary>
    /// A crowd pressed on one point is pushed hard every step, the case where the grid's cells as placed are
    /// furthest from where the bodies stand after the push; a field of static discs is not pushed at all, so only
    /// the cells the grid visits decide whether a disc at a query's edge is seen. Some are switched off or moved
    /// after the step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crowds))]
    public void GridQueriesInAPressedCrowdEqualTheScan(int seed, int discs, float cellSize, bool farOff, bool walking)
    {
        // Set before the first disc is made, as the size applies to the whole world and not to one
        // collider.
        PhysicsWorld.GridCellSize = cellSize;
        var random = new Random(seed);
        var crowd = new List<Collider>();
        for (int i = 0; i < discs; i++)
        {
            var e = new Entity("D" + i);
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = 2f + (float)random.NextDouble() * 12f;
            e.Transform.Position = new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            if (walking)
                e.AddComponent<RigidBody>();
            CircleCollider c = e.AddComponent<CircleCollider>();
            c.Radius = 0.25f;
            // One disc in 25 is a trigger, 32 of 800, so leaving triggers out makes a difference
            // to the results.
            c.IsTrigger = i % 25 == 0;
            crowd.Add(c);
        }
        var wall = new Entity("Wall");
        wall.Transform.Position = new Vector3(3f, -2f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(4f, 0.5f);
        if (farOff)
        {
            var far = new Entity("Far");
            // At a cell size of 0.7 this stretches the world over more than 71,000 columns, though
            // almost all of it is empty.
            far.Transform.Position = new Vector3(50_000f, 10f, 0f);
            far.AddComponent<CircleCollider>().Radius = 0.25f;
        }
        for (int step = 0; step < 40; step++)
        {
            foreach (Collider c in walking ? crowd : [])
            {
                Vector3 p = c.Transform.Position;
                float length = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
                if (length > 0.1f)
                    c.Transform.Position = p - p / length * 0.1f;
            }
            Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
            // The first 34 steps only pack the crowd, up to 3.4 units of walking per disc; the
            // last six are compared, when the pushing is hard.
            if (step < 34)
                continue;
            CompareQueries(random, seed + ":" + step + " after the step", 8f);
            for (int k = 0; k < 6; k++)
            {
                // Three switches and three shifts of 0.4 a round. The shift is smaller than each
                // cell size used, so a disc lands in its own cell or a neighbouring one. Both
                // kinds of change last into the following steps.
                Collider c = crowd[random.Next(crowd.Count)];
                if (k % 2 == 0)
                    c.Enabled = !c.Enabled;
                else
                    c.Transform.Position += new Vector3(0.4f, 0f, 0f);
            }
            CompareQueries(random, seed + ":" + step + " after changes", 8f);
        }
    }

    private void CompareQueries(Random random, string when, float spread = 20f)
    {
        for (int q = 0; q < 40; q++)
        {
            // Coordinate spans 40 units about zero, so spread is the half-width of the area
            // queried: with 8, a draw of 15 becomes 6. The crowd test uses it to keep the queries
            // near the pressed heap.
            Vector2 at = new(Coordinate(random) * spread / 20f, Coordinate(random) * spread / 20f);
            int layerMask = random.Next(4) == 0 ? 1 << Layers.UI : PhysicsWorld.AllLayers;
            bool triggers = random.Next(3) != 0;
            float size = 0.2f + (float)random.NextDouble() * 6f;
            Shape shape;
            int found;
            switch (q % 3)
            {
                case 0:
                    found = PhysicsWorld.OverlapCircle(at, size, _grid, layerMask, triggers);
                    shape = Shape.Circle(at, size);
                    break;
                case 1:
                {
                    // About half the boxes are exactly unturned, so both values of the flag
                    // BoxShape passes to Shape.Box get tried.
                    float angle = random.Next(2) == 0 ? 0f : (float)random.NextDouble() * 90f;
                    Vector2 extent = new(size, size * 0.5f);
                    found = PhysicsWorld.OverlapBox(at, extent, angle, _grid, layerMask, triggers);
                    shape = BoxShape(at, extent, angle);
                    break;
                }
                default:
                {
                    Vector2 end = at + new Vector2(size, -size * 0.3f);
                    found = PhysicsWorld.OverlapCapsule(at, end, 0.4f, _grid, layerMask, triggers);
                    shape = Shape.Capsule(at, end, 0.4f);
                    break;
                }
            }
            int expected = Scan(shape, layerMask, triggers);
            // The counts are compared first, so the spans have equal length. Order matters as well
            // as content, because it decides which colliders a full buffer holds.
            Assert.True(expected == found && _scan.AsSpan(0, expected).SequenceEqual(_grid.AsSpan(0, found)),
                when + ", query " + q + ": the grid found " + found + " colliders where the scan of every collider finds " + expected
                + " (or the same ones in another order)");
        }
    }

    /// <summary>Every enabled collider in the world's order, tested where it stands now.</summary>
    private int Scan(in Shape query, int layerMask, bool includeTriggers)
    {
        int found = 0;
        for (int i = 0; i < Simulation.Instance.ColliderCount && found < _scan.Length; i++)
        {
            Collider c = Simulation.Instance.ColliderAt(i);
            // A layer passes if its bit is set in the mask: layer 3 needs bit value 8. Enabled is
            // not tested, so the world's own listing decides whether a switched-off collider
            // counts.
            if ((layerMask & (1 << c.Entity.Layer)) == 0 || (c.IsTrigger && !includeTriggers))
                continue;
            // The shape is built anew from the current transform, so the expected answer does not
            // lean on anything the step or the grid has kept.
            if (ShapeTests.Overlaps(query, c.BuildShape(WorldFrame.Of(c.Transform))))
                _scan[found++] = c;
        }
        return found;
    }

    private static Shape BoxShape(Vector2 center, Vector2 size, float angle)
    {
        // Gives the scan the same box the query is told in centre, size and degrees. The corners
        // go round from the lower left, and the last argument is true only at multiples of 90
        // degrees, when the sides lie along the axes.
        Vector2 half = size * 0.5f;
        (float sin, float cos) = MathF.SinCos(angle * (MathF.PI / 180f));
        var frame = new WorldFrame(center, new Vector2(cos, sin), new Vector2(-sin, cos));
        return Shape.Box(frame.Apply(new Vector2(-half.X, -half.Y)), frame.Apply(new Vector2(half.X, -half.Y)),
            frame.Apply(new Vector2(half.X, half.Y)), frame.Apply(new Vector2(-half.X, half.Y)), angle % 90f == 0f);
    }

    private static float Coordinate(Random random) => (float)(random.NextDouble() * 40.0 - 20.0);

    /// <summary>
    /// Draws a collider with its entity, and for about one in ten a parent, which is added to
    /// parents so the caller can turn and move it.
    /// </summary>
    private static Collider Make(Random random, int index, List<Entity> parents)
    {
        var e = new Entity("C" + index);
        if (random.Next(10) == 0)
        {
            // Below a parent that turns and moves.
            var parent = new Entity("P" + index);
            parent.Transform.Position = new Vector3(Coordinate(random), Coordinate(random), 0f);
            parents.Add(parent);
            // The local position is set right after, one unit from the parent, so turning the
            // parent swings the child round and not just on the spot.
            e.Transform.SetParent(parent.Transform, keepWorldPosition: false);
            e.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        }
        else
        {
            e.Transform.Position = new Vector3(Coordinate(random), Coordinate(random), 0f);
        }
        if (random.Next(8) == 0)
            e.Layer = Layers.UI;
        // Of ten equal draws six give a dynamic body, two a kinematic one and two none, which
        // leaves the collider static.
        int kind = random.Next(10);
        if (kind < 6)
            e.AddComponent<RigidBody>().BodyType = BodyType.Dynamic;
        else if (kind < 8)
            e.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
        Collider c;
        switch (random.Next(5))
        {
            case 0:
                BoxCollider box = e.AddComponent<BoxCollider>();
                box.Size = new Vector2(0.2f + (float)random.NextDouble() * 3f, 0.2f + (float)random.NextDouble());
                c = box;
                break;
            case 1:
                CapsuleCollider capsule = e.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.2f;
                capsule.Height = 0.5f + (float)random.NextDouble() * 2f;
                c = capsule;
                break;
            // Three of the five draws land here, so discs outnumber boxes and capsules together.
            default:
                CircleCollider circle = e.AddComponent<CircleCollider>();
                circle.Radius = 0.15f + (float)random.NextDouble() * 0.4f;
                c = circle;
                break;
        }
        c.IsTrigger = random.Next(6) == 0;
        e.Transform.Rotation = random.Next(3) == 0 ? (float)random.NextDouble() * 180f : 0f;
        return c;
    }
}
