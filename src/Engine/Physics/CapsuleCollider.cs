using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// A rounded bar: two half discs joined along <see cref="Direction"/>. <see cref="Height"/> is the whole length
/// from end to end; a height up to twice the radius makes it a disc.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private CapsuleDirection _direction;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = NonNegative(value);
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Shape BuildShape(in WorldFrame frame)
    {
        float halfCore = MathF.Max(0f, _height * 0.5f - _radius);
        Vector2 along = Direction == CapsuleDirection.Vertical ? new Vector2(0f, halfCore) : new Vector2(halfCore, 0f);
        // The radius follows the scale across the bar; the length follows the scale along it through the ends.
        float across = Direction == CapsuleDirection.Vertical ? frame.ScaleX : frame.ScaleY;
        return Shape.Capsule(frame.Apply(Offset - along), frame.Apply(Offset + along), _radius * across);
    }
}
