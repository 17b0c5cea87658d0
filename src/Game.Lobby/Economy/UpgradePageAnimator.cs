/*
 * Runs the page's swell, one delayed call and the flash from two clocks: _time, which restarts
 * whenever the component is enabled, and _flash, which SetTrigger starts. Update advances both by
 * unscaled time, calls Display.ShowEffect once _time reaches EffectAt, then lets Apply turn the
 * clocks into scales and visibility. The named bools stand apart from the clocks and survive a
 * re-enable.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Economy;

/// <summary>
/// The artifact upgrade page's animation on real time: the page swells in, and after a beat it calls the
/// display's <see cref="UIRewardHandlerArtifactUpgrade.ShowEffect"/>; the slot's flash plays on "ValueChanged".
/// "ShowScrollArea" lets the benefit list scroll when it is longer than the page.
/// </summary>
public sealed class UpgradePageAnimator : Component
{
    public const float AppearSeconds = 0.3f;
    public const float EffectAt = 0.8f;
    public const float FlashSeconds = 0.5f;

    public UIRewardHandlerArtifactUpgrade? Display;
    public RectTransform? Page;
    public ScrollRect? Scroll;
    public RectTransform? Flash;

    private float _time;
    private bool _switched;
    /// <summary>
    /// Seconds since the flash was triggered; negative means not running. Past FlashSeconds it
    /// keeps counting, and Apply hides the flash.
    /// </summary>
    private float _flash = -1f;
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool value) && value;

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        if (name == UIRewardHandlerArtifactUpgrade.ShowScrollArea && Scroll.IsAlive())
            Scroll.Vertical = value;
    }

    public void SetTrigger(string name)
    {
        if (name == UIRewardHandlerArtifactUpgrade.ValueChanged)
            _flash = 0f;
    }

    protected override void OnEnable()
    {
        _time = 0f;
        _switched = false;
        _flash = -1f;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        if (_flash >= 0f)
            _flash += Time.UnscaledDeltaTime;
        // Only OnEnable clears _switched, so the effect plays once per opening; while Display is
        // null the call stays pending.
        if (!_switched && _time >= EffectAt && Display is not null)
        {
            _switched = true;
            Display.ShowEffect();
        }
        Apply();
    }

    private void Apply()
    {
        if (Page.IsAlive())
        {
            float t = Math.Clamp(_time / AppearSeconds, 0f, 1f);
            // Eases out: at t = 0.5 the scale is already 0.85 + 0.15 * 0.75 = 0.9625.
            float scale = 0.85f + 0.15f * (1f - (1f - t) * (1f - t));
            Page.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (Flash.IsAlive())
        {
            bool on = _flash >= 0f && _flash < FlashSeconds;
            Flash.Entity.SetActive(on);
            if (on)
            {
                float s = 1f + _flash / FlashSeconds * 0.6f;
                Flash.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }
}
