/*
 * Decides which season and world the ranking page shows and passes that choice to the board.
 * Activation only sets a flag; the next Update calls RefreshData, which picks season and world,
 * and then RefreshUI, which draws them. The world steps change just the index and call RefreshUI
 * again. While the season runs, a timer task waits for its end and then repeats the full refresh.
 */
using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Ranking;

/// <summary>
/// The ranking page: the running season (or the last finished one) on the player's current world, or the nearest
/// world the season ranks, with steps to the previous and next ranked world, the season's reward list, and a timer
/// that turns the page to its finished look when the season ends while it is open.
/// </summary>
public sealed class UIPPageRanking : Component
{
    public UIRankPage? UIRankPage { get; set; }
    public Label? WorldName { get; set; }
    public Button? ButtonNextWorld { get; set; }
    public Button? ButtonPrevWorld { get; set; }
    public UIPPopupRankRewardInformation? PopupRankRewardInformation { get; set; }
    public Entity? ButtonMoreInfo { get; set; }

    public Season? currentSeason { get; private set; }
    /// <summary>
    /// World ids, not indexes; the index methods translate through StageManager before looking
    /// here.
    /// </summary>
    public List<string> seasonWorlds { get; private set; } = new();
    public WorldData? currentWorldData { get; private set; }
    /// <summary>
    /// Position in StageManager's world order, counted from 0; -1 means there is no ranked world to
    /// show.
    /// </summary>
    public int currentWorldIndex { get; private set; } = -1;

    /// <summary>
    /// Handle of the running season timer, or null when none runs.
    /// </summary>
    private TaskHandle? _timerTask;

    private bool _refreshPending;

    // The board below becomes active only after the page's own activation; it asks the server once it is, this frame.
    protected override void OnEnable() => _refreshPending = true;

    protected override void Update()
    {
        if (!_refreshPending)
            return;
        _refreshPending = false;
        if (RefreshData())
            RefreshUI();
    }

    /// <summary>The season and the world to show; false when there is no season (the page keeps what it showed).</summary>
    public bool RefreshData()
    {
        Season? season = RankDataManager.Instance.GetCurrentOrFinishedSeasonData();
        if (season is null)
            return false;
        currentSeason = season;
        seasonWorlds = RankDataManager.Instance.GetSeasonWorlds(season.SeasonId);
        User? user = AccountManager.CurrentUser?.Data;
        // Without a signed-in user the first world is the starting point. A refresh therefore also
        // drops any world reached with the step buttons.
        currentWorldData = user is null ? StageManager.Instance.GetWorldByIndex(0) : StageManager.Instance.GetCurrentWorldForUser(user);
        currentWorldIndex = StageManager.Instance.GetIndexOfWorld(currentWorldData);
        if (!IsInSeasonWorld(currentWorldIndex))
            ClampWorldIndex();
        // Also false when the season ranks no world. The fields have been replaced by then, but
        // RefreshUI is not called, so the visible page stays.
        return currentWorldIndex >= 0;
    }

    public void RefreshUI()
    {
        if (currentSeason is null)
            return;
        // The index is the source of truth; the step buttons change it alone and rely on this
        // lookup.
        currentWorldData = StageManager.Instance.GetWorldByIndex(currentWorldIndex);
        if (currentWorldData is null)
            return;
        if (WorldName is not null)
            WorldName.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", currentWorldIndex + 1, TextTranslation.TryTranslation(currentWorldData.Name));
        if (ButtonPrevWorld is not null)
            ButtonPrevWorld.Interactable = GetPrevWorldIndex(currentWorldIndex) >= 0;
        if (ButtonNextWorld is not null)
            ButtonNextWorld.Interactable = GetNextWorldIndex(currentWorldIndex) >= 0;
        UIRankPage?.Set(currentSeason.SeasonId, currentWorldData.Id);
        // The old timer is stopped first, so that repeated world steps do not leave several
        // running.
        StopTask(_timerTask);
        _timerTask = null;
        bool finished = UIRankPage.IsFinished(currentSeason);
        if (!finished)
            _timerTask = StartTask(RefreshTimer());
        ButtonMoreInfo?.SetActive(!finished);
    }

    public bool IsInSeasonWorld(string worldId) => seasonWorlds.Contains(worldId);

    public bool IsInSeasonWorld(int worldIndex) => StageManager.Instance.GetWorldByIndex(worldIndex) is { } world && IsInSeasonWorld(world.Id);

    /// <summary>
    /// Searches downwards, skipping unranked worlds; -1 if none is found or a world is missing on
    /// the way.
    /// </summary>
    public int GetPrevWorldIndex(int worldIndex)
    {
        for (int i = worldIndex - 1; i >= 0 && StageManager.Instance.GetWorldByIndex(i) is not null; i--)
        {
            if (IsInSeasonWorld(i))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// From -1 the search starts at world 0, which lets ClampWorldIndex recover from an unknown
    /// world.
    /// </summary>
    public int GetNextWorldIndex(int worldIndex)
    {
        int count = StageManager.Instance.GetWorldCount();
        for (int i = worldIndex + 1; i < count; i++)
        {
            if (IsInSeasonWorld(i))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// A lower world wins even when a higher one is closer: with indexes 1 and 5 ranked, 4 becomes
    /// 1. Only if none is lower does it look upwards.
    /// </summary>
    public void ClampWorldIndex()
    {
        int index = GetPrevWorldIndex(currentWorldIndex);
        if (index < 0)
            index = GetNextWorldIndex(currentWorldIndex);
        currentWorldIndex = index;
        currentWorldData = StageManager.Instance.GetWorldByIndex(index);
    }

    public void OnClickPrev()
    {
        int index = GetPrevWorldIndex(currentWorldIndex);
        if (index < 0)
            return;
        currentWorldIndex = index;
        RefreshUI();
    }

    public void OnClickNext()
    {
        int index = GetNextWorldIndex(currentWorldIndex);
        if (index < 0)
            return;
        currentWorldIndex = index;
        RefreshUI();
    }

    public void OnClickRankRewardInformation()
    {
        if (currentSeason is null || currentWorldData is null || PopupRankRewardInformation is null)
            return;
        // Data goes in before the popup is activated; the title reuses the page's numbered world
        // name.
        PopupRankRewardInformation.SetData(currentSeason.SeasonId, currentWorldData.Id, WorldName?.Text ?? "");
        PopupRankRewardInformation.Entity.SetActive(true);
    }

    /// <summary>
    /// Checks once a second, so the page can turn about a second after the season ends.
    /// </summary>
    public IEnumerator RefreshTimer()
    {
        var second = new WaitForSeconds(1f);
        while (currentSeason is not null && !UIRankPage.IsFinished(currentSeason))
            yield return second;
        // Cleared first, so that RefreshUI does not try to stop the very task that is calling it.
        _timerTask = null;
        if (RefreshData())
            RefreshUI();
    }
}
