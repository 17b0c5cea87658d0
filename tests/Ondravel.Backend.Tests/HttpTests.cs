/*
 * Runs a TestServer behind a real HttpFunctionsHost on loopback and checks what only the transport
 * can show: status codes and error bodies, budgets per client address, trusted proxies, the
 * connection cap and a parallel load. Each host test starts its own server and host and takes the
 * address from host.Url, so they share no accounts or budgets. Requests are Base64 text of
 * protobuf messages, sent raw through Post where the status matters and through HttpCloudFunctions
 * where the client's own view does. Two theories need no host and test how Program reads proxy
 * addresses and works out the default cap.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Services.Functions;

namespace Ondravel.Backend.Tests;

public sealed class HttpTests
{
    /// <summary>
    /// Returns the status with the "code" of the JSON error body, or an empty code on 200. Another
    /// status with a body that is not such JSON throws, so the refusals compared below are also
    /// proved to be well formed.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Code)> Post(HttpClient client, string path, string body)
    {
        using HttpResponseMessage response = await client.PostAsync(path, new StringContent(body, Encoding.ASCII, "text/plain"));
        string text = await response.Content.ReadAsStringAsync();
        if (response.StatusCode == HttpStatusCode.OK)
            return (response.StatusCode, "");
        using JsonDocument error = JsonDocument.Parse(text);
        return (response.StatusCode, error.RootElement.GetProperty("code").GetString()!);
    }

    [Fact]
    public async Task MalformedOversizedTooFrequentAndOtherAccountRequestsAreRefusedWithTheirCodeChangingNothing()
    {
        using var server = new TestServer(requestsPerSecond: 20);
        await using HttpFunctionsHost host = await HttpFunctionsHost.StartAsync(server.Server, 0, 64 * 1024);
        Assert.StartsWith("http://127.0.0.1:", host.Url);
        using var client = new HttpClient { BaseAddress = new Uri(host.Url) };
        User mine = server.Login("device-a");
        User theirs = server.Login("device-b");
        // Taken after the logins, which write to the store, so that the comparison at the end
        // covers the refused requests alone.
        byte[] before = server.Stored(mine.Uid).ToByteArray();

        Assert.Equal((HttpStatusCode.BadRequest, "InvalidArgument"), await Post(client, "/functions/login", "%%%"));
        // Valid Base64 this time, but a broken message: the field announces 0x50 = 80 bytes and
        // the data ends there.
        Assert.Equal((HttpStatusCode.BadRequest, "InvalidArgument"), await Post(client, "/functions/enterPlay", Convert.ToBase64String([0x0A, 0x50])));
        // 70,000 characters are more than the 64 * 1024 = 65,536 the host was started with. The
        // refusal shares its code with the rate limit, not with malformed input.
        Assert.Equal((HttpStatusCode.TooManyRequests, "ResourceExhausted"), await Post(client, "/functions/login", new string('A', 70_000)));
        Assert.Equal((HttpStatusCode.NotFound, "NotFound"), await Post(client, "/functions/dropTables", ""));
        Assert.Equal((HttpStatusCode.NotFound, "NotFound"), await Post(client, "/other", ""));

        // Another account's uid with my session is no session at all; a purchase of mine with their receipt is a transport error.
        var functions = new HttpCloudFunctions(new Uri(host.Url));
        string answer = await functions.CallAsync("upgradeAbility",
            Convert.ToBase64String(new UpgradeAbilityRequest { Uid = theirs.Uid, Uxt = mine.Uxt, AbilityId = 1 }.ToByteArray()));
        UpgradeAbilityResponse refused = UpgradeAbilityResponse.Parser.ParseFrom(Convert.FromBase64String(answer));
        Assert.False(refused.Success, "another account's uid was served with my session");
        var purchase = await Assert.ThrowsAsync<FunctionsException>(() => functions.CallAsync("buyProduct", Convert.ToBase64String(
            new BuyProductRequest { Uid = mine.Uid, Uxt = mine.Uxt, ProductId = "CASH_GEMS", Receipt = server.Receipt("store.gems", "t", theirs.Uid) }.ToByteArray())));
        Assert.Equal(FunctionsErrorCode.PermissionDenied, purchase.ErrorCode);

        string ask = Convert.ToBase64String(new GetRankingAttendanceRequest { Uid = mine.Uid, Uxt = mine.Uxt, SeasonId = 1, WorldId = "1" }.ToByteArray());
        var codes = new List<string>();
        // 25 calls in a row against a limit of 20 a second. The earlier requests may have used
        // part of the allowance, so the test asks only that some call is refused, not which one.
        for (int i = 0; i < 25; i++)
            codes.Add((await Post(client, "/functions/getRankingAttendance", ask)).Code);
        Assert.Contains("ResourceExhausted", codes);

        // Reads the store directly, so the exhausted request limit does not get in the way.
        Assert.True(before.AsSpan().SequenceEqual(server.Stored(mine.Uid).ToByteArray()), "a refused request changed the account");
    }

    [Fact]
    public async Task NewAccountsAreCountedAgainstTheAddressTheConnectionComesFrom()
    {
        using var server = new TestServer(newAccountsPerMinute: 1);
        await using HttpFunctionsHost host = await HttpFunctionsHost.StartAsync(server.Server, 0, 64 * 1024);
        using var here = new HttpClient { BaseAddress = new Uri(host.Url) };
        // Another loopback address as the connection's source.
        using var elsewhere = new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            },
        }) { BaseAddress = new Uri(host.Url) };
        string Login(string device) => Convert.ToBase64String(new LoginRequest { DeviceUniqueIdentifier = device }.ToByteArray());

        Assert.Equal(HttpStatusCode.OK, (await Post(here, "/functions/login", Login("first"))).Status);
        // "first" has used the single new account this address may make in a minute.
        Assert.Equal((HttpStatusCode.TooManyRequests, "ResourceExhausted"), await Post(here, "/functions/login", Login("second")));
        // The same device that was just refused is accepted from the other address, so the budget
        // belongs to the address and not to the server as a whole.
        Assert.Equal(HttpStatusCode.OK, (await Post(elsewhere, "/functions/login", Login("second"))).Status);
        // The budget here is still spent, but this device already has its account: only making one
        // is counted, and returning players are not locked out.
        Assert.Equal(HttpStatusCode.OK, (await Post(here, "/functions/login", Login("first"))).Status);
    }

    // Columns: the proxies trusted, whether the second player's login (from the proxy's address, with its own
    // forwarded address) gets a budget of its own.
    public static TheoryData<string, bool> Proxies => new()
    {
        { "127.0.0.1", true },
        { "127.0.0.1,::1", true },
        // The header of a peer that is not a trusted proxy is ignored: the connection's address is what counts.
        { "", false },
        { "127.0.0.9", false },
    };

    [Theory]
    [MemberData(nameof(Proxies))]
    public async Task BehindATrustedProxyEachPlayersForwardedAddressHasItsOwnBudget(string trusted, bool ownBudget)
    {
        using var server = new TestServer(newAccountsPerMinute: 1);
        // An empty list is given directly, because ProxyAddresses refuses an empty entry, as the
        // trailing comma in a later theory shows.
        var options = new HostOptions { TrustedProxies = trusted.Length == 0 ? [] : Program.ProxyAddresses(trusted) };
        await using HttpFunctionsHost host = await HttpFunctionsHost.StartAsync(server.Server, 0, 64 * 1024, options);
        using var proxy = new HttpClient { BaseAddress = new Uri(host.Url) };
        // Logs in through the one proxy client, so the connection's address is the same for each
        // player and only the forwarded header tells them apart.
        async Task<HttpStatusCode> Login(string device, string player)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/functions/login")
            {
                Content = new StringContent(Convert.ToBase64String(new LoginRequest { DeviceUniqueIdentifier = device }.ToByteArray()), Encoding.ASCII, "text/plain"),
            };
            request.Headers.Add("X-Forwarded-For", player);
            using HttpResponseMessage response = await proxy.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await Login("first", "203.0.113.7"));
        Assert.Equal(ownBudget ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await Login("second", "198.51.100.20"));
        // The same player again is still held to its own budget.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Login("third", "203.0.113.7"));
    }

    [Theory]
    [InlineData("127.0.0.1, ::1", 2)]
    [InlineData("10.0.0.1", 1)]
    public void TrustedProxiesAreAddressesSeparatedByCommas(string text, int count)
    {
        // The blank after the comma is accepted, and IPv4 and IPv6 addresses may be mixed.
        Assert.Equal(count, Program.ProxyAddresses(text).Count);
    }

    [Theory]
    [InlineData("10.0.0.0/8")]
    [InlineData("proxy.local")]
    [InlineData("127.0.0.1,")]
    public void ATrustedProxyThatIsNotAnAddressRefusesTheCommandLine(string text)
    {
        // A network range, a host name and an empty last entry are each refused outright; none is
        // skipped to leave a shorter list.
        Assert.Throws<ArgumentException>(() => Program.ProxyAddresses(text));
    }

    [Theory]
    [InlineData(1024L, 200, 1024 - 200 - Program.DescriptorReserve)]
    [InlineData(65_536L, 200, 65_536 - 200 - Program.DescriptorReserve)]
    [InlineData(300L, 200, 16)]
    [InlineData(null, 200, 10_000)]
    public void TheDefaultConnectionCapIsTheDescriptorLimitLessThoseOpenAndAReserve(long? descriptors, int open, int cap)
    {
        // With a limit of 1024 and 200 open, 824 less the reserve remain. A limit of 300 leaves
        // only 100 before the reserve and the cap is 16; with no limit given (null) it is 10,000.
        Assert.Equal(cap, Program.MaxConnectionsFor(descriptors, open));
    }

    [Fact]
    public async Task PastTheConnectionCapANewRequestIsAnswered503AtOnceAndServedOnceAnIdleOneGoes()
    {
        using var server = new TestServer();
        await using HttpFunctionsHost host = await HttpFunctionsHost.StartAsync(server.Server, 0, 64 * 1024, new HostOptions { MaxConnections = 3 });
        var uri = new Uri(host.Url);
        var idle = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // Three connections that send nothing fill the cap of 3, which shows that open
            // connections are counted and not just requests in progress.
            for (int i = 0; i < 3; i++)
            {
                var socket = new System.Net.Sockets.TcpClient();
                await socket.ConnectAsync(uri.Host, uri.Port);
                // Kept in the list so that the finally block closes them even when an assertion
                // fails; an open one would go on holding its place.
                idle.Add(socket);
            }
            string login = Convert.ToBase64String(new LoginRequest { DeviceUniqueIdentifier = "capped" }.ToByteArray());
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using (var client = new HttpClient { BaseAddress = uri })
            using (HttpResponseMessage busy = await client.PostAsync("/functions/login", new StringContent(login, Encoding.ASCII, "text/plain")))
            {
                // The idle connections stay open meanwhile, so a host that queued the request
                // until a place came free could not answer in time.
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the refusal took {clock.Elapsed}");
                Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
                Assert.Equal(TimeSpan.FromSeconds(HttpFunctionsHost.RetryAfterSeconds), busy.Headers.RetryAfter?.Delta);
                using JsonDocument error = JsonDocument.Parse(await busy.Content.ReadAsStringAsync());
                Assert.Equal("Unavailable", error.RootElement.GetProperty("code").GetString());
            }
            // Frees exactly one place and takes the closed client off the list, leaving the other
            // two for the finally block.
            idle[0].Dispose();
            idle.RemoveAt(0);
            // The server sees the close a moment later.
            HttpStatusCode status = HttpStatusCode.ServiceUnavailable;
            // Tries up to 50 times, 20 ms apart, so the host has about a second to notice the
            // close; the first 200 ends the loop.
            for (int attempt = 0; attempt < 50 && status != HttpStatusCode.OK; attempt++)
            {
                // A new client each time means a new connection, which is what the cap decides on;
                // a pooled one would not test that.
                using var client = new HttpClient { BaseAddress = uri };
                using HttpResponseMessage served = await client.PostAsync("/functions/login", new StringContent(login, Encoding.ASCII, "text/plain"));
                status = served.StatusCode;
                if (status != HttpStatusCode.OK)
                    await Task.Delay(20);
            }
            Assert.Equal(HttpStatusCode.OK, status);
        }
        finally
        {
            foreach (var socket in idle)
                socket.Dispose();
        }
    }

    [Fact]
    public async Task TwoHundredAccountsGoThroughAllSixteenFunctionsAndEveryAnswerMatchesTheStore()
    {
        // The shipped tables, on a day inside their second season.
        using var server = new TestServer(TestServer.ShippedTables(), start: DateTimeOffset.FromUnixTimeSeconds(1_790_000_000));
        await using HttpFunctionsHost host = await HttpFunctionsHost.StartAsync(server.Server, 0, 64 * 1024);
        using var functions = new HttpCloudFunctions(new Uri(host.Url));
        // The three maps are filled by up to 16 players at once, hence the concurrent type. Two
        // are keyed by uid, so players who were given the same account would collapse into one
        // entry.
        var seen = new ConcurrentDictionary<string, string>();
        var called = new ConcurrentDictionary<string, int>();
        var lastWallets = new ConcurrentDictionary<string, Wallet>();

        var caller = new CountingCaller(called, (name, text) => functions.CallAsync(name, text));

        // After two minutes no further player is started and the loop ends with a cancellation,
        // which fails the test.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await Parallel.ForEachAsync(Enumerable.Range(0, 200), new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = cancel.Token }, async (i, _) =>
        {
            (string uid, Wallet wallet) = await AllSixteenJourney.Play(caller, "load-" + i, "Player" + i, () =>
            {
                // Moves the clock instead of waiting out the shortest run. The clock is shared by
                // the parallel players, so one player's step also passes time for the others,
                // which can make their runs longer but never shorter.
                server.Clock.Advance(TimeSpan.FromSeconds(Rules.ReportLimits.ShortestRunSeconds));
                return Task.CompletedTask;
            }, boardMustAnswer: true);
            seen[uid] = "Player" + i;
            lastWallets[uid] = wallet;
        });

        // The keys are function names, so this counts different functions called, however often
        // each was.
        Assert.Equal(16, called.Count);
        // 200 different uids: no two devices were given the same account.
        Assert.Equal(200, lastWallets.Count);
        foreach ((string uid, Wallet wallet) in lastWallets)
        {
            Storage.StoredAccount stored = server.Stored(uid);
            // Protobuf messages compare by value, so the last wallet the player was told of must
            // match the stored one in every field. A lost or doubled write under load would show
            // here.
            Assert.Equal(wallet, stored.User.Wallet);
            Assert.Equal(seen[uid], stored.User.Nickname);
            Assert.Equal(1, stored.PlayCount);
        }
        Assert.Equal("ok", server.CheckIntegrity());
    }

    // Counts each function called and parses its answer, over the HTTP client.
    private sealed class CountingCaller(ConcurrentDictionary<string, int> called, Func<string, string, Task<string>> send) : IFunctionCaller
    {
        public async Task<T> Call<T>(string name, IMessage request) where T : IMessage<T>, new()
        {
            // Counted before sending, so a call that fails is counted too. AddOrUpdate keeps the
            // count right when several players call the same function at once.
            called.AddOrUpdate(name, 1, (_, n) => n + 1);
            string text = await send(name, Convert.ToBase64String(request.ToByteArray()));
            // A parser is built from the constructor because the static Parser of a message class
            // cannot be reached through the type parameter.
            return new MessageParser<T>(() => new T()).ParseFrom(Convert.FromBase64String(text));
        }
    }
}
