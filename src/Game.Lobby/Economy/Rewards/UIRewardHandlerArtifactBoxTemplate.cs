/*
 * Assembles the artifact box screen and returns its display component, with the root inactive
 * until that component shows it. Build creates the box, plate, grid, detail panel and tap catchers
 * under one root and stores the references that the display and its animator work with. Creation
 * order matters, since later siblings lie above earlier ones: the catchers come after the grid,
 * and the detail panel is then raised over both. The skip, confirm, grid-close and back-key events
 * go straight to the display's own handlers.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// Builds the artifact box display of the overlay: the box in the middle with the count of rewards left above it,
/// the plate below it that presents each reward, the full-screen catchers of the skip and confirm taps, the grid of
/// eight reward slots with its close button, and the detail panel of a tapped artifact.
/// </summary>
public static class UIRewardHandlerArtifactBoxTemplate
{
    public const int GridColumns = 4;
    /// <summary>
    /// Eight slots in four columns make two rows. The display fills slots only up to this number,
    /// so a ninth reward would be revealed on the plate but have no place in the grid.
    /// </summary>
    public const int GridSlots = 8;
    private static readonly Vector2 s_slotSize = new(150f, 150f);

    public static UIRewardHandlerArtifactBox Build(RectTransform handlers, RectTransform canvas)
    {
        RectTransform root = UILook.Fill(handlers, "ArtifactBoxRewardHandler");
        UILook.Area(root, new Color(0.02f, 0.02f, 0.06f, 0.86f));
        UIRewardHandlerArtifactBox display = root.Entity.AddComponent<UIRewardHandlerArtifactBox>();
        UIResource pictures = UIResource.Instance;
        // The display picks a picture by the box's look number less one, so look 1 takes the first
        // entry. Both lists must keep the same order for the closed and open pictures to match.
        display.imagesBoxClosed.AddRange(pictures.ArtifactBox);
        display.imagesBoxOpened.AddRange(pictures.ArtifactBoxOpen);

        RectTransform remain = RewardLook.At(root, "Remain", 0f, 470f, 400f, 110f);
        LobbyLook.Translated(RewardLook.Text(RewardLook.At(remain, "Caption", 0f, 30f, 400f, 40f), 28f, LobbyLook.Muted), "${rewards.box.remain}");
        display.textRemainCount = RewardLook.Text(RewardLook.At(remain, "Count", 0f, -20f, 200f, 64f), 56f, RewardLook.Accent);

        RectTransform box = RewardLook.At(root, "Box", 0f, 160f, 320f, 320f);
        UIRewardHandlerNewTemplate.Spotlight(box, 0f, 320f);
        // This is a starting picture, which SetRewards replaces when the box's look number has an
        // entry. An empty array gives null here instead of an index error.
        display.imageBoxClosed = RewardLook.Picture(RewardLook.At(box, "BoxClosed", 0f, 0f, 288f, 288f), pictures.ArtifactBox.Length > 0 ? pictures.ArtifactBox[0] : null);
        display.imageBoxOpened = RewardLook.Picture(RewardLook.At(box, "BoxOpened", 0f, 0f, 288f, 288f), pictures.ArtifactBoxOpen.Length > 0 ? pictures.ArtifactBoxOpen[0] : null);
        RectTransform tap = RewardLook.At(root, "Tap", 0f, -560f, 500f, 50f);
        LobbyLook.Translated(RewardLook.Text(tap, 30f, LobbyLook.Muted), "${rewards.box.tap}");

        display.PlateSlotArtifactGacha = BuildPlate(root, canvas);

        RectTransform grid = BuildGrid(root, display, out List<RectTransform> items);
        display.popupInfo = BuildInfo(root);

        // An enabled catcher covers the whole screen above the grid and would take the taps meant
        // for the slots and the close button. The display therefore has to have both off by the
        // time the results are shown; DisplayAllItems switches off the confirm one.
        display.buttonRaycasterFirstOpenImmediate = Catcher(root, "FirstOpenImmediate", display.OnFirstOpenImmediate);
        display.buttonRaycasterConfirmItem = Catcher(root, "ConfirmItem", display.OnConfirm);
        // The detail panel sits above the catchers and the grid.
        RectTransform.Of(display.popupInfo.Entity).SetAsLastSibling();

        ArtifactBoxAnimator animator = root.Entity.AddComponent<ArtifactBoxAnimator>();
        animator.Box = display;
        animator.BoxRect = box;
        animator.Grid = grid.Entity;
        animator.GridItems.AddRange(items);
        // The plate is not among these parts; it has a reveal animator of its own.
        animator.RevealParts.AddRange([box.Entity, remain.Entity, tap.Entity]);
        display.animatorBox = animator;
        root.Entity.AddComponent<BackButton>().OnClick.AddListener(display.OnBackKey);
        // Show returns early when the entity is already active, so a root left on here would keep
        // the first box from being revealed.
        root.Entity.SetActive(false);
        return display;
    }

    private static UIPPlateSlotArtifactGacha BuildPlate(RectTransform root, RectTransform canvas)
    {
        RectTransform rect = RewardLook.At(root, "PlateSlotArtifactGacha", 0f, -250f, 620f, 360f);
        UILook.Area(rect, UILook.PanelColor, roundedCorners: true, raycast: false);
        UIPPlateSlotArtifactGacha plate = rect.Entity.AddComponent<UIPPlateSlotArtifactGacha>();
        RewardRevealAnimator reveal = rect.Entity.AddComponent<RewardRevealAnimator>();
        reveal.Group = rect.Entity.AddComponent<CanvasGroup>();
        reveal.Group.BlocksRaycasts = false;
        // The plate's entity stays active but is invisible until the group's alpha is raised.
        reveal.Group.Alpha = 0f;
        reveal.Target = rect;
        plate.animatorDescription = reveal;

        RectTransform slot = RewardLook.At(rect, "ArtifactToggle", 0f, 60f, 580f, 180f);
        UIPSlotArtifactToggle toggle = RewardArtifactSlot.Build(slot);
        plate.artifactToggle = toggle;
        // These plate fields point at parts of the inner slot, so they can be bound only when the
        // toggle has one.
        if (toggle.Slot is { } inner)
        {
            plate.parentGrade = inner.TextGrade?.Entity;
            // A slot without a shard bar gives an empty collection, not null.
            plate.sliderImages = inner.ShardCountSlider is { } bar ? [bar.Entity] : [];
            RectTransform earned = RewardLook.At(rect, "EarnedShardCount", 0f, -70f, 300f, 56f);
            // The label hangs from the plate, outside the slot's own rectangle, yet it is assigned
            // to the inner slot.
            inner.EarnedShardCount = RewardLook.Text(earned, 44f, RewardLook.Green);
        }

        RectTransform overflow = RewardLook.At(rect, "Overflow", 0f, -130f, 400f, 56f);
        RewardLook.Picture(LobbyLook.TopLeft(overflow, "Coin", 110f, 4f, new Vector2(48f, 48f)), UIResource.Instance.CoinIcon);
        plate.textOverflowCoin = RewardLook.Text(LobbyLook.TopLeft(overflow, "Coins", 168f, 0f, new Vector2(160f, 56f)), 40f, RewardLook.Accent, TextAnchor.MiddleLeft);
        plate.parentOverflow = overflow.Entity;
        overflow.Entity.SetActive(false);

        // The currency view fills the same plate as the artifact slot, so it starts hidden; with
        // both on, they would overlap.
        RectTransform currencyRect = UILook.Fill(rect, "PopupCurrency");
        UIPRewardPopupCurrency currency = currencyRect.Entity.AddComponent<UIPRewardPopupCurrency>();
        RectTransform icon = RewardLook.At(currencyRect, "Icon", -170f, 30f, 150f, 150f);
        currency.CurrencyIcon = RewardLook.Picture(icon);
        currency.CurrencyReward = RewardLook.Text(RewardLook.At(currencyRect, "Amount", 80f, 30f, 300f, 80f), 56f, UILook.TextColor, TextAnchor.MiddleLeft);
        currency.Description = RewardLook.Text(RewardLook.At(currencyRect, "Description", 0f, -110f, 560f, 60f), UILook.SmallSize, UILook.TextColor);
        // The coin party is the one use of the canvas that Build receives and passes down.
        currency.CoinPartyScript = UIRewardHandlerNewTemplate.BuildCoinParty(currencyRect.Entity, icon, canvas);
        currencyRect.Entity.SetActive(false);
        plate.popupCurrency = currency;
        return plate;
    }

    private static RectTransform BuildGrid(RectTransform root, UIRewardHandlerArtifactBox display, out List<RectTransform> items)
    {
        RectTransform grid = UILook.Fill(root, "Results");
        // The grid lies on a panel of its own, from its title to its button, not straight over the lobby.
        RewardLook.Panel(grid, "Panel", 10f, GridColumns * (s_slotSize.X + 16f) + 24f, 700f);
        LobbyLook.Translated(RewardLook.Text(RewardLook.At(grid, "Title", 0f, 300f, 600f, 60f), UILook.TitleSize, RewardLook.Accent), "${rewards.box.results}");
        items = new List<RectTransform>(GridSlots);
        float step = s_slotSize.X + 16f;
        for (int i = 0; i < GridSlots; i++)
        {
            // Columns 0 to 3 less 1.5, times the step of 166, give x = -249, -83, 83 and 249,
            // centred on the grid. The 2f keeps the half; integer division would push the row
            // sideways.
            float x = (i % GridColumns - (GridColumns - 1) / 2f) * step;
            // The integer division gives row 0 for slots 0 to 3 and row 1 for slots 4 to 7, so y
            // is 150 and then 150 - 174 = -24.
            float y = 150f - i / GridColumns * (s_slotSize.Y + 24f);
            RectTransform rect = RewardLook.At(grid, "ItemSlot" + i, x, y, s_slotSize.X, s_slotSize.Y);
            UIPSlotArtifactBoxItem item = rect.Entity.AddComponent<UIPSlotArtifactBoxItem>();
            item.ArtifactSlot = UIPSlotArtifactSimple.Create(UILook.Fill(rect, "ArtifactSlot"), withShards: true);
            // Half the slot's height is 75, so the label is centred at -89, just under the slot's
            // lower edge.
            RectTransform earned = RewardLook.At(rect, "Earned", 0f, -s_slotSize.Y / 2f - 14f, s_slotSize.X, 30f);
            item.ArtifactSlot.EarnedShardCount = RewardLook.Text(earned, 26f, RewardLook.Green);
            item.Button = rect.Entity.AddComponent<Button>();
            item.Button.Transition = SelectionTransition.None;
            // The position in this list is also the reward's index: SetRewards puts reward i in
            // slot i and passes i to OnPopup on a tap.
            display.buttonItemSlots.Add(item);
            items.Add(rect);
            rect.Entity.SetActive(false);
        }
        RectTransform close = RewardLook.At(grid, "CloseButton", 0f, -260f, 300f, 96f);
        UILook.Button(close, UILook.ConfirmColor, out Label label).OnClick.AddListener(display.OnClose);
        LobbyLook.Translated(label, "${system.common.button.confirm}");
        grid.Entity.SetActive(false);
        return grid;
    }

    private static UIPSlotArtifactToggle BuildInfo(RectTransform root)
    {
        RectTransform rect = RewardLook.At(root, "PopupInfo", 0f, -40f, 600f, 220f);
        UIPSlotArtifactToggle info = RewardArtifactSlot.Build(rect);
        RectTransform close = RewardLook.At(rect, "Close", 250f, 80f, 60f, 60f);
        // Closes the detail panel alone and leaves the grid open; OnPopup switches the panel on
        // again for the next artifact tapped.
        UILook.Button(close, UILook.DeclineColor, out Label label).OnClick.AddListener(() => rect.Entity.SetActive(false));
        label.Text = "\u2716";
        rect.Entity.SetActive(false);
        return info;
    }

    /// <summary>A full-screen, invisible tap catcher, off until the display turns it on.</summary>
    private static Image Catcher(RectTransform root, string name, Action onTap)
    {
        RectTransform rect = UILook.Fill(root, name);
        Image image = UILook.Area(rect, Color.White.WithAlpha(0f));
        Button button = rect.Entity.AddComponent<Button>();
        button.Transition = SelectionTransition.None;
        button.OnClick.AddListener(onTap);
        // The display turns a catcher on and off through this flag, and OnBackKey reads it to
        // decide which tap the key stands for.
        image.Enabled = false;
        return image;
    }
}
