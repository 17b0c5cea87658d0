using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Sound;

/// <summary>
/// Makes the button or toggle on its entity click (interface sound 1); a toggle clicks only when it is switched on.
/// <see cref="Mute"/> silences it.
/// </summary>
public sealed class UIButtonSound : Component
{
    public const int ClickSound = 1;

    public bool Mute;

    public void Play()
    {
        if (!Mute)
            V_SoundManager.Instance.PlaySound("UI", ClickSound);
    }

    public void OnClick() => Play();

    public void OnToggle(bool value)
    {
        if (value)
            Play();
    }

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
            button.OnClick.AddListener(OnClick);
        else if (GetComponent<Toggle>() is { } toggle)
            toggle.OnValueChanged.AddListener(OnToggle);
    }
}
