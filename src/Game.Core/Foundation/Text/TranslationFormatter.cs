using System.Globalization;

namespace Ondravel.Game.Core.Foundation.Text;

/// <summary>
/// The per-language argument formatter of translated texts and the Korean particle rule. Arguments print in their
/// ordinary form with the invariant culture, so a machine set to a decimal comma shows the same texts; the
/// placeholder's format text is not applied, except that the Korean formatter reads a particle there ({0:을}).
/// </summary>
public static class TranslationFormatter
{
    // After a final consonant (key) and after a vowel (value).
    private static readonly Dictionary<string, string> s_koreanPostposition = new(StringComparer.Ordinal)
    {
        ["은"] = "는",
        ["이"] = "가",
        ["을"] = "를",
        ["으로"] = "로",
        ["과"] = "와",
        ["이여"] = "여",
        ["이랑"] = "랑",
        ["아"] = "야",
    };

    /// <summary>The formatter of the current language; chosen again at every load of the texts.</summary>
    public static BaseCustomFormatter CustomFormatter { get; private set; } = new BaseCustomFormatter();

    public static void RefreshFormatter(GameLanguageManager.GameLanguage language) =>
        CustomFormatter = language switch
        {
            GameLanguageManager.GameLanguage.En => new EnglishCustomFormatter(),
            GameLanguageManager.GameLanguage.Ko => new KoreanCustomFormatter(),
            _ => new BaseCustomFormatter(),
        };

    /// <summary>
    /// The form of <paramref name="postposition"/> (named by its after-consonant form) that suits the last character
    /// of <paramref name="text"/>; a particle that is not in the table comes back unchanged.
    /// </summary>
    public static string ConvertKoreanPostposition(string? text, string postposition)
    {
        if (IsKoreanGlyphHasFinalConsonantAndRieul(text) && postposition == "으로")
            return "로";
        if (IsKoreanGlyphHasFinalConsonant(text))
            return postposition;
        return s_koreanPostposition.TryGetValue(postposition, out string? afterVowel) ? afterVowel : postposition;
    }

    /// <summary>Whether the last character is a Hangul syllable with a final consonant; anything below the block counts as a vowel.</summary>
    public static bool IsKoreanGlyphHasFinalConsonant(string? text) => FinalConsonantOf(text) > 0;

    /// <summary>Whether the last character ends in the final consonant ㄹ, which takes 로 where others take 으로.</summary>
    public static bool IsKoreanGlyphHasFinalConsonantAndRieul(string? text) => FinalConsonantOf(text) == 8;

    internal static void Reset() => CustomFormatter = new BaseCustomFormatter();

    private static int FinalConsonantOf(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        // A syllable is 0xAC00 + (initial × 21 + vowel) × 28 + final; the remainder is 0 without a final consonant.
        return (text[^1] - 0xAC00) % 28;
    }

    /// <summary>
    /// Prints each argument in its ordinary invariant form; null prints as the empty text. Fractions print to the
    /// digits their type holds, so amounts summed from tenths read 0.6, not 0.6000000000000001.
    /// </summary>
    public class BaseCustomFormatter : IFormatProvider, ICustomFormatter
    {
        public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

        public virtual string Format(string? format, object? arg, IFormatProvider? formatProvider) => DefaultText(arg);

        protected static string DefaultText(object? arg) => arg switch
        {
            null => "",
            string text => text,
            double value => value.ToString("G15", CultureInfo.InvariantCulture),
            float value => value.ToString("G7", CultureInfo.InvariantCulture),
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => arg.ToString() ?? "",
        };
    }

    public class EnglishCustomFormatter : BaseCustomFormatter
    {
        public override string Format(string? format, object? arg, IFormatProvider? formatProvider) => DefaultText(arg);
    }

    /// <summary>Reads a particle as the format text: {0:을} prints the argument followed by 을 or 를 as it ends.</summary>
    public class KoreanCustomFormatter : BaseCustomFormatter
    {
        public override string Format(string? format, object? arg, IFormatProvider? formatProvider)
        {
            if (arg is null)
                return "";
            string text = DefaultText(arg);
            if (!string.IsNullOrEmpty(format) && s_koreanPostposition.ContainsKey(format))
                return text + ConvertKoreanPostposition(text, format);
            return text;
        }
    }
}
