using System.Security.Cryptography;
using Ondravel.Backend;
using Ondravel.Backend.Hosting;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Services.Functions;
using Ondravel.Services.GameServices;
using Ondravel.Services.Screens;
using Ondravel.Services.Store;

namespace Ondravel.App;

/// <summary>
/// Which game server the App talks to: the one inside the process by default (its store in the persistent data
/// folder, its rules from the sealed tables beside the program, the public half of this installation's store key so
/// it can check the sandbox store's receipts, the local game service's public key to check its sign-ins), or the
/// HTTP service named by "--server URL" (given those keys by its own "--store-key" and "--game-service-key").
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
        // The game service is opened first, so its key exists before the server that checks its tokens.
        LocalGameService.Default ??= LocalGameService.Open(TitleStart.GameServiceFolder).WithScreens();
        GameServer server = GameServer.Open(Backend.Program.DefaultDataFolder,
            settings: new ServerSettings { StoreKey = StorePublicKey(), GameServiceKeyPem = LocalGameService.Default.PublicKeyPem });
        var local = new InProcessFunctions(server);
        return new ServerConnection(local, local, server);
    }

    // The server is given only the public half; a damaged key leaves it without one, so purchases wait in the store.
    private static ECDsa? StorePublicKey()
    {
        try
        {
            using ECDsa installation = StoreSigningKey.LoadOrCreate(Path.Combine(AppPaths.PersistentDataFolder, LocalStore.FolderName));
            return StoreSigningKey.PublicOnly(installation);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("The store's key could not be read (" + e.Message + "); real-money purchases wait until it can.");
            return null;
        }
    }

    public void Dispose()
    {
        _transport.Dispose();
        _server?.Dispose();
    }
}
