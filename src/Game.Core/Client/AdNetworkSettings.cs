using Ondravel.Engine.Device;

namespace Ondravel.Game.Core.Client;

/// <summary>
/// The rewarded-ad network's application key, a setting of 8 hexadecimal characters: the variable
/// <see cref="KeyVariable"/> when it is set, else the file <see cref="KeyFileName"/> in the shipped data folder.
/// </summary>
public static class AdNetworkSettings
{
    public const string KeyVariable = "ONDRAVEL_AD_APP_KEY";
    public const string KeyFileName = "ads.key";

    private static string? s_appKey;

    /// <summary>The key, or null when none is configured or it is not 8 hexadecimal characters.</summary>
    public static string? AppKey
    {
        get
        {
            string? key = s_appKey ??= Read();
            return IsValidKey(key) ? key : null;
        }
        set => s_appKey = value?.Trim();
    }

    public static bool IsValidKey(string? key) => key is { Length: 8 } && key.All(Uri.IsHexDigit);

    internal static void Reset() => s_appKey = null;

    private static string? Read()
    {
        string? key = Environment.GetEnvironmentVariable(KeyVariable);
        if (string.IsNullOrWhiteSpace(key))
        {
            string path = Path.Combine(AppPaths.ShippedDataFolder, KeyFileName);
            try
            {
                key = File.Exists(path) ? File.ReadAllText(path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                key = null;
            }
        }
        return key?.Trim();
    }
}
