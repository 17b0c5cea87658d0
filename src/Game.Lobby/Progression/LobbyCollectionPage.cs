/*
 * Lays out a masked list that scrolls vertically and supplies the pieces that fill it. Build makes
 * the list empty and hands BuildPlate to the page component as its plate source. BuildPlate makes
 * a plate with its portraits and passes BuildLine on in the same way, so plates and lines exist
 * only once those methods are called. Siblings made later draw over earlier ones, so the order of
 * creation matters.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>Builds the character collection page: a scrolling list of bonus plates, each with its portraits and tier lines.</summary>
public static class LobbyCollectionPage
{
    public const int PortraitSlots = 4;
    public const int LineSlots = 4;
    public const float LineHeight = 38f;
    /// <summary>
    /// The stat block starts 240 down the plate and 8 stay free below it, which makes the 248. With
    /// 4 lines of 38 the plate is 248 + 152 = 400 high; a fifth slot would make it 438.
    /// </summary>
    public const float PlateHeight = 248f + LineSlots * LineHeight;

    public static readonly Color ReachedColor = Color.FromBytes(150, 226, 130);
    public static readonly Color UnreachedColor = Color.FromBytes(130, 132, 150);

    public static UIPPageCharacterBuff Build(RectTransform page)
    {
        RectTransform view = UILook.Fill(page, "BuffScrollRect");
        view.Stretch(20f, 16f, 20f, 8f);
        view.Entity.AddComponent<RectMask>();
        // Invisible, but it takes raycasts, so a drag that starts on a plate's background or in
        // the gap between plates still reaches the scroll view; the plates' own backgrounds let
        // raycasts through.
        UILook.Area(view, Color.White.WithAlpha(0f));
        ScrollRect scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform content = view.CreateChild("Content");
        // Pinned to the view's top edge at full width with the pivot at the top, so the content
        // grows downwards.
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        VerticalLayoutGroup layout = content.Entity.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14f;
        layout.ChildControlWidth = layout.ChildForceExpandWidth = true;
        // Plates keep the height they set themselves; only their width comes from the layout. The
        // fitter then sizes the content to the sum, so two plates give 400 + 14 + 400 = 814.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        UIPPageCharacterBuff buffs = page.Entity.AddComponent<UIPPageCharacterBuff>();
        buffs.ParentPlateCharacterBuff = content;
        buffs.PlateSource = BuildPlate;
        return buffs;
    }

    public static UIPPlateCharacterBuff BuildPlate(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("PlateCharacterBuff");
        rect.SizeDelta = new Vector2(0f, PlateHeight);
        UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        UIPPlateCharacterBuff plate = rect.Entity.AddComponent<UIPPlateCharacterBuff>();
        plate.BuffName = LobbyLook.Text(LobbyLook.TopLeft(rect, "BuffName", 20f, 12f, new Vector2(640f, 46f)), 34f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        Label description = LobbyLook.Text(LobbyLook.TopLeft(rect, "BuffDesc", 20f, 60f, new Vector2(640f, 64f)), 24f, TextAnchor.UpperLeft, UILook.TextColor);
        description.WordWrap = true;
        plate.BuffDesc = description;

        plate.Portraits = new UIPCharacterPortraitBuff[PortraitSlots];
        for (int i = 0; i < PortraitSlots; i++)
            plate.Portraits[i] = BuildPortrait(rect, i);

        RectTransform stats = LobbyLook.TopLeft(rect, "ParentStat", 20f, 240f, new Vector2(640f, LineSlots * LineHeight));
        VerticalLayoutGroup layout = stats.Entity.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        plate.ParentStat = stats;
        plate.StatSource = BuildLine;
        return plate;
    }

    private static UIPCharacterPortraitBuff BuildPortrait(RectTransform plate, int slot)
    {
        // Slots step by 120 for tiles 104 wide, which leaves gaps of 16: slot 3 covers x 380 to
        // 484.
        RectTransform rect = LobbyLook.TopLeft(plate, "Portrait" + slot, 20f + slot * 120f, 130f, new Vector2(104f, 104f));
        Image frame = UILook.Area(rect, UILook.FieldColor, roundedCorners: true);
        UIPCharacterPortraitBuff portrait = rect.Entity.AddComponent<UIPCharacterPortraitBuff>();
        RectTransform iconRect = UILook.Fill(rect, "Icon");
        iconRect.Stretch(8f, 8f, 8f, 8f);
        Image icon = UILook.Area(iconRect, Color.White, raycast: false);
        icon.PreserveAspect = true;
        portrait.Icon = icon;
        // Made after the icon so it darkens it, and before the badge so the grade stays bright.
        // Raycasts pass through to the frame, so a dimmed portrait can still be clicked.
        RectTransform dim = UILook.Fill(rect, "Dim");
        UILook.Area(dim, UILook.Dim.WithAlpha(0.7f), roundedCorners: true, raycast: false);
        portrait.Dim = dim.Entity;
        RectTransform badge = LobbyLook.TopLeft(rect, "Badge", 52f, 70f, new Vector2(52f, 34f));
        UILook.Area(badge, LobbyLook.Accent, roundedCorners: true, raycast: false);
        portrait.Grade = LobbyLook.Text(UILook.Fill(badge, "Grade"), 24f, TextAnchor.MiddleCenter, UILook.TextDark);
        portrait.Badge = badge.Entity;
        Button button = rect.Entity.AddComponent<Button>();
        button.TargetGraphic = frame;
        rect.Entity.AddComponent<UIButtonSound>();
        button.OnClick.AddListener(portrait.OnClick);
        return portrait;
    }

    public static UIPPieceBuffStat BuildLine(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("PieceBuffStat");
        // Width 0 is enough because the stat block's layout stretches the line to 640, which the
        // two texts share as 420 + 220.
        rect.SizeDelta = new Vector2(0f, LineHeight);
        UIPPieceBuffStat line = rect.Entity.AddComponent<UIPPieceBuffStat>();
        line.Stat = LobbyLook.Text(LobbyLook.TopLeft(rect, "Stat", 0f, 0f, new Vector2(420f, LineHeight)), 26f, TextAnchor.MiddleLeft, UILook.TextColor);
        line.Condition = LobbyLook.Text(LobbyLook.TopLeft(rect, "Condition", 420f, 0f, new Vector2(220f, LineHeight)), 22f, TextAnchor.MiddleRight, LobbyLook.Muted);
        line.ColorEnalbed = ReachedColor;
        line.ColorDisabled = UnreachedColor;
        return line;
    }
}
