/*
 * Checks that a server whose database drops away answers 503 with a retry hint, and works again
 * when the database returns, without being restarted. The store connects through TcpRelay, a small
 * local proxy in front of the real PostgreSQL, so the test can cut and restore the link without
 * touching the database itself. One login is sent in each state: link up, link down, link up
 * again. The relay keeps one port throughout, because the store's connection string is fixed when
 * it opens.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using GameData;
using Google.Protobuf;
using Npgsql;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Backend.Tests.Fixtures;

namespace Ondravel.Backend.Tests;

public sealed class UnreachableDatabaseTests : INeedsPostgres, IDisposable
{
    /// <summary>
    /// Each test instance gets its own schema; null means there is no PostgreSQL, and then there is
    /// nothing to drop.
    /// </summary>
    private readonly string? _database = TestDatabase.Available ? TestDatabase.NewSchema() : null;

    public void Dispose()
    {
        if (_database is not null)
            TestDatabase.DropSchema(_database);
    }

    [StoreFact]
    public async Task WithTheDatabaseGoneARequestIsAnswered503WithARetryHintAndServedAgainOnceItIsBack()
    {
        var target = new NpgsqlConnectionStringBuilder(_database!);
        using var relay = new TcpRelay(target.Host!, target.Port);
        // Keeps the credentials and schema and changes only the route. The 3-second connect
        // timeout bounds how long an attempt can hang, and the zero backoff below makes retries
        // immediate.
        var through = new NpgsqlConnectionStringBuilder(_database!) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 };
        using IGameStore store = PostgresGameStore.Open(through.ConnectionString, backoff: _ => TimeSpan.Zero);
        using var server = new GameServer(new GameRules(FixtureTables.Build()), store, new ManualClock(TestServer.Start), new ServerSettings(), new Random(7));
        await using HttpFunctionsHost host = await HttpFunctionsHost.StartAsync(server, 0, 64 * 1024);
        using var client = new HttpClient { BaseAddress = new Uri(host.Url) };
        Task<HttpResponseMessage> Login() => client.PostAsync("/functions/login",
            new StringContent(Convert.ToBase64String(new LoginRequest { DeviceUniqueIdentifier = "player" }.ToByteArray()), Encoding.ASCII, "text/plain"));

        // Shows the route works first, so the 503 below can only come from the cut.
        using (HttpResponseMessage served = await Login())
            Assert.Equal(HttpStatusCode.OK, served.StatusCode);

        // The database goes away, its open connections with it.
        relay.Stop();
        using (HttpResponseMessage down = await Login())
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
            // The hint is read from the Retry-After header as a number of seconds.
            Assert.Equal(TimeSpan.FromSeconds(HttpFunctionsHost.RetryAfterSeconds), down.Headers.RetryAfter?.Delta);
            using JsonDocument error = JsonDocument.Parse(await down.Content.ReadAsStringAsync());
            Assert.Equal("Unavailable", error.RootElement.GetProperty("code").GetString());
            Assert.Contains("try again", error.RootElement.GetProperty("message").GetString());
        }

        relay.Start();
        using (HttpResponseMessage back = await Login())
            Assert.Equal(HttpStatusCode.OK, back.StatusCode);
    }

    // Passes connections through to the database; stopping it refuses new ones and cuts the open ones.
    private sealed class TcpRelay : IDisposable
    {
        private readonly string _host;
        private readonly int _targetPort;
        /// <summary>
        /// Both ends of every relayed connection. The accept loop adds while Stop clears, possibly
        /// on different threads, so each use takes the lock.
        /// </summary>
        private readonly List<TcpClient> _open = [];
        private TcpListener? _listener;

        public TcpRelay(string host, int targetPort)
        {
            (_host, _targetPort) = (host, targetPort);
            // Binding to port 0 makes the system pick a free port; it is read back and released so
            // that Start can bind the same number each time.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Start();
        }

        public int Port { get; }

        public void Start()
        {
            var listener = new TcpListener(IPAddress.Loopback, Port);
            // Has to be set before Start binds; it lets the port be taken again while connections
            // from before the stop are still winding down.
            listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            listener.Start();
            _listener = listener;
            // Not awaited: the loop runs in the background and ends when its listener is stopped.
            _ = AcceptAsync(listener);
        }

        public void Stop()
        {
            // The listener goes first so that new connections are refused before the open ones are
            // cut.
            _listener?.Stop();
            _listener = null;
            lock (_open)
            {
                foreach (TcpClient client in _open)
                    client.Dispose();
                _open.Clear();
            }
        }

        public void Dispose() => Stop();

        private async Task AcceptAsync(TcpListener listener)
        {
            while (true)
            {
                TcpClient inbound;
                try
                {
                    inbound = await listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                var outbound = new TcpClient();
                try
                {
                    await outbound.ConnectAsync(_host, _targetPort);
                }
                catch (SocketException)
                {
                    // The database did not accept the connection, so the caller is dropped too and
                    // the loop goes on to the next one.
                    inbound.Dispose();
                    outbound.Dispose();
                    continue;
                }
                // Listed before any bytes flow, so Stop can reach the pair.
                lock (_open)
                    _open.AddRange([inbound, outbound]);
                // One copy for each direction, as both sides may send at any time.
                _ = PipeAsync(inbound, outbound);
                _ = PipeAsync(outbound, inbound);
            }
        }

        private static async Task PipeAsync(TcpClient from, TcpClient to)
        {
            try
            {
                // Runs until the sender closes, or until Stop disposes a socket, which surfaces as
                // one of the exceptions caught below.
                await from.GetStream().CopyToAsync(to.GetStream());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
            }
            // Closing both sockets when either direction ends also ends the copy running the other
            // way; disposing them twice does no harm.
            from.Dispose();
            to.Dispose();
        }
    }
}
