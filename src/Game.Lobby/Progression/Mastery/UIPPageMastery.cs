using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Progression.Mastery;

/// <summary>
/// The mastery tree of the lobby. Points are allocated on the page without asking the server; closing the page
/// sends the allocation (on the application controller, so it finishes after the page is gone), and the reset
/// asks the server to empty the tree. The points left are the wallet's unspent mastery points less what the
/// local levels above the account's cost, so a wallet change while levels wait to be saved never hands the same
/// points out twice.
/// </summary>
public sealed class UIPPageMastery : Component
{
    /// <summary>One row of the tree (tier 1 first), its nodes in horizontal order.</summary>
    public sealed class Tier
    {
        public List<UIMasteryCell> Cell = new();
    }

    public List<Tier> TierEntity = new();
    public Label? RemainPoint;
    public Button? ResetButton;
    public UIPPopupMasteryDetail? InfoPopup;

    private readonly MasteryTree _tree = new();
    private Account? _subscribed;
    private bool _built;

    public int AvailablePoint { get; set; }

    /// <summary>Whether the local allocation differs from the account's.</summary>
    public bool IsNeedSave => _isNeedSave;

    private bool _isNeedSave;

    /// <summary>The nodes in table order.</summary>
    public IReadOnlyCollection<UIMasteryCell> Cells => _tree.Cells;

    /// <summary>The current tier of the last lock refresh.</summary>
    public int CurrentTier => _tree.CurrentTier;

    protected override void Awake()
    {
        _subscribed = AccountManager.CurrentUser;
        if (_subscribed is not null)
            _subscribed.OnWalletChanged += OnWalletChanged;
    }

    protected override void Start() => Build();

    /// <summary>Places every mastery on its node; runs once.</summary>
    public void Build()
    {
        if (_built)
            return;
        _built = true;
        _tree.Build(TierEntity, OnClickMastery, OnClickItemInfo);
        RefreshAvailablePoint();
        RefreshButtonContext();
        _isNeedSave = false;
    }

    public void SetCellInfo(MasteryGeneral mastery) => _tree.Place(TierEntity, mastery, OnClickMastery, OnClickItemInfo);

    /// <summary>The points left: the wallet's unspent points less the cost of the local levels above the account's.</summary>
    public void RefreshAvailablePoint()
    {
        AvailablePoint = MasteryTree.WalletPoints() - _tree.PendingCost();
        ShowRemainPoint();
    }

    /// <summary>The level-up attempt of a tap on a node (or the detail popup's button).</summary>
    public void OnClickMastery(UIMasteryCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (cell.Level >= cell.MaxLevel)
            return;
        if (_tree.TryRaise(cell, AvailablePoint, out int cost))
        {
            AvailablePoint -= cost;
            RefreshLocked();
            ShowRemainPoint();
        }
        _isNeedSave = AvailablePoint != MasteryTree.WalletPoints();
        RefreshButtonContext();
    }

    public void RefreshLocked() => _tree.RefreshLocked();

    public void UpdateDependencyArrow() => _tree.UpdateDependencyArrow();

    public void RefreshButtonContext()
    {
        if (ResetButton.IsAlive())
            ResetButton.Interactable = _tree.AnyLearned();
    }

    public void OnClickItemInfo(UIMasteryCell? data)
    {
        if (data is null || !InfoPopup.IsAlive())
            return;
        InfoPopup.Refresh(data);
        InfoPopup.Entity.SetActive(true);
    }

    /// <summary>Every node back to the account's level; the points left back to the wallet.</summary>
    public void ResetItems()
    {
        _tree.ResetLevels();
        RefreshAvailablePoint();
        _isNeedSave = false;
    }
    /// <summary>Asks the server to empty the tree; pending local levels are dropped with it.</summary>
    public void ResetMastery()
    {
        if (AccountManager.CurrentUser?.Data is not { } user)
            return;
        var request = new SetMasteryRequest { Uid = user.Uid, Uxt = user.Uxt };
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<SetMasteryResponse>(request, response =>
        {
            if (!response.Success)
            {
                LobbyCallFailure.Refused(response.Message, backToTitle: false);
                return;
            }
            AccountManager.CurrentUser?.SetMastery(request.Mastery);
            ResetItems();
            RefreshLocked();
            RefreshButtonContext();
            TWAnalytics.LogEvent("e_reset_mastery");
        }, LobbyCallFailure.Failed, false));
    }

    /// <summary>Sends the local allocation: every node above level 0, in table order.</summary>
    public void SendRequest()
    {
        if (AccountManager.CurrentUser?.Data is not { } user || ApplicationController.PickInstance is not { } controller)
            return;
        SetMasteryRequest request = _tree.Request(user);
        controller.StartTask(global::Ondravel.Game.Core.Client.Server.Call<SetMasteryResponse>(request, response =>
        {
            if (!response.Success)
            {
                LobbyCallFailure.Refused(response.Message);
                return;
            }
            AccountManager.CurrentUser?.SetMastery(request.Mastery);
            if (this.IsAlive())
                ResetItems();
        }, LobbyCallFailure.Failed, false));
    }

    protected override void OnDisable()
    {
        if (_isNeedSave)
        {
            _isNeedSave = false;
            SendRequest();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
            _subscribed.OnWalletChanged -= OnWalletChanged;
        _subscribed = null;
    }

    private void OnWalletChanged(Wallet _) => RefreshAvailablePoint();

    private void ShowRemainPoint()
    {
        if (RemainPoint.IsAlive())
            RemainPoint.Text = AvailablePoint.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
