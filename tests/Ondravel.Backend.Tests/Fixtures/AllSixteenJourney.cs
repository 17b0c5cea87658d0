using GameData;
using Google.Protobuf;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>How a journey reaches the server: one remote function by name, its answer parsed.</summary>
public interface IFunctionCaller
{
    Task<T> Call<T>(string name, IMessage request) where T : IMessage<T>, new();
}

/// <summary>
/// One account through all sixteen functions, as a player would in a day: sign in, name, a run and its report, the
/// multiplier, upgrades, mastery, quests, attendance, claims, the shop and the season board. It gives the wallet of
/// the last answer that carried one, which the store must hold at the end.
/// </summary>
public static class AllSixteenJourney
{
    /// <param name="caller">The server the journey calls.</param>
    /// <param name="device">The device id the account signs in with.</param>
    /// <param name="nickname">The nickname the journey sets.</param>
    /// <param name="playing">The run's time passing between its start and its report (the server pays none for less than its shortest run).</param>
    /// <param name="gemsReceipt">When given, a real-money purchase of the gem pack with the receipt it makes for the uid.</param>
    /// <param name="boardMustAnswer">Whether the season board's answer must be a success.</param>
    public static async Task<(string Uid, Wallet Wallet)> Play(IFunctionCaller caller, string device, string nickname, Func<Task> playing,
        Func<string, string>? gemsReceipt = null, bool boardMustAnswer = false)
    {
        User user = (await caller.Call<LoginResponse>("login", new LoginRequest { DeviceUniqueIdentifier = device })).User;
        string uid = user.Uid;
        int uxt = user.Uxt;
        Wallet wallet = user.Wallet;
        void Keep(bool success, Wallet? w)
        {
            if (success && w is not null)
                wallet = w;
        }

        SetNicknameResponse name = await caller.Call<SetNicknameResponse>("setNickname", new SetNicknameRequest { Uid = uid, Uxt = uxt, Nickname = nickname });
        Assert.True(name.Success, name.Message);
        Assert.True((await caller.Call<EnterPlayResponse>("enterPlay", new EnterPlayRequest { Uid = uid, Uxt = uxt, StageId = "101", CharacterId = 93 })).Success);
        RerollResponse reroll = await caller.Call<RerollResponse>("reroll", new RerollRequest { Uid = uid, Uxt = uxt, PayType = RerollRequest.Types.PayType.Coin, RerollType = RerollRequest.Types.RerollType.Ability });
        Keep(reroll.Success, reroll.Wallet);
        await playing();
        SaveAfterPlayResponse report = await caller.Call<SaveAfterPlayResponse>("saveAfterPlay", new SaveAfterPlayRequest
        {
            Uid = uid, Uxt = uxt, StageId = "101", CharacterId = 93, PlayTime = 4, KillCount = 30, ItemGoldPoint = 40, CharacterLevel = 2,
        });
        Assert.True(report.Success, report.Message);
        Keep(report.Success, report.Wallet);
        MultiplyRewardResponse multiply = await caller.Call<MultiplyRewardResponse>("multiplyReward", new MultiplyRewardRequest { Uid = uid, Uxt = uxt, Multiplier = 2 });
        Keep(multiply.Success, multiply.Wallet);
        UpgradeAbilityResponse ability = await caller.Call<UpgradeAbilityResponse>("upgradeAbility", new UpgradeAbilityRequest { Uid = uid, Uxt = uxt, AbilityId = 1 });
        Keep(ability.Success, ability.Wallet);
        UpgradeArtifactResponse artifact = await caller.Call<UpgradeArtifactResponse>("upgradeArtifact", new UpgradeArtifactRequest { Uid = uid, Uxt = uxt, ArtifactId = 1 });
        Keep(artifact.Success, artifact.Wallet);
        UpgradeCharacterResponse character = await caller.Call<UpgradeCharacterResponse>("upgradeCharacter", new UpgradeCharacterRequest { Uid = uid, Uxt = uxt, CharacterId = 93 });
        Keep(character.Success, character.Wallet);
        SetMasteryResponse mastery = await caller.Call<SetMasteryResponse>("setMastery", new SetMasteryRequest { Uid = uid, Uxt = uxt });
        Keep(mastery.Success, mastery.Wallet);
        GetDailyQuestResponse quest = await caller.Call<GetDailyQuestResponse>("getDailyQuest", new GetDailyQuestRequest { Uid = uid, Uxt = uxt, SlotId = 0, Method = GetDailyQuestRequest.Types.Method.Refresh });
        Keep(quest.Success, quest.Wallet);
        GetAttendanceRewardResponse attendance = await caller.Call<GetAttendanceRewardResponse>("getAttendanceReward", new GetAttendanceRewardRequest { Uid = uid, Uxt = uxt });
        Assert.True(attendance.Success, attendance.Message);
        Keep(attendance.Success, attendance.Wallet);
        GetFixedTermDailyRewardResponse term = await caller.Call<GetFixedTermDailyRewardResponse>("getFixedTermDailyReward", new GetFixedTermDailyRewardRequest { Uid = uid, Uxt = uxt, ProductId = "SHOP005_1" });
        Keep(term.Success, term.Wallet);
        BuyProductResponse video = await caller.Call<BuyProductResponse>("buyProduct", new BuyProductRequest { Uid = uid, Uxt = uxt, ProductId = "SHOP000_1" });
        Assert.True(video.Success, video.Message);
        Keep(video.Success, video.Wallet);
        if (gemsReceipt is not null)
        {
            BuyProductResponse gems = await caller.Call<BuyProductResponse>("buyProduct", new BuyProductRequest { Uid = uid, Uxt = uxt, ProductId = "SHOP003_1", Receipt = gemsReceipt(uid) });
            Assert.True(gems.Success, gems.Message);
            Keep(gems.Success, gems.Wallet);
        }
        GetRankingAttendanceResponse board = await caller.Call<GetRankingAttendanceResponse>("getRankingAttendance", new GetRankingAttendanceRequest { Uid = uid, Uxt = uxt, SeasonId = 2, WorldId = "1" });
        if (boardMustAnswer)
            Assert.True(board.Success, board.Message);
        GetRankingRewardResponse season = await caller.Call<GetRankingRewardResponse>("getRankingReward", new GetRankingRewardRequest { Uid = uid, Uxt = uxt, SeasonId = 2, WorldId = "1" });
        Keep(season.Success, season.Wallet);
        return (uid, wallet);
    }
}
