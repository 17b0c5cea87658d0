/*
 * Lays out the character page and hands its parts to UI_CharacterUpgradePanel, which runs them.
 * Build adds the panel first, because the section builders store their widgets in its fields and
 * attach its methods as handlers. The sections use fixed offsets from the page's top and follow
 * one another downwards, so a taller one pushes into the next unless the offsets below it change
 * too. Carousel cells and further benefit rows are not made in advance: the panel receives
 * BuildItem and BuildStatRow as factories. Parts that exclude one another often share one place,
 * with their visibility left to the panel or the cell.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.StatWidgets;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// Builds the character page inside the lobby's character panel: the centred character's name, level, picture on
/// its platform, experience bar and information button; the carousel of every character; the benefits of a chosen
/// level with its steppers; and the potion, grade-up, join and play buttons.
/// </summary>
public static class LobbyCharacterPage
{
    /// <summary>
    /// Width of a carousel cell, also told to the panel. Cells lie edge to edge, so cell i begins
    /// at i * 200, and the view of 720 shows a little over three and a half of them.
    /// </summary>
    public const float ItemWidth = 200f;
    /// <summary>
    /// Height of a cell and of the carousel's view. The carousel starts at 388 and so ends at 638,
    /// 8 above the benefits.
    /// </summary>
    public const float ItemHeight = 250f;
    /// <summary>
    /// Rows visible without scrolling. The list is 4 * 40 = 160 tall, exactly four rows of 38 plus
    /// the padding of 4 above and below.
    /// </summary>
    public const int StatRows = 4;
    public const string PlayerMarkController = "Animation/Lobby/PlayerMark";
    public const string StarSprite = UIResourceTemplate.UiFolder + "ui_icon_star";
    public const string StarMaxSprite = UIResourceTemplate.UiFolder + "ui_icon_star_max";
    public const string LockSprite = UIResourceTemplate.UiFolder + "ui_icon_lock";

    public static readonly Color PlatformColor = Color.FromBytes(66, 84, 128);
    public static readonly Color PlatformMaxColor = Color.FromBytes(196, 150, 60);
    /// <summary>
    /// Tint of the dark figure; an alpha of 235 out of 255 lets only a trace of the picture beneath
    /// show through.
    /// </summary>
    public static readonly Color SilhouetteColor = Color.FromBytes(12, 14, 24, 235);
    public static readonly Color BarBack = Color.FromBytes(14, 16, 26);
    /// <summary>
    /// Partly transparent, so the bar for the next level stays fainter than the one for the present
    /// level.
    /// </summary>
    public static readonly Color NextBarColor = Color.FromBytes(120, 200, 140, 150);

    /// <summary>
    /// The information popup and playButton belong to the caller and are only passed on. The latter
    /// is a different control from ButtonTapToPlay, which BuildButtons makes on the page itself.
    /// </summary>
    public static UI_CharacterUpgradePanel Build(RectTransform page, UI_CharacterInfoPopup infoPopup, Button playButton)
    {
        UI_CharacterUpgradePanel panel = page.Entity.AddComponent<UI_CharacterUpgradePanel>();
        panel.infoPopup = infoPopup;
        panel.ToggleButtonPlay = playButton;
        panel.ItemWidth = ItemWidth;

        BuildHeader(page, panel);
        BuildStage(page, panel);
        BuildExpBar(page, panel);
        BuildCarousel(page, panel);
        BuildBenefits(page, panel);
        BuildButtons(page, panel);
        return panel;
    }

    private static void BuildHeader(RectTransform page, UI_CharacterUpgradePanel panel)
    {
        panel.SelectedItemTitle = LobbyLook.Text(LobbyLook.TopLeft(page, "SelectedItemTitle", 24f, 6f, new Vector2(400f, 60f)), 42f,
            TextAnchor.MiddleLeft, LobbyLook.Accent);
        // Both stars take the same place, so showing one instead of the other does not shift the
        // level beside them.
        panel.GradeStar = Star(page, "GradeStar", StarSprite, 430f);
        panel.GradeMaxStar = Star(page, "GradeMaxStar", StarMaxSprite, 430f);
        panel.LevelLabel = LobbyLook.Text(LobbyLook.TopLeft(page, "LevelLabel", 474f, 6f, new Vector2(70f, 60f)), 28f, TextAnchor.MiddleRight, LobbyLook.Muted);
        panel.LevelText = LobbyLook.Text(LobbyLook.TopLeft(page, "LevelText", 550f, 6f, new Vector2(80f, 60f)), 40f, TextAnchor.MiddleLeft, UILook.TextColor);
        Button info = UILook.Button(LobbyLook.TopLeft(page, "ButtonMoreInfo", 640f, 8f, new Vector2(56f, 56f)), UILook.DeclineColor, out Label infoLabel);
        infoLabel.Text = "i";
        info.OnClick.AddListener(panel.OnClickMoreInfo);
    }

    /// <summary>
    /// A star 44 square at y 14, which puts its middle at 36, the same as the header texts that run
    /// from 6 to 66.
    /// </summary>
    private static Image Star(RectTransform parent, string name, string sprite, float x) =>
        Picture(LobbyLook.TopLeft(parent, name, x, 14f, new Vector2(44f, 44f)), GameSprite.Load(sprite));

    /// <summary>A picture kept in its proportions, letting the pointer through.</summary>
    private static Image Picture(RectTransform rect, ISpriteSource? sprite)
    {
        // White leaves the sprite's own colours unchanged, and a null sprite is accepted and
        // simply assigned.
        Image image = UILook.Area(rect, Color.White, raycast: false);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    private static void BuildStage(RectTransform page, UI_CharacterUpgradePanel panel)
    {
        // The stage is 680 wide, so its middle is at 340; the platforms (210 + 130), the figure
        // (230 + 110) and the potion drop (310 + 30) are all centred on it.
        RectTransform stage = LobbyLook.TopLeft(page, "Stage", 20f, 72f, new Vector2(680f, 262f));
        UILook.Area(stage, UILook.FieldColor.WithAlpha(0.7f), roundedCorners: true, raycast: false);

        RectTransform portraitFrame = LobbyLook.TopLeft(stage, "PortraitFrame", 14f, 14f, new Vector2(104f, 104f));
        UILook.Area(portraitFrame, LobbyLook.PlateColor, roundedCorners: true, raycast: false);
        RectTransform portraitRect = UILook.Fill(portraitFrame, "Portrait");
        portraitRect.Stretch(6f, 6f, 6f, 6f);
        panel.Portrait = UILook.Area(portraitRect, Color.White, raycast: false);
        panel.Portrait.PreserveAspect = true;

        // Made before the figure so that the figure stands in front. The platform's top is at 206
        // and the figure's box ends at 236, so the feet overlap it by 30.
        panel.PlatformNormal = Platform(stage, "PlatformNormal", PlatformColor);
        panel.PlatformMaxGrade = Platform(stage, "PlatformMaxGrade", PlatformMaxColor);

        RectTransform figure = LobbyLook.TopLeft(stage, "CharacterPreview", 230f, 16f, new Vector2(220f, 220f));
        Image preview = UILook.Area(figure, Color.White, raycast: false);
        preview.PreserveAspect = true;
        // The animator sits on the same entity as the image, and the panel holds both: one to play
        // frames, the other as the plain picture.
        panel.CharacterPreview = figure.Entity.AddComponent<ImageSpriteAnimator>();
        panel.Thumbnail = preview;
        // The dark figure of a character not owned, over the same picture.
        RectTransform silhouette = LobbyLook.TopLeft(stage, "LockedDimCharacter", 230f, 16f, new Vector2(220f, 220f));
        // Same box and proportions as the figure, so with the same sprite it covers it exactly. No
        // sprite is set here; the panel holds the image for that.
        panel.LockedDimCharacter = UILook.Area(silhouette, SilhouetteColor, raycast: false);
        panel.LockedDimCharacter.PreserveAspect = true;
        RectTransform lockRect = LobbyLook.TopLeft(stage, "LockedMark", 560f, 14f, new Vector2(104f, 104f));
        Picture(lockRect, GameSprite.Load(LockSprite));
        // Silhouette and padlock are listed together because they make up one locked look. The
        // silhouette is also held by itself, as an image that needs a sprite.
        panel.LockedDim = [silhouette.Entity, lockRect.Entity];

        // The potion's drop rises from the figure; its copies play in turn.
        RectTransform drop = LobbyLook.TopLeft(stage, "FxExpPotion", 310f, 110f, new Vector2(60f, 60f));
        drop.Entity.AddComponent<CanvasGroup>();
        Image dropImage = Picture(drop, UIResource.Instance.ExpPotionIcon);
        // The drop is a template and stays hidden; what plays are the copies made from it.
        drop.Entity.SetActive(false);
        panel.fxExpPotion = drop.Entity;
        // Makes a fresh copy beside the source, with the same placement and its own CanvasGroup,
        // so each copy can fade independently. The copy is returned without being switched off,
        // unlike its template, and its further life is up to the panel.
        panel.MakeFxCopy = source =>
        {
            RectTransform sourceRect = RectTransform.Of(source);
            // The source must have a parent, or this fails; the drop made above has the stage.
            RectTransform copy = sourceRect.ParentRect!.CreateChild(source.Name + "Copy");
            copy.SetPlacement(sourceRect.AnchorMin, sourceRect.AnchorMax, sourceRect.Pivot, sourceRect.AnchoredPosition, sourceRect.SizeDelta);
            copy.Entity.AddComponent<CanvasGroup>();
            // The sprite comes from the captured drop image at the moment of copying, so a later
            // change of that image's sprite shows in the copies made after it.
            Picture(copy, dropImage.Sprite);
            return copy.Entity;
        };
    }

    /// <summary>
    /// One of two platforms that differ only in name and colour. They occupy the same place, so the
    /// figure's footing does not move when one replaces the other.
    /// </summary>
    private static Entity Platform(RectTransform stage, string name, Color color)
    {
        RectTransform rect = LobbyLook.TopLeft(stage, name, 210f, 206f, new Vector2(260f, 44f));
        UILook.Area(rect, color, roundedCorners: true, raycast: false);
        // A pale strip along the upper edge, 10 in from each side (10 + 240 + 10 = 260), that
        // gives the flat plate a lit rim.
        RectTransform rim = LobbyLook.TopLeft(rect, "Rim", 10f, 4f, new Vector2(240f, 12f));
        UILook.Area(rim, Color.White.WithAlpha(0.18f), roundedCorners: true, raycast: false);
        return rect.Entity;
    }

    private static void BuildExpBar(RectTransform page, UI_CharacterUpgradePanel panel)
    {
        RectTransform track = LobbyLook.TopLeft(page, "SelectedItemProgress", 60f, 344f, new Vector2(600f, 36f));
        UILook.Area(track, BarBack, roundedCorners: true, raycast: false);
        RectTransform fillArea = UILook.Fill(track, "FillArea");
        // Insets the fill by 4, leaving 592 by 28 of the 600 by 36 track, so a full bar still
        // shows a dark border.
        fillArea.Stretch(4f, 4f, 4f, 4f);
        // The fill starts white and is passed on separately, so the panel can tint it without
        // having to look inside the bar.
        panel.SelectedItemProgress = LobbyLook.Bar(fillArea, "Bar", Color.White, out Image fill);
        panel.SelectedItemProgressFill = fill;
        // Made after the bar and across the whole track, so the figures stay readable over both
        // the filled and the empty part.
        panel.SelectedItemProgressText = LobbyLook.Text(UILook.Fill(track, "Text"), 24f, TextAnchor.MiddleCenter, UILook.TextColor);
    }

    private static void BuildCarousel(RectTransform page, UI_CharacterUpgradePanel panel)
    {
        RectTransform view = LobbyLook.TopLeft(page, "Carousel", 0f, 388f, new Vector2(720f, ItemHeight));
        // Clips the cells that reach past the view's edges.
        view.Entity.AddComponent<RectMask>();
        // Fully transparent, but it gives the view a graphic to receive the pointer, so a drag can
        // also begin between the pictures.
        UILook.Area(view, Color.White.WithAlpha(0f));
        ScrollRect scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        RectTransform content = view.CreateChild("Content");
        // Anchored to the view's left edge over its full height with the pivot on the left, so the
        // content starts at the first cell and grows to the right. Its width of 0 is only a start,
        // since the fitter below sets it.
        content.SetPlacement(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        HorizontalLayoutGroup layout = content.Entity.AddComponent<HorizontalLayoutGroup>();
        // Cells are stretched to the view's height but keep the width they set themselves, which
        // the content's width relies on.
        layout.ChildControlHeight = layout.ChildForceExpandHeight = true;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandWidth = false;
        // Makes the content as wide as its cells: with no spacing or padding set here, six cells
        // give 6 * 200 = 1200, of which 720 are in view.
        content.Entity.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        panel.scrollRect = scroll;
        panel.scrollViewHorizontalLayoutGroup = layout;
        panel.ItemsRoot = content;
        panel.MakeItem = parent => BuildItem(parent);
    }

    /// <summary>One carousel cell: level and bar at the bottom, the platform above them, the raised picture on top.</summary>
    public static UICharacterUpgradeItem BuildItem(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("CharacterItem");
        rect.SizeDelta = new Vector2(ItemWidth, ItemHeight);
        UICharacterUpgradeItem item = rect.Entity.AddComponent<UICharacterUpgradeItem>();
        // On the cell's root, so its alpha applies to the picture, platform, star, level and bar
        // together.
        item.ItemCanvasGroup = rect.Entity.AddComponent<CanvasGroup>();

        // Platforms come before the picture so that it is drawn in front of them.
        item.PlatformNormal = ItemPlatform(rect, "PlatformNormal", PlatformColor);
        item.PlatformMaxGrade = ItemPlatform(rect, "PlatformMaxGrade", PlatformMaxColor);

        // A point at the cell's bottom middle: the picture's height above it is the platform's rise.
        RectTransform foot = rect.CreateChild("Foot");
        // Has no size of its own; it only fixes the origin from which the picture's rise is
        // measured.
        foot.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform root = foot.CreateChild("ItemRoot");
        // The pivot is at the picture's bottom middle, so the y given here is the height of its
        // lower edge above the cell's bottom. Enlarging the picture grows it upwards and to both
        // sides while its feet stay put.
        root.SetPlacement(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, UICharacterUpgradeItem.originalY), new Vector2(120f, 120f));
        item.ItemRootTransform = root;
        // Keeps its raycast, because the button sits on the picture: a tap beside it inside the
        // cell is not a tap on the character.
        Image thumbnail = UILook.Area(UILook.Fill(root, "Thumbnail"), Color.White);
        thumbnail.PreserveAspect = true;
        item.Thumbnail = thumbnail;
        Button button = thumbnail.Entity.AddComponent<Button>();
        button.TargetGraphic = thumbnail;
        thumbnail.Entity.AddComponent<UIButtonSound>();
        button.OnClick.AddListener(item.OnClickInfo);
        // Lies over the thumbnail but lets the pointer through, so a locked character can still be
        // tapped.
        Image dimCharacter = UILook.Area(UILook.Fill(root, "LockedDimCharacter"), SilhouetteColor, raycast: false);
        dimCharacter.PreserveAspect = true;
        item.LockedDimCharacter = dimCharacter;

        // A child of the picture's root, so it rises and scales with the picture. It reaches 84 +
        // 48 - 120 = 12 past the right edge and 8 above the top.
        RectTransform mark = LobbyLook.TopLeft(root, "PlayerMark", 84f, -8f, new Vector2(48f, 48f));
        Image markImage = UILook.Area(mark, Color.White, raycast: false);
        markImage.PreserveAspect = true;
        item.PlayerMark = markImage;
        item.PlayerMarkAnim = mark.Entity.AddComponent<ImageSpriteAnimator>();
        item.PlayerMarkAnim.SetController(Assets.Load<AnimatorController>(PlayerMarkController));
        // Only the image is turned off; the entity and its animator stay active, so showing the
        // mark means enabling the image and not the entity.
        markImage.Enabled = false;

        // Hangs over the upper left corner of the picture, opposite the player mark, and moves
        // with it in the same way.
        RectTransform badge = LobbyLook.TopLeft(root, "BadgeNew", -16f, -8f, new Vector2(64f, 30f));
        UILook.Area(badge, LobbyLook.Accent, roundedCorners: true, raycast: false);
        LobbyLook.Text(UILook.Fill(badge, "Text"), 20f, TextAnchor.MiddleCenter, UILook.TextDark).Text = "NEW";
        item.BadgeNew = badge.Entity;

        // Belongs to the cell and not to the picture's root, so it keeps its place when the
        // picture moves. It is centred: 76 + 48 + 76 = 200.
        RectTransform locked = LobbyLook.TopLeft(rect, "Locked", 76f, 20f, new Vector2(48f, 48f));
        Picture(locked, GameSprite.Load(LockSprite));
        item.Locked = locked.Entity;
        // Holds only the silhouette; the padlock is switched on its own through Locked.
        item.LockedDim = [dimCharacter.Entity];

        // Both stars lie in the same place, left of the level, for the cell to choose between.
        item.GradeStar = ItemStar(rect, "GradeStar", StarSprite);
        item.GradeMaxStar = ItemStar(rect, "GradeMaxStar", StarMaxSprite);
        item.LevelLabel = LobbyLook.Text(LobbyLook.TopLeft(rect, "LevelLabel", 58f, ItemHeight - 44f, new Vector2(50f, 28f)), 20f, TextAnchor.MiddleRight, LobbyLook.Muted);
        item.LevelText = LobbyLook.Text(LobbyLook.TopLeft(rect, "LevelText", 112f, ItemHeight - 44f, new Vector2(60f, 28f)), 24f, TextAnchor.MiddleLeft, UILook.TextColor);

        RectTransform track = LobbyLook.TopLeft(rect, "ExpSlider", 40f, ItemHeight - 14f, new Vector2(120f, 10f));
        UILook.Area(track, BarBack, roundedCorners: true, raycast: false);
        // The fill image is discarded because this bar keeps its colour, unlike the large
        // experience bar.
        item.ExpSlider = LobbyLook.Bar(track, "Bar", LobbyLook.Accent, out _);
        return item;
    }

    private static Entity ItemPlatform(RectTransform item, string name, Color color)
    {
        // Centred in the cell (36 + 128 + 36 = 200) and running from 166 to 192, above the star
        // and level, which begin at 204 and 206.
        RectTransform rect = LobbyLook.TopLeft(item, name, 36f, ItemHeight - 84f, new Vector2(128f, 26f));
        UILook.Area(rect, color, roundedCorners: true, raycast: false);
        return rect.Entity;
    }

    private static Image ItemStar(RectTransform item, string name, string sprite) =>
        Picture(LobbyLook.TopLeft(item, name, 28f, ItemHeight - 46f, new Vector2(30f, 30f)), GameSprite.Load(sprite));

    private static void BuildBenefits(RectTransform page, UI_CharacterUpgradePanel panel)
    {
        // Shared by the stepper row, and the list hangs 60 below it, so the whole section moves
        // with this one value. The list ends at 646 + 60 + 160 = 866, 10 above the buttons.
        const float Top = 646f;
        Button prev = UILook.Button(LobbyLook.TopLeft(page, "StatSelectorPrev", 20f, Top, new Vector2(64f, 52f)), UILook.DeclineColor, out Label prevLabel);
        prevLabel.Text = "◀";
        prev.OnClick.AddListener(panel.OnClickPrevStat);
        panel.StatSelectorPrev = prev;
        // Fills the space between the arrows, from 96 to 624, leaving 12 to each of them.
        panel.NextStatTitle = LobbyLook.Text(LobbyLook.TopLeft(page, "NextStatTitle", 96f, Top, new Vector2(528f, 52f)), 30f, TextAnchor.MiddleCenter, LobbyLook.Accent);
        Button next = UILook.Button(LobbyLook.TopLeft(page, "StatSelectorNext", 636f, Top, new Vector2(64f, 52f)), UILook.DeclineColor, out Label nextLabel);
        nextLabel.Text = "▶";
        next.OnClick.AddListener(panel.OnClickNextStat);
        panel.StatSelectorNext = next;

        RectTransform list = LobbyLook.TopLeft(page, "ListStatProgress", 20f, Top + 60f, new Vector2(680f, StatRows * 40f));
        UILook.Area(list, UILook.FieldColor.WithAlpha(0.7f), roundedCorners: true, raycast: false);
        // A wizard with more benefits than the rows the page has room for scrolls them inside the list, not over
        // the buttons below it.
        list.Entity.AddComponent<RectMask>();
        ScrollRect scroll = list.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform rows = list.CreateChild("Rows");
        // Spans the list's width and hangs from its top edge, so added rows extend the content
        // downwards and the first stays at the top.
        rows.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        VerticalLayoutGroup layout = rows.Entity.AddComponent<VerticalLayoutGroup>();
        // Leaves each row 680 - 24 = 656 wide. A fifth row makes the content 8 + 5 * 38 = 198 tall
        // against the list's 160, so 38 can be scrolled.
        layout.Padding = new RectOffset(12, 12, 4, 4);
        layout.ChildControlWidth = layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        rows.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = rows;
        UIPListAbilityInfo info = list.Entity.AddComponent<UIPListAbilityInfo>();
        // The first row is built at once and given as StatProgress; MakeRow lets the list add more
        // of the same kind under the same parent.
        info.StatProgress = BuildStatRow(rows);
        info.MakeRow = BuildStatRow;
        panel.ListStatProgress = info;
    }

    /// <summary>One benefit: its icon, its text with the next level's increase, and two bars of the levels that carry it.</summary>
    public static UIPStatProgress BuildStatRow(RectTransform parent)
    {
        RectTransform rect = parent.CreateChild("StatProgress");
        // The width of 0 is a placeholder for the layout group, which controls row widths; the
        // height of 38 is kept because heights are not controlled.
        rect.SizeDelta = new Vector2(0f, 38f);
        UIPStatProgress row = rect.Entity.AddComponent<UIPStatProgress>();
        Image icon = UILook.Area(LobbyLook.TopLeft(rect, "StatImage", 0f, 3f, new Vector2(32f, 32f)), Color.White, raycast: false);
        icon.PreserveAspect = true;
        row.StatImage = icon;
        row.SmallNextStatText = LobbyLook.Text(LobbyLook.TopLeft(rect, "SmallNextStatText", 42f, 0f, new Vector2(440f, 38f)), 24f, TextAnchor.MiddleLeft, UILook.TextColor);
        RectTransform bars = LobbyLook.TopLeft(rect, "Bars", 494f, 13f, new Vector2(160f, 12f));
        UILook.Area(bars, BarBack, roundedCorners: true, raycast: false);
        // Made before the present level's bar on the same track, so that one covers it and only
        // the part by which the next level reaches further stays visible.
        row.StatProgressNext = LobbyLook.Bar(bars, "StatProgressNext", NextBarColor, out _);
        row.StatProgress = LobbyLook.Bar(bars, "StatProgress", LobbyLook.Accent, out _);
        return row;
    }

    private static void BuildButtons(RectTransform page, UI_CharacterUpgradePanel panel)
    {
        // The left group runs from 20 to 470 and the select or play button from 490 to 700, all on
        // this line.
        const float Top = 876f;
        RectTransform bottom = LobbyLook.TopLeft(page, "BottomButtonsParent", 20f, Top, new Vector2(450f, 76f));
        panel.BottomButtonsParent = bottom.Entity;

        RectTransform potionRect = LobbyLook.TopLeft(bottom, "ButtonUseExpPotion", 0f, 0f, new Vector2(215f, 76f));
        Button potion = UILook.Button(potionRect, UILook.ConfirmColor, out Label potionLabel);
        // The button's own caption is switched off because IconAndText puts the potion icon and
        // the remaining amount in its place.
        potionLabel.Entity.SetActive(false);
        IconAndText(potionRect, UIResource.Instance.ExpPotionIcon, out Label remain);
        panel.RemainExpPotion = remain;
        // Press and release are reported separately, which a click cannot do, so the panel can
        // tell how long the potion button is held down.
        EventTrigger hold = potionRect.Entity.AddComponent<EventTrigger>();
        hold.Add(EventTriggerType.PointerDown, panel.OnPointerDownUsePotion);
        hold.Add(EventTriggerType.PointerUp, panel.OnPointerUpUsePotion);
        panel.ButtonUseExpPotion = potion;

        RectTransform upgradeRect = LobbyLook.TopLeft(bottom, "UpgradeButton", 235f, 0f, new Vector2(215f, 76f));
        Button upgrade = UILook.Button(upgradeRect, UILook.PurchaseColor, out Label upgradeLabel);
        LobbyLook.Translated(upgradeLabel, "${character.upgrade.button}");
        upgrade.OnClick.AddListener(panel.OnClickBuy);
        panel.UpgradeButton = upgrade;
        panel.UpgradeButtonText = upgradeLabel;

        // Spans the whole group and so covers the potion button (0 to 215) and the upgrade button
        // (235 to 450). It starts hidden, which leaves those two reachable until the panel offers
        // the join.
        RectTransform joinRect = LobbyLook.TopLeft(bottom, "ButtonAskToJoin", 0f, 0f, new Vector2(450f, 76f));
        Button join = UILook.Button(joinRect, UILook.PurchaseColor, out Label joinLabel);
        joinLabel.Entity.SetActive(false);
        RectTransform joinText = LobbyLook.TopLeft(joinRect, "Label", 16f, 0f, new Vector2(250f, 76f));
        LobbyLook.Translated(LobbyLook.Text(joinText, 30f, TextAnchor.MiddleLeft, UILook.TextColor), "${character.askToJoin.button}");
        RectTransform joinCost = LobbyLook.TopLeft(joinRect, "Cost", 260f, 0f, new Vector2(180f, 76f));
        IconAndText(joinCost, UIResource.Instance.CashIcon, out Label cost);
        panel.TextCostAskToJoin = cost;
        join.OnClick.AddListener(panel.OnClickAskToJoin);
        panel.ButtonAskToJoin = join;
        joinRect.Entity.SetActive(false);

        // Takes the same place as the bottom group but is a child of the page, so it can be shown
        // while that group is hidden.
        RectTransform lockedInfo = LobbyLook.TopLeft(page, "LockedInfo", 20f, Top, new Vector2(450f, 76f));
        UILook.Area(lockedInfo, LobbyLook.LockedColor, roundedCorners: true, raycast: false);
        RectTransform lockedText = UILook.Fill(lockedInfo, "Text");
        lockedText.Stretch(16f, 6f, 16f, 6f);
        panel.LockedInfoText = LobbyLook.Text(lockedText, 26f, TextAnchor.MiddleCenter, UILook.TextColor);
        panel.LockedInfoText.WordWrap = true;
        panel.LockedInfo = lockedInfo.Entity;
        lockedInfo.Entity.SetActive(false);

        // Shares its place with the play button below. Neither is hidden here, so the panel has to
        // decide which of them shows.
        RectTransform setRect = LobbyLook.TopLeft(page, "ButtonSetToPlayer", 490f, Top, new Vector2(210f, 76f));
        Button set = UILook.Button(setRect, UILook.DeclineColor, out Label setLabel);
        LobbyLook.Translated(setLabel, "${character.button.select}");
        set.OnClick.AddListener(panel.OnSetToPlayer);
        panel.ButtonSetToPlayer = set;

        RectTransform playRect = LobbyLook.TopLeft(page, "ButtonTapToPlay", 490f, Top, new Vector2(210f, 76f));
        Button play = UILook.Button(playRect, UILook.ConfirmColor, out Label playLabel);
        LobbyLook.Translated(playLabel, "${character.button.play}");
        play.OnClick.AddListener(panel.OnTapToPlay);
        // Only the entity is kept, since the click is already wired and the panel needs no more
        // than to show or hide it.
        panel.ButtonTapToPlay = playRect.Entity;
    }

    private static void IconAndText(RectTransform parent, ISpriteSource? icon, out Label text)
    {
        Picture(LobbyLook.TopLeft(parent, "Icon", 14f, 10f, new Vector2(56f, 56f)), icon);
        RectTransform textRect = UILook.Fill(parent, "Amount");
        // Starts the text 6 after the icon's right edge at 70. The potion button, 215 wide, leaves
        // it 215 - 76 - 14 = 125, and the join cost, 180 wide, leaves it 90.
        textRect.Stretch(76f, 0f, 14f, 0f);
        text = LobbyLook.Text(textRect, 34f, TextAnchor.MiddleCenter, UILook.TextColor);
    }
}
