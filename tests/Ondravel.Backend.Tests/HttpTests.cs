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
        byte[] before = server.Stored(mine.Uid).ToByteArray();

        Assert.Equal((HttpStatusCode.BadRequest, "InvalidArgument"), await Post(client, "/functions/login", "%%%"));
        Assert.Equal((HttpStatusCode.BadRequest, "InvalidArgument"), await Post(client, "/functions/enterPlay", Convert.ToBase64String([0x0A, 0x50])));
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
        for (int i = 0; i < 25; i++)
            codes.Add((await Post(client, "/functions/getRankingAttendance", ask)).Code);
        Assert.Contains("ResourceExhausted", codes);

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
        Assert.Equal((HttpStatusCode.TooManyRequests, "ResourceExhausted"), await Post(here, "/functions/login", Login("second")));
        Assert.Equal(HttpStatusCode.OK, (await Post(elsewhere, "/functions/login", Login("second"))).Status);
        Assert.Equal(HttpStatusCode.OK, (await Post(here, "/functions/login", Login("first"))).Status);
    }

    [Fact]
    public async Task TwoHundredAccountsGoThroughAllSixteenFunctionsAndEveryAnswerMatchesTheStore()
    {
        // The shipped tables, on a day inside their second season.
        using var server = new TestServer(TestServer.ShippedTables(), start: DateTimeOffset.FromUnixTimeSeconds(1_790_000_000));
        await using HttpFunctionsHost host = await HttpFunctionsHost.StartAsync(server.Server, 0, 64 * 1024);
        using var functions = new HttpCloudFunctions(new Uri(host.Url));
        var seen = new ConcurrentDictionary<string, string>();
        var called = new ConcurrentDictionary<string, int>();
        var lastWallets = new ConcurrentDictionary<string, Wallet>();

        var caller = new CountingCaller(called, (name, text) => functions.CallAsync(name, text));

        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await Parallel.ForEachAsync(Enumerable.Range(0, 200), new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = cancel.Token }, async (i, _) =>
        {
            (string uid, Wallet wallet) = await AllSixteenJourney.Play(caller, "load-" + i, "Player" + i, () =>
            {
                server.Clock.Advance(TimeSpan.FromSeconds(Rules.ReportLimits.ShortestRunSeconds));
                return Task.CompletedTask;
            }, boardMustAnswer: true);
            seen[uid] = "Player" + i;
            lastWallets[uid] = wallet;
        });

        Assert.Equal(16, called.Count);
        Assert.Equal(200, lastWallets.Count);
        foreach ((string uid, Wallet wallet) in lastWallets)
        {
            Storage.StoredAccount stored = server.Stored(uid);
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
            called.AddOrUpdate(name, 1, (_, n) => n + 1);
            string text = await send(name, Convert.ToBase64String(request.ToByteArray()));
            return new MessageParser<T>(() => new T()).ParseFrom(Convert.FromBase64String(text));
        }
    }
}
