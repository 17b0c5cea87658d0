using System.Security.Cryptography;
using System.Text;
using Ondravel.Engine.Device;

namespace Ondravel.Services.Store;

/// <summary>
/// The installation's store key, an ECDSA P-256 key pair that signs the local store's receipts. The private half
/// stays in one file of the store's folder, readable by this user only; the game server is given the public half
/// alone (<see cref="PublicKeyPem"/>), so a receipt it accepts was made by this store.
/// </summary>
public static class StoreSigningKey
{
    public const string FileName = "store-key.pem";

    /// <summary>The public half beside it, for a game server started apart ("serve --store-key FILE").</summary>
    public const string PublicKeyFileName = "store-public-key.pem";

    /// <summary>The key in <paramref name="folder"/>, made and written there on first use.</summary>
    /// <exception cref="CryptographicException">The file holds something that is not a P-256 private key.</exception>
    public static ECDsa LoadOrCreate(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            var stored = ECDsa.Create();
            try
            {
                stored.ImportFromPem(File.ReadAllText(path));
                // A damaged key is not replaced: the receipts of purchases still unfinished were signed with it.
                if (stored.KeySize != 256)
                    throw new CryptographicException("the store key in " + path + " is not a P-256 key");
                WritePublicKey(folder, stored);
                return stored;
            }
            catch
            {
                stored.Dispose();
                throw;
            }
        }
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Directory.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(key.ExportPkcs8PrivateKeyPem()));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        WritePublicKey(folder, key);
        return key;
    }

    /// <summary>The public half in PEM form, as the game server reads it.</summary>
    public static string PublicKeyPem(ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.ExportSubjectPublicKeyInfoPem();
    }

    private static void WritePublicKey(string folder, ECDsa key) =>
        AtomicFile.WriteAllBytesIfChanged(Path.Combine(folder, PublicKeyFileName), Encoding.ASCII.GetBytes(PublicKeyPem(key)));

    /// <summary>A key holding only the public half, for the game server in this process.</summary>
    public static ECDsa PublicOnly(ECDsa key)
    {
        var copy = ECDsa.Create();
        copy.ImportFromPem(PublicKeyPem(key));
        return copy;
    }
}
