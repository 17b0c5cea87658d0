/*
 * Tests the translation tables at two levels. Small tables built by Rows go through a workspace to
 * show which gaps the key check refuses, while the shipped sources are read directly to compare
 * each translation with its English text through TextParts. ShippedTexts goes furthest: it seals
 * the shipped sources, loads them as the game's data and sets the language, so that
 * TextTranslation can be asked for finished texts. That path changes static state, which is why
 * ShippedTexts must be disposed and why the class sits in a shared xUnit collection, whose tests
 * do not run in parallel with each other.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using GameData;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Foundation.Text;
using GameLanguage = Ondravel.Game.Core.Foundation.Text.GameLanguageManager.GameLanguage;

namespace Ondravel.Content.Tests;

/// <summary>
/// The language tables: the tool refuses one that lacks an English key, and the shipped Korean and Chinese tables
/// hold every English text with the same placeholders, keys and markup, and read in the game as written.
/// </summary>
[Collection(ContentStatics.Name)]
public sealed partial class TranslationTablesTests
{
    private const string Korean = TranslationKeyCheck.TablePrefix + "KOREAN";

    /// <summary>
    /// The tables that must ship: a language listed here is tested for presence, for every English
    /// key and for matching placeholders, and one left out gets none of the three.
    /// </summary>
    private static readonly string[] s_languageTables =
        [Korean, TranslationKeyCheck.TablePrefix + "CHINESE_SIMPLIFIED", TranslationKeyCheck.TablePrefix + "CHINESE_TRADITIONAL"];

    /// <summary>
    /// The serializer does the escaping, so texts may hold quotes or Hangul and still parse back to
    /// the same characters.
    /// </summary>
    private static string Rows(params (string Key, string Text)[] rows) =>
        JsonSerializer.Serialize(rows.Select(r => new Dictionary<string, string> { ["key"] = r.Key, ["text"] = r.Text }));

    /// <summary>
    /// The English side of every key case. A Korean table must answer these three keys, so a key
    /// added here makes the case that should seal fail until its Korean rows gain it too.
    /// </summary>
    private static readonly string s_english = Rows(("${common.yes}", "Yes"), ("${common.no}", "No"), ("${notice.unlock}", "{0} is now unlocked!"));

    // Columns: case name, the Korean rows (null: no Korean table), the fault that must be named ("" when it seals).
    public static TheoryData<string, string?, string> KeyCases => new()
    {
        { "every key", Rows(("${common.yes}", "예"), ("${common.no}", "아니요"), ("${notice.unlock}", "{0:이} 해금되었습니다!")), "" },
        { "no Korean table at all", null, "" },
        {
            "a key missing",
            Rows(("${common.yes}", "예"), ("${notice.unlock}", "{0:이} 해금되었습니다!")),
            "table Translation_Translation_KOREAN, field key: no row for ${common.no}, which Translation_Translation_ENGLISH has"
        },
        {
            "an empty text",
            Rows(("${common.yes}", "예"), ("${common.no}", ""), ("${notice.unlock}", "{0:이} 해금되었습니다!")),
            "table Translation_Translation_KOREAN, field text: the text of ${common.no} is empty; the English text is \"No\""
        },
        {
            "an empty table",
            "[]",
            "table Translation_Translation_KOREAN, field key: no row for ${notice.unlock}, which Translation_Translation_ENGLISH has"
        },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void ALanguageTableWithAnEnglishKeyMissingIsRefused(string name, string? korean, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(TranslationKeyCheck.EnglishTable, s_english);
        // No table and an empty table are different cases: null writes no source and must seal,
        // while "[]" writes a table without rows and must be refused.
        if (korean is not null)
            workspace.Source(Korean, korean);
        workspace.AssertSealsOrRefuses(name, expected, TranslationKeyCheck.EnglishTable);
    }

    [Fact]
    public void EachShippedLanguageTableHoldsEveryEnglishKey()
    {
        // One list serves both the reading and the check. It is asserted empty in between, so
        // whatever it holds at the end comes from the check.
        var errors = new List<ContentError>();
        ContentSet content = SealCommand.ReadSources(Path.Combine(SealOptions.SourceRoot, "tables"), GameTables.Catalog, errors);
        Assert.Empty(errors);
        // The check accepts a language table that is absent, as the case without a Korean table
        // shows, so presence has to be asserted here or a lost table would go unnoticed.
        foreach (string table in s_languageTables)
            Assert.True(content.Find(table) is { Rows.Count: > 0 }, table + " does not ship");

        new TranslationKeyCheck().Check(content, errors);

        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Describe())));
    }

    [Fact]
    public void EachTranslationKeepsThePlaceholdersKeysAndMarkupOfItsEnglishText()
    {
        Dictionary<string, string> english = SourceTexts(TranslationKeyCheck.EnglishTable);
        // Faults are gathered over all the tables before the assertion, so one run lists every
        // text to correct.
        var faults = new List<string>();
        foreach (string table in s_languageTables)
        {
            foreach ((string key, string text) in SourceTexts(table))
            {
                // A key without an English text has nothing to be compared with and is passed
                // over.
                if (!english.TryGetValue(key, out string? englishText))
                    continue;
                // For "{0} is now unlocked!" and "{0:이} 해금되었습니다!" both sides yield placeholder 0
                // and argument 0, with no keys and no markup, so they match although the Korean
                // one carries a format.
                TextParts want = TextParts.Of(englishText), got = TextParts.Of(text);
                if (!want.Matches(got))
                    faults.Add($"{table} {key}: {got} where the English text has {want}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Columns: key, argument, the Korean text it must read as (the particle after a final consonant, a vowel or ㄹ).
    public static TheoryData<string, string, string> KoreanParticles => new()
    {
        { "${notice.unlock}", "파이어볼", "파이어볼이 해금되었습니다!" },
        { "${notice.unlock}", "번개", "번개가 해금되었습니다!" },
        { "${rewards.popup.description.character}", "오린", "오린이 서클에 합류했습니다!" },
        { "${rewards.popup.description.character}", "세이블", "세이블이 서클에 합류했습니다!" },
        { "${obelisk.desc.willberemoved}", "토네이도", "토네이도는 오벨리스크에 녹아들어 주문 목록에서 사라집니다." },
        { "${obelisk.desc.willberemoved}", "연쇄 스파크", "연쇄 스파크는 오벨리스크에 녹아들어 주문 목록에서 사라집니다." },
        { "${obelisk.desc.willberemoved}", "아이스 노바", "아이스 노바는 오벨리스크에 녹아들어 주문 목록에서 사라집니다." },
        { "${obelisk.desc.willberemoved}", "해일", "해일은 오벨리스크에 녹아들어 주문 목록에서 사라집니다." },
        { "${effect.AllyAbilityLearn}", "메테오", "시작할 때 메테오를 익히고 있음" },
        { "${effect.AllyAbilityLearn}", "비전 보호막", "시작할 때 비전 보호막을 익히고 있음" },
        { "${popup.enter.name.confirm}", "민준", "민준으로 불리게 됩니다. 이대로 할까요?" },
        { "${popup.enter.name.confirm}", "하늘", "하늘로 불리게 됩니다. 이대로 할까요?" },
        { "${popup.enter.name.confirm}", "Wren", "Wren로 불리게 됩니다. 이대로 할까요?" },
    };

    [Theory]
    [MemberData(nameof(KoreanParticles))]
    public void KoreanTextsTakeTheParticleThatSuitsTheirArgument(string key, string argument, string expected)
    {
        // The expected texts pin both the shipped wording and the particle choice. 파이어볼 ends in a
        // consonant and takes 이, 번개 ends in a vowel and takes 가; for the last pair of forms 민준
        // takes 으로, while 하늘, which ends in ㄹ, takes 로 as a vowel would.
        using var game = new ShippedTexts(GameLanguage.Ko);
        Assert.Equal(expected, TextTranslation.TryTranslation(key, argument));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(GameLanguage.Ko)]
    [InlineData(GameLanguage.ZhHans)]
    [InlineData(GameLanguage.ZhHant)]
    public void EveryShippedTextOfALanguageReadsWithoutAFaultAndFillsEveryPlaceholder(GameLanguage language)
    {
        using var game = new ShippedTexts(language);
        Dictionary<string, string> english = SourceTexts(TranslationKeyCheck.EnglishTable);
        var unfilled = new List<string>();
        // The walk goes over the English keys and not those of the language under test, so a key
        // the translation lacks is asked for as well.
        foreach (string key in english.Keys)
        {
            // Numbers and words both, as the screens hand them in; 2 takes the "many" side of every count command.
            string shown = TextTranslation.TryTranslation(key, 2, "마나", 3);
            // Emptiness is tested first because the placeholder pattern finds nothing in an empty
            // text and would let it pass.
            if (shown.Length == 0)
                unfilled.Add(key + " reads as nothing");
            else if (UnfilledPlaceholder().IsMatch(shown))
                unfilled.Add(key + " still shows a placeholder: " + shown);
        }
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
        Assert.True(unfilled.Count == 0, string.Join("\n", unfilled));
    }

    /// <summary>
    /// Reads a source table straight from its JSON, without sealing. If a key occurs twice the
    /// first row wins, since TryAdd leaves the existing entry alone; a row without "key" or "text"
    /// throws.
    /// </summary>
    private static Dictionary<string, string> SourceTexts(string table)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(Path.Combine(SealOptions.SourceRoot, "tables", table + ".json")));
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonElement row in document.RootElement.EnumerateArray())
            texts.TryAdd(row.GetProperty("key").GetString()!, row.GetProperty("text").GetString()!);
        return texts;
    }

    /// <summary>
    /// Finds an opening brace followed by a digit, as in "{0}" or "{0:이}", and the start of a key
    /// reference such as "${common.yes}".
    /// </summary>
    [GeneratedRegex(@"\{\d|\$\{")]
    private static partial Regex UnfilledPlaceholder();

    /// <summary>
    /// What a text must keep in every language: the keys it names, its placeholders (by argument, the format after
    /// a ":" aside, where Korean writes its particle), the arguments its commands read, and its markup tags.
    /// Commands themselves may differ: a count that English words with {gt:...} needs none in Korean or Chinese.
    /// </summary>
    private sealed partial record TextParts(string Keys, string Placeholders, string Arguments, string Markup)
    {
        /// <summary>
        /// Each list is sorted before it is joined, so a translation may put its placeholders, keys
        /// and tags in another order than the English text. Repeats count, except among the
        /// arguments.
        /// </summary>
        public static TextParts Of(string text)
        {
            var keys = Key().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();
            // Keys are cut out before the other patterns run, so the braces of a "${...}" cannot
            // be taken for a placeholder.
            string rest = Key().Replace(text, "");
            var placeholders = Placeholder().Matches(rest).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Order().ToList();
            var commandArguments = Command().Matches(rest).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            var markup = Tag().Matches(rest).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();
            // Arguments unite those of placeholders and commands without repeats. An English text
            // that uses 0 in both "{gt:0:...}" and "{0}" gives "0", and so does a translation that
            // keeps only "{0}"; one that drops argument 0 altogether differs.
            return new TextParts(string.Join(" ", keys), string.Join(" ", placeholders),
                string.Join(" ", placeholders.Concat(commandArguments).Distinct().Order()), string.Join(" ", markup));
        }

        /// <summary>
        /// Record equality compares the four joined strings by value.
        /// </summary>
        public bool Matches(TextParts other) => this == other;

        public override string ToString() => $"keys [{Keys}], placeholders [{Placeholders}], arguments [{Arguments}], markup [{Markup}]";

        [GeneratedRegex(@"\$\{[^{}]+\}")]
        private static partial Regex Key();

        /// <summary>
        /// Group 1 is the argument number; an optional part after ",", ":" or "#" is matched but
        /// left out of the comparison. That part may not contain braces.
        /// </summary>
        [GeneratedRegex(@"\{(\d+)(?:[,:#][^{}]*)?\}")]
        private static partial Regex Placeholder();

        /// <summary>
        /// Matches just the head of a command, a lower-case name and its argument number, so nested
        /// braces in the rest of the command do not matter: "{gt:0:" gives 0.
        /// </summary>
        [GeneratedRegex(@"\{[a-z_]+:(\d+):")]
        private static partial Regex Command();

        /// <summary>
        /// The whole tag is compared, attributes included, so a changed colour value counts as a
        /// difference. A "&lt;" must be followed by a letter or by "/" and a letter, which leaves a
        /// plain "&lt;" before a number alone.
        /// </summary>
        [GeneratedRegex(@"</?[a-zA-Z][^<>]*>")]
        private static partial Regex Tag();
    }

    /// <summary>The game's own texts of one language, sealed from the shipped sources and read through the loader.</summary>
    private sealed class ShippedTexts : IDisposable
    {
        private readonly ContentWorkspace _workspace = new();

        /// <summary>
        /// The order matters: the content must seal before it can serve as game data, the statics
        /// are reset before the language is chosen so that nothing of an earlier test carries over,
        /// and the texts are initialised last, with the language already set.
        /// </summary>
        public ShippedTexts(GameLanguage language)
        {
            var options = new SealOptions(_workspace.Shipped, Path.Combine(SealOptions.SourceRoot, "tables"),
                Path.Combine(SealOptions.SourceRoot, TableKeySource.KeyFileName), SealOptions.DefaultProject, "1.0.0", null);
            Assert.True(SealCommand.Run(options, GameTables.Catalog, ContentChecks.All, _workspace.Output, _workspace.Errors) == 0,
                "the game's content does not seal:\n" + _workspace.Errors);
            _workspace.UseAsGameData();
            // Installed before the texts are initialised, so errors logged while loading are
            // collected together with those of later lookups.
            Log.Handler = (level, message) =>
            {
                if (level == LogLevel.Error)
                    Errors.Add(message);
            };
            Preferences.Reset();
            // A fixed device culture keeps the result independent of the machine that runs the
            // tests.
            DeviceInfo.SystemCulture = CultureInfo.GetCultureInfo("en-US");
            TextTranslation.Reset();
            GameLanguageManager.Reset();
            GameLanguageManager.CurrentLanguage = language;
            TextTranslation.Init(true);
        }

        /// <summary>
        /// The initializer runs before the constructor's body, so the list exists by the time the
        /// log handler can write to it.
        /// </summary>
        public List<string> Errors { get; } = new();

        /// <summary>
        /// These statics outlive the instance, so they are reset here, ahead of the workspace whose
        /// content they were loaded from.
        /// </summary>
        public void Dispose()
        {
            TextTranslation.Reset();
            GameLanguageManager.Reset();
            Preferences.Reset();
            DeviceInfo.Reset();
            _workspace.Dispose();
        }
    }
}
