using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Core.Foundation.Lights;

/// <summary>
/// A shadow entity below a sprite's owner: when the owner's sprite flips sideways, the shadow's horizontal offset
/// flips with it. A flip that happens while the shadow is off is not mirrored.
/// </summary>
public sealed class Custom2DSpriteShadow : Component
{
    private bool _lastFlipX;

    /// <summary>The owner's sprite; set on the template.</summary>
    public SpriteRenderer? spriteRenderer { get; set; }

    protected override void Awake() => RememberFlip();

    protected override void OnEnable() => RememberFlip();

    protected override void Update()
    {
        if (!spriteRenderer.IsAlive() || spriteRenderer.FlipX == _lastFlipX)
            return;
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = local with { X = -local.X };
        _lastFlipX = spriteRenderer.FlipX;
    }

    private void RememberFlip()
    {
        if (spriteRenderer.IsAlive())
            _lastFlipX = spriteRenderer.FlipX;
    }
}
