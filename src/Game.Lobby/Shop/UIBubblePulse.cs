using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Lobby.Shop;

/// <summary>
/// The badge's pulse: the badge swells and settles once a second at its speed. A cell starts it after a random
/// delay with a random speed, so the badges of neighbouring cells do not pulse in step.
/// </summary>
public sealed class UIBubblePulse : Component
{
    public const float Swell = 0.08f;

    public float Speed { get; set; } = 1f;

    private float _phase;

    protected override void Update()
    {
        _phase = (_phase + Time.DeltaTime * Speed) % 1f;
        float s = 1f + Swell * MathF.Sin(_phase * MathF.PI * 2f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
