/*
 * Feeds hand-built responses to ServerExtension.ProcessAfterReceiveResponse and checks what it
 * changes in the logged-in account, the unlock state and the reward queue. The constructor sets up
 * tables and an account that already owns one unlock, one character and one artifact, so each
 * reward can be tried on something new and something owned. Upgrade builds the response, and the
 * overlay hooks record which rewards were queued and how often they were shown.
 */
using GameData;
using Ondravel.Game.Tests.Accounts;
using Ondravel.Game.Tests.Fixtures;
using static Ondravel.Game.Tests.Fixtures.AbilityTables;

namespace Ondravel.Game.Tests.Server;

[Collection(GameDataStatics.Name)]
public sealed class ServerExtensionTests : IDisposable
{
    private readonly GameState _game = new();
    private readonly List<Reward> _queued = new();
    private int _shown;

    public ServerExtensionTests()
    {
        // Two unlocks are defined, but the account below holds only id 2. World 2 thus starts
        // locked while the artifact slot is already open.
        _game.Table(ContentUnlockManager.TableName,
            new ContentsUnlock { Key = "Unlock.WORLD.2", UnlockId = 1, Type = ContentsUnlock.Types.ContentType.World, ContentParam = "2" },
            new ContentsUnlock { Key = "Unlock.ARTIFACT_SLOT.2", UnlockId = 2, Type = ContentsUnlock.Types.ContentType.ArtifactSlot, ContentParam = "2" });
        _game.Table("ConstantValue_ConstantValue");
        ClientOverlay.AppendRewards = _queued.AddRange;
        ClientOverlay.ShowRewards = () => _shown++;
        User user = AccountTests.NewUser();
        user.UnlockIds.Add(2);
        user.Characters.Add(new CharacterData { Id = 93, Level = 4, Exp = 500 });
        // Count 1 and grade 3 differ from the artifact that the responses carry, so a test can
        // tell whether it was written into the account.
        user.Artifacts.Add(5, new ArtifactData { Count = 1, Grade = 3 });
        _game.Login(user);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Only the success flag and the rewards vary. Level 4, 900 exp, 10 coins and journal entry 3
    /// are fixed, and the tests check whether they reach the account.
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

        // The coin count is the 10 from the response's wallet. The 100 coins of the reward are not
        // added on top, so a currency reward is only queued for display.
        Assert.Equal((4, 900, 10), (account.Level, account.Exp, account.GetCurrency(Wallet.Types.CurrencyType.Coin)));
        Assert.True(account.Data!.Journals[3].Cleared, "the newly cleared journal entry was not stored");
        // The account keeps count 1 and grade 3 although the response carries count 0 and grade 4,
        // so code that upgrades an artifact has to store the result itself.
        Assert.Equal((1, 3), (account.Data.Artifacts[5].Count, account.Data.Artifacts[5].Grade));
        Assert.Single(_queued);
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

        // The refused response's level 4 and 900 exp are not applied. The checks below show that
        // its rewards are.
        Assert.Equal((1, 50), (account.Level, account.Exp));
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        Assert.False(unlocks.IsWorldLocked("2"), "a locked unlock reward was not unlocked");
        // Only the unlock that was still locked raises a notification. The slot the account
        // already had and the unknown key raise none.
        Assert.Equal(["Unlock.WORLD.2"], unlocks.GetUnlocksWhereHasNoti());
        Assert.Equal((1, 0), (account.GetCharacterData(91)!.Level, account.GetCharacterData(91)!.Exp));
        Assert.True(unlocks.IsNewCharacter("91"), "a newly granted character was not flagged new");
        Assert.Equal(4, account.GetCharacterData(93)!.Level);
        Assert.False(unlocks.IsNewCharacter("93"), "a character the account had was flagged new");
        // Artifact 7 is new and starts at grade 1 with the granted count of 2. Artifact 5 already
        // had 1, so 2 more make 3.
        Assert.Equal((2, 1), (account.Data!.Artifacts[7].Count, account.Data.Artifacts[7].Grade));
        Assert.Equal(3, account.Data.Artifacts[5].Count);
        // All seven rewards are queued, including the unknown unlock key and the character the
        // account already had.
        Assert.Equal(7, _queued.Count);
    }

    /// <summary>
    /// One reward has a type without handling and the other an artifact key that is not a number.
    /// Each logs an error, the second quoting its key, and neither stops the rest from being
    /// queued.
    /// </summary>
    [Fact]
    public void UnhandledRewardKindsAreReportedAndStillQueued()
    {
        _game.ExpectErrors();

        ServerExtension.ProcessAfterReceiveResponse(Upgrade(true,
            Effect("", 50, RewardType.Enumeration.Accountexp),
            Effect("seven", 1, RewardType.Enumeration.Artifact)));

        Assert.Contains("unhandled reward type: Accountexp", _game.Errors);
        Assert.Contains(_game.Errors, e => e.Contains("\"seven\"", StringComparison.Ordinal));
        Assert.Equal(2, _queued.Count);
    }

    /// <summary>
    /// A response type that has no rule leads to a warning naming the type, not to an exception.
    /// </summary>
    [Fact]
    public void ResponseWithoutARuleIsOnlyWarnedAbout()
    {
        ServerExtension.ProcessAfterReceiveResponse(new GetRankerInfoResponse());

        Assert.Contains("type GetRankerInfoResponse is unsupported response type", _game.Warnings);
    }
}
