using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>
/// The step places a disc from what it kept of it until something changes it: every change made between steps
/// (layer, size, offset, trigger flag, body kind, a body or collider switched off and on, a listener added or
/// stopped, a reparent, a scale) steps on to the very positions and contacts of a world that works every place
/// out afresh each step.
/// </summary>
public sealed class PlacementNoticeTests : EngineTest
{
    private const int IgnoredLayer = 3;

    public static TheoryData<string, bool> Changes => new()
    {
        // change, whether it changes what happens (else only the kept places could go wrong)
        { "layer", true },
        { "radius", true },
        { "offset", true },
        { "trigger flag", true },
        { "body made kinematic", true },
        { "body made static", true },
        { "body frozen", true },
        { "body switched off", true },
        { "body switched off and on", false },
        { "first body switched off", true },
        { "collider switched off and on", true },
        { "first collider switched off", true },
        { "listener added", true },
        { "listener switched off", true },
        { "reparented under a moving body", true },
        { "scaled", true },
        { "entity switched off and on", true },
        // Where a kept disc's body stands is kept too, told by every change of its transform: a second change comes
        // four steps after the first (", then "), when the disc is placed from what was kept again.
        { "offset, then turned", true },
        { "reparented under a moving body, then back to the root", true },
        { "scaled, then scaled back", true },
        // What the body's scale and rotation make of a kept disc's offset and radius is kept while they stand.
        { "offset, then scaled", true },
        { "offset, then mirrored", true },
        { "turned, then offset", true },
        { "scaled, then radius", true },
        { "a second moving body on it", true },
        { "a second moving body on the last", true },
        { "first body switched off, then a second moving body on the last", true },
        // What a step takes from a body is kept by the body's place and told by the body.
        { "heavier", true },
        { "given a velocity", true },
        { "last body given a velocity, then first body switched off", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeStepsAsAWorldPlacedAfreshEveryStep(string change, bool changesOutcome)
    {
        string[] changed = Run(change, placeAfresh: false);
        string[] afresh = Run(change, placeAfresh: true);
        Assert.Equal(afresh, changed);
        if (changesOutcome)
            Assert.NotEqual(Run(null, placeAfresh: false), changed);
    }

    /// <summary>
    /// Steps a pressed ring of discs round a target, a circling trigger and a disc no one listens to; the change comes
    /// after a few steps. Placing afresh: every collider's offset is set again before each step (a shape change
    /// notice) and every body's mass (a body's notice), so nothing kept is used. Gives each step's contacts and every position to the bit.
    /// </summary>
    private string[] Run(string? change, bool placeAfresh)
    {
        EngineState.Reset();
        PhysicsWorld.IgnoreLayerCollision(IgnoredLayer, 0);
        var log = new List<string>();
        int step = 0;
        var entities = new List<Entity>();
        Entity Disc(string name, Vector2 at, float radius, BodyType kind, bool listens = true, bool trigger = false)
        {
            var e = new Entity(name);
            e.Transform.Position = new Vector3(at, 0f);
            e.AddComponent<RigidBody>().BodyType = kind;
            CircleCollider c = e.AddComponent<CircleCollider>();
            c.Radius = radius;
            c.IsTrigger = trigger;
            if (listens)
                Listen(e);
            entities.Add(e);
            return e;
        }
        void Listen(Entity e)
        {
            ContactRecorder r = e.AddComponent<ContactRecorder>();
            r.Log = log;
            r.StepNumber = () => step;
        }

        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.Tau / 6f;
            Disc("Ring" + i, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.85f, 0.45f, BodyType.Dynamic);
        }
        Entity target = Disc("Target", new Vector2(0.05f, -0.02f), 0.5f, BodyType.Dynamic);
        var holder = new Entity("Holder");
        holder.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
        entities.Add(holder);
        Entity shot = Disc("Shot", new Vector2(1.2f, 0f), 0.3f, BodyType.Kinematic, trigger: true);
        // Pressed by the ring, and the last body: switching the first body off moves its body into that place.
        Entity quiet = Disc("Quiet", new Vector2(1.4f, 0.3f), 0.4f, BodyType.Dynamic, listens: false);
        Span<Collider> hits = new Collider[16];

        var trace = new List<string>();
        string[] parts = change?.Split(", then ") ?? [];
        for (step = 1; step <= 14; step++)
        {
            if (step == 5 && parts.Length > 0)
                Make(parts[0], target, quiet, holder, entities[0], Listen);
            if (step == 9 && parts.Length > 1)
                Make(parts[1], target, quiet, holder, entities[0], Listen);
            // The ring presses in, the shot circles.
            foreach (Entity e in entities)
            {
                if (e.Name.StartsWith("Ring", StringComparison.Ordinal) || e == target)
                    e.Transform.Position *= 0.96f;
            }
            float turn = step * 0.4f;
            shot.Transform.Position = new Vector3(MathF.Cos(turn) * 1.1f, MathF.Sin(turn) * 1.1f, 0f);
            if (placeAfresh)
            {
                foreach (Entity e in entities)
                {
                    Collider? c = e.GetComponent<Collider>();
                    if (c is not null)
                        c.Offset = c.Offset;
                    RigidBody? body = e.GetComponent<RigidBody>();
                    if (body is not null)
                        body.Mass = body.Mass;
                }
            }
            Simulation.Instance.Step(Time.DefaultFixedDeltaTime);
            foreach (Entity e in entities)
            {
                Vector3 p = e.Transform.Position;
                trace.Add(step + ":" + e.Name + "@" + BitConverter.SingleToInt32Bits(p.X) + "," + BitConverter.SingleToInt32Bits(p.Y));
            }
            // The holder leaps after the step, carrying what is below it: a query finds that where it is now.
            holder.Transform.Position += new Vector3(1.5f, 0.2f, 0f);
            Vector3 at = target.Transform.Position;
            int found = PhysicsWorld.OverlapCircle(new Vector2(at.X, at.Y), 0.05f, hits);
            for (int h = 0; h < found; h++)
                trace.Add(step + ":found " + hits[h].Entity.Name);
        }
        trace.AddRange(log);
        return trace.ToArray();
    }

    private static void Make(string change, Entity target, Entity quiet, Entity holder, Entity first, Action<Entity> listen)
    {
        var circle = target.GetComponent<CircleCollider>()!;
        var body = target.GetComponent<RigidBody>()!;
        switch (change)
        {
            case "layer":
                target.Layer = IgnoredLayer;
                break;
            case "radius":
                circle.Radius = 0.8f;
                break;
            case "offset":
                circle.Offset = new Vector2(0.2f, 0.1f);
                break;
            case "trigger flag":
                circle.IsTrigger = true;
                break;
            case "body made kinematic":
                body.BodyType = BodyType.Kinematic;
                break;
            case "body made static":
                body.BodyType = BodyType.Static;
                break;
            case "heavier":
                body.Mass = 4f;
                break;
            case "given a velocity":
                body.Velocity = new Vector2(-1f, 2f);
                break;
            case "last body given a velocity":
                quiet.GetComponent<RigidBody>()!.Velocity = new Vector2(-3f, -1f);
                break;
            case "body frozen":
                body.FreezePosition = true;
                break;
            case "body switched off":
                body.Enabled = false;
                break;
            case "body switched off and on":
                body.Enabled = false;
                body.Enabled = true;
                break;
            case "first body switched off":
                first.GetComponent<RigidBody>()!.Enabled = false;
                break;
            case "collider switched off and on":
                circle.Enabled = false;
                circle.Enabled = true;
                break;
            case "first collider switched off":
                first.GetComponent<CircleCollider>()!.Enabled = false;
                break;
            case "listener added":
                listen(quiet);
                break;
            case "listener switched off":
                target.GetComponent<ContactRecorder>()!.Enabled = false;
                break;
            case "reparented under a moving body":
                target.Transform.SetParent(holder.Transform);
                break;
            case "scaled":
                target.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
                break;
            case "mirrored":
                target.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
                break;
            case "scaled back":
                target.Transform.LocalScale = Vector3.One;
                break;
            case "turned":
                target.Transform.LocalRotation = 90f;
                break;
            case "back to the root":
                target.Transform.SetParent(null);
                break;
            // Two bodies write back to one transform: the one the disc is on must hear of the other's push.
            case "a second moving body on it":
                target.AddComponent<RigidBody>().Velocity = new Vector2(0.5f, 0.25f);
                break;
            case "a second moving body on the last":
                quiet.AddComponent<RigidBody>().Velocity = new Vector2(-3f, -1f);
                break;
            case "entity switched off and on":
                target.SetActive(false);
                target.SetActive(true);
                break;
            default:
                throw new ArgumentException("no such change: " + change, nameof(change));
        }
    }
}
