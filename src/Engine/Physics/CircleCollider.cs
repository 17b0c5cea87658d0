using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>A disc; its radius grows with the larger of its entity's x and y scales.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>In the entity's units; a negative or non-finite value counts as 0.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value);
            ShapeChanged();
        }
    }

    internal override Shape BuildShape(in WorldFrame frame) => ShapeAt(frame, Offset, _radius);

    /// <summary>The disc of <paramref name="radius"/> at <paramref name="offset"/> in the frame (also for the step's placing from what it keeps).</summary>
    internal static Shape ShapeAt(in WorldFrame frame, Vector2 offset, float radius) =>
        Shape.Circle(frame.Apply(offset), radius * MathF.Max(frame.ScaleX, frame.ScaleY));
}
