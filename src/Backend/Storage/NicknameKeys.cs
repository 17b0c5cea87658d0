using System.Globalization;
using System.Text;
using Google.Protobuf;

namespace Ondravel.Backend.Storage;

/// <summary>
/// The key a name is unique by: the confusables skeleton (Unicode's security data, Storage/Confusables) of its
/// folded form, folded again. Folding takes the compatibility form (NFKC: full-width letters, ligatures and
/// precomposed or decomposed accents all alike) fully case-folded (ß as ss, final sigma as sigma, İ as i with its
/// dot); the skeleton then maps every letter to the one it is drawn like, so "Аlice" with a Cyrillic А, "Bοb" with
/// a Greek ο and "Alice" are one name. Invisible code points count as nothing. Both stores keep the key beside the
/// name as written.
/// </summary>
public static class NicknameKeys
{
    /// <summary>The resource the confusables table is read from (its first lines state its Unicode version).</summary>
    public const string ConfusablesResource = "Ondravel.Backend.Storage.Confusables.confusables.txt";

    private static readonly Lazy<Confusables> s_confusables = new(Confusables.Load, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The Unicode version of the confusables table the keys are made with.</summary>
    public static System.Version ConfusablesVersion => s_confusables.Value.Version;

    /// <summary>The key of <paramref name="name"/>; a text with broken surrogates has none.</summary>
    public static string? Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string? folded = Fold(name);
        if (folded is null)
            return null;
        // Folded again after the skeleton: the table maps some small letters to capitals (0 to O), which the
        // first fold had already lowered.
        return Fold(Skeleton(folded));
    }

    /// <summary>
    /// The skeleton of <paramref name="text"/> (UTS #39): decomposed, every code point replaced by what it is
    /// confusable with, decomposed again. Default-ignorable code points are dropped, since they draw as nothing.
    /// </summary>
    public static string Skeleton(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Confusables table = s_confusables.Value;
        var mapped = new StringBuilder(text.Length + 4);
        foreach (Rune rune in text.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            if (IsDefaultIgnorable(rune.Value))
                continue;
            if (table.Map.TryGetValue(rune.Value, out string? target))
                mapped.Append(target);
            else
                mapped.Append(rune.ToString());
        }
        return mapped.ToString().Normalize(NormalizationForm.FormD);
    }

    /// <summary>Whether <paramref name="codePoint"/> has Unicode's Default_Ignorable_Code_Point property (drawn as nothing where unsupported).</summary>
    public static bool IsDefaultIgnorable(int codePoint) => codePoint switch
    {
        0x00AD or 0x034F or 0x061C => true,
        >= 0x115F and <= 0x1160 => true,
        >= 0x17B4 and <= 0x17B5 => true,
        >= 0x180B and <= 0x180F => true,
        >= 0x200B and <= 0x200F => true,
        >= 0x202A and <= 0x202E => true,
        >= 0x2060 and <= 0x206F => true,
        0x3164 => true,
        >= 0xFE00 and <= 0xFE0F => true,
        0xFEFF or 0xFFA0 => true,
        >= 0xFFF0 and <= 0xFFF8 => true,
        >= 0x1BCA0 and <= 0x1BCA3 => true,
        >= 0x1D173 and <= 0x1D17A => true,
        >= 0xE0000 and <= 0xE0FFF => true,
        _ => false,
    };

    /// <summary>
    /// Whether <paramref name="codePoint"/> is a letter-like filler or a symbol that draws as blank space: the
    /// Hangul fillers and the blank Braille pattern, which take a place in a name while showing nothing.
    /// </summary>
    public static bool IsBlankFiller(int codePoint) => codePoint is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800;

    // The compatibility form, fully case-folded; null for a text with broken surrogates.
    private static string? Fold(string name)
    {
        string decomposed;
        try
        {
            // Decomposed first, so a capital whose accent lowers with it (İ) folds as its letter and its mark.
            decomposed = name.Normalize(NormalizationForm.FormKC).Normalize(NormalizationForm.FormD);
        }
        catch (ArgumentException)
        {
            return null;
        }
        var folded = new StringBuilder(decomposed.Length + 4);
        foreach (Rune rune in decomposed.EnumerateRunes())
        {
            Rune lower = Rune.ToLowerInvariant(rune);
            string? full = FullFold(lower.Value);
            if (full is null)
                folded.Append(lower.ToString());
            else
                folded.Append(full);
        }
        return folded.ToString().Normalize(NormalizationForm.FormKC);
    }

    /// <summary>The key of a name about to be stored or looked up; a name without one is a caller's mistake.</summary>
    public static string OfStored(string name) =>
        Of(name) ?? throw new ArgumentException("the name holds broken characters", nameof(name));

    /// <summary>
    /// Keys for names taken before names were keyed this way. Where several now share a key, the oldest account
    /// (by <c>CreatedAt</c>, then uid) keeps its name; each other is left without one (<see cref="KeyedName.Key"/>
    /// null), so it shows under the default name at once and is asked for a new name at its next login.
    /// </summary>
    public static List<KeyedName> ForExisting(IEnumerable<(string Uid, string Nickname, long CreatedAt)> rows)
    {
        var keyed = new List<KeyedName>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string uid, string nickname, long createdAt) in rows.OrderBy(r => r.CreatedAt).ThenBy(r => r.Uid, StringComparer.Ordinal))
        {
            string key = Of(nickname) ?? nickname;
            keyed.Add(new KeyedName(uid, nickname, createdAt, taken.Add(key) ? key : null));
        }
        return keyed;
    }

    /// <summary>A name taken before, with its new key, or none where an older account keeps that key.</summary>
    public sealed record KeyedName(string Uid, string Nickname, long CreatedAt, string? Key);

    /// <summary>The name of a stored account as its data says, and when the account was made; a row that cannot be read has neither.</summary>
    internal static (string Nickname, long CreatedAt) NameInAccount(byte[] data)
    {
        try
        {
            StoredAccount account = StoredAccount.Parser.ParseFrom(data);
            return (account.User?.Nickname ?? "", account.CreatedAt);
        }
        catch (Google.Protobuf.InvalidProtocolBufferException)
        {
            return ("", long.MaxValue);
        }
    }

    /// <summary>The stored account <paramref name="data"/> with its name cleared, or null when it has none to clear.</summary>
    internal static byte[]? WithoutName(byte[] data)
    {
        StoredAccount account;
        try
        {
            account = StoredAccount.Parser.ParseFrom(data);
        }
        catch (Google.Protobuf.InvalidProtocolBufferException)
        {
            return null;
        }
        if (account.User is null || account.User.Nickname.Length == 0)
            return null;
        account.User.Nickname = "";
        return account.ToByteArray();
    }

    /// <summary>How many combining marks the most marked letter of <paramref name="name"/> carries (drawn over, under or around it).</summary>
    public static int MostMarksOnOneLetter(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string decomposed;
        try
        {
            decomposed = name.Normalize(NormalizationForm.FormD);
        }
        catch (ArgumentException)
        {
            decomposed = name;
        }
        int most = 0;
        int run = 0;
        foreach (Rune rune in decomposed.EnumerateRunes())
        {
            run = Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark ? run + 1 : 0;
            most = Math.Max(most, run);
        }
        return most;
    }

    // The folds that lowering one letter does not give: letters that fold to two, and small letters that are
    // another letter's variant rather than a case of their own. (Lowering gives every other fold, up to the
    // choice of which member stands for a set, which a key does not care about.)
    private static string? FullFold(int codePoint) => codePoint switch
    {
        0x00DF => "ss",
        0x03C2 => "\u03C3",
        0x0345 => "\u03B9",
        0x1C80 => "\u0432",
        0x1C81 => "\u0434",
        0x1C82 => "\u043E",
        0x1C83 => "\u0441",
        0x1C84 or 0x1C85 => "\u0442",
        0x1C86 => "\u044A",
        0x1C87 => "\u0463",
        0x1C88 => "\uA64B",
        _ => null,
    };

    // The table of Storage/Confusables/confusables.txt: code point, the skeleton of it alone.
    private sealed record Confusables(System.Version Version, Dictionary<int, string> Map)
    {
        public static Confusables Load()
        {
            using Stream stream = typeof(NicknameKeys).Assembly.GetManifestResourceStream(ConfusablesResource)
                                  ?? throw new InvalidOperationException("the confusables table " + ConfusablesResource + " is not built in");
            using var reader = new StreamReader(stream, Encoding.UTF8);
            System.Version? version = null;
            var map = new Dictionary<int, string>(6000);
            while (reader.ReadLine() is { } line)
            {
                if (line.StartsWith('#'))
                {
                    if (line.StartsWith("# Version:", StringComparison.Ordinal))
                        version = System.Version.Parse(line["# Version:".Length..].Trim());
                    continue;
                }
                string[] fields = line.Split(';');
                if (fields.Length < 2)
                    continue;
                int source = int.Parse(fields[0].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                var target = new StringBuilder(8);
                foreach (string point in fields[1].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    target.Append(char.ConvertFromUtf32(int.Parse(point, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
                map[source] = target.ToString();
            }
            return new Confusables(version ?? throw new InvalidDataException("the confusables table states no version"), map);
        }
    }
}
