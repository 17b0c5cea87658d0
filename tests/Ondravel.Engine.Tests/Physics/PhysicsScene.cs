using System.Numerics;
using Ondravel.Engine.Physics;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>A small world built in code, stepped one physics step per frame, with every contact recorded.</summary>
public sealed class PhysicsScene
{
    public readonly List<string> Events = new();
    public readonly HeadlessHost Host = new(Time.DefaultFixedDeltaTime);
    public int Steps { get; private set; }

    public Entity Circle(string name, float x, float y, float radius = 0.5f, bool trigger = false, BodyType? body = BodyType.Dynamic)
    {
        Entity e = Make(name, x, y, body);
        CircleCollider c = e.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return e;
    }

    public Entity Box(string name, float x, float y, float width, float height, bool trigger = false, BodyType? body = BodyType.Dynamic)
    {
        Entity e = Make(name, x, y, body);
        BoxCollider b = e.AddComponent<BoxCollider>();
        b.Size = new Vector2(width, height);
        b.IsTrigger = trigger;
        return e;
    }

    /// <summary>Runs <paramref name="count"/> frames of one physics step each.</summary>
    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Steps++;
            Host.Step();
        }
    }

    /// <summary>The events recorded, sorted within each step (the order inside a step is the engine's own).</summary>
    public string[] Sorted()
    {
        string[] sorted = Events.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    private Entity Make(string name, float x, float y, BodyType? body)
    {
        var e = new Entity(name);
        e.Transform.Position = new Vector3(x, y, 0f);
        if (body is BodyType type)
            e.AddComponent<RigidBody>().BodyType = type;
        ContactRecorder recorder = e.AddComponent<ContactRecorder>();
        recorder.Log = Events;
        recorder.StepNumber = () => Steps;
        return e;
    }
}
