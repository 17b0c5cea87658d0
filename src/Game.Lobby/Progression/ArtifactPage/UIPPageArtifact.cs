/*
 * Fills the equip cells and the inventory groups from the account's artifacts, and carries out the
 * equip, remove and upgrade requests that come from cells, the button group or the upgrade popup.
 * RefreshUI ends most of these actions: it leaves equip mode, fills the equip cells, then fills
 * the lists. Asking to equip when no slot is empty starts equip mode, in which the next tap on an
 * equipped cell swaps that artifact for the one waiting in _equipArtifactId.
 */
using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;

namespace Ondravel.Game.Lobby.Progression.ArtifactPage;

/// <summary>
/// The lobby's artifact page: three equip cells, then every other artifact in three groups (owned, not owned,
/// locked), sorted by grade or rarity. Equipping changes only the account record on the device; the list reaches
/// the server with the next stage start. An upgrade is one call, after which the overlay shows the before and
/// after states, even when the call failed.
/// </summary>
public sealed class UIPPageArtifact : Component
{
    /// <summary>
    /// The values are the dropdown's option indexes: OnOptionChanged casts the index straight to
    /// this type, so the dropdown must list its options in this order.
    /// </summary>
    public enum ListOption
    {
        Grade = 0,
        Rarity = 1,
    }

    public List<UIPSlotArtifactEquipment> EquipSlots = new();
    public RectTransform? ParentOwned;
    public RectTransform? ParentUnlocked;
    public RectTransform? ParentLocked;
    public Entity? LineUnlocked;
    public Entity? LineLocked;
    public UIPPopupArtifactUpgrade? UpgradePopup;
    public Dropdown? OptionSort;
    public CanvasGroup? CanvasGroupInventory;
    public Entity? ObjSelect;
    public ToggleGroup? ToggleGroup;
    public UIPSlotArtifactEquipmentButtons? ArtifactSlotButtons;

    /// <summary>Makes a copy of a group's first cell under the same parent.</summary>
    public Func<RectTransform, UIPSlotArtifactEquipment>? MakeCell;

    private readonly List<UIPSlotArtifactEquipment> _cells = new();
    private int _equipArtifactId;
    private ListOption _listOption = ListOption.Grade;

    /// <summary>
    /// The mode has no flag of its own: SetEquipMode turns it on by making the inventory group
    /// non-interactable, so other code that changes Interactable there would switch the mode too.
    /// Without a live group this stays false.
    /// </summary>
    public bool IsEquipMode => CanvasGroupInventory.IsAlive() && !CanvasGroupInventory.Interactable;

    public int EquipArtifactId => _equipArtifactId;

    protected override void Awake() => WireAll();

    /// <summary>Gives every equip and inventory cell the page's callbacks; the builder calls it once the parts are wired.</summary>
    public void WireAll()
    {
        foreach (UIPSlotArtifactEquipment cell in EquipSlots)
            Wire(cell);
        foreach (RectTransform? parent in new[] { ParentOwned, ParentUnlocked, ParentLocked })
        {
            foreach (UIPSlotArtifactEquipment cell in CellsOf(parent))
                Wire(cell);
        }
    }

    protected override void Start()
    {
        // Index 0 is Grade, the value _listOption starts with, so dropdown and list agree without
        // a change event.
        if (OptionSort.IsAlive())
            OptionSort.SetValueWithoutNotify(0);
    }

    protected override void OnEnable() => RefreshUI();

    public void RefreshUI()
    {
        // RefreshList leaves out the artifacts it finds on the equip cells, so those must be
        // filled first; otherwise an artifact just equipped would still stand in the owned group.
        SetEquipMode(false, 0);
        RefreshEquipSlots();
        RefreshList();
    }

    /// <summary>
    /// Equipped artifacts come first, then open slots, then locked ones. With 2 open slots, 1
    /// equipped artifact and slot 3 locked, three cells become the artifact, Empty, and Lock with
    /// slot id 3.
    /// </summary>
    public void RefreshEquipSlots()
    {
        ArtifactController controller = ArtifactController.Instance;
        int count = controller.SlotCount();
        List<int> equipped = controller.GetEquippedArtifacts().ToList();
        // Locked slot numbers in ascending order. A locked cell takes the next number, not its own
        // position, because artifacts are packed to the front whichever slot is locked; -1 stands
        // in when the queue runs out.
        var lockedSlots = new Queue<int>();
        for (int slot = 1; slot <= 3; slot++)
        {
            if (ContentUnlockManager.Instance.IsLocked(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unlock.ARTIFACT_SLOT.{0}", slot)))
                lockedSlots.Enqueue(slot);
        }
        for (int k = 0; k < EquipSlots.Count; k++)
        {
            UIPSlotArtifactEquipment cell = EquipSlots[k];
            if (k < equipped.Count)
                cell.Set(new UIArtifactContext(equipped[k], controller.GetUserArtifact(equipped[k]), equipped: true), -1);
            else if (k < count)
                cell.Set(UIArtifactContext.Empty, -1);
            else
                cell.Set(UIArtifactContext.Lock, lockedSlots.Count > 0 ? lockedSlots.Dequeue() : -1);
        }
    }

    public void RefreshList()
    {
        // Read back from the cells, not from the controller, so a call to this method alone, as
        // after a change of sort, relies on the equip cells being up to date.
        var shown = new HashSet<int>();
        foreach (UIPSlotArtifactEquipment cell in EquipSlots)
        {
            if (cell.ArtifactId > 0)
                shown.Add(cell.ArtifactId);
        }
        ArtifactController controller = ArtifactController.Instance;
        var owned = new List<UIArtifactContext>();
        var unlocked = new List<UIArtifactContext>();
        var locked = new List<UIArtifactContext>();
        foreach (ArtifactGeneral row in ArtifactDataManager.Instance.GetArtifacts())
        {
            int id = row.ArtifactId;
            if (shown.Contains(id))
                continue;
            // Ownership is tested before the lock, so an artifact the account holds is listed as
            // owned even if its unlock condition is not met.
            if (controller.GetUserArtifact(id) is { } record)
                owned.Add(new UIArtifactContext(id, record, equipped: false));
            else if (ContentUnlockManager.Instance.IsArtifactLocked(id))
                locked.Add(UIArtifactContext.NewLock(id));
            else
                unlocked.Add(UIArtifactContext.NewDisabled(id));
        }
        SetCells(ParentOwned, owned);
        SetCells(ParentUnlocked, unlocked);
        SetCells(ParentLocked, locked);
        LineUnlocked?.SetActive(unlocked.Count > 0);
        LineLocked?.SetActive(locked.Count > 0);
    }

    /// <summary>Sorts a group by the chosen key, then the other, both highest first, then by id, and shows it on the parent's cells.</summary>
    public void SetCells(RectTransform? parent, List<UIArtifactContext> contexts)
    {
        List<UIPSlotArtifactEquipment> existing = CellsOf(parent);
        if (existing.Count == 0 || parent is null)
            return;
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        int Rarity(UIArtifactContext c) => tables.GetArtifactGeneral(c.Id)?.Rarity ?? 0;
        int Key(UIArtifactContext c, ListOption option) => option == ListOption.Grade ? c.Grade : Rarity(c);
        ListOption other = _listOption == ListOption.Grade ? ListOption.Rarity : ListOption.Grade;
        contexts.Sort((a, b) =>
        {
            // Comparing b with a puts the highest first: by grade, grade 3 with rarity 1 precedes
            // grade 2 with rarity 4. List.Sort is not stable, so the id is what keeps full ties in
            // the same order at each refresh.
            int first = Key(b, _listOption).CompareTo(Key(a, _listOption));
            if (first != 0)
                return first;
            int second = Key(b, other).CompareTo(Key(a, other));
            return second != 0 ? second : a.Id.CompareTo(b.Id);
        });
        // Counted before copies join the same list. With 3 cells and 5 contexts, two copies are
        // made and the last loop hides nothing; with 2 contexts, it hides the cell at index 2.
        int made = existing.Count;
        for (int i = 0; i < contexts.Count; i++)
        {
            UIPSlotArtifactEquipment cell;
            if (i < existing.Count)
                cell = existing[i];
            else if (MakeCell is not null)
            {
                cell = MakeCell(parent);
                Wire(cell);
                existing.Add(cell);
            }
            else
                break;
            cell.Set(contexts[i], -1);
            cell.SetActive(true);
        }
        for (int i = contexts.Count; i < made; i++)
            existing[i].SetActive(false);
    }

    public void HandleClickInfo(UIPSlotArtifactEquipment cell)
    {
        if (cell is not null && cell.ArtifactId > 0 && cell.Context is { } context && UpgradePopup.IsAlive())
            UpgradePopup.Show(context);
    }

    public void HandleClickInfo(UIPSlotArtifactEquipmentButtons buttons)
    {
        if (buttons?.Equipment is { } cell)
            HandleClickInfo(cell);
    }

    public void HandleClickEquip(UIPSlotArtifactEquipmentButtons buttons)
    {
        if (buttons?.Equipment is { } cell)
            HandleClickEquip(cell.ArtifactId);
    }

    /// <summary>
    /// Outside equip mode, an artifact on an equip cell is removed, another fills an empty slot,
    /// and with none empty it has to wait. With 7, 8 and 9 filling the slots, asking for 12 starts
    /// equip mode; a tap on 8 then removes 8 and equips 12.
    /// </summary>
    public void HandleClickEquip(int artifactId)
    {
        if (artifactId <= 0)
            return;
        ArtifactController controller = ArtifactController.Instance;
        if (IsEquipMode)
        {
            // The tapped artifact leaves first to free the slot. RefreshUI must follow both calls,
            // as it resets _equipArtifactId to 0.
            controller.UnequipArtifact(artifactId);
            if (_equipArtifactId <= 0)
                return;
            controller.EquipArtifact(_equipArtifactId);
            RefreshUI();
            return;
        }
        if (EquipSlots.Any(cell => cell.ArtifactId == artifactId))
        {
            controller.UnequipArtifact(artifactId);
            RefreshUI();
            return;
        }
        if (controller.HasEmptySlot())
        {
            controller.EquipArtifact(artifactId);
            RefreshUI();
            return;
        }
        SetEquipMode(true, artifactId);
    }

    public void OnClickEquip(UIArtifactContext context) => HandleClickEquip(context.Id);

    public void OnClickUpgrade(UIArtifactContext context) => StartTask(Upgrade(context));

    public void OnOptionChanged(int optionIndex)
    {
        _listOption = (ListOption)optionIndex;
        RefreshList();
    }

    public void OnScrollStarted(object? _)
    {
        if (ToggleGroup.IsAlive())
            ToggleGroup.SetAllTogglesOff(true);
    }

    public void OnListSlotToggled(UIPSlotArtifactEquipment cell)
    {
        if (!ArtifactSlotButtons.IsAlive())
            return;
        if (cell.ToggleSelect is { IsOn: true })
            ArtifactSlotButtons.SetEquipment(cell);
        else
            ArtifactSlotButtons.Entity.SetActive(false);
    }

    public void StopEqiupMode() => SetEquipMode(false, 0);

    private IEnumerator Upgrade(UIArtifactContext context)
    {
        // The before state is handed over ahead of the call; the after state is built from the
        // record read once the call has ended. The refresh also ends equip mode.
        StaticCanvas.Instance.SetArtifactUpgradePrev(context);
        yield return ArtifactController.Instance.UpgradeArtifactAsync(context.Id);
        StaticCanvas.Instance.SetArtifactUpgradeNext(new UIArtifactContext(context.Id, ArtifactController.Instance.GetUserArtifact(context.Id), equipped: false));
        StaticCanvas.Instance.ShowRewards();
        RefreshUI();
    }

    private void SetEquipMode(bool value, int artifactId)
    {
        _equipArtifactId = artifactId;
        if (CanvasGroupInventory.IsAlive())
        {
            CanvasGroupInventory.Alpha = value ? 0.2f : 1f;
            CanvasGroupInventory.Interactable = !value;
        }
        ObjSelect?.SetActive(value);
        // Cells without an equipped, enabled artifact ignore this, so empty and locked slots do
        // not float.
        foreach (UIPSlotArtifactEquipment cell in EquipSlots)
            cell.SetUnequipMode(value);
    }

    /// <summary>
    /// Plain assignment replaces earlier callbacks, so wiring a cell twice does not make one tap
    /// act twice.
    /// </summary>
    private void Wire(UIPSlotArtifactEquipment cell)
    {
        cell.OnClickEquipCallback = HandleClickEquip;
        cell.OnClickInfoCallback = HandleClickInfo;
    }

    /// <summary>
    /// Looks at direct children only and does not ask whether they are active, so cells that
    /// SetCells hid are found again and reused.
    /// </summary>
    private List<UIPSlotArtifactEquipment> CellsOf(RectTransform? parent)
    {
        var found = new List<UIPSlotArtifactEquipment>();
        if (parent is null)
            return found;
        Transform transform = parent.Entity.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i).Entity.GetComponent<UIPSlotArtifactEquipment>() is { } cell)
                found.Add(cell);
        }
        return found;
    }
}
