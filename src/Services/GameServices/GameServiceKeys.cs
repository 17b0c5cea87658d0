using System.Security.Cryptography;
using Ondravel.Engine.Device;

namespace Ondravel.Services.GameServices;

/// <summary>
/// The local game service's signing key, one per installation, made on first use and kept in the service's own
/// folder (readable by the owner only where the system allows it). The game server is given only the public key
/// (<see cref="PublicKeyFileName"/>), so it can check tokens but never make them.
/// </summary>
public sealed class GameServiceKeys
{
    public const string PrivateKeyFileName = "signing-key.pem";
    public const string PublicKeyFileName = "public-key.pem";

    private GameServiceKeys(ECDsa key, string folder)
    {
        Key = key;
        Folder = folder;
    }

    public string Folder { get; }

    public string PublicKeyPath => Path.Combine(Folder, PublicKeyFileName);

    /// <summary>The public key in PEM form, the one thing the game server needs.</summary>
    public string PublicKeyPem => Key.ExportSubjectPublicKeyInfoPem();

    internal ECDsa Key { get; }

    public IdTokenSigner Signer => new(Key);

    /// <summary>The key kept in <paramref name="folder"/>, or a new one written there when there is none or it is damaged.</summary>
    public static GameServiceKeys LoadOrCreate(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        string privatePath = Path.Combine(folder, PrivateKeyFileName);
        var key = ECDsa.Create();
        if (!TryLoad(key, privatePath))
        {
            key.Dispose();
            key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            AtomicFile.WriteAllBytes(privatePath, System.Text.Encoding.ASCII.GetBytes(key.ExportPkcs8PrivateKeyPem()));
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(privatePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        var keys = new GameServiceKeys(key, folder);
        AtomicFile.WriteAllBytesIfChanged(keys.PublicKeyPath, System.Text.Encoding.ASCII.GetBytes(keys.PublicKeyPem));
        return keys;
    }

    /// <summary>A key held only in memory, for tests and tools.</summary>
    public static GameServiceKeys InMemory() => new(ECDsa.Create(ECCurve.NamedCurves.nistP256), "");

    private static bool TryLoad(ECDsa key, string path)
    {
        if (!File.Exists(path))
            return false;
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            return key.KeySize == 256;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException or IOException)
        {
            return false;
        }
    }
}
