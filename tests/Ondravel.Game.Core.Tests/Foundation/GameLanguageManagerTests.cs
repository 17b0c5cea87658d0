/*
 * Checks how GameLanguageManager settles on a language from two inputs, the system culture in
 * DeviceInfo and the choice stored in Preferences, and what it leaves stored afterwards. Both
 * inputs are static state, so a test puts in place what it needs before it touches
 * CurrentLanguage. Reading that property can write the preference as well. The restart test works
 * on a real file and calls Reset so that the language has to come from the store again.
 */
using System.Globalization;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Testing;
using GameLanguage = Ondravel.Game.Core.Foundation.Text.GameLanguageManager.GameLanguage;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class GameLanguageManagerTests : GameTest
{
    /// <summary>
    /// Has to equal the key the manager uses, because the tests plant and read the preference
    /// behind its back.
    /// </summary>
    private const string LanguageKey = "_key_game_language";

    // Columns: the system's culture, the stored choice (null: first run), the language, what is stored afterwards.
    public static TheoryData<string, string?, GameLanguage, string> Choices => new()
    {
        { "ko-KR", null, GameLanguage.Ko, "Ko" },
        { "fr-FR", null, GameLanguage.En, "En" },
        { "en-GB", null, GameLanguage.En, "En" },
        { "zh-Hans-CN", null, GameLanguage.ZhHans, "ZhHans" },
        { "zh-TW", null, GameLanguage.ZhHant, "ZhHant" },
        { "zh", null, GameLanguage.En, "En" },
        { "", null, GameLanguage.En, "En" },
        { "ko-KR", "ZhHant", GameLanguage.ZhHant, "ZhHant" },
        { "fr-FR", "Ko", GameLanguage.Ko, "Ko" },
        { "ko-KR", "Undefined", GameLanguage.Ko, "Ko" },
        { "ko-KR", "Klingon", GameLanguage.Ko, "Ko" },
        { "ko-KR", "ko", GameLanguage.Ko, "Ko" },
        { "fr-FR", "3", GameLanguage.ZhHans, "3" },
    };

    /// <summary>
    /// A stored name that is no usable language gives way to the system language and is
    /// overwritten: "Klingon" under ko-KR gives Ko and leaves "Ko". A number that maps to a
    /// language counts as a choice and keeps its text, so "3" under fr-FR gives ZhHans, where
    /// detection alone would give En.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void TheStoredChoiceWinsElseTheSystemLanguageDecidesAndIsStored(string culture, string? stored, GameLanguage expected, string storedAfter)
    {
        DeviceInfo.SystemCulture = CultureInfo.GetCultureInfo(culture);
        if (stored is not null)
            Preferences.SetString(LanguageKey, stored);

        GameLanguage language = GameLanguageManager.CurrentLanguage;

        Assert.True(expected == language, "system " + culture + ", stored " + (stored ?? "nothing") + ": got " + language);
        Assert.Equal(storedAfter, Preferences.GetString(LanguageKey));
    }

    [Fact]
    public void SettingTheLanguageStoresItsNameAndLogsTheSystemLanguageOnce()
    {
        DeviceInfo.SystemCulture = CultureInfo.GetCultureInfo("ko-KR");

        GameLanguageManager.CurrentLanguage = GameLanguage.ZhHans;
        GameLanguageManager.CurrentLanguage = GameLanguage.En;

        Assert.Equal("En", Preferences.GetString(LanguageKey));
        Assert.Equal(GameLanguage.Ko, GameLanguageManager.DetectBySystemLanguage());
        // Exactly one such entry may exist after two assignments and one explicit detection.
        Assert.Single(Logged, l => l == (LogLevel.Info, "Detected system language Korean"));
    }

    [Fact]
    public void TheChoiceSurvivesARestart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-game-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            Preferences.Store = new PreferenceStore(Path.Combine(folder, Preferences.FileName));
            GameLanguageManager.CurrentLanguage = GameLanguage.ZhHant;
            Assert.True(Preferences.Save());

            // A second store on the same file plays the restarted process: it knows only what Save
            // wrote.
            Preferences.Store = new PreferenceStore(Path.Combine(folder, Preferences.FileName));
            GameLanguageManager.Reset();
            // Korean differs from the saved choice, so a lost choice would show up as Ko instead
            // of ZhHant.
            DeviceInfo.SystemCulture = CultureInfo.GetCultureInfo("ko-KR");

            Assert.Equal(GameLanguage.ZhHant, GameLanguageManager.CurrentLanguage);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
