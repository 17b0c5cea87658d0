/*
 * Shows one offered artifact over the run's slots and passes the player's decision on to the
 * artifact manager. Create builds the widgets once and leaves the page hidden; CreateArtifacts
 * fills it for an offer, and SetActive shows or hides it. Slot toggles feed ChangedSlotIndex, from
 * which OnChangeSelectedSlot decides between the select and the replace button. The page itself
 * never writes the equipped ids: it reads them from Z_Database, and its buttons call the manager
 * or the reroll popup. For a box offer, PlayBoxOpening runs as a named task and holds back the
 * decision buttons until the artifact is revealed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The page on which the player decides about one offered artifact during a run: the artifact with its name,
/// rarity, the player's grade and its effects, and the run's six slots (three more than the lobby slots unlocked
/// are usable). The player puts it into a slot, replacing what is there, declines it, or rerolls it. An offer from
/// a field box first plays the box opening, in real time, while the run stands still.
/// </summary>
public sealed class UIPPageSelectArtifact : Component
{
    public const int SlotCount = 6;
    public const int AlwaysUsableSlots = 3;

    /// <summary>Real seconds the box shakes before it opens, and before the artifact shows.</summary>
    public const float BoxShakeSeconds = 0.45f, BoxRevealSeconds = 0.3f;

    public C_Battle_Manager? BattleManager { get; set; }
    /// <summary>
    /// Receives the decisions and answers whether a reroll has another candidate. While it is null,
    /// the decision buttons do nothing and reroll stays disabled.
    /// </summary>
    public V_Artifact_Manager? ArtifactManager { get; set; }

    public Image? Icon { get; set; }
    public Label? Text_ArtifactName { get; set; }
    public Label? Text_ArtifactEffect { get; set; }
    public Label? Text_ArtifactGrade { get; set; }
    public Entity? FxAura { get; set; }
    /// <summary>
    /// Holds the rarity marks in ascending order, so the mark for rarity r sits at index r - 1.
    /// SetArtifactObtain relies on that order.
    /// </summary>
    public List<Entity> Rarities { get; } = new(4);
    public Entity? ButtonGroup { get; set; }
    public Button? ButtonReroll { get; set; }
    public Button? ButtonSelect { get; set; }
    public Button? ButtonReplace { get; set; }
    public Label? ButtonSelectText { get; set; }
    public Label? RerollTimer { get; set; }

    /// <summary>The box opening: the closed box that shakes and springs open.</summary>
    public Image? BoxOpenImage { get; set; }
    public Entity? BoxOpenRoot { get; set; }
    public Entity? BoxArtifactRoot { get; set; }
    public Image? BoxArtifactItem { get; set; }

    /// <summary>
    /// The index in this list is also the index into Z_Database.ArtifactEquipIds, so the order in
    /// which Create adds the slots must not change.
    /// </summary>
    public List<UIPSlotArtifactToggle> SlotArtifacts { get; } = new(SlotCount);
    public UIRerollPopup? rerollPopup { get; set; }

    /// <summary>
    /// CreateArtifacts sets this before anything else, because the texts, the icon and the portrait
    /// in the box are all looked up from it.
    /// </summary>
    public int ArtifactID_Obtain { get; private set; }
    public int artifactBoxId { get; private set; }

    /// <summary>Whether the box opening has shown the artifact (or no box opening plays).</summary>
    public bool IsBoxRevealed { get; private set; } = true;

    public bool IsOpen => Entity.ActiveSelf;

    /// <summary>
    /// Filling and showing are separate steps: CreateArtifacts does not activate the page's entity,
    /// so the caller has to do it here.
    /// </summary>
    public void SetActive(bool value) => Entity.SetActive(value);

    /// <summary>The first slot whose toggle is on; -1 when none.</summary>
    public int ChangedSlotIndex
    {
        get
        {
            // Scans in slot order and recomputes on each read, so there is no stored selection
            // that could drift from the toggles.
            for (int i = 0; i < SlotArtifacts.Count; i++)
            {
                if (SlotArtifacts[i].IsSelected)
                    return i;
            }
            return -1;
        }
    }

    /// <summary>How many run slots the account can use: three plus its unlocked lobby slots.</summary>
    public static int UsableSlots() => AlwaysUsableSlots + ArtifactController.Instance.SlotCount();

    /// <summary>Fills the page for the offer; the first empty usable slot is preselected.</summary>
    public void CreateArtifacts(int artifactObtain, int boxId)
    {
        ArtifactID_Obtain = artifactObtain;
        artifactBoxId = boxId;
        SetArtifactObtain();
        // With two lobby slots unlocked this gives 5, so indices 0 to 4 are usable and index 5 is
        // locked. A result above the number of slots does no harm, since the loop stops at
        // SlotArtifacts.Count.
        int usable = UsableSlots();
        bool preselected = false;
        for (int i = 0; i < SlotArtifacts.Count; i++)
        {
            UIPSlotArtifactToggle slot = SlotArtifacts[i];
            if (i >= usable)
            {
                // The toggle is cleared as well as locked, so a selection left from an earlier
                // offer cannot make ChangedSlotIndex point at a locked slot.
                slot.SetToggle(false);
                slot.Set(0, locked: true);
                continue;
            }
            // A slot beyond the end of the equipped ids counts as empty instead of throwing.
            int id = i < Z_Database.ArtifactEquipIds.Length ? Z_Database.ArtifactEquipIds[i] : 0;
            slot.Set(id, locked: false);
            // Only the first empty slot passes. With ids 12, 0, 7, 0 and four usable slots, index
            // 1 is switched on, and index 3 is switched off because preselected is already true.
            // When all usable slots are filled, none is selected and the player must pick one to
            // replace.
            bool select = !preselected && slot.IsEmpty;
            preselected |= select;
            slot.SetToggle(select);
            slot.Button_Select();
        }
        if (ButtonReroll is not null)
            ButtonReroll.Interactable = ArtifactManager?.HasOtherCandidate() ?? false;
        // Called directly so that the buttons match the ids just loaded, even if the same slot
        // stays selected and no toggle changes its value.
        OnChangeSelectedSlot();
        // This has to come after SetArtifactObtain, which switches the button group on; SetBoxOpen
        // then hides it for the length of the opening.
        if (ArtifactManager is { isLastArtifactFromBox: true })
            SetBoxOpen();
        else
            HideBox();
    }

    /// <summary>Select for an empty slot, replace for an occupied one.</summary>
    public void OnChangeSelectedSlot()
    {
        int slot = ChangedSlotIndex;
        // The lower bound is checked first, so -1 never reaches the array. An id of 0 means an
        // empty slot and leads to select; any positive id leads to replace.
        bool replace = slot >= 0 && slot < Z_Database.ArtifactEquipIds.Length && Z_Database.ArtifactEquipIds[slot] > 0;
        if (ButtonSelect is not null)
        {
            // Both buttons occupy the same place, so exactly one is shown. With no slot selected,
            // the select button stays visible but cannot be pressed.
            ButtonSelect.Entity.SetActive(!replace);
            ButtonSelect.Interactable = slot >= 0 && !replace;
        }
        if (ButtonReplace is not null)
        {
            ButtonReplace.Entity.SetActive(replace);
            ButtonReplace.Interactable = replace;
        }
    }

    /// <summary>Select: without a slot it declines.</summary>
    public void OnSelectArtifact()
    {
        // No slot index is passed on, here or in OnEquipArtifact; the chosen slot can be read from
        // ChangedSlotIndex.
        if (ChangedSlotIndex < 0)
            ArtifactManager?.Button_ArtifactIgnore();
        else
            ArtifactManager?.Button_ArtifactSelect();
    }

    public void OnEquipArtifact()
    {
        // Unlike OnSelectArtifact, a missing slot is treated as a mistake by the caller: it is
        // logged and the offer stays undecided rather than being declined.
        if (ChangedSlotIndex < 0)
        {
            Log.Error("The artifact page was asked to equip without a selected slot.");
            return;
        }
        ArtifactManager?.Button_ArtifactSelect();
    }

    public void OnIgnoreArtifact() => ArtifactManager?.Button_ArtifactIgnore();

    public void OnClickReroll()
    {
        // Asks the manager again at the click, because the button's state was set when the page
        // was filled and candidates may have changed since.
        if (ArtifactManager?.HasOtherCandidate() ?? false)
            rerollPopup?.Open();
    }

    public void OnClickRerollByAd() => rerollPopup?.OnClickRerollByAd();
    public void OnClickRerollByFree() => rerollPopup?.OnClickRerollByFree();
    public void OnClickRerollByTicket() => rerollPopup?.OnClickRerollByTicket();
    public void OnClickRerollByGold() => rerollPopup?.OnClickRerollByGold();

    /// <summary>Starts the box opening: the closed box, then <see cref="AnimBoxOpen"/> and <see cref="AnimShowArtifact"/>.</summary>
    public void SetBoxOpen()
    {
        IsBoxRevealed = false;
        BoxOpenRoot?.SetActive(true);
        BoxArtifactRoot?.SetActive(false);
        if (BoxArtifactItem is not null)
            BoxArtifactItem.Sprite = UIPSlotArtifactSimple.Portrait(ArtifactID_Obtain);
        if (BoxOpenImage is not null)
        {
            // Undoes the faded tint and enlarged scale that AnimBoxOpen left behind, so that a
            // second box offer starts with a closed box again. The rotation needs no reset here,
            // as the shake overwrites it.
            BoxOpenImage.Color = Color.White;
            BoxOpenImage.Transform.LocalScale = Vector3.One;
        }
        ButtonGroup?.SetActive(false);
        // Stopping first keeps a single opening alive. Two at once would both turn the box, and
        // the older one would reveal the artifact too early.
        StopTask(nameof(PlayBoxOpening));
        StartTask(nameof(PlayBoxOpening));
    }

    /// <summary>The box springs open.</summary>
    public void AnimBoxOpen()
    {
        if (BoxOpenImage is not null)
        {
            BoxOpenImage.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
            BoxOpenImage.Color = Color.White.WithAlpha(0.35f);
        }
    }

    /// <summary>The artifact rises out of the box, and the decision buttons come back.</summary>
    public void AnimShowArtifact()
    {
        // The box layer itself stays up at this point; PlayBoxOpening removes it after a further
        // BoxRevealSeconds.
        BoxArtifactRoot?.SetActive(true);
        ButtonGroup?.SetActive(true);
        IsBoxRevealed = true;
    }

    // Real time: the run is frozen while the page is open.
    private IEnumerator PlayBoxOpening()
    {
        float shaken = 0f;
        // The box swings up to 7 either way. At 60 radians per second, 0.45 seconds cover 27
        // radians, a little over four full swings. Unscaled time keeps it moving while the run is
        // frozen.
        while (shaken < BoxShakeSeconds)
        {
            shaken += Time.UnscaledDeltaTime;
            if (BoxOpenImage is not null)
                BoxOpenImage.Transform.LocalRotation = 7f * MathF.Sin(shaken * 60f);
            yield return null;
        }
        // The loop usually ends in mid swing, so the box is set upright before it springs open.
        if (BoxOpenImage is not null)
            BoxOpenImage.Transform.LocalRotation = 0f;
        AnimBoxOpen();
        yield return new WaitForRealSeconds(BoxRevealSeconds);
        AnimShowArtifact();
        yield return new WaitForRealSeconds(BoxRevealSeconds);
        BoxOpenRoot?.SetActive(false);
    }

    private void HideBox()
    {
        // An opening still running from an earlier offer would otherwise go on to change the box
        // and the buttons. If it is cut off before the reveal, the button group is still hidden,
        // which is why it is switched on again below.
        StopTask(nameof(PlayBoxOpening));
        BoxOpenRoot?.SetActive(false);
        ButtonGroup?.SetActive(true);
        IsBoxRevealed = true;
    }

    private void SetArtifactObtain()
    {
        // Everything is cleared before the lookup, so an id without a data row leaves a blank page
        // rather than the previous artifact's texts. The icon and rarity marks need no clearing of
        // their own: they are children of the aura, which is hidden.
        SetText(Text_ArtifactName, "");
        SetText(Text_ArtifactGrade, "");
        SetText(Text_ArtifactEffect, "");
        FxAura?.SetActive(false);
        ButtonGroup?.SetActive(true);
        ArtifactGeneral? row = ArtifactDataManager.Instance.GetArtifactGeneral(ArtifactID_Obtain);
        if (row is null)
            return;
        FxAura?.SetActive(true);
        SetText(Text_ArtifactName, ArtifactUtil.TranslateName(row));
        // Rarity counts from 1, so rarity 3 shows index 2 and hides the rest. A rarity outside 1
        // to 4 shows no mark.
        for (int i = 0; i < Rarities.Count; i++)
            Rarities[i].SetActive(i == row.Rarity - 1);
        ArtifactController artifacts = ArtifactController.Instance;
        SetText(Text_ArtifactGrade, "★" + artifacts.GetUserArtifactGrade(ArtifactID_Obtain).ToString(CultureInfo.InvariantCulture));
        List<Reward> shown = artifacts.GetUserArtifactBenefits(ArtifactID_Obtain);
        // Removes entries in place from the list the controller returned, before the description
        // is built from it. The comparison is case-sensitive.
        shown.RemoveAll(static r => r.RewardParameter1.EndsWith("_P", StringComparison.Ordinal));
        SetText(Text_ArtifactEffect, AbilityEffectExtension.GetEffectValueDescription(shown, "\n", false));
        if (Icon is not null)
            Icon.Sprite = UIPSlotArtifactSimple.Portrait(ArtifactID_Obtain);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    /// <summary>
    /// Builds the page, hidden, over the run's canvas: the offered artifact on top (aura, portrait, rarity, name,
    /// grade, effect), the six run slots in two columns, and the reroll, select or replace, and decline buttons.
    /// </summary>
    public static UIPPageSelectArtifact Create(RectTransform root, C_Battle_Manager manager, V_Artifact_Manager artifacts)
    {
        ArgumentNullException.ThrowIfNull(root);
        RectTransform page = UILook.Fill(root, "Obj_CanvasArtifact");
        UILook.Area(page, UILook.Dim);
        UIPPageSelectArtifact select = page.Entity.AddComponent<UIPPageSelectArtifact>();
        select.BattleManager = manager;
        select.ArtifactManager = artifacts;
        var top = new Vector2(0.5f, 1f);

        RectTransform title = page.CreateChild("Title");
        title.SetPlacement(top, top, top, new Vector2(0f, -210f), new Vector2(640f, 60f));
        Label titleText = UILook.Text(title, UILook.TitleSize, TextAnchor.MiddleCenter, UILook.TextColor);
        titleText.Text = TextTranslation.TryTranslation("${artifact.select.title}");
        titleText.Overflow = TextOverflow.Shrink;

        RectTransform card = page.CreateChild("Offer");
        card.SetPlacement(top, top, top, new Vector2(0f, -280f), new Vector2(660f, 330f));
        UILook.Area(card, UILook.PanelColor, roundedCorners: true);
        var left = new Vector2(0f, 0.5f);
        RectTransform aura = card.CreateChild("FxAura");
        aura.SetPlacement(left, left, left, new Vector2(14f, 20f), new Vector2(220f, 220f));
        UILook.Area(aura, Color.FromBytes(255, 220, 120).WithAlpha(0.28f), roundedCorners: true, raycast: false);
        select.FxAura = aura.Entity;
        RectTransform icon = UILook.Fill(aura, "Icon");
        icon.Stretch(14f, 14f, 14f, 14f);
        select.Icon = UILook.Area(icon, Color.White, raycast: false);
        select.Icon.PreserveAspect = true;
        var topLeft = new Vector2(0f, 1f);
        // All four marks lie on the same corner of the aura and start hidden; SetArtifactObtain
        // shows the matching one.
        for (int rarity = 1; rarity <= 4; rarity++)
        {
            RectTransform mark = aura.CreateChild("Rarity" + ArtifactUtil.GetRarityText(rarity));
            mark.SetPlacement(topLeft, topLeft, topLeft, new Vector2(-6f, 6f), new Vector2(52f, 52f));
            UILook.Area(mark, UIPSlotArtifactSimple.RarityColors[rarity - 1], roundedCorners: true, raycast: false);
            UILook.Text(UILook.Fill(mark, "Letter"), 36f, TextAnchor.MiddleCenter, Color.White).Text = ArtifactUtil.GetRarityText(rarity);
            mark.Entity.SetActive(false);
            select.Rarities.Add(mark.Entity);
        }
        RectTransform grade = card.CreateChild("Text_ArtifactGrade");
        grade.SetPlacement(left, left, left, new Vector2(14f, -122f), new Vector2(220f, 44f));
        select.Text_ArtifactGrade = UILook.Text(grade, UILook.BodySize, TextAnchor.MiddleCenter, Color.FromBytes(255, 220, 120));
        RectTransform name = card.CreateChild("Text_ArtifactName");
        name.SetPlacement(topLeft, topLeft, topLeft, new Vector2(252f, -18f), new Vector2(390f, 56f));
        select.Text_ArtifactName = UILook.Text(name, UILook.TitleSize, TextAnchor.MiddleLeft, UILook.TextColor);
        select.Text_ArtifactName.Overflow = TextOverflow.Shrink;
        select.Text_ArtifactName.WordWrap = false;
        RectTransform effect = card.CreateChild("Text_ArtifactEffect");
        effect.SetPlacement(topLeft, topLeft, topLeft, new Vector2(252f, -84f), new Vector2(390f, 226f));
        select.Text_ArtifactEffect = UILook.Text(effect, UILook.SmallSize, TextAnchor.UpperLeft, Color.FromBytes(150, 236, 150));
        select.Text_ArtifactEffect.Overflow = TextOverflow.Shrink;

        RectTransform slots = page.CreateChild("SlotArtifacts");
        slots.SetPlacement(top, top, top, new Vector2(0f, -630f), new Vector2(660f, 480f));
        ToggleGroup group = slots.Entity.AddComponent<ToggleGroup>();
        // Lets the player switch the selected slot off again, so having no selection is a normal
        // state that the button handlers must cope with.
        group.AllowSwitchOff = true;
        for (int i = 0; i < SlotCount; i++)
        {
            // Slots fill row by row: i = 3 gives column 1, row 1, placed at 336, -162. The steps
            // exceed the slot size of 324 by 150 by 12, which is the gap.
            int column = i % 2, row = i / 2;
            RectTransform rect = slots.CreateChild("Slot" + (i + 1).ToString(CultureInfo.InvariantCulture));
            rect.SetPlacement(topLeft, topLeft, topLeft, new Vector2(column * 336f, -row * 162f), new Vector2(324f, 150f));
            UIPSlotArtifactToggle slot = UIPSlotArtifactToggle.Create(rect, group);
            // The new toggle value is ignored, because the handler works out the state from all
            // toggles.
            slot.SelectToggle!.OnValueChanged.AddListener(_ => select.OnChangeSelectedSlot());
            select.SlotArtifacts.Add(slot);
        }

        var bottom = new Vector2(0.5f, 0f);
        RectTransform buttons = page.CreateChild("ButtonGroup");
        buttons.SetPlacement(bottom, bottom, bottom, new Vector2(0f, 60f), new Vector2(660f, 100f));
        select.ButtonGroup = buttons.Entity;
        // Centres 222 apart with a width of 210 leave gaps of 12, and the row spans 654 of the
        // group's 660.
        select.ButtonReroll = DecisionButton(buttons, "ButtonReroll", -222f, UILook.PurchaseColor, "${artifact.select.reroll}", select.OnClickReroll, out _);
        select.ButtonSelect = DecisionButton(buttons, "ButtonSelect", 0f, UILook.ConfirmColor, "${artifact.select.equip}", select.OnSelectArtifact, out Label selectText);
        select.ButtonSelectText = selectText;
        select.ButtonReplace = DecisionButton(buttons, "ButtonReplace", 0f, UILook.ConfirmColor, "${artifact.select.replace}", select.OnEquipArtifact, out _);
        // The reference is not kept, since the decline button never changes on its own and is only
        // shown or hidden with its group.
        DecisionButton(buttons, "ButtonIgnore", 222f, UILook.DeclineColor, "${artifact.select.ignore}", select.OnIgnoreArtifact, out _);

        RectTransform box = UILook.Fill(page, "BoxOpen");
        UILook.Area(box, new Color(0f, 0f, 0f, 0.75f));
        // The box layer hangs on the page and not on the button group, so it stays visible while
        // SetBoxOpen hides the buttons.
        select.BoxOpenRoot = box.Entity;
        RectTransform boxImage = UILook.Centered(box, "Box", new Vector2(0f, 60f), new Vector2(300f, 300f));
        select.BoxOpenImage = UILook.Area(boxImage, Color.White, raycast: false);
        select.BoxOpenImage.Sprite = GameSprite.Load("SpriteData/Sprite_Item/Item_Box");
        select.BoxOpenImage.PreserveAspect = true;
        RectTransform revealed = UILook.Centered(box, "BoxArtifactRoot", new Vector2(0f, 80f), new Vector2(240f, 240f));
        UILook.Area(revealed, Color.FromBytes(255, 220, 120).WithAlpha(0.35f), roundedCorners: true, raycast: false);
        select.BoxArtifactItem = UILook.Area(UILook.Fill(revealed, "BoxArtifactItem"), Color.White, raycast: false);
        select.BoxArtifactItem.PreserveAspect = true;
        select.BoxArtifactRoot = revealed.Entity;
        box.Entity.SetActive(false);

        // The popup is given the manager's reroll method as its callback, so a reroll does not
        // pass through this page's own handlers.
        select.rerollPopup = UIRerollPopup.Create(page, UIRerollPopup.Artifact, artifacts.Reroll_Artifact);
        page.Entity.SetActive(false);
        return select;
    }

    private static Button DecisionButton(RectTransform parent, string name, float x, Color color, string key, Action onClick, out Label label)
    {
        RectTransform rect = UILook.Centered(parent, name, new Vector2(x, 0f), new Vector2(210f, 96f));
        Button button = UILook.Button(rect, color, out label);
        // The text is translated once, when the button is built.
        label.Text = TextTranslation.TryTranslation(key);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
