namespace Ondravel.Engine.Physics;

/// <summary>The long axis of a <see cref="CapsuleCollider"/> in its entity's frame.</summary>
public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}
