/*
 * Builds the artifact page's widget tree in code and hands the pieces to the components that run
 * it. Build makes the page from top to bottom, then the upgrade popup, which in turn builds the
 * owned-benefit popup, and wires the page last. One routine, BuildCellIn, makes the cells for the
 * equip row, the inventory groups and the upgrade popup, so a change there reaches all three.
 * Positions are fixed canvas units measured from the top left of the parent, and neighbouring
 * numbers depend on one another.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Progression.ArtifactPage;

/// <summary>
/// Builds the lobby's artifact page: the three equip cells, the two sort buttons, the inventory in three groups
/// under one scroll view, the equip-mode hint, and the upgrade and owned-benefit popups on the popup layer.
/// </summary>
public static class LobbyArtifactPage
{
    /// <summary>
    /// Four columns of 156 with three gaps of 12 take 4 × 156 + 3 × 12 = 660 units of the
    /// inventory's width. A wider cell or another column has to fit that sum.
    /// </summary>
    public static readonly Vector2 CellSize = new(156f, 232f);
    public const int Columns = 4;

    /// <summary>
    /// Expects the page's area and the popup layer as separate parents, so that the popups are not
    /// children of the page.
    /// </summary>
    public static UIPPageArtifact Build(RectTransform page, RectTransform popups)
    {
        UILook.Area(page, LobbyLook.PageColor);
        // The page stays inactive until WireAll has run, so it is switched on only once its cells,
        // groups and popup are assigned.
        page.Entity.SetActive(false);
        UIPPageArtifact artifacts = page.Entity.AddComponent<UIPPageArtifact>();
        // Gives the page the same cell builder that Group uses, for cells it needs beyond those
        // made here.
        artifacts.MakeCell = BuildCell;
        for (int k = 0; k < 3; k++)
        {
            // Centres the cells at 140, 360 and 580; less half a cell, 78, their left edges lie at
            // 62, 282 and 502.
            RectTransform holder = LobbyLook.TopLeft(page, "EquipSlot" + k, 140f + k * 220f - CellSize.X / 2f, 12f, CellSize);
            artifacts.EquipSlots.Add(BuildCellIn(holder));
        }

        Button byGrade = UILook.Button(LobbyLook.TopLeft(page, "SortGrade", 20f, 256f, new Vector2(200f, 56f)), LobbyLook.PlateCurrent, out Label gradeLabel);
        LobbyLook.Translated(gradeLabel, "${artifact.equipment.sort.grade}");
        byGrade.OnClick.AddListener(() => artifacts.OnOptionChanged((int)UIPPageArtifact.ListOption.Grade));
        Button byRarity = UILook.Button(LobbyLook.TopLeft(page, "SortRarity", 230f, 256f, new Vector2(200f, 56f)), LobbyLook.PlateCurrent, out Label rarityLabel);
        LobbyLook.Translated(rarityLabel, "${artifact.equipment.sort.rarity}");
        byRarity.OnClick.AddListener(() => artifacts.OnOptionChanged((int)UIPPageArtifact.ListOption.Rarity));

        RectTransform view = UILook.Fill(page, "Inventory");
        // The 324 keeps the inventory below the sort buttons, which end at 256 + 56 = 312, and
        // below the select banner, which ends at 252 + 64 = 316.
        view.Stretch(20f, 8f, 20f, 324f);
        view.Entity.AddComponent<RectMask>();
        // Invisible, but it gives a drag that starts between the cells a surface to hit.
        UILook.Area(view, Color.White.WithAlpha(0f));
        artifacts.CanvasGroupInventory = view.Entity.AddComponent<CanvasGroup>();
        ScrollRect scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform content = view.CreateChild("Content");
        // Anchored across the view's top edge with the pivot at the top, so the content grows
        // downwards as the fitter sets its height.
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        VerticalLayoutGroup layout = content.Entity.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildControlWidth = layout.ChildForceExpandWidth = true;
        // Heights are left to the children: each group fits itself to its grid and each line has a
        // fixed height. Only the widths come from this layout.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        // The layout stacks children in the order they are created, so these five calls fix the
        // order on screen: owned, line, unlocked, line, locked.
        artifacts.ParentOwned = Group(content, "ParentOwned");
        artifacts.LineUnlocked = Line(content, "LineUnlocked");
        artifacts.ParentUnlocked = Group(content, "ParentUnlocked");
        artifacts.LineLocked = Line(content, "LineLocked");
        artifacts.ParentLocked = Group(content, "ParentLocked");

        // Over the sort row, not the inventory: while an equipped artifact is being chosen the first row stays in
        // sight, and the banner keeps the sort buttons from being tapped by mistake.
        RectTransform select = LobbyLook.TopLeft(page, "ObjSelect", 20f, 252f, new Vector2(680f, 64f));
        UILook.Area(select, LobbyLook.Accent, roundedCorners: true);
        LobbyLook.Translated(LobbyLook.Text(UILook.Fill(select, "Text"), 28f, TextAnchor.MiddleCenter, UILook.TextDark), "${artifact.equipment.select}");
        select.Entity.SetActive(false);
        artifacts.ObjSelect = select.Entity;

        artifacts.UpgradePopup = BuildUpgradePopup(popups, artifacts);
        // Runs after the slots, groups, banner and popup have been assigned, so the page has them
        // all when it wires itself.
        artifacts.WireAll();
        page.Entity.SetActive(true);
        return artifacts;
    }

    private static RectTransform Group(RectTransform content, string name)
    {
        RectTransform rect = content.CreateChild(name);
        GridLayoutGroup grid = rect.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(12f, 12f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        rect.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The group holds one cell from the start; code that fills it has to count on that child.
        BuildCell(rect);
        return rect;
    }

    private static Entity Line(RectTransform content, string name)
    {
        RectTransform rect = content.CreateChild(name);
        // Only the height matters: the parent layout controls the width.
        rect.SizeDelta = new Vector2(0f, 6f);
        UILook.Area(rect, LobbyLook.Muted.WithAlpha(0.5f), roundedCorners: true, raycast: false);
        return rect.Entity;
    }

    /// <summary>
    /// For parents that lay out their children, such as the grids. The equip row and the upgrade
    /// popup place their own holder and go straight to BuildCellIn.
    /// </summary>
    public static UIPSlotArtifactEquipment BuildCell(RectTransform parent)
    {
        RectTransform holder = parent.CreateChild("UIPSlotArtifactEquipment");
        holder.SizeDelta = CellSize;
        return BuildCellIn(holder);
    }

    /// <summary>A cell: the artifact's slot (a tap opens its details) over its equip and remove buttons.</summary>
    private static UIPSlotArtifactEquipment BuildCellIn(RectTransform holder)
    {
        UIPSlotArtifactEquipment cell = holder.Entity.AddComponent<UIPSlotArtifactEquipment>();
        // The slot is 156 by 176. The buttons start at 232 - 48 = 184, which leaves a gap of 8
        // below it.
        RectTransform slotRect = LobbyLook.TopLeft(holder, "Slot", 0f, 0f, new Vector2(CellSize.X, CellSize.X + 20f));
        cell.Slot = UIPSlotArtifactSimple.Create(slotRect, withShards: true);
        // The slot's tile takes the tap: the artifact's details, or in equip mode the equipped artifact to replace.
        slotRect.Entity.GetComponent<Image>()!.RaycastTarget = true;
        Button open = slotRect.Entity.AddComponent<Button>();
        open.Transition = SelectionTransition.None;
        // The mode is read at the moment of the tap, so one handler serves the cell in and out of
        // equip mode.
        open.OnClick.AddListener(() =>
        {
            if (cell.unequipMode)
                cell.OnClickEquip();
            else
                cell.OnClickInfo();
        });
        var size = new Vector2(CellSize.X, 48f);
        // Both buttons lie in the same place, share one handler and start hidden, so only one of
        // them should be shown at a time.
        cell.BtnEquip = SmallButton(holder, "BtnEquip", size, UILook.ConfirmColor, "${artifact.equipment.equip}", cell.OnClickEquip);
        cell.BtnRemove = SmallButton(holder, "BtnRemove", size, UILook.DeclineColor, "${artifact.equipment.remove}", cell.OnClickEquip);
        return cell;
    }

    private static Entity SmallButton(RectTransform holder, string name, Vector2 size, Color color, string key, Action onClick)
    {
        // Sits on the bottom edge of a cell of CellSize, not of the holder, which may be larger,
        // as in the upgrade popup.
        RectTransform rect = LobbyLook.TopLeft(holder, name, 0f, CellSize.Y - size.Y, size);
        Button button = UILook.Button(rect, color, out Label label);
        label.FontSize = 24f;
        LobbyLook.Translated(label, key);
        button.OnClick.AddListener(onClick);
        rect.Entity.SetActive(false);
        return rect.Entity;
    }

    public static UIPPopupArtifactUpgrade BuildUpgradePopup(RectTransform popups, UIPPageArtifact page)
    {
        RectTransform root = UILook.Fill(popups, "UIPPopupArtifactUpgrade");
        UILook.Area(root, UILook.Dim);
        UIPPopupArtifactUpgrade popup = root.Entity.AddComponent<UIPPopupArtifactUpgrade>();
        LobbyPageBack.CloseOnBack(root.Entity, () => root.Entity.SetActive(false));
        popup.PageArtifact = page;
        RectTransform box = UILook.Centered(root, "Panel", Vector2.Zero, new Vector2(640f, 900f));
        UILook.Area(box, UILook.PanelColor, roundedCorners: true);
        RectTransform slotRect = LobbyLook.TopLeft(box, "Slot", 30f, 30f, new Vector2(170f, 250f));
        // BuildCellIn leaves its two buttons inactive; with the references cleared as well, the
        // cell has none to switch on.
        popup.Slot = BuildCellIn(slotRect);
        // The popup's own buttons equip and remove; its cell only shows the artifact.
        popup.Slot.BtnEquip = popup.Slot.BtnRemove = null;
        popup.ArtifactName = LobbyLook.Text(LobbyLook.TopLeft(box, "ArtifactName", 220f, 36f, new Vector2(390f, 56f)), 38f, TextAnchor.MiddleLeft, LobbyLook.Accent);
        Label description = LobbyLook.Text(LobbyLook.TopLeft(box, "Description", 220f, 100f, new Vector2(390f, 170f)), 26f, TextAnchor.UpperLeft, UILook.TextColor);
        description.WordWrap = true;
        popup.Description = description;
        popup.NextStatTitle = LobbyLook.StatSelector(box, 30f, 300f, 640f, popup.OnClickPrevStat, popup.OnClickNextStat,
            out Button prev, out Button next);
        popup.StatSelectorPrev = prev;
        popup.StatSelectorNext = next;
        Label benefit = LobbyLook.Text(LobbyLook.TopLeft(box, "NextStatBenefit", 40f, 384f, new Vector2(560f, 80f)), 28f, TextAnchor.UpperLeft, UILook.TextColor);
        benefit.WordWrap = true;
        popup.NextStatBenefit = benefit;
        popup.ListStatProgress = StatListBuilder.Build(LobbyLook.TopLeft(box, "ListStatProgress", 30f, 470f, new Vector2(580f, 170f)), 580f);

        Button own = UILook.Button(LobbyLook.TopLeft(box, "OwnBenefit", 30f, 650f, new Vector2(580f, 70f)), LobbyLook.PlateCurrent, out Label ownLabel);
        LobbyLook.Translated(ownLabel, "${artifact.equipment.ownbenefit}");
        own.OnClick.AddListener(popup.OnClickShowOwnBenefit);
        // The bottom row fills the panel's 640 units with margins of 30 and gaps of 16: equip from
        // 30 to 210, upgrade from 226 to 466, close from 482 to 610. Changing one width means
        // moving its neighbours.
        popup.EquipButton = UILook.Button(LobbyLook.TopLeft(box, "EquipButton", 30f, 736f, new Vector2(180f, 96f)), UILook.DeclineColor, out Label equipLabel);
        popup.EquipButtonText = equipLabel;
        popup.EquipButton.OnClick.AddListener(popup.OnClickEquip);
        RectTransform upgradeRect = LobbyLook.TopLeft(box, "UpgradeButton", 226f, 736f, new Vector2(240f, 96f));
        popup.UpgradeButton = UILook.Button(upgradeRect, UILook.PurchaseColor, out Label upgradeLabel);
        upgradeLabel.WordWrap = true;
        upgradeLabel.FontSize = 26f;
        // The text starts at 52, where the coin ends (12 + 40), so the two do not overlap.
        RectTransform.Of(upgradeLabel.Entity).Stretch(52f, 4f, 8f, 4f);
        popup.UpgradeButtonText = upgradeLabel;
        RectTransform coin = LobbyLook.TopLeft(upgradeRect, "ImageCoin", 12f, 30f, new Vector2(40f, 40f));
        // Takes no raycast, so a tap on the coin reaches the upgrade button beneath it.
        UILook.Area(coin, Color.White, raycast: false).Sprite = UIResource.Instance.CoinIcon;
        popup.ImageCoin = coin.Entity;
        popup.UpgradeButton.OnClick.AddListener(popup.OnClickUpgrade);
        Button close = UILook.Button(LobbyLook.TopLeft(box, "ButtonClose", 482f, 736f, new Vector2(128f, 96f)), UILook.DeclineColor, out Label closeLabel);
        LobbyLook.Translated(closeLabel, "${mastery.close}");
        close.OnClick.AddListener(() => root.Entity.SetActive(false));
        // Created after the upgrade popup on the same layer, so it is drawn over it.
        popup.PopupOwnBenefit = BuildOwnBenefitPopup(popups);
        // Hidden once everything is built; the page opens it later through UpgradePopup.
        root.Entity.SetActive(false);
        return popup;
    }

    public static UIPPopupArtifactOwnBenefit BuildOwnBenefitPopup(RectTransform popups)
    {
        RectTransform root = UILook.Fill(popups, "UIPPopupArtifactOwnBenefit");
        UILook.Area(root, UILook.Dim);
        // The whole dimmed background is a button. It, the back key and the close button do the
        // same thing: they hide this root and leave the upgrade popup beneath as it was.
        Button dim = root.Entity.AddComponent<Button>();
        dim.Transition = SelectionTransition.None;
        dim.OnClick.AddListener(() => root.Entity.SetActive(false));
        UIPPopupArtifactOwnBenefit popup = root.Entity.AddComponent<UIPPopupArtifactOwnBenefit>();
        LobbyPageBack.CloseOnBack(root.Entity, () => root.Entity.SetActive(false));
        // As tall as the upgrade popup under it, so its buttons do not show below; it has a way out of its own.
        RectTransform box = UILook.Centered(root, "Panel", new Vector2(0f, 0f), new Vector2(620f, 830f));
        UILook.Area(box, UILook.PanelColor, roundedCorners: true);
        LobbyLook.Translated(LobbyLook.Text(LobbyLook.TopLeft(box, "Title", 30f, 20f, new Vector2(560f, 56f)), 34f, TextAnchor.MiddleCenter, LobbyLook.Muted),
            "${artifact.equipment.ownbenefit}");
        popup.NextStatTitle = LobbyLook.StatSelector(box, 30f, 96f, 620f, popup.OnClickPrevStat, popup.OnClickNextStat,
            out Button prev, out Button next);
        popup.StatSelectorPrev = prev;
        popup.StatSelectorNext = next;
        Label benefit = LobbyLook.Text(LobbyLook.TopLeft(box, "NextStatBenefit", 40f, 184f, new Vector2(540f, 90f)), 28f, TextAnchor.UpperLeft, UILook.TextColor);
        benefit.WordWrap = true;
        popup.NextStatBenefit = benefit;
        popup.ListOwnProgress = StatListBuilder.Build(LobbyLook.TopLeft(box, "ListOwnProgress", 30f, 290f, new Vector2(560f, 340f)), 560f);
        // Centred in the panel: (620 - 200) / 2 = 210.
        Button close = UILook.Button(LobbyLook.TopLeft(box, "ButtonClose", 210f, 706f, new Vector2(200f, 96f)), UILook.DeclineColor, out Label closeLabel);
        LobbyLook.Translated(closeLabel, "${mastery.close}");
        close.OnClick.AddListener(() => root.Entity.SetActive(false));
        root.Entity.SetActive(false);
        return popup;
    }
}
