/*
 * Keeps the controls of the settings page and the static services behind them in step. Fill copies
 * the stored values into the controls, and the listeners added in Start write a player's change
 * back to the service. The copying uses the WithoutNotify setters, so filling the page is not
 * taken for a player's change; a new control must do the same. Volume and mute changes end in
 * UpdateSound, which draws from the stored values. A language change goes through a popup first
 * and is applied only when the player accepts.
 */
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Settings;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Language = Ondravel.Game.Core.Foundation.Text.GameLanguageManager.GameLanguage;

namespace Ondravel.Game.Lobby.Settings;

/// <summary>
/// The settings page: the account's id (with a copy button) and the version, and the device-wide settings each owned
/// by its service: the language (a change restarts from the title), music and effect volumes and mutes, the
/// joystick's type, and the fixed joystick's position and size. The page stores nothing of its own.
/// </summary>
public sealed class UISettings : Component
{
    /// <summary>The volume an unmuted sound at 0 gets, so unmuting is audible as a change.</summary>
    public const float UnmuteVolume = 0.001f;

    public Label? UserId { get; set; }
    public Label? Version { get; set; }
    public ToggleGroup? LanguageToggleGroup { get; set; }

    /// <summary>Ko, En, ZhHans, ZhHant: the toggle at position i stands for language i + 1.</summary>
    public Toggle?[] LanguageToggles { get; set; } = [];

    public Slider? BgmSlider { get; set; }
    /// <summary>
    /// Position 0 is the icon shown while muted, position 1 the one shown while not muted;
    /// UpdateSound skips a missing one and ignores further entries.
    /// </summary>
    public Image?[] BgmMuteToggleIcon { get; set; } = [];
    public Image? BgmMuteSliderMuted { get; set; }
    public Image? BgmSliderHandle { get; set; }
    public Color BgmHandleColor { get; set; } = Color.White;
    public Color BgmMuteHandleColor { get; set; } = Color.FromBytes(120, 120, 130);
    public Slider? SfxSlider { get; set; }
    public Image?[] SfxMuteToggleIcon { get; set; } = [];
    public Image? SfxMuteSliderMuted { get; set; }
    public Image? SfxSliderHandle { get; set; }
    public Color SfxHandleColor { get; set; } = Color.White;
    public Color SfxMuteHandleColor { get; set; } = Color.FromBytes(120, 120, 130);
    /// <summary>
    /// Position 0 means the fixed joystick. Any other position is stored as floating, which Fill
    /// shows at position 1.
    /// </summary>
    public Toggle?[] JoystickTypeToggles { get; set; } = [];
    public Toggle?[] JoystickPositionToggles { get; set; } = [];
    public Toggle?[] JoystickSizeToggles { get; set; } = [];
    public Entity? JoystickPositionSettingGroup { get; set; }

    /// <summary>
    /// Set when the popup is asked for and cleared when the player declines; ChangeLanguage does
    /// nothing meanwhile. Accepting leaves it set, since the title scene is loaded then.
    /// </summary>
    public bool isConfirmingChangeLanguage { get; private set; }

    protected override void OnEnable() => Fill();

    /// <summary>
    /// Only adds listeners and removes none, so a second run would make a change act twice. Null
    /// entries and missing sliders are skipped.
    /// </summary>
    protected override void Start()
    {
        for (int i = 0; i < LanguageToggles.Length; i++)
        {
            // A local for each pass: the lambda captures the variable, not its value, so using i
            // directly would give each toggle the final value of the loop.
            int language = i + 1;
            LanguageToggles[i]?.OnValueChanged.AddListener(on =>
            {
                // The event also comes with false when a toggle goes off; only the toggle going on
                // names the new choice.
                if (on)
                    ChangeLanguage(language);
            });
        }
        for (int i = 0; i < JoystickTypeToggles.Length; i++)
        {
            int index = i;
            JoystickTypeToggles[i]?.OnValueChanged.AddListener(on =>
            {
                if (!on)
                    return;
                // The type is stored as a flag, not an index: 0 gives false, 1 gives true. The
                // position group follows at once, as a position only matters to the fixed
                // joystick.
                JoystickSettings.IsJoystickFloating = index != 0;
                SetVisibleJoystickPositionSetting(index == 0);
            });
        }
        for (int i = 0; i < JoystickPositionToggles.Length; i++)
        {
            int index = i;
            JoystickPositionToggles[i]?.OnValueChanged.AddListener(on =>
            {
                if (on)
                    JoystickSettings.JoystickPositionIndex = index;
            });
        }
        for (int i = 0; i < JoystickSizeToggles.Length; i++)
        {
            int index = i;
            JoystickSizeToggles[i]?.OnValueChanged.AddListener(on =>
            {
                if (on)
                    JoystickSettings.JoystickSizeIndex = index;
            });
        }
        BgmSlider?.OnValueChanged.AddListener(OnChangeBgmVolume);
        SfxSlider?.OnValueChanged.AddListener(OnChangeSfxVolume);
    }

    /// <summary>Every control from the stored settings, without firing their actions.</summary>
    public void Fill()
    {
        if (UserId is not null)
            UserId.Text = AccountManager.CurrentUser?.Data?.Uid ?? "";
        if (Version is not null)
            Version.Text = Ondravel.Version.String;
        // Languages count from 1 and toggles from 0, so language 3 turns on position 2. A value of
        // 0 gives -1, and SetToggle then leaves the whole row off.
        SetToggle(LanguageToggles, (int)GameLanguageManager.CurrentLanguage - 1);
        OfferLanguagesWithTexts();
        UpdateBgmUI();
        UpdateSfxUI();
        bool floating = JoystickSettings.IsJoystickFloating;
        SetToggle(JoystickTypeToggles, floating ? 1 : 0);
        SetToggle(JoystickPositionToggles, JoystickSettings.JoystickPositionIndex);
        SetToggle(JoystickSizeToggles, JoystickSettings.JoystickSizeIndex);
        SetVisibleJoystickPositionSetting(!floating);
    }

    /// <summary>
    /// Shows the toggle of each language that has a table of texts, and the one in use: switching to a language
    /// without its texts would change nothing on screen.
    /// </summary>
    public void OfferLanguagesWithTexts()
    {
        Language current = GameLanguageManager.CurrentLanguage;
        for (int i = 0; i < LanguageToggles.Length; i++)
        {
            var language = (Language)(i + 1);
            // The language in use stays visible even without a table, so the row can still show
            // the current choice.
            LanguageToggles[i]?.Entity.SetActive(language == current || TextTranslation.HasTable(language));
        }
    }

    public void OnBgmMuteToggle()
    {
        // Flips the stored mute flag and keeps the volume, so unmuting at 0.4 returns to 0.4; only
        // a volume of exactly 0 is raised to UnmuteVolume.
        bool muted = !V_SoundManager.IsBgmMuted;
        V_SoundManager.IsBgmMuted = muted;
        if (!muted && V_SoundManager.BgmVolume == 0f)
            V_SoundManager.BgmVolume = UnmuteVolume;
        UpdateBgmUI();
    }

    /// <summary>
    /// Works as OnBgmMuteToggle does, on the effect sounds' own flag and volume.
    /// </summary>
    public void OnSfxMuteToggle()
    {
        bool muted = !V_SoundManager.IsSfxMuted;
        V_SoundManager.IsSfxMuted = muted;
        if (!muted && V_SoundManager.SfxVolume == 0f)
            V_SoundManager.SfxVolume = UnmuteVolume;
        UpdateSfxUI();
    }

    /// <summary>
    /// Called by the slider for a player's drag. It writes the volume but not the mute flag, then
    /// redraws from what is stored.
    /// </summary>
    public void OnChangeBgmVolume(float value)
    {
        V_SoundManager.BgmVolume = value;
        UpdateBgmUI();
    }

    public void OnChangeSfxVolume(float value)
    {
        V_SoundManager.SfxVolume = value;
        UpdateSfxUI();
    }

    public void UpdateBgmUI() =>
        UpdateSound(V_SoundManager.IsBgmMuted, V_SoundManager.BgmVolume, BgmSlider, BgmMuteToggleIcon, BgmMuteSliderMuted, BgmSliderHandle, BgmHandleColor, BgmMuteHandleColor);

    public void UpdateSfxUI() =>
        UpdateSound(V_SoundManager.IsSfxMuted, V_SoundManager.SfxVolume, SfxSlider, SfxMuteToggleIcon, SfxMuteSliderMuted, SfxSliderHandle, SfxHandleColor, SfxMuteHandleColor);

    /// <summary>
    /// Takes the language's number, counted from 1, not the toggle's position. Nothing is stored
    /// until the player accepts the popup.
    /// </summary>
    public void ChangeLanguage(int language)
    {
        // Choosing the language already in use needs no restart, and a second choice while the
        // popup is open must not open another.
        if (language == (int)GameLanguageManager.CurrentLanguage || isConfirmingChangeLanguage)
            return;
        isConfirmingChangeLanguage = true;
        StaticCanvas.Instance.ShowTwoButtonPopup(TextTranslation.TryTranslation("${settings.language.change}"), () =>
        {
            // The language is set before the texts are initialised again and the title scene is
            // loaded, so both steps run with the new choice in place.
            GameLanguageManager.CurrentLanguage = (Language)language;
            TextTranslation.Init(true);
            SceneManager.Load(Logo.TitleScene);
        }, () =>
        {
            // Turning the current language's toggle on again turns the chosen one off through the group.
            int current = (int)GameLanguageManager.CurrentLanguage - 1;
            if (current >= 0 && current < LanguageToggles.Length)
                LanguageToggles[current]?.SetIsOnWithoutNotify(true);
            // Turns the other toggles off one by one as well, so the row is right even for toggles
            // that share no group. No listener fires, so declining cannot ask again.
            for (int i = 0; i < LanguageToggles.Length; i++)
            {
                if (i != current)
                    LanguageToggles[i]?.SetIsOnWithoutNotify(false);
            }
            isConfirmingChangeLanguage = false;
        });
    }

    public void CopyUserIdToClipboard()
    {
        Clipboard.SetText(AccountManager.CurrentUser?.Data?.Uid ?? "");
        StaticCanvas.Instance.ShowToast(TextTranslation.TryTranslation("${settings.userid.copied}"), 0.5f);
    }

    public void SetVisibleJoystickPositionSetting(bool isVisible) => JoystickPositionSettingGroup?.SetActive(isVisible);

    /// <summary>
    /// Shared by music and effects, so both look alike in each state. Each part may be missing and
    /// is then skipped.
    /// </summary>
    private static void UpdateSound(bool muted, float volume, Slider? slider, Image?[] icons, Image? mutedOverlay, Image? handle, Color normal, Color mutedColor)
    {
        if (mutedOverlay is not null)
            mutedOverlay.Enabled = muted;
        // Shows the stored volume even while muted. Setting it with notice would call the volume
        // listener, which leads back here.
        slider?.SetValueWithoutNotify(volume);
        if (icons.Length > 0 && icons[0] is { } mutedIcon)
            mutedIcon.Enabled = muted;
        if (icons.Length > 1 && icons[1] is { } unmutedIcon)
            unmutedIcon.Enabled = !muted;
        if (handle is not null)
            handle.Color = muted ? mutedColor : normal;
    }

    /// <summary>
    /// Makes the toggle at the given position the only one on, without firing listeners. It goes on
    /// before the others go off, so a group does not pass through a state with none on. A position
    /// outside the array turns them all off.
    /// </summary>
    private static void SetToggle(Toggle?[] toggles, int on)
    {
        if (on >= 0 && on < toggles.Length)
            toggles[on]?.SetIsOnWithoutNotify(true);
        for (int i = 0; i < toggles.Length; i++)
        {
            if (i != on)
                toggles[i]?.SetIsOnWithoutNotify(false);
        }
    }
}
