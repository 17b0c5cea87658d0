using System.Security.Cryptography;
using Ondravel.Backend.Rules;
using Ondravel.Services.GameServices;

namespace Ondravel.Backend.Functions;

/// <summary>What every rule may read besides the account: the tables, the time of the request, the draws, the store's and the game service's keys.</summary>
internal sealed class ServerContext
{
    public ServerContext(GameRules rules, long nowMs, Random random, ECDsa? storeKey, string serverVersion, RequestAdmission admission,
        IdTokenVerifier? gameService = null)
    {
        Admission = admission;
        GameService = gameService;
        Rules = rules;
        NowMs = nowMs;
        Random = random;
        StoreKey = storeKey;
        ServerVersion = serverVersion;
    }

    public GameRules Rules { get; }

    /// <summary>What the request counts against: its account once its session is checked, its address otherwise.</summary>
    public RequestAdmission Admission { get; }

    public long NowMs { get; }
    public Random Random { get; }

    /// <summary>The local store's public key that signs receipts; without it no real-money purchase is taken.</summary>
    public ECDsa? StoreKey { get; }

    public string ServerVersion { get; }

    /// <summary>Checks the game service's id tokens; without it no game-service sign-in is taken.</summary>
    public IdTokenVerifier? GameService { get; }
}
