using System.Globalization;
using System.Text;

namespace Ondravel.Backend.Storage;

/// <summary>
/// The key a name is unique by: its compatibility form (NFKC: full-width letters, ligatures and precomposed or
/// decomposed accents all alike), fully case-folded (ß as ss, final sigma as sigma, İ as i with its dot, not only
/// ASCII), so two names that read the same are one name. Both stores keep it beside the name as written.
/// </summary>
public static class NicknameKeys
{
    /// <summary>The key of <paramref name="name"/>; a text with broken surrogates has none.</summary>
    public static string? Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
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
    /// Keys for names taken before names were keyed this way: where several fold to one key, the first by uid
    /// keeps it and each other gets a key of its own that no name can ask for (the name itself is kept as it is).
    /// </summary>
    public static List<(string Uid, string Nickname, string Key)> ForExisting(IEnumerable<(string Uid, string Nickname)> rows)
    {
        var keyed = new List<(string Uid, string Nickname, string Key)>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string uid, string nickname) in rows.OrderBy(r => r.Uid, StringComparer.Ordinal))
        {
            string key = Of(nickname) ?? nickname;
            if (!taken.Add(key))
                key = key + "\u0001" + uid;
            keyed.Add((uid, nickname, key));
        }
        return keyed;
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
}
