using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// What the pair search reads of one placed collider in a step, kept together: for a disc its centre and radius
/// (most pairs in a crowd are two discs and never look at the full shape), its body, layer and kind.
/// </summary>
internal struct ShapeInfo
{
    public Vector2 Center;
    public float Radius;

    /// <summary>Index of its body in this step, or -1 for a static collider.</summary>
    public int Body;

    public int Proxy;

    /// <summary>0 for a static collider or a body that cannot be pushed.</summary>
    public float InverseMass;

    public ContactCallbacks Listens;
    public BodyType Kind;
    public byte Layer;
    public bool Trigger;
    public bool Disc;
}
