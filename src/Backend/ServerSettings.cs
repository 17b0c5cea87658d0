using System.Security.Cryptography;

namespace Ondravel.Backend;

/// <summary>The server's limits and keys.</summary>
public sealed class ServerSettings
{
    /// <summary>The largest request body taken, in bytes of Base64 text.</summary>
    public int MaxRequestBytes { get; init; } = 64 * 1024;

    /// <summary>
    /// How many requests one account may send in a second (counted once their session checks out), and how many
    /// with sessions that do not check out one address may send; more are refused as exhausted.
    /// </summary>
    public int RequestsPerSecond { get; init; } = 20;

    /// <summary>
    /// How many new accounts one address may make in a minute (a burst of as many, then one every 60/N s); 0 means
    /// no budget, as for the server inside the game program, whose only caller is its own player.
    /// </summary>
    public int NewAccountsPerMinute { get; init; }

    /// <summary>The public key of the local store that signs receipts (P-256); none means no real-money purchase is taken.</summary>
    public ECDsa? StoreKey { get; init; }

    /// <summary>
    /// The public key of the game service that signs players' id tokens (P-256, PEM); none means game-service
    /// sign-ins are refused and only guests log in.
    /// </summary>
    public string? GameServiceKeyPem { get; init; }

    public string ServerVersion { get; init; } = typeof(ServerSettings).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
}
