using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// The daily-quest definitions and their reward lists. Which quest sits in which slot, and its progress, are the
/// server's and the account's; this manager only describes quests. Loaded once when the single instance starts
/// up; it survives scene loads.
/// </summary>
public sealed class DailyQuestManager : SingletonComponent<DailyQuestManager>
{
    private readonly OrderedDictionary<string, DailyQuest> _dailyQuestTable = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, DailyQuestReward> _dailyQuestRewardTable = new(StringComparer.Ordinal);

    public DailyQuest? GetDailyQuestData(string questId) => _dailyQuestTable.GetValueOrDefault(questId);

    /// <summary>The rewards of the reward row (the table's own list); null when no row has that key.</summary>
    public IReadOnlyList<Reward>? GetDailyQuestRewardData(string rewardId) =>
        _dailyQuestRewardTable.TryGetValue(rewardId, out DailyQuestReward? row) ? row.QuestRewards : null;

    protected override void OnAwake()
    {
        LoadTable();
        SceneManager.KeepAcrossLoads(Entity);
    }

    private void LoadTable()
    {
        _dailyQuestTable.Clear();
        _dailyQuestRewardTable.Clear();
        foreach (DailyQuest row in Loader.GetData<DailyQuest>("DailyQuest_DailyQuest"))
            _dailyQuestTable[row.QuestId] = row;
        foreach (DailyQuestReward row in Loader.GetData<DailyQuestReward>("DailyQuest_DailyQuestReward"))
            _dailyQuestRewardTable[row.ParentKey] = row;
    }
}
