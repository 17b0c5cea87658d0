using System.Globalization;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "setNickname": 1 to 15 characters without control characters, unique ignoring case; the caller's own name
/// passes again, so a retry of a name already taken by this account succeeds.
/// </summary>
internal sealed class SetNicknameFunction : AccountFunction<SetNicknameRequest, SetNicknameResponse>
{
    public const int MaxLength = 15;

    public override string Name => "setNickname";

    /// <summary>The name as stored (surrounding spaces dropped), or null when it is not allowed.</summary>
    public static string? Normalize(string name)
    {
        string trimmed = name.Trim();
        if (trimmed.Length == 0 || trimmed.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator))
            return null;
        int length = new StringInfo(trimmed).LengthInTextElements;
        return length is >= 1 and <= MaxLength && trimmed.Length <= MaxLength * 4 ? trimmed : null;
    }

    protected override SetNicknameResponse Handle(RuleContext context, SetNicknameRequest request)
    {
        string name = Normalize(request.Nickname) ?? throw new RefusedException("a name has 1 to 15 letters and no control characters");
        string? owner = context.Store.FindNicknameOwner(name);
        if (owner is not null && owner != context.User.Uid)
            throw new RefusedException("that name is taken");
        context.Store.SetNickname(context.User.Uid, name);
        context.User.Nickname = name;
        return new SetNicknameResponse { Success = true, Nickname = name };
    }
}
