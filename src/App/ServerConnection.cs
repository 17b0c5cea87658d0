using Ondravel.Backend;
using Ondravel.Backend.Hosting;
using Ondravel.Services.Functions;

namespace Ondravel.App;

/// <summary>
/// Which game server the App talks to: the one inside the process by default (its store in the persistent data
/// folder, its rules from the sealed tables beside the program), or the HTTP service named by "--server URL".
/// </summary>
public sealed class ServerConnection : IDisposable
{
    private readonly GameServer? _server;
    private readonly IDisposable _transport;

    private ServerConnection(ICloudFunctions functions, IDisposable transport, GameServer? server)
    {
        Functions = functions;
        _transport = transport;
        _server = server;
    }

    public ICloudFunctions Functions { get; }

    /// <summary>The command-line option that names the HTTP game server.</summary>
    public const string OptionName = "--server";

    /// <summary>The HTTP service at <paramref name="url"/>, or the in-process server when there is none.</summary>
    public static ServerConnection Open(string? url)
    {
        if (url is not null)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException($"--server needs the game server's http address, such as http://127.0.0.1:5199, not \"{url}\"");
            var client = new HttpCloudFunctions(address);
            return new ServerConnection(client, client, null);
        }
        GameServer server = GameServer.Open(Backend.Program.DefaultDataFolder);
        var local = new InProcessFunctions(server);
        return new ServerConnection(local, local, server);
    }

    public void Dispose()
    {
        _transport.Dispose();
        _server?.Dispose();
    }
}
