using GameData;
using Google.Protobuf;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Schema;
using Ondravel.Services.GameServices;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "login": a guest by its device identifier, or a player of the game service by the subject of an id token the
/// service signed for this game, found or made, with a fresh session number. Apple and Game Center sign-ins are
/// refused: their tokens carry no signature the server could check. The open run, if any, is kept so a resumed run
/// can report. New accounts count against their address's budget (where the server has one); found ones never do.
/// </summary>
internal sealed class LoginFunction : IFunctionHandler
{
    public const int MaxDeviceIdLength = 128;

    private static readonly MessageParser<LoginRequest> s_parser = new MessageParser<LoginRequest>(static () => new LoginRequest()).WithDiscardUnknownFields(true);

    public string Name { get; } = RemoteFunctions.NameOf(typeof(LoginResponse));

    public Google.Protobuf.Reflection.MessageDescriptor RequestDescriptor => LoginRequest.Descriptor;

    public Google.Protobuf.Reflection.MessageDescriptor ResponseDescriptor => LoginResponse.Descriptor;

    public FunctionCall Parse(byte[] body) => new Call(s_parser.ParseFrom(body));

    /// <summary>Letters, digits and ". _ : -", 1 to 128 characters: what device identifiers are made of.</summary>
    public static bool IsWellFormedDeviceId(string id)
    {
        if (id.Length is 0 or > MaxDeviceIdLength)
            return false;
        foreach (char c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or ':' or '-'))
                return false;
        }
        return true;
    }

    /// <summary>A new account: the first character, the starting wallet, the first unlocks, quest slots and attendance due now.</summary>
    public static StoredAccount NewAccount(RuleContextSeed seed)
    {
        GameRules rules = seed.Rules;
        var user = new User
        {
            Uid = AccountIds.NewUid(),
            Level = 1,
            Exp = 0,
            Wallet = RuleContext.NewWallet(type => rules.Int("start" + StartKey(type))),
        };
        CharacterGeneral? first = rules.Tables.Characters.OrderBy(c => c.Order).ThenBy(c => c.CharacterId).FirstOrDefault();
        if (first is not null)
            user.Characters.Add(new CharacterData { Id = first.CharacterId, Level = 1, Exp = 0 });
        var account = new StoredAccount
        {
            User = user,
            DeviceId = seed.DeviceId,
            PublicId = AccountIds.NewPublicId(),
            CreatedAt = seed.NowMs / 1000,
            Day = -1,
        };
        var context = new RuleContext(rules, seed.Store, account, seed.NowMs, seed.Random);
        for (int slot = 0; slot < rules.DailyQuestSlots; slot++)
            user.DailyQuests[slot] = new DailyQuestData { Locked = true };
        context.EvaluateUnlocks([]);
        AttendanceList? calendar = rules.Tables.Attendances.FirstOrDefault();
        if (calendar is not null)
            user.Attendance = new AttendanceData { Key = calendar.AttendanceId, AvailableDay = 1, AvailableTime = context.NowSeconds };
        return account;
    }

    // "startCoin", "startCash", ...: the constant that gives a new account's amount of a currency.
    private static string StartKey(Wallet.Types.CurrencyType type) => type switch
    {
        Wallet.Types.CurrencyType.Coin => "Coin",
        Wallet.Types.CurrencyType.Cash => "Cash",
        Wallet.Types.CurrencyType.MasteryPoint => "MasteryPoint",
        Wallet.Types.CurrencyType.QuestTicket => "QuestTicket",
        Wallet.Types.CurrencyType.RerollTicket => "RerollTicket",
        Wallet.Types.CurrencyType.ExpPotion => "ExpPotion",
        Wallet.Types.CurrencyType.GrindingStone => "GrindingStone",
        _ => "Unknown",
    };

    private sealed class Call : FunctionCall
    {
        private readonly LoginRequest _request;

        public Call(LoginRequest request)
        {
            _request = request;
        }

        // Malformed identifiers share one key, so made-up ones cannot fill the rate limiter's table.
        public override string AccountKey => IsWellFormedDeviceId(_request.DeviceUniqueIdentifier) ? "device:" + _request.DeviceUniqueIdentifier : "device:?";

        public override IMessage Run(ServerContext server, IStoreSession store)
        {
            StoredAccount account = _request.LoginType switch
            {
                LoginRequest.Types.LoginType.Guest => Guest(server, store),
                LoginRequest.Types.LoginType.GooglePlay => GameServicePlayer(server, store),
                LoginRequest.Types.LoginType.AppleId => throw new RefusedException("Sign in with Apple cannot be verified by this server; play as a guest"),
                LoginRequest.Types.LoginType.GameCenter => throw new RefusedException("Game Center sign-in cannot be verified by this server; play as a guest"),
                _ => throw new RefusedException("this sign-in is not offered; play as a guest"),
            };
            var context = new RuleContext(server.Rules, store, account, server.NowMs, server.Random);
            DailyRenewal.Apply(context);
            store.SaveAccount(account);

            int uxt = AccountIds.NewUxt();
            store.SetSession(account.User.Uid, uxt, context.Now);
            server.Admission.SessionIssued(account.User.Uid, uxt);
            User user = account.User.Clone();
            user.Uxt = uxt;
            user.Version = new GameData.Version { Server = server.ServerVersion };
            return new LoginResponse { Success = true, User = user };
        }

        private StoredAccount Guest(ServerContext server, IStoreSession store)
        {
            string device = _request.DeviceUniqueIdentifier;
            if (!IsWellFormedDeviceId(device))
                throw new RefusedException("the device identifier is not valid");
            StoredAccount? account = store.FindAccountByDevice(device);
            if (account is null)
            {
                server.Admission.NewAccount();
                account = NewAccount(new RuleContextSeed(server.Rules, store, device, server.NowMs, server.Random));
                store.InsertAccount(account);
            }
            return account;
        }

        // The token's subject is trusted only once its signature, audience and expiry hold; the token itself is never repeated.
        private StoredAccount GameServicePlayer(ServerContext server, IStoreSession store)
        {
            IdTokenVerifier verifier = server.GameService
                ?? throw new RefusedException("this server has no game-service key, so it cannot take a game-service sign-in; play as a guest");
            if (!verifier.TryVerify(_request.IdToken, out IdTokenClaims? claims, out string? reason))
                throw new RefusedException("the game-service sign-in was refused: " + reason);
            StoredAccount? account = store.FindAccountByGameService(claims.Subject);
            if (account is null)
            {
                server.Admission.NewAccount();
                account = NewAccount(new RuleContextSeed(server.Rules, store, "", server.NowMs, server.Random));
                account.GameServiceSubject = claims.Subject;
                store.InsertAccount(account);
            }
            return account;
        }

        public override IMessage Refusal(string message, ServerContext server, IStoreSession store) =>
            new LoginResponse { Success = false, Message = message };
    }
}
