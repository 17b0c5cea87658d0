using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>
/// Crowds at battle scale: discs walking into one point until pressed, or a whole wave spawned on one point. However
/// packed, each disc keeps a few contacts, no two discs are left deep inside each other once the crowd has settled
/// (nor while it still presses in), and the step's pair arrays stay bounded by the crowd's size (and give back what a
/// spike took).
/// </summary>
public sealed class CrowdScaleTests : EngineTest
{
    private const float Radius = 0.25f;

    /// <summary>Where a crowd starts.</summary>
    public enum Start
    {
        /// <summary>In a ring around the point it walks to.</summary>
        Ring,

        /// <summary>All on one point (a whole wave spawned at once).</summary>
        OnePoint,

        /// <summary>
        /// In a ring, with a sixth of it already crushed at the point, twice as tight as discs can lie
        /// (as a large crowd's arrival can press it for a moment): the rest walks in and presses on it.
        /// </summary>
        CrushedMiddle,
    }

    // discs, where they start, steps walking, steps settling (none: measured while the crowd still presses in, as
    // enemies walking at the character do)
    public static TheoryData<int, Start, int, int> Crowds => new()
    {
        { 1000, Start.Ring, 700, 50 },
        { 3000, Start.Ring, 1100, 50 },
        { 2000, Start.Ring, 1200, 0 },
        { 5000, Start.Ring, 1200, 0 },
        { 1500, Start.OnePoint, 0, 400 },
        { 4000, Start.OnePoint, 0, 500 },
        { 3000, Start.CrushedMiddle, 1100, 50 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void ACrowdSettlesWithoutSqueezingIntoItself(int discs, Start start, int walking, int settling)
    {
        bool onOnePoint = start == Start.OnePoint;
        int crushed = start == Start.CrushedMiddle ? discs / 6 : 0;
        // Discs per unit of area at twice the closest a jumble of discs lies (0.84 of the plane covered).
        float crushedRadius = MathF.Sqrt(crushed / (2f * 0.84f / (MathF.PI * Radius * Radius)) / MathF.PI);
        var random = new Random(discs);
        var crowd = new List<Transform>();
        var character = new Entity("Character");
        character.AddComponent<RigidBody>();
        character.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.3f);
        float ring = 25f * MathF.Sqrt(Math.Max(1f, discs / 2000f));
        for (int i = 0; i < discs; i++)
        {
            var e = new Entity("Disc" + i);
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = 5f + (float)random.NextDouble() * ring;
            if (i < crushed)
                distance = crushedRadius * MathF.Sqrt((float)random.NextDouble());
            e.Transform.Position = onOnePoint ? new Vector3(3f, 0f, 0f) : new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            e.AddComponent<RigidBody>();
            e.AddComponent<CircleCollider>().Radius = Radius;
            crowd.Add(e.Transform);
        }
        int bodies = discs + 1;
        int mostArrays = 0;
        for (int step = 0; step < walking + settling; step++)
        {
            if (step < walking)
                Walk(crowd);
            Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
            mostArrays = Math.Max(mostArrays, Simulation.Instance.PairArrayLength);
            Assert.True(Simulation.Instance.ContactCount <= 8 * bodies,
                "step " + step + ": " + Simulation.Instance.ContactCount + " contacts among " + bodies + " bodies: the crowd's pair work is not bounded");
        }

        float perBody = Simulation.Instance.ContactCount / (float)bodies;
        Assert.True(perBody <= 4f, "a settled crowd of " + discs + " has " + perBody + " contacts per body: it squeezed into itself");
        (float deepest, float mean) = Overlaps(crowd);
        Assert.True(deepest <= 0.3f * Radius, "two discs of the crowd of " + discs + " overlap by " + deepest + " (radius " + Radius + ")");
        Assert.True(mean <= 0.05f * Radius, "the touching discs of the crowd of " + discs + " overlap by " + mean + " on average (radius " + Radius + ")");
        Assert.True(mostArrays <= 64 * bodies, "the step's pair arrays reached " + mostArrays + " elements for " + bodies + " bodies");
    }

    [Fact]
    public void PairArraysGiveBackWhatASpikeTook()
    {
        // A spike of candidate pairs: many discs piled on one point with every pair meeting (the crowd bound does
        // not bite on bodies that are not all discs).
        var made = new List<Entity>();
        for (int i = 0; i < 600; i++)
        {
            var e = new Entity("Box" + i);
            e.AddComponent<RigidBody>();
            e.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 0.2f);
            made.Add(e);
        }
        Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
        int spike = Simulation.Instance.PairArrayLength;
        foreach (Entity e in made)
            e.Destroy();
        for (int i = 0; i < 200; i++)
            Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
        int after = Simulation.Instance.PairArrayLength;
        Assert.True(after * 4 <= spike, "the pair arrays kept " + after + " elements after a spike of " + spike + " had passed");
    }

    [Fact]
    public void AWarmHeadlessFrameOfACrowdWithListenersAllocatesNothing()
    {
        var host = new HeadlessHost(Time.DefaultFixedDeltaTime);
        var random = new Random(5);
        var crowd = new List<Transform>();
        for (int i = 0; i < 2000; i++)
        {
            var e = new Entity("Enemy");
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = 3f + (float)random.NextDouble() * 20f;
            e.Transform.Position = new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            e.AddComponent<RigidBody>();
            e.AddComponent<CircleCollider>().Radius = Radius;
            e.AddComponent<ContactEventTests.ContactCounter>();
            crowd.Add(e.Transform);
        }
        var triggers = new List<Transform>();
        for (int i = 0; i < 500; i++)
        {
            var b = new Entity("Bullet");
            b.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
            CircleCollider c = b.AddComponent<CircleCollider>();
            c.Radius = 0.3f;
            c.IsTrigger = true;
            b.AddComponent<ContactEventTests.ContactCounter>();
            triggers.Add(b.Transform);
        }
        void Frame(int frame)
        {
            Walk(crowd);
            for (int i = 0; i < triggers.Count; i++)
            {
                float angle = frame * 0.05f + i;
                float r = 1f + i % 15;
                triggers[i].LocalPosition = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
            }
            host.Step();
        }
        for (int frame = 0; frame < 600; frame++)
            Frame(frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 600; frame < 700; frame++)
            Frame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, "100 warm frames of a crowd with contact listeners allocated " + allocated + " bytes");
    }

    private static void Walk(List<Transform> crowd)
    {
        const float Speed = 1.5f * Time.DefaultFixedDeltaTime;
        foreach (Transform t in crowd)
        {
            Vector3 p = t.LocalPosition;
            float length = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
            if (length > Speed)
                t.LocalPosition = p - p / length * Speed;
        }
    }

    /// <summary>
    /// The deepest overlap of any two discs (0 when none overlap) and the mean over the pairs that touch or overlap,
    /// through the world's own queries.
    /// </summary>
    private static (float Deepest, float Mean) Overlaps(List<Transform> crowd)
    {
        var found = new Collider[64];
        float deepest = 0f;
        double sum = 0.0;
        int touching = 0;
        foreach (Transform t in crowd)
        {
            var p = new Vector2(t.Position.X, t.Position.Y);
            int count = PhysicsWorld.OverlapCircle(p, Radius, found);
            for (int i = 0; i < count; i++)
            {
                if (found[i] is not CircleCollider other || other.Transform == t)
                    continue;
                var q = new Vector2(other.Transform.Position.X, other.Transform.Position.Y);
                float overlap = MathF.Max(0f, 2f * Radius - Vector2.Distance(p, q));
                deepest = MathF.Max(deepest, overlap);
                sum += overlap;
                touching++;
            }
        }
        return (deepest, touching > 0 ? (float)(sum / touching) : 0f);
    }
}
