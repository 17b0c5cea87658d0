/*
 * Assembles the attendance page's widget tree in code and hands the parts that change to
 * UIPPageAttendance, which runs the page from then on. Build lays out the panel from the top down,
 * then adds the cover last so that it lies above the rest. Day cells are not made here: the page
 * receives BuildSlot as its CopySlot delegate and the grid's content as their parent. Opening and
 * closing go through the toggle, whose change event switches the page's entity.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// Builds the attendance page over the lobby: the presenter with her greeting, the calendar's day cells in a
/// scrolling grid, the claim button, and the cover that fades in and out over it all.
/// </summary>
public static class LobbyAttendancePage
{
    public const string PresenterFace = "SpriteData/Sprite_Portrait/face_smile";
    public static readonly Vector2 CellSize = new(144f, 196f);

    /// <summary>The page, inactive; the toggle opens it and its own close turns the toggle off.</summary>
    public static UIPPageAttendance Build(RectTransform root, Toggle toggle)
    {
        RectTransform pageRect = UILook.Fill(root, "PageAttendance");
        UILook.Area(pageRect, UILook.Dim);
        RectTransform panel = UILook.Centered(pageRect, "Panel", new Vector2(0f, -20f), new Vector2(680f, 1000f));
        UILook.Area(panel, LobbyLook.PageColor, roundedCorners: true);
        UIPPageAttendance page = pageRect.Entity.AddComponent<UIPPageAttendance>();
        page.RootToggle = toggle;

        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(panel, "Title", 30f, 24f, new Vector2(620f, 60f)), 40f,
            TextAnchor.MiddleCenter, LobbyLook.Accent), "${attendance.title}");
        RectTransform face = LobbyLook.TopLeft(panel, "AliceFace", 30f, 100f, new Vector2(180f, 180f));
        Image faceImage = UILook.Area(face, Color.White, raycast: false);
        faceImage.Sprite = GameSprite.Load(PresenterFace);
        faceImage.PreserveAspect = true;
        RectTransform bubble = LobbyLook.TopLeft(panel, "Dialog", 226f, 112f, new Vector2(424f, 156f));
        UILook.Area(bubble, UILook.PanelLight, roundedCorners: true, raycast: false);
        RectTransform dialogRect = UILook.Fill(bubble, "DialogText");
        dialogRect.Stretch(20f, 12f, 20f, 12f);
        Label dialog = LobbyLook.Text(dialogRect, 28f, TextAnchor.MiddleLeft, UILook.TextDark);
        dialog.WordWrap = true;
        page.DialogText = dialog;

        RectTransform view = panel.CreateChild("Scroll");
        view.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The margins run left, bottom, right, top: 300 clears the portrait, which ends 280 below
        // the panel's top, and 150 clears the claim button, which reaches 36 + 96 = 132 above its
        // bottom.
        view.Stretch(20f, 150f, 20f, 300f);
        view.Entity.AddComponent<RectMask>();
        UILook.Area(view, UILook.FieldColor.WithAlpha(0.6f));
        ScrollRect scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform content = view.CreateChild("Content");
        // Anchored to the view's top edge with a top pivot, so added rows extend the content
        // downwards.
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        GridLayoutGroup grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(10f, 12f);
        grid.Padding = new RectOffset(12, 12, 12, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Four columns need 4 * 144 + 3 * 10 + 24 of padding = 630 units, which fits the view's
        // 680 - 40 = 640; a wider cell or gap has to keep within that.
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // The height follows the grid's rows, which gives the scroll its range; the width stays
        // with the anchors.
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        page.SlotRoot = content;
        page.ScrollContentsRect = content;
        page.CopySlot = BuildSlot;

        RectTransform claimRect = panel.CreateChild("Claim");
        claimRect.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(360f, 96f));
        Button claim = UILook.Button(claimRect, UILook.ConfirmColor, out Label claimLabel);
        LobbyLook.Translated(claimLabel, "${attendance.button.claim}");
        claim.OnClick.AddListener(page.OnConfirm);

        // The cover lies over the whole page, so it also takes every touch while it blocks.
        RectTransform cover = UILook.Fill(pageRect, "Fade");
        page.Fade = UILook.Area(cover, Color.FromBytes(10, 12, 22));

        pageRect.Entity.SetActive(false);
        // The listener answers changes only, so a toggle that is already on when passed in does
        // not show the page built inactive above.
        toggle.OnValueChanged.AddListener(on => pageRect.Entity.SetActive(on));
        return page;
    }

    /// <summary>One day cell: the day, the reward's picture and amount, the check marks and today's border.</summary>
    public static UIPPageAttendanceSlot BuildSlot(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("Day");
        rect.SizeDelta = CellSize;
        UIPPageAttendanceSlot slot = rect.Entity.AddComponent<UIPPageAttendanceSlot>();
        // The border fills the cell behind the inner plate, which is inset by 5 on each side, so
        // only a 5-unit frame of it shows. Building it after the plate would cover the day's
        // content.
        RectTransform border = UILook.Fill(rect, "TodayBorder");
        UILook.Area(border, LobbyLook.Accent, roundedCorners: true, raycast: false);
        slot.TodayBorder = border.Entity;
        RectTransform inner = UILook.Fill(rect, "Inner");
        inner.Stretch(5f, 5f, 5f, 5f);
        UILook.Area(inner, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        // Positions inside the plate count on its width of 144 - 10 = 134: the picture, for
        // instance, is centered by 27 + 80 + 27. Changing CellSize means reworking them.
        slot.Day = LobbyLook.Text(LobbyLook.TopLeft(inner, "DayText", 0f, 4f, new Vector2(134f, 40f)), 30f, TextAnchor.MiddleCenter, LobbyLook.Accent);
        Image image = UILook.Area(LobbyLook.TopLeft(inner, "Image", 27f, 48f, new Vector2(80f, 80f)), Color.White, raycast: false);
        image.PreserveAspect = true;
        slot.Image = image;
        slot.Amount = LobbyLook.Text(LobbyLook.TopLeft(inner, "Amount", 4f, 134f, new Vector2(126f, 44f)), 28f, TextAnchor.MiddleCenter, UILook.TextColor);
        slot.CheckMark = CheckMark(rect, "CheckMark");
        // A twin of the resting mark, so the stamp, which settles at scale 1, ends up looking the
        // same. It is inactive when the animation is added, so the growth starts when the entity
        // is switched on, with Slot already set to receive OnAnimEnd.
        Entity anim = CheckMark(rect, "CheckMarkAnim");
        anim.AddComponent<AttendanceCheckMarkAnimation>().Slot = slot;
        slot.CheckMarkAnim = anim;
        rect.Entity.SetActive(false);
        return slot;
    }

    /// <summary>
    /// Dims the whole cell under a 96-unit badge and returns it switched off; built after the
    /// plate, it draws over the reward.
    /// </summary>
    private static Entity CheckMark(RectTransform cell, string name)
    {
        RectTransform rect = UILook.Fill(cell, name);
        UILook.Area(rect, UILook.Dim, roundedCorners: true, raycast: false);
        RectTransform mark = UILook.Centered(rect, "Mark", Vector2.Zero, new Vector2(96f, 96f));
        UILook.Area(mark, UILook.ConfirmColor, roundedCorners: true, raycast: false);
        LobbyLook.Text(UILook.Fill(mark, "Text"), 64f, TextAnchor.MiddleCenter, UILook.TextColor).Text = "✓";
        rect.Entity.SetActive(false);
        return rect.Entity;
    }
}
