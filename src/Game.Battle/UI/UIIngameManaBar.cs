using Ondravel.Engine;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The run's mana bar: how far the character is toward its next level. Each new value moves the bar there over
/// <see cref="EffectLength"/> seconds of game time, with the fill flashing white and easing back to its colour and
/// the charging handle throwing sparks; a value below the current one (a level reached) first drops the bar to 0.
/// While a choice page holds the run frozen the bar stands in its charging look. The movement is stepped in
/// <see cref="Update"/> from plain fields, so feeding the bar every frame allocates nothing.
/// </summary>
public sealed class UIIngameManaBar : Component
{
    public Slider? BarSlider { get; set; }
    /// <summary>The bar's fill; its colour when given is the bar's own colour.</summary>
    public Image? FrontImage
    {
        get => _front;
        set
        {
            _front = value;
            if (value is not null)
                frontColor = value.Color;
        }
    }

    /// <summary>The frame that flashes white while the bar moves.</summary>
    public Image? EffectFrame { get; set; }

    public Entity? HandleCharge { get; set; }
    public Entity? HandleIdle { get; set; }
    public float EffectLength { get; set; } = 0.2f;
    public Ease EaseFunction { get; set; } = Ease.OutQuad;
    public UIParticleEmitter? ChargeParticle { get; set; }
    public int ChargeParticleCount { get; set; } = 1;

    /// <summary>The fill's own colour, taken from <see cref="FrontImage"/> when the bar is created.</summary>
    public Color frontColor { get; private set; }

    private Image? _front;
    private float _start;
    private float _target;
    private float _elapsed;

    /// <summary>Whether a movement is running.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>The fraction the bar moves to.</summary>
    public float Target => _target;

    /// <summary>The bar's value now.</summary>
    public float Value => BarSlider?.Value ?? 0f;

    /// <summary>Stops the running movement and starts one toward <paramref name="value"/> from where the bar is.</summary>
    public void SetValue(float value)
    {
        _target = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        HandleIdle?.SetActive(false);
        HandleCharge?.SetActive(true);
        if (EffectFrame is not null)
            EffectFrame.Color = Color.White;
        if (FrontImage is not null)
            FrontImage.Color = Color.White;
        // A level reached: the bar empties at once and fills from 0.
        if (_target < Value)
            BarSlider?.SetValueWithoutNotify(0f);
        _start = Value;
        _elapsed = 0f;
        IsMoving = true;
    }

    protected override void Update()
    {
        if (!IsMoving)
            return;
        if (HandleCharge is { ActiveSelf: true } && ChargeParticle is not null && Time.DeltaTime > 0f)
            ChargeParticle.Emit(ChargeParticleCount);
        if (_elapsed >= EffectLength)
        {
            Finish();
            return;
        }
        _elapsed += Time.DeltaTime;
        float p = EffectLength > 0f ? Math.Clamp(_elapsed / EffectLength, 0f, 1f) : 1f;
        float e = Easing.Evaluate(EaseFunction, p);
        BarSlider?.SetValueWithoutNotify(_start + (_target - _start) * e);
        if (FrontImage is not null)
            FrontImage.Color = Color.Lerp(Color.White, frontColor, e);
        if (EffectFrame is not null)
            EffectFrame.Color = Color.White.WithAlpha(1f - e);
    }

    private void Finish()
    {
        BarSlider?.SetValueWithoutNotify(_target);
        HandleIdle?.SetActive(true);
        HandleCharge?.SetActive(false);
        if (FrontImage is not null)
            FrontImage.Color = frontColor;
        if (EffectFrame is not null)
            EffectFrame.Color = Color.White.WithAlpha(0f);
        IsMoving = false;
    }
}
