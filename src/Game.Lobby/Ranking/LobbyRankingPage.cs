/*
 * Creates every entity in code, fills the component properties the page, board, rows and popups
 * expose, and connects button clicks to their methods; no ranking data is read here. Build is the
 * entry point: it makes the ranker popup first because the rows refer to it, wires the page while
 * that is inactive, and activates it last. BuildRow serves both the scrolling board and the
 * player's own row. BuildPlate makes the first reward plates and is also handed to the reward
 * popup as a factory. The class itself holds only layout constants; all state lives in the
 * components it returns or links.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Ranking;

/// <summary>
/// Builds the ranking page inside a lobby panel: the world header with its steps, the season's name and period, the
/// scrolling board, the player's own row, the claim and reward-list buttons, and the ranker and reward popups.
/// </summary>
public static class LobbyRankingPage
{
    /// <summary>
    /// One size drives the row's rectangle, the preferred height it reports to a layout, and the
    /// holder of the player's row. The offsets in BuildRow are fixed numbers written for 660 by
    /// 112, so check them when this changes.
    /// </summary>
    public static readonly Vector2 RowSize = new(660f, 112f);
    public const string RankSprites = "SpriteData/Sprite_Rank/";

    /// <summary>Where a row's change of rank sits: the mark's left edge and top, and its size.</summary>
    public const float FluctuationX = 540f;
    /// <summary>
    /// Centres the mark in the row: 34 above, 44 of mark and 34 below make the row height of 112.
    /// </summary>
    public const float FluctuationY = 34f;
    public const float FluctuationMark = 44f;

    /// <summary>
    /// The page goes under the panel, while both popups go under popupRoot and fill that instead of
    /// the page. The page is returned active, with its data still to be loaded on its first Update.
    /// </summary>
    public static UIPPageRanking Build(RectTransform panel, RectTransform popupRoot)
    {
        UILook.Area(panel, LobbyLook.PageColor);
        RectTransform pageRect = UILook.Fill(panel, "Ranking");
        // Inactive while it is wired, so that OnEnable runs at the activation below, when the
        // labels, buttons and board are already assigned.
        pageRect.Entity.SetActive(false);
        UIPPageRanking page = pageRect.Entity.AddComponent<UIPPageRanking>();
        // Made before any row, since the row factory and the player's row both capture it.
        UIRankerInfoPopup info = BuildInfoPopup(popupRoot);

        // The header leaves the page's top-right corner to its close control.
        RectTransform header = LobbyLook.TopLeft(pageRect, "Header", 20f, 12f, new Vector2(680f - LobbyPageBack.HeaderRoom, 76f));
        // The header's parts run 0 to 76, 88 to 504 and 516 to 592, with gaps of 12. They fit its
        // width as long as HeaderRoom is no more than 88.
        Button prev = UILook.Button(LobbyLook.TopLeft(header, "ButtonPrevWorld", 0f, 0f, new Vector2(76f, 76f)), UILook.DeclineColor, out Label prevLabel);
        prevLabel.Text = "◀";
        prev.OnClick.AddListener(page.OnClickPrev);
        page.ButtonPrevWorld = prev;
        page.WorldName = LobbyLook.Text(LobbyLook.TopLeft(header, "WorldName", 88f, 0f, new Vector2(416f, 76f)), 36f, TextAnchor.MiddleCenter, LobbyLook.Accent);
        Button next = UILook.Button(LobbyLook.TopLeft(header, "ButtonNextWorld", 516f, 0f, new Vector2(76f, 76f)), UILook.DeclineColor, out Label nextLabel);
        nextLabel.Text = "▶";
        next.OnClick.AddListener(page.OnClickNext);
        page.ButtonNextWorld = next;

        // The board sits on a child entity of the page, so it is switched on and off together with
        // it. Its lowest part, the player's holder, ends at 748 + 120 = 868, inside the height of
        // 880.
        RectTransform body = LobbyLook.TopLeft(pageRect, "RankPage", 0f, 96f, new Vector2(720f, 880f));
        UIRankPage rankPage = body.Entity.AddComponent<UIRankPage>();
        page.UIRankPage = rankPage;
        rankPage.SeasonName = LobbyLook.Text(LobbyLook.TopLeft(body, "SeasonName", 20f, 0f, new Vector2(680f, 48f)), 32f, TextAnchor.MiddleCenter, UILook.TextColor);
        Label period = LobbyLook.Text(LobbyLook.TopLeft(body, "SeasonPeriod", 20f, 48f, new Vector2(680f, 64f)), 24f, TextAnchor.MiddleCenter, LobbyLook.Muted);
        period.WordWrap = true;
        rankPage.SeasonPeriod = period;

        // The page keeps this button as an entity, because RefreshUI hides it completely once the
        // season is finished; the world steps are only made non-interactable.
        RectTransform more = LobbyLook.TopLeft(body, "ButtonMoreInfo", 20f, 118f, new Vector2(330f, 64f));
        UILook.Button(more, UILook.DeclineColor, out Label moreLabel).OnClick.AddListener(page.OnClickRankRewardInformation);
        LobbyLook.Translated(moreLabel, "${ranking.button.rewards}");
        page.ButtonMoreInfo = more.Entity;
        // Claiming goes to the board component, not to the page as the other buttons do. The
        // button starts hidden, and the board receives its entity to control it.
        RectTransform claim = LobbyLook.TopLeft(body, "SeasonRewardButton", 370f, 118f, new Vector2(330f, 64f));
        UILook.Button(claim, UILook.ConfirmColor, out Label claimLabel).OnClick.AddListener(rankPage.OnGetRankingReward);
        LobbyLook.Translated(claimLabel, "${ranking.button.claim}");
        claim.Entity.SetActive(false);
        rankPage.SeasonRewardButton = claim.Entity;

        RectTransform view = LobbyLook.TopLeft(body, "Scroll", 20f, 194f, new Vector2(680f, 540f));
        RectTransform content = LobbyScrollList.Column(view, 8f, new RectOffset(0, 0, 8, 8));
        rankPage.ContentsRoot = content;
        // The board gets a factory instead of finished rows: each call adds one new, inactive row
        // under the given parent, and all of them share the one ranker popup.
        rankPage.Source = parent => BuildRow(parent, "Rank", info);

        // The holder is 680 by 120 around a row of 660 by 112, so its tinted plate shows as a
        // frame, 10 wide at the sides and 4 at top and bottom.
        RectTransform own = LobbyLook.TopLeft(body, "Player", 20f, 748f, new Vector2(680f, RowSize.Y + 8f));
        UILook.Area(own, LobbyLook.Accent.WithAlpha(0.5f), roundedCorners: true, raycast: false);
        UIRankCell player = BuildRow(own, "PlayerRow", info);
        // No scroll column arranges this row as it does the board's, so it is centred and sized by
        // hand.
        RectTransform.Of(player.Entity).SetPlacement(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, RowSize);
        rankPage.Player = player;

        page.PopupRankRewardInformation = BuildRewardPopup(popupRoot);
        // Has to stay after all the wiring: activation marks the page for refresh, and the refresh
        // uses the properties set above.
        pageRect.Entity.SetActive(true);
        return page;
    }

    /// <summary>One board row: medal or rank, character, board name, level, score and the rank change.</summary>
    public static UIRankCell BuildRow(RectTransform parent, string name, UIRankerInfoPopup? info)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SizeDelta = RowSize;
        // Reports the height to a parent layout; without it a column would have no preferred
        // height from this element to space the rows by.
        rect.Entity.AddComponent<LayoutElement>().PreferredHeight = RowSize.Y;
        UIRankCell cell = rect.Entity.AddComponent<UIRankCell>();
        Button slot = rect.Entity.AddComponent<Button>();
        slot.TargetGraphic = UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true);
        cell.SlotButton = slot;
        // Without a popup the row gets no click action. With one, the popup is handed the cell
        // itself, not values copied while building, when the row has not been filled yet.
        if (info is not null)
            slot.OnClick.AddListener(() => info.Set(cell));

        // "NoRecord" and "ContentRoot" cover the same area and are both left active here, so
        // whoever fills the cell must choose between them. The pictures and texts that follow hang
        // under "ContentRoot" and disappear with it.
        RectTransform empty = UILook.Fill(rect, "NoRecord");
        LobbyLook.Translated(LobbyLook.Text(empty, 28f, TextAnchor.MiddleCenter, LobbyLook.Muted), "${ranking.norecord}");
        cell.NoRecord = empty.Entity;
        RectTransform filled = UILook.Fill(rect, "ContentRoot");
        cell.ContentRoot = filled.Entity;

        // The medals and the rank text occupy the same 88-wide column, so showing two at once
        // would overlap them. Each medal starts hidden.
        cell.BadgeGold = Picture(filled, "BadgeGold", "rank_medal_gold", 8f, 12f, 88f);
        cell.BadgeSilver = Picture(filled, "BadgeSilver", "rank_medal_silver", 8f, 12f, 88f);
        cell.BadgeBronze = Picture(filled, "BadgeBronze", "rank_medal_bronze", 8f, 12f, 88f);
        cell.RankText = LobbyLook.Text(LobbyLook.TopLeft(filled, "RankText", 8f, 30f, new Vector2(88f, 52f)), 36f, TextAnchor.MiddleCenter, UILook.TextColor);
        RectTransform thumbBack = LobbyLook.TopLeft(filled, "Thumb", 108f, 10f, new Vector2(92f, 92f));
        UILook.Area(thumbBack, UILook.FieldColor, roundedCorners: true, raycast: false);
        Image thumb = UILook.Area(UILook.Fill(thumbBack, "Picture"), Color.White, raycast: false);
        thumb.PreserveAspect = true;
        cell.CharThumbnail = thumb;
        // Centred on the thumbnail: 124 + 30 and 108 + 46 both give 154. The negative top lets it
        // rise 6 above the row's edge.
        cell.Crown = Picture(filled, "Crown", "rank_crown", 124f, -6f, 60f);
        cell.UserName = LobbyLook.Text(LobbyLook.TopLeft(filled, "UserName", 214f, 12f, new Vector2(300f, 44f)), 28f, TextAnchor.MiddleLeft, UILook.TextColor);
        cell.Level = LobbyLook.Text(LobbyLook.TopLeft(filled, "Level", 214f, 58f, new Vector2(160f, 40f)), 24f, TextAnchor.MiddleLeft, LobbyLook.Muted);
        cell.Score = LobbyLook.Text(LobbyLook.TopLeft(filled, "Score", 380f, 58f, new Vector2(150f, 40f)), 28f, TextAnchor.MiddleRight, LobbyLook.Accent);
        // The change of rank on one line: its mark (up, down or unchanged), then the number of places or "-".
        cell.FluctuationUp = Picture(filled, "FluctuationUp", "rank_arrow_up", FluctuationX, FluctuationY, FluctuationMark);
        // Shares its place with the other two marks; all three start hidden, and only one can be
        // shown without overlap.
        cell.FluctuationDown = Picture(filled, "FluctuationDown", "rank_arrow_down", FluctuationX, FluctuationY, FluctuationMark);
        cell.FluctuationEqual = Picture(filled, "FluctuationEqual", "rank_equal", FluctuationX, FluctuationY, FluctuationMark);
        // Starts at 540 + 44 + 6 = 590 and ends at 654, just inside the row's width of 660. Moving
        // or enlarging the mark moves this label too.
        cell.Fluctuation = LobbyLook.Text(LobbyLook.TopLeft(filled, "Fluctuation", FluctuationX + FluctuationMark + 6f, FluctuationY, new Vector2(64f, FluctuationMark)),
            26f, TextAnchor.MiddleLeft, UILook.TextColor);
        // Returned inactive so that an unfilled row is not seen; it must be activated once it has
        // its data.
        rect.Entity.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Makes a hidden square picture; the sprite name is appended to RankSprites, as in
    /// "SpriteData/Sprite_Rank/rank_crown". Raycasts are off so that it does not take clicks meant
    /// for the row's button, and the kept aspect stops art that is not square from being stretched.
    /// </summary>
    private static Entity Picture(RectTransform parent, string name, string sprite, float x, float y, float size)
    {
        Image image = UILook.Area(LobbyLook.TopLeft(parent, name, x, y, new Vector2(size, size)), Color.White, raycast: false);
        image.Sprite = GameSprite.Load(RankSprites + sprite);
        image.PreserveAspect = true;
        image.Entity.SetActive(false);
        return image.Entity;
    }

    /// <summary>
    /// Starts hidden and is handed a cell by a row's click. The dimmed backdrop, the back action
    /// and the close button all lead to the same Close method, so closing behaviour belongs there.
    /// </summary>
    private static UIRankerInfoPopup BuildInfoPopup(RectTransform root)
    {
        RectTransform rect = UILook.Fill(root, "RankerInfoPopup");
        UIRankerInfoPopup popup = rect.Entity.AddComponent<UIRankerInfoPopup>();
        UILook.Area(rect, UILook.Dim).Entity.AddComponent<Button>().OnClick.AddListener(popup.Close);
        LobbyPageBack.CloseOnBack(rect.Entity, popup.Close);
        RectTransform panel = UILook.Centered(rect, "Panel", Vector2.Zero, new Vector2(600f, 560f));
        UILook.Area(panel, LobbyLook.PageColor, roundedCorners: true);
        RectTransform thumbBack = LobbyLook.TopLeft(panel, "Thumb", 30f, 30f, new Vector2(160f, 160f));
        UILook.Area(thumbBack, UILook.FieldColor, roundedCorners: true, raycast: false);
        Image thumb = UILook.Area(UILook.Fill(thumbBack, "Picture"), Color.White, raycast: false);
        thumb.PreserveAspect = true;
        popup.CharThumbnail = thumb;
        popup.RankText = LobbyLook.Text(LobbyLook.TopLeft(panel, "RankText", 210f, 30f, new Vector2(360f, 56f)), 44f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        popup.UserName = LobbyLook.Text(LobbyLook.TopLeft(panel, "UserName", 210f, 90f, new Vector2(360f, 48f)), 34f, TextAnchor.MiddleLeft, UILook.TextColor);
        popup.Uid = LobbyLook.Text(LobbyLook.TopLeft(panel, "Uid", 210f, 140f, new Vector2(360f, 40f)), 24f, TextAnchor.MiddleLeft, LobbyLook.Muted);
        popup.ClanName = LobbyLook.Text(LobbyLook.TopLeft(panel, "ClanName", 30f, 210f, new Vector2(270f, 44f)), 26f, TextAnchor.MiddleLeft, LobbyLook.Muted);
        popup.ClanRank = LobbyLook.Text(LobbyLook.TopLeft(panel, "ClanRank", 300f, 210f, new Vector2(270f, 44f)), 26f, TextAnchor.MiddleLeft, LobbyLook.Muted);
        // Captions are translated once here and not kept; only the value labels beside them,
        // starting at 240, are given to the popup to fill.
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(panel, "LevelLabel", 30f, 270f, new Vector2(200f, 44f)), 28f, TextAnchor.MiddleLeft, LobbyLook.Muted), "${ranking.info.level}");
        popup.Level = LobbyLook.Text(LobbyLook.TopLeft(panel, "Level", 240f, 270f, new Vector2(330f, 44f)), 30f, TextAnchor.MiddleLeft, UILook.TextColor);
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(panel, "ScoreLabel", 30f, 324f, new Vector2(200f, 44f)), 28f, TextAnchor.MiddleLeft, LobbyLook.Muted), "${ranking.info.score}");
        popup.Score = LobbyLook.Text(LobbyLook.TopLeft(panel, "Score", 240f, 324f, new Vector2(330f, 44f)), 30f, TextAnchor.MiddleLeft, UILook.TextColor);
        popup.PlayLog = LobbyLook.Text(LobbyLook.TopLeft(panel, "PlayLog", 30f, 384f, new Vector2(540f, 60f)), 22f, TextAnchor.MiddleCenter, LobbyLook.Muted);
        RectTransform close = LobbyLook.TopLeft(panel, "Close", 200f, 460f, new Vector2(200f, 72f));
        UILook.Button(close, UILook.DeclineColor, out Label closeLabel).OnClick.AddListener(popup.Close);
        LobbyLook.Translated(closeLabel, "${common.close}");
        rect.Entity.SetActive(false);
        return popup;
    }

    private static UIPPopupRankRewardInformation BuildRewardPopup(RectTransform root)
    {
        RectTransform rect = UILook.Fill(root, "PopupRankRewardInformation");
        // Switched off before the component is added, so its activation waits until the page opens
        // it, which happens after SetData has been called.
        rect.Entity.SetActive(false);
        UIPPopupRankRewardInformation popup = rect.Entity.AddComponent<UIPPopupRankRewardInformation>();
        UILook.Area(rect, UILook.Dim).Entity.AddComponent<Button>().OnClick.AddListener(popup.Close);
        LobbyPageBack.CloseOnBack(rect.Entity, popup.Close);
        RectTransform panel = UILook.Centered(rect, "Panel", Vector2.Zero, new Vector2(640f, 960f));
        UILook.Area(panel, LobbyLook.PageColor, roundedCorners: true);
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(panel, "Title", 20f, 20f, new Vector2(600f, 56f)), 38f, TextAnchor.MiddleCenter, LobbyLook.Accent),
            "${rankrewardlist.title}");
        popup.WorldName = LobbyLook.Text(LobbyLook.TopLeft(panel, "WorldName", 20f, 80f, new Vector2(600f, 44f)), 30f, TextAnchor.MiddleCenter, UILook.TextColor);
        RectTransform view = LobbyLook.TopLeft(panel, "Scroll", 20f, 136f, new Vector2(600f, 700f));
        RectTransform content = LobbyScrollList.Column(view, 10f, new RectOffset(0, 0, 10, 10));
        // Gives the popup the same builder that makes the three starting plates, so that any plate
        // it adds matches them in size and wiring.
        popup.CopyPlate = BuildPlate;
        for (int i = 0; i < 3; i++)
            popup.RewardObjects.Add(BuildPlate(content));
        RectTransform close = LobbyLook.TopLeft(panel, "Close", 220f, 860f, new Vector2(200f, 76f));
        UILook.Button(close, UILook.DeclineColor, out Label closeLabel).OnClick.AddListener(popup.Close);
        LobbyLook.Translated(closeLabel, "${common.close}");
        return popup;
    }

    /// <summary>
    /// Needs UIResource.Instance to be available, because the icons are read while the plate is
    /// built. The plate comes back inactive, like a row.
    /// </summary>
    public static UIPPlateRankRewards BuildPlate(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("Plate");
        rect.SizeDelta = new Vector2(580f, 96f);
        rect.Entity.AddComponent<LayoutElement>().PreferredHeight = 96f;
        UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        UIPPlateRankRewards plate = rect.Entity.AddComponent<UIPPlateRankRewards>();
        plate.RankRange = LobbyLook.Text(LobbyLook.TopLeft(rect, "RankRange", 20f, 20f, new Vector2(220f, 56f)), 30f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        (plate.RewardCoinRoot, plate.RewardCoinNumber) = Amount(rect, "Coin", 250f, UIResource.Instance.CoinIcon);
        (plate.RewardCashRoot, plate.RewardCashNumber) = Amount(rect, "Cash", 420f, UIResource.Instance.CashIcon);
        rect.Entity.SetActive(false);
        return plate;
    }

    /// <summary>
    /// Returns the root along with the number, so that icon and number can be shown or hidden as
    /// one. At 160 wide, the coin part covers 250 to 410 and the cash part 420 to 580, exactly up
    /// to the plate's right edge.
    /// </summary>
    private static (Entity, Label) Amount(RectTransform plate, string name, float x, ISpriteSource? icon)
    {
        RectTransform root = LobbyLook.TopLeft(plate, name, x, 20f, new Vector2(160f, 56f));
        Image image = UILook.Area(LobbyLook.TopLeft(root, "Icon", 0f, 4f, new Vector2(48f, 48f)), Color.White, raycast: false);
        image.Sprite = icon;
        image.PreserveAspect = true;
        Label number = LobbyLook.Text(LobbyLook.TopLeft(root, "Number", 54f, 0f, new Vector2(106f, 56f)), 28f, TextAnchor.MiddleLeft, UILook.TextColor);
        return (root.Entity, number);
    }
}
