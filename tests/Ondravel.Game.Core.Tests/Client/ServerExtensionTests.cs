/*
 * Feeds server responses and reward packs to ServerExtension and checks what they change in the
 * account, the unlocks, the analytics and the reward display. The constructor fills the tables,
 * puts recorders in place of the overlay hooks and the analytics service, and logs in a user whose
 * values differ from those the responses bring. The widest check is the Rules table: Carrying
 * builds a response of the named type with the fields it has, ServerExtension applies it, and
 * Observed turns the visible changes into words. The other tests look closely at single rewards,
 * box packs and unlock popups.
 */
using System.Collections;
using GameData;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Testing.Fixtures;
using Tarnwick.Analytics;
using static Ondravel.Game.Testing.Fixtures.AbilityTables;

namespace Ondravel.Game.Core.Tests.Client;

[Collection(GameDataStatics.Name)]
public sealed class ServerExtensionTests : IDisposable
{
    private readonly GameState _game = new();
    /// <summary>
    /// Rewards handed to the display, while _shown counts the requests to show them. They are kept
    /// apart because some responses queue rewards without showing them.
    /// </summary>
    private readonly List<Reward> _queued = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly List<(string Box, List<Reward> Currencies, List<Reward> Artifacts)> _boxes = new();
    private readonly List<string> _popups = new();
    private int _shown;

    public ServerExtensionTests()
    {
        // The user below owns unlock id 2 but not 1, so the world starts locked and the artifact
        // slot is already open.
        _game.Table(ContentUnlockManager.TableName,
            new ContentsUnlock { Key = "Unlock.WORLD.2", UnlockId = 1, Type = ContentsUnlock.Types.ContentType.World, ContentParam = "2" },
            new ContentsUnlock { Key = "Unlock.ARTIFACT_SLOT.2", UnlockId = 2, Type = ContentsUnlock.Types.ContentType.ArtifactSlot, ContentParam = "2" });
        _game.Table("ConstantValue_ConstantValue", new ConstantValue { Key = "dailyQuestMaxSlot", Value = "2" });
        // Character experience displays and content names read these; empty is enough here.
        foreach (string table in (string[])["Character_CharacterBenefitsPerLevel", "Character_CharacterGeneral", "Character_CharacterUpgradeInfo",
                     "CharacterPossessedEffect_CharacterPossessedEffect", "CharacterPossessedEffect_CharacterEffects",
                     "StageBalanceData_WorldData", "StageBalanceData_StageData", "StageBalanceData_StageBalanceData", "StageBalanceData_SpawnData"])
            _game.Table(table);
        TWAnalytics.Service = _analytics;
        // The lists are copied, so what is recorded cannot change if the caller reuses them.
        ClientOverlay.SetArtifactBoxRewards = (box, currencies, artifacts) => _boxes.Add((box, currencies.ToList(), artifacts.ToList()));
        ClientOverlay.ShowOneButtonPopup = (text, _, _, _) => _popups.Add(text);
        ClientOverlay.AppendRewards = _queued.AddRange;
        ClientOverlay.ShowRewards = () => _shown++;
        User user = TestUsers.NewUser();
        // The starting values make each change visible: character 93 is at level 4 where Carrying
        // brings level 5, and artifact 5 has count 1 and grade 3 where Upgrade brings 0 and 4.
        user.UnlockIds.Add(2);
        user.Characters.Add(new CharacterData { Id = 93, Level = 4, Exp = 500 });
        user.Artifacts.Add(5, new ArtifactData { Count = 1, Grade = 3 });
        _game.Login(user);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds an upgrade response that carries the same new values whether it succeeds or not, so a
    /// refused one shows which of them are ignored.
    /// </summary>
    private static UpgradeArtifactResponse Upgrade(bool success, params Reward[] rewards)
    {
        var response = new UpgradeArtifactResponse
        {
            Success = success, Level = 4, Exp = 900,
            Wallet = new Wallet { Currencies = { new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = 10 } } },
            NewArtifact = new ArtifactData { Count = 0, Grade = 4 },
            NewClearedJournalIds = { 3 },
        };
        response.Rewards.Add(rewards);
        return response;
    }

    [Fact]
    public void SuccessfulArtifactUpgradeUpdatesTheAccountButNotTheArtifact()
    {
        Account account = AccountManager.CurrentUser!;

        ServerExtension.ProcessAfterReceiveResponse(Upgrade(true, Effect("COIN", 100, RewardType.Enumeration.Currency)));

        // The coins end at 10, not 110: the wallet in the response is the new balance, and the
        // currency reward of 100 is not added on top of it.
        Assert.Equal((4, 900, 10), (account.Level, account.Exp, account.GetCurrency(Wallet.Types.CurrencyType.Coin)));
        Assert.True(account.Data!.Journals[3].Cleared, "the newly cleared journal entry was not stored");
        // The artifact keeps count 1 and grade 3 although the response carries a NewArtifact with
        // 0 and 4.
        Assert.Equal((1, 3), (account.Data.Artifacts[5].Count, account.Data.Artifacts[5].Grade));
        Assert.Single(_queued);
        // The reward waits in the queue; an artifact upgrade does not ask for the display itself.
        Assert.True(_shown == 0, "the upgrade's rewards were shown at once");
    }

    [Fact]
    public void RefusedUpgradeStillAppliesItsRewards()
    {
        Account account = AccountManager.CurrentUser!;

        ServerExtension.ProcessAfterReceiveResponse(Upgrade(false,
            Effect("Unlock.WORLD.2", 0, RewardType.Enumeration.Unlock),
            Effect("Unlock.ARTIFACT_SLOT.2", 0, RewardType.Enumeration.Unlock),
            Effect("Unlock.NOTHING.1", 0, RewardType.Enumeration.Unlock),
            Effect("", 91, RewardType.Enumeration.Character),
            Effect("", 93, RewardType.Enumeration.Character),
            Effect("7", 2, RewardType.Enumeration.Artifact),
            Effect("5", 2, RewardType.Enumeration.Artifact)));

        // Level and experience keep the new user's 1 and 50 instead of the 4 and 900 in the
        // response, although the rewards are applied.
        Assert.Equal((1, 50), (account.Level, account.Exp));
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        Assert.False(unlocks.IsWorldLocked("2"), "a locked unlock reward was not unlocked");
        // One notification is left: the artifact slot was already open for this account, and
        // Unlock.NOTHING.1 has no row in the table.
        Assert.Equal(["Unlock.WORLD.2"], unlocks.GetUnlocksWhereHasNoti());
        // A newly granted character starts at level 1 without experience, while 93 below keeps its
        // level 4.
        Assert.Equal((1, 0), (account.GetCharacterData(91)!.Level, account.GetCharacterData(91)!.Exp));
        Assert.True(unlocks.IsNewCharacter("91"), "a newly granted character was not flagged new");
        Assert.Equal(4, account.GetCharacterData(93)!.Level);
        Assert.False(unlocks.IsNewCharacter("93"), "a character the account had was flagged new");
        // Artifact 7 is new, so it starts at grade 1 with the count of 2 from the reward. Artifact
        // 5 was held once, so its count becomes 1 + 2 = 3.
        Assert.Equal((2, 1), (account.Data!.Artifacts[7].Count, account.Data.Artifacts[7].Grade));
        Assert.Equal(3, account.Data.Artifacts[5].Count);
        // All seven rewards are queued for display, including those that changed nothing in the
        // account.
        Assert.Equal(7, _queued.Count);
    }

    [Fact]
    public void UnhandledRewardKindsAreReportedAndStillQueued()
    {
        _game.ExpectErrors();

        ServerExtension.ProcessAfterReceiveResponse(Upgrade(true,
            Effect("", 50, RewardType.Enumeration.Accountexp),
            Effect("seven", 1, RewardType.Enumeration.Artifact)));

        // An unhandled kind and an artifact id that is not a number are both logged as errors, but
        // neither stops the processing: both rewards still reach the queue.
        Assert.Contains("unhandled reward type: Accountexp", _game.Errors);
        Assert.Contains(_game.Errors, e => e.Contains("\"seven\"", StringComparison.Ordinal));
        Assert.Equal(2, _queued.Count);
    }

    [Fact]
    public void ResponseWithoutARuleIsOnlyWarnedAbout()
    {
        ServerExtension.ProcessAfterReceiveResponse(new GetRankerInfoResponse());

        // The warning names the type, so a response without a rule can be found in the log.
        Assert.Contains("type GetRankerInfoResponse is unsupported response type", _game.Warnings);
    }

    // What each response type changes, on success and on refusal. Every response carries everything it can
    // (see Carrying): wallet of 10 coins, level 4 with 900 experience, journal 3, ability 11, character 93 at
    // level 5, nickname "new", a quest in slot 0, daily products, a fixed-term product, an attendance record,
    // and a reward of the new character 91 (as a plain list or a single pack).
    public static TheoryData<string, bool, string> Rules => new()
    {
        { nameof(LoginResponse), true, "account replaced" },
        { nameof(LoginResponse), false, "" },
        { nameof(UpgradeAbilityResponse), true, "ability level wallet journal reward queued shown" },
        { nameof(UpgradeAbilityResponse), false, "reward queued shown" },
        { nameof(UpgradeCharacterResponse), true, "character level wallet journal reward queued shown" },
        { nameof(UpgradeCharacterResponse), false, "reward queued shown" },
        { nameof(UpgradeArtifactResponse), true, "level wallet journal reward queued" },
        { nameof(UpgradeArtifactResponse), false, "reward queued" },
        { nameof(SetMasteryResponse), true, "wallet reward queued shown" },
        { nameof(SetMasteryResponse), false, "reward queued shown" },
        { nameof(SetNicknameResponse), true, "nickname" },
        { nameof(SetNicknameResponse), false, "" },
        { nameof(BuyProductResponse), true, "wallet journal quests dailyProducts fixedTerm reward queued shown" },
        { nameof(BuyProductResponse), false, "dailyProducts fixedTerm reward queued shown" },
        // The results page queues the run's rewards itself when it is left, multiplied when a multiplier was granted.
        { nameof(SaveAfterPlayResponse), true, "character level wallet journal quests reward" },
        { nameof(SaveAfterPlayResponse), false, "reward" },
        { nameof(GetDailyQuestResponse), true, "wallet quests reward queued shown" },
        { nameof(GetDailyQuestResponse), false, "reward queued shown" },
        { nameof(EnterPlayResponse), true, "journal" },
        { nameof(EnterPlayResponse), false, "" },
        { nameof(GetRankingAttendanceResponse), true, "" },
        { nameof(GetRankingAttendanceResponse), false, "" },
        { nameof(GetRankingRewardResponse), true, "wallet reward queued shown" },
        { nameof(GetRankingRewardResponse), false, "reward queued shown" },
        { nameof(GetFixedTermDailyRewardResponse), true, "wallet fixedTerm reward queued shown" },
        { nameof(GetFixedTermDailyRewardResponse), false, "reward queued shown" },
        { nameof(RerollResponse), true, "wallet" },
        { nameof(RerollResponse), false, "" },
        { nameof(MultiplyRewardResponse), true, "wallet" },
        { nameof(MultiplyRewardResponse), false, "" },
        { nameof(GetAttendanceRewardResponse), true, "wallet attendance reward queued shown" },
        { nameof(GetAttendanceRewardResponse), false, "" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void EachResponseChangesWhatItsRuleSays(string responseType, bool success, string expected)
    {
        IMessage response = Carrying(responseType, success);

        ServerExtension.ProcessAfterReceiveResponse(response);

        // The words are compared as one string, so a row has to list them in the order in which
        // Observed yields them.
        Assert.Equal(expected, string.Join(" ", Observed()));
    }

    // Box id rewards in the pack, and the box id the opening shows.
    public static TheoryData<string[], string> BoxIds => new()
    {
        { [], "" },
        { ["BOX_SILVER", "BOX_GOLD"], "BOX_GOLD" },
    };

    [Theory]
    [MemberData(nameof(BoxIds))]
    public void ArtifactBoxPackOpensTheLastBoxAndAddsOnlyRealArtifacts(string[] boxIds, string expectedBox)
    {
        var pack = new RewardPack { Tag = RewardPack.Types.Tag.ArtifactBox };
        pack.Rewards.Add(Effect("COIN", 30, RewardType.Enumeration.Currency));
        // The ids go in one after the other. With two of them the later one, BOX_GOLD, names the
        // opening; with none the box name is empty.
        foreach (string boxId in boxIds)
            pack.Rewards.Add(Effect(boxId, 1, RewardType.Enumeration.Artifactbox));
        pack.Rewards.Add(Effect("7", 2, RewardType.Enumeration.Artifact));
        pack.Rewards.Add(Effect("8", 1, RewardType.Enumeration.ArtifactOverflow));
        // A character fits neither of the two lists a box opening shows, and is expected to be
        // left out altogether.
        pack.Rewards.Add(Effect("", 91, RewardType.Enumeration.Character));

        ServerExtension.HandleReward(new Google.Protobuf.Collections.RepeatedField<RewardPack> { pack }, true);

        var (box, currencies, artifacts) = Assert.Single(_boxes);
        Assert.Equal(expectedBox, box);
        Assert.Equal(["COIN"], currencies.Select(r => r.RewardParameter1));
        // The overflowing artifact 8 is shown in the opening beside 7, but only 7 reaches the
        // account.
        Assert.Equal(["7", "8"], artifacts.Select(r => r.RewardParameter1));
        Account account = AccountManager.CurrentUser!;
        Assert.Equal(2, account.Data!.Artifacts[7].Count);
        Assert.False(account.Data.Artifacts.ContainsKey(8), "an overflowing artifact was added to the account");
        Assert.True(account.GetCharacterData(91) is null, "a character inside a box pack was granted");
        Assert.True(_queued.Count == 0, "a box's rewards went to the general reward display");
        // The display is asked for once although the general queue is empty, because the box's
        // rewards went through their own hook.
        Assert.Equal(1, _shown);
    }

    [Fact]
    public void CharacterRewardIsReportedWhetherOrNotTheAccountHadIt()
    {
        Account account = AccountManager.CurrentUser!;

        // The account has 93 but not 91. Both raise an event, in the order of the rewards, and 93
        // keeps its level and experience.
        ServerExtension.ParseReward([Effect("", 93, RewardType.Enumeration.Character), Effect("", 91, RewardType.Enumeration.Character)]);

        Assert.Equal((4, 500), (account.GetCharacterData(93)!.Level, account.GetCharacterData(93)!.Exp));
        Assert.Equal([93L, 91L], _analytics.Events.Where(e => e.Name == "e_get_character").Select(e => e.Find("IdGetCharacter")!.Value.IntegerValue));
    }

    [Fact]
    public void UnknownPackTagIsWarnedAboutAndSkipped()
    {
        // The cast makes a tag that has no name in the enum, which is why the warning prints the
        // number 5.
        var pack = new RewardPack { Tag = (RewardPack.Types.Tag)5 };
        pack.Rewards.Add(Effect("", 91, RewardType.Enumeration.Character));

        ServerExtension.HandleReward(new Google.Protobuf.Collections.RepeatedField<RewardPack> { pack }, false);

        Assert.Contains("unhandled reward tag: 5", _game.Warnings);
        Assert.True(AccountManager.CurrentUser!.GetCharacterData(91) is null, "a pack of an unknown kind was applied");
    }

    [Fact]
    public void UnlockNotificationNamesTheContentInOnePopupEach()
    {
        _game.UseEnglishTexts(("${notice.unlock}", "{0} is now unlocked!"), ("${contents.world}", "World {0}"));

        ServerExtension.ShowUnlockNotification(["Unlock.WORLD.2", "Unlock.ARTIFACT_SLOT.2"]);

        Assert.Equal(2, _popups.Count);
        Assert.All(_popups, p => Assert.EndsWith(" is now unlocked!", p, StringComparison.Ordinal));
        // A "${" left in a popup would be a text key shown to the player without being looked up.
        Assert.DoesNotContain(_popups, p => p.Contains("${", StringComparison.Ordinal));
    }

    /// <summary>
    /// Finds the message type by its simple name and fills it through its Protobuf descriptor, so
    /// one builder serves every row of Rules. Single throws when the name matches no message type
    /// or more than one, so a wrong row fails at once.
    /// </summary>
    private static IMessage Carrying(string responseType, bool success)
    {
        Type type = typeof(LoginResponse).Assembly.GetTypes().Single(t => t.Name == responseType && typeof(IMessage).IsAssignableFrom(t));
        var response = (IMessage)Activator.CreateInstance(type)!;
        MessageDescriptor descriptor = response.Descriptor;
        // A field that the message does not have is skipped, so each response carries just what
        // its type can hold.
        void Set(string name, object value) => descriptor.FindFieldByName(name)?.Accessor.SetValue(response, value);
        void Add(string name, object value)
        {
            // A repeated field cannot be assigned through its accessor, so its list is fetched and
            // the value is added to it.
            if (descriptor.FindFieldByName(name) is { } field)
                ((IList)field.Accessor.GetValue(response)).Add(value);
        }

        Set("success", success);
        Set("wallet", new Wallet { Currencies = { new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = 10 } } });
        Set("level", 4);
        Set("exp", 900);
        Set("user", TestUsers.NewUser("after"));
        Set("nickname", "new");
        Set("newAbility", new AbilityData { Id = 11, Grade = 2 });
        Set("newCharacter", new CharacterData { Id = 93, Level = 5, Exp = 0 });
        Set("dailyProducts", new DailyProductData { Expiration = 2_000 });
        Set("newAttendance", new AttendanceData { Key = "att" });
        Add("newClearedJournalIds", 3);
        Add("fixedTermProducts", new FixedTermProductData { ProductId = "ft1" });
        Add("rewards", Effect("", 91, RewardType.Enumeration.Character));
        Add("rewardPacks", new RewardPack { Tag = RewardPack.Types.Tag.Single, Rewards = { Effect("", 91, RewardType.Enumeration.Character) } });
        // Daily quests are a map from slot to quest, which neither Set nor Add can fill, so slot 0
        // is written through the dictionary.
        if (descriptor.FindFieldByName("dailyQuests") is { } quests)
            ((IDictionary)quests.Accessor.GetValue(response))[0] = new DailyQuestData { QuestId = "q1" };
        return response;
    }

    /// <summary>
    /// Turns the state after a response into the words used by Rules. Each check compares with the
    /// value that Carrying sets, so a value changed there has to be changed here too, and a new
    /// word has to be yielded at the place it takes in the expected texts.
    /// </summary>
    private IEnumerable<string> Observed()
    {
        Account account = AccountManager.CurrentUser!;
        User data = account.Data!;
        if (data.Uid == "after")
            yield return "account replaced";
        if (data.Abilities.Any(a => a.Id == 11))
            yield return "ability";
        // The character exists from the start at level 4, so it is level 5 that shows the response
        // was stored.
        if (account.GetCharacterData(93)?.Level == 5)
            yield return "character";
        if ((account.Level, account.Exp) == (4, 900))
            yield return "level";
        if (account.GetCurrency(Wallet.Types.CurrencyType.Coin) == 10)
            yield return "wallet";
        if (data.Journals.TryGetValue(3, out JournalData? journal) && journal.Cleared)
            yield return "journal";
        if (account.Nickname == "new")
            yield return "nickname";
        if (data.DailyQuests.ContainsKey(0))
            yield return "quests";
        if (data.DailyProducts?.Expiration == 2_000)
            yield return "dailyProducts";
        if (data.FixedTermProducts.Any(p => p.ProductId == "ft1"))
            yield return "fixedTerm";
        if (data.Attendance?.Key == "att")
            yield return "attendance";
        // The grant and its analytics event are checked as a pair in every row, so the word
        // "reward" stands for both.
        bool granted = account.GetCharacterData(91) is not null;
        bool reported = _analytics.Names.Contains("e_get_character");
        Assert.True(granted == reported, "a character reward was granted without its analytics event, or the other way round");
        if (granted)
            yield return "reward";
        // Queued and shown are separate words: an artifact upgrade queues without showing, and a
        // play result does neither.
        if (_queued.Count > 0)
            yield return "queued";
        if (_shown > 0)
            yield return "shown";
    }
}
