using GameData;
using Ondravel.Engine;

/// <summary>
/// The daily-quest definitions and their reward lists. Which quest sits in which slot, and its progress, are the
/// server's and the account's; this manager only describes quests. Loaded once when the single instance starts
/// up; it survives scene loads.
/// </summary>
public sealed class DailyQuestManager : SingletonComponent<DailyQuestManager>
{
    private readonly OrderedDictionary<string, DailyQuest> dailyQuestTable = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, DailyQuestReward> dailyQuestRewardTable = new(StringComparer.Ordinal);

    public DailyQuest? GetDailyQuestData(string questId) => dailyQuestTable.GetValueOrDefault(questId);

    /// <summary>The rewards of the reward row (the table's own list); null when no row has that key.</summary>
    public IReadOnlyList<Reward>? GetDailyQuestRewardData(string rewardId) =>
        dailyQuestRewardTable.TryGetValue(rewardId, out DailyQuestReward? row) ? row.QuestRewards : null;

    protected override void OnAwake()
    {
        LoadTable();
        SceneManager.KeepAcrossLoads(Entity);
    }

    private void LoadTable()
    {
        dailyQuestTable.Clear();
        dailyQuestRewardTable.Clear();
        foreach (DailyQuest row in Loader.GetData<DailyQuest>("DailyQuest_DailyQuest"))
            dailyQuestTable[row.QuestId] = row;
        foreach (DailyQuestReward row in Loader.GetData<DailyQuestReward>("DailyQuest_DailyQuestReward"))
            dailyQuestRewardTable[row.ParentKey] = row;
    }
}
