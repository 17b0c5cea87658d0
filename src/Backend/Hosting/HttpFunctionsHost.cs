using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Ondravel.Services.Functions;

namespace Ondravel.Backend.Hosting;

/// <summary>
/// The game server as a loopback HTTP service: <c>POST /functions/{name}</c> with the Base64 request text, the
/// Base64 answer with 200, or a JSON error <c>{code, message}</c> with a status that fits the code (503 with a
/// <c>Retry-After</c> hint). It listens on 127.0.0.1 only, so players reach it through a proxy: the addresses in
/// <see cref="HostOptions.TrustedProxies"/> may name the player's address in <c>X-Forwarded-For</c>, every other
/// peer's header is ignored. It holds at most <see cref="HostOptions.MaxConnections"/> connections at once; one more
/// is answered 503 and closed. Bodies are never logged: they hold sessions and receipts.
/// </summary>
public sealed class HttpFunctionsHost : IAsyncDisposable
{
    /// <summary>The most a request body may hold before Kestrel stops reading it.</summary>
    public const int DrainLimit = 1024 * 1024;

    private readonly WebApplication _app;
    private bool _disposed;

    private HttpFunctionsHost(WebApplication app)
    {
        _app = app;
    }

    /// <summary>The address it listens on, such as http://127.0.0.1:5199.</summary>
    public string Url { get; private set; } = "";

    /// <summary>How long a connection may sit idle between two requests before it is closed.</summary>
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    /// <summary>The seconds a 503 asks the client to wait before it tries again.</summary>
    public const int RetryAfterSeconds = 2;

    public static Task<HttpFunctionsHost> StartAsync(GameServer server, int port, int maxRequestBytes) =>
        StartAsync(server, port, maxRequestBytes, new HostOptions());

    public static async Task<HttpFunctionsHost> StartAsync(GameServer server, int port, int maxRequestBytes, HostOptions hostOptions)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(hostOptions);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var connections = new ConnectionCap(hostOptions.MaxConnections);
        builder.WebHost.ConfigureKestrel(options =>
        {
            options.Listen(IPAddress.Loopback, port, listen => listen.Use(connections.Admit));
            options.AddServerHeader = false;
            // Room over the limit, so an oversized body gets the server's own error rather than a cut connection.
            options.Limits.MaxRequestBodySize = DrainLimit;
            // An idle connection holds a descriptor: it is let go after a short while, not the framework's two minutes.
            options.Limits.KeepAliveTimeout = KeepAlive;
            options.Limits.RequestHeadersTimeout = KeepAlive;
        });
        if (hostOptions.TrustedProxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // Only the proxies named: not the framework's default of every loopback address.
                forwarded.KnownIPNetworks.Clear();
                forwarded.KnownProxies.Clear();
                foreach (IPAddress proxy in hostOptions.TrustedProxies)
                    forwarded.KnownProxies.Add(proxy);
                forwarded.ForwardLimit = 1;
            });
        }
        WebApplication app = builder.Build();
        if (hostOptions.TrustedProxies.Count > 0)
            app.UseForwardedHeaders();
        // Requests wait for the store's workers without holding a pool thread: one for the SQLite file, which runs one
        // transaction at a time anyway, several for a database that runs them side by side.
        var worker = new InProcessFunctions(server, server.ParallelRequests);
        app.Lifetime.ApplicationStopped.Register(worker.Dispose);
        app.MapPost("/functions/{name}", (HttpContext context, string name) => HandleAsync(worker, context, name, maxRequestBytes));
        app.MapFallback((HttpContext context) => WriteError(context, FunctionsErrorCode.NotFound, "use POST /functions/{name}"));
        await app.StartAsync().ConfigureAwait(false);
        var host = new HttpFunctionsHost(app);
        // With port 0 the system picks one; the bound address says which.
        host.Url = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
                       .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                   ?? "http://127.0.0.1:" + port;
        return host;
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
            return;
        _disposed = true;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>The status an error travels with.</summary>
    public static int StatusOf(FunctionsErrorCode code) => code switch
    {
        FunctionsErrorCode.InvalidArgument => StatusCodes.Status400BadRequest,
        FunctionsErrorCode.NotFound => StatusCodes.Status404NotFound,
        FunctionsErrorCode.ResourceExhausted => StatusCodes.Status429TooManyRequests,
        FunctionsErrorCode.Unauthenticated => StatusCodes.Status401Unauthorized,
        FunctionsErrorCode.PermissionDenied => StatusCodes.Status403Forbidden,
        FunctionsErrorCode.FailedPrecondition => StatusCodes.Status412PreconditionFailed,
        FunctionsErrorCode.Unavailable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };

    private static async Task HandleAsync(InProcessFunctions worker, HttpContext context, string name, int maxRequestBytes)
    {
        string? body = await ReadBodyAsync(context.Request, maxRequestBytes).ConfigureAwait(false);
        if (body is null)
        {
            await WriteError(context, FunctionsErrorCode.ResourceExhausted, "the request is larger than " + maxRequestBytes + " bytes").ConfigureAwait(false);
            return;
        }
        string answer;
        try
        {
            answer = await worker.CallAsync(name, body.Trim(), SourceOf(context), context.RequestAborted).ConfigureAwait(false);
        }
        catch (FunctionsException e)
        {
            await WriteError(context, e.ErrorCode, e.Message).ConfigureAwait(false);
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/plain";
        await context.Response.WriteAsync(answer).ConfigureAwait(false);
    }

    // The connection's address: what bad sessions and new accounts are counted against.
    private static string SourceOf(HttpContext context) => context.Connection.RemoteIpAddress is { } address
        ? (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString()
        : "unknown";

    // The body as text, or null when it runs past the limit. An oversized body is still read to its end (Kestrel
    // stops it at DrainLimit), so the client hears the error instead of a connection cut mid-send.
    private static async Task<string?> ReadBodyAsync(HttpRequest request, int maxRequestBytes)
    {
        // The read buffer is borrowed, not a fresh 16 KB array for every call.
        byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(16 * 1024);
        using var collected = new MemoryStream();
        bool oversized = request.ContentLength > maxRequestBytes;
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                if (oversized || collected.Length + read > maxRequestBytes)
                {
                    oversized = true;
                    continue;
                }
                collected.Write(buffer, 0, read);
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        return oversized ? null : Encoding.ASCII.GetString(collected.GetBuffer(), 0, (int)collected.Length);
    }

    private static Task WriteError(HttpContext context, FunctionsErrorCode code, string message)
    {
        context.Response.StatusCode = StatusOf(code);
        if (code == FunctionsErrorCode.Unavailable)
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return context.Response.WriteAsJsonAsync(new ErrorBody(code.ToString(), message));
    }

    // Written with the web defaults, so the keys are "code" and "message".
    private sealed record ErrorBody(string Code, string Message);

    // Counts the open connections; one past the cap gets a plain 503 (after its request head is read, so the client
    // is not cut off mid-send) and is closed, so a flood of idle sockets never takes the descriptors a new
    // player's request needs.
    private sealed class ConnectionCap(int limit)
    {
        private const string BusyBody = "{\"code\":\"Unavailable\",\"message\":\"the server is full; try again in a moment\"}";

        private static readonly byte[] s_busy = Encoding.ASCII.GetBytes(
            "HTTP/1.1 503 Service Unavailable\r\nRetry-After: " + RetryAfterSeconds + "\r\nContent-Type: application/json\r\nConnection: close\r\n"
            + "Content-Length: " + BusyBody.Length + "\r\n\r\n" + BusyBody);

        // At most this many refusals wait for their request head at once; past them a connection is closed
        // unanswered, so a flood cannot hold descriptors through its refusals either.
        private const int MaxRefusing = 64;

        private int _open;
        private int _refusing;

        public ConnectionDelegate Admit(ConnectionDelegate next) => async connection =>
        {
            if (Interlocked.Increment(ref _open) > limit)
            {
                Interlocked.Decrement(ref _open);
                if (Interlocked.Increment(ref _refusing) <= MaxRefusing)
                {
                    try
                    {
                        await RefuseAsync(connection).ConfigureAwait(false);
                    }
                    finally
                    {
                        Interlocked.Decrement(ref _refusing);
                    }
                }
                else
                {
                    Interlocked.Decrement(ref _refusing);
                }
                return;
            }
            try
            {
                await next(connection).ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref _open);
            }
        };

        private static async Task RefuseAsync(ConnectionContext connection)
        {
            using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(250));
            try
            {
                // Up to the end of the request head, which a client sends as it connects; a quarter second at most.
                while (true)
                {
                    ReadResult read = await connection.Transport.Input.ReadAsync(wait.Token).ConfigureAwait(false);
                    bool done = EndsHead(read.Buffer) || read.IsCompleted || read.Buffer.Length > 16 * 1024;
                    // Kept until the head is whole, so an end split between two reads is still found.
                    connection.Transport.Input.AdvanceTo(done ? read.Buffer.End : read.Buffer.Start, read.Buffer.End);
                    if (done)
                        break;
                }
                await connection.Transport.Output.WriteAsync(s_busy, wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // No head yet: the answer goes all the same.
                await TryWriteAsync(connection).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or ConnectionResetException)
            {
                // A client that went away is simply closed.
            }
        }

        private static async Task TryWriteAsync(ConnectionContext connection)
        {
            using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(250));
            try
            {
                await connection.Transport.Output.WriteAsync(s_busy, wait.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionResetException)
            {
            }
        }

        private static bool EndsHead(ReadOnlySequence<byte> buffer)
        {
            var reader = new SequenceReader<byte>(buffer);
            return reader.TryReadTo(out ReadOnlySequence<byte> _, "\r\n\r\n"u8, advancePastDelimiter: true);
        }
    }
}

/// <summary>How the HTTP service meets the network.</summary>
public sealed record HostOptions
{
    /// <summary>The most connections held open at once; one more is answered 503 and closed.</summary>
    public int MaxConnections { get; init; } = 1000;

    /// <summary>The proxies whose <c>X-Forwarded-For</c> names the player's address; none means the header is ignored.</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];
}
