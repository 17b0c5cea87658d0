/*
 * Sends "login" to an in-process TestServer with id tokens signed by key pairs made for the run,
 * and checks both the answer and what the store holds afterwards. The tests cover a player who
 * comes back, the sign-ins that must be refused without a trace, and a SQLite file of schema 1
 * that is migrated on opening. Token signs the claims and GameService wraps the token in a
 * request. Token times are taken from the server's manual clock, so the results do not depend on
 * the day the tests run.
 */
using GameData;
using Microsoft.Data.Sqlite;
using Ondravel.Backend.Storage;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Services.GameServices;

namespace Ondravel.Backend.Tests;

/// <summary>"login" with the game service: the token's subject is the account once the service's key vouches for it.</summary>
public sealed class GameServiceLoginTests
{
    /// <summary>
    /// The subject Token signs into its claims. The Apple and Game Center rows carry the same id in
    /// their payloads, so one lookup by this subject would also find an account wrongly made from
    /// those.
    /// </summary>
    private const string Player = "g0123456789abcdef";

    /// <summary>
    /// Servers that hold a key get this pair's public half; s_stranger's public half is given to
    /// none, so its tokens are well formed but fail the signature check.
    /// </summary>
    private static readonly GameServiceKeys s_service = GameServiceKeys.InMemory();
    private static readonly GameServiceKeys s_stranger = GameServiceKeys.InMemory();

    [Fact]
    public void AGoodTokenMakesTheAccountOnceAndFindsItAgainApartFromTheDevicesGuest()
    {
        using var server = new TestServer(gameServiceKeyPem: s_service.PublicKeyPem);
        // Tokens are dated by the clock handed to the server; the wall clock may lie far from the
        // fixture season and would put them outside their validity.
        DateTimeOffset now = server.Clock.GetUtcNow();

        LoginResponse first = server.Call<LoginResponse>("login", GameService(Token(s_service, LocalGameService.DefaultAudience, now, now.AddHours(1))));
        Assert.True(first.Success, "a good game-service token was refused: " + first.Message);
        StoredAccount stored = server.Stored(first.User.Uid);
        Assert.Equal(Player, stored.GameServiceSubject);
        // The request did carry "device-1". Leaving it off the account keeps that device free for
        // a guest of its own.
        Assert.True(stored.DeviceId.Length == 0, "a game-service account was tied to the device it first logged in from");

        // Half an hour later the new token has other issue and expiry times, so the account can
        // only be found again by its subject, not by the token's text.
        server.Clock.Advance(TimeSpan.FromMinutes(30));
        now = server.Clock.GetUtcNow();
        LoginResponse second = server.Call<LoginResponse>("login", GameService(Token(s_service, LocalGameService.DefaultAudience, now, now.AddHours(1))));
        Assert.True(second.Success, second.Message);
        Assert.True(first.User.Uid == second.User.Uid, "a second login of the same player made another account");
        // The account stays the same but each of the two logins is given its own session value.
        Assert.NotEqual(first.User.Uxt, second.User.Uxt);

        User guest = server.Login("device-of-the-player");
        Assert.True(guest.Uid != first.User.Uid, "the guest of the device the player signed in from got the player's account");
    }

    // Columns: what is wrong, whether the server holds the game service's key, the login at the server's time, the refusal.
    public static TheoryData<string, bool, Func<DateTimeOffset, LoginRequest>, string> RefusedLogins => new()
    {
        {
            "signed by another key", true, now => GameService(Token(s_stranger, LocalGameService.DefaultAudience, now, now.AddHours(1))),
            "the game-service sign-in was refused: the id token's signature does not match the game service's key"
        },
        {
            "made for another game", true, now => GameService(Token(s_service, "another-game", now, now.AddHours(1))),
            "the game-service sign-in was refused: the id token was made for another game"
        },
        {
            "expired", true, now => GameService(Token(s_service, LocalGameService.DefaultAudience, now.AddHours(-2), now.AddSeconds(-1))),
            "the game-service sign-in was refused: the id token has expired"
        },
        {
            "no token", true, _ => GameService(""),
            "the game-service sign-in was refused: the id token is empty"
        },
        {
            "no key on the server", false, now => GameService(Token(s_service, LocalGameService.DefaultAudience, now, now.AddHours(1))),
            "this server has no game-service key, so it cannot take a game-service sign-in; play as a guest"
        },
        {
            "Sign in with Apple", true, _ => new LoginRequest
            {
                LoginType = LoginRequest.Types.LoginType.AppleId, DeviceUniqueIdentifier = "device-1", IdToken = Convert.ToBase64String("{\"user\":\"g0123456789abcdef\"}"u8),
            },
            "Sign in with Apple cannot be verified by this server; play as a guest"
        },
        {
            "Game Center", true, _ => new LoginRequest
            {
                LoginType = LoginRequest.Types.LoginType.GameCenter, DeviceUniqueIdentifier = "device-1", IdToken = Convert.ToBase64String("{\"playerID\":\"g0123456789abcdef\"}"u8),
            },
            "Game Center sign-in cannot be verified by this server; play as a guest"
        },
    };

    /// <summary>
    /// The Func column cannot be serialized by xUnit, so discovery lists the whole theory as one
    /// case and the rows are enumerated when it runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedLogins))]
    public void ALoginTheServerCannotVouchForIsRefusedAndStoresNothing(string wrong, bool serverHasKey, Func<DateTimeOffset, LoginRequest> login, string refusal)
    {
        using var server = new TestServer(gameServiceKeyPem: serverHasKey ? s_service.PublicKeyPem : null);
        // The row holds a function because its token needs the clock of a server that does not
        // exist until now.
        LoginRequest request = login(server.Clock.GetUtcNow());

        LoginResponse response = server.Call<LoginResponse>("login", request);

        Assert.False(response.Success, "a login " + wrong + " was taken");
        Assert.Equal(refusal, response.Message);
        Assert.Null(response.User);
        // The row without a token is let through first, since Contains is true for an empty
        // string.
        Assert.True(request.IdToken.Length == 0 || !response.Message.Contains(request.IdToken, StringComparison.Ordinal), "the refusal repeats the token");
        // The rows send "device-1" as well as the token, so both ways an account could have been
        // stored are looked up.
        Assert.True(server.Store.Run(false, s => s.FindAccountByGameService(Player) ?? s.FindAccountByDevice("device-1")) is null,
            "a refused login (" + wrong + ") stored an account");
    }

    [Fact]
    public void AStoreFileOfTheFirstSchemaKeepsItsGuestsAndTakesGameServicePlayers()
    {
        // The account is made by a server of its own and outlives it in memory; its uid and bytes
        // then fill the hand-made file.
        StoredAccount guest;
        using (var source = new TestServer())
            guest = source.Stored(source.Login("old-device").Uid);
        // The test rewrites the database file itself, so it stays on SQLite even when the rest of
        // the suite runs on PostgreSQL.
        using var server = new TestServer(gameServiceKeyPem: s_service.PublicKeyPem, postgres: false);
        // The store has to let go of its files before they are deleted. Restart below disposes
        // this server a second time.
        server.Server.Dispose();
        // The write-ahead log and shared-memory files go too, so nothing of the current schema is
        // left beside the new file. Deleting one that is absent does nothing.
        foreach (string file in new[] { server.Sqlite.Path, server.Sqlite.Path + "-wal", server.Sqlite.Path + "-shm" })
            File.Delete(file);
        // Without pooling, disposing the connection really closes the file before Restart opens
        // it.
        using (var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = server.Sqlite.Path, Pooling = false }.ToString()))
        {
            old.Open();
            using SqliteCommand make = old.CreateCommand();
            // Builds the tables of schema 1 only and marks the file with that version, then adds
            // one guest and its session.
            make.CommandText = SqliteGameStore.MigrationTo(1) + """

                PRAGMA user_version=1;
                INSERT INTO accounts (uid, device, data, updated_at) VALUES ($uid, 'old-device', $data, 0);
                INSERT INTO sessions (uid, uxt, issued_at) VALUES ($uid, 5, 0);
                """;
            make.Parameters.AddWithValue("$uid", guest.User.Uid);
            make.Parameters.AddWithValue("$data", SqliteGameStore.ToBytes(guest));
            make.ExecuteNonQuery();
        }

        // Opens the store again on the same folder, which now holds the old file; the logins below
        // run against the migrated result.
        server.Restart();
        Assert.Equal("ok", server.CheckIntegrity());
        Assert.True(server.Login("old-device").Uid == guest.User.Uid, "the guest of a first-schema file lost its account");
        DateTimeOffset now = server.Clock.GetUtcNow();
        LoginResponse player = server.Call<LoginResponse>("login", GameService(Token(s_service, LocalGameService.DefaultAudience, now, now.AddHours(1))));
        Assert.True(player.Success, "a migrated file refused a game-service player: " + player.Message);
        Assert.NotEqual(guest.User.Uid, player.User.Uid);
    }

    private static LoginRequest GameService(string token) => new()
    {
        LoginType = LoginRequest.Types.LoginType.GooglePlay,
        DeviceUniqueIdentifier = "device-1",
        IdToken = token,
    };

    private static string Token(GameServiceKeys keys, string audience, DateTimeOffset issued, DateTimeOffset expires) =>
        keys.Signer.Sign(new IdTokenClaims(LocalGameService.Issuer, Player, audience, issued, expires));
}
