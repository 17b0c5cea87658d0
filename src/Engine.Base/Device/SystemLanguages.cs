using System.Globalization;

namespace Ondravel.Engine.Device;

/// <summary>Maps culture names ("ko-KR", "zh-Hant-TW", "fr") to <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return FromCultureName(culture.Name);
    }

    /// <summary>
    /// The language of a culture name. Chinese is told apart by its script (Hans, Hant) or, without one, by its
    /// region: mainland China and Singapore write simplified, Taiwan, Hong Kong and Macao traditional.
    /// </summary>
    public static SystemLanguage FromCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return SystemLanguage.Unknown;
        string[] parts = name.Trim().Split('-', '_');
        switch (parts[0].ToLowerInvariant())
        {
            case "en": return SystemLanguage.English;
            case "ko": return SystemLanguage.Korean;
            case "zh": return ChineseOf(parts);
            case "ja": return SystemLanguage.Japanese;
            case "fr": return SystemLanguage.French;
            case "de": return SystemLanguage.German;
            case "es": return SystemLanguage.Spanish;
            case "pt": return SystemLanguage.Portuguese;
            case "it": return SystemLanguage.Italian;
            case "ru": return SystemLanguage.Russian;
            case "": return SystemLanguage.Unknown;
            default: return SystemLanguage.Other;
        }
    }

    private static SystemLanguage ChineseOf(string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Equals("Hans", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseSimplified;
            if (parts[i].Equals("Hant", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseTraditional;
        }
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "CN":
                case "SG":
                    return SystemLanguage.ChineseSimplified;
                case "TW":
                case "HK":
                case "MO":
                    return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }
}
