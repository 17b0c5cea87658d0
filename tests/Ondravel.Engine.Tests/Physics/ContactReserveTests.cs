using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>
/// Room reserved ahead for a crowd's contacts: a crowd walking in and tightening to its peak then grows nothing,
/// the room outlasts the give-back after a spike, and an engine reset gives it back.
/// </summary>
public sealed class ContactReserveTests : EngineTest
{
    private const int Discs = 1500;

    /// <summary>
    /// With <paramref name="tileMovedUnderIt"/>, a ground tile (a trigger larger than a grid cell, as the endless
    /// field's) comes to lie under the whole crowd halfway through, as the field re-centres: it meets every disc
    /// at once, which must not grow the search's hit list either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACrowdTighteningIntoReservedRoomAllocatesNothing(bool tileMovedUnderIt)
    {
        // The thread's allocation count now and then shows a few kilobytes in a window that made nothing (seen with
        // no collection in it and no array of the step replaced), so a crowd that allocated is run once more from a
        // reset: room missing from the reservation is missing again, the count's stray kilobytes are not.
        long allocated = TightenIntoReservedRoom(tileMovedUnderIt);
        if (allocated != 0)
        {
            EngineState.Reset();
            allocated = Math.Min(allocated, TightenIntoReservedRoom(tileMovedUnderIt));
        }
        Assert.True(allocated == 0, "a crowd tightening into reserved room allocated " + allocated + " bytes, twice");
    }

    private static long TightenIntoReservedRoom(bool tileMovedUnderIt)
    {
        List<Transform> crowd = MakeCrowd();
        var tile = new Entity("Tile");
        tile.Transform.Position = new Vector3(1000f, 1000f, 0f);
        BoxCollider tileBox = tile.AddComponent<BoxCollider>();
        tileBox.Size = new Vector2(60f, 60f);
        tileBox.IsTrigger = true;
        PhysicsWorld.ReserveContacts(Discs + 16, 5 * Discs);
        // The first step of a walking crowd, as a battle's first frame: every disc moved and placed once.
        Walk(crowd);
        Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 900; step++)
        {
            if (tileMovedUnderIt && step == 450)
                tile.Transform.Position = Vector3.Zero;
            Walk(crowd);
            Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Simulation.Instance.ContactCount > Discs, "the crowd never tightened (" + Simulation.Instance.ContactCount + " contacts): the case shows nothing");
        return allocated;
    }

    /// <summary>
    /// Blasts arriving in a reserved crowd: dozens of triggers wider than a grid cell at once, on a listener type the
    /// world meets for the first time. Their first steps grow nothing: what the type listens to is worked out as its
    /// first component is made, and the room for large shapes is part of the reservation.
    /// </summary>
    [Fact]
    public void BlastsOfANewKindArrivingInAReservedCrowdAllocateNothing()
    {
        List<Transform> crowd = MakeCrowd(out Entity character);
        // Contacts are delivered from the start, as in a battle: the character hears the crowd pressing on it.
        Pressed pressed = character.AddComponent<Pressed>();
        PhysicsWorld.ReserveContacts(Discs + 64, 5 * Discs);
        for (int step = 0; step < 300; step++)
        {
            Walk(crowd);
            Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
        }
        var blasts = new List<FirstMetBlast>();
        for (int i = 0; i < 40; i++)
        {
            var blast = new Entity("Blast");
            blast.Transform.Position = new Vector3(MathF.Cos(i) * 3f, MathF.Sin(i) * 3f, 0f);
            blast.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
            CircleCollider reach = blast.AddComponent<CircleCollider>();
            reach.Radius = 1.5f;
            reach.IsTrigger = true;
            blasts.Add(blast.AddComponent<FirstMetBlast>());
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 10; step++)
        {
            Walk(crowd);
            Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(pressed.Stays > 0, "the crowd never pressed on the character: no contact was delivered");
        Assert.True(blasts.All(b => b.Struck > 0), "a blast struck nothing: the case shows nothing");
        Assert.True(allocated == 0, "the blasts' first steps allocated " + allocated + " bytes");
    }

    private sealed class Pressed : Component, ICollisionListener
    {
        public int Stays;

        public void OnCollisionStay(Collision collision) => Stays++;
    }

    /// <summary>A listener type no other case uses, so the world first meets it here.</summary>
    private sealed class FirstMetBlast : Component, ITriggerListener
    {
        public int Struck;

        public void OnTriggerEnter(ColliderBase other) => Struck++;
    }

    [Fact]
    public void ReservedRoomOutlastsTheGiveBackUntilAReset()
    {
        PhysicsWorld.ReserveContacts(Discs, 5 * Discs);
        int reserved = Simulation.Instance.PairArrayLength;
        var few = new Entity("Lone");
        few.AddComponent<RigidBody>();
        few.AddComponent<CircleCollider>().Radius = 0.25f;
        for (int i = 0; i < 300; i++)
            Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
        Assert.True(Simulation.Instance.PairArrayLength >= reserved,
            "the step gave back reserved room (" + Simulation.Instance.PairArrayLength + " of " + reserved + " elements) while it was quiet");
        EngineState.Reset();
        Assert.True(Simulation.Instance.PairArrayLength * 4 <= reserved, "an engine reset kept the last battle's reserved room");
    }

    private static List<Transform> MakeCrowd() => MakeCrowd(out _);

    private static List<Transform> MakeCrowd(out Entity character)
    {
        var random = new Random(7);
        var crowd = new List<Transform>();
        character = new Entity("Character");
        character.AddComponent<RigidBody>();
        character.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.3f);
        for (int i = 0; i < Discs; i++)
        {
            var e = new Entity("Disc");
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = 4f + (float)random.NextDouble() * 20f;
            e.Transform.Position = new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            e.AddComponent<RigidBody>();
            e.AddComponent<CircleCollider>().Radius = 0.25f;
            crowd.Add(e.Transform);
        }
        return crowd;
    }

    private static void Walk(List<Transform> crowd)
    {
        const float Speed = 1.5f * Time.DefaultFixedDeltaTime;
        foreach (Transform t in crowd)
        {
            Vector3 p = t.LocalPosition;
            float length = p.Length();
            if (length > 0.3f)
                t.LocalPosition = p - p / length * MathF.Min(Speed, length - 0.3f);
        }
    }
}
