using global::GameData;
using Google.Protobuf;
using Ondravel.Services.Functions;
using Ondravel.Services.GameServices;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>
/// A game server that answers only "login" and "setNickname", at once: a guest by the device, the game service by a
/// verified id token (its subject is the account), Apple and Game Center refused; every name is taken. It can be told
/// to refuse or to fail the next logins, and to give the accounts it logs in a past.
/// </summary>
internal sealed class TitleServer : ICloudFunctions
{
    private readonly IdTokenVerifier _verifier;

    public TitleServer(IdTokenVerifier verifier) => _verifier = verifier;

    public List<LoginRequest> Logins { get; } = new();

    /// <summary>When set, logins are answered with success false and this message.</summary>
    public string? RefuseWith { get; set; }

    /// <summary>When true, logins fail as a lost connection.</summary>
    public bool FailTransport { get; set; }

    /// <summary>Changes each account a login answers with (its stages played, its name).</summary>
    public Action<User>? ShapeAccount { get; set; }

    /// <summary>The names sent with "setNickname", in order.</summary>
    public List<string> NamesSet { get; } = new();

    public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default)
    {
        if (name == "setNickname")
        {
            SetNicknameRequest named = SetNicknameRequest.Parser.ParseFrom(Convert.FromBase64String(base64Argument));
            NamesSet.Add(named.Nickname);
            return Task.FromResult(Convert.ToBase64String(new SetNicknameResponse { Success = true, Nickname = named.Nickname }.ToByteArray()));
        }
        if (name != "login")
            return Task.FromException<string>(new FunctionsException(FunctionsErrorCode.NotFound, "no function " + name));
        LoginRequest request = LoginRequest.Parser.ParseFrom(Convert.FromBase64String(base64Argument));
        Logins.Add(request);
        if (FailTransport)
            return Task.FromException<string>(new FunctionsException(FunctionsErrorCode.Unavailable, "the connection was lost"));
        LoginResponse response = Answer(request);
        return Task.FromResult(Convert.ToBase64String(response.ToByteArray()));
    }

    private LoginResponse Answer(LoginRequest request)
    {
        if (RefuseWith is not null)
            return new LoginResponse { Success = false, Message = RefuseWith };
        switch (request.LoginType)
        {
            case LoginRequest.Types.LoginType.Guest:
                return Accept("guest-" + request.DeviceUniqueIdentifier);
            case LoginRequest.Types.LoginType.GooglePlay:
                return _verifier.TryVerify(request.IdToken, out IdTokenClaims? claims, out string? reason)
                    ? Accept("gp-" + claims.Subject)
                    : new LoginResponse { Success = false, Message = reason };
            default:
                return new LoginResponse { Success = false, Message = "this sign-in is not supported" };
        }
    }

    private LoginResponse Accept(string uid)
    {
        var user = new User { Uid = uid, Uxt = 1, Level = 1, DailyProducts = new DailyProductData { Expiration = 2_000_000_000 } };
        ShapeAccount?.Invoke(user);
        return new LoginResponse { Success = true, User = user };
    }
}
