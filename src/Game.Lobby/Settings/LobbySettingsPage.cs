/*
 * Lays out the settings page in code and hands its controls to a UISettings component. Build walks
 * down the page with a running y, placing a heading and a row for each setting, and stores every
 * control in the matching property of the page. Toggles, SoundRow, Icon and Heading make the
 * repeated parts. Positions are fixed numbers, so changing a row's height means changing the step
 * after it. What the controls do when used is left to UISettings.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Settings;

/// <summary>
/// Builds the settings page inside a lobby panel: the account id with its copy button and the version, the language
/// toggles, the music and effect rows (mute button and volume slider), and the joystick's type, position and size.
/// </summary>
public static class LobbySettingsPage
{
    public const string SoundOnIcon = "SpriteData/Sprite_UI/ui_icon_sound_on";
    public const string SoundOffIcon = "SpriteData/Sprite_UI/ui_icon_sound_off";

    /// <summary>The fixed joystick's position and size choices.</summary>
    public const float FixedGroupHeight = 256f;

    /// <summary>The languages' own names, in toggle order (Ko, En, ZhHans, ZhHant).</summary>
    public static readonly string[] LanguageNames = ["한국어", "English", "简体中文", "繁體中文"];

    public static UISettings Build(RectTransform panel)
    {
        UILook.Area(panel, LobbyLook.PageColor);
        RectTransform pageRect = UILook.Fill(panel, "Settings");
        // The page is inactive while it is built, so UISettings isn't enabled before its controls
        // are assigned; the last step of Build switches it on.
        pageRect.Entity.SetActive(false);
        UISettings page = pageRect.Entity.AddComponent<UISettings>();
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(pageRect, "Title", 20f, 12f, new Vector2(680f, 60f)), 40f,
            TextAnchor.MiddleCenter, LobbyLook.Accent), "${settings.title}");

        // Each section puts its heading at y and its row 44 lower, then steps past both. Here the
        // heading is at 84, the row covers 128 to 192, and the step of 124 puts the next heading
        // at 208, a gap of 16.
        float y = 84f;
        Heading(pageRect, "${settings.userid}", y);
        RectTransform idRow = LobbyLook.TopLeft(pageRect, "UserIdRow", 20f, y + 44f, new Vector2(680f, 64f));
        UILook.Area(idRow, UILook.FieldColor, roundedCorners: true, raycast: false);
        page.UserId = LobbyLook.Text(LobbyLook.TopLeft(idRow, "UserId", 16f, 4f, new Vector2(480f, 56f)), 24f, TextAnchor.MiddleLeft, UILook.TextColor);
        RectTransform copy = LobbyLook.TopLeft(idRow, "Copy", 510f, 6f, new Vector2(160f, 52f));
        // The click handler is bound to this page object, so the component has to exist before the
        // button is wired.
        UILook.Button(copy, UILook.DeclineColor, out Label copyLabel).OnClick.AddListener(page.CopyUserIdToClipboard);
        LobbyLook.Translated(copyLabel, "${settings.userid.copy}");
        y += 124f;

        Heading(pageRect, "${settings.language}", y);
        RectTransform languages = LobbyLook.TopLeft(pageRect, "Languages", 20f, y + 44f, new Vector2(680f, 72f));
        ToggleGroup group = languages.Entity.AddComponent<ToggleGroup>();
        page.LanguageToggleGroup = group;
        // The names are passed as finished texts, not as translation keys, so each language keeps
        // its own name whatever language is active. The index in LanguageToggles follows
        // LanguageNames, so the two orders must change together.
        page.LanguageToggles = Toggles(languages, "Language", LanguageNames, null, 166f, group);
        y += 132f;

        // The tuple from SoundRow is taken apart by position. Its last two items are both of type
        // Image, so swapping them would still compile but exchange the muted overlay and the
        // handle.
        Heading(pageRect, "${settings.sound.bgm}", y);
        (page.BgmSlider, page.BgmMuteToggleIcon, page.BgmMuteSliderMuted, page.BgmSliderHandle) = SoundRow(pageRect, "Bgm", y + 44f, page.OnBgmMuteToggle);
        y += 124f;
        Heading(pageRect, "${settings.sound.sfx}", y);
        (page.SfxSlider, page.SfxMuteToggleIcon, page.SfxMuteSliderMuted, page.SfxSliderHandle) = SoundRow(pageRect, "Sfx", y + 44f, page.OnSfxMuteToggle);
        y += 124f;

        Heading(pageRect, "${settings.joystick.type}", y);
        RectTransform types = LobbyLook.TopLeft(pageRect, "JoystickType", 20f, y + 44f, new Vector2(680f, 72f));
        // Index 0 is fixed and index 1 is floating, in the order of the keys.
        page.JoystickTypeToggles = Toggles(types, "Type", null, ["${settings.joystick.fixed}", "${settings.joystick.floating}"], 336f,
            types.Entity.AddComponent<ToggleGroup>());
        y += 132f;

        // Position and size share one parent, so a single entity switches both. It starts at y
        // 720, and the offsets inside it count from its own top.
        RectTransform fixedGroup = LobbyLook.TopLeft(pageRect, "JoystickPositionSettingGroup", 0f, y, new Vector2(720f, FixedGroupHeight));
        Heading(fixedGroup, "${settings.joystick.position}", 0f);
        RectTransform positions = LobbyLook.TopLeft(fixedGroup, "Positions", 20f, 44f, new Vector2(680f, 72f));
        page.JoystickPositionToggles = Toggles(positions, "Position", null,
            ["${settings.joystick.left}", "${settings.joystick.center}", "${settings.joystick.right}"], 222f, positions.Entity.AddComponent<ToggleGroup>());
        Heading(fixedGroup, "${settings.joystick.size}", 128f);
        // The size row ends at 172 + 72 = 244, inside the group's height of 256; a taller row
        // needs a larger FixedGroupHeight, which also moves the version line.
        RectTransform sizes = LobbyLook.TopLeft(fixedGroup, "Sizes", 20f, 172f, new Vector2(680f, 72f));
        page.JoystickSizeToggles = Toggles(sizes, "Size", null,
            ["${settings.joystick.small}", "${settings.joystick.medium}", "${settings.joystick.large}"], 222f, sizes.Entity.AddComponent<ToggleGroup>());
        page.JoystickPositionSettingGroup = fixedGroup.Entity;
        y += FixedGroupHeight;

        // Below the fixed joystick's choices, which show only once Fixed is chosen, so it never lies over them.
        page.Version = LobbyLook.Text(LobbyLook.TopLeft(pageRect, "Version", 20f, y, new Vector2(680f, 30f)), 22f, TextAnchor.MiddleRight, LobbyLook.Muted);
        pageRect.Entity.SetActive(true);
        return page;
    }

    private static void Heading(RectTransform parent, string key, float y) =>
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(parent, "Heading", 24f, y, new Vector2(672f, 40f)), 28f, TextAnchor.MiddleLeft, LobbyLook.Muted), key);

    /// <summary>
    /// Builds one row of toggles, index 0 at the left, from either finished texts or translation
    /// keys. One of the two arrays must be given; texts wins when both are, and with neither the
    /// count fails on the null keys.
    /// </summary>
    private static Toggle?[] Toggles(RectTransform row, string name, string[]? texts, string[]? keys, float width, ToggleGroup group)
    {
        int count = texts?.Length ?? keys!.Length;
        var toggles = new Toggle?[count];
        for (int i = 0; i < count; i++)
        {
            // Toggles stand 4 apart, and the widths are chosen to fit the 680 row: 4 of 166 take
            // 676, 2 of 336 take 676, and 3 of 222 take 674.
            RectTransform rect = LobbyLook.TopLeft(row, name + i, i * (width + 4f), 0f, new Vector2(width, 72f));
            Image background = UILook.Area(rect, UILook.DeclineColor, roundedCorners: true);
            RectTransform markRect = UILook.Fill(rect, "On");
            // The mark covers the whole background, so it is kept out of raycasts and the
            // background receives the pointer. The label is made after it so that it isn't
            // covered.
            Image mark = UILook.Area(markRect, UILook.ConfirmColor, roundedCorners: true, raycast: false);
            RectTransform text = UILook.Fill(rect, "Label");
            text.Stretch(8f, 4f, 8f, 4f);
            Label label = LobbyLook.Text(text, 28f, TextAnchor.MiddleCenter, UILook.TextColor);
            if (texts is not null)
                label.Text = texts[i];
            else
                LobbyLook.Translated(label, keys![i]);
            Toggle toggle = rect.Entity.AddComponent<Toggle>();
            toggle.TargetGraphic = background;
            toggle.Graphic = mark;
            // The toggle is switched off silently and before it joins the group, so building the
            // page doesn't report a choice.
            toggle.SetIsOnWithoutNotify(false);
            toggle.Group = group;
            toggles[i] = toggle;
        }
        return toggles;
    }

    /// <summary>
    /// Makes a mute button and a volume slider side by side. The result is the slider, the two mute
    /// icons, the overlay for the muted state and the handle's image.
    /// </summary>
    private static (Slider, Image?[], Image, Image) SoundRow(RectTransform parent, string name, float y, Action onMute)
    {
        RectTransform row = LobbyLook.TopLeft(parent, name, 20f, y, new Vector2(680f, 68f));
        RectTransform muteRect = LobbyLook.TopLeft(row, "Mute", 0f, 0f, new Vector2(68f, 68f));
        Button mute = UILook.Button(muteRect, UILook.DeclineColor, out Label _);
        mute.OnClick.AddListener(onMute);
        // Both icons fill the same button, so they overlap and only one should be visible at a
        // time.
        Image off = Icon(muteRect, "Muted", SoundOffIcon);
        Image on = Icon(muteRect, "Unmuted", SoundOnIcon);

        // The track ends at 96 + 560 = 656 of the row's 680, and 14 above and below its 40 centers
        // it in the height of 68.
        RectTransform track = LobbyLook.TopLeft(row, "Slider", 96f, 14f, new Vector2(560f, 40f));
        UILook.Area(track, UILook.FieldColor, roundedCorners: true);
        RectTransform fillArea = UILook.Fill(track, "FillArea");
        fillArea.Stretch(4f, 4f, 24f, 4f);
        RectTransform fill = UILook.Fill(fillArea, "Fill");
        UILook.Area(fill, LobbyLook.Accent, roundedCorners: true, raycast: false);
        RectTransform handleArea = UILook.Fill(track, "HandleArea");
        // The handle travels in an area narrower than the track, which leaves room for its own
        // width at both ends.
        handleArea.Stretch(20f, 0f, 20f, 0f);
        RectTransform handle = handleArea.CreateChild("Handle");
        handle.SetPlacement(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 16f));
        Image handleImage = UILook.Area(handle, Color.White, roundedCorners: true, raycast: false);
        // The overlay is made after the fill and the handle so that it covers both; without
        // raycasts it doesn't block dragging the slider.
        RectTransform mutedRect = UILook.Fill(track, "MutedOverlay");
        Image mutedOverlay = UILook.Area(mutedRect, UILook.Dim, roundedCorners: true, raycast: false);
        Slider slider = track.Entity.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        // Configured last, when fill and handle are already assigned, so that both can follow the
        // value.
        slider.Configure(0f, 1f, 0.7f);
        // In the icon array index 0 is the muted picture and index 1 the unmuted one; users of the
        // array depend on that order.
        return (slider, [off, on], mutedOverlay, handleImage);
    }

    private static Image Icon(RectTransform button, string name, string sprite)
    {
        RectTransform rect = UILook.Fill(button, name);
        rect.Stretch(10f, 10f, 10f, 10f);
        // The picture takes no raycasts, so a press on it reaches the button underneath.
        Image image = UILook.Area(rect, Color.White, raycast: false);
        image.Sprite = GameSprite.Load(sprite);
        image.PreserveAspect = true;
        return image;
    }
}
