using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers.Mastery;

namespace Ondravel.Game.Lobby.Progression.Mastery;

/// <summary>
/// The nodes of one mastery screen by mastery id, in table order, and the rules both mastery screens share: where
/// a mastery sits, which tier the local levels have opened, which nodes are locked, the arrows, and whether a
/// node may rise one level.
/// </summary>
public sealed class MasteryTree
{
    private readonly Dictionary<int, UIMasteryCell> _idToCell = new();
    private readonly List<(int tier, int maxLevel, int level)> _tierLevels = new();

    public IReadOnlyCollection<UIMasteryCell> Cells => _idToCell.Values;

    public int CurrentTier { get; private set; }

    /// <summary>Places every mastery of the table on its node of <paramref name="tiers"/>, its level from the account.</summary>
    public void Build(List<UIPPageMastery.Tier> tiers, Action<UIMasteryCell> onClick, Action<UIMasteryCell> onClickInformation)
    {
        foreach (MasteryGeneral row in MasteryManager.Instance.ReadAllMastery())
            Place(tiers, row, onClick, onClickInformation);
        RefreshLocked();
        UpdateDependencyArrow();
    }

    public void Place(List<UIPPageMastery.Tier> tiers, MasteryGeneral mastery, Action<UIMasteryCell> onClick, Action<UIMasteryCell> onClickInformation)
    {
        ArgumentNullException.ThrowIfNull(mastery);
        UIMasteryCell? cell = CellAt(tiers, mastery.MasteryTier, mastery.MasteryHorizontalPostion);
        if (cell is null || !_idToCell.TryAdd(mastery.MasteryId, cell))
            return;
        cell.Set(mastery);
        cell.SetLevel(AccountLevel(mastery.MasteryId), mastery.MasteryLevelMax);
        cell.SetPosition(mastery.MasteryHorizontalPostion, mastery.MasteryTier);
        cell.SetPrevMasteryIds(new List<int>(mastery.MasteryConditionPrevMasteryIds));
        cell.SetTier(mastery.MasteryTier);
        cell.OnClick = onClick;
        cell.OnClickInformation = onClickInformation;
    }

    public void RefreshLocked()
    {
        CurrentTier = LocalTier();
        foreach (UIMasteryCell cell in _idToCell.Values)
            cell.SetLocked(CurrentTier, PrerequisitesDone(cell));
    }

    /// <summary>Draws each prerequisite's arrow towards the node that needs it.</summary>
    public void UpdateDependencyArrow()
    {
        foreach (UIMasteryCell cell in _idToCell.Values)
        {
            foreach (int id in cell.PrevMasteryIds)
            {
                if (_idToCell.TryGetValue(id, out UIMasteryCell? prev))
                    prev.SetDependencyArrow(cell.Position.X - prev.Position.X, cell.Position.Y - prev.Position.Y);
            }
        }
    }

    /// <summary>
    /// Raises the node one level when the price list has the level, the points cover it, every prerequisite is
    /// mastered and the local levels have opened its tier; gives what it cost.
    /// </summary>
    public bool TryRaise(UIMasteryCell cell, int availablePoint, out int cost)
    {
        if (!MasteryManager.Instance.TryGetRequiredPoints(cell.Tier, cell.MaxLevel, cell.Level + 1, out cost)
            || availablePoint < cost || !PrerequisitesDone(cell) || LocalTier() < cell.Tier)
            return false;
        cell.SetLevel(cell.Level + 1, cell.MaxLevel);
        return true;
    }

    /// <summary>Every node back to the account's level.</summary>
    public void ResetLevels()
    {
        foreach (UIMasteryCell cell in _idToCell.Values)
            cell.SetLevel(AccountLevel(cell.Id), cell.MaxLevel);
    }

    /// <summary>What the local levels above the account's cost.</summary>
    public int PendingCost()
    {
        MasteryManager tables = MasteryManager.Instance;
        int pending = 0;
        foreach (UIMasteryCell cell in _idToCell.Values)
        {
            int saved = AccountLevel(cell.Id);
            if (cell.Level > saved)
                pending += tables.GetTotalSpentPoint(cell.Tier, cell.MaxLevel, cell.Level) - tables.GetTotalSpentPoint(cell.Tier, cell.MaxLevel, saved);
        }
        return pending;
    }

    public bool AnyLearned()
    {
        foreach (UIMasteryCell cell in _idToCell.Values)
        {
            if (cell.Level > 0)
                return true;
        }
        return false;
    }

    /// <summary>The allocation to send: every node above level 0, in table order.</summary>
    public SetMasteryRequest Request(User user)
    {
        var request = new SetMasteryRequest { Uid = user.Uid, Uxt = user.Uxt };
        foreach (UIMasteryCell cell in _idToCell.Values)
        {
            if (cell.Level > 0)
                request.Mastery.Add(new MasteryData { Id = cell.Id, Level = cell.Level });
        }
        return request;
    }

    public static int WalletPoints() => AccountManager.CurrentUser?.GetMasteryPoint() ?? 0;

    private int LocalTier()
    {
        _tierLevels.Clear();
        foreach (UIMasteryCell cell in _idToCell.Values)
            _tierLevels.Add((cell.Tier, cell.MaxLevel, cell.Level));
        return MasteryManager.Instance.GetCurrentTier(_tierLevels);
    }

    private bool PrerequisitesDone(UIMasteryCell cell)
    {
        foreach (int id in cell.PrevMasteryIds)
        {
            if (!_idToCell.TryGetValue(id, out UIMasteryCell? prev) || prev.Level != prev.MaxLevel)
                return false;
        }
        return true;
    }

    private static UIMasteryCell? CellAt(List<UIPPageMastery.Tier> tiers, int tier, int position)
    {
        if (tier < 1 || tier > tiers.Count)
            return null;
        List<UIMasteryCell> row = tiers[tier - 1].Cell;
        return position >= 1 && position <= row.Count ? row[position - 1] : null;
    }

    private static int AccountLevel(int id) => AccountManager.CurrentUser?.GetMasteryLevel(id) ?? 0;
}
