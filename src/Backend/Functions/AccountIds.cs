using System.Security.Cryptography;

namespace Ondravel.Backend.Functions;

/// <summary>The ids the server hands out: 128 random bits as 32 lowercase hexadecimal digits, and non-zero session numbers.</summary>
internal static class AccountIds
{
    public static string NewUid() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>A board's name for an account: 64 random bits, unrelated to the uid.</summary>
    public static string NewPublicId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    public static string NewRunId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>A fresh session number, never 0 (the client sends 0 as no field) and positive.</summary>
    public static int NewUxt() => RandomNumberGenerator.GetInt32(1, int.MaxValue);

    public static bool IsUid(string text)
    {
        if (text.Length != 32)
            return false;
        foreach (char c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
                return false;
        }
        return true;
    }
}
