/*
 * Lays out the story page and wires it to one UIPPageStory component, which Build adds to the
 * panel before anything else so that later steps can store their widgets in it and point clicks at
 * its methods. No world name, picture or stage data is filled in here; the widgets are only made
 * and handed over. BuildList makes a first stage plate and leaves the page a delegate that makes
 * further ones through the same BuildPlate. LobbyScene passes a panel that is still inactive, so
 * the wiring is finished before the page opens.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// Builds the story page inside a lobby panel: the world header with its step buttons, the world's picture with
/// the locked cover and the new-world mark, the plate filter, and the scrolling list of stage plates.
/// </summary>
public static class LobbyStoryPage
{
    /// <summary>
    /// Holds the lowest row of a plate: the rewards start at 160 and are 44 tall, so they end at
    /// 204 and leave 12 below. Moving that row down means raising this too.
    /// </summary>
    public const float PlateHeight = 216f;
    public const int RewardSlots = 3;

    public static UIPPageStory Build(RectTransform panel)
    {
        UILook.Area(panel, LobbyLook.PageColor);
        UIPPageStory page = panel.Entity.AddComponent<UIPPageStory>();

        // The header leaves the page's top-right corner to its close control.
        RectTransform header = LobbyLook.TopLeft(panel, "Header", 20f, 16f, new Vector2(680f - LobbyPageBack.HeaderRoom, 84f));
        Button prev = UILook.Button(LobbyLook.TopLeft(header, "ButtonPrevWorld", 0f, 0f, new Vector2(84f, 84f)), UILook.DeclineColor, out Label prevLabel);
        prevLabel.Text = "◀";
        page.ButtonPrevWorld = prev;
        prev.OnClick.AddListener(page.OnClickPrev);
        page.WorldName = LobbyLook.Text(LobbyLook.TopLeft(header, "WorldName", 96f, 0f, new Vector2(400f, 84f)), 36f,
            TextAnchor.MiddleCenter, LobbyLook.Accent);
        // Starts 12 past the world name, which ends at 96 + 400 = 496, and ends at 592. The header
        // is 680 less HeaderRoom wide, so the button stays inside it only while HeaderRoom is at
        // most 88.
        RectTransform nextRect = LobbyLook.TopLeft(header, "ButtonNextWorld", 508f, 0f, new Vector2(84f, 84f));
        Button next = UILook.Button(nextRect, UILook.DeclineColor, out Label nextLabel);
        nextLabel.Text = "▶";
        page.ButtonNextWorld = next;
        next.OnClick.AddListener(page.OnClickNext);
        // On the last world this stands over the next-world button.
        RectTransform waitRect = LobbyLook.TopLeft(header, "ButtonWaitUpdate", 508f, 0f, new Vector2(84f, 84f));
        Button wait = UILook.Button(waitRect, LobbyLook.LockedColor, out Label waitLabel);
        waitLabel.Text = "…";
        wait.OnClick.AddListener(page.OnWaitUpdate);
        // The page gets the entity here, not the Button as for the two step buttons, so showing or
        // hiding it covers or uncovers the next-world button in the same place.
        page.ButtonWaitUpdate = waitRect.Entity;

        RectTransform picture = LobbyLook.TopLeft(panel, "Thumbnail", 20f, 112f, new Vector2(680f, 230f));
        Image thumbnail = UILook.Area(picture, Color.White, roundedCorners: false, raycast: false);
        page.Thumbnail = thumbnail;
        RectTransform fx = LobbyLook.TopLeft(picture, "FxUnlockSlot", 12f, 12f, new Vector2(120f, 48f));
        UILook.Area(fx, LobbyLook.Accent, roundedCorners: true, raycast: false);
        LobbyLook.Text(UILook.Fill(fx, "Text"), 28f, TextAnchor.MiddleCenter, UILook.TextDark).Text = "NEW";
        page.FxUnlockSlot = fx.Entity;
        // Made after the new-world mark and filling the whole picture, so the dim cover is drawn
        // over both while it is active.
        RectTransform locked = UILook.Fill(picture, "ObjLocked");
        UILook.Area(locked, UILook.Dim, raycast: false);
        RectTransform unlockRect = UILook.Fill(locked, "UnlockDesc");
        unlockRect.Stretch(24f, 16f, 24f, 16f);
        page.UnlockDesc = LobbyLook.Text(unlockRect, 30f, TextAnchor.MiddleCenter, UILook.TextColor);
        page.ObjLocked = locked.Entity;

        page.ChapterListViewOption = BuildFilter(panel, page);
        BuildList(panel, page);
        return page;
    }

    /// <summary>
    /// Puts the filter between the picture, which ends at 112 + 230 = 342, and the list, whose top
    /// inset is 424.
    /// </summary>
    private static Dropdown BuildFilter(RectTransform panel, UIPPageStory page)
    {
        RectTransform rect = LobbyLook.TopLeft(panel, "ChapterListViewOption", 420f, 354f, new Vector2(280f, 56f));
        Image background = UILook.Area(rect, UILook.FieldColor, roundedCorners: true);
        Dropdown dropdown = rect.Entity.AddComponent<Dropdown>();
        dropdown.TargetGraphic = background;
        dropdown.ListSprite = UILook.Rounded;
        RectTransform captionRect = UILook.Fill(rect, "Caption");
        // Insets run left, bottom, right, top: the 40 on the right keeps the caption's area off
        // the arrow.
        captionRect.Stretch(16f, 0f, 40f, 0f);
        dropdown.CaptionText = LobbyLook.Text(captionRect, 26f, TextAnchor.MiddleLeft, UILook.TextColor);
        RectTransform arrowRect = UILook.Fill(rect, "Arrow");
        arrowRect.Stretch(0f, 0f, 14f, 0f);
        LobbyLook.Text(arrowRect, 20f, TextAnchor.MiddleRight, UILook.TextColor).Text = "▼";
        // The options carry only text, looked up once at build time, so their order is what tells
        // them apart: all, playing, infinite. Reordering them must go together with
        // page.OnOptionChanged.
        dropdown.AddOptions([
            TextTranslation.TryTranslation("${story.filter.all}"),
            TextTranslation.TryTranslation("${story.filter.playing}"),
            TextTranslation.TryTranslation("${story.filter.infinite}"),
        ]);
        // Attached after the options are in, so filling the dropdown cannot call into a page whose
        // list is not built yet.
        dropdown.OnValueChanged.AddListener(page.OnOptionChanged);
        return dropdown;
    }

    private static void BuildList(RectTransform panel, UIPPageStory page)
    {
        RectTransform view = panel.CreateChild("ChapterScrollRect");
        view.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The top inset is the filter's bottom edge, 354 + 56 = 410, plus a gap of 14; a taller or
        // lower filter needs a larger one.
        view.Stretch(20f, 16f, 20f, 424f);
        view.Entity.AddComponent<RectMask>();
        UILook.Area(view, UILook.FieldColor.WithAlpha(0.6f));
        ScrollRect scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform content = view.CreateChild("Content");
        // Anchored and pivoted at the top edge, so the content grows downwards as the fitter below
        // adds height for more plates.
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        VerticalLayoutGroup layout = content.Entity.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 10, 10);
        layout.Spacing = 10f;
        layout.ChildControlWidth = layout.ChildForceExpandWidth = true;
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        page.ChapterScrollRect = scroll;
        page.ChapterScrollContentsRect = content;
        page.FirstChapter = BuildPlate(content, page);
        // Captures this page, so a plate made later under any parent reports its start click to
        // the same page as the first one.
        page.CopyChapter = parent => BuildPlate(parent, page);
    }

    /// <summary>One stage plate: title, description, up to three currency rewards and the start button's three faces.</summary>
    public static UIPPlateChapter BuildPlate(RectTransform parent, UIPPageStory page)
    {
        RectTransform rect = parent.CreateChild("Chapter");
        // Width is left at 0 because the list's layout group controls it; only the height is set
        // here.
        rect.SizeDelta = new Vector2(0f, PlateHeight);
        UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        UIPPlateChapter plate = rect.Entity.AddComponent<UIPPlateChapter>();
        plate.Title = LobbyLook.Text(LobbyLook.TopLeft(rect, "Title", 20f, 12f, new Vector2(600f, 44f)), 30f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        Label description = LobbyLook.Text(LobbyLook.TopLeft(rect, "Description", 20f, 58f, new Vector2(420f, 96f)), 23f,
            TextAnchor.UpperLeft, UILook.TextColor);
        description.WordWrap = true;
        plate.Description = description;

        plate.RewardInfos = new UIPPlateChapter.RewardInfo[RewardSlots];
        for (int i = 0; i < RewardSlots; i++)
        {
            // Each slot is 132 wide with a gap of 10, hence the step of 142: the last, i = 2,
            // spans 304 to 436.
            RectTransform slot = LobbyLook.TopLeft(rect, "Reward" + i, 20f + i * 142f, 160f, new Vector2(132f, 44f));
            UILook.Area(slot, UILook.FieldColor, roundedCorners: true, raycast: false);
            CanvasGroup group = slot.Entity.AddComponent<CanvasGroup>();
            Image icon = UILook.Area(LobbyLook.TopLeft(slot, "Icon", 4f, 4f, new Vector2(36f, 36f)), Color.White, raycast: false);
            icon.PreserveAspect = true;
            RectTransform amount = UILook.Fill(slot, "Amount");
            amount.Stretch(44f, 0f, 8f, 0f);
            plate.RewardInfos[i] = new UIPPlateChapter.RewardInfo
            {
                Root = slot.Entity, Group = group, Icon = icon,
                Amount = LobbyLook.Text(amount, 24f, TextAnchor.MiddleRight, UILook.TextColor),
            };
        }

        RectTransform buttonRect = LobbyLook.TopLeft(rect, "Button", 456f, 66f, new Vector2(184f, 88f));
        // Fully clear, yet needed: the faces laid over it are built with raycast off, so this
        // image is the button's surface for clicks.
        Image face = UILook.Area(buttonRect, Color.White.WithAlpha(0f));
        Button button = buttonRect.Entity.AddComponent<Button>();
        button.TargetGraphic = face;
        buttonRect.Entity.AddComponent<UIButtonSound>();
        button.OnClick.AddListener(() => page.OnClickStartGame(plate));
        plate.Button = button;
        // The three faces fill the same rectangle and all are left active here, with the locked
        // one made last and so on top. Which one shows is decided through these three entities,
        // not in this method.
        plate.NormalBtn = Face(buttonRect, "NormalBtn", UILook.ConfirmColor, "${story.button.start}");
        plate.ClearedBtn = Face(buttonRect, "ClearedBtn", UILook.DeclineColor, "${story.button.cleared}");
        plate.LockedBtn = Face(buttonRect, "LockedBtn", LobbyLook.LockedColor, "${story.button.locked}");
        return plate;
    }

    /// <summary>
    /// Returns the entity holding both background and label, so switching it off hides the whole
    /// face at once.
    /// </summary>
    private static Entity Face(RectTransform button, string name, Color color, string key)
    {
        RectTransform rect = UILook.Fill(button, name);
        UILook.Area(rect, color, roundedCorners: true, raycast: false);
        RectTransform text = UILook.Fill(rect, "Label");
        text.Stretch(8f, 4f, 8f, 4f);
        LobbyLook.Translated(LobbyLook.Text(text, UILook.ButtonTextSize, TextAnchor.MiddleCenter, UILook.TextColor), key);
        return rect.Entity;
    }
}
