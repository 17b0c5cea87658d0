/*
 * Replays a short scale and alpha animation from the start on each enable, computed from the
 * elapsed time alone.
 */
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Economy;

/// <summary>The character's level-up effect: a glow that swells and fades each time it is switched on.</summary>
public sealed class LevelUpGlow : Component
{
    public const float Seconds = 0.45f;

    private float _elapsed;
    private Image? _image;
    private RectTransform? _rect;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _image ??= Entity.GetComponent<Image>();
        _rect ??= Entity.GetComponent<RectTransform>();
        Apply();
    }

    protected override void Update()
    {
        // Tested before adding, so the frame that passes the end still draws the final pose.
        if (_elapsed >= Seconds)
            return;
        _elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        // At 0.225 s t is 0.5: scale 0.95, alpha 0.7. It rests at scale 1.2, alpha 0.25.
        float t = Math.Clamp(_elapsed / Seconds, 0f, 1f);
        if (_rect is not null)
            _rect.LocalScale = new System.Numerics.Vector3(0.7f + 0.5f * t, 0.7f + 0.5f * t, 1f);
        if (_image is not null)
            _image.Color = RewardLook.Glow.WithAlpha(0.9f * (1f - t) + 0.25f);
    }
}
