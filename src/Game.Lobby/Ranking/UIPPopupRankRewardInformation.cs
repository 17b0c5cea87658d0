/*
 * Turns a season's reward rows into a list of plates, one for each run of ranks with equal
 * rewards. SetData sorts the rows and feeds them to MergeRank, which widens the open group or
 * prints it and starts the next; the open group lives in _currentRewards, _minRank and _maxRank.
 * PrintRewards takes a plate from the pool, or a copy of the first scene plate when the pool is
 * empty. Plates in use go back to the pool when the component is disabled.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Ranking;

/// <summary>
/// What each rank of one world earns at the end of a season: the season's reward rows in rank order, neighbouring
/// ranks with equal rewards merged into one plate (rank 1, ranks 2 to 3, ...). Plates are pooled and reused.
/// </summary>
public sealed class UIPPopupRankRewardInformation : Component
{
    /// <summary>The plates placed in the scene; the first is also the template of more, under the same parent.</summary>
    public List<UIPPlateRankRewards> RewardObjects { get; set; } = new();

    public Label? WorldName { get; set; }

    /// <summary>Makes a plate under the given parent (the scene's copy of the first plate).</summary>
    public Func<RectTransform, UIPPlateRankRewards>? CopyPlate { get; set; }

    private readonly Stack<UIPPlateRankRewards> _pool = new();
    private readonly List<UIPPlateRankRewards> _plateRankRewards = new();
    /// <summary>
    /// The inverted range stands for "no ranks yet"; whether a group is open is decided by
    /// _currentRewards alone.
    /// </summary>
    private int _minRank = int.MaxValue;
    private int _maxRank = int.MinValue;
    private IList<Reward>? _currentRewards;
    private bool _initialized;

    public IReadOnlyList<UIPPlateRankRewards> Plates => _plateRankRewards;

    public void SetData(int seasonId, string worldId, string worldName)
    {
        Initialize();
        // Merging compares a row only with the group before it, so the rows must arrive in rank
        // order.
        var rows = RankDataManager.Instance.GetRankRewardBySeason(seasonId, worldId).OrderBy(r => r.Rank).ToList();
        _currentRewards = null;
        _minRank = int.MaxValue;
        _maxRank = int.MinValue;
        foreach (SeasonRankReward row in rows)
            MergeRank(row);
        // The loop prints a group only when a different one follows, so the last group is still
        // open here.
        PrintRewards();
        if (WorldName is not null)
            WorldName.Text = worldName;
    }

    public void Initialize()
    {
        // A second pass would push the same plates again, and one plate could then be handed out
        // for two groups.
        if (_initialized)
            return;
        _initialized = true;
        foreach (UIPPlateRankRewards plate in RewardObjects)
        {
            plate.Entity.SetActive(false);
            _pool.Push(plate);
        }
    }

    /// <summary>
    /// Rewards A, A, B, A for ranks 1 to 4 give three plates: 1 to 2, 3, and 4. The last A is not
    /// joined to the first, because that group was already printed.
    /// </summary>
    public void MergeRank(SeasonRankReward row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (_currentRewards is null)
        {
            NewCurrentRewards(row);
        }
        else if (IsEqual(_currentRewards, row.RankRewards))
        {
            UpdateCurrentRewards(row);
        }
        else
        {
            PrintRewards();
            NewCurrentRewards(row);
        }
    }

    /// <summary>
    /// A row whose RankRewards is null leaves no group open, so it gets no plate.
    /// </summary>
    public void NewCurrentRewards(SeasonRankReward row)
    {
        _minRank = _maxRank = row.Rank;
        _currentRewards = row.RankRewards;
    }

    public void UpdateCurrentRewards(SeasonRankReward row)
    {
        _minRank = Math.Min(_minRank, row.Rank);
        _maxRank = Math.Max(_maxRank, row.Rank);
    }

    /// <summary>
    /// Closes the open group, if any, and resets the state even when no plate could be had.
    /// </summary>
    public void PrintRewards()
    {
        if (_currentRewards is not null && GetPlateRankReward() is { } plate)
            plate.Set(_minRank, _maxRank, _currentRewards);
        _currentRewards = null;
        _minRank = int.MaxValue;
        _maxRank = int.MinValue;
    }

    /// <summary>Equal as multisets: the same rewards, each as often, in any order.</summary>
    public static bool IsEqual(IList<Reward>? rewards1, IList<Reward>? rewards2)
    {
        if (rewards1 is null || rewards2 is null)
            return rewards1 is null && rewards2 is null;
        if (ReferenceEquals(rewards1, rewards2))
            return true;
        if (rewards1.Count != rewards2.Count)
            return false;
        var left = new List<Reward>(rewards1);
        foreach (Reward reward in rewards2)
        {
            // Each match is used up, so duplicates count: A, A, B against A, B, B fails at the
            // second B. What counts as the same reward is decided by Reward.Equals.
            int at = left.FindIndex(r => r.Equals(reward));
            if (at < 0)
                return false;
            left.RemoveAt(at);
        }
        return left.Count == 0;
    }

    public UIPPlateRankRewards? GetPlateRankReward()
    {
        UIPPlateRankRewards? plate = _pool.Count > 0 ? _pool.Pop() : CreatePlateRankReward();
        if (plate is null)
            return null;
        _plateRankRewards.Add(plate);
        // The pool hands out plates in reverse order of their return, so each is moved to the end
        // to keep the list in rank order.
        plate.Transform.SetAsLastSibling();
        plate.Entity.SetActive(true);
        return plate;
    }

    public UIPPlateRankRewards? CreatePlateRankReward()
    {
        // Without a template, a copy function or a parent rectangle there is no plate, and the
        // caller skips that group.
        if (RewardObjects.Count == 0 || CopyPlate is null || RectTransform.Of(RewardObjects[0].Entity).ParentRect is not { } parent)
            return null;
        return CopyPlate(parent);
    }

    public void ResetContentPosition()
    {
        // Only the vertical scroll offset is undone, so the list opens at its start; X is kept.
        if (RewardObjects.Count > 0 && RectTransform.Of(RewardObjects[0].Entity).ParentRect is { } parent)
            parent.LocalPosition = new System.Numerics.Vector3(parent.LocalPosition.X, 0f, 0f);
    }

    public void Close() => Entity.SetActive(false);

    protected override void OnEnable() => ResetContentPosition();

    protected override void OnDisable()
    {
        foreach (UIPPlateRankRewards plate in _plateRankRewards)
        {
            plate.Entity.SetActive(false);
            _pool.Push(plate);
        }
        _plateRankRewards.Clear();
    }
}
