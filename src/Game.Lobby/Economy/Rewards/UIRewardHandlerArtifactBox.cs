using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// The overlay's opening of one artifact box: the box comes into view (a tap skips it), opens once per reward and
/// shows it on the plate until a tap confirms it, then lays every reward out in a grid whose artifacts can be tapped
/// for details, until the player closes it. The overlay's reward queue waits while the entity is active. The box
/// animation calls the handlers below as its events; the display owns the order and the flags.
/// <para>A second box set before the first was shown replaces it (its rewards are in the account already).</para>
/// </summary>
public class UIRewardHandlerArtifactBox : Component, IRewardHandlerArtifactBox
{
    public const string TriggerBoxOpenStart = "BoxOpenStart";
    public const string TriggerBoxOpenImmediately = "BoxOpenImmediately";
    public const string TriggerShowArtifactResults = "ShowArtifactResults";

    public Image? imageBoxOpened;
    public Image? imageBoxClosed;
    public List<ISpriteSource?> imagesBoxOpened = new();
    public List<ISpriteSource?> imagesBoxClosed = new();
    public ArtifactBoxAnimator? animatorBox;
    public Image? buttonRaycasterConfirmItem;
    public Image? buttonRaycasterFirstOpenImmediate;
    public UIPSlotArtifactToggle? popupInfo;
    public List<UIPSlotArtifactBoxItem> buttonItemSlots = new();
    public Label? textRemainCount;
    public UIPPlateSlotArtifactGacha? PlateSlotArtifactGacha;

    private readonly List<Reward> _rewards = new();
    private bool _isConfirmed;
    private bool _isBoxAppeared;
    private bool _isBoxOpened;

    /// <summary>The box being held, empty when none.</summary>
    public string BoxId { get; private set; } = "";

    /// <summary>The held rewards: the currencies first, then the artifacts.</summary>
    public IReadOnlyList<Reward> Rewards => _rewards;

    public bool HasReward => _rewards.Count > 0;

    /// <summary>The reward on the plate; none before the first reveal and after the last.</summary>
    public Reward? currentReward { get; private set; }

    /// <summary>The last reward has been revealed and the grid laid out.</summary>
    public bool IsShowingResults { get; private set; }

    public bool IsBoxAppeared => _isBoxAppeared;

    public bool IsBoxOpened => _isBoxOpened;

    /// <summary>Holds this box in place of any box not yet shown.</summary>
    public void SetRewards(string boxId, IEnumerable<Reward>? currency, IEnumerable<Reward>? artifact)
    {
        BoxId = boxId ?? "";
        string look = ArtifactDataManager.Instance.GetArtifactBoxInfo(BoxId)?.ResourcePath is { Length: > 0 } path ? path : "1";
        if (int.TryParse(look, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            SetPicture(imageBoxOpened, imagesBoxOpened, n);
            SetPicture(imageBoxClosed, imagesBoxClosed, n);
        }
        _rewards.Clear();
        if (currency is not null)
            _rewards.AddRange(currency);
        if (artifact is not null)
            _rewards.AddRange(artifact);
        foreach (UIPSlotArtifactBoxItem slot in buttonItemSlots)
        {
            slot.onClick.RemoveAllListeners();
            slot.Entity.SetActive(false);
            slot.interactable = false;
        }
        for (int i = 0; i < _rewards.Count && i < buttonItemSlots.Count; i++)
        {
            UIPSlotArtifactBoxItem slot = buttonItemSlots[i];
            int index = i;
            slot.Entity.SetActive(true);
            slot.onClick.AddListener(() => OnPopup(index));
            slot.SetReward(_rewards[i]);
            // The slot draws gold and gems without their amount: the grid writes it under the picture.
            if (_rewards[i].RewardType == RewardType.Enumeration.Currency && slot.ArtifactSlot is { } picture)
            {
                picture.SetAddedShardCount((int)_rewards[i].RewardParameter2);
                if (picture.ShardCountText.IsAlive())
                    picture.ShardCountText.Text = "";
            }
        }
    }

    /// <summary>Shows the held box, unless there is none or it is already showing; the overlay then waits.</summary>
    public void Show()
    {
        _isBoxAppeared = false;
        SetCatcher(buttonRaycasterFirstOpenImmediate, true);
        SetCatcher(buttonRaycasterConfirmItem, false);
        if (!HasReward || Entity.ActiveSelf)
            return;
        IsShowingResults = false;
        Entity.SetActive(true);
        StartReveal();
    }

    // ---- Bound to the box animation and the screen's controls ----

    /// <summary>The box has come into view.</summary>
    public void BoxOpenStart()
    {
        _isBoxAppeared = true;
        Trigger(TriggerBoxOpenStart);
    }

    /// <summary>The player tapped during the box's appearance.</summary>
    public void OnFirstOpenImmediate()
    {
        SetCatcher(buttonRaycasterFirstOpenImmediate, false);
        _isBoxAppeared = true;
        Trigger(TriggerBoxOpenImmediately);
    }

    /// <summary>The box opened for the current reward.</summary>
    public void OnBoxOpenStart()
    {
        SetCatcher(buttonRaycasterFirstOpenImmediate, false);
        _isBoxOpened = true;
    }

    public void ShowArtifactInformation() => PlateSlotArtifactGacha?.UpdateRewardInfo(currentReward);

    public void OnBoxOpenCanConfirm() => SetCatcher(buttonRaycasterConfirmItem, true);

    /// <summary>A tap confirmed the revealed reward.</summary>
    public void OnConfirm()
    {
        _isConfirmed = true;
        SetCatcher(buttonRaycasterConfirmItem, false);
    }

    public void HideArtifactInformation()
    {
        PlateSlotArtifactGacha?.HideArtifactInformation();
        SetCatcher(buttonRaycasterConfirmItem, false);
    }

    /// <summary>The grid has been laid out: its slots take taps.</summary>
    public void ShowArtifactsEnd()
    {
        foreach (UIPSlotArtifactBoxItem slot in buttonItemSlots)
            slot.interactable = true;
    }

    /// <summary>The player closed the grid: the box is done with.</summary>
    public void OnClose()
    {
        _rewards.Clear();
        Hide();
    }

    public void Hide() => Entity.SetActive(false);

    /// <summary>
    /// The back key does what a tap on the box does now: it hurries the box's appearance, confirms the revealed
    /// reward, or closes the grid; while the box opens it does nothing, and nothing behind the box gets it.
    /// </summary>
    public void OnBackKey()
    {
        if (IsShowingResults)
            OnClose();
        else if (buttonRaycasterConfirmItem is { Enabled: true } && buttonRaycasterConfirmItem.IsAlive())
            OnConfirm();
        else if (buttonRaycasterFirstOpenImmediate is { Enabled: true } && buttonRaycasterFirstOpenImmediate.IsAlive())
            OnFirstOpenImmediate();
    }

    /// <summary>Closes the display whatever it shows (the player's close, and tests playing one).</summary>
    public void Close()
    {
        BoxId = "";
        OnClose();
    }

    public void UpdateRemainItemCount(int count)
    {
        if (textRemainCount.IsAlive())
            textRemainCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void DisplayAllItems()
    {
        SetCatcher(buttonRaycasterConfirmItem, false);
        IsShowingResults = true;
        Trigger(TriggerShowArtifactResults);
    }

    /// <summary>A tap on grid slot <paramref name="index"/>: an artifact opens its details, gold and gems nothing.</summary>
    public void OnPopup(int index)
    {
        if (index < 0 || index >= buttonItemSlots.Count)
            return;
        UIPSlotArtifactBoxItem slot = buttonItemSlots[index];
        if (slot.Reward is null || slot.Reward.RewardType == RewardType.Enumeration.Currency || !popupInfo.IsAlive())
            return;
        if (slot.ArtifactSlot?.Context is { } context)
            popupInfo.Set(context);
        popupInfo.Entity.SetActive(true);
    }

    /// <summary>Starts the reveal on the now active entity.</summary>
    protected virtual void StartReveal() => StartTask(DisplayItems());

    private IEnumerator DisplayItems()
    {
        int count = _rewards.Count;
        UpdateRemainItemCount(count - 1);
        while (!_isBoxAppeared)
            yield return null;
        for (int i = 0; i < count && i < _rewards.Count; i++)
        {
            currentReward = _rewards[i];
            while (!_isBoxOpened)
                yield return null;
            _isConfirmed = false;
            UpdateRemainItemCount(count - 1 - i);
            while (!_isConfirmed)
                yield return null;
            Trigger(TriggerBoxOpenImmediately);
            _isBoxOpened = false;
        }
        currentReward = null;
        DisplayAllItems();
    }

    private void Trigger(string name)
    {
        if (animatorBox.IsAlive())
            animatorBox.SetTrigger(name);
    }

    private static void SetPicture(Image? image, List<ISpriteSource?> pictures, int look)
    {
        if (image.IsAlive() && look >= 1 && look <= pictures.Count && pictures[look - 1] is { } picture)
            image.Sprite = picture;
    }

    private static void SetCatcher(Image? catcher, bool value)
    {
        if (catcher.IsAlive())
            catcher.Enabled = value;
    }
}
