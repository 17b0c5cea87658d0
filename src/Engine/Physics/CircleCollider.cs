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

    internal override Shape BuildShape(in WorldFrame frame) =>
        Shape.Circle(frame.Apply(Offset), _radius * MathF.Max(frame.ScaleX, frame.ScaleY));
}
