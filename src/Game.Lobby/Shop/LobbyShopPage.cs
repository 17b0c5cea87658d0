/*
 * Builds the shop's screens in code and hands the finished parts to the components that run them.
 * Build lays out the product grid and joins each cell to the buy, claim and detail actions through
 * Wire, so the popup from BuildDetail has to exist before Build is called. BuildCell makes the
 * same cell for the grid and for the popup, but adds no click actions; the caller does that. Parts
 * that depend on the product, such as pictures, content icons and price icons, are all created up
 * front and hidden, then stored on the cell to be switched on later. Positions inside a cell are
 * fixed offsets from its top left corner, so moving one part means checking its neighbours.
 */
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Shop;

/// <summary>
/// Builds the shop inside a lobby panel: a scrolling grid of product cells and the product detail popup over it.
/// <see cref="BuildCell"/> is the one product cell every shop screen uses.
/// </summary>
public static class LobbyShopPage
{
    /// <summary>
    /// The number of cells Build makes, whatever the number of products in the table.
    /// </summary>
    public const int CellCount = 12;
    /// <summary>
    /// BuildCell divides the reward row by this, so a higher number makes the starting width of
    /// each slot smaller.
    /// </summary>
    public const int RewardSlots = 3;
    /// <summary>
    /// Two columns need 330 + 12 + 330, plus 8 of padding on each side, which is 688; with the 16
    /// margins of ScrollGrid that fits a panel 720 wide. The offsets in BuildCell reach 440 down,
    /// so a lower cell would cut into the buttons.
    /// </summary>
    public static readonly Vector2 CellSize = new(330f, 452f);
    public const string PicturePath = "SpriteData/Sprite_Shop/";
    public const string VideoIcon = "SpriteData/Sprite_UI/ui_icon_video";
    public static readonly Color SoldoutColor = Color.FromBytes(16, 18, 28, 210);

    /// <summary>The content icons of a slot, by child name.</summary>
    public static readonly string[] ContentIcons =
        ["Gold", "Gem", "MasteryPoint", "QuestTicket", "RerollTicket", "ExpPotion", "ArtifactShard",
         "ArtifactShardC_fix", "ArtifactShardB_fix", "ArtifactShardA_fix", "ArtifactShardS_fix", ShopContent.CharacterIcon, ShopContent.UnlockIcon];

    /// <summary>
    /// Returns the shop component with its cells in grid order: Obj_Item[i] is the child named
    /// "Item" + i.
    /// </summary>
    public static UIShop Build(RectTransform panel, UIPPopupShopItemDetail detail)
    {
        UILook.Area(panel, LobbyLook.PageColor);
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(panel, "Title", 20f, 12f, new Vector2(680f, 60f)), 40f,
            TextAnchor.MiddleCenter, LobbyLook.Accent), "${shop.title}");
        // The title spans 12 to 72 from the top, so a start at 84 leaves a gap of 12 below it.
        RectTransform content = ScrollGrid(panel, "Scroll", 84f);
        UIShop shop = panel.Entity.AddComponent<UIShop>();
        var cells = new UIShopItem?[CellCount];
        for (int i = 0; i < CellCount; i++)
        {
            // The index is also the seed of the cell's random source, so the cells draw different
            // sequences from one another.
            UIShopItem cell = BuildCell(content, "Item" + i, i);
            Wire(cell, detail);
            cells[i] = cell;
        }
        shop.Obj_Item = cells;
        return shop;
    }

    /// <summary>A cell's buy button and claim button, and its way to the detail popup.</summary>
    public static void Wire(UIShopItem cell, UIPPopupShopItemDetail? detail)
    {
        cell.Obj_BuyButton?.OnClick.AddListener(cell.OnBuyProduct);
        // The cell keeps the claim button as an entity, so the Button component has to be fetched
        // from it; without one, the claim action is left out.
        if (cell.Obj_MaintainReward?.GetComponent<Button>() is { } claim)
            claim.OnClick.AddListener(cell.OnGetRewardMaintain);
        // With no popup given, the cell still buys and claims but opens no details.
        if (detail is not null)
            cell.PopupCallback.AddListener(detail.Refresh);
    }

    /// <summary>A vertical scroll view below <paramref name="top"/> whose content lays its children out in two columns.</summary>
    public static RectTransform ScrollGrid(RectTransform panel, string name, float top, float bottom = 16f)
    {
        RectTransform view = panel.CreateChild(name);
        view.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        view.Stretch(16f, bottom, 16f, top);
        // Clips the cells to the view; without it, rows scrolled out would be drawn over the
        // title.
        view.Entity.AddComponent<RectMask>();
        ScrollRect scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        UILook.Area(view, UILook.FieldColor.WithAlpha(0.5f));
        RectTransform content = view.CreateChild("Content");
        // Anchored along the top edge with its pivot there, so the content grows downwards as rows
        // are added and the first row stays at the top.
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        GridLayoutGroup grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(12f, 14f);
        grid.Padding = new RectOffset(8, 8, 10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // Takes the height from the grid, which gives the scroll its range. Twelve cells make 6
        // rows: 6 x 452 + 5 x 14 + 20 of padding = 2802.
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return content;
    }

    /// <summary>One product cell: picture, name, description, contents, badge, price button, and the sold-out, fixed-term and preparing looks.</summary>
    public static UIShopItem BuildCell(RectTransform parent, string name, int seed)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SizeDelta = CellSize;
        UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        UIShopItem cell = rect.Entity.AddComponent<UIShopItem>();
        cell.BubbleRandom = new Random(seed);
        float w = CellSize.X;

        cell.ProductName = LobbyLook.Text(LobbyLook.TopLeft(rect, "ProductName", 12f, 8f, new Vector2(w - 24f, 44f)), 30f,
            TextAnchor.MiddleCenter, LobbyLook.Accent);

        // Centred across the cell: (330 - 150) / 2 = 90 from the left.
        RectTransform pictures = LobbyLook.TopLeft(rect, "Pictures", (w - 150f) / 2f, 56f, new Vector2(150f, 150f));
        // The pictures lie on top of one another, so no more than one should be active. Each child
        // bears its resource's name, which tells them apart.
        foreach (string resource in ResourceNames())
        {
            RectTransform picture = UILook.Fill(pictures, resource);
            Image image = UILook.Area(picture, Color.White, raycast: false);
            image.Sprite = GameSprite.Load(PicturePath + resource);
            image.PreserveAspect = true;
            picture.Entity.SetActive(false);
        }
        cell.Obj_ProductResouorce_Root = pictures.Entity;

        Image artifact = UILook.Area(LobbyLook.TopLeft(rect, "ArtifactIcon", 14f, 60f, new Vector2(56f, 56f)), Color.White, raycast: false);
        artifact.PreserveAspect = true;
        cell.ArtifactIcon = artifact;
        // Four marks share one place, with position r standing for rarity r + 1. They are hidden
        // or shown separately, so the order must match ArtifactRarity's index.
        var rarities = new Entity?[4];
        for (int r = 0; r < 4; r++)
        {
            RectTransform mark = LobbyLook.TopLeft(rect, "ArtifactRarity" + (r + 1), 14f, 118f, new Vector2(56f, 26f));
            UILook.Area(mark, RarityColor(r + 1), roundedCorners: true, raycast: false);
            LobbyLook.Text(UILook.Fill(mark, "Text"), 20f, TextAnchor.MiddleCenter, UILook.TextDark).Text = ArtifactUtil.GetRarityText(r + 1);
            rarities[r] = mark.Entity;
        }
        cell.ArtifactRarity = rarities;

        cell.Obj_ValueText = LobbyLook.Text(LobbyLook.TopLeft(rect, "ValueText", w - 116f, 172f, new Vector2(104f, 34f)), 24f,
            TextAnchor.MiddleRight, LobbyLook.Accent);

        RectTransform description = LobbyLook.TopLeft(rect, "ProductDescription", 14f, 208f, new Vector2(w - 28f, 62f));
        Label descriptionLabel = LobbyLook.Text(description, 21f, TextAnchor.UpperCenter, LobbyLook.Muted);
        descriptionLabel.WordWrap = true;
        cell.ProductDescription = descriptionLabel;

        var slots = new RewardEntity[RewardSlots];
        // The slots shown share the row's width: one reward (the usual product) has all of it for its amount or name.
        RectTransform row = LobbyLook.TopLeft(rect, "Rewards", 12f, 274f, new Vector2(w - 24f, 44f));
        // Controls the width, so the slots spread over the row by how many are active: one gets
        // the full 306, and three get (306 - 2 x 4) / 3, about 99 each.
        HorizontalLayoutGroup shared = row.Entity.AddComponent<HorizontalLayoutGroup>();
        shared.Spacing = 4f;
        shared.ChildControlWidth = true;
        shared.ChildControlHeight = true;
        shared.ChildForceExpandWidth = true;
        shared.ChildForceExpandHeight = true;
        // 306 / 3 = 102, so the slots start at 0, 102 and 204, each 98 wide; the layout group
        // replaces these values when it runs.
        float slotWidth = (w - 24f) / RewardSlots;
        for (int k = 0; k < RewardSlots; k++)
        {
            RectTransform slot = LobbyLook.TopLeft(row, "Reward" + k, k * slotWidth, 0f, new Vector2(slotWidth - 4f, 44f));
            UILook.Area(slot, UILook.FieldColor.WithAlpha(0.7f), roundedCorners: true, raycast: false);
            RectTransform icons = LobbyLook.TopLeft(slot, "QtyIcon", 4f, 4f, new Vector2(36f, 36f));
            // One hidden child per name, all in the same place, so a slot can change its content
            // by switching icons and creates nothing at run time.
            foreach (string icon in ContentIcons)
            {
                Image image = UILook.Area(UILook.Fill(icons, icon), Color.White, raycast: false);
                image.Sprite = ContentIcon(icon);
                image.PreserveAspect = true;
                image.Entity.SetActive(false);
            }
            // Starts at 42, just past the icon, which spans 4 to 40, and follows the slot's width
            // when fewer slots are shown.
            RectTransform value = slot.CreateChild("Value");
            value.Stretch(42f, 2f, 6f, 2f);
            Label amount = LobbyLook.Text(value, 22f, TextAnchor.MiddleLeft, UILook.TextColor);
            // A character's or an unlock's name is longer than an amount: it is made smaller on its one line, not wrapped.
            amount.Overflow = TextOverflow.Shrink;
            amount.WordWrap = false;
            slots[k] = new RewardEntity { Root = slot.Entity, QtyIcon = icons.Entity, Value = amount };
        }
        cell.Obj_Rewards = slots;

        // Ends at 352, just above the buy button at 356.
        cell.Obj_AD_Timer = LobbyLook.Text(LobbyLook.TopLeft(rect, "AdTimer", 12f, 322f, new Vector2(w - 24f, 30f)), 22f, TextAnchor.MiddleCenter, LobbyLook.Muted);

        RectTransform buyRect = LobbyLook.TopLeft(rect, "BuyButton", 20f, 356f, new Vector2(w - 40f, 80f));
        Button buy = UILook.Button(buyRect, UILook.PurchaseColor, out Label cost);
        cell.Obj_BuyButton = buy;
        cell.Img_BuyButtonBg = buy.TargetGraphic as Image;
        RectTransform costRect = RectTransform.Of(cost.Entity);
        // The left margin of 70 keeps the price clear of the currency icon, which spans 16 to 68.
        costRect.Stretch(70f, 6f, 12f, 6f);
        cost.FontSize = 32f;
        cell.Obj_Cost = cost;
        // The order fixes the meaning of the index in Obj_CurrencyImage: 0 video, 1 coin, 2 cash,
        // 3 ad-free. Add new icons at the end, or code that picks by index shows the wrong one.
        ISpriteSource?[] priceIcons = [GameSprite.Load(VideoIcon), UIResource.Instance.CoinIcon, UIResource.Instance.CashIcon, UIResource.Instance.AdFree];
        var currencyImages = new Entity?[priceIcons.Length];
        for (int c = 0; c < priceIcons.Length; c++)
        {
            Image icon = UILook.Area(LobbyLook.TopLeft(buyRect, "Currency" + c, 16f, 14f, new Vector2(52f, 52f)), Color.White, raycast: false);
            icon.Sprite = priceIcons[c];
            icon.PreserveAspect = true;
            icon.Entity.SetActive(false);
            currencyImages[c] = icon.Entity;
        }
        cell.Obj_CurrencyImage = currencyImages;

        // Spans 322 to 440 and so covers both the ad timer and the buy button: a running fixed
        // term takes the place of buying.
        RectTransform maintain = LobbyLook.TopLeft(rect, "Maintain", 12f, 322f, new Vector2(w - 24f, 118f));
        UILook.Area(maintain, UILook.FieldColor, roundedCorners: true, raycast: false);
        cell.Text_Maintain = LobbyLook.Text(LobbyLook.TopLeft(maintain, "Text", 8f, 4f, new Vector2(w - 40f, 40f)), 24f, TextAnchor.MiddleCenter, LobbyLook.Accent);
        // The claim button is hidden apart from its panel, so the term's text can be shown while
        // there is nothing to claim.
        RectTransform claimRect = LobbyLook.TopLeft(maintain, "MaintainReward", 30f, 48f, new Vector2(w - 84f, 62f));
        UILook.Button(claimRect, UILook.ConfirmColor, out Label claim);
        LobbyLook.Translated(claim, "${shop.item.maintain.claim}");
        claimRect.Entity.SetActive(false);
        cell.Obj_MaintainReward = claimRect.Entity;
        maintain.Entity.SetActive(false);
        cell.Obj_Maintain = maintain.Entity;

        // Spans 202 to 322 across and overlaps the picture's upper right corner. The entity and
        // its text are stored separately, so the text can change while the badge is hidden.
        RectTransform bubble = LobbyLook.TopLeft(rect, "Bubble", w - 128f, 52f, new Vector2(120f, 40f));
        UILook.Area(bubble, Color.FromBytes(214, 72, 72), roundedCorners: true, raycast: false);
        cell.Obj_BubbleText = LobbyLook.Text(UILook.Fill(bubble, "Text"), 22f, TextAnchor.MiddleCenter, UILook.TextColor);
        bubble.Entity.AddComponent<UIBubblePulse>();
        bubble.Entity.SetActive(false);
        cell.Obj_Bubble = bubble.Entity;

        // Fills the whole cell and is created after the product's parts, so that it lies over
        // them. Unlike the plate, it does not turn raycasts off.
        RectTransform soldout = UILook.Fill(rect, "Soldout");
        UILook.Area(soldout, SoldoutColor, roundedCorners: true);
        LobbyLook.Translated(LobbyLook.Text(UILook.Fill(soldout, "Text"), 40f, TextAnchor.MiddleCenter, UILook.TextColor), "${shop.item.soldout}");
        soldout.Entity.SetActive(false);
        cell.Obj_ItemSoldout = soldout.Entity;

        // Has the same place and size as the buy button, so it stands in for it.
        RectTransform preparing = LobbyLook.TopLeft(rect, "Preparing", 20f, 356f, new Vector2(w - 40f, 80f));
        UILook.Area(preparing, UILook.FieldColor, roundedCorners: true);
        LobbyLook.Text(UILook.Fill(preparing, "Text"), 26f, TextAnchor.MiddleCenter, LobbyLook.Muted);
        cell.Obj_ItemPreparing = preparing.Entity;
        return cell;
    }

    /// <summary>The product detail popup over the whole lobby canvas, hidden.</summary>
    public static UIPPopupShopItemDetail BuildDetail(RectTransform root)
    {
        RectTransform rect = UILook.Fill(root, "PopupShopItemDetail");
        UILook.Area(rect, UILook.Dim);
        UIPPopupShopItemDetail popup = rect.Entity.AddComponent<UIPPopupShopItemDetail>();
        // Gives the back action the same way out as the close button, so both run popup.Close.
        LobbyPageBack.CloseOnBack(rect.Entity, popup.Close);
        RectTransform panel = UILook.Centered(rect, "Panel", new Vector2(0f, -10f), new Vector2(640f, 1040f));
        UILook.Area(panel, LobbyLook.PageColor, roundedCorners: true);
        // The panel is as tall as the cell and the contents views shown under it, however many those are.
        VerticalLayoutGroup column = panel.Entity.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(24, 24, 24, 24);
        column.Spacing = 16f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlHeight = true;
        // Sets the panel's height from its column, so the 1040 above is only a starting value.
        // With just the reward view shown it is 24 + 452 + 16 + 124 + 24 = 640.
        panel.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        RectTransform cellHolder = LobbyLook.TopLeft(panel, "Cell", (640f - CellSize.X) / 2f, 24f, CellSize);
        // The holder has no content that reports a height, and the column controls heights, so
        // without this element the cell's space would collapse.
        cellHolder.Entity.AddComponent<LayoutElement>().PreferredHeight = CellSize.Y;
        // The seed differs from the 0 to 11 used by the grid's cells.
        UIShopItem cell = BuildCell(cellHolder, "ShopItem", 99);
        // Stretches the cell over its holder, so the holder's layout alone decides where the cell
        // goes and how large it is.
        RectTransform.Of(cell.Entity).SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Buying goes through the popup here. Wire is not used, because it would also add the
        // cell's own purchase to the same click.
        cell.Obj_BuyButton?.OnClick.AddListener(popup.OnBuyProduct);
        popup.ShopItem = cell;

        // The contents views stack under the cell; a hidden one takes no room.
        RectTransform views = LobbyLook.TopLeft(panel, "Views", 24f, 24f + CellSize.Y + 16f, new Vector2(592f, 480f));
        // A second column inside the panel's: it adds up the active views, and the panel's height
        // follows from that sum.
        VerticalLayoutGroup stack = views.Entity.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 12f;
        stack.ChildAlignment = TextAnchor.UpperCenter;
        stack.ChildControlHeight = true;
        // The heights given to View must hold what the builders place inside: the box view's
        // lowest line ends at 140 + 56 = 196 of 220.
        popup.InfoArtifactBox = BuildBoxView(View(views, "InfoArtifactBox", 220f));
        popup.InfoReward = BuildRewardList(View(views, "InfoReward", 124f));
        RectTransform desc = View(views, "ObjDesc", 220f);
        UILook.Area(desc, UILook.FieldColor, roundedCorners: true, raycast: false);
        RectTransform descText = UILook.Fill(desc, "TextDesc");
        descText.Stretch(16f, 12f, 16f, 12f);
        Label descLabel = LobbyLook.Text(descText, 26f, TextAnchor.UpperLeft, UILook.TextColor);
        descLabel.WordWrap = true;
        popup.TextDesc = descLabel;
        popup.ObjDesc = desc.Entity;

        RectTransform closeRect = LobbyLook.TopLeft(panel, "Close", 560f, 16f, new Vector2(64f, 64f));
        // Takes the button out of the column, which would otherwise place it under the views. It
        // stays in the corner, 640 - 560 - 64 = 16 from the right edge.
        closeRect.Entity.AddComponent<LayoutElement>().IgnoreLayout = true;
        UILook.Button(closeRect, UILook.DeclineColor, out Label close).OnClick.AddListener(popup.Close);
        close.Text = "X";
        // Hidden as the last step, once all parts are built and joined, so it stays closed until
        // something activates it.
        rect.Entity.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The stack controls only the height, so the width comes from SizeDelta and the height from
    /// the layout element; both are needed.
    /// </summary>
    private static RectTransform View(RectTransform stack, string name, float height)
    {
        RectTransform rect = stack.CreateChild(name);
        rect.SizeDelta = new Vector2(592f, height);
        rect.Entity.AddComponent<LayoutElement>().PreferredHeight = height;
        return rect;
    }

    // The box's coins, its artifact count and the guaranteed count per rarity, each a line shown while it counts.
    private static UIPPopupAritfactBoxDetail BuildBoxView(RectTransform rect)
    {
        UILook.Area(rect, UILook.FieldColor, roundedCorners: true, raycast: false);
        UIPPopupAritfactBoxDetail view = rect.Entity.AddComponent<UIPPopupAritfactBoxDetail>();
        Image box = UILook.Area(LobbyLook.TopLeft(rect, "Icon", 16f, 16f, new Vector2(120f, 120f)), Color.White, raycast: false);
        // Takes the first box picture; an empty collection gives null, and the image then has no
        // sprite.
        box.Sprite = UIResource.Instance.ArtifactBox.FirstOrDefault();
        box.PreserveAspect = true;
        Image coin = UILook.Area(LobbyLook.TopLeft(rect, "CoinIcon", 150f, 24f, new Vector2(40f, 40f)), Color.White, raycast: false);
        coin.Sprite = UIResource.Instance.CoinIcon;
        view.TextGold = LobbyLook.Text(LobbyLook.TopLeft(rect, "Gold", 198f, 20f, new Vector2(190f, 48f)), 28f, TextAnchor.MiddleLeft, UILook.TextColor);
        Image shard = UILook.Area(LobbyLook.TopLeft(rect, "ShardIcon", 400f, 24f, new Vector2(40f, 40f)), Color.White, raycast: false);
        shard.Sprite = UIResource.Instance.GetArtifactShards(1);
        view.TextTotalCount = LobbyLook.Text(LobbyLook.TopLeft(rect, "TotalCount", 448f, 20f, new Vector2(128f, 48f)), 28f, TextAnchor.MiddleLeft, UILook.TextColor);
        // Collected by position first, then handed to the view by grade: positions 0 to 3 are
        // rarities 1 to 4, which are C, B, A and S.
        var lines = new (Entity, Label)[4];
        for (int r = 0; r < 4; r++)
        {
            // Lines start at 150, 258, 366 and 474 with gaps of 8, and the last ends at 574 inside
            // the view's 592.
            RectTransform line = LobbyLook.TopLeft(rect, "MinCount" + ArtifactUtil.GetRarityText(r + 1), 150f + r * 108f, 140f, new Vector2(100f, 56f));
            UILook.Area(line, RarityColor(r + 1).WithAlpha(0.85f), roundedCorners: true, raycast: false);
            LobbyLook.Text(LobbyLook.TopLeft(line, "Rarity", 4f, 4f, new Vector2(40f, 48f)), 26f, TextAnchor.MiddleCenter, UILook.TextDark).Text = ArtifactUtil.GetRarityText(r + 1);
            lines[r] = (line.Entity, LobbyLook.Text(LobbyLook.TopLeft(line, "Count", 44f, 4f, new Vector2(52f, 48f)), 24f, TextAnchor.MiddleLeft, UILook.TextDark));
        }
        (view.ObjMinCountGradeC, view.TextMinCountGradeC) = lines[0];
        (view.ObjMinCountGradeB, view.TextMinCountGradeB) = lines[1];
        (view.ObjMinCountGradeA, view.TextMinCountGradeA) = lines[2];
        (view.ObjMinCountGradeS, view.TextMinCountGradeS) = lines[3];
        return view;
    }

    // The reward lines, each with the content icons of a cell's slot.
    private static UIPPopupRewardDetail BuildRewardList(RectTransform rect)
    {
        UILook.Area(rect, UILook.FieldColor, roundedCorners: true, raycast: false);
        UIPPopupRewardDetail view = rect.Entity.AddComponent<UIPPopupRewardDetail>();
        // The component decides how many lines there are, and its three arrays are made to that
        // length, so one index gives a line's root, icons and value.
        int lines = UIPPopupRewardDetail.Lines;
        view.Obj_RewardRoot = new Entity?[lines];
        view.Obj_RewardQtyIcon_Root = new Transform?[lines];
        view.Obj_RewardValue = new Label?[lines];
        for (int i = 0; i < lines; i++)
        {
            // Lines run side by side: two end at 16 + 290 + 276 = 582 of 592, while a third would
            // start at 596, outside the view. More lines need a new layout here.
            RectTransform row = LobbyLook.TopLeft(rect, "Row" + i, 16f + i * 290f, 16f, new Vector2(276f, 92f));
            UILook.Area(row, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
            RectTransform icons = LobbyLook.TopLeft(row, "QtyIcon", 12f, 14f, new Vector2(64f, 64f));
            foreach (string icon in ContentIcons)
            {
                Image image = UILook.Area(UILook.Fill(icons, icon), Color.White, raycast: false);
                image.Sprite = ContentIcon(icon);
                image.PreserveAspect = true;
                image.Entity.SetActive(false);
            }
            view.Obj_RewardRoot[i] = row.Entity;
            // Stored as a Transform, while a cell's slot stores the icons as an entity; the
            // children have the same names in both.
            view.Obj_RewardQtyIcon_Root[i] = icons.Transform;
            view.Obj_RewardValue[i] = LobbyLook.Text(LobbyLook.TopLeft(row, "Value", 88f, 14f, new Vector2(176f, 64f)), 30f, TextAnchor.MiddleLeft, UILook.TextColor);
            // Lines start hidden, so an unused one shows no empty plate.
            row.Entity.SetActive(false);
        }
        return view;
    }

    /// <summary>
    /// Rarities count from 1, so loops from 0 pass r + 1. Rarity 4 and any number outside 1 to 3
    /// get the last colour.
    /// </summary>
    public static Color RarityColor(int rarity) => rarity switch
    {
        1 => Color.FromBytes(190, 190, 190),
        2 => Color.FromBytes(110, 180, 250),
        3 => Color.FromBytes(200, 140, 250),
        _ => Color.FromBytes(250, 190, 80),
    };

    /// <summary>
    /// The names must match ContentIcons letter for letter. A name added there without a case here
    /// still gets a child, but one with no sprite.
    /// </summary>
    private static ISpriteSource? ContentIcon(string name)
    {
        UIResource resource = UIResource.Instance;
        return name switch
        {
            "Gold" => resource.CoinIcon,
            "Gem" => resource.CashIcon,
            "MasteryPoint" => resource.MasteryIcon,
            "QuestTicket" => resource.QuestTicketIcon,
            "RerollTicket" => resource.RerollTicketIcon,
            "ExpPotion" => resource.ExpPotionIcon,
            "ArtifactShard" => resource.ArtifactBox.FirstOrDefault(),
            "ArtifactShardC_fix" => resource.GetArtifactShards(1),
            "ArtifactShardB_fix" => resource.GetArtifactShards(2),
            "ArtifactShardA_fix" => resource.GetArtifactShards(3),
            "ArtifactShardS_fix" => resource.GetArtifactShards(4),
            // Set per reward: the character's or the unlocked content's own picture.
            _ => null,
        };
    }

    // One picture child per product of the table, whichever screen the cell is on. The table is read here, not
    // through its manager: a manager made while a scene is being built starts only once the build is done.
    private static IEnumerable<string> ResourceNames()
    {
        // Keeps the first of each name, so products sharing a picture get one child: "a", "b", "",
        // "a" gives "a", "b". Two children of one name could not be told apart by it.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Runs anew for each cell built, as the caller enumerates it each time; the names come in
        // the table's order.
        foreach (ProductList product in Loader.GetData<ProductList>("ShopProduct_ProductList"))
        {
            if (product.ProductResourceName.Length > 0 && seen.Add(product.ProductResourceName))
                yield return product.ProductResourceName;
        }
    }
}
