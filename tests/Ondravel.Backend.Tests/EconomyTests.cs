/*
 * Checks what the server lets an account buy, earn and set: abilities, artifacts, character
 * levels, mastery, nicknames, daily quests and attendance. Each test has its own TestServer and
 * one or two Play sessions, sends requests through Play.Call, mostly by a local function that
 * fills in Uid and Uxt, and compares the answers and often the stored account. The steps inside a
 * test build on each other: the wallet, grade or slot one request leaves is where the next one
 * starts, so moving or adding a request changes the later figures. Waits and days pass by moving
 * server.Clock.
 */
using GameData;
using Ondravel.Backend.Tests.Fixtures;

namespace Ondravel.Backend.Tests;

public sealed class EconomyTests
{
    [Fact]
    public void AbilitiesRiseOneGradeAtTheirPriceUpToTheLastGrade()
    {
        using var server = new TestServer();
        var play = new Play(server);
        UpgradeAbilityResponse Upgrade(int id) => play.Call<UpgradeAbilityResponse>("upgradeAbility", new UpgradeAbilityRequest { Uid = play.Uid, Uxt = play.Uxt, AbilityId = id });

        UpgradeAbilityResponse first = Upgrade(1);
        Assert.True(first.Success, first.Message);
        // Protobuf messages compare by their field values, so this one check covers the whole of
        // the ability's data.
        Assert.Equal(new AbilityData { Id = 1, Grade = 1 }, first.NewAbility);
        Assert.Equal(700, TestServer.Coins(first.Wallet));
        Assert.Equal(10, first.Exp);

        // The second grade costs 600 coins, as the balance falls from 700 to 100; that leaves too
        // little for the 300 of ability 2 below.
        Assert.Equal(100, TestServer.Coins(Upgrade(1).Wallet));
        Assert.False(Upgrade(2).Success, "an ability was upgraded for 300 coins with 100 held");
        Assert.False(Upgrade(1).Success, "an ability went past its last grade");
        Assert.False(Upgrade(99).Success, "an unknown ability was upgraded");
        // Single also shows that the refused upgrades of abilities 2 and 99 left no entry behind,
        // and grade 2 that the refused third upgrade changed nothing.
        Assert.Equal(2, server.Stored(play.Uid).User.Abilities.Single().Grade);
    }

    [Fact]
    public void ArtifactsRiseForTheirCopiesAndCoins()
    {
        using var server = new TestServer();
        var play = new Play(server);
        UpgradeArtifactResponse Upgrade(int id) => play.Call<UpgradeArtifactResponse>("upgradeArtifact", new UpgradeArtifactRequest { Uid = play.Uid, Uxt = play.Uxt, ArtifactId = id });

        Assert.False(Upgrade(1).Success, "an artifact the account does not own was upgraded");
        // Ownership is the only thing that changes between the refusal above and the success
        // below.
        RunTests.GiveArtifacts(server, play.Uid, 1);
        UpgradeArtifactResponse response = Upgrade(1);
        Assert.True(response.Success, response.Message);
        // The count is part of the comparison, so this checks the copies left after the upgrade as
        // well as the new grade.
        Assert.Equal(new ArtifactData { Count = 1, Grade = 2 }, response.NewArtifact);
        Assert.Equal(800, TestServer.Coins(response.Wallet));
        Assert.False(Upgrade(1).Success, "an artifact went past its last grade");
    }

    [Fact]
    public void PotionsAddExperienceAndTrainingFinishesTheLevelForCrystals()
    {
        using var server = new TestServer();
        var play = new Play(server);
        // The potion count picks the way to level: a positive one spends potions, 0 has crystals
        // pay for the missing experience, and a negative one is refused.
        UpgradeCharacterResponse Upgrade(int id, int potions) => play.Call<UpgradeCharacterResponse>("upgradeCharacter",
            new UpgradeCharacterRequest { Uid = play.Uid, Uxt = play.Uxt, CharacterId = id, PotionUsed = potions });

        Assert.False(Upgrade(95, 1).Success, "a character the account does not own was upgraded");
        // The account holds 10 potions, since 5 are left after 5 are used below, so 11 is the
        // first count too many. A refused request must spend nothing, or that later balance would
        // be off.
        Assert.False(Upgrade(93, 11).Success, "more potions were spent than held");
        Assert.False(Upgrade(93, -1).Success, "a negative potion count was taken");

        UpgradeCharacterResponse potions = Upgrade(93, 5);
        Assert.True(potions.Success, potions.Message);
        // Each potion is worth 10 experience, so 5 bring it to 50; level 2 stands at 100, so the
        // level stays 1.
        Assert.Equal(new CharacterData { Id = 93, Level = 1, Exp = 50 }, potions.NewCharacter);
        Assert.Equal(5, TestServer.Amount(potions.Wallet, Wallet.Types.CurrencyType.ExpPotion));

        // 50 experience missing to level 2 at ratio 1: 50 crystals; level 2 gives the account 10 experience.
        UpgradeCharacterResponse training = Upgrade(93, 0);
        Assert.True(training.Success, training.Message);
        Assert.Equal(new CharacterData { Id = 93, Level = 2, Exp = 100 }, training.NewCharacter);
        Assert.Equal(50, TestServer.Amount(training.Wallet, Wallet.Types.CurrencyType.Cash));
        Assert.Equal(10, training.Exp);
    }

    [Fact]
    public void MasteryAllocationsSpendAtMostThePointsEarnedAndAResetReturnsThem()
    {
        using var server = new TestServer();
        var play = new Play(server);
        play.Run(seconds: 70);   // level 2: 3 mastery points
        // Sends the whole allocation, which replaces the stored one and is not added to it. Called
        // with no pairs it sends an empty list, and that is the reset.
        SetMasteryResponse Set(params (int Id, int Level)[] allocation)
        {
            var request = new SetMasteryRequest { Uid = play.Uid, Uxt = play.Uxt };
            request.Mastery.AddRange(allocation.Select(a => new MasteryData { Id = a.Id, Level = a.Level }));
            return play.Call<SetMasteryResponse>("setMastery", request);
        }

        // Levels 1 and 2 cost a point each, as the balances further down show, so with 3 points
        // earned the third level must cost at least 2 for this to be refused.
        Assert.False(Set((1, 3)).Success, "an allocation spent more points than earned");
        Assert.False(Set((2, 1)).Success, "a mastery was set before the one it needs");
        // The mastery that 2 needs is there this time, so what refuses it is the number of points
        // in the tier before.
        Assert.False(Set((1, 1), (2, 1)).Success, "a tier opened before enough points stood in the tier before");
        Assert.False(Set((1, 1), (1, 2)).Success, "a mastery listed twice was taken");
        Assert.False(Set((1, 4)).Success, "a mastery past its last level was taken");
        Assert.False(Set((9, 1)).Success, "an unknown mastery was taken");

        // Spends 2 of the 3 points. The refused allocations above must have left all 3 in place
        // for 1 to remain.
        SetMasteryResponse saved = Set((1, 2));
        Assert.True(saved.Success, saved.Message);
        Assert.Equal(1, TestServer.Amount(saved.Wallet, Wallet.Types.CurrencyType.MasteryPoint));
        // Going down from level 2 to level 1 gives one point back: the price is worked out anew
        // from the 3 earned.
        SetMasteryResponse moved = Set((1, 1));
        Assert.Equal(2, TestServer.Amount(moved.Wallet, Wallet.Types.CurrencyType.MasteryPoint));
        SetMasteryResponse reset = Set();
        Assert.Equal(3, TestServer.Amount(reset.Wallet, Wallet.Types.CurrencyType.MasteryPoint));
        // A reset removes the entries themselves and does not keep them at level 0.
        Assert.Empty(server.Stored(play.Uid).User.Mastery);
    }

    // Columns: the name sent, the name stored (null: refused).
    public static TheoryData<string, string?> Names => new()
    {
        { "Wren", "Wren" },
        { "  Wren  ", "Wren" },
        { "", null },
        { "   ", null },
        { "sixteen letters!", null },
        { "fifteen letters", "fifteen letters" },
        { "bell\u0007", null },
        { "two\nlines", null },
        { "ré", "ré" },
        { "'; DROP TABLE nicknames;--", null },
    };

    /// <summary>
    /// Spaces at the ends are cut before the name is stored, while one inside counts towards the
    /// length: "fifteen letters" is 15 characters and passes, "sixteen letters!" is 16 and does
    /// not. The SQL-like name is 26 characters long, so the length rule alone refuses it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void NicknamesAreOneToFifteenCharactersWithoutControlCharacters(string sent, string? stored)
    {
        using var server = new TestServer();
        var play = new Play(server);
        SetNicknameResponse response = play.Call<SetNicknameResponse>("setNickname", new SetNicknameRequest { Uid = play.Uid, Uxt = play.Uxt, Nickname = sent });
        Assert.Equal(stored is not null, response.Success);
        // A refusal must leave the nickname empty both in the answer and in the store, as the
        // account had none before.
        Assert.Equal(stored ?? "", response.Nickname);
        Assert.Equal(stored ?? "", server.Stored(play.Uid).User.Nickname);
    }

    // Columns: the name sent, what its refusal says.
    public static TheoryData<string, string> RefusedNames => new()
    {
        { "", "a name needs at least 1 letter" },
        { "sixteen letters!", "a name has at most 15 letters" },
        { "bell\u0007", "a name cannot hold control characters or line breaks" },
        // A joined emoji is one letter long: what refuses it is the joiner.
        { "\U0001F469\u200D\U0001F4BB", "a name cannot hold invisible joining or formatting characters, such as those that join emoji into one" },
        { "Z" + new string('\u0301', 58), "a letter of a name may carry at most 2 accents or marks" },
        { "e\u0301\u0302\u0323", "a letter of a name may carry at most 2 accents or marks" },
        { "Kai\u034F", "a name cannot hold invisible characters, such as variation selectors or the grapheme joiner" },
        { "Kai\uFE0F", "a name cannot hold invisible characters, such as variation selectors or the grapheme joiner" },
        { "Kai\U000E0101", "a name cannot hold invisible characters, such as variation selectors or the grapheme joiner" },
        { "K\u3164ai", "a name cannot hold blank filler characters, which show as empty space" },
        { "\u115FKai", "a name cannot hold blank filler characters, which show as empty space" },
        { "Kai\uFFA0", "a name cannot hold blank filler characters, which show as empty space" },
        { "Kai\u2800", "a name cannot hold blank filler characters, which show as empty space" },
        { "\u2800", "a name cannot hold blank filler characters, which show as empty space" },
    };

    /// <summary>
    /// The exact message matters, because a name can break several rules. "Z" with 58 accents is 59
    /// characters but only one letter, so it must be refused for its marks and not for its length;
    /// three marks on "e" are the first number over the limit of 2. A lone blank filler must be
    /// named as such and not reported as a missing letter.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void ARefusedNameSaysWhy(string sent, string message)
    {
        using var server = new TestServer();
        var play = new Play(server);
        SetNicknameResponse response = play.Call<SetNicknameResponse>("setNickname", new SetNicknameRequest { Uid = play.Uid, Uxt = play.Uxt, Nickname = sent });
        Assert.False(response.Success, "the name was taken");
        Assert.Equal(message, response.Message);
    }

    /// <summary>
    /// The pairs come from StoreTests, so the store and the server's answer are held to the same
    /// list of look-alikes.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreTests.LookAlikes), MemberType = typeof(StoreTests))]
    public void ANameThatReadsAsAnotherPlayersIsTaken(string first, string second)
    {
        using var server = new TestServer();
        // Two device names give two accounts, which the clash between owner and other needs.
        var owner = new Play(server, "device-a");
        var other = new Play(server, "device-b");
        SetNicknameResponse Set(Play play, string name) => play.Call<SetNicknameResponse>("setNickname", new SetNicknameRequest { Uid = play.Uid, Uxt = play.Uxt, Nickname = name });

        Assert.True(Set(owner, first).Success);
        SetNicknameResponse lookAlike = Set(other, second);
        Assert.False(lookAlike.Success, $"\"{second}\" was given beside \"{first}\"");
        Assert.Equal("that name is taken", lookAlike.Message);
        // The check for a taken name must pass over the claim of the account that asks, or an
        // owner could never change the spelling of its own name.
        Assert.True(Set(owner, second).Success, "the owner could not write its own name another way");
        // The store keeps the name as last written, not the first spelling or a folded form of it.
        Assert.Equal(second, server.Stored(owner.Uid).User.Nickname);
    }

    [Fact]
    public void ANameIsUniqueIgnoringCaseButTheOwnersRetryPasses()
    {
        using var server = new TestServer();
        var first = new Play(server, "device-a");
        var second = new Play(server, "device-b");
        SetNicknameResponse Set(Play play, string name) => play.Call<SetNicknameResponse>("setNickname", new SetNicknameRequest { Uid = play.Uid, Uxt = play.Uxt, Nickname = name });

        Assert.True(Set(first, "Wren").Success);
        // A client that missed the answer may send the same name again, and that must not clash
        // with its own first request.
        Assert.True(Set(first, "Wren").Success, "the owner's retry of its own name was refused");
        Assert.False(Set(second, "wREN").Success, "a name taken in another case was given twice");
        // Taking "Ash" gives up "Wren", which is what lets the second account have it on the next
        // line.
        Assert.True(Set(first, "Ash").Success);
        Assert.True(Set(second, "Wren").Success, "a released name could not be taken");
    }

    [Fact]
    public void DailyQuestsProgressWithRunsAndAreCollectedWaitedForAndReplaced()
    {
        using var server = new TestServer();
        var play = new Play(server);
        // Give slot 0 a known quest: two runs.
        server.Store.Run(false, s =>
        {
            Storage.StoredAccount account = s.FindAccount(play.Uid)!;
            // Written straight into the store, so the test knows which quest stands in the slot
            // and what its goal and reward are.
            account.User.DailyQuests[0] = new DailyQuestData { QuestId = "DQ_RUNS", QueuedAt = (int)server.Now };
            s.SaveAccount(account);
            return 0;
        });
        // The defaults fit most calls here: slot 0 is the one prepared above, and the currency
        // stays Unknown for the methods that take no payment.
        GetDailyQuestResponse Quest(GetDailyQuestRequest.Types.Method method, string questId = "", Wallet.Types.CurrencyType pay = Wallet.Types.CurrencyType.Unknown, int slot = 0) =>
            play.Call<GetDailyQuestResponse>("getDailyQuest", new GetDailyQuestRequest { Uid = play.Uid, Uxt = play.Uxt, SlotId = slot, QuestId = questId, Method = method, CurrencyType = pay });

        Assert.False(Quest(GetDailyQuestRequest.Types.Method.Done, "DQ_RUNS").Success, "an unfinished quest was collected");
        SaveAfterPlayResponse one = play.Run(seconds: 70);
        // Progress rises by one for each reported run, so the first leaves the quest at 1 of 2 and
        // the second clears it.
        Assert.Equal(1, one.DailyQuests[0].Progress);
        SaveAfterPlayResponse two = play.Run("102", seconds: 70);
        Assert.True(two.DailyQuests[0].Cleared, "a quest at its goal was not marked cleared");

        // Read after the second run and before the collection, so the coins the run itself paid do
        // not mix with the reward of 250.
        int coins = TestServer.Coins(two.Wallet);
        GetDailyQuestResponse done = Quest(GetDailyQuestRequest.Types.Method.Done, "DQ_RUNS");
        Assert.True(done.Success, done.Message);
        Assert.Equal(coins + 250, TestServer.Coins(done.Wallet));
        // Collecting empties the slot and starts its wait, which is why a second collection and an
        // early refresh are both refused below.
        Assert.Equal("", done.DailyQuests[0].QuestId);
        Assert.False(Quest(GetDailyQuestRequest.Types.Method.Done, "DQ_RUNS").Success, "a quest was collected twice");
        Assert.False(Quest(GetDailyQuestRequest.Types.Method.Refresh).Success, "a slot got its next quest before its wait was over");

        // Ending the wait after 1,000 s: 2,600 s left × 0.02 = 52 crystals, or 6 tickets.
        server.Clock.Advance(TimeSpan.FromSeconds(1000));
        Assert.False(Quest(GetDailyQuestRequest.Types.Method.PayToEndWait, pay: Wallet.Types.CurrencyType.QuestTicket).Success, "a wait was ended without tickets");
        // Taken from the wallet as it was before the refused ticket payment, so crystals charged
        // by that refusal would show in the next balance.
        int cash = TestServer.Amount(done.Wallet, Wallet.Types.CurrencyType.Cash);
        GetDailyQuestResponse ended = Quest(GetDailyQuestRequest.Types.Method.PayToEndWait, pay: Wallet.Types.CurrencyType.Cash);
        Assert.True(ended.Success, ended.Message);
        Assert.Equal(cash - 52, TestServer.Amount(ended.Wallet, Wallet.Types.CurrencyType.Cash));
        string quest = ended.DailyQuests[0].QuestId;
        // Paying brings the next quest at once. Which one is not fixed, so the test only asks that
        // there is one and keeps its id for the replacement.
        Assert.NotEqual("", quest);

        GetDailyQuestResponse replaced = Quest(GetDailyQuestRequest.Types.Method.PayToGetNew, quest, Wallet.Types.CurrencyType.Cash);
        Assert.True(replaced.Success, replaced.Message);
        // The replacement must differ from the quest it replaces, or the player would pay 30
        // crystals for nothing.
        Assert.NotEqual(quest, replaced.DailyQuests[0].QuestId);
        Assert.Equal(cash - 52 - 30, TestServer.Amount(replaced.Wallet, Wallet.Types.CurrencyType.Cash));
        Assert.False(Quest(GetDailyQuestRequest.Types.Method.Refresh, slot: 5).Success, "a slot that does not exist was served");
    }

    [Fact]
    public void AttendanceIsTakenOnceADayAndItsCalendarStartsAgain()
    {
        using var server = new TestServer();
        var play = new Play(server);
        GetAttendanceRewardResponse Claim() => play.Call<GetAttendanceRewardResponse>("getAttendanceReward", new GetAttendanceRewardRequest { Uid = play.Uid, Uxt = play.Uxt });

        GetAttendanceRewardResponse day1 = Claim();
        Assert.True(day1.Success, day1.Message);
        Assert.Equal(1010, TestServer.Coins(day1.Wallet));
        Assert.Equal(2, day1.NewAttendance.AvailableDay);
        // The next claim opens at the following UTC midnight: the division drops the part of the
        // day already gone. A time of 1,790,000,000 is in day 20,717, so it gives 20,718 × 86,400
        // = 1,790,035,200.
        Assert.Equal((server.Now / 86400 + 1) * 86400, day1.NewAttendance.AvailableTime);
        Assert.False(Claim().Success, "attendance was taken twice in a day");

        // Set to the very second the claim opens, so the limit itself must count as open.
        server.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(day1.NewAttendance.AvailableTime));
        Assert.Equal(3, Claim().NewAttendance.AvailableDay);
        server.Clock.Advance(TimeSpan.FromDays(1));
        GetAttendanceRewardResponse day3 = Claim();
        // The calendar has three days here: after the third claim the next day is 1 again, not 4.
        Assert.Equal(1, day3.NewAttendance.AvailableDay);
        Assert.Equal(RewardPack.Types.Tag.ArtifactBox, day3.RewardPacks.Single().Tag);
        // The first reward in the pack names the box itself, and the artifacts drawn from it are
        // listed in the same pack.
        Assert.Equal("BOX_1", day3.RewardPacks[0].Rewards[0].RewardParameter1);
        // Adds up the counts and not the rows, since one row can stand for several copies of an
        // artifact.
        int artifacts = day3.RewardPacks[0].Rewards.Where(r => r.RewardType == RewardType.Enumeration.Artifact).Sum(r => (int)r.RewardParameter2);
        Assert.Equal(3, artifacts);
        // The account owned no artifacts before, so the stored copies must add up to exactly what
        // the answer listed.
        Assert.Equal(3, server.Stored(play.Uid).User.Artifacts.Values.Sum(a => a.Count));
    }
}
