using System.Globalization;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "setNickname": 1 to 15 letters, without control, line-break or invisible formatting characters (the joiners of
/// combined emoji among them), other invisible characters (variation selectors, the grapheme joiner) or blank
/// fillers (the Hangul fillers, the blank Braille pattern), and with at most two marks on any one letter; unique by
/// its key (NicknameKeys), so names that read the same (case, width, accents written apart, letters of another
/// script drawn alike) are one name. The caller's own name passes again, so a retry
/// of a name already taken by this account succeeds.
/// </summary>
internal sealed class SetNicknameFunction : AccountFunction<SetNicknameRequest, SetNicknameResponse>
{
    public const int MaxLength = 15;

    /// <summary>The most marks (accents and the like) one letter of a name may carry.</summary>
    public const int MaxMarksOnOneLetter = 2;

    /// <summary>Why <paramref name="trimmed"/> (the name without its surrounding spaces) is not a name, in the player's words; null when it is one.</summary>
    public static string? Refusal(string trimmed)
    {
        if (trimmed.Length == 0)
            return "a name needs at least 1 letter";
        if (trimmed.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator))
            return "a name cannot hold control characters or line breaks";
        if (trimmed.Any(c => char.GetUnicodeCategory(c) == UnicodeCategory.Format))
            return "a name cannot hold invisible joining or formatting characters, such as those that join emoji into one";
        if (NicknameKeys.Of(trimmed) is null)
            return "a name cannot hold broken characters";
        // Fillers are default-ignorable too: they get the message that says what they look like.
        if (trimmed.EnumerateRunes().Any(r => NicknameKeys.IsBlankFiller(r.Value)))
            return "a name cannot hold blank filler characters, which show as empty space";
        if (trimmed.EnumerateRunes().Any(r => NicknameKeys.IsDefaultIgnorable(r.Value)))
            return "a name cannot hold invisible characters, such as variation selectors or the grapheme joiner";
        if (NicknameKeys.MostMarksOnOneLetter(trimmed) > MaxMarksOnOneLetter)
            return "a letter of a name may carry at most " + MaxMarksOnOneLetter + " accents or marks";
        if (new StringInfo(trimmed).LengthInTextElements > MaxLength || trimmed.Length > MaxLength * 4)
            return "a name has at most " + MaxLength + " letters";
        return null;
    }

    protected override SetNicknameResponse Handle(RuleContext context, SetNicknameRequest request)
    {
        string name = request.Nickname.Trim();
        if (Refusal(name) is { } refusal)
            throw new RefusedException(refusal);
        string? owner = context.Store.FindNicknameOwner(name);
        if (owner is not null && owner != context.User.Uid)
            throw new RefusedException("that name is taken");
        context.Store.SetNickname(context.User.Uid, name);
        context.User.Nickname = name;
        return new SetNicknameResponse { Success = true, Nickname = name };
    }
}
