using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>The box around a placed shape: all the broad phase reads of it, kept apart so its pass reads little.</summary>
internal struct ShapeBox
{
    public Vector2 Min;
    public Vector2 Max;

    public ShapeBox(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }
}
