using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// A contact area on the x-y plane, placed by its entity's transform (position, rotation, scale) plus
/// <see cref="Offset"/>. A solid collider keeps dynamic bodies out and reports collisions; a trigger
/// (<see cref="IsTrigger"/>) blocks nothing and reports trigger contacts. Its body is the nearest enabled
/// <see cref="RigidBody"/> on its entity or above; without one it is static.
/// <para>Size, offset, trigger flag and layer may change at any time and count from the next physics step.
/// Disabling the collider (or its entity) ends its contacts; enabling it again begins a new contact with
/// everything already inside.</para>
/// </summary>
public abstract class Collider : ColliderBase
{
    private Vector2 _offset;
    private bool _isTrigger;

    /// <summary>Set while the collider is in the simulation: a fresh number for every time it is switched on.</summary>
    internal int ProxyId;

    internal int WorldIndex = -1;

    /// <summary>Its place among the colliders of the physics step it was last placed in.</summary>
    internal int PlacedAt = -1;
    internal RigidBody? Body;
    internal int BodyVersion = -1;

    /// <summary>The overlap query that last looked at this collider, so a query tests each collider once.</summary>
    internal int QueryMark;

    /// <summary>Who listens to this collider's contacts, as worked out at the live versions of its entity and its body's.</summary>
    internal ContactCallbacks Listens;
    internal int ListensVersion = -1;
    internal Entity? ListensBodyEntity;
    internal int ListensBodyVersion = -1;

    /// <summary>The one live component of its entity that listens to contacts, when there is just one and the body is on the entity.</summary>
    internal Component? SoleListener;

    /// <summary>The placement round in which the simulation last noted a change of this collider's shape.</summary>
    internal int ChangeMark;

    /// <summary>Where the shape's centre sits in the entity's frame (scaled and turned with it).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = Finite(value);
            ShapeChanged();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The body that moves this collider, or null for a static one.</summary>
    public RigidBody? AttachedBody => Simulation.Instance.BodyOf(this);

    /// <summary>The box around the shape in world space, as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            Shape s = BuildShape(WorldFrame.Of(Transform));
            Vector2 center = (s.Min + s.Max) * 0.5f;
            Vector2 size = s.Max - s.Min;
            return new Bounds(new Vector3(center.X, center.Y, Transform.Position.Z), new Vector3(size.X, size.Y, 0f));
        }
    }

    /// <summary>Whether this collider overlaps or touches <paramref name="other"/> where both stand now.</summary>
    public bool Overlaps(Collider other) =>
        ShapeTests.Overlaps(BuildShape(WorldFrame.Of(Transform)), other.BuildShape(WorldFrame.Of(other.Transform)));

    /// <summary>The shape in world space for the given placement of this collider's entity.</summary>
    internal abstract Shape BuildShape(in WorldFrame frame);

    protected override void OnEnable()
    {
        Transform.Watcher = Simulation.Instance;
        Simulation.Instance.Add(this);
    }

    protected override void OnDisable() => Simulation.Instance.Remove(this);

    /// <summary>The step keeps each collider's layer with its place.</summary>
    internal override void EntityLayerChanged()
    {
        if (WorldIndex >= 0)
            Simulation.Instance.Forget(this);
    }

    /// <summary>The shape's size, offset or kind changed: queries must not trust what the last step placed.</summary>
    private protected void ShapeChanged()
    {
        if (WorldIndex >= 0)
            Simulation.Instance.ShapeChanged(this);
    }

    private protected static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private protected static Vector2 Finite(Vector2 value) =>
        new(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f);
}
