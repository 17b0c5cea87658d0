using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// The journal of achievements and the per-account "new" badges of its entries. The server judges the
/// conditions and reports entries cleared; the client only shows them. Made by <see cref="Instance"/> on first use.
/// </summary>
public sealed class JournalDataManager
{
    static JournalDataManager() => EngineState.Resetting += Reset;

    public const string keyNewJournalPrefix = "NewContent.Journal.";

    private static JournalDataManager? s_instance;

    private readonly OrderedDictionary<int, Journal> _journals = new();

    private JournalDataManager()
    {
        foreach (Journal row in Loader.GetData<Journal>("Journal_Journal"))
            _journals[row.JournalId] = row;
    }

    /// <summary>The single manager; the first use loads the table, and a load that fails throws to the caller.</summary>
    public static JournalDataManager Instance => s_instance ??= new JournalDataManager();

    /// <summary>Every journal id in table order, as a new list.</summary>
    public List<int> JournalKeys => new(_journals.Keys);

    /// <summary>Forgets the loaded table, so the next use loads it again.</summary>
    internal static void Reset() => s_instance = null;

    public Journal? Get(int id) => _journals.GetValueOrDefault(id);

    /// <summary>Whether the entry is in the table and the logged-in account has it cleared.</summary>
    public bool IsCleared(int id) =>
        _journals.ContainsKey(id)
        && AccountManager.CurrentUser?.Data is { } user
        && user.Journals.TryGetValue(id, out JournalData? progress)
        && progress.Cleared;

    public bool IsNewJournal(int id) => UserPrefs.HasKey(BadgeKey(id));

    public void SetNewJournal(int id) => MarkNewJournal(id);

    /// <summary>Lights an entry's new badge without loading the journal table (the account marks entries it clears).</summary>
    internal static void MarkNewJournal(int id) => UserPrefs.SetInt(BadgeKey(id), 1);

    public void ClearNewJournal(int id) => UserPrefs.DeleteKey(BadgeKey(id));

    /// <summary>
    /// The condition text of the first entry (table order) that rewards exactly this: the story page shows it
    /// under a locked world. Null when no entry does.
    /// </summary>
    public string? GetByReward(RewardType.Enumeration rewardType, string param1, double param2)
    {
        foreach (Journal journal in _journals.Values)
        {
            foreach (Reward reward in journal.JournalRewards)
            {
                if (reward.RewardType == rewardType
                    && string.Equals(reward.RewardParameter1, param1, StringComparison.Ordinal)
                    && reward.RewardParameter2 == param2)
                    return journal.ConditionDescription;
            }
        }
        return null;
    }

    private static string BadgeKey(int id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", keyNewJournalPrefix, id);
}
