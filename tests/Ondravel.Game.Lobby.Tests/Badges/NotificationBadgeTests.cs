/*
 * Checks when the lobby's notification badges light and go dark. A test writes its data tables,
 * logs a user in, builds triggers that decide whether something is waiting, and puts on each a
 * badge that shows or hides a picture. One Host.Step gives the badges their first frame; after it,
 * most tests change the account or send a message and read the picture without another step, so
 * the refresh must come from that event itself. The account is shared through AccountManager and
 * kept in _account, which is set only by LogIn.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Lobby.Badges;
using Ondravel.Game.Lobby.Economy.Quests;
using Ondravel.Game.Lobby.Progression;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using ContentType = GameData.ContentsUnlock.Types.ContentType;

namespace Ondravel.Game.Lobby.Tests.Badges;

public sealed class NotificationBadgeTests : GameTest
{
    /// <summary>
    /// Each key serves three times: as the Key of a ContentsUnlock row, after "NewContent." as a
    /// preference name, and as the argument to UpdateUnlocks. Its last part repeats the row's
    /// ContentParam, such as 2 for the world, so change them together.
    /// </summary>
    private const string WorldKey = "Unlock.WORLD.2";
    private const string SpecializationKey = "Unlock.MAGIC_SPECIALIZATION.401";
    private const string SlotKey = "Unlock.ARTIFACT_SLOT.1";

    // 2024-03-01 12:00 UTC, the wall clock of every game test, in Unix seconds.
    private const int Now = 1709294400;
    /// <summary>
    /// Seconds an open quest slot waits. The daily-quest test writes it to the constants table, and
    /// the waits in its cases are multiples or offsets of it, so the boundary cases move with it.
    /// </summary>
    private const int RefreshTime = 300;

    /// <summary>
    /// Null until LogIn has run; a test that uses it earlier fails on a null reference.
    /// </summary>
    private Account _account = null!;

    /// <summary>
    /// Makes the given user, or a fresh one, the current account. A missing wallet or daily-product
    /// record is filled in on the passed object itself, while one the test has set is kept, as with
    /// the 99 coins of the upgrade test.
    /// </summary>
    private void LogIn(User? user = null)
    {
        user ??= new User { Uid = "wizard-1" };
        user.Wallet ??= new Wallet();
        user.DailyProducts ??= new DailyProductData();
        AccountManager.SetUser(user);
        _account = AccountManager.CurrentUser!;
    }

    [Fact]
    public void TheMenuBadgeFollowsTheJournalAndTheDailyQuestsAndGoesOutOnlyWhenBothAreDone()
    {
        Table("Journal_Journal", new Journal { JournalId = 1 }, new Journal { JournalId = 2 });
        Table("ConstantValue_ConstantValue", new ConstantValue { Key = "dailyQuestMaxSlot", Value = "2" });
        LogIn();
        var journal = Trigger<UIJournalNewAlarmTrigger>();
        var quests = Trigger<UIDailyQuestNewAlarmTrigger>();
        var menu = Trigger<UIMenuAlarmTrigger>(m =>
        {
            // The menu trigger has no data of its own here: it is handed the two other triggers,
            // which therefore have to exist first.
            m.DailyQuestTrigger = quests;
            m.JournalTrigger = journal;
        });
        Entity journalBadge = Badge(journal);
        Entity menuBadge = Badge(menu);
        // The first frame hides both pictures, giving a dark start against which the later events
        // are judged.
        Host.Step();
        Assert.False(journalBadge.ActiveSelf || menuBadge.ActiveSelf, "badges lit with nothing waiting");

        // No step follows, so the journal badge must light from the account's change, and the menu
        // badge from the journal trigger passing it on.
        _account.SetJournalClear([2]);
        Assert.True(journalBadge.ActiveSelf, "a cleared journal entry did not light the journal badge");
        Assert.True(menuBadge.ActiveSelf, "the journal's refresh did not reach the menu badge");

        // The finished quest gives the menu a second reason to be lit before the first is removed;
        // otherwise the menu badge would rightly go out along with the journal's.
        _account.SetDailyQuestSlots(0, new DailyQuestData { QuestId = "DQ_1", Cleared = true });
        JournalDataManager.Instance.ClearNewJournal(2);
        // Marking the entry as seen comes before the message, so that the refresh it causes finds
        // nothing new in the journal.
        UIMessageManager.Instance.Send(UIMessageKey.NewContentClearJournal, "2");
        Assert.False(journalBadge.ActiveSelf, "the journal badge stayed lit after its entry was seen");
        Assert.True(menuBadge.ActiveSelf, "the menu badge went out while a finished quest still waits");

        _account.SetDailyQuestSlots(0, new DailyQuestData { QuestId = "DQ_1" });
        // One unfinished quest against a stored count of one means nothing new on the board. The
        // count is stored before the message so that the refresh reads the matching number.
        UIDailyQuest.SetQuestInProgressCount(1);
        UIMessageManager.Instance.Send(UIMessageKey.DailyQuestOpened);
        Assert.False(menuBadge.ActiveSelf, "the menu badge stayed lit with nothing waiting in either place");

        // A destroyed trigger stops listening: the next events reach nothing that is gone.
        journal.Entity.Destroy();
        // There is no assertion after this: the test passes if neither call throws, although the
        // menu trigger still refers to the destroyed journal trigger.
        _account.SetJournalClear([1]);
        UIMessageManager.Instance.Send(UIMessageKey.NewContentClearJournal, "1");
    }

    // Columns: the unlock, whether it refreshes the world badge, whether it refreshes the ability badge.
    public static TheoryData<string, bool, bool> Unlocks => new()
    {
        { WorldKey, true, false },
        { SpecializationKey, false, true },
        { SlotKey, false, false },
    };

    /// <summary>
    /// Each case announces one unlock while both badges have something to show, so the badge that
    /// stays dark proves that it was not refreshed. The artifact slot belongs to neither and must
    /// leave both dark.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unlocks))]
    public void AnUnlockRefreshesOnlyTheBadgesOfItsKind(string key, bool worldRefreshed, bool abilityRefreshed)
    {
        Table("ContentsUnlock_ContentsUnlock",
            new ContentsUnlock { Key = WorldKey, Type = ContentType.World, ContentParam = "2", UnlockId = 1 },
            new ContentsUnlock { Key = SpecializationKey, Type = ContentType.MagicSpecialization, ContentParam = "401", UnlockId = 2 },
            new ContentsUnlock { Key = SlotKey, Type = ContentType.ArtifactSlot, ContentParam = "1", UnlockId = 3 });
        Table("StageBalanceData_WorldData", new WorldData { Id = "1" }, new WorldData { Id = "2" });
        Table("StageBalanceData_StageData");
        Table("StageBalanceData_StageBalanceData");
        Table("StageBalanceData_SpawnData");
        var abilities = new AbilityTables();
        abilities.Abilities.Add(new AbilityGeneral { AbilityId = 1, AbilityType = AbilityType.Enumeration.Magic });
        // The specialization is tied to ability 1, whose type Magic is also the type of the page
        // given to the ability trigger below.
        abilities.Specializations.Add(new MagicSpecializationGeneral { AbilityId = 401, AbilityParentId = 1, IsUnlocked = true });
        abilities.Write(Table);
        LogIn();
        var world = Trigger<UIWorldNewAlarmTrigger>();
        var ability = Trigger<UIAbilityNewAlarmTrigger>(t => t.Pages.Add(Page(AbilityType.Enumeration.Magic)));
        Entity worldBadge = Badge(world);
        Entity abilityBadge = Badge(ability);
        // This frame has to pass while both conditions are still false. Stepping after the
        // preferences are set would light both badges on their first frame, whatever the unlock.
        Host.Step();
        // Both conditions come true without an event of their own, so a badge shows them only if refreshed.
        UserPrefs.SetInt("NewContent." + WorldKey, 1);
        UserPrefs.SetInt("NewContent." + SpecializationKey, 1);

        ContentUnlockManager.Instance.UpdateUnlocks([key]);

        // Compares with the expected state in both directions, so a needless refresh fails as well
        // as a missing one, and the message says which happened.
        Assert.True(worldBadge.ActiveSelf == worldRefreshed, key + (worldRefreshed ? " did not refresh" : " refreshed") + " the world badge");
        Assert.True(abilityBadge.ActiveSelf == abilityRefreshed, key + (abilityRefreshed ? " did not refresh" : " refreshed") + " the ability badge");
    }

    [Fact]
    public void TheAbilityUpgradeBadgeLightsWhenTheWalletPaysTheNextGradeAndNeverWithoutPages()
    {
        var abilities = new AbilityTables();
        abilities.Abilities.Add(new AbilityGeneral { AbilityId = 1, AbilityType = AbilityType.Enumeration.Magic });
        abilities.Abilities.Add(new AbilityGeneral { AbilityId = 2, AbilityType = AbilityType.Enumeration.Magic });
        abilities.Grades.Add(new AbilityBenefitsPerGrade { AbilityId = 1, AbilityGrade = 1 });
        abilities.Grades.Add(new AbilityBenefitsPerGrade { AbilityId = 2, AbilityGrade = 1 });
        abilities.Grades.Add(new AbilityBenefitsPerGrade { AbilityId = 2, AbilityGrade = 2 });
        // The price is found by ability type and target grade, not by ability, so this one row
        // prices grade 2 for ability 2.
        abilities.Prices.Add(new AbilityUpgradeInfo { AbilityType = AbilityType.Enumeration.Magic, AbilityGrade = 2, UpgradeCost = 100 });
        abilities.Write(Table);
        // Ability 1 is at its highest grade; ability 2 needs 100 coins for grade 2.
        var user = new User { Uid = "wizard-1", Wallet = Coins(99) };
        user.Abilities.Add(new AbilityData { Id = 1, Grade = 1 });
        user.Abilities.Add(new AbilityData { Id = 2, Grade = 1 });
        LogIn(user);
        var upgrade = Trigger<UIAbilityUpgradeAlarmTrigger>(t => t.Pages.Add(Page(AbilityType.Enumeration.Magic)));
        // Has the same wallet and tables as the other trigger but no page, so only the missing
        // page can keep its badge dark.
        var empty = Trigger<UIAbilityUpgradeAlarmTrigger>();
        Entity badge = Badge(upgrade);
        Entity emptyBadge = Badge(empty);
        Host.Step();
        Assert.False(badge.ActiveSelf, "the badge lit one coin short of the price");

        // Goes from 99 to 100 coins, exactly the price, which shows that the comparison includes
        // equality and that a wallet change refreshes the badge by itself.
        _account.SetWallet(Coins(100));

        Assert.True(badge.ActiveSelf, "a wallet that pays the next grade exactly did not light the badge");
        Assert.False(emptyBadge.ActiveSelf, "a trigger without pages lit its badge");
    }

    // Masteries: A (tier 1, max 1), B (tier 1, max 2, needs A), C (tier 2, max 1). Prices: A 3; B 1 then 2; C 5.
    // Columns: case, levels of A, B, C, mastery points, the points that must be spent to open tier 2, lit.
    public static TheoryData<string, int, int, int, int, int, bool> Masteries => new()
    {
        { "the first level paid exactly", 0, 0, 0, 3, 6, true },
        { "one point short of the only open mastery", 0, 0, 0, 2, 6, false },
        { "a cheap mastery whose prerequisite is below its maximum", 0, 0, 0, 1, 6, false },
        { "the prerequisite at its maximum", 1, 0, 0, 1, 6, true },
        { "tier 2 shut: 6 points spent of the 7 it needs", 1, 2, 0, 100, 7, false },
        { "tier 2 open at exactly its spent points", 1, 2, 0, 5, 6, true },
        { "tier 2 open, one point short", 1, 2, 0, 4, 6, false },
        { "everything at its maximum", 1, 2, 1, 100, 6, false },
    };

    /// <summary>
    /// Spent points follow from the levels: A at 1 costs 3 and B at 2 costs 1 + 2, so 6 are spent.
    /// Tier 2 is then open when it asks for 6 and shut when it asks for 7, even with 100 points in
    /// the wallet.
    /// </summary>
    [Theory]
    [MemberData(nameof(Masteries))]
    public void TheMasteryBadgeLightsWhenSomeMasteryCanBeRaisedNow(string name, int a, int b, int c, int points, int tierTwoAt, bool lit)
    {
        var masteryB = new MasteryGeneral { MasteryId = 2, MasteryTier = 1, MasteryLevelMax = 2 };
        // B needs mastery 1 at its maximum. With A at level 0, a single point would pay B's first
        // level, yet the badge must stay dark.
        masteryB.MasteryConditionPrevMasteryIds.Add(1);
        Table("Mastery_MasteryGeneral",
            new MasteryGeneral { MasteryId = 1, MasteryTier = 1, MasteryLevelMax = 1 }, masteryB,
            new MasteryGeneral { MasteryId = 3, MasteryTier = 2, MasteryLevelMax = 1 });
        Table("Mastery_MasteryBenefitsPerLevel");
        Table("Mastery_MasteryTierConditionSpendPoint",
            new MasteryTierConditionSpendPoint { MasteryTier = 1, ReqSpendPoint = 0 },
            new MasteryTierConditionSpendPoint { MasteryTier = 2, ReqSpendPoint = tierTwoAt });
        // A price is keyed by tier, maximum level and the level to be reached. A and B share tier
        // 1 and differ only in their maximum, which is what separates A's 3 points from B's 1.
        Table("Mastery_ReqMasteryPoint",
            new ReqMasteryPoint { MasteryTier = 1, MasteryLevelMax = 1, MasteryLevel = 1, ReqPoint = 3 },
            new ReqMasteryPoint { MasteryTier = 1, MasteryLevelMax = 2, MasteryLevel = 1, ReqPoint = 1 },
            new ReqMasteryPoint { MasteryTier = 1, MasteryLevelMax = 2, MasteryLevel = 2, ReqPoint = 2 },
            new ReqMasteryPoint { MasteryTier = 2, MasteryLevelMax = 1, MasteryLevel = 1, ReqPoint = 5 });
        var user = new User { Uid = "wizard-1", Wallet = new Wallet() };
        user.Mastery.Add(new MasteryData { Id = 1, Level = a });
        user.Mastery.Add(new MasteryData { Id = 2, Level = b });
        user.Mastery.Add(new MasteryData { Id = 3, Level = c });
        LogIn(user);
        var mastery = Trigger<UIMasteryUpgradeAlarmTrigger>();
        Entity badge = Badge(mastery);
        Host.Step();

        // The user logs in with an empty wallet and the points arrive after the first frame, so a
        // lit case also proves that the wallet change refreshed the badge.
        _account.SetWallet(MasteryPoints(points));

        Assert.True(badge.ActiveSelf == lit, name + ": the mastery badge " + (lit ? "stayed dark" : "lit"));
    }

    // Columns: case, slots (quest id, cleared, locked, seconds since it was queued), stored in-progress count, lit.
    public static TheoryData<string, (string Quest, bool Cleared, bool Locked, int Waited)[], int, bool> DailyQuests => new()
    {
        { "three quests on a board last seen with two", [("DQ_1", false, false, 0), ("DQ_2", false, false, 0), ("DQ_3", false, false, 0)], 2, true },
        { "three quests on a board last seen with three", [("DQ_1", false, false, 0), ("DQ_2", false, false, 0), ("DQ_3", false, false, 0)], 3, false },
        { "a finished quest waits for its reward", [("DQ_1", true, false, 0)], 5, true },
        { "an open slot whose wait is over", [("", false, false, RefreshTime + 1)], 0, true },
        { "an open slot exactly at the end of its wait", [("", false, false, RefreshTime)], 0, false },
        { "a locked slot, however long it waited", [("", false, true, RefreshTime * 10)], 0, false },
    };

    /// <summary>
    /// A quest badge has three separate reasons to light: a finished quest, more quests than the
    /// stored count, or an open slot whose wait has passed. Each case leaves at most one of them
    /// true.
    /// </summary>
    [Theory]
    [MemberData(nameof(DailyQuests))]
    public void TheDailyQuestBadgeShowsFinishedNewAndDueQuests(string name, (string Quest, bool Cleared, bool Locked, int Waited)[] slots,
        int seenCount, bool lit)
    {
        Table("ConstantValue_ConstantValue", new ConstantValue { Key = "dailyQuestRefreshTime", Value = RefreshTime.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        var user = new User { Uid = "wizard-1" };
        for (int i = 0; i < slots.Length; i++)
            user.DailyQuests.Add(i, new DailyQuestData { QuestId = slots[i].Quest, Cleared = slots[i].Cleared, Locked = slots[i].Locked, QueuedAt = Now - slots[i].Waited });
        LogIn(user);
        // Stored before the first frame, because the badge is judged on that frame alone, with no
        // later event to refresh it.
        UIDailyQuest.SetQuestInProgressCount(seenCount);
        Entity badge = Badge(Trigger<UIDailyQuestNewAlarmTrigger>());

        Host.Step();

        Assert.True(badge.ActiveSelf == lit, name + ": the daily-quest badge " + (lit ? "stayed dark" : "lit"));
    }

    [Fact]
    public void ABadgeWithoutATriggerStaysDarkAndOneWithoutAPictureDoesNothing()
    {
        LogIn();
        // This one gets neither picture nor trigger, so all it can show is that its first frame
        // and an explicit Refresh do not throw. The other has a picture, which must be hidden for
        // want of a trigger.
        var badge = Entity.Create<UINewAlarm>("badge");
        var bare = Entity.Create<UINewAlarm>("bare");
        bare.Alarm = bare.Entity.CreateChild("picture");

        Host.Step();
        badge.Refresh();

        Assert.False(bare.Alarm.ActiveSelf, "a badge without a trigger showed its picture");
    }

    /// <summary>A trigger on an entity of its own, its scene fields set before it awakes.</summary>
    private static T Trigger<T>(Action<T>? setUp = null) where T : UINewAlarmTrigger, new()
    {
        var holder = new Entity(typeof(T).Name);
        // While the entity is inactive the added component does not awake. That leaves time for
        // setUp to fill in pages or linked triggers, and SetActive(true) then awakes it with them
        // in place; on an active entity it would awake before setUp ran.
        holder.SetActive(false);
        T trigger = holder.AddComponent<T>();
        setUp?.Invoke(trigger);
        holder.SetActive(true);
        return trigger;
    }

    /// <summary>A badge on its trigger; returns its picture, which it shows or hides from its first frame on.</summary>
    private static Entity Badge(UINewAlarmTrigger trigger)
    {
        var badge = Entity.Create<UINewAlarm>("badge of " + trigger.Name);
        // Trigger and picture are set after the badge is created, which is early enough because it
        // first uses them in the frame the test steps later.
        badge.AlarmTrigger = trigger;
        badge.Alarm = badge.Entity.CreateChild("picture");
        return badge.Alarm;
    }

    private static UIPPageAbility Page(AbilityType.Enumeration type)
    {
        // The type decides which abilities the page stands for, so it has to match the AbilityType
        // in the test's tables.
        var page = Entity.Create<UIPPageAbility>("page " + type);
        page.AbilityTypeEnum = type;
        return page;
    }

    private static Wallet Coins(int amount) => Holding(Wallet.Types.CurrencyType.Coin, amount);

    private static Wallet MasteryPoints(int amount) => Holding(Wallet.Types.CurrencyType.MasteryPoint, amount);

    /// <summary>
    /// The wallet holds this one currency only. SetWallet is given a whole wallet, so each call
    /// states the full amount held, not an amount to add.
    /// </summary>
    private static Wallet Holding(Wallet.Types.CurrencyType type, int amount) =>
        new() { Currencies = { new Wallet.Types.CurrencyPair { Type = type, Amount = amount } } };
}
