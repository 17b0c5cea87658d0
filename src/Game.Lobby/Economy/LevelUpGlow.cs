using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>The character's level-up effect: a glow that swells and fades each time it is switched on.</summary>
public sealed class LevelUpGlow : Component
{
    public const float Seconds = 0.45f;

    private float elapsed;
    private Image? image;
    private RectTransform? rect;

    protected override void OnEnable()
    {
        elapsed = 0f;
        image ??= Entity.GetComponent<Image>();
        rect ??= Entity.GetComponent<RectTransform>();
        Apply();
    }

    protected override void Update()
    {
        if (elapsed >= Seconds)
            return;
        elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float t = Math.Clamp(elapsed / Seconds, 0f, 1f);
        if (rect is not null)
            rect.LocalScale = new System.Numerics.Vector3(0.7f + 0.5f * t, 0.7f + 0.5f * t, 1f);
        if (image is not null)
            image.Color = RewardLook.Glow.WithAlpha(0.9f * (1f - t) + 0.25f);
    }
}
