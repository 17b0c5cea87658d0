/*
 * Checks the mapping from culture names to the game's languages, one theory case per row of the
 * table, without a host or frames.
 */
using Ondravel.Engine.Device;

namespace Ondravel.Engine.Tests;

public sealed class SystemLanguageTests
{
    // culture name as the system reports it, language the game sees
    public static TheoryData<string, SystemLanguage> Cultures => new()
    {
        { "ko-KR", SystemLanguage.Korean },
        { "ko", SystemLanguage.Korean },
        { "en-US", SystemLanguage.English },
        { "zh-CN", SystemLanguage.ChineseSimplified },
        { "zh-SG", SystemLanguage.ChineseSimplified },
        { "zh-Hans", SystemLanguage.ChineseSimplified },
        { "zh-Hans-HK", SystemLanguage.ChineseSimplified },
        { "zh-TW", SystemLanguage.ChineseTraditional },
        { "zh-HK", SystemLanguage.ChineseTraditional },
        { "zh-MO", SystemLanguage.ChineseTraditional },
        { "zh-Hant", SystemLanguage.ChineseTraditional },
        { "zh_TW", SystemLanguage.ChineseTraditional },
        { "zh", SystemLanguage.Chinese },
        { "fr-FR", SystemLanguage.French },
        { "ja-JP", SystemLanguage.Japanese },
        { "nl-NL", SystemLanguage.Other },
        { "", SystemLanguage.Unknown },
    };

    /// <summary>
    /// The Chinese rows need the most care: script or region decides between simplified and
    /// traditional, the script wins in "zh-Hans-HK" although "zh-HK" alone is traditional, and a
    /// bare "zh" stays undecided. "zh_TW" holds the underscore form to the same result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cultures))]
    public void CultureNamesMapToTheLanguageTheGameKnows(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCultureName(culture));
}
