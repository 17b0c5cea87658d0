using System.Drawing;
using System.Globalization;

/// <summary>Colour texts of the tables: "#" and 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB, RRGGBBAA).</summary>
public static class HtmlColor
{
    /// <summary>Parses a colour text; alpha is opaque when the text gives none. Colour names are not taken.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#')
            return false;
        ReadOnlySpan<char> digits = text.AsSpan(1);
        foreach (char c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        switch (digits.Length)
        {
            case 3:
            case 4:
                color = Color.FromArgb(
                    digits.Length == 4 ? Short(digits[3]) : 255, Short(digits[0]), Short(digits[1]), Short(digits[2]));
                return true;
            case 6:
            case 8:
                color = Color.FromArgb(
                    digits.Length == 8 ? Long(digits[6..8]) : 255, Long(digits[0..2]), Long(digits[2..4]), Long(digits[4..6]));
                return true;
            default:
                return false;
        }
    }

    // One digit stands for itself twice: "#f80" is "#ff8800".
    private static int Short(char digit) => int.Parse(digit.ToString(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) * 17;

    private static int Long(ReadOnlySpan<char> pair) => int.Parse(pair, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
