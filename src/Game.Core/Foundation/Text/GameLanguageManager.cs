using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Text;

/// <summary>
/// The language every text is shown in. The player's choice is a device-wide preference holding the member name
/// ("Ko", "En", "ZhHans", "ZhHant"); on the first run, or when the stored text is not a language, the system
/// language decides and is stored. Changing the language does not reload the texts: the caller runs
/// <c>TextTranslation.Init(true)</c> afterwards.
/// </summary>
public static class GameLanguageManager
{
    static GameLanguageManager() => EngineState.Resetting += Reset;

    private const string LanguageKey = "_key_game_language";

    private static bool s_setUp;
    private static GameLanguage s_currentLanguage;
    private static SystemLanguage s_applicationLanguage;

    public enum GameLanguage
    {
        Undefined = 0,
        Ko = 1,
        En = 2,
        ZhHans = 3,
        ZhHant = 4,
    }

    public static GameLanguage DefaultLanguage => GameLanguage.En;

    public static GameLanguage CurrentLanguage
    {
        get
        {
            EnsureSetUp();
            return s_currentLanguage;
        }
        set
        {
            EnsureSetUp();
            s_currentLanguage = value;
            Preferences.SetString(LanguageKey, value.ToString());
        }
    }

    /// <summary>Korean and the two written forms of Chinese are ours; every other system language reads English.</summary>
    public static GameLanguage DetectBySystemLanguage()
    {
        EnsureSetUp();
        return s_applicationLanguage switch
        {
            SystemLanguage.Korean => GameLanguage.Ko,
            SystemLanguage.ChineseSimplified => GameLanguage.ZhHans,
            SystemLanguage.ChineseTraditional => GameLanguage.ZhHant,
            _ => GameLanguage.En,
        };
    }

    /// <summary>Forgets the language, so the next use reads the preference and the system language again.</summary>
    internal static void Reset() => s_setUp = false;

    private static void EnsureSetUp()
    {
        if (s_setUp)
            return;
        s_setUp = true;
        string stored = Preferences.GetString(LanguageKey, nameof(GameLanguage.Undefined));
        s_currentLanguage = Enum.TryParse(stored, out GameLanguage parsed) ? parsed : GameLanguage.Undefined;
        s_applicationLanguage = DeviceInfo.SystemLanguage;
        if (s_currentLanguage == GameLanguage.Undefined)
            CurrentLanguage = DetectBySystemLanguage();
        Log.Info("Detected system language " + s_applicationLanguage);
    }
}
