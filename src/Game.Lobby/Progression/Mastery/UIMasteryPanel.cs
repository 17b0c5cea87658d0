using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Mastery;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Progression.Mastery;

/// <summary>
/// The mastery tree with explicit saving: the first tap on a node selects it and shows its effects, a second tap
/// raises it; the allocation is sent only with the save button; leaving with unsaved changes asks first; reset
/// first drops unsaved changes and only then asks the server. The points left are read from the account at the
/// start, when the saved state is restored, and whenever the panel is shown again and the account changed under
/// it (the tree tab spends on the same account) or nothing here is unsaved.
/// </summary>
public sealed class UIMasteryPanel : Component
{
    public List<UIPPageMastery.Tier> TierEntity = new();
    public Label? LearnText;
    public Label? LearnPointsText;
    public Label? ResetText;
    public Label? ResetPriceText;
    public Label? SaveMasteryText;
    public Label? RemainPoint;
    public Image? Thumbnail;
    public Label? EffectDesc;
    public Label? Title;
    public Label? BenefitTitle;
    public Button? SaveMasteryButton;
    public UIMasteryInfoPopup? infoPopup;

    private readonly MasteryTree _tree = new();
    private UIMasteryCell? _selected;
    private int _availablePoint;
    private bool _built;

    public UIMasteryCell? Selected => _selected;

    public int AvailablePoint => _availablePoint;

    public IReadOnlyCollection<UIMasteryCell> Cells => _tree.Cells;

    protected override void Start() => Build();

    protected override void OnEnable()
    {
        if (!_built)
            return;
        // An unsaved plan stands only while it was made on the account as it is now.
        int pending = _tree.PendingCost();
        if (pending == 0 || _availablePoint + pending != MasteryTree.WalletPoints())
        {
            ResetItems();
            _tree.RefreshLocked();
        }
    }

    public void Build()
    {
        if (_built)
            return;
        _built = true;
        _tree.Build(TierEntity, OnClickCell, OnClickItemInfo);
        _availablePoint = MasteryTree.WalletPoints();
        ShowRemainPoint();
        if (TierEntity.Count > 0 && TierEntity[0].Cell.Count > 0)
            Select(TierEntity[0].Cell[0]);
        SetSaveButton(false);
    }

    public void Select(UIMasteryCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        _selected = cell;
        MasteryGeneral? row = MasteryManager.Instance.GetMastery(cell.Id);
        if (EffectDesc.IsAlive())
            EffectDesc.Text = MasteryTexts.SelectionEffects(cell.Id, cell.Level, cell.MaxLevel);
        if (Thumbnail.IsAlive())
            Thumbnail.Sprite = GameSprite.Load(row?.MasteryResourcePath);
        if (Title.IsAlive())
            Title.Text = TextTranslation.TryTranslation(row?.MasteryName ?? "");
        if (BenefitTitle.IsAlive())
            BenefitTitle.Text = MasteryTexts.BenefitTitle(cell.Level, cell.MaxLevel);
        foreach (UIPPageMastery.Tier tier in TierEntity)
        {
            foreach (UIMasteryCell node in tier.Cell)
                node.SetSelected(ReferenceEquals(node, cell));
        }
    }

    /// <summary>A tap: another node becomes the selection; the selected one rises a level when it may.</summary>
    public void OnClickCell(UIMasteryCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (!ReferenceEquals(cell, _selected))
        {
            Select(cell);
            return;
        }
        if (cell.Level >= cell.MaxLevel)
            return;
        if (_tree.TryRaise(cell, _availablePoint, out int cost))
        {
            _availablePoint -= cost;
            _tree.RefreshLocked();
            ShowRemainPoint();
            Select(cell);
        }
        SetSaveButton(HasChanges);
    }

    private bool HasChanges => _availablePoint != MasteryTree.WalletPoints();

    public void OnClickSave()
    {
        if (AccountManager.CurrentUser?.Data is not { } user)
            return;
        SetMasteryRequest request = _tree.Request(user);
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<SetMasteryResponse>(request, response =>
        {
            if (!response.Success)
            {
                LobbyCallFailure.Refused(response.Message);
                return;
            }
            AccountManager.CurrentUser?.SetMastery(request.Mastery);
            ResetItems();
            StaticCanvas.Instance.ShowToast(TextTranslation.TryTranslation("${mastery.save.complete}"), 0.5f);
        }, LobbyCallFailure.Failed, false));
    }

    public void ResetMastery()
    {
        if (HasChanges)
        {
            ResetItems();
            _tree.RefreshLocked();
            return;
        }
        if (!_tree.AnyLearned())
        {
            StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${mastery.reset.unavailable}"),
                TextTranslation.TryTranslation("${mastery.reset.unavailable.confirm}"), null, setBackgroundButtonAsConfirm: true);
            return;
        }
        if (AccountManager.CurrentUser?.Data is not { } user)
            return;
        var request = new SetMasteryRequest { Uid = user.Uid, Uxt = user.Uxt };
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<SetMasteryResponse>(request, response =>
        {
            if (!response.Success)
            {
                LobbyCallFailure.Refused(response.Message);
                return;
            }
            AccountManager.CurrentUser?.SetMastery(request.Mastery);
            ResetItems();
            _tree.RefreshLocked();
            StaticCanvas.Instance.ShowToast(TextTranslation.TryTranslation("${mastery.save.complete}"), 0.5f);
            TWAnalytics.LogEvent("e_reset_mastery");
        }, LobbyCallFailure.Failed, false));
    }

    public void ResetItems()
    {
        _tree.ResetLevels();
        _availablePoint = MasteryTree.WalletPoints();
        ShowRemainPoint();
        SetSaveButton(false);
        if (_selected is not null)
            Select(_selected);
    }

    /// <summary>The way out: with unsaved changes, asks first; confirming drops them and hides <paramref name="hideTarget"/>.</summary>
    public void ConfirmHide(Entity hideTarget)
    {
        ArgumentNullException.ThrowIfNull(hideTarget);
        if (_selected is not null && HasChanges)
        {
            StaticCanvas.Instance.ShowTwoButtonPopup(TextTranslation.TryTranslation("${mastery.confirm.exit.without.save}"), () =>
            {
                ResetItems();
                _tree.RefreshLocked();
                hideTarget.SetActive(false);
            });
            return;
        }
        hideTarget.SetActive(false);
    }

    public void OnClickItemInfo(UIMasteryCell? data)
    {
        if (data is null || !infoPopup.IsAlive())
            return;
        infoPopup.Refresh(data);
        infoPopup.Entity.SetActive(true);
    }

    public void RefreshLocked() => _tree.RefreshLocked();

    public void UpdateDependencyArrow() => _tree.UpdateDependencyArrow();

    public void SetCellInfo(MasteryGeneral mastery) => _tree.Place(TierEntity, mastery, OnClickCell, OnClickItemInfo);

    private void ShowRemainPoint()
    {
        if (RemainPoint.IsAlive())
            RemainPoint.Text = TextTranslation.TryTranslation("${mastery.panel.remainpoint}", _availablePoint);
    }

    private void SetSaveButton(bool value)
    {
        if (SaveMasteryButton.IsAlive())
            SaveMasteryButton.Interactable = value;
    }
}
