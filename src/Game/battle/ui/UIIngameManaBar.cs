using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>The mana bar of a run: the stock towards the next level-up, eased towards each new value.</summary>
public sealed class UIIngameManaBar : Component
{
    /// <summary>Fraction of the gap to the target closed per second of real time.</summary>
    private const float EaseRate = 12f;

    public Image? Fill { get; set; }

    /// <summary>The fraction the bar moves to.</summary>
    public float Target { get; private set; }

    /// <summary>Moves the bar to the fraction (0 to 1).</summary>
    public void SetValue(float value) => Target = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);

    protected override void Update()
    {
        if (Fill is null)
            return;
        float current = Fill.FillAmount;
        // Real time, so the bar still settles while a choice page holds the run frozen.
        float step = Math.Min(1f, EaseRate * Time.UnscaledDeltaTime);
        Fill.FillAmount = MathF.Abs(Target - current) < 0.001f ? Target : current + (Target - current) * step;
    }
}
