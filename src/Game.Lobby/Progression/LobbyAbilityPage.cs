/*
 * Creates the widgets of an ability page and connects them to the components that fill them. Build
 * sets the page's ability type, gives the page BuildCell as its cell factory, and then makes one
 * detail popup tied to that page. Cells and popup share two helpers, FramedThumb for the framed
 * picture and StarRow for the grade stars, so both look alike at different sizes. The builders
 * only lay out parts and attach click handlers; ability data is left to the components.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// Builds a lobby ability page (magic or skills): a grid of ability cells and the ability detail popup with its
/// stars, grade arrows, stat list, specialisation slots and upgrade button, on the lobby's popup layer.
/// </summary>
public static class LobbyAbilityPage
{
    /// <summary>
    /// Three columns with the list's spacing of 19 make 3 * 214 + 2 * 19 = 680 across.
    /// </summary>
    public static readonly Vector2 CellSize = new(214f, 250f);
    /// <summary>
    /// Length of the star arrays given to cells and popup. Five stars need 5 * 36 = 180 of a cell's
    /// 194 and 5 * 40 = 200 of the popup's 240, so a higher count needs wider rows.
    /// </summary>
    public const int Stars = 5;
    /// <summary>
    /// The slot row in BuildPopup is 612 wide; three slots take two gaps of 70 out of it, leaving
    /// 472 for the cells themselves.
    /// </summary>
    public const int SpecializationSlots = 3;
    /// <summary>
    /// Starting tone of the outer frame; the image is handed out as theme1 so that its owner can
    /// recolour it.
    /// </summary>
    private static readonly Color s_frameColor = Color.FromBytes(92, 120, 200);

    /// <summary>
    /// The type must be set before BuildPopup runs, because the popup's entity name is made from
    /// it; pages of different types thus get distinct names on the same popup layer.
    /// </summary>
    public static UIPPageAbility Build(RectTransform page, RectTransform popups, AbilityType.Enumeration type)
    {
        UILook.Area(page, LobbyLook.PageColor);
        UIPPageAbility abilities = page.Entity.AddComponent<UIPPageAbility>();
        abilities.AbilityTypeEnum = type;
        abilities.ItemRoot = LobbyScrollList.Build(page, "AbilityList", 12f, CellSize, columns: 3, spacing: 19f);
        abilities.MakeCell = BuildCell;
        abilities.PopupDetail = BuildPopup(popups, abilities);
        return abilities;
    }

    /// <summary>
    /// A magic's picture in its two-tone frame (the outer and inner tones are set by its theme), square of
    /// <paramref name="size"/> at (x, -y); returns the picture.
    /// </summary>
    private static Image FramedThumb(RectTransform parent, string thumbName, float x, float y, float size, out Image theme1, out Image theme2)
    {
        // Each layer is inset in the one before: a size of 140 gives an inner plate of 140 - 12 =
        // 128 and a picture of 128 - 16 = 112. With 150 they are 138 and 122.
        RectTransform frame = LobbyLook.TopLeft(parent, "Frame", x, y, new Vector2(size, size));
        theme1 = UILook.Area(frame, s_frameColor, roundedCorners: true, raycast: false);
        RectTransform inner = UILook.Fill(frame, "Inner");
        inner.Stretch(6f, 6f, 6f, 6f);
        theme2 = UILook.Area(inner, UILook.FieldColor, roundedCorners: true, raycast: false);
        RectTransform thumb = UILook.Fill(inner, thumbName);
        thumb.Stretch(8f, 8f, 8f, 8f);
        Image picture = UILook.Area(thumb, Color.White, raycast: false);
        picture.PreserveAspect = true;
        return picture;
    }

    /// <summary>
    /// Makes one cell without an ability; the page gets this method as MakeCell. The positions fit
    /// a width of 214, for example the frame's 37 + 140 + 37.
    /// </summary>
    public static UIPSlotAbilityCell BuildCell(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("UIPSlotAbilityCell");
        rect.SizeDelta = CellSize;
        Image back = UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true);
        UIPSlotAbilityCell cell = rect.Entity.AddComponent<UIPSlotAbilityCell>();
        cell.Thumb = FramedThumb(rect, "Thumb", 37f, 14f, 140f, out Image theme1, out Image theme2);
        cell.ColorTheme1 = theme1;
        cell.ColorTheme2 = theme2;
        cell.Name = LobbyLook.Text(LobbyLook.TopLeft(rect, "Name", 10f, 160f, new Vector2(194f, 40f)), 26f, TextAnchor.MiddleCenter, UILook.TextColor);
        cell.Stars = StarRow(rect, 10f, 200f, 194f, 36f, TextAnchor.MiddleCenter);
        RectTransform badge = LobbyLook.TopLeft(rect, "BadgeNew", 150f, 6f, new Vector2(56f, 32f));
        UILook.Area(badge, Color.FromBytes(220, 70, 60), roundedCorners: true, raycast: false);
        LobbyLook.Text(UILook.Fill(badge, "Text"), 20f, TextAnchor.MiddleCenter, UILook.TextColor).Text = "N";
        // Stars and badge start hidden, so a cell that has not been filled claims neither a grade
        // nor something new.
        badge.Entity.SetActive(false);
        cell.BadgeNew = badge.Entity;
        Button button = rect.Entity.AddComponent<Button>();
        button.TargetGraphic = back;
        rect.Entity.AddComponent<UIButtonSound>();
        // The click goes to the cell, so one handler serves whichever ability the cell holds at
        // that moment.
        button.OnClick.AddListener(cell.OnClickInfo);
        return cell;
    }

    // The stars shown close up along their row: centred under a centred name, or from the left under a left-aligned one.
    private static Entity?[] StarRow(RectTransform parent, float left, float top, float width, float size, TextAnchor alignment)
    {
        // Entry i is the star at place i from the left, so switching on the first n entries shows
        // a grade of n without gaps.
        var stars = new Entity?[Stars];
        RectTransform row = LobbyLook.TopLeft(parent, "Stars", left, top, new Vector2(width, size));
        HorizontalLayoutGroup layout = row.Entity.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = alignment;
        // The group only places the stars: with size control and expansion off, each keeps its own
        // square size and none is spread out to fill the row.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        for (int i = 0; i < Stars; i++)
        {
            RectTransform star = row.CreateChild("Star" + i);
            star.SizeDelta = new Vector2(size, size);
            UILook.Area(star, Color.White, raycast: false).Sprite = GameSprite.Load("SpriteData/Sprite_UI/ui_icon_star");
            star.Entity.SetActive(false);
            stars[i] = star.Entity;
        }
        return stars;
    }

    /// <summary>The detail popup's stat list: two rows, the most effects an ability's grades carry.</summary>
    private const float ListHeight = 2f * StatListBuilder.RowHeight + 24f;

    /// <summary>
    /// Makes the popup hidden and tied to its page. Positions run down the panel from the top, and
    /// what stands below the stat list is placed from ListHeight, so a change of the list's height
    /// moves the buttons along.
    /// </summary>
    public static UIPPopupAbilityDetail BuildPopup(RectTransform popups, UIPPageAbility page)
    {
        RectTransform root = UILook.Fill(popups, "UIPPopupAbilityDetail" + page.AbilityTypeEnum);
        UILook.Area(root, UILook.Dim);
        UIPPopupAbilityDetail popup = root.Entity.AddComponent<UIPPopupAbilityDetail>();
        // Back and the close button do the same thing: they deactivate the popup, which stays in
        // place for its next opening.
        LobbyPageBack.CloseOnBack(root.Entity, () => root.Entity.SetActive(false));
        popup.PageAbility = page;
        // As tall as what it holds: the stat list has room for the two effects the most an ability has.
        RectTransform box = UILook.Centered(root, "Panel", Vector2.Zero, new Vector2(660f, 1100f - 380f + ListHeight));
        UILook.Area(box, UILook.PanelColor, roundedCorners: true);
        popup.Thumbnail = FramedThumb(box, "Thumbnail", 24f, 24f, 150f, out Image popupTheme1, out Image popupTheme2);
        popup.ColorTheme1 = popupTheme1;
        popup.ColorTheme2 = popupTheme2;
        popup.AbilityName = LobbyLook.Text(LobbyLook.TopLeft(box, "AbilityName", 194f, 28f, new Vector2(440f, 56f)), 40f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        popup.Grades = StarRow(box, 194f, 96f, 240f, 40f, TextAnchor.MiddleLeft);
        Label description = LobbyLook.Text(LobbyLook.TopLeft(box, "Description", 194f, 140f, new Vector2(440f, 80f)), 24f, TextAnchor.UpperLeft, UILook.TextColor);
        description.WordWrap = true;
        popup.Description = description;

        RectTransform slots = LobbyLook.TopLeft(box, "SpecializationSlots", 24f, 232f, new Vector2(612f, 110f));
        // The slots shown are centred in their row, however many the ability has.
        HorizontalLayoutGroup slotRow = slots.Entity.AddComponent<HorizontalLayoutGroup>();
        slotRow.ChildAlignment = TextAnchor.MiddleCenter;
        slotRow.Spacing = 70f;
        slotRow.ChildControlWidth = false;
        slotRow.ChildControlHeight = false;
        slotRow.ChildForceExpandWidth = false;
        slotRow.ChildForceExpandHeight = false;
        // The array is created here at full length and its places are filled in row order, so
        // index i is slot i from the left.
        popup.SpecializationSlots = new UISpecializationInfoCell?[SpecializationSlots];
        for (int i = 0; i < SpecializationSlots; i++)
        {
            popup.SpecializationSlots[i] = UISpecializationTemplate.Cell(slots, "Slot" + i);
        }

        // The selector builds both arrows and attaches the popup's step handlers; the arrows come
        // back so that the popup can hold them too.
        popup.NextStatTitle = LobbyLook.StatSelector(box, 24f, 360f, 660f, popup.OnClickPrevStat, popup.OnClickNextStat,
            out Button prev, out Button next);
        popup.StatSelectorPrev = prev;
        popup.StatSelectorNext = next;
        Label benefit = LobbyLook.Text(LobbyLook.TopLeft(box, "NextStatBenefit", 34f, 436f, new Vector2(592f, 110f)), 26f, TextAnchor.UpperLeft, UILook.TextColor);
        benefit.WordWrap = true;
        popup.NextStatBenefit = benefit;
        RectTransform list = LobbyLook.TopLeft(box, "ListStatProgress", 24f, 556f, new Vector2(612f, ListHeight));
        popup.ListStatProgress = StatListBuilder.Build(list, 612f);

        // The list begins at 556 and a gap of 34 follows it. The buttons end at 690 + ListHeight,
        // and the panel is 720 + ListHeight tall, which leaves 30 at the bottom for any list
        // height.
        float buttons = 556f + ListHeight + 34f;
        RectTransform upgrade = LobbyLook.TopLeft(box, "UpgradeButton", 340f, buttons, new Vector2(296f, 100f));
        popup.UpgradeButton = UILook.Button(upgrade, UILook.PurchaseColor, out Label upgradeText);
        // The caption starts 100 from the left, to the right of the coin, which spans 14 to 54.
        RectTransform.Of(upgradeText.Entity).Stretch(100f, 6f, 12f, 6f);
        popup.UpgradeButtonText = upgradeText;
        Image coin = UILook.Area(LobbyLook.TopLeft(upgrade, "Coin", 14f, 30f, new Vector2(40f, 40f)), Color.White, raycast: false);
        // Read while building, so UIResource.Instance must already be there when the page is made.
        coin.Sprite = UIResource.Instance.CoinIcon;
        popup.UpgradeButtonPriceText = LobbyLook.Text(LobbyLook.TopLeft(upgrade, "Price", 54f, 26f, new Vector2(60f, 48f)), 26f, TextAnchor.MiddleLeft, UILook.TextColor);
        popup.UpgradeButton.OnClick.AddListener(popup.OnClickBuy);
        Button close = UILook.Button(LobbyLook.TopLeft(box, "ButtonClose", 24f, buttons, new Vector2(296f, 100f)), UILook.DeclineColor, out Label closeLabel);
        LobbyLook.Translated(closeLabel, "${mastery.close}");
        close.OnClick.AddListener(() => root.Entity.SetActive(false));
        // Its parent is the popup layer and not the detail panel, and it is made after the popup,
        // so it is the later sibling and lies over it.
        popup.PopupSpecializationInfo = UISpecializationTemplate.Panel(popups);
        root.Entity.SetActive(false);
        return popup;
    }
}
