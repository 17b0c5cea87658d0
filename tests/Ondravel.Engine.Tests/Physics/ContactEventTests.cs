/*
 * Runs small physics scenes and checks which contact callbacks reach which entity, in which step
 * and with what contact data. Most tests build entities through a `PhysicsScene`, whose recorders
 * write lines such as "1:A.TriggerEnter(B)" into `Events`; the scene is then stepped and the log
 * compared. The table of cases compares the log sorted, so it says nothing about order within a
 * step, and a separate test reads the raw log for that. The allocation test steps the simulation
 * directly with listeners that just count, because writing a log would itself allocate.
 */
using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Physics;

public sealed class ContactEventTests : EngineTest
{
    /// <summary>
    /// `Expected` is compared element by element with the scene's sorted log, so it has to be
    /// written in that sorted order and hold each line as often as it occurs. The sort is by text,
    /// not by step number: "101:B" comes before "1:A" because '0' sorts before ':'.
    /// </summary>
    public sealed record ContactCase(string Name, Action<PhysicsScene> Run, string[] Expected)
    {
        /// <summary>
        /// Replaces the text a record generates from its members, so a case shows up in test output
        /// under its name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Expects an entity that has a collider, as those made by `Circle` do; the null-forgiving mark
    /// hides a missing one until the result is used.
    /// </summary>
    private static Collider ColliderOf(Entity e) => e.GetComponent<Collider>()!;

    // name; what the scene does (two bodies A and B, one physics step per frame); every callback expected, as
    // "step:Receiver.Callback(Other)", sorted
    public static TheoryData<ContactCase> Cases => new()
    {
        new ContactCase("solid bodies touching: begin, then stay, on both", s =>
        {
            s.Circle("A", 0f, 0f);
            s.Circle("B", 0.9f, 0f);
            s.Step(2);
        }, [
            "1:A.CollisionEnter(B)", "1:B.CollisionEnter(A)",
            "2:A.CollisionStay(B)", "2:B.CollisionStay(A)",
        ]),
        new ContactCase("a trigger over a body: trigger begin and stay, no collision", s =>
        {
            s.Circle("A", 0f, 0f);
            // One body in the pair is enough for a contact: B has none, yet both sides hear it
            // because A has one.
            s.Circle("B", 0.5f, 0f, trigger: true, body: null);
            s.Step(2);
        }, [
            "1:A.TriggerEnter(B)", "1:B.TriggerEnter(A)",
            "2:A.TriggerStay(B)", "2:B.TriggerStay(A)",
        ]),
        new ContactCase("a body moved out of a trigger: end on both", s =>
        {
            Entity a = s.Circle("A", 0f, 0f);
            s.Circle("B", 0.5f, 0f, trigger: true, body: null);
            s.Step();
            a.Transform.Position = new Vector3(-5f, 0f, 0f);
            // Two steps after the move: the end is due in step 2, and the silence of step 3 shows
            // that it is sent once and not repeated while the two are apart.
            s.Step(2);
        }, [
            "1:A.TriggerEnter(B)", "1:B.TriggerEnter(A)",
            "2:A.TriggerExit(B)", "2:B.TriggerExit(A)",
        ]),
        new ContactCase("a trigger switched on over a body already inside begins a new contact", s =>
        {
            s.Circle("A", 0f, 0f);
            Entity b = s.Circle("B", 0.2f, 0f, trigger: true, body: null);
            // Switched off before the first step, so step 1 logs nothing. The overlap is as old as
            // the scene, but step 2 must report it as a begin, since no contact was kept while the
            // collider was off.
            ColliderOf(b).Enabled = false;
            s.Step();
            ColliderOf(b).Enabled = true;
            s.Step();
        }, [
            "2:A.TriggerEnter(B)", "2:B.TriggerEnter(A)",
        ]),
        new ContactCase("a trigger switched off and at once on again ends and begins again in one step", s =>
        {
            s.Circle("A", 0f, 0f);
            Entity b = s.Circle("B", 0.2f, 0f, trigger: true, body: null);
            s.Step();
            // No step runs between these two lines, so comparing the collider's state from step to
            // step would show no change. The switch itself must end the old contact, which is why
            // step 2 owes both an exit and an enter and no stay.
            ColliderOf(b).Enabled = false;
            ColliderOf(b).Enabled = true;
            s.Step();
        }, [
            "1:A.TriggerEnter(B)", "1:B.TriggerEnter(A)",
            "2:A.TriggerEnter(B)", "2:A.TriggerExit(B)", "2:B.TriggerEnter(A)", "2:B.TriggerExit(A)",
        ]),
        new ContactCase("a trigger resized to reach a body begins, shrunk away from it ends", s =>
        {
            s.Circle("A", 0f, 0f);
            // The trigger first spans x 1.5 to 2.5 and misses A. At radius 2 it spans 0 to 4 and
            // reaches A's centre, and back at 0.5 it lets go, all without either entity moving.
            Entity b = s.Circle("B", 2f, 0f, radius: 0.5f, trigger: true, body: null);
            s.Step();
            ((CircleCollider)ColliderOf(b)).Radius = 2f;
            s.Step();
            ((CircleCollider)ColliderOf(b)).Radius = 0.5f;
            s.Step();
        }, [
            "2:A.TriggerEnter(B)", "2:B.TriggerEnter(A)",
            "3:A.TriggerExit(B)", "3:B.TriggerExit(A)",
        ]),
        new ContactCase("a body destroyed mid-contact: the other side gets the end, the dead one nothing", s =>
        {
            s.Circle("A", 0f, 0f);
            Entity b = s.Circle("B", 0.9f, 0f);
            s.Step();
            // Destroyed between steps, so the end goes out in step 2. A hears it from a partner
            // that is already gone, B hears nothing, and step 3 adds nothing.
            b.Destroy();
            s.Step(2);
        }, [
            "1:A.CollisionEnter(B)", "1:B.CollisionEnter(A)",
            "2:A.CollisionExit(B)",
        ]),
        new ContactCase("a body destroyed elsewhere: the contacts of the colliders the world reorders go on", s =>
        {
            // A is made first, so its removal disturbs the order of the colliders made after it. C
            // touches D and E, while D and E are about 1.27 apart and do not meet. Their contacts
            // must go on as stays; a contact that lost its colliders in the reordering would show
            // up as an exit or a fresh enter.
            Entity a = s.Circle("A", 0f, 0f);
            s.Circle("B", 0.9f, 0f);
            s.Circle("C", 5f, 0f);
            s.Circle("D", 5.9f, 0f);
            s.Circle("E", 5f, 0.9f);
            s.Step();
            a.Destroy();
            s.Step();
        }, [
            "1:A.CollisionEnter(B)", "1:B.CollisionEnter(A)",
            "1:C.CollisionEnter(D)", "1:C.CollisionEnter(E)", "1:D.CollisionEnter(C)", "1:E.CollisionEnter(C)",
            "2:B.CollisionExit(A)",
            "2:C.CollisionStay(D)", "2:C.CollisionStay(E)", "2:D.CollisionStay(C)", "2:E.CollisionStay(C)",
        ]),
        new ContactCase("an entity deactivated mid-contact reports nothing more; the other side gets the end", s =>
        {
            s.Circle("A", 0f, 0f);
            Entity b = s.Circle("B", 0.5f, 0f, trigger: true, body: null);
            s.Step();
            // Deactivating the entity silences its recorder along with its collider, so B misses
            // its own exit. Where just the collider is switched off, the listener stays active and
            // does hear the end.
            b.SetActive(false);
            s.Step(2);
        }, [
            "1:A.TriggerEnter(B)", "1:B.TriggerEnter(A)",
            "2:A.TriggerExit(B)",
        ]),
        new ContactCase("layers that do not collide: nothing at all", s =>
        {
            Layers.Define(8, "Enemy");
            Layers.Define(9, "Pickup");
            PhysicsWorld.IgnoreLayerCollision("Enemy", "Pickup");
            s.Circle("A", 0f, 0f).Layer = 8;
            s.Circle("B", 0.5f, 0f, trigger: true, body: null).Layer = 9;
            // The control pair: C and D share layer 8 with A and do collide, so A's silence comes
            // from the ignored pair of layers and not from layer 8 as a whole.
            s.Circle("C", 5f, 0f).Layer = 8;
            s.Circle("D", 5.9f, 0f).Layer = 8;
            s.Step();
        }, [
            "1:C.CollisionEnter(D)", "1:D.CollisionEnter(C)",
        ]),
        new ContactCase("a collider switched from solid to trigger mid-contact ends the one and begins the other", s =>
        {
            // With A frozen and B kinematic, the solid contact of step 1 cannot push the two
            // apart. They still overlap when B turns into a trigger, so step 2 has a trigger
            // contact to begin as well as a collision to end.
            s.Circle("A", 0f, 0f).GetComponent<RigidBody>()!.FreezePosition = true;
            Entity b = s.Circle("B", 0.9f, 0f, body: BodyType.Kinematic);
            s.Step();
            ColliderOf(b).IsTrigger = true;
            s.Step();
        }, [
            "1:A.CollisionEnter(B)", "1:B.CollisionEnter(A)",
            "2:A.CollisionExit(B)", "2:A.TriggerEnter(B)", "2:B.CollisionExit(A)", "2:B.TriggerEnter(A)",
        ]),
        new ContactCase("a solid contact goes on while the bodies stay within the keep distance, and ends beyond it", s =>
        {
            Entity a = s.Circle("A", 0f, 0f, body: BodyType.Kinematic);
            // Beginning and keeping have different limits. A gap of 0.995 begins the contact; 1.03
            // gives a stay in step 2, when the contact exists, but nothing in step 4, after 1.2
            // has ended it. With a single limit, step 4 would report a begin or step 2 an exit.
            Entity b = s.Circle("B", 0.995f, 0f);
            s.Step();
            b.Transform.Position = new Vector3(1.03f, 0f, 0f); // a hair apart: still touching
            s.Step();
            b.Transform.Position = new Vector3(1.2f, 0f, 0f);
            s.Step();
            b.Transform.Position = new Vector3(1.03f, 0f, 0f); // near again, but not close enough to begin
            s.Step();
        }, [
            "1:A.CollisionEnter(B)", "1:B.CollisionEnter(A)",
            "2:A.CollisionStay(B)", "2:B.CollisionStay(A)",
            "3:A.CollisionExit(B)", "3:B.CollisionExit(A)",
        ]),
        new ContactCase("a disabled collider never reports", s =>
        {
            s.Circle("A", 0f, 0f);
            Entity b = s.Circle("B", 0.5f, 0f, trigger: true, body: null);
            ColliderOf(b).Enabled = false;
            s.Step(2);
        }, []),
        new ContactCase("two colliders without bodies never meet, solid or trigger", s =>
        {
            s.Circle("A", 0f, 0f, body: null);
            s.Circle("B", 0.5f, 0f, body: null);
            // C overlaps both solids, so the case covers solid with solid and solid with trigger;
            // a pair in which neither side has a body gives no contact in either form.
            s.Circle("C", 0.2f, 0f, trigger: true, body: null);
            s.Step();
        }, []),
        new ContactCase("two kinematic solids pass through each other unreported; a kinematic trigger still reports", s =>
        {
            s.Circle("A", 0f, 0f, body: BodyType.Kinematic);
            s.Circle("B", 0.5f, 0f, body: BodyType.Kinematic);
            // C overlaps A and B and reports to both, which shows that the missing A and B pair is
            // left out for being two kinematic solids, not because kinematic bodies are skipped
            // altogether.
            s.Circle("C", 0.2f, 0f, trigger: true, body: BodyType.Kinematic);
            s.Step();
        }, [
            "1:A.TriggerEnter(C)", "1:B.TriggerEnter(C)", "1:C.TriggerEnter(A)", "1:C.TriggerEnter(B)",
        ]),
        new ContactCase("no physics step runs at time scale 0, so nothing is reported", s =>
        {
            s.Circle("A", 0f, 0f);
            s.Circle("B", 0.5f, 0f, trigger: true, body: null);
            // Set before the first frame, so the three frames that follow advance no physics and
            // the overlap stays unreported.
            Time.TimeScale = 0f;
            s.Step(3);
        }, []),
        new ContactCase("two kinematic triggers nobody listens to keep no contact; a listener switched on while they touch hears a begin", s =>
        {
            Entity a = s.Circle("A", 0f, 0f, trigger: true, body: BodyType.Kinematic);
            Entity b = s.Circle("B", 0.5f, 0f, trigger: true, body: BodyType.Kinematic);
            a.GetComponent<ContactRecorder>()!.Enabled = false;
            b.GetComponent<ContactRecorder>()!.Enabled = false;
            s.Step(2);
            // Checked inside the case because the log cannot show it: with both recorders off it
            // would be empty even if a contact were kept.
            Assert.Equal(0, Simulation.Instance.ContactCount);
            // The two have overlapped since step 1, but no contact was kept, so A hears an enter
            // in step 3 and not a stay. B's recorder remains off, which is why no line has B as
            // its receiver.
            a.GetComponent<ContactRecorder>()!.Enabled = true;
            s.Step(2);
            a.Transform.Position = new Vector3(-5f, 0f, 0f);
            s.Step();
        }, [
            "3:A.TriggerEnter(B)", "4:A.TriggerStay(B)", "5:A.TriggerExit(B)",
        ]),
        new ContactCase("a trigger listener switched off by the other side's callback hears nothing more in that step", s =>
        {
            Entity a = s.Circle("A", 0f, 0f, trigger: true, body: BodyType.Kinematic);
            Entity b = s.Circle("B", 0.5f, 0f, trigger: true, body: BodyType.Kinematic);
            // Relies on A being called before B for this pair. In step 2 A's stay switches B's
            // recorder off, and B's own stay, still due in that step, must then be dropped; step 1
            // shows B listening as usual.
            a.GetComponent<ContactRecorder>()!.OnContact = (phase, _) =>
            {
                if (phase == ContactPhase.Stay)
                    b.GetComponent<ContactRecorder>()!.Enabled = false;
            };
            s.Step(2);
        }, [
            "1:A.TriggerEnter(B)", "1:B.TriggerEnter(A)", "2:A.TriggerStay(B)",
        ]),
        new ContactCase("a second trigger listener added by the other side's callback hears from the next step; the first goes on", s =>
        {
            Entity a = s.Circle("A", 0f, 0f, trigger: true, body: BodyType.Kinematic);
            Entity b = s.Circle("B", 0.5f, 0f, trigger: true, body: BodyType.Kinematic);
            a.GetComponent<ContactRecorder>()!.OnContact = (phase, _) =>
            {
                if (phase == ContactPhase.Enter)
                {
                    ContactRecorder second = b.AddComponent<ContactRecorder>();
                    second.Log = s.Events;
                    // The added 100 keeps the second recorder's lines apart from the first one's.
                    // Its 101 is the begin of step 1 and its 102 the stay of step 2, so a listener
                    // added during A's begin still hears B's side of that same begin.
                    second.StepNumber = () => s.Steps + 100;
                }
            };
            s.Step(2);
        }, [
            "101:B.TriggerEnter(A)", "102:B.TriggerStay(A)",
            "1:A.TriggerEnter(B)", "1:B.TriggerEnter(A)", "2:A.TriggerStay(B)", "2:B.TriggerStay(A)",
        ]),
        new ContactCase("colliders on one body never meet each other", s =>
        {
            Entity a = s.Circle("A", 0f, 0f);
            Entity child = a.CreateChild("A2");
            // The child gets no body of its own, so its collider belongs to A's body along with
            // A's own collider. A's recorder would log a contact between the two, since a body's
            // entity also hears the contacts of its child colliders.
            child.AddComponent<CircleCollider>().Radius = 0.5f;
            s.Step();
        }, []),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ContactsBeginStayAndEndAsTheSceneChanges(ContactCase c)
    {
        var scene = new PhysicsScene();
        c.Run(scene);
        // Compares the whole list, so a missing, surplus or repeated callback fails the case just
        // as a wrong one does.
        Assert.True(c.Expected.SequenceEqual(scene.Sorted()),
            c.Name + ": expected\n  " + string.Join("\n  ", c.Expected) + "\nbut got\n  " + string.Join("\n  ", scene.Sorted()));
    }

    /// <summary>Counts contacts without making anything, so what a step allocates is the physics' own.</summary>
    public sealed class ContactCounter : Component, ICollisionListener, ITriggerListener
    {
        public int Count;

        public void OnCollisionEnter(Collision collision) => Count++;

        /// <summary>
        /// Reads the collision instead of just counting the call, so the work of serving its
        /// contact points falls within the measured steps too.
        /// </summary>
        public void OnCollisionStay(Collision collision) => Count += collision.ContactCount;

        public void OnCollisionExit(Collision collision) => Count++;

        public void OnTriggerEnter(ColliderBase other) => Count++;

        public void OnTriggerStay(ColliderBase other) => Count++;

        public void OnTriggerExit(ColliderBase other) => Count++;
    }

    /// <summary>
    /// Warms the world up until its buffers have their size, then measures 20 further steps in
    /// which contacts begin, stay and end.
    /// </summary>
    [Fact]
    public void AWarmStepWithContactsAllocatesNothing()
    {
        // Indices matter: 0 to 299 are the crowd and 300 to 329 the bullets, and `MoveBullets`
        // picks its entities by that range.
        var counters = new List<ContactCounter>();
        for (int i = 0; i < 330; i++)
        {
            bool trigger = i >= 300;
            var e = new Entity(trigger ? "Bullet" : "Enemy");
            // The crowd stands in 15 rows of 20, spaced 0.3 with radius 0.2, so neighbours overlap
            // by 0.1. The bullets form a row at y = 2, in the middle of the crowd's height of 0 to
            // 4.2.
            e.Transform.Position = trigger ? new Vector3((i - 300) * 0.2f, 2f, 0f) : new Vector3((i % 20) * 0.3f, (i / 20) * 0.3f, 0f);
            e.AddComponent<RigidBody>().IsKinematic = trigger;
            CircleCollider c = e.AddComponent<CircleCollider>();
            c.Radius = trigger ? 0.4f : 0.2f;
            c.IsTrigger = trigger;
            counters.Add(e.AddComponent<ContactCounter>());
        }
        // Keep the bullets moving through the crowd, so contacts begin and end too. They move in the warm-up as well:
        // the step's list of transforms moved since the last one gets its room the first time they move.
        void MoveBullets(float by)
        {
            for (int b = 300; b < 330; b++)
            {
                Transform t = counters[b].Transform;
                t.Position = new Vector3(t.Position.X, t.Position.Y + by, 0f);
            }
        }
        for (int i = 0; i < 60; i++)
        {
            // The first ten steps lift the bullets from y = 2 to 2.1; the other fifty write the
            // same position again while the crowd settles.
            MoveBullets(i < 10 ? 0.01f : 0f);
            Simulation.Instance.Step(Time.FixedDeltaTime);
        }

        // Counts what this thread allocates and nothing from other threads. The reading is taken
        // after the warm-up, so the entities, the lists and the growth of buffers stay out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Twenty steps of -0.1 carry the bullets from y = 2.1 down to 0.1, through fresh rows
            // of the crowd.
            MoveBullets(-0.1f);
            Simulation.Instance.Step(Time.FixedDeltaTime);
        }
        // Taken before the asserts, whose message is put together, and so allocates, even when the
        // test passes.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check a scene in which nothing touched would pass with zero bytes and prove
        // nothing.
        Assert.True(counters.Exists(c => c.Count > 0), "the scene made no contacts to send");
        Assert.True(allocated == 0, "a warm physics step with contacts allocated " + allocated + " bytes");
    }

    [Fact]
    public void EndsAreSentBeforeTheBeginsOfTheSameStep()
    {
        var scene = new PhysicsScene();
        scene.Circle("A", 0f, 0f);
        Entity b = scene.Circle("B", 0.2f, 0f, trigger: true, body: null);
        scene.Step();
        ColliderOf(b).Enabled = false;
        ColliderOf(b).Enabled = true;
        // Drops the begin of the first step; left in, it would be the first enter found and would
        // come before the exit.
        scene.Events.Clear();
        scene.Step();

        int lastExit = scene.Events.FindLastIndex(e => e.Contains("Exit", StringComparison.Ordinal));
        int firstEnter = scene.Events.FindIndex(e => e.Contains("Enter", StringComparison.Ordinal));
        // Both searches give -1 when nothing matches. The first condition rules out a missing
        // exit, and the second then fails for a missing enter too, as -1 is not greater than an
        // index of 0 or more.
        Assert.True(lastExit >= 0 && firstEnter > lastExit,
            "a re-armed trigger's new begin came before the end of its old contact: " + string.Join(", ", scene.Events));
    }

    [Fact]
    public void ContactsReachTheBodyEntityOfAChildColliderToo()
    {
        var scene = new PhysicsScene();
        Entity a = scene.Circle("A", 0f, 0f);
        // With A's own collider off, the child's box is what can meet B, so a line received by A
        // must have come through the child.
        a.GetComponent<Collider>()!.Enabled = false;
        Entity hitBox = a.CreateChild("HitBox");
        hitBox.AddComponent<BoxCollider>().IsTrigger = true;
        scene.Circle("B", 0.3f, 0f, body: null);

        scene.Step();

        Assert.Contains("1:A.TriggerEnter(B)", scene.Events);
        // The other side is named after the entity that holds the collider, HitBox, not after the
        // body's entity A, although A is the one that receives the callback.
        Assert.Contains("1:B.TriggerEnter(HitBox)", scene.Events);
    }

    [Fact]
    public void ACollisionCarriesTheOtherColliderAndAContactPointBetweenThem()
    {
        var scene = new PhysicsScene();
        Entity a = scene.Circle("A", 0f, 0f);
        Entity b = scene.Circle("B", 0.9f, 0f, body: BodyType.Kinematic);
        ContactRecorder recorder = a.GetComponent<ContactRecorder>()!;
        Collider otherSeen = null!;
        // Keeps the collider of the latest callback; the cast also fails the test if the other
        // side is not a `Collider`.
        recorder.OnContact = (phase, other) => otherSeen = (Collider)other;

        scene.Step();

        Assert.Same(b.GetComponent<Collider>(), otherSeen);
        ContactPoint point = recorder.LastPoint;
        Assert.True(point.Point.X > -0.6f && point.Point.X < 0.6f && MathF.Abs(point.Point.Y) < 1e-4f,
            "the contact point " + point.Point + " is not where the two discs meet");
        // B lies to the right of A, so a normal from B towards A has an X close to -1.
        Assert.True(point.Normal.X < -0.99f, "the normal " + point.Normal + " does not point from B towards A");
    }

    // first made, second made: the grid meets some pairs from the side made later (a disc in the cell behind, a
    // shape wider than a cell), and each side must still hear the one contact turned towards itself
    public static TheoryData<string, Func<PhysicsScene, Entity>, Func<PhysicsScene, Entity>> ContactSides => new()
    {
        { "two discs in one cell", s => s.Circle("A", 0.3f, 0.5f, radius: 0.2f), s => s.Circle("B", 0.6f, 0.5f, radius: 0.2f) },
        { "the later disc in the cell behind", s => s.Circle("A", 1.1f, 0.5f, radius: 0.2f), s => s.Circle("B", 0.8f, 0.5f, radius: 0.2f) },
        { "a wide box made after the disc", s => s.Circle("A", 0.5f, 0.35f, radius: 0.2f), s => s.Box("B", 0.5f, 0f, 3f, 0.4f, body: BodyType.Kinematic) },
        { "a wide box made before the disc", s => s.Box("A", 0.5f, 0f, 3f, 0.4f, body: BodyType.Kinematic), s => s.Circle("B", 0.5f, 0.35f, radius: 0.2f) },
    };

    [Theory]
    [MemberData(nameof(ContactSides))]
    public void EachSideHearsTheSameContactTurnedTowardsItself(string name, Func<PhysicsScene, Entity> first, Func<PhysicsScene, Entity> second)
    {
        var scene = new PhysicsScene();
        Entity a = first(scene);
        Entity b = second(scene);
        ContactRecorder hearsA = a.GetComponent<ContactRecorder>()!;
        ContactRecorder hearsB = b.GetComponent<ContactRecorder>()!;

        // The begin, then a stay: both carry the contact where the step placed the two.
        for (int step = 1; step <= 2; step++)
        {
            // Cleared before each step, because a value left from the begin would hide a missing
            // stay. A side that hears nothing keeps a zero normal and fails the first assert
            // below.
            hearsA.LastPoint = default;
            hearsB.LastPoint = default;
            // Taken before the step, since the step may push the two apart after it has found the
            // contact.
            Vector3 fromB = a.Transform.Position - b.Transform.Position;
            scene.Step();

            ContactPoint atA = hearsA.LastPoint;
            ContactPoint atB = hearsB.LastPoint;
            Assert.True(atA.Normal != Vector3.Zero && atB.Normal != Vector3.Zero, name + ", step " + step + ": a side heard no contact point");
            // Tests the direction by sign, because the normal need not run along the line between
            // the centres when one shape is a wide box.
            Assert.True(Vector3.Dot(atA.Normal, fromB) > 0f, name + ", step " + step + ": A's normal " + atA.Normal + " does not point from B towards A");
            // Exact equality, with no tolerance: B must get A's contact with its normal negated,
            // while point and separation are the same for both.
            Assert.Equal(-atA.Normal, atB.Normal);
            Assert.Equal(atA.Point, atB.Point);
            Assert.Equal(atA.Separation, atB.Separation);
            // Made overlapping; pushed apart by the first step, they stay within the keep distance.
            float most = step == 1 ? 0f : PhysicsWorld.ContactKeepDistance;
            // Separation is negative while shapes overlap: two discs 0.3 apart with radii of 0.2
            // start at about -0.1. The first step must therefore be below 0, while the second may
            // show a small gap, as long as it is under the keep distance.
            Assert.True(atA.Separation < most, name + ", step " + step + ": the separation " + atA.Separation + " is not below " + most);
        }
    }

    [Fact]
    public void AContactHandlerThatDestroysTheOtherBodyStopsItsCallbacksAtOnce()
    {
        var scene = new PhysicsScene();
        // Radius 3 covers the five enemies, whose centres run from x = 0 to 0.8, so all of them
        // begin a contact with the ground in the first step.
        Entity ground = scene.Circle("Ground", 0f, 0f, radius: 3f, trigger: true, body: null);
        var enemies = new List<Entity>();
        for (int i = 0; i < 5; i++)
            enemies.Add(scene.Circle("Enemy" + i, i * 0.2f, 0f, radius: 0.1f));
        ground.GetComponent<ContactRecorder>()!.OnContact = (phase, other) =>
        {
            // Destroys the other side from inside the callback, while the step is still sending
            // its contacts.
            if (phase == ContactPhase.Enter)
                other.Entity.Destroy();
        };

        scene.Step(2);

        Assert.True(enemies.TrueForAll(e => !e.IsAlive()), "an enemy inside the kill ground survived its begin");
        // Looks at the second step alone, where a line naming an enemy as receiver or as other
        // side has to be an exit. The first step is left unchecked, since an enemy may hear a
        // begin before it is destroyed.
        Assert.DoesNotContain(scene.Events, e => e.StartsWith("2:", StringComparison.Ordinal) && e.Contains("Enemy", StringComparison.Ordinal) && !e.Contains("Exit", StringComparison.Ordinal));
        // The log cannot show a contact kept for destroyed bodies without a callback, so the
        // world's own count is checked as well.
        Assert.Equal(0, Simulation.Instance.ContactCount);
    }
}
