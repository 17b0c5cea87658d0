using System.Security.Cryptography;
using System.Text;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Device;

/// <summary>
/// This installation's unique identifier: 32 random hexadecimal digits, made on first start and kept in its own
/// file under the persistent data folder. It lives apart from the preferences so that clearing every preference
/// does not turn the device into a new one (a guest account is found by it).
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "device-id.txt";

    private const int MaxLength = 128;

    /// <summary>
    /// Reads the identifier kept in <paramref name="filePath"/>, or makes and keeps a new one. A file that does
    /// not hold an identifier is logged and kept aside; when the new identifier cannot be written it still serves
    /// this run, with an error logged.
    /// </summary>
    public static string LoadOrCreate(string filePath)
    {
        string path = Path.GetFullPath(filePath);
        string? existing = TryRead(path);
        if (existing is not null)
            return existing;

        string made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(made));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Device identifier could not be kept in " + path + ": " + e.Message);
        }
        return made;
    }

    /// <summary>Whether a text can serve as an identifier: 1 to 128 letters, digits or '-'.</summary>
    public static bool IsWellFormed(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
            return false;
        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
                return false;
        }
        return true;
    }

    private static string? TryRead(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
                return null;
            text = File.ReadAllText(path, Encoding.UTF8).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Device identifier could not be read from " + path + ": " + e.Message);
            return null;
        }
        if (IsWellFormed(text))
            return text;
        string? keptAs = AtomicFile.KeepAside(path);
        Log.Error("Device identifier file " + path + " is damaged; a new identifier is made" +
            (keptAs is null ? "" : ", the old file is kept as " + keptAs));
        return null;
    }
}
