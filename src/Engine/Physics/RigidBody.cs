using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// Makes the colliders on its entity and below it one moving body on the x-y plane. The body's place is its
/// entity's transform: code may set the position directly every step (the physics picks that up), and a dynamic
/// body is then pushed out of the solid colliders it overlaps. Colliders without a body are static.
/// There is no gravity and no rotation; velocity is integrated once per physics step.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyType _type;
    private float _mass = 1f;
    private Vector2 _velocity;
    private bool _freezePosition;

    internal int WorldIndex = -1;

    /// <summary>Dynamic by default.</summary>
    public BodyType BodyType
    {
        get => _type;
        set
        {
            _type = value;
            Changed();
        }
    }

    /// <summary>Kinematic bodies push but are not pushed; turning it off makes the body dynamic.</summary>
    public bool IsKinematic
    {
        get => _type == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>
    /// Share of a push between two dynamic bodies: the lighter one moves more. A mass of 0 or less counts as a
    /// very light body (it gives way to everything); use <see cref="FreezePosition"/> for a body that nothing moves.
    /// </summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? value : 1f;
            Changed();
        }
    }

    /// <summary>World units per second, added to the position every physics step (dynamic and kinematic bodies).</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            Changed();
        }
    }

    /// <summary>Nothing moves the body: neither its velocity nor pushes. It still pushes dynamic bodies.</summary>
    public bool FreezePosition
    {
        get => _freezePosition;
        set
        {
            _freezePosition = value;
            Changed();
        }
    }

    /// <summary>The body's place on the plane (its entity's world position).</summary>
    public Vector2 Position
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    internal float InverseMass => _type != BodyType.Dynamic || FreezePosition ? 0f : 1f / MathF.Max(_mass, 1e-4f);

    // The physics keeps what its step takes from an enabled body, so it hears of every change.
    private void Changed()
    {
        if (WorldIndex >= 0)
            Simulation.Instance.BodyChanged(this);
    }

    protected override void OnEnable() => Simulation.Instance.Add(this);

    protected override void OnDisable() => Simulation.Instance.Remove(this);
}
