using System.Security.Cryptography;

namespace Ondravel.Content.Sealing;

/// <summary>
/// The table key the tables are sealed with: the variable <see cref="KeyVariable"/> when it is set, else the
/// key file kept with the content sources. Both hold 64 hexadecimal digits. The game reads the same setting
/// (the same variable, or the copy of the key file shipped beside the data). The key is never printed.
/// </summary>
public static class TableKeySource
{
    public const string KeyVariable = "ONDRAVEL_TABLE_KEY";
    public const string KeyFileName = "table.key";
    public const int KeySize = 32;

    public static byte[] Load(string keyFile)
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(KeyVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Parse(fromEnvironment, "the variable " + KeyVariable);
        string text;
        try
        {
            text = File.ReadAllText(keyFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"the table key file {keyFile} cannot be read ({e.GetType().Name}); set {KeyVariable} or create the file");
        }
        return Parse(text, "the key file " + keyFile);
    }

    /// <summary>The key as the key file holds it.</summary>
    public static string ToKeyFileText(byte[] key) => Convert.ToHexStringLower(key) + "\n";

    /// <summary>A new random key, for a new content project.</summary>
    public static byte[] Generate() => RandomNumberGenerator.GetBytes(KeySize);

    private static byte[] Parse(string text, string source)
    {
        string digits = text.Trim();
        if (digits.Length != KeySize * 2 || !digits.All(Uri.IsHexDigit))
            throw new InvalidOperationException($"{source} must hold {KeySize * 2} hexadecimal digits");
        return Convert.FromHexString(digits);
    }
}
