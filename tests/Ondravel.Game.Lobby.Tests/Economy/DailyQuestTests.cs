/*
 * Runs the daily-quest board against a signed-in test account and checks what its rows show and
 * what they ask of the server. A test writes the constants table, signs in with hand-made slot
 * data, opens the quest panel and then reads the rows or presses their buttons. Where a request
 * matters, a fake server is put in place before sign-in and its recorded calls are examined
 * afterwards. Times are offsets from the test clock, which two tests move forward while the board
 * is open, running frames afterwards so that the countdown can react.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Lobby.Economy.Quests;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Testing.Fixtures;
using QuestKind = QuestType.Enumeration;
using Currency = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Lobby.Tests.Economy;

/// <summary>The daily-quest board and its rows on the shipped quests, with the wait and prices set per test.</summary>
public sealed class DailyQuestTests : EconomyTest
{
    /// <summary>
    /// In seconds. Constants writes it to the table as the refresh time, and tests subtract it from
    /// Now, so a slot queued at Now - Wait + n has n seconds left.
    /// </summary>
    private const int Wait = 3000;

    /// <summary>
    /// The prices are text, as the table stores them, so a test can pass a ratio such as "0" or
    /// "-3" unchanged. With the defaults a replacement costs 30 gems, or 30 / 10 = 3 tickets.
    /// </summary>
    private void Constants(int slots, string ratio = "10", string changeCost = "30", string costRatio = "0.0142")
    {
        Table("ConstantValue_ConstantValue",
            new ConstantValue { Key = "dailyQuestMaxSlot", Value = slots.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            new ConstantValue { Key = "dailyQuestRefreshTime", Value = Wait.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            new ConstantValue { Key = "dailyQuestRefreshCostRatio", Value = costRatio },
            new ConstantValue { Key = "dailyQuestChangeCost", Value = changeCost },
            new ConstantValue { Key = "questTicketGemRatio", Value = ratio });
    }

    /// <summary>
    /// Replaces the whole wallet, so the account holds these two currencies and nothing else.
    /// </summary>
    private static void Wallet(User user, int gems, int tickets) => user.Wallet = new Wallet
    {
        Currencies =
        {
            new Wallet.Types.CurrencyPair { Type = Currency.Cash, Amount = gems },
            new Wallet.Types.CurrencyPair { Type = Currency.QuestTicket, Amount = tickets },
        },
    };

    /// <summary>
    /// The pattern `is var _` matches any result, null included; it is there to make the panel open
    /// before questSlots is read, within one expression.
    /// </summary>
    private List<UIDailyQuestSlot> OpenBoard() => (OpenPanel(LobbyPanel.Quest) is var _ ? Economy.Quests.questSlots : null)!;

    /// <summary>
    /// Gives the slot numbers in the order they stand on screen: rows are sorted by sibling index,
    /// then each is turned back into its place in the list. A result of [0, 2, 1] means slot 2 is
    /// drawn second.
    /// </summary>
    private static List<int> RowOrder(List<UIDailyQuestSlot> rows) =>
        rows.OrderBy(r => r.Transform.GetSiblingIndex()).Select(r => rows.IndexOf(r)).ToList();

    [Fact]
    public void TheBoardListsQuestsThenWaitsThenLockedSlotsAndStoresTheInProgressCount()
    {
        Constants(slots: 5);
        SignIn(u =>
        {
            u.DailyQuests[0] = new DailyQuestData { QuestId = "DQ_004" };
            u.DailyQuests[1] = new DailyQuestData { QueuedAt = (int)Now };
            u.DailyQuests[2] = new DailyQuestData { QuestId = "DQ_001" };
            u.DailyQuests[3] = new DailyQuestData { Locked = true };
        });
        // Slot 4 is within the limit of five but has no entry in the account's data, and is still
        // expected to get a row, shown as locked.
        List<UIDailyQuestSlot> rows = OpenBoard();
        // Quests 0 and 2 come first, then the waiting slot 1, then the locked 3 and 4; within a
        // group the slot number decides.
        Assert.Equal([0, 2, 1, 3, 4], RowOrder(rows));
        Assert.Equal(UIDailyQuestSlot.SlotType.Locked, rows[4].Type);
        Assert.Equal(2, UIDailyQuest.GetQuestInProgressCount());
    }

    [Fact]
    public void ASlotSeenUnlockedForTheFirstTimeGlowsOnceAndScrolls()
    {
        Constants(slots: 3);
        SignIn(u =>
        {
            u.DailyQuests[0] = new DailyQuestData { QuestId = "DQ_004" };
            u.DailyQuests[1] = new DailyQuestData { QuestId = "DQ_001" };
            u.DailyQuests[2] = new DailyQuestData { Locked = true };
        });
        // Marks slot 0 as already seen unlocked. This has to be stored before the board opens,
        // because opening it decides which slots glow.
        UserPrefs.SetInt("kUnlockedSlot0", 1);
        List<UIDailyQuestSlot> rows = OpenBoard();
        Assert.False(Shown(rows[0].UnlockAnimObj), "a slot seen unlocked before glows again");
        Assert.True(Shown(rows[1].UnlockAnimObj), "a newly unlocked slot does not glow");
        Assert.Equal(1, Economy.Quests.LastScrollTarget);
        Assert.Equal(1, UserPrefs.GetInt("kUnlockedSlot1", 0));
        // The fallback of -1 tells a stored 0 from a missing key: the board must have written 0
        // for the locked slot.
        Assert.Equal(0, UserPrefs.GetInt("kUnlockedSlot2", -1));
        // Opening the board stored 1 for slot 1, so a rebuild now finds it seen and must leave the
        // glow off.
        Economy.Quests.RefreshUI();
        Assert.False(Shown(rows[1].UnlockAnimObj), "the unlock glow plays on every rebuild");
    }

    [Fact]
    public void AWaitOverWhenTheBoardOpensAsksForTheQuestAndLeavesTheRestLocked()
    {
        Constants(slots: 3);
        FakeFunctions server = UseFakeServer();
        SignIn(u =>
        {
            u.DailyQuests[0] = new DailyQuestData { QueuedAt = (int)(Now - Wait - 1) };
            u.DailyQuests[1] = new DailyQuestData { QueuedAt = (int)Now };
        });
        List<UIDailyQuestSlot> rows = OpenBoard();
        // Single throws on a second getDailyQuest call, so this also proves that slot 1, queued
        // just now, caused no request.
        var request = Request<GetDailyQuestRequest>(server.Calls.Single(c => c.Name == "getDailyQuest"));
        Assert.Equal((0, GetDailyQuestRequest.Types.Method.Refresh), (request.SlotId, request.Method));
        // Slot 1 has a running wait in its data, yet its row stays locked while the quest for slot
        // 0 is being asked for.
        Assert.Equal(UIDailyQuestSlot.SlotType.Locked, rows[1].Type);
    }

    [Fact]
    public void TheWaitEndsOneSecondAfterItsLengthAndThenTheCountdownAsks()
    {
        Constants(slots: 1);
        FakeFunctions server = UseFakeServer();
        SignIn(u => u.DailyQuests[0] = new DailyQuestData { QueuedAt = (int)(Now - Wait + 2) });
        List<UIDailyQuestSlot> rows = OpenBoard();
        UIDailyQuestSlotWaitQueue wait = rows[0].WaitQueue!;
        // The comparison is strict: 3000 seconds elapsed is still waiting, 3001 is over.
        Assert.False(UIDailyQuestSlotWaitQueue.IsNeedRefresh((int)(Now - Wait)), "the wait is over at exactly its length");
        Assert.True(UIDailyQuestSlotWaitQueue.IsNeedRefresh((int)(Now - Wait - 1)), "the wait is not over a second after its length");
        Assert.Equal(2f, wait.GetRemainSecondsForRefresh());
        // Two seconds at 0.0142 gems each come to 0.0284, and the price is still 1, not 0.
        Assert.Equal(1, wait.GetRefreshCost());
        Assert.Empty(server.Calls);
        // The slot was queued 2998 seconds ago, so three more make 3001, the first value that
        // counts as over. The frames run next give the countdown time to notice, and it may ask
        // just once.
        SetClock(DateTimeOffset.FromUnixTimeSeconds(Now + 3).UtcDateTime);
        Host.RunSeconds(1.2);
        Assert.Single(server.Calls, c => c.Name == "getDailyQuest");
    }

    [Fact]
    public void TheSkipPriceFallsWhileItsQuestionIsOpenAndTheLastPriceIsPaid()
    {
        Constants(slots: 1, costRatio: "0.5");
        FakeFunctions server = UseFakeServer();
        SignIn(u =>
        {
            Wallet(u, gems: 1000, tickets: 0);
            u.DailyQuests[0] = new DailyQuestData { QueuedAt = (int)(Now - Wait + 100) };
        });
        UseEnglishTexts(("${dailyquest.popup.refresh.confirm}", "Pay {0} gems?"), ("${common.yes}", "Yes"), ("${common.no}", "No"));
        List<UIDailyQuestSlot> rows = OpenBoard();
        // With 100 seconds left at 0.5 gems each the question opens at 50. Moving the clock 20
        // seconds leaves 80, hence 40 in the same open popup.
        rows[0].WaitQueue!.OnClickRefresh();
        Frames(1);
        Assert.Equal("Pay 50 gems?", Overlay.popup!.description!.Text);
        SetClock(DateTimeOffset.FromUnixTimeSeconds(Now + 20).UtcDateTime);
        Host.RunSeconds(1.5);
        Assert.Equal("Pay 40 gems?", Overlay.popup.description!.Text);
        Overlay.popup.OnClickConfirm();
        Frames(1);
        var request = Request<GetDailyQuestRequest>(server.Last);
        Assert.Equal((GetDailyQuestRequest.Types.Method.PayToEndWait, Currency.Cash), (request.Method, request.CurrencyType));
    }

    // tickets held, gems held, the ratio, then the currency paid (null: the not-enough notice)
    public static TheoryData<int, int, string, Currency?> Payments => new()
    {
        { 3, 0, "10", Currency.QuestTicket },
        { 2, 30, "10", Currency.Cash },
        { 2, 29, "10", null },
        { 500, 30, "0", Currency.Cash },
        { 500, 0, "-3", null },
    };

    /// <summary>
    /// The price is 30 gems or 3 tickets at ratio 10. Three tickets are enough and are used first;
    /// with two, the gems decide, and 29 falls one short. A ratio of 0 or below gives no ticket
    /// price, so even 500 tickets are passed over and the gems alone count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Payments))]
    public void AReplacementIsPaidInTicketsWhenEnoughElseInGems(int tickets, int gems, string ratio, Currency? paid)
    {
        Constants(slots: 1, ratio: ratio);
        FakeFunctions server = UseFakeServer();
        SignIn(u =>
        {
            Wallet(u, gems, tickets);
            u.DailyQuests[0] = new DailyQuestData { QuestId = "DQ_004" };
        });
        UseEnglishTexts(("${dailyquest.popup.refresh.confirm}", "Pay {0} gems?"), ("${dailyquest.popup.refresh.questticket.confirm}", "Use {0} tickets?"),
            ("${dailyquest.refresh.notenough.cash}", "Not enough."));
        List<UIDailyQuestSlot> rows = OpenBoard();
        rows[0].InProgress!.OnRefresh();
        Frames(1);
        // With neither currency sufficient the popup is a notice, not a question, so there is no
        // confirmation or request to check.
        if (paid is null)
        {
            Assert.Equal("Not enough.", Overlay.popup!.description!.Text);
            return;
        }
        Assert.Equal(paid == Currency.Cash ? "Pay 30 gems?" : "Use 3 tickets?", Overlay.popup!.description!.Text);
        Overlay.popup.OnClickConfirm();
        Frames(1);
        Assert.Equal(paid, Request<GetDailyQuestRequest>(server.Last).CurrencyType);
        Assert.Equal(GetDailyQuestRequest.Types.Method.PayToGetNew, Request<GetDailyQuestRequest>(server.Last).Method);
    }

    // type, goal, progress, cleared, then the progress text and the slider
    public static TheoryData<QuestKind, int, int, bool, string, float> Progresses => new()
    {
        { QuestKind.SurviveAccTime, 300, 450, false, "300/300s (100 %)", 1f },
        { QuestKind.KillAcc, 50, 10, false, "10/50 (20 %)", 0.2f },
        { QuestKind.KillAcc, 0, 10, false, "0/0 (100 %)", 1f },
        { QuestKind.Kill, 300, 0, true, "In one run", 1f },
        { QuestKind.Kill, 300, 0, false, "In one run", 0f },
    };

    /// <summary>
    /// Accumulating quests show progress capped at the goal, so 450 of 300 reads 300/300, and 10 of
    /// 50 fills 0.2. A goal of 0 counts as full instead of being divided by. The Kill type shows a
    /// fixed text, and its slider is 1 or 0 by the cleared flag alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progresses))]
    public void ARowShowsItsProgressByQuestType(QuestKind type, int goal, int progress, bool cleared, string text, float ratio)
    {
        Table("DailyQuest_DailyQuest", new DailyQuest { QuestId = "Q", QuestType = type, QuestParam1 = goal, DailyQuestReward = "R" });
        // No reward rows are given, so the quest's reward id "R" matches nothing and the row has
        // to show its progress without it.
        Table("DailyQuest_DailyQuestReward");
        Constants(slots: 1);
        SignIn(u => u.DailyQuests[0] = new DailyQuestData { QuestId = "Q", Progress = progress, Cleared = cleared });
        UseEnglishTexts(("${system.timespan.second}", "{0}s"), ("${dailyquest.nonacc.progress}", "In one run"));
        UIDailyQuestSlotInProgress row = OpenBoard()[0].InProgress!;
        Assert.Equal(text, row.ProgressText!.Text);
        Assert.Equal(ratio, row.Progress!.Value, 3);
        Assert.True(Shown(row.Done) == cleared && Shown(row.Refresh) == !cleared, "the claim and replace buttons do not follow the quest's state");
    }

    [Fact]
    public void AWalletChangeUpdatesTheTicketCountWithoutARebuild()
    {
        Constants(slots: 1);
        SignIn(u => Wallet(u, gems: 0, tickets: 2));
        OpenBoard();
        // The label is kept from before the wallet change and RefreshUI is not called, so the 7
        // must arrive through SetWallet on this same label.
        Label tickets = Economy.Quests.remainQuestTicket!;
        Assert.Equal("2", tickets.Text);
        var wallet = new Wallet();
        wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Currency.QuestTicket, Amount = 7 });
        AccountManager.CurrentUser!.SetWallet(wallet);
        Assert.Equal("7", tickets.Text);
    }
}
