using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Ondravel.Game.Core.Foundation.Helpers;

/// <summary>Small text operations used by screens.</summary>
public static class StringExtension
{
    private static readonly Regex s_colorTag = new("<color=(.{7})>", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary><paramref name="s"/> without the ending <paramref name="value"/> when it ends with it (ordinal); else unchanged.</summary>
    [return: NotNullIfNotNull(nameof(s))]
    public static string? RemoveEnd(this string? s, string? value)
    {
        if (string.IsNullOrEmpty(s) || string.IsNullOrEmpty(value) || !s.EndsWith(value, StringComparison.Ordinal))
            return s;
        return s[..^value.Length];
    }

    /// <summary>The seven characters of the first "&lt;color=…&gt;" tag ("#A0FF33"), or the empty text.</summary>
    public static string FindColorCode(this string? s)
    {
        if (string.IsNullOrEmpty(s))
            return "";
        Match match = s_colorTag.Match(s);
        return match.Success ? match.Groups[1].Value : "";
    }
}
