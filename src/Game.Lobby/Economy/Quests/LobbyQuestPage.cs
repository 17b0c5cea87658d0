/*
 * Builds the quest board's widgets in code and hands them to the components that fill them. Build
 * lays out the header and the scroll list, then gives the board its list, its ticket label and
 * BuildRow, through which rows are made later. BuildRow stacks three views over the same row and
 * leaves them switched off, as it does the glow. The code here sets fixed texts, pictures and
 * button handlers; quest data, timers and the choice of view are left to the slot components.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Economy.Quests;

/// <summary>
/// Builds the daily-quest board inside a lobby panel: the ticket count, and the scrolling list whose rows each hold
/// the three views of a slot (quest in progress, waiting, locked) and the unlock glow.
/// </summary>
public static class LobbyQuestPage
{
    /// <summary>
    /// The views place their parts by hand for this size: the right-hand column ends at x 664 (144
    /// + 520, or 420 + 244) and the buttons at y 222 (146 + 76). Changing the size means moving
    /// those parts as well.
    /// </summary>
    public static readonly Vector2 RowSize = new(680f, 236f);
    /// <summary>
    /// Widgets stand 170 apart from x 16, so two end at 346, clear of the buttons at 420. A third
    /// would span 356 to 516 and run under them.
    /// </summary>
    public const int RewardWidgets = 2;

    public static UIDailyQuest Build(RectTransform panel)
    {
        UILook.Area(panel, LobbyLook.PageColor);
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(panel, "Title", 20f, 12f, new Vector2(440f, 60f)), 40f,
            TextAnchor.MiddleLeft, LobbyLook.Accent), "${dailyquest.title}");
        // Left of the page's close control in the top-right corner.
        RectTransform tickets = LobbyLook.TopLeft(panel, "Tickets", 480f - LobbyPageBack.HeaderRoom, 14f, new Vector2(220f, 56f));
        UILook.Area(tickets, UILook.FieldColor, roundedCorners: true, raycast: false);
        Image ticketIcon = UILook.Area(LobbyLook.TopLeft(tickets, "Icon", 10f, 6f, new Vector2(44f, 44f)), Color.White, raycast: false);
        ticketIcon.Sprite = UIResource.Instance.QuestTicketIcon;
        Label ticketCount = LobbyLook.Text(LobbyLook.TopLeft(tickets, "Count", 62f, 4f, new Vector2(146f, 48f)), 32f, TextAnchor.MiddleLeft, UILook.TextColor);

        RectTransform view = panel.CreateChild("Scroll");
        view.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        view.Stretch(20f, 16f, 20f, 84f);
        RectTransform content = LobbyScrollList.Column(view, 12f, new RectOffset(0, 0, 0, 10));
        // Sibling 0 is the list's top margin; rows are placed from sibling 1 on.
        RectTransform top = content.CreateChild("Top");
        top.SizeDelta = new Vector2(RowSize.X, 2f);
        top.Entity.AddComponent<LayoutElement>().PreferredHeight = 2f;

        // The entity is off while the component is added and its fields are filled, and goes on
        // only at the end, so the board first becomes active with its list, label and row builder
        // in place. Set any new field before that last step.
        RectTransform boardRect = panel.CreateChild("Board");
        boardRect.Entity.SetActive(false);
        UIDailyQuest board = boardRect.Entity.AddComponent<UIDailyQuest>();
        board.slotRoot = content;
        board.scrollRectContents = content;
        board.remainQuestTicket = ticketCount;
        // Passes the method itself: no row exists until the board calls it with a parent.
        board.slotSource = BuildRow;
        boardRect.Entity.SetActive(true);
        return board;
    }

    /// <summary>One row with its three views.</summary>
    public static UIDailyQuestSlot BuildRow(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("Slot");
        rect.SizeDelta = RowSize;
        // The list's layout goes by the preferred height, so it has to match the height set in
        // SizeDelta.
        rect.Entity.AddComponent<LayoutElement>().PreferredHeight = RowSize.Y;
        UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        UIDailyQuestSlot slot = rect.Entity.AddComponent<UIDailyQuestSlot>();

        RectTransform glow = UILook.Fill(rect, "UnlockAnim");
        UILook.Area(glow, LobbyLook.Accent.WithAlpha(0.35f), roundedCorners: true, raycast: false);
        glow.Entity.SetActive(false);
        slot.UnlockAnimObj = glow.Entity;

        // Each view fills the whole row and comes back switched off, so a new row shows only its
        // plate until one view is activated. Two active views would overlap.
        slot.InProgress = BuildInProgress(rect);
        slot.WaitQueue = BuildWaitQueue(rect);
        slot.Locked = BuildLocked(rect);
        return slot;
    }

    private static UIDailyQuestSlotInProgress BuildInProgress(RectTransform row)
    {
        RectTransform rect = UILook.Fill(row, "InProgress");
        UIDailyQuestSlotInProgress view = rect.Entity.AddComponent<UIDailyQuestSlotInProgress>();
        RectTransform iconBack = LobbyLook.TopLeft(rect, "IconBack", 16f, 16f, new Vector2(112f, 112f));
        UILook.Area(iconBack, UILook.FieldColor, roundedCorners: true, raycast: false);
        Image icon = UILook.Area(UILook.Fill(iconBack, "Icon"), Color.White, raycast: false);
        icon.PreserveAspect = true;
        view.Icon = icon;
        view.Title = LobbyLook.Text(LobbyLook.TopLeft(rect, "Title", 144f, 12f, new Vector2(520f, 44f)), 32f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        view.Goal = LobbyLook.Text(LobbyLook.TopLeft(rect, "Goal", 144f, 56f, new Vector2(520f, 36f)), 24f, TextAnchor.MiddleLeft, LobbyLook.Muted);
        view.Progress = Bar(LobbyLook.TopLeft(rect, "Progress", 144f, 100f, new Vector2(520f, 30f)));
        // Shares the bar's rectangle and is created after it, so the text lies over the bar.
        view.ProgressText = LobbyLook.Text(LobbyLook.TopLeft(rect, "ProgressText", 144f, 100f, new Vector2(520f, 30f)), 22f, TextAnchor.MiddleCenter, UILook.TextColor);

        // The index is the position from left to right, and each widget starts off, so unused ones
        // stay hidden without being cleared.
        var rewards = new (Entity, Label, Image)[RewardWidgets];
        for (int i = 0; i < RewardWidgets; i++)
        {
            RectTransform reward = LobbyLook.TopLeft(rect, "Reward" + i, 16f + i * 170f, 150f, new Vector2(160f, 68f));
            UILook.Area(reward, UILook.FieldColor, roundedCorners: true, raycast: false);
            Image rewardIcon = UILook.Area(LobbyLook.TopLeft(reward, "Icon", 8f, 10f, new Vector2(48f, 48f)), Color.White, raycast: false);
            rewardIcon.PreserveAspect = true;
            Label amount = LobbyLook.Text(LobbyLook.TopLeft(reward, "Amount", 60f, 10f, new Vector2(94f, 48f)), 26f, TextAnchor.MiddleLeft, UILook.TextColor);
            reward.Entity.SetActive(false);
            rewards[i] = (reward.Entity, amount, rewardIcon);
        }
        view.Reward = rewards;

        // Refresh and Done occupy the same rectangle and are both left active here, so whoever
        // drives the view has to show one at a time through the two entities stored below.
        RectTransform refresh = LobbyLook.TopLeft(rect, "Refresh", 420f, 146f, new Vector2(244f, 76f));
        UILook.Button(refresh, UILook.DeclineColor, out Label refreshLabel).OnClick.AddListener(view.OnRefresh);
        LobbyLook.Translated(refreshLabel, "${dailyquest.button.refresh}");
        view.Refresh = refresh.Entity;
        RectTransform done = LobbyLook.TopLeft(rect, "Done", 420f, 146f, new Vector2(244f, 76f));
        UILook.Button(done, UILook.ConfirmColor, out Label doneLabel).OnClick.AddListener(view.OnDone);
        LobbyLook.Translated(doneLabel, "${dailyquest.button.done}");
        view.Done = done.Entity;
        rect.Entity.SetActive(false);
        return view;
    }

    private static UIDailyQuestSlotWaitQueue BuildWaitQueue(RectTransform row)
    {
        RectTransform rect = UILook.Fill(row, "WaitQueue");
        // Switched off before the component is added, unlike the other two views, so the component
        // receives its title and timer while its entity is inactive.
        rect.Entity.SetActive(false);
        UIDailyQuestSlotWaitQueue view = rect.Entity.AddComponent<UIDailyQuestSlotWaitQueue>();
        RectTransform iconBack = LobbyLook.TopLeft(rect, "IconBack", 16f, 16f, new Vector2(112f, 112f));
        UILook.Area(iconBack, UILook.FieldColor, roundedCorners: true, raycast: false);
        Image icon = UILook.Area(UILook.Fill(iconBack, "Icon"), Color.White, raycast: false);
        // The waiting picture is the same for any slot, so it is set once here and not stored in
        // the view, whereas the in-progress icon is stored to be given a sprite later.
        icon.Sprite = UIResource.Instance.DailyQuestSlot;
        icon.PreserveAspect = true;
        view.Title = LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(rect, "Title", 144f, 16f, new Vector2(520f, 44f)), 32f, TextAnchor.MiddleLeft, LobbyLook.Accent),
            "${dailyquest.waiting.title}");
        view.Timer = LobbyLook.Text(LobbyLook.TopLeft(rect, "Timer", 144f, 66f, new Vector2(520f, 60f)), 44f, TextAnchor.MiddleLeft, UILook.TextColor);
        RectTransform skip = LobbyLook.TopLeft(rect, "Skip", 380f, 146f, new Vector2(284f, 76f));
        UILook.Button(skip, UILook.PurchaseColor, out Label skipLabel).OnClick.AddListener(view.OnClickRefresh);
        LobbyLook.Translated(skipLabel, "${dailyquest.button.skip}");
        return view;
    }

    private static UIDailyQuestSlotLocked BuildLocked(RectTransform row)
    {
        RectTransform rect = UILook.Fill(row, "Locked");
        UILook.Area(rect, LobbyLook.LockedColor, roundedCorners: true, raycast: false);
        UIDailyQuestSlotLocked view = rect.Entity.AddComponent<UIDailyQuestSlotLocked>();
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(rect, "Title", 24f, 30f, new Vector2(632f, 56f)), 34f, TextAnchor.MiddleCenter, UILook.TextColor),
            "${dailyquest.locked.title}");
        // The title is fixed text and needs no reference; this label is kept in the view because
        // its text is supplied later, and it wraps to allow a condition longer than one line.
        RectTransform condition = LobbyLook.TopLeft(rect, "UnlockCondition", 24f, 100f, new Vector2(632f, 100f));
        Label label = LobbyLook.Text(condition, 28f, TextAnchor.MiddleCenter, LobbyLook.Muted);
        label.WordWrap = true;
        view.UnlockCondition = label;
        rect.Entity.SetActive(false);
        return view;
    }

    /// <summary>A progress bar the player cannot drag.</summary>
    public static Slider Bar(RectTransform track)
    {
        UILook.Area(track, UILook.FieldColor, roundedCorners: true, raycast: false);
        RectTransform fillArea = UILook.Fill(track, "FillArea");
        // The inset leaves a rim of the track visible: in a 520 by 30 track the full fill measures
        // 514 by 24.
        fillArea.Stretch(3f, 3f, 3f, 3f);
        RectTransform fill = UILook.Fill(fillArea, "Fill");
        UILook.Area(fill, UILook.ConfirmColor, roundedCorners: true, raycast: false);
        Slider bar = track.Entity.AddComponent<Slider>();
        bar.FillRect = fill;
        bar.Interactable = false;
        // Without this, a slider that is not interactable could take on a disabled look.
        bar.Transition = SelectionTransition.None;
        // The range is 0 to 1, so callers pass a share and not a count: 2 of 5 is 0.4.
        bar.Configure(0f, 1f, 0f);
        return bar;
    }
}
