/*
 * Tests how a template becomes the shown text: ${key} tokens are replaced from the language table,
 * {command:...} parts are worked out, {n} placeholders are filled, and Korean particles are fitted
 * to the word before them. Most cases are table rows run through TextTranslation.TryTranslation,
 * with the logged errors compared in order. The language, its texts and its formatter are static
 * state: the first translation loads them, and after a change of language
 * TextTranslation.Init(true) loads them again.
 */
using System.Globalization;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Testing;
using GameLanguage = Ondravel.Game.Core.Foundation.Text.GameLanguageManager.GameLanguage;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class TextTranslationTests : GameTest
{
    /// <summary>
    /// Keys are stored with their ${ } around them. The outer, inner and greet rows form a chain
    /// that takes several passes. The self, ping and echo rows never settle, and echo would double
    /// its text with every round, so the translator has to detect the circle.
    /// </summary>
    private static readonly (string Key, string Text)[] s_english =
    [
        ("${greet}", "Hello"),
        ("${item.count}", "{0} item{plural:0:s}"),
        ("${outer}", "[${inner}]"),
        ("${inner}", "${greet}!"),
        ("${x}", ".b"),
        ("${name.b}", "Bee"),
        ("${self}", "a ${self} b"),
        ("${ping}", "${pong}"),
        ("${pong}", "${ping}"),
        ("${echo}", "${echo.left}${echo.right}"),
        ("${echo.left}", "${echo}"),
        ("${echo.right}", "${echo}"),
        ("${stage.goal}", "Survive {0#minutes} minutes"),
    ];

    /// <summary>
    /// Shared by the rows that pass no arguments; a placeholder in such a row is left standing, as
    /// in "{0} left".
    /// </summary>
    private static readonly object?[] s_none = [];

    // Columns: case, template, arguments, the shown text, the errors logged in order.
    public static TheoryData<string, string, object?[], string, string[]> Texts => new()
    {
        { "plain text", "no tokens here", s_none, "no tokens here", [] },
        { "placeholder without arguments", "{0} left", s_none, "{0} left", [] },
        { "key", "${greet}, world", s_none, "Hello, world", [] },
        { "key into keys, several passes", "${outer}", s_none, "[Hello!]", [] },
        { "inner key first", "${name${x}}", s_none, "Bee", [] },
        { "brace before the key", "{${greet}}", s_none, "{${greet}}", [] },
        { "missing key", "${missing}?", s_none, "?", [] },
        { "key naming itself", "<${self}>", s_none, "<>", ["Reference circulation: ${self} -> a ${self} b"] },
        { "two keys naming each other", "<${ping}>", s_none, "<>", ["Reference circulation: ${ping} -> ${pong}"] },
        { "keys doubling each other", "<${echo}>", s_none, "<>", ["Reference circulation: ${echo} -> ${echo.left}${echo.right}"] },
        { "circular key last still lets the others resolve", "${outer} ${self}", s_none, "[Hello!] ", ["Reference circulation: ${self} -> a ${self} b"] },
        { "comment without arguments", "{0#count of items}", s_none, "{0}", [] },
        { "comment with an argument", "${stage.goal}", [5], "Survive 5 minutes", [] },
        { "plural of 2", "${item.count}", [2], "2 items", [] },
        { "plural of 1", "${item.count}", [1], "1 item", [] },
        { "plural of 0", "${item.count}", [0], "0 item", [] },
        { "plural of -3", "${item.count}", [-3], "-3 item", [] },
        { "plural of 1.5", "${item.count}", [1.5], "1.5 items", [] },
        { "plural with B", "{plural:0:coins:coin}", [1], "coin", [] },
        { "p is plural", "{p:0:s}", [2], "s", [] },
        { "plurals is no command", "{plurals:0:s}", [2], "{plurals:0:s}", [] },
        { "gt greater", "{gt:0:10:many:few:exactly}", [11], "many", [] },
        { "gt smaller", "{gt:0:10:many:few:exactly}", [9], "few", [] },
        { "gt equal", "{gt:0:10:many:few:exactly}", [10], "exactly", [] },
        { "gt equal without C", "{gt:0:10:many}", [10], "", [] },
        { "gt float threshold", "{gt:0:0.5:big:small}", [0.75f], "big", [] },
        { "gt on NaN", "{gt:0:1:a:b:c}", [double.NaN], "", [] },
        { "lt smaller", "{lt:0:10:less:more:same}", [3], "less", [] },
        { "lt greater", "{lt:0:10:less:more:same}", [12], "more", [] },
        { "lt equal", "{lt:0:10:less:more:same}", [10], "same", [] },
        { "command inside the chosen text", "{gt:0:0:{plural:0:many:single}:none}", [1], "single", [] },
        { "placeholder inside the chosen text", "{gt:0:1:{0} coins:no coins:one coin}", [5], "5 coins", [] },
        { "postpos after a consonant", "{0}{postpos:0:을}", ["책"], "책을", [] },
        { "postpos after a vowel", "{0}{postpos:0:을}", ["사과"], "사과를", [] },
        { "text where a number is needed", "{plural:0:s}x", ["two"], "x", ["Text translation: wrong command PLURAL"] },
        { "index beyond the arguments", "[{gt:3:1:a}]", [5], "[]", ["Text translation: wrong command GREATER_THAN"] },
        { "long is not a number argument", "{plural:0:s}", [2L], "", ["Text translation: wrong command PLURAL"] },
        { "postpos of a number", "{postpos:0:을}", [3], "", ["Text translation: wrong command POSTPOSITIONAL_PARTICLE"] },
        { "too few parameters", "{gt:0:1}", [5], "", ["Text translation: wrong command GREATER_THAN"] },
        { "apostrophe_s is reserved", "{apostrophe_s:0}", [1], "", ["Text translation: not implemented command", "Text translation: wrong command APOSTROPHE_S"] },
        { "indef is reserved", "{indef:0}", [1], "", ["Text translation: not implemented command", "Text translation: wrong command INDEFINITE_ARTICLE"] },
        { "lone closing brace", "a } {0} {plural:0:s}", [5], "a } 5 {plural:0:s}", ["Text translation: wrong special token"] },
        { "format text is not applied", "{0:N2}", [3.14159], "3.14159", [] },
        { "placeholder without its argument", "{0} and {1}", ["x"], "x and {1}", [] },
        { "doubled braces", "{{0}} {0}", [7], "{0} 7", [] },
        { "alignment", "[{0,4}|{0,-4}]", [7], "[   7|7   ]", [] },
        { "null argument", "<{0}>", [null], "<>", [] },
        { "unpaired opening brace", "{0} {", [1], "1 {", [] },
        { "a sum of tenths reads as the tenths", "+{0} per second", [0.2 + 0.2 + 0.2], "+0.6 per second", [] },
        { "a single-precision share reads as its digits", "{0}%", [0.1f * 3f], "0.3%", [] },
    };

    /// <summary>
    /// The gt and lt commands read an argument index, a threshold, then the texts for true, for
    /// false and for equal. {gt:0:10:many:few:exactly} gives many for 11, few for 9 and exactly for
    /// 10; without the last text, equality gives nothing. NaN is neither greater, smaller nor
    /// equal, so it gives nothing as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void TranslatesTemplates(string name, string template, object?[] args, string expected, string[] expectedErrors)
    {
        // Called for every row, including those that expect no error: the comparison at the end
        // checks the whole list, so an unexpected error still fails its row.
        ExpectErrors();
        // Inner keys are replaced first: in ${name${x}} the inner key gives ".b", which completes
        // ${name.b}, and that gives "Bee". An unknown key turns into empty text without an error,
        // and a circular one into empty text with a single error, while the other keys still
        // resolve.
        UseEnglishTexts(s_english);

        // The array is handed over as the argument list itself, so the row with [null] passes one
        // null argument, which prints as nothing, rather than no arguments.
        string shown = TextTranslation.TryTranslation(template, args);

        // Plural means greater than 1: 2 and 1.5 take the s, while 1, 0 and -3 do not. A chosen
        // text may hold a further command: with argument 1, {gt:0:0:{plural:0:many:single}:none}
        // first picks the plural part, which then gives "single". Numbers print without binary
        // noise: 0.2 + 0.2 + 0.2 is 0.6000000000000001 as a double but shows as 0.6.
        Assert.True(expected == shown, name + ": shown \"" + shown + "\" instead of \"" + expected + "\"");
        // A command that cannot be carried out disappears from the text and logs its full name. An
        // unmatched closing brace instead leaves the commands of the whole text standing, while
        // placeholders are still filled.
        Assert.True(expectedErrors.SequenceEqual(Errors), name + ": logged [" + string.Join(" | ", Errors) + "]");
    }

    /// <summary>
    /// German formatting would write 1.5 as "1,5" and take the dot in the threshold "0.5" for a
    /// group separator. The cases cover printing an argument, parsing a threshold and the Korean
    /// formatter, which prints numbers itself.
    /// </summary>
    [Fact]
    public void NumbersReadTheSameOnAMachineWithADecimalComma()
    {
        UseEnglishTexts(s_english);
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1.5 items", TextTranslation.TryTranslation("${item.count}", 1.5));
            Assert.Equal("2.5 / 1000000", TextTranslation.TryTranslation("{0} / {1}", 2.5f, 1_000_000));
            Assert.Equal("big", TextTranslation.TryTranslation("{gt:0:0.5:big:small}", 0.75));
            // Switches only the formatter; the texts stay English, which is enough because the
            // next template names no key. The printed number ends in a digit, not a Korean
            // syllable, so it takes the vowel form of the particle.
            TranslationFormatter.RefreshFormatter(GameLanguage.Ko);
            Assert.Equal("0.5를", TextTranslation.TryTranslation("{0:을}", 0.5));
        }
        finally
        {
            // The culture belongs to the thread, on which other tests may run later, so it is
            // restored even when an assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Rows are taken in order, and a repeated key is reported with both values instead of
    /// overwriting the first.
    /// </summary>
    [Fact]
    public void TheFirstRowOfADuplicatedKeyWins()
    {
        ExpectErrors();

        UseEnglishTexts(("${dup}", "first"), ("${dup}", "second"));

        Assert.Equal("first", TextTranslation.TryTranslation("${dup}"));
        Assert.Equal(["Translation dict duplicated key: ${dup}, original value: first, ignored new value: second"], Errors);
    }

    /// <summary>
    /// SetTexts only provides the rows; the first translation does the loading. Init(false) leaves
    /// loaded texts alone, so one table read is recorded after two translations. The 2 in the log
    /// is the number of rows.
    /// </summary>
    [Fact]
    public void TheFirstTranslationLoadsTheCurrentLanguageOnceAndLogsIt()
    {
        SetTexts(GameLanguage.En, ("${greet}", "Hello"), ("${bye}", "Bye"));

        Assert.Equal("Hello", TextTranslation.TryTranslation("${greet}"));
        TextTranslation.Init(false);
        TextTranslation.TryTranslation("${bye}");

        Assert.Equal(["Translation_Translation_ENGLISH"], TablesRead);
        Assert.Contains((LogLevel.Info, "Try to read Translation_Translation_ENGLISH"), Logged);
        Assert.Contains((LogLevel.Info, "Translation data: ENGLISH 2"), Logged);
    }

    /// <summary>
    /// The missing table leaves the English texts in use, yet the formatter already follows the new
    /// language. Code that runs after such a failure can thus meet texts of one language and
    /// particles of another.
    /// </summary>
    [Fact]
    public void ALanguageWhoseTableIsMissingKeepsThePreviousTexts()
    {
        ExpectErrors();
        UseEnglishTexts(("${greet}", "Hello"));

        GameLanguageManager.CurrentLanguage = GameLanguage.Ko;
        TextTranslation.Init(true);

        Assert.Equal("Hello", TextTranslation.TryTranslation("${greet}"));
        Assert.Single(Errors);
        Assert.Contains("Translation_Translation_KOREAN not found", Errors[0]);
        Assert.Contains("No language file for Ko: Translation_Translation_KOREAN", Warnings);
        Assert.IsType<TranslationFormatter.KoreanCustomFormatter>(TranslationFormatter.CustomFormatter);
    }

    /// <summary>
    /// Loading replaces the whole table instead of merging into it: a key that only English had
    /// gives empty text afterwards, not its old value.
    /// </summary>
    [Fact]
    public void ReloadingReplacesTheTexts()
    {
        SetTexts(GameLanguage.Ko, ("${greet}", "안녕"));
        UseEnglishTexts(("${greet}", "Hello"), ("${only.english}", "x"));

        GameLanguageManager.CurrentLanguage = GameLanguage.Ko;
        TextTranslation.Init(true);

        Assert.Equal("안녕", TextTranslation.TryTranslation("${greet}"));
        Assert.Equal("", TextTranslation.TryTranslation("${only.english}"));
    }

    /// <summary>
    /// The stored text "7" reads as a language number that has no table name. Storing the default
    /// in its place means the next start finds a usable language. The preference must be set before
    /// the first translation, which reads it.
    /// </summary>
    [Fact]
    public void ALanguageWithoutTableNameFallsBackToTheDefaultAndStoresIt()
    {
        SetTexts(GameLanguage.En, ("${greet}", "Hello"));
        Ondravel.Engine.Device.Preferences.SetString("_key_game_language", "7");

        Assert.Equal("Hello", TextTranslation.TryTranslation("${greet}"));

        Assert.Contains("No language filename for the language 7.", Warnings);
        Assert.Equal(GameLanguage.En, GameLanguageManager.CurrentLanguage);
        Assert.Equal("En", Ondravel.Engine.Device.Preferences.GetString("_key_game_language"));
    }

    // Columns: the argument's text, the particle asked for, what the Korean formatter prints.
    public static TheoryData<object?, string, string> KoreanParticles => new()
    {
        { "책", "을", "책을" },
        { "사과", "을", "사과를" },
        { "길", "으로", "길로" },
        { "집", "으로", "집으로" },
        { "사과", "이", "사과가" },
        { "밥", "은", "밥은" },
        { "나무", "과", "나무와" },
        { 3, "이", "3가" },
        { "Bob", "은", "Bob는" },
        { "", "을", "를" },
        { null, "을", "" },
        { "책", "를", "책" },
        { 5, "N0", "5" },
    };

    /// <summary>
    /// The particle asked for is the form used after a consonant; after a vowel the formatter
    /// prints its partner. 책 ends in a consonant and keeps 을, 사과 ends in a vowel and takes 를. With
    /// 으로 a final ㄹ counts as a vowel, so 길 takes 로. Digits and Latin letters count as having no
    /// final consonant. Empty text still gets a particle, null prints nothing, and an unknown
    /// particle such as 를 or N0 is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(KoreanParticles))]
    public void KoreanFormatterPicksTheParticleForTheLastSyllable(object? argument, string particle, string expected)
    {
        UseTexts(GameLanguage.Ko);

        Assert.Equal(expected, TextTranslation.TryTranslation("{0:" + particle + "}", argument));
    }

    /// <summary>
    /// This method returns the particle alone, without the text. Unlike the formatter it hands an
    /// unknown particle back unchanged, as with 를 and 의. The exception for ㄹ concerns 으로, so 길
    /// still takes 을.
    /// </summary>
    [Theory]
    [InlineData("책", "을", "을")]
    [InlineData("사과", "을", "를")]
    [InlineData("길", "으로", "로")]
    [InlineData("길", "을", "을")]
    [InlineData("Z", "아", "야")]
    [InlineData("", "이랑", "랑")]
    [InlineData("사과", "를", "를")]
    [InlineData("사과", "의", "의")]
    public void ParticleRule(string text, string particle, string expected) =>
        Assert.Equal(expected, TranslationFormatter.ConvertKoreanPostposition(text, particle));

    /// <summary>
    /// Only the last character counts: 서울 passes the ㄹ test through 울 alone, although 서 ends in a
    /// vowel. 책 has a final consonant, but not ㄹ. Latin and empty text have none.
    /// </summary>
    [Fact]
    public void FinalConsonantTestsReadTheLastCharacter()
    {
        Assert.True(TranslationFormatter.IsKoreanGlyphHasFinalConsonant("책"));
        Assert.False(TranslationFormatter.IsKoreanGlyphHasFinalConsonant("사과"));
        Assert.False(TranslationFormatter.IsKoreanGlyphHasFinalConsonant("ABC"));
        Assert.False(TranslationFormatter.IsKoreanGlyphHasFinalConsonant(""));
        Assert.True(TranslationFormatter.IsKoreanGlyphHasFinalConsonantAndRieul("서울"));
        Assert.False(TranslationFormatter.IsKoreanGlyphHasFinalConsonantAndRieul("책"));
    }

    /// <summary>
    /// The particle stands where a format text would. Outside Korean it is ignored, so the argument
    /// prints alone.
    /// </summary>
    [Fact]
    public void EnglishAndOtherLanguagesIgnoreTheParticle()
    {
        UseTexts(GameLanguage.En);
        Assert.Equal("책", TextTranslation.TryTranslation("{0:을}", "책"));
        UseTexts(GameLanguage.ZhHans);
        Assert.IsType<TranslationFormatter.BaseCustomFormatter>(TranslationFormatter.CustomFormatter);
        Assert.Equal("책", TextTranslation.TryTranslation("{0:을}", "책"));
    }
}
