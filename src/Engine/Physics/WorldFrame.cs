using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// A transform's placement on the plane: where its local origin lies and where its local x and y axes point
/// (scaled). Root transforms are read from their local values, which spares a matrix rebuild for bodies whose
/// position is set every step.
/// </summary>
internal readonly struct WorldFrame
{
    public readonly Vector2 Origin;
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;

    public WorldFrame(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
    }

    public bool IsAxisAligned => AxisX.Y == 0f && AxisY.X == 0f;

    public static WorldFrame Of(Transform transform)
    {
        if (transform.Parent is null)
        {
            Vector3 p = transform.LocalPosition;
            Vector3 s = transform.LocalScale;
            return OfRoot(new Vector2(p.X, p.Y), new Vector2(s.X, s.Y), transform.LocalRotation);
        }
        Matrix4x4 m = transform.LocalToWorld;
        return new WorldFrame(new Vector2(m.M41, m.M42), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22));
    }

    /// <summary>The frame of a transform with no parent, from its local position, scale and rotation in degrees.</summary>
    public static WorldFrame OfRoot(Vector2 position, Vector2 scale, float degrees)
    {
        if (degrees == 0f)
            return new WorldFrame(position, new Vector2(scale.X, 0f), new Vector2(0f, scale.Y));
        (float sin, float cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new WorldFrame(position, new Vector2(scale.X * cos, scale.X * sin), new Vector2(-scale.Y * sin, scale.Y * cos));
    }

    public Vector2 Apply(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    public float ScaleX => AxisX.Length();

    public float ScaleY => AxisY.Length();
}
