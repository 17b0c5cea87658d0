using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>A rectangle, turned and scaled with its entity.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the entity's units; negative or non-finite parts count as 0.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = new Vector2(NonNegative(value.X), NonNegative(value.Y));
            ShapeChanged();
        }
    }

    internal override Shape BuildShape(in WorldFrame frame)
    {
        Vector2 half = _size * 0.5f;
        Vector2 o = Offset;
        return Shape.Box(
            frame.Apply(new Vector2(o.X - half.X, o.Y - half.Y)),
            frame.Apply(new Vector2(o.X + half.X, o.Y - half.Y)),
            frame.Apply(new Vector2(o.X + half.X, o.Y + half.Y)),
            frame.Apply(new Vector2(o.X - half.X, o.Y + half.Y)),
            frame.IsAxisAligned);
    }
}
