/*
 * Tests the account record held on the client: its setters, the events and displays they raise,
 * its badges and its folder path. Each test logs a user in through _game, then calls setters on
 * the returned Account and reads the result back from getters, from the raised events or from
 * stored preferences. Experience displays arrive in _displays through a ClientOverlay hook that
 * the constructor installs. Some tests replace further static hooks in AccountTableLinks, which
 * stand between the account and the character, journal and artifact code, and must do so before
 * the setter that calls them.
 */
using GameData;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Singletons;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Testing.Fixtures;
using Tarnwick.Analytics;

namespace Ondravel.Game.Core.Tests.Accounts;

/// <summary>
/// AccountManager, ClientOverlay and the other hooks are static, so the class joins a named xUnit
/// collection: tests of one collection do not run in parallel with each other and cannot swap hooks
/// under a running test.
/// </summary>
[Collection(GameDataStatics.Name)]
public sealed class AccountTests : IDisposable
{
    private readonly GameState _game = new();
    private readonly List<FakeRewardExp> _displays = new();

    public AccountTests()
    {
        ClientOverlay.AppendExpReward = _displays.Add;
        // dailyQuestMaxSlot is the bound that the daily quest test runs into: slot 3 is still
        // accepted, slot 4 is not.
        _game.Table("ConstantValue_ConstantValue", new ConstantValue { Key = "dailyQuestMaxSlot", Value = "3" });
        // RequiredExp is cumulative and marks where a level starts: level 1 covers 0 to 100, level
        // 2 covers 100 to 300, and level 3 is the top because no row follows it.
        _game.Table(AccountManager.AccountLevelTable,
            new AccountLevel { AccountLevel_ = 1, RequiredExp = 0 },
            new AccountLevel { AccountLevel_ = 2, RequiredExp = 100 },
            new AccountLevel { AccountLevel_ = 3, RequiredExp = 300 });
        // Comes after the rows are registered, so that the reload finds levels 1 to 3.
        AccountManager.ReloadDataTable();
    }

    public void Dispose() => _game.Dispose();

    internal static User NewUser(string uid = "u1") => TestUsers.NewUser(uid);

    private static Wallet Coins(int amount) => new()
    {
        Currencies = { new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = amount } },
    };

    [Fact]
    public void WalletEventFollowsAChangeOnly()
    {
        Account account = _game.Login(NewUser());
        var raised = new List<Wallet>();
        account.OnWalletChanged += raised.Add;

        // The clone is another object with equal content, so a comparison by reference would raise
        // the event here and fail the test.
        account.SetWallet(account.Data!.Wallet.Clone());
        Assert.True(raised.Count == 0, "an equal wallet raised the wallet event");

        account.SetWallet(Coins(90));
        Assert.Single(raised);
        Assert.Equal(90, account.GetCurrency(Wallet.Types.CurrencyType.Coin));
        // The new wallet holds a coin entry only; a currency without an entry reads as 0.
        Assert.Equal(0, account.GetMasteryPoint());

        _game.ExpectErrors();
        account.SetWallet(null);
        Assert.Contains("Tried to set wallet data that is null.", _game.Errors);
        Assert.True(account.GetCurrency(Wallet.Types.CurrencyType.Coin) == 90, "a null wallet replaced the held one");
        Assert.Single(raised);
    }

    [Fact]
    public void RecordWithoutWalletOrDailyProductsReadsAsEmpty()
    {
        User user = NewUser();
        user.Wallet = null;
        user.DailyProducts = null;
        UserPrefs.SetInt(Account.kDailyProductExpiration, 0);

        Account account = _game.Login(user);

        Assert.Equal(0, account.GetCurrency(Wallet.Types.CurrencyType.Coin));
        Assert.Equal(0, account.GetMasteryPoint());
        Assert.False(account.IsDailyProductNew(), "an unknown daily-product expiration lit the daily shop's badge");
        var raised = new List<Wallet>();
        account.OnWalletChanged += raised.Add;
        // The setter has to cope with having no earlier wallet to compare with, and must count the
        // first one as a change.
        account.SetWallet(Coins(5));
        Assert.True(raised.Count == 1, "the first wallet of a record without one raised no event");
    }

    [Fact]
    public void LevelAndExperienceQueueADisplayAndSendTheFunnelStepOncePerInstallation()
    {
        Account account = _game.Login(NewUser());
        var events = new List<(int Level, int Exp, float Ratio)>();
        account.OnExpChanged += (level, exp, ratio) => events.Add((level, exp, ratio));
        var funnel = new RecordingAnalytics();
        TWAnalytics.Service = funnel;

        account.SetLevelExp(1, 50);
        Assert.True(_displays.Count == 0 && events.Count == 0, "an unchanged level and experience still queued or raised something");

        // Level 1 runs from 0 to 100, so 75 gives the ratio 75 / 100 = 0.75.
        account.SetLevelExp(1, 75);
        Assert.Equal((1, 75, 0.75f), events.Single());
        Assert.Single(_displays);
        Assert.True(funnel.Events.Count == 0, "a change of experience alone sent a funnel step");

        // The level goes up to 2, back to 1 and up to 2 again. The funnel therefore gets level 2,
        // then level 1, and nothing for the third call, as level 2 was already sent.
        account.SetLevelExp(2, 200);
        account.SetLevelExp(1, 10);
        account.SetLevelExp(2, 120);
        Assert.Equal(["f_account_level2", "f_account_level1"], funnel.Names);
        // The display carries the state before and after the last call only: from 10 at level 1 to
        // 120 at level 2.
        FakeRewardExp last = _displays[^1];
        Assert.Equal((FakeRewardExp.AccountTarget, 10, 1, 120, 2), (last.Target, last.FromExp, last.FromLevel, last.ToExp, last.ToLevel));
    }

    // Columns: level, cumulative experience, progress expected (rows start levels 1, 2, 3 at 0, 100, 300).
    public static TheoryData<int, int, float> ExpRatios => new()
    {
        { 1, 50, 0.5f },
        { 2, 400, 1f },
        { 2, 50, 0f },
        { 3, 400, 0f },
        { 9, 10, 0f },
    };

    /// <summary>
    /// The ratio is the part of the level's own span that is filled. Level 2 spans 100 to 300, so
    /// 400 gives 300 / 200 = 1.5, clamped to 1, and 50 gives a negative value, clamped to 0. Level
    /// 3 has no next level to divide by and level 9 has no row, so both give 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExpRatios))]
    public void ExperienceRatioIsClampedAndZeroAtTheTop(int level, int exp, float expected)
    {
        Assert.Equal(expected, AccountManager.GetCurrentExpRatio(level, exp));
        // The result equals the level's own RequiredExp, 100 for level 2, and is 0 for a level
        // without a row.
        Assert.Equal(100, AccountManager.GetMaxExp(2));
        Assert.Equal(0, AccountManager.GetMaxExp(9));
    }

    [Fact]
    public void CharactersReplaceTheirRecordAndQueueOnlyDisplaysThatMean()
    {
        User user = NewUser();
        user.Characters.Add(new CharacterData { Id = 91, Level = 2, Exp = 150 });
        user.Characters.Add(new CharacterData { Id = 92, Level = 5, Exp = 900 });
        Account account = _game.Login(user);
        // These two hooks decide what counts as finished: level 5 is the last and is full at 5 *
        // 100 = 500, so character 92 is already beyond it with 900.
        AccountTableLinks.IsCharacterMaxLevel = level => level >= 5;
        AccountTableLinks.GetCharacterMaxExpOnCurrentLevel = level => level * 100;

        account.SetCharacters([new CharacterData { Id = 93, Level = 1, Exp = 0 }]);
        Assert.True(_displays.Count == 0, "a character the account did not have queued an experience display");

        account.SetCharacters([new CharacterData { Id = 92, Level = 5, Exp = 950 }]);
        Assert.True(_displays.Count == 0, "a character at the last level with full experience queued a display");

        // The flag silences only the display. The gain from 150 to 180 is still stored, which the
        // next display proves by starting at 180.
        account.SetIgnoreJustExpRewardNotGradeUp = true;
        account.SetCharacters([new CharacterData { Id = 91, Level = 2, Exp = 180 }]);
        Assert.True(_displays.Count == 0, "an experience gain without a level was shown while the upgrade panel asked not to");

        // The flag does not hold back a change of level, so this one is queued.
        account.SetCharacters([new CharacterData { Id = 91, Level = 3, Exp = 320 }]);
        FakeRewardExp shown = Assert.Single(_displays);
        Assert.Equal((91, 180, 2, 320, 3), (shown.Target, shown.FromExp, shown.FromLevel, shown.ToExp, shown.ToLevel));
        // A replaced record is removed and added at the end: 91, 92, 93 becomes 91, 93, 92 after
        // the update of 92, and 93, 92, 91 after the updates of 91.
        Assert.Equal([93, 92, 91], account.GetCharacterData().Select(c => c.Id));
        Assert.Equal(320, account.GetCharacterData(91)!.Exp);
        Assert.Equal(91, account.GetDefaultCharacter()!.Id);
    }

    [Fact]
    public void JournalClearMarksEachEntryAndRaisesOnce()
    {
        Account account = _game.Login(NewUser());
        int raised = 0;
        account.OnJournalCleared += () => raised++;
        var marked = new List<int>();
        AccountTableLinks.SetNewJournal = marked.Add;

        account.SetJournalClear([]);
        Assert.True(raised == 0, "an empty journal list raised the journal event");

        // Entry 4 has a record whose count must survive, while entry 8 has none and must be
        // created. Two entries in one call still raise a single event.
        account.Data!.Journals.Add(4, new JournalData { Cleared = false, Count = 3 });
        account.SetJournalClear([4, 8]);
        Assert.Equal(1, raised);
        Assert.Equal([4, 8], marked);
        Assert.True(account.Data.Journals[4].Cleared && account.Data.Journals[4].Count == 3, "clearing lost the entry's count");
        Assert.True(account.Data.Journals[8].Cleared, "a journal entry without a record was not created as cleared");
    }

    [Fact]
    public void DailyQuestSlotUpToTheConstantIsStoredAndBeyondIsRefused()
    {
        Account account = _game.Login(NewUser());
        int raised = 0;
        account.OnDailyQuestChanged += () => raised++;

        account.SetDailyQuestSlots(3, new DailyQuestData { QuestId = "Q1" });
        // Each of the next three calls breaks one rule: a slot above the constant, a negative
        // slot, and no data. Each logs "Invalid data", stores nothing and raises no event.
        account.SetDailyQuestSlots(4, new DailyQuestData { QuestId = "Q2" });
        account.SetDailyQuestSlots(-1, new DailyQuestData { QuestId = "Q3" });
        account.SetDailyQuestSlots(0, null);

        Assert.Equal("Q1", account.Data!.DailyQuests[3].QuestId);
        Assert.Single(account.Data.DailyQuests);
        Assert.Equal(1, raised);
        Assert.Equal(3, _game.Warnings.Count(w => w == "Invalid data"));
    }

    [Fact]
    public void LaterDailyProductExpirationLightsTheShopBadgeAndAnEqualOneDoesNot()
    {
        Account first = _game.Login(NewUser());
        // Has to be checked before UIMessageManager.Instance is used below, because that access
        // creates the bus.
        Assert.False(SingletonComponent<UIMessageManager>.TryInstance, "the daily products made the message bus");
        int shopUpdates = 0;
        // The listener joins after the first login, so the three updates counted at the end come
        // from the calls that follow.
        UIMessageManager.Instance.AddListener(UIMessageKey.DailyShopUpdated, _ => shopUpdates++);
        Assert.True(first.IsDailyProductNew(), "the first expiration ever seen did not light the badge");
        first.RemoveDailyProductNew();

        // The second login brings the same expiration, which the first one has already stored in
        // the preferences, so it is not later and the removed badge stays off.
        Account again = _game.Login(NewUser());
        Assert.False(again.IsDailyProductNew(), "logging in with the same expiration lit the badge again");

        again.SetDailyProducts(new DailyProductData { Expiration = 2_000 });
        Assert.True(again.IsDailyProductNew(), "a later expiration did not light the badge");
        Assert.Equal(2_000, UserPrefs.GetInt(Account.kDailyProductExpiration));
        Assert.True(shopUpdates == 3, "the daily shop was told " + shopUpdates + " times of 3 changes");
    }

    [Fact]
    public void ArtifactFirstCopyEntersAtGradeOneAndIsMarkedNew()
    {
        Account account = _game.Login(NewUser());
        var marked = new List<int>();
        AccountTableLinks.SetNewArtifact = marked.Add;

        account.AddArtifact(12, 2);
        // The second copy only adds to the count, 2 + 3 = 5. The grade stays 1 and the artifact is
        // not marked as new again.
        account.AddArtifact(12, 3);

        Assert.Equal((5, 1), (account.Data!.Artifacts[12].Count, account.Data.Artifacts[12].Grade));
        Assert.Equal([12], marked);
    }

    [Fact]
    public void BadgesEarnedBeforeAnyPageOpenedTheirManagersAreKept()
    {
        Account account = _game.Login(NewUser());

        // Unlike the tests above, this one leaves the AccountTableLinks hooks as they are, so the
        // badges must reach the preferences without a page having set up its manager.
        account.SetJournalClear([6]);
        account.AddArtifact(7, 1);

        Assert.True(UserPrefs.HasKey(JournalDataManager.keyNewJournalPrefix + "6"), "a journal entry cleared before the journal was opened lost its badge");
        Assert.True(UserPrefs.HasKey(ArtifactController.keyNewPrefix + "7"), "an artifact gained before the artifact page was opened lost its badge");
    }

    [Fact]
    public void ListSettersReplaceByIdAndIgnoreAbsentOrEmptyLists()
    {
        User user = NewUser();
        user.Abilities.Add(new AbilityData { Id = 3, Grade = 1 });
        user.Abilities.Add(new AbilityData { Id = 7, Grade = 1 });
        user.Mastery.Add(new MasteryData { Id = 1, Level = 2 });
        user.FixedTermProducts.Add(new FixedTermProductData { ProductId = "SHOP100" });
        Account account = _game.Login(user);

        account.SetAbilities([new AbilityData { Id = 3, Grade = 2 }]);
        // Null and empty lists both mean that nothing was sent, so the held records stay. For
        // attendance the test only shows that null does not throw.
        account.SetMastery(null);
        account.SetFixedTermProducts([]);
        account.SetAttendance(null);

        // Ability 3 was replaced by its id and moved to the end; ability 7 was not in the list and
        // is kept.
        Assert.Equal([(7, 1), (3, 2)], account.Data!.Abilities.Select(a => (a.Id, a.Grade)));
        Assert.Equal(2, account.GetMasteryLevel(1));
        Assert.Equal(0, account.GetMasteryLevel(5));
        Assert.Equal("SHOP100", account.Data.FixedTermProducts.Single().ProductId);

        // Mastery behaves differently from abilities: a filled list replaces the whole held one,
        // so mastery 1 is gone.
        account.SetMastery([new MasteryData { Id = 5, Level = 1 }]);
        Assert.Equal([5], account.GetMasteryList().Select(m => m.Id));
    }

    [Fact]
    public void GettersWithoutARecordGiveTheirEmptyValues()
    {
        // Even without a record there is an Account object to ask. Its numbers read -1 and its
        // character list is empty, but the nickname and the unlocks are null, so callers must
        // check those two.
        AccountManager.SetUser(null);
        Account account = AccountManager.CurrentUser!;

        Assert.Equal((-1, -1), (account.Level, account.Exp));
        Assert.Null(account.Nickname);
        Assert.Null(account.GetUnlocks());
        Assert.Empty(account.GetCharacterData());
        Assert.Null(account.GetDefaultCharacter());
        Assert.Equal(UserPrefs.NoAccount, UserPrefs.uid);
    }

    /// <summary>
    /// The uid becomes one folder name under Accounts. The refused rows cover a parent folder, both
    /// path separators, an empty name, a NUL character and a trailing space.
    /// </summary>
    [Theory]
    [InlineData("u-1_A", true)]
    [InlineData("../other", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("u1\0", false)]
    [InlineData("u1 ", false)]
    public void OnlyASafeUidNamesAnAccountFolder(string uid, bool accepted)
    {
        Account account = _game.Login(NewUser(uid));

        string? path = account.GetPath();

        if (accepted)
        {
            Assert.Equal(AppPaths.PersistentDataFolder + "/Accounts/" + uid, path);
            return;
        }
        _game.ExpectErrors();
        Assert.True(path is null, "the uid " + uid + " reached a folder path: " + path);
        // A refusal looks different in the two methods, null from GetPath and an empty string from
        // GetDirectory, so a caller has to test for the right one.
        Assert.Equal("", account.GetDirectory());
        Assert.Contains(_game.Errors, e => e.Contains("cannot name a folder", StringComparison.Ordinal));
    }
}
