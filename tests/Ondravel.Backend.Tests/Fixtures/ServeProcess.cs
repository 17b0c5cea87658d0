using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>
/// "serve" as its own process on a free loopback port, started from the tests' folder and killed at will; over the
/// SQLite file in a data folder, or over a PostgreSQL database when one is given.
/// </summary>
internal sealed class ServeProcess : IDisposable
{
    private readonly Process _process;

    private ServeProcess(Process process, string url)
    {
        _process = process;
        Url = url;
    }

    public string Url { get; }

    /// <summary>How long a run played against a real clock lasts: the server's shortest run that pays, and a margin for the timer.</summary>
    public static readonly TimeSpan RunTime = TimeSpan.FromSeconds(Rules.ReportLimits.ShortestRunSeconds) + TimeSpan.FromMilliseconds(100);

    public static async Task<ServeProcess> StartAsync(string dataFolder, string storeKeyFile, string? database = null)
    {
        int port = FreePort();
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Ondravel.Backend.dll"), "serve", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     database is null ? "--data" : "--db", database ?? dataFolder, "--store-key", storeKeyFile, "--rate", "100000", "--new-accounts", "100000",
                 })
            start.ArgumentList.Add(arg);
        Process process = Process.Start(start) ?? throw new InvalidOperationException("serve did not start");
        var serve = new ServeProcess(process, "http://127.0.0.1:" + port);
        // Ready when it prints its address; a server that ends first failed.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync(timeout.Token)) is not null)
        {
            if (line.Contains("listening on", StringComparison.Ordinal))
            {
                // What it writes from now on (a clamped report is logged) is read and dropped, so a full pipe
                // never stalls the server in the middle of a request.
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
                return serve;
            }
        }
        string error = await process.StandardError.ReadToEndAsync();
        serve.Dispose();
        throw new InvalidOperationException("serve ended before listening: " + error);
    }

    /// <summary>Kills the process at once, as a crash would.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
