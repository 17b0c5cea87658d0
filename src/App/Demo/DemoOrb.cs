using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.App.Demo;

/// <summary>An orb of the demo: walks straight at the wizard every physics step and comes back at the field's edge when it reaches him.</summary>
public sealed class DemoOrb : Component
{
    private uint _random;

    public Transform Target = null!;
    public float Speed = 1f;

    public int Seed
    {
        set => _random = (uint)value | 1u;
    }

    /// <summary>Puts the orb back at the edge of the field, on a side picked by its own random sequence.</summary>
    public void Respawn()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        float angle = (_random & 0xFFFF) / 65536f * MathF.Tau;
        Vector3 centre = Target.Position;
        Transform.Position = centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * DemoScene.FieldRadius;
    }

    protected override void FixedUpdate()
    {
        // Movers set the position directly; the physics pushes the crowd apart afterwards.
        Vector3 p = Transform.LocalPosition;
        Vector3 to = Target.LocalPosition - p;
        float length = MathF.Sqrt(to.X * to.X + to.Y * to.Y);
        float step = Speed * Time.FixedDeltaTime;
        if (length > step)
            Transform.LocalPosition = p + to / length * step;
    }
}
