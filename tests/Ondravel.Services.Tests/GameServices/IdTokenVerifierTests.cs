/*
 * Checks IdTokenVerifier first with tokens built in memory and then with LocalGameService working
 * from a real folder. Token signs claims, Verifier holds only the public key of s_service, and
 * both take their time from s_now. Tampered and Unsigned take a good token apart at its dots and
 * put it together again with one part changed, using the two Base64url helpers. The folder test
 * opens the service twice, then goes through configuring, authenticating and signing out in that
 * order.
 */
using System.Text;
using Ondravel.Services.GameServices;

namespace Ondravel.Services.Tests.GameServices;

/// <summary>The game server trusts a game-service token only with the service's signature, this game's audience and time left.</summary>
public sealed class IdTokenVerifierTests
{
    /// <summary>
    /// Token times and the verifier's clock both start here, so expiry results do not depend on
    /// when the tests run.
    /// </summary>
    private static readonly DateTimeOffset s_now = new(2024, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly GameServiceKeys s_service = GameServiceKeys.InMemory();
    /// <summary>
    /// Tokens signed with this key are well formed but do not match the public key given to the
    /// verifier, so only the signature can give them away.
    /// </summary>
    private static readonly GameServiceKeys s_stranger = GameServiceKeys.InMemory();

    /// <summary>
    /// Both times are offsets from s_now: the first lies 30 minutes before it, and hoursLeft sets
    /// the expiry. With -0.1 the token ran out six minutes before s_now, yet still after its first
    /// time.
    /// </summary>
    private static string Token(GameServiceKeys keys, string audience = LocalGameService.DefaultAudience, double hoursLeft = 1, string subject = "player-7") =>
        keys.Signer.Sign(new IdTokenClaims(LocalGameService.Issuer, subject, audience, s_now.AddHours(-0.5), s_now.AddHours(hoursLeft)));

    private static IdTokenVerifier Verifier() =>
        IdTokenVerifier.FromPublicKeyPem(s_service.PublicKeyPem, LocalGameService.DefaultAudience, () => s_now);

    [Fact]
    public void ATokenOfTheServiceForThisGameGivesItsPlayer()
    {
        Assert.True(Verifier().TryVerify(Token(s_service), out IdTokenClaims? claims, out string? reason), reason);
        Assert.Equal("player-7", claims.Subject);
        Assert.Equal(s_now.AddHours(1), claims.Expires);
    }

    // Columns: what is wrong with the token, the token, what the refusal must say.
    public static TheoryData<string, string, string> Refused => new()
    {
        { "signed by another key", Token(s_stranger), "signature" },
        { "made for another game", Token(s_service, audience: "another-game"), "another game" },
        { "expired", Token(s_service, hoursLeft: -0.1), "expired" },
        { "no player", Token(s_service, subject: ""), "no player" },
        { "its player changed", Tampered(Token(s_service), "player-7", "player-8"), "signature" },
        { "unsigned", Unsigned(Token(s_service)), "not signed with ES256" },
        { "two parts", string.Join('.', Token(s_service).Split('.').Take(2)), "three parts" },
        { "not Base64url", "a.b*c.d", "Base64url" },
        { "empty", "", "empty" },
        { "too long", new string('a', IdTokenVerifier.MaxTokenLength + 1), "too long" },
    };

    /// <summary>
    /// Each row must fail with null claims and a reason containing its third column. The match is
    /// ordinal, so changing the case of those words in a refusal breaks the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void AnyOtherTokenIsRefusedWithoutRepeatingIt(string fault, string token, string because)
    {
        Assert.False(Verifier().TryVerify(token, out IdTokenClaims? claims, out string? reason), "a token " + fault + " was accepted");
        Assert.Null(claims);
        Assert.Contains(because, reason, StringComparison.Ordinal);
        // Short tokens are left out because the check would mean little for them: every string
        // contains the empty one, and "a.b*c.d" has only seven characters.
        Assert.True(token.Length < 8 || !reason.Contains(token, StringComparison.Ordinal), "the refusal repeats the token");
    }

    [Fact]
    public void TheServiceKeepsItsKeyAndItsPlayerAcrossStartsAndGivesTheServerOnlyThePublicKey()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-game-service-" + Guid.NewGuid().ToString("N"));
        try
        {
            LocalGameService first = LocalGameService.Open(folder);
            // Opening the same folder again plays the part of a restart, so an equal PlayerId must
            // have come from what the first opening stored.
            LocalGameService again = LocalGameService.Open(folder);
            Assert.Equal(first.PlayerId, again.PlayerId);
            string publicPem = File.ReadAllText(Path.Combine(folder, GameServiceKeys.PublicKeyFileName));
            Assert.DoesNotContain("PRIVATE", publicPem, StringComparison.Ordinal);
            Assert.Equal(publicPem, again.PublicKeyPem);
            // File.GetUnixFileMode is not supported on Windows. Elsewhere the equality demands
            // read and write for the owner and no other permission bit.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, GameServiceKeys.PrivateKeyFileName)));

            // The token stays empty until it has been requested through Configure and the player
            // has authenticated.
            Assert.Equal("", again.GetIdToken());
            again.Configure(requestIdToken: true);
            again.Authenticate((_, _) => { });
            // Open is given no clock to fix, so this verifier compares against the real time
            // instead of s_now.
            var verifier = IdTokenVerifier.FromPublicKeyPem(publicPem, LocalGameService.DefaultAudience, () => DateTimeOffset.UtcNow);
            Assert.True(verifier.TryVerify(again.GetIdToken(), out IdTokenClaims? claims, out string? reason), reason);
            Assert.Equal(first.PlayerId, claims.Subject);
            again.SignOut();
            Assert.Equal("", again.GetIdToken());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Changes the payload but keeps the header and the old signature, which was made over the
    /// payload as it was before.
    /// </summary>
    private static string Tampered(string token, string from, string to)
    {
        string[] parts = token.Split('.');
        string body = Encoding.UTF8.GetString(FromBase64Url(parts[1])).Replace(from, to, StringComparison.Ordinal);
        return parts[0] + "." + ToBase64Url(Encoding.UTF8.GetBytes(body)) + "." + parts[2];
    }

    /// <summary>
    /// Replaces only the header, so the token still has three parts and the refusal has to come
    /// from the algorithm it names.
    /// </summary>
    private static string Unsigned(string token)
    {
        string[] parts = token.Split('.');
        return ToBase64Url("{\"alg\":\"none\",\"typ\":\"JWT\"}"u8.ToArray()) + "." + parts[1] + "." + parts[2];
    }

    private static string ToBase64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        string padded = text.Replace('-', '+').Replace('_', '/');
        // Convert needs a length divisible by four: 6 characters get two '=' signs. The outer
        // remainder turns 4 into 0 when the length, such as 8, already fits.
        return Convert.FromBase64String(padded + new string('=', (4 - padded.Length % 4) % 4));
    }
}
