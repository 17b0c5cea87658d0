using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using GameData;
using Ondravel.Engine.Logging;
using GameLanguage = Ondravel.Game.Core.Foundation.Text.GameLanguageManager.GameLanguage;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Text;

/// <summary>
/// Makes every shown text. A template holds translation keys ("${system.timespan.second}", looked up whole in the
/// current language's table), format placeholders ({0}, {0:을}) and commands ({plural:0:s}, {gt:0:10:many:few}).
/// <see cref="TryTranslation"/> replaces the keys (over several passes, so keys may expand into keys) and strips
/// {0#comments}; with arguments it then evaluates the commands and fills the placeholders through the current
/// language's <see cref="TranslationFormatter"/>. Nothing here throws at the caller: a bad text degrades and is
/// logged. Main thread only; not re-entrant (one scratch buffer).
/// </summary>
public static class TextTranslation
{
    static TextTranslation() => EngineState.Resetting += Reset;

    /// <summary>
    /// Real texts nest a few keys deep. Keys that name each other would expand for ever, so the passes stop here
    /// and whatever still expands is treated as a circular reference.
    /// </summary>
    internal const int MaxKeyPasses = 10;

    private const string TableNamePrefix = "Translation_Translation_";
    private const char TokenBegin = '{';
    private const char TokenEnd = '}';
    private const char CommandSplitter = ':';

    private static readonly Dictionary<string, string> s_dict = new(StringComparer.Ordinal);

    private static readonly Dictionary<GameLanguage, string> s_dataFileName = new()
    {
        [GameLanguage.Ko] = "KOREAN",
        [GameLanguage.En] = "ENGLISH",
        [GameLanguage.ZhHans] = "CHINESE_SIMPLIFIED",
        [GameLanguage.ZhHant] = "CHINESE_TRADITIONAL",
    };

    // In table order: a command word selects the first name it is a prefix of ("p" is plural, "po" postpos).
    private static readonly (string Name, CommandToken Token)[] s_commandTokens =
    [
        ("plural", CommandToken.PLURAL),
        ("postpos", CommandToken.POSTPOSITIONAL_PARTICLE),
        ("gt", CommandToken.GREATER_THAN),
        ("lt", CommandToken.LESS_THAN),
        ("apostrophe_s", CommandToken.APOSTROPHE_S),
        ("indef", CommandToken.INDEFINITE_ARTICLE),
    ];

    // "${key}" not directly after "{", so {${x}} stays as written.
    private static readonly Regex s_regexTranslationKey = new(@"(?<![{{])(\${([^{}]+)})", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    // "#..." up to the next "}" when "{" and a word stand right before it: {0#count of items} becomes {0}.
    private static readonly Regex s_regexCustomComment = new(@"(?<={\w+)(#[^}]+)", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    private static readonly MatchEvaluator s_replaceKey = ReplaceKey;
    private static readonly StringBuilder s_sb = new(256);
    private static readonly StringBuilder s_formatted = new(256);
    private static readonly List<FoundCommand> s_commands = new();
    private static readonly List<int> s_parameters = new();
    private static readonly List<string> s_results = new();

    private static readonly Func<string, List<Translation>> s_loaderRows = Loader.GetData<Translation>;
    private static readonly Func<string, bool> s_loaderHasTable = Loader.Exists;
    private static Func<string, List<Translation>> s_rowSource = s_loaderRows;
    private static Func<string, bool> s_tableExists = s_loaderHasTable;

    private static bool s_isInitialized;
    private static bool s_replacedInPass;

    public enum CommandToken
    {
        UNKNOWN = 0,
        PLURAL = 1,
        POSTPOSITIONAL_PARTICLE = 2,
        GREATER_THAN = 3,
        LESS_THAN = 4,
        APOSTROPHE_S = 5,
        INDEFINITE_ARTICLE = 6,
    }

    /// <summary>Where the rows of a table come from: the game-data loader unless a test hands rows in; null restores it.</summary>
    internal static Func<string, List<Translation>> RowSource
    {
        get => s_rowSource;
        set => s_rowSource = value ?? s_loaderRows;
    }

    /// <summary>Whether a table is there to be read (the loader's folders unless a test hands rows in); null restores it.</summary>
    internal static Func<string, bool> TableExists
    {
        get => s_tableExists;
        set => s_tableExists = value ?? s_loaderHasTable;
    }

    /// <summary>Whether <paramref name="language"/> has a table of texts to switch to: a language without one is not offered.</summary>
    public static bool HasTable(GameLanguage language) =>
        s_dataFileName.TryGetValue(language, out string? suffix) && s_tableExists(TableNamePrefix + suffix);

    /// <summary>
    /// Loads the current language's texts and picks its formatter; without <paramref name="force"/> only the first
    /// time. A table that cannot be read keeps the texts held before.
    /// </summary>
    public static void Init(bool force)
    {
        if (!force && s_isInitialized)
            return;
        LoadData();
        RefreshFormatter();
        s_isInitialized = true;
    }

    /// <summary>
    /// The shown form of <paramref name="text"/>: keys replaced and comments stripped always; with arguments, commands
    /// evaluated and placeholders filled. Without arguments placeholders, commands and doubled braces stay as written.
    /// </summary>
    public static string TryTranslation(string text, params object?[]? args)
    {
        if (!s_isInitialized)
            Init(false);
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        string result = ReplaceTokens(text);
        if (args is { Length: > 0 })
        {
            result = ReplaceSpecialTokens(result, args);
            result = FormatArguments(result, args, TranslationFormatter.CustomFormatter);
        }
        return result;
    }

    /// <summary>Forgets the texts, the row source and the table probe, so the next use loads again (tests).</summary>
    internal static void Reset()
    {
        s_dict.Clear();
        s_isInitialized = false;
        s_rowSource = s_loaderRows;
        s_tableExists = s_loaderHasTable;
        TranslationFormatter.Reset();
    }

    // ---- loading ----

    private static void LoadData()
    {
        GameLanguage language = GameLanguageManager.CurrentLanguage;
        if (!s_dataFileName.TryGetValue(language, out string? suffix))
        {
            Log.Warning("No language filename for the language " + language + ".");
            GameLanguageManager.CurrentLanguage = GameLanguageManager.DefaultLanguage;
            language = GameLanguageManager.DefaultLanguage;
            suffix = s_dataFileName[language];
        }
        string tableName = TableNamePrefix + suffix;
        Log.Info("Try to read " + tableName);
        List<Translation> rows;
        try
        {
            rows = s_rowSource(tableName);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            Log.Warning("No language file for " + language + ": " + tableName);
            return;
        }
        s_dict.Clear();
        foreach (Translation row in rows)
        {
            if (s_dict.TryGetValue(row.Key, out string? kept))
            {
                Log.Error("Translation dict duplicated key: " + row.Key + ", original value: " + kept + ", ignored new value: " + row.Text);
                continue;
            }
            s_dict.Add(row.Key, row.Text);
        }
        Log.Info("Translation data: " + suffix + " " + s_dict.Count.ToString(CultureInfo.InvariantCulture));
    }

    private static void RefreshFormatter() => TranslationFormatter.RefreshFormatter(GameLanguageManager.CurrentLanguage);

    // ---- keys and comments ----

    private static string ReplaceTokens(string text)
    {
        if (text.Contains("${", StringComparison.Ordinal))
        {
            int passes = 0;
            do
            {
                s_replacedInPass = false;
                text = s_regexTranslationKey.Replace(text, s_replaceKey);
                passes++;
            }
            while (s_replacedInPass && passes < MaxKeyPasses);

            if (s_replacedInPass && s_regexTranslationKey.Match(text) is { Success: true } left)
            {
                // Still expanding after every pass: keys that name each other. Reported once, shown empty like a key
                // that names itself.
                string token = left.Groups[1].Value;
                Log.Error("Reference circulation: " + token + " -> " + s_dict.GetValueOrDefault(token, ""));
                text = s_regexTranslationKey.Replace(text, "");
            }
        }
        if (text.Contains('#'))
            text = s_regexCustomComment.Replace(text, "");
        return text;
    }

    private static string ReplaceKey(Match match)
    {
        string token = match.Groups[1].Value;
        string replacement = s_dict.GetValueOrDefault(token, "");
        if (replacement.Contains(token, StringComparison.Ordinal))
        {
            Log.Error("Reference circulation: " + token + " -> " + replacement);
            return "";
        }
        // Any replacement may have brought new keys in, so another pass runs (also when a circular key came last).
        s_replacedInPass = true;
        return replacement;
    }

    // ---- commands ----

    private static string ReplaceSpecialTokens(string text, object?[] args)
    {
        if (text.IndexOf(TokenBegin) < 0 && text.IndexOf(TokenEnd) < 0)
            return text;
        s_sb.Clear().Append(text);
        while (true)
        {
            if (!FindCommand())
            {
                Log.Error("Text translation: wrong special token");
                return text;
            }
            if (s_commands.Count == 0)
                break;
            s_results.Clear();
            foreach (FoundCommand command in s_commands)
            {
                string? result = TranslateCommand(command, args);
                if (result is null)
                {
                    Log.Error("Text translation: wrong command " + command.Token);
                    result = "";
                }
                s_results.Add(result);
            }
            // Every result is shorter than its command, so the scans come to an end.
            int offset = 0;
            for (int i = 0; i < s_commands.Count; i++)
                offset += ReplaceToken(s_commands[i], s_results[i], offset);
        }
        return s_sb.ToString();
    }

    /// <summary>
    /// One scan of the buffer for top-level brace groups that are commands; false for a "}" without its "{".
    /// </summary>
    private static bool FindCommand()
    {
        s_commands.Clear();
        s_parameters.Clear();
        int depth = 0;
        int begin = 0;
        for (int i = 0; i < s_sb.Length; i++)
        {
            char c = s_sb[i];
            if (c == TokenBegin)
            {
                if (depth == 0)
                    begin = i + 1;
                depth++;
            }
            else if (c == TokenEnd)
            {
                if (depth == 0)
                    return false;
                if (depth == 1)
                {
                    FoundCommand found = ParseCommand(begin, i);
                    if (found.Token != CommandToken.UNKNOWN)
                        s_commands.Add(found);
                }
                depth--;
            }
        }
        return true;
    }

    /// <summary>The command in the buffer from <paramref name="begin"/> up to its "}" at <paramref name="end"/>.</summary>
    private static FoundCommand ParseCommand(int begin, int end)
    {
        int first = s_parameters.Count;
        s_parameters.Add(begin);
        int depth = 0;
        for (int i = begin; i < end; i++)
        {
            char c = s_sb[i];
            if (c == TokenBegin)
                depth++;
            else if (c == TokenEnd)
                depth--;
            else if (c == CommandSplitter && depth == 0)
                s_parameters.Add(i + 1);
        }
        CommandToken token = CommandToken.UNKNOWN;
        if (s_parameters.Count - first > 1)
            token = TokenOfWord(begin, s_parameters[first + 1] - 1 - begin);
        if (token == CommandToken.UNKNOWN)
        {
            s_parameters.RemoveRange(first, s_parameters.Count - first);
            return default;
        }
        return new FoundCommand(token, first, s_parameters.Count - first, begin, end);
    }

    private static CommandToken TokenOfWord(int start, int length)
    {
        foreach ((string name, CommandToken token) in s_commandTokens)
        {
            if (length > name.Length)
                continue;
            bool prefix = true;
            for (int i = 0; i < length && prefix; i++)
                prefix = s_sb[start + i] == name[i];
            if (prefix)
                return token;
        }
        return CommandToken.UNKNOWN;
    }

    /// <summary>The command's result, or null when its parameters or argument do not fit.</summary>
    private static string? TranslateCommand(FoundCommand command, object?[] args)
    {
        // Parameter 0 is the command word; parameter 1 is always the index of a format argument.
        int count = command.ParameterCount;
        switch (command.Token)
        {
            case CommandToken.PLURAL:
            {
                if (count < 3 || !ParseParam(command, 1, out int index) || !ParseArg(args, index, out double value)
                    || !ParseParam(command, 2, out string? many) || !OptionalText(command, 3, out string few))
                    return null;
                return value > 1 ? many : few;
            }
            case CommandToken.POSTPOSITIONAL_PARTICLE:
            {
                if (count < 3 || !ParseParam(command, 1, out int index) || !ParseArg(args, index, out string? word)
                    || !ParseParam(command, 2, out string? particle))
                    return null;
                return TranslationFormatter.ConvertKoreanPostposition(word, particle);
            }
            case CommandToken.GREATER_THAN:
            case CommandToken.LESS_THAN:
            {
                if (count < 4 || !ParseParam(command, 1, out int index) || !ParseArg(args, index, out double value)
                    || !ParseParam(command, 2, out double threshold) || !ParseParam(command, 3, out string? a)
                    || !OptionalText(command, 4, out string b) || !OptionalText(command, 5, out string c))
                    return null;
                bool less = command.Token == CommandToken.LESS_THAN;
                if (value > threshold)
                    return less ? b : a;
                if (value < threshold)
                    return less ? a : b;
                return value == threshold ? c : ""; // NaN compares with nothing
            }
            default:
                Log.Error("Text translation: not implemented command");
                return null;
        }
    }

    /// <summary>An optional text parameter: the empty text when the command has no such parameter.</summary>
    private static bool OptionalText(FoundCommand command, int parameter, out string value)
    {
        value = "";
        if (parameter >= command.ParameterCount)
            return true;
        if (!ParseParam(command, parameter, out string? text))
            return false;
        value = text;
        return true;
    }

    private static int ReplaceToken(FoundCommand command, string result, int offset)
    {
        int start = command.Begin - 1 + offset;
        int length = command.End - command.Begin + 2;
        s_sb.Remove(start, length).Insert(start, result);
        return result.Length - length;
    }

    private static bool IsDelimiter(char c) => c == CommandSplitter || c == TokenEnd;

    /// <summary>The characters from the parameter's start up to the next ":" or "}".</summary>
    private static bool PlainParam(FoundCommand command, int parameter, out int start, out int length)
    {
        start = s_parameters[command.FirstParameter + parameter];
        int i = start;
        while (i < s_sb.Length && !IsDelimiter(s_sb[i]))
            i++;
        length = i - start;
        return i < s_sb.Length;
    }

    private static bool ParseParam(FoundCommand command, int parameter, out int value)
    {
        value = 0;
        return PlainParam(command, parameter, out int start, out int length)
            && int.TryParse(s_sb.ToString(start, length), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static bool ParseParam(FoundCommand command, int parameter, out double value)
    {
        value = 0;
        return PlainParam(command, parameter, out int start, out int length)
            && double.TryParse(s_sb.ToString(start, length), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A text parameter: up to the next ":" or "}" outside braces, so it may hold placeholders and commands.</summary>
    private static bool ParseParam(FoundCommand command, int parameter, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = null;
        int start = s_parameters[command.FirstParameter + parameter];
        int depth = 0;
        for (int i = start; i < s_sb.Length; i++)
        {
            char c = s_sb[i];
            if (c == TokenBegin)
            {
                depth++;
            }
            else if (c == TokenEnd)
            {
                if (depth == 0)
                {
                    value = s_sb.ToString(start, i - start);
                    return true;
                }
                depth--;
            }
            else if (c == CommandSplitter && depth == 0)
            {
                value = s_sb.ToString(start, i - start);
                return true;
            }
        }
        return false;
    }

    /// <summary>A number argument: a boxed double, float or int at a valid index.</summary>
    private static bool ParseArg(object?[] args, int index, out double value)
    {
        value = 0;
        if ((uint)index >= (uint)args.Length)
            return false;
        switch (args[index])
        {
            case double d:
                value = d;
                return true;
            case float f:
                value = f;
                return true;
            case int i:
                value = i;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A text argument at a valid index.</summary>
    private static bool ParseArg(object?[] args, int index, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = (uint)index < (uint)args.Length ? args[index] as string : null;
        return value is not null;
    }

    // ---- placeholders ----

    /// <summary>
    /// Composite formatting ({index}, {index,alignment}, {index:format}, doubled braces) that never fails: a
    /// placeholder without its argument, or a brace that opens or closes nothing, stays as written.
    /// </summary>
    private static string FormatArguments(string text, object?[] args, TranslationFormatter.BaseCustomFormatter formatter)
    {
        if (text.IndexOf(TokenBegin) < 0 && text.IndexOf(TokenEnd) < 0)
            return text;
        StringBuilder output = s_formatted.Clear();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if ((c == TokenBegin || c == TokenEnd) && i + 1 < text.Length && text[i + 1] == c)
            {
                output.Append(c);
                i += 2;
            }
            else if (c == TokenBegin && TryFormatItem(text, i, args, formatter, output, out int next))
            {
                i = next;
            }
            else
            {
                output.Append(c);
                i++;
            }
        }
        return output.ToString();
    }

    private static bool TryFormatItem(string text, int open, object?[] args, TranslationFormatter.BaseCustomFormatter formatter,
        StringBuilder output, out int next)
    {
        next = open;
        int i = open + 1;
        if (!ReadNumber(text, ref i, out int index) || index >= args.Length)
            return false;
        SkipBlanks(text, ref i);
        int alignment = 0;
        if (i < text.Length && text[i] == ',')
        {
            i++;
            SkipBlanks(text, ref i);
            bool left = i < text.Length && text[i] == '-';
            if (left)
                i++;
            if (!ReadNumber(text, ref i, out alignment))
                return false;
            if (left)
                alignment = -alignment;
            SkipBlanks(text, ref i);
        }
        string? format = null;
        if (i < text.Length && text[i] == CommandSplitter)
        {
            int start = ++i;
            while (i < text.Length && text[i] != TokenEnd && text[i] != TokenBegin)
                i++;
            format = text[start..i];
        }
        if (i >= text.Length || text[i] != TokenEnd)
            return false;
        string shown = formatter.Format(format, args[index], formatter) ?? "";
        int pad = Math.Abs(alignment) - shown.Length;
        if (pad > 0 && alignment > 0)
            output.Append(' ', pad);
        output.Append(shown);
        if (pad > 0 && alignment < 0)
            output.Append(' ', pad);
        next = i + 1;
        return true;
    }

    private static bool ReadNumber(string text, ref int i, out int value)
    {
        value = 0;
        int start = i;
        while (i < text.Length && text[i] is >= '0' and <= '9' && i - start < 6)
            value = value * 10 + (text[i++] - '0');
        return i > start && (i >= text.Length || text[i] is < '0' or > '9');
    }

    private static void SkipBlanks(string text, ref int i)
    {
        while (i < text.Length && text[i] == ' ')
            i++;
    }

    /// <summary>A command found in the scratch buffer: its parameters sit in the shared list from FirstParameter.</summary>
    private readonly record struct FoundCommand(CommandToken Token, int FirstParameter, int ParameterCount, int Begin, int End);
}
