/*
 * Tests the journal manager: finding an entry's condition text by its reward, telling whether the
 * account has cleared an entry, and the badges for newly cleared ones. Load writes the table and
 * then returns the manager, so a test calls it before anything else. Cleared state and badges
 * depend on who is logged in, which is why the tests log in between loading and checking.
 */
using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Core.Tests.Managers;

public sealed class JournalDataManagerTests : ManagerTest
{
    private const string WorldKey = "Unlock.WORLD.2";

    private static Journal Entry(int id, string condition, params Reward[] rewards)
    {
        var journal = new Journal { JournalId = id, ConditionDescription = condition, CutSceneId = -1 };
        journal.JournalRewards.Add(rewards);
        return journal;
    }

    private JournalDataManager Load()
    {
        // Entries 5 and 3 carry the same reward, with 5 earlier in the table, so a search in id
        // order would return the wrong text.
        Table("Journal_Journal",
            Entry(1, "${journal.1.condition}", Effect("COIN", 100, RewardType.Enumeration.Currency)),
            Entry(5, "${journal.5.condition}", Effect(WorldKey, 0, RewardType.Enumeration.Unlock)),
            Entry(3, "${journal.3.condition}", Effect(WorldKey, 0, RewardType.Enumeration.Unlock)));
        return JournalDataManager.Instance;
    }

    // Columns: reward type, first parameter, second parameter, the condition text found (null for none).
    public static TheoryData<RewardType.Enumeration, string, double, string?> Rewards => new()
    {
        { RewardType.Enumeration.Unlock, WorldKey, 0, "${journal.5.condition}" }, // the earlier of two entries
        { RewardType.Enumeration.Unlock, WorldKey, 1, null },
        { RewardType.Enumeration.Currency, WorldKey, 0, null },
        { RewardType.Enumeration.Unlock, "unlock.world.2", 0, null },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void EntryIsFoundByItsExactReward(RewardType.Enumeration type, string param1, double param2, string? expected)
    {
        // Each null case departs from a matching reward in one part: the amount, the type or the
        // letter case of the key.
        Assert.Equal(expected, Load().GetByReward(type, param1, param2));
    }

    [Fact]
    public void ClearedOnlyWhenTheAccountSaysSoForAnEntryOfTheTable()
    {
        JournalDataManager journal = Load();
        // Asked before LogIn, so there is no user to consult; the answer is false and not an
        // exception.
        Assert.False(journal.IsCleared(1), "cleared without an account");
        var user = new User { Uid = "u1" };
        user.Journals.Add(1, new JournalData { Cleared = true });
        user.Journals.Add(5, new JournalData { Cleared = false });
        user.Journals.Add(9, new JournalData { Cleared = true });
        LogIn(user);

        Assert.True(journal.IsCleared(1), "a cleared entry is not cleared");
        Assert.False(journal.IsCleared(5), "an entry in progress counts as cleared");
        Assert.False(journal.IsCleared(3), "an entry without progress counts as cleared");
        Assert.False(journal.IsCleared(9), "an entry the table lacks counts as cleared");
        // The keys keep table order and are not sorted by id.
        Assert.Equal([1, 5, 3], journal.JournalKeys);
    }

    [Fact]
    public void BadgesArePerAccountAndSetWhenTheAccountClearsEntries()
    {
        JournalDataManager journal = Load();
        // Entry 5 must start without progress, so that SetJournalClear counts it as newly cleared.
        LogIn(new User { Uid = "u1" }).Journals.Clear();

        AccountManager.CurrentUser!.SetJournalClear([5]);

        Assert.True(journal.IsNewJournal(5), "a newly cleared entry has no badge");
        Assert.True(UserPrefs.HasKey("NewContent.Journal.5"), "the badge is not stored under its key");
        // The key checked above holds no user id, so the separation of accounts has to come from
        // the login.
        LogIn(new User { Uid = "u2" });
        Assert.False(journal.IsNewJournal(5), "another account sees the badge");
        LogIn(new User { Uid = "u1" });
        journal.ClearNewJournal(5);
        Assert.False(journal.IsNewJournal(5), "the badge stayed after clearing");
    }
}
