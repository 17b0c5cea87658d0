using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Ondravel.Services.Functions;

namespace Ondravel.Backend.Hosting;

/// <summary>
/// The game server as a loopback HTTP service: <c>POST /functions/{name}</c> with the Base64 request text, the
/// Base64 answer with 200, or a JSON error <c>{code, message}</c> with a status that fits the code. It listens on
/// 127.0.0.1 only. Bodies are never logged: they hold sessions and receipts.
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

    public static async Task<HttpFunctionsHost> StartAsync(GameServer server, int port, int maxRequestBytes)
    {
        ArgumentNullException.ThrowIfNull(server);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(options =>
        {
            options.Listen(IPAddress.Loopback, port);
            options.AddServerHeader = false;
            // Room over the limit, so an oversized body gets the server's own error rather than a cut connection.
            options.Limits.MaxRequestBodySize = DrainLimit;
        });
        WebApplication app = builder.Build();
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
        return context.Response.WriteAsJsonAsync(new ErrorBody(code.ToString(), message));
    }

    // Written with the web defaults, so the keys are "code" and "message".
    private sealed record ErrorBody(string Code, string Message);
}
