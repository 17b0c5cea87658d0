/*
 * Creates the mastery screen's entities and wires their buttons to the components that handle the
 * clicks. Build attaches the page component first, since the reset button and the popup both need
 * it, then adds the header, the rows from BuildTree and the popup under its own parent. BuildTree
 * calls BuildCell for each node and returns the rows in tier order. Selection markers, arrows,
 * locks and the popup start inactive. Siblings made later draw over earlier ones, so creation
 * order matters.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Progression.Mastery;

/// <summary>
/// Builds the lobby's mastery page: the points left and the reset button over a tree of three tiers of three
/// nodes, each node drawing its arrows down to the nodes that need it, and the node's detail popup on the
/// lobby's popup layer.
/// </summary>
public static class LobbyMasteryPage
{
    public const int Tiers = 3;
    public const int Positions = 3;
    public const float NodeSize = 150f;
    public const float TierTop = 150f;
    public const float TierStep = 290f;
    public const float ColumnStep = 220f;

    /// <summary>How far from a node's middle, in node sizes, a leaning arrow leaves and lands.</summary>
    public const float DiagonalInset = 0.36f;

    /// <summary>The share of a leaning arrow's picture its line spans from tail to tip.</summary>
    public const float ArrowSpan = 0.7f;

    /// <summary>
    /// Indexed by lean + 1, so the order must stay left, straight, right to match the loop in
    /// BuildCell.
    /// </summary>
    public static readonly string[] ArrowSprites =
        ["SpriteData/Sprite_UI/ui_mastery_arrow_down_left", "SpriteData/Sprite_UI/ui_mastery_arrow_down", "SpriteData/Sprite_UI/ui_mastery_arrow_down_right"];

    public static UIPPageMastery Build(RectTransform page, RectTransform popups)
    {
        UILook.Area(page, LobbyLook.PageColor);
        UIPPageMastery mastery = page.Entity.AddComponent<UIPPageMastery>();

        RectTransform header = LobbyLook.TopLeft(page, "Header", 20f, 16f, new Vector2(680f, 92f));
        UILook.Area(header, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        RectTransform icon = LobbyLook.TopLeft(header, "PointIcon", 16f, 14f, new Vector2(64f, 64f));
        Image iconImage = UILook.Area(icon, Color.White, raycast: false);
        iconImage.Sprite = UIResource.Instance.MasteryIcon;
        iconImage.PreserveAspect = true;
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(header, "RemainLabel", 92f, 14f, new Vector2(250f, 64f)), 30f, TextAnchor.MiddleLeft, LobbyLook.Muted),
            "${mastery.remainpoint}");
        mastery.RemainPoint = LobbyLook.Text(LobbyLook.TopLeft(header, "RemainPoint", 344f, 10f, new Vector2(120f, 72f)), 48f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        Button reset = UILook.Button(LobbyLook.TopLeft(header, "ResetButton", 490f, 12f, new Vector2(176f, 68f)), UILook.DeclineColor, out Label resetLabel);
        LobbyLook.Translated(resetLabel, "${mastery.reset}");
        reset.OnClick.AddListener(mastery.ResetMastery);
        mastery.ResetButton = reset;

        mastery.TierEntity.AddRange(BuildTree(page, TierTop, NodeSize, TierStep));
        mastery.InfoPopup = BuildDetailPopup(popups, mastery);
        return mastery;
    }

    /// <summary>The three tier rows with their bands and nodes, the first row's nodes <paramref name="top"/> below the page's top.</summary>
    public static List<UIPPageMastery.Tier> BuildTree(RectTransform page, float top, float nodeSize, float tierStep)
    {
        var rows = new List<UIPPageMastery.Tier>();
        for (int tier = 1; tier <= Tiers; tier++)
        {
            float rowTop = top + (tier - 1) * tierStep;
            // Starts 14 above the row and is made before the row's nodes, so it lies behind them.
            // With the page's sizes the first band runs from 136 to 350 and the next begins at
            // 426.
            RectTransform band = LobbyLook.TopLeft(page, "TierBand" + tier, 20f, rowTop - 14f, new Vector2(680f, nodeSize + 64f));
            UILook.Area(band, LobbyLook.PlateColor.WithAlpha(0.45f), roundedCorners: true, raycast: false);
            Label tierLabel = LobbyLook.Text(LobbyLook.TopLeft(band, "TierLabel", 10f, 4f, new Vector2(120f, 30f)), 22f, TextAnchor.MiddleLeft, LobbyLook.Muted);
            tierLabel.Text = TextTranslation.TryTranslation("${mastery.tier}", tier);
            // Lists count from 0 while tiers and positions count from 1, so tier 2, position 3
            // ends up as rows[1].Cell[2].
            var row = new UIPPageMastery.Tier();
            for (int position = 1; position <= Positions; position++)
                row.Cell.Add(BuildCell(page, tier, position, rowTop, nodeSize, tierStep));
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The centre x of a node at a horizontal position (1 to 3).</summary>
    public static float CentreX(int position) => 360f + (position - 2) * ColumnStep;

    /// <summary>
    /// Builds one node, 20 below top. Columns are ColumnStep apart whatever nodeSize is, so
    /// neighbours stay clear only while nodeSize is under 220, and tierStep must exceed nodeSize -
    /// 10 or the shortest arrow gets no height.
    /// </summary>
    public static UIMasteryCell BuildCell(RectTransform page, int tier, int position, float top, float nodeSize, float tierStep)
    {
        RectTransform rect = LobbyLook.TopLeft(page, "Cell" + tier + "_" + position, CentreX(position) - nodeSize / 2f, top + 20f, new Vector2(nodeSize, nodeSize + 30f));
        UIMasteryCell cell = rect.Entity.AddComponent<UIMasteryCell>();
        CanvasGroup group = rect.Entity.AddComponent<CanvasGroup>();
        // The group covers the node as a whole, arrows included, so nothing of it is seen until
        // this alpha is raised.
        group.Alpha = 0f;
        cell.CellCanvasGroup = group;
        cell.CellRoot = rect.Entity;

        // Arrows first, so they pass under the nodes they point at.
        cell.ArrowImage = new UIMasteryCell.ArrowDimension[Tiers - 1];
        // Each node gets the full set of (Tiers - 1) * 3 = 6 arrows, even those that would point
        // past the last row or the outer columns. They are stored as ArrowImage[distance -
        // 1].arrow[lean + 1] and start inactive, so showing one is a separate step.
        for (int distance = 1; distance < Tiers; distance++)
        {
            var dimension = new UIMasteryCell.ArrowDimension { arrow = new Entity?[3] };
            for (int lean = -1; lean <= 1; lean++)
            {
                // Reaches from the node's bottom edge to 10 inside the target's top: 290 - 150 +
                // 10 = 150 for the next tier, 440 for the one after. The target is made later and
                // covers the overlap.
                float height = distance * tierStep - nodeSize + 10f;
                // A leaning arrow leaves from the node's lower corner and lands on the near corner of its target,
                // clear of the straight arrow that comes down into the target's middle.
                float inset = nodeSize * DiagonalInset;
                // The line fills only 70% of the picture, so the picture is widened until the line
                // itself covers the distance. With an inset of 150 * 0.36 = 54 the line must cross
                // 220 - 108 = 112, which takes a picture 160 wide.
                float width = lean == 0 ? 60f : (ColumnStep - 2f * inset) / ArrowSpan;
                // Centres the picture halfway between the two columns. For lean -1 that gives 75 -
                // 110 - 80 = -115, so it spans -115 to 45. A line centred in it runs from 21,
                // which is 54 left of this node's middle, to -91, 54 right of the target's middle
                // at -145.
                float x = nodeSize / 2f + lean * ColumnStep / 2f - width / 2f;
                RectTransform arrow = LobbyLook.TopLeft(rect, "Arrow" + distance + "_" + (lean + 1), x, nodeSize, new Vector2(width, height));
                Image image = UILook.Area(arrow, Color.White, raycast: false);
                image.Sprite = GameSprite.Load(ArrowSprites[lean + 1]);
                arrow.Entity.SetActive(false);
                dimension.arrow[lean + 1] = arrow.Entity;
            }
            cell.ArrowImage[distance - 1] = dimension;
        }

        RectTransform frameRect = LobbyLook.TopLeft(rect, "Frame", 0f, 0f, new Vector2(nodeSize, nodeSize));
        RectTransform selected = UILook.Fill(frameRect, "SelectedMarker");
        // Negative margins push the marker 8 out on each side. Back is made later and lies over
        // the middle, leaving a rim around a selected node.
        selected.Stretch(-8f, -8f, -8f, -8f);
        UILook.Area(selected, LobbyLook.Accent, roundedCorners: true, raycast: false);
        selected.Entity.SetActive(false);
        cell.SelectedMarker = selected.Entity;
        Image frame = UILook.Area(UILook.Fill(frameRect, "Back"), UILook.FieldColor, roundedCorners: true);
        RectTransform thumb = UILook.Fill(frameRect, "Thumbnail");
        thumb.Stretch(10f, 10f, 10f, 10f);
        Image thumbnail = UILook.Area(thumb, Color.White, raycast: false);
        thumbnail.PreserveAspect = true;
        cell.Thumbnail = thumbnail;
        // The button sits on the frame, but its target graphic is the child Back, which takes the
        // raycasts. Thumbnail and lock let them through, so a click on a locked node still calls
        // OnClickMastery.
        Button button = frameRect.Entity.AddComponent<Button>();
        button.TargetGraphic = frame;
        frameRect.Entity.AddComponent<UIButtonSound>();
        button.OnClick.AddListener(cell.OnClickMastery);

        RectTransform locked = UILook.Fill(frameRect, "Locked");
        UILook.Area(locked, UILook.Dim.WithAlpha(0.65f), roundedCorners: true, raycast: false);
        RectTransform lockIcon = UILook.Centered(locked, "LockIcon", Vector2.Zero, new Vector2(64f, 64f));
        UILook.Area(lockIcon, Color.White, raycast: false).Sprite = GameSprite.Load("SpriteData/Sprite_UI/ui_icon_lock");
        locked.Entity.SetActive(false);
        cell.LockedImage = locked.Entity;

        // Out on the node's top-right corner, off its emblem.
        RectTransform info = LobbyLook.TopLeft(frameRect, "InfoButton", nodeSize - 18f, -22f, new Vector2(42f, 42f));
        Button infoButton = UILook.Button(info, LobbyLook.PlateCurrent, out Label infoLabel);
        infoLabel.Text = "i";
        infoButton.OnClick.AddListener(cell.OnInfoButton);

        RectTransform levelRect = LobbyLook.TopLeft(rect, "LevelBack", 20f, nodeSize - 14f, new Vector2(nodeSize - 40f, 40f));
        UILook.Area(levelRect, LobbyLook.BarColor, roundedCorners: true, raycast: false);
        cell.LevelText = LobbyLook.Text(UILook.Fill(levelRect, "LevelText"), 28f, TextAnchor.MiddleCenter, UILook.TextColor);
        return cell;
    }

    public static UIPPopupMasteryDetail BuildDetailPopup(RectTransform popups, UIPPageMastery page)
    {
        RectTransform root = UILook.Fill(popups, "UIPPopupMasteryDetail");
        // Takes raycasts across the whole popup layer, so the page below can't be clicked while
        // the popup is open. It has no click handler, so a tap outside the panel doesn't close it.
        UILook.Area(root, UILook.Dim);
        UIPPopupMasteryDetail popup = root.Entity.AddComponent<UIPPopupMasteryDetail>();
        // Back and the close button both just deactivate the root, so the same popup, with its
        // references and listeners, can be shown again.
        LobbyPageBack.CloseOnBack(root.Entity, () => root.Entity.SetActive(false));
        popup.PageMastery = page;
        // Rows are placed by hand inside a margin of 30: description 200 to 300, benefit title 310
        // to 358, stat 366 to 422, small text 434 to 544, buttons 570 to 660. A taller row doesn't
        // push the others down, so their tops must be moved too.
        RectTransform box = UILook.Centered(root, "Panel", Vector2.Zero, new Vector2(640f, 690f));
        UILook.Area(box, UILook.PanelColor, roundedCorners: true);

        RectTransform thumbBack = LobbyLook.TopLeft(box, "ThumbBack", 30f, 30f, new Vector2(150f, 150f));
        UILook.Area(thumbBack, UILook.FieldColor, roundedCorners: true, raycast: false);
        RectTransform thumb = UILook.Fill(thumbBack, "Thumbnail");
        thumb.Stretch(10f, 10f, 10f, 10f);
        popup.Thumbnail = UILook.Area(thumb, Color.White, raycast: false);
        popup.Thumbnail.PreserveAspect = true;
        popup.Title = LobbyLook.Text(LobbyLook.TopLeft(box, "Title", 200f, 36f, new Vector2(410f, 60f)), 40f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        popup.Level = LobbyLook.Text(LobbyLook.TopLeft(box, "Level", 200f, 104f, new Vector2(410f, 50f)), 34f, TextAnchor.MiddleLeft, UILook.TextColor);

        // Three lines of description, then the benefits right under them.
        popup.EffectDesc = WrappedText(box, "EffectDesc", 200f, 100f, 28f, UILook.TextColor);
        popup.BenefitTitle = LobbyLook.Text(LobbyLook.TopLeft(box, "BenefitTitle", 30f, 310f, new Vector2(580f, 48f)), 32f, TextAnchor.MiddleLeft, LobbyLook.Accent);

        RectTransform stat = LobbyLook.TopLeft(box, "Stat", 30f, 366f, new Vector2(580f, 56f));
        RectTransform statIcon = LobbyLook.TopLeft(stat, "StatImage", 0f, 0f, new Vector2(56f, 56f));
        popup.StatImage = UILook.Area(statIcon, Color.White, raycast: false);
        popup.StatImage.PreserveAspect = true;
        RectTransform bars = LobbyLook.TopLeft(stat, "Bars", 72f, 14f, new Vector2(508f, 28f));
        UILook.Area(bars, UILook.FieldColor, roundedCorners: true, raycast: false);
        // Made before StatProgress so the current value covers it and only the part beyond shows:
        // with 0.4 now and 0.6 next, green is seen from 0.4 to 0.6.
        popup.StatProgressNext = LobbyLook.Bar(bars, "StatProgressNext", Color.FromBytes(120, 200, 130), out _);
        popup.StatProgress = LobbyLook.Bar(bars, "StatProgress", LobbyLook.Accent, out _);
        popup.SmallNextStatText = WrappedText(box, "SmallNextStatText", 434f, 110f, 26f, LobbyLook.Muted);

        RectTransform upgrade = LobbyLook.TopLeft(box, "UpgradeButton", 330f, 570f, new Vector2(280f, 90f));
        popup.UpgradeButton = UILook.Button(upgrade, UILook.ConfirmColor, out Label upgradeText);
        // Keeps the label clear of the price block, which starts at 12 and is 80 wide, so it ends
        // at 92.
        RectTransform.Of(upgradeText.Entity).Stretch(92f, 6f, 12f, 6f);
        popup.UpgradeText = upgradeText;
        // The point cost beside its icon, both on the button's middle line.
        RectTransform price = LobbyLook.TopLeft(upgrade, "Price", 12f, 15f, new Vector2(80f, 60f));
        Image priceIcon = UILook.Area(LobbyLook.TopLeft(price, "Icon", 0f, 13f, new Vector2(34f, 34f)), Color.White, raycast: false);
        priceIcon.Sprite = UIResource.Instance.MasteryIcon;
        priceIcon.PreserveAspect = true;
        popup.UpgradePriceText = LobbyLook.Text(LobbyLook.TopLeft(price, "Text", 38f, 12f, new Vector2(42f, 36f)), 26f, TextAnchor.MiddleLeft, UILook.TextColor);
        popup.UpgradeButton.OnClick.AddListener(popup.OnClickUpgrade);

        Button close = UILook.Button(LobbyLook.TopLeft(box, "ButtonClose", 30f, 570f, new Vector2(280f, 90f)), UILook.DeclineColor, out Label closeLabel);
        LobbyLook.Translated(closeLabel, "${mastery.close}");
        close.OnClick.AddListener(() => root.Entity.SetActive(false));
        root.Entity.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Fixes the left margin at 30 and the width at 580, the panel's 640 less both margins; callers
    /// choose a top and height that fit between the neighbouring rows.
    /// </summary>
    private static Label WrappedText(RectTransform box, string name, float top, float height, float size, Color color)
    {
        Label label = LobbyLook.Text(LobbyLook.TopLeft(box, name, 30f, top, new Vector2(580f, height)), size, TextAnchor.UpperLeft, color);
        label.WordWrap = true;
        return label;
    }
}
