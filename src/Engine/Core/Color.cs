/*
 * Holds a colour as four floats and converts it to and from bytes and HTML-style text.
 * TryParseHtml trims its input, then sends text starting with '#' through the hex branches, which
 * end in FromBytes, and other text to the name table in TryNamed. ToHtml goes the other way
 * through ToByte. Construction and multiplication do not limit channels to 0..1; the clamp comes
 * in ToByte, so out-of-range values survive arithmetic until they are written out.
 */
using System.Globalization;

namespace Ondravel.Engine;

/// <summary>
/// A colour with straight (not premultiplied) alpha, each channel 0 to 1. Multiplying two colours multiplies their
/// channels, which is how tints and inherited fades combine.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);

    /// <summary>From 0..255 channels, as the game's tint tables give them.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t stops extrapolation: 1.5 acts as 1 and -0.2 as 0. Alpha is blended like the
        // other channels and does not weight them.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel as a byte, rounded and clamped.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is required) or one of the colour names rich text
    /// knows ("white", "black", "red", ...). Anything else gives false and leaves <paramref name="color"/> white.
    /// </summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        // Set before any check, so each failing hex path can return false with white already in
        // place.
        color = White;
        text = text.Trim();
        if (text.Length == 0)
            return false;
        if (text[0] != '#')
            return TryNamed(text, out color);
        ReadOnlySpan<char> hex = text[1..];
        switch (hex.Length)
        {
            case 3:
            case 4:
            {
                Span<int> v = stackalloc int[4];
                // Alpha starts at the highest digit, so three-digit text is opaque; a fourth digit
                // overwrites it.
                v[3] = 15;
                for (int i = 0; i < hex.Length; i++)
                {
                    int d = HexDigit(hex[i]);
                    if (d < 0)
                        return false;
                    v[i] = d;
                }
                // Multiplying by 17 repeats the digit, as F becomes FF: "#F80" gives 255, 136, 0
                // and alpha 255.
                color = FromBytes(v[0] * 17, v[1] * 17, v[2] * 17, v[3] * 17);
                return true;
            }
            case 6:
            case 8:
            {
                if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
                    return false;
                // Appends an opaque alpha byte so both lengths share the shifts below: FF8000
                // becomes FF8000FF.
                if (hex.Length == 6)
                    value = (value << 8) | 0xFF;
                color = FromBytes((int)(value >> 24), (int)((value >> 16) & 0xFF), (int)((value >> 8) & 0xFF), (int)(value & 0xFF));
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>"#RRGGBBAA", upper case.</summary>
    public string ToHtml() =>
        "#" + ToByte(R).ToString("X2", CultureInfo.InvariantCulture) + ToByte(G).ToString("X2", CultureInfo.InvariantCulture) +
        ToByte(B).ToString("X2", CultureInfo.InvariantCulture) + ToByte(A).ToString("X2", CultureInfo.InvariantCulture);

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// The names have their own values, which can differ from the properties above: "green" is
    /// half-strength, while "lime" gives the Green property.
    /// </summary>
    private static bool TryNamed(ReadOnlySpan<char> name, out Color color)
    {
        color = name.ToString().ToLowerInvariant() switch
        {
            "white" => White,
            "black" => Black,
            "red" => Red,
            "green" => new Color(0f, 0.5f, 0f),
            "lime" => Green,
            "blue" => Blue,
            "yellow" => new Color(1f, 1f, 0f),
            "orange" => new Color(1f, 0.647f, 0f),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "cyan" or "aqua" => new Color(0f, 1f, 1f),
            "magenta" or "fuchsia" => new Color(1f, 0f, 1f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            "brown" => new Color(0.647f, 0.165f, 0.165f),
            _ => Clear,
        };
        // Clear doubles as the no-match result of the switch, so the name is compared again to let
        // a real "clear" through. A new name whose value equals Clear would be rejected here
        // unless it is also exempted.
        if (color == Clear && !name.Equals("clear", StringComparison.OrdinalIgnoreCase))
        {
            color = White;
            return false;
        }
        return true;
    }
}
