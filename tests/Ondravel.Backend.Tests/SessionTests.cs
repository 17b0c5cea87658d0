/*
 * Checks who may act on an account: how a login hands out a session, what a new account holds, and
 * how the server answers requests whose uid and uxt do not match the current session. Each test
 * builds its own TestServer and logs in through it, and a later login with the same device
 * replaces the uxt that the earlier one returned. The tests then compare the answers with the
 * account the server has stored. Requests that differ in type go through Answer, which finds the
 * response type by function name, so the shared fields are read by reflection.
 */
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Tests.Fixtures;

namespace Ondravel.Backend.Tests;

public sealed class SessionTests
{
    // Every function but the login, with a request that would be taken for a fresh account; columns: name, request.
    public static TheoryData<string, Func<string, int, IMessage>> Requests => new()
    {
        { "enterPlay", (uid, uxt) => new EnterPlayRequest { Uid = uid, Uxt = uxt, StageId = "101", CharacterId = 93 } },
        { "saveAfterPlay", (uid, uxt) => new SaveAfterPlayRequest { Uid = uid, Uxt = uxt, StageId = "101", CharacterId = 93, PlayTime = 1 } },
        { "multiplyReward", (uid, uxt) => new MultiplyRewardRequest { Uid = uid, Uxt = uxt, Multiplier = 2 } },
        { "reroll", (uid, uxt) => new RerollRequest { Uid = uid, Uxt = uxt, PayType = RerollRequest.Types.PayType.RerollTicket } },
        { "upgradeAbility", (uid, uxt) => new UpgradeAbilityRequest { Uid = uid, Uxt = uxt, AbilityId = 1 } },
        { "upgradeArtifact", (uid, uxt) => new UpgradeArtifactRequest { Uid = uid, Uxt = uxt, ArtifactId = 1 } },
        { "upgradeCharacter", (uid, uxt) => new UpgradeCharacterRequest { Uid = uid, Uxt = uxt, CharacterId = 93, PotionUsed = 1 } },
        { "setMastery", (uid, uxt) => new SetMasteryRequest { Uid = uid, Uxt = uxt } },
        { "setNickname", (uid, uxt) => new SetNicknameRequest { Uid = uid, Uxt = uxt, Nickname = "Wren" } },
        { "getDailyQuest", (uid, uxt) => new GetDailyQuestRequest { Uid = uid, Uxt = uxt, SlotId = 0, Method = GetDailyQuestRequest.Types.Method.PayToGetNew, CurrencyType = Wallet.Types.CurrencyType.Cash } },
        { "getAttendanceReward", (uid, uxt) => new GetAttendanceRewardRequest { Uid = uid, Uxt = uxt } },
        { "getFixedTermDailyReward", (uid, uxt) => new GetFixedTermDailyRewardRequest { Uid = uid, Uxt = uxt, ProductId = "CASH_PASS" } },
        { "buyProduct", (uid, uxt) => new BuyProductRequest { Uid = uid, Uxt = uxt, ProductId = "AD_COIN" } },
        { "getRankingAttendance", (uid, uxt) => new GetRankingAttendanceRequest { Uid = uid, Uxt = uxt, SeasonId = 1, WorldId = "1" } },
        { "getRankingReward", (uid, uxt) => new GetRankingRewardRequest { Uid = uid, Uxt = uxt, SeasonId = 1, WorldId = "1" } },
    };

    /// <summary>
    /// Runs once per row of Requests, so a function added there gets the same five stale
    /// combinations and the one live call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void RequestsWithoutTheCurrentSessionAreRefusedAndChangeNothing(string name, Func<string, int, IMessage> request)
    {
        using var server = new TestServer();
        User first = server.Login("device-a");
        User other = server.Login("device-b");
        // The order of logins matters: the second login of device-a makes first.Uxt stale while
        // the uid stays the same.
        User current = server.Login("device-a");
        // If both logins gave the same uxt, the first stale request below would really be a live
        // one.
        Assert.NotEqual(first.Uxt, current.Uxt);
        // Taken after the last login, so that only the refused requests lie between this snapshot
        // and the comparison.
        byte[] before = server.Stored(current.Uid).ToByteArray();

        // The uxt of the earlier login, another account's session with this uid, no session at all, a made-up uid.
        foreach (IMessage stale in new[]
                 {
                     request(current.Uid, first.Uxt), request(current.Uid, other.Uxt), request(current.Uid, 0),
                     request("0123456789abcdef0123456789abcdef", current.Uxt), request("", current.Uxt),
                 })
        {
            IMessage answer = Answer(server, name, stale);
            // Response types differ per function, so the field is looked up by name; a response
            // without a success field would fail here with a null reference.
            Assert.False((bool)answer.Descriptor.FindFieldByName("success").Accessor.GetValue(answer), name + " went through without the current session");
            Assert.Equal("session expired", (string)answer.Descriptor.FindFieldByName("message").Accessor.GetValue(answer));
        }
        Assert.True(before.AsSpan().SequenceEqual(server.Stored(current.Uid).ToByteArray()), name + " changed the account on a stale session");

        // The same request with the current session reaches the rule (whatever the rule then says).
        IMessage live = Answer(server, name, request(current.Uid, current.Uxt));
        // Only the message is compared, because a fresh account may still be refused by the rule
        // itself. Without this call, a server that refused everything would pass.
        Assert.NotEqual("session expired", (string)live.Descriptor.FindFieldByName("message").Accessor.GetValue(live));
    }

    [Fact]
    public void AGuestIsFoundAgainByItsDeviceWithAFreshSession()
    {
        using var server = new TestServer();
        User first = server.Login("device-a");
        User again = server.Login("device-a");
        User other = server.Login("device-b");

        Assert.Matches("^[0-9a-f]{32}$", first.Uid);
        Assert.Equal(first.Uid, again.Uid);
        Assert.NotEqual(first.Uid, other.Uid);
        // Zero is what a protobuf request carries when uxt is left out, so a session of 0 would
        // match a request with no session.
        Assert.NotEqual(0, first.Uxt);
        Assert.NotEqual(first.Uxt, again.Uxt);
        // The uxt in the login answer is not written into the stored user, which keeps 0 there.
        Assert.Equal(0, server.Stored(first.Uid).User.Uxt);
    }

    [Fact]
    public void ANewAccountStartsWithTheFirstStageOneCharacterItsQuestSlotsAndAttendanceDue()
    {
        using var server = new TestServer();
        User user = server.Login();

        Assert.Equal(1, user.Level);
        Assert.Equal([93], user.Characters.Select(c => c.Id));
        // The shop tests count from this balance, so a change to the starting coins shifts their
        // sums too.
        Assert.Equal(1000, TestServer.Coins(user.Wallet));
        Assert.Equal("101", server.Rules.CurrentStage(user, "1")!.Id);
        Assert.Contains(100, user.UnlockIds);
        // Sorted first, because a protobuf map promises no order of its keys.
        Assert.Equal([0, 1], user.DailyQuests.Keys.Order());
        Assert.False(user.DailyQuests[0].Locked, "the first quest slot is locked for a new account");
        Assert.NotEqual("", user.DailyQuests[0].QuestId);
        Assert.True(user.DailyQuests[1].Locked, "the second slot opens only at level 2");
        Assert.Equal(1, user.Attendance.AvailableDay);
        // Due means the available time is now or already past, so equality is accepted.
        Assert.True(user.Attendance.AvailableTime <= server.Now, "a new account's attendance is not due");
        Assert.True(user.DailyProducts.Expiration > server.Now, "the daily shop has already expired at login");
    }

    [Fact]
    public void EachLoginRenewsWhatTheDayTurnEnded()
    {
        using var server = new TestServer();
        User user = server.Login();
        int expiration = user.DailyProducts.Expiration;
        // A day has 86400 seconds, so a remainder of 0 puts the expiry at midnight UTC.
        Assert.Equal(0, expiration % 86400);

        server.Clock.Advance(TimeSpan.FromDays(1));
        User next = server.Login();
        // The expiry moves by exactly one day whatever the hour of the login: 172800 would become
        // 259200.
        Assert.Equal(expiration + 86400, next.DailyProducts.Expiration);
    }

    // Columns: the request, what the refusal must say.
    public static TheoryData<LoginRequest, string> RefusedLogins => new()
    {
        { new LoginRequest { DeviceUniqueIdentifier = "" }, "the device identifier is not valid" },
        { new LoginRequest { DeviceUniqueIdentifier = "a b" }, "the device identifier is not valid" },
        { new LoginRequest { DeviceUniqueIdentifier = new string('a', 129) }, "the device identifier is not valid" },
        { new LoginRequest { DeviceUniqueIdentifier = "x'; DROP TABLE accounts;--" }, "the device identifier is not valid" },
        { new LoginRequest { DeviceUniqueIdentifier = "a1", LoginType = LoginRequest.Types.LoginType.GooglePlay, IdToken = "t" }, "this server has no game-service key, so it cannot take a game-service sign-in; play as a guest" },
    };

    /// <summary>
    /// The first four rows fail on the device identifier alone. The last has a well-formed one, so
    /// its refusal comes from the sign-in type.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedLogins))]
    public void MalformedOrUncheckableLoginsAreRefused(LoginRequest request, string message)
    {
        using var server = new TestServer();
        LoginResponse response = server.Call<LoginResponse>("login", request);
        Assert.False(response.Success, "a login that cannot be checked was taken");
        Assert.Equal(message, response.Message);
        // A refusal carries no user, so the caller gets neither a uid nor a session from it.
        Assert.Null(response.User);
    }

    /// <summary>
    /// Sends a request the way the wire does, as Base64 over protobuf bytes, and parses the answer
    /// with the response descriptor registered under the same name. Single throws if the name is
    /// missing from the function table or listed twice.
    /// </summary>
    private static IMessage Answer(TestServer server, string name, IMessage request)
    {
        string answer = server.Server.Call(name, Convert.ToBase64String(request.ToByteArray()));
        Google.Protobuf.Reflection.MessageDescriptor descriptor = Backend.Functions.FunctionTable.All().Single(f => f.Name == name).ResponseDescriptor;
        return descriptor.Parser.ParseFrom(Convert.FromBase64String(answer));
    }
}
