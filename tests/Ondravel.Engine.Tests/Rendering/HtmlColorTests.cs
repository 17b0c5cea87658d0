
/*
 * Checks that Color.TryParseHtml accepts "#" followed by 3, 4, 6 or 8 hex digits in either case
 * and refuses the malformed texts in the table, and that ToHtml reverses it. Colours are compared
 * as bytes, so float rounding inside Color does not matter.
 */
namespace Ondravel.Engine.Tests.Rendering;

public sealed class HtmlColorTests
{
    private static (byte, byte, byte, byte) Bytes(Color c) => (Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    // text as a table or translation gives it, whether it parses, the colour as 0..255 parts (r, g, b, a);
    // a refused text leaves white
    public static TheoryData<string?, bool, int, int, int, int> Texts => new()
    {
        { "#FF8000", true, 255, 128, 0, 255 },
        { "#ff8000", true, 255, 128, 0, 255 },
        { "#F80", true, 255, 136, 0, 255 },
        { "#F808", true, 255, 136, 0, 136 },
        { "#FF80", true, 255, 255, 136, 0 },
        { "#FF800080", true, 255, 128, 0, 128 },
        { "#00000000", true, 0, 0, 0, 0 },
        { "FF8000", false, 255, 255, 255, 255 },
        { "#FF800", false, 255, 255, 255, 255 },
        { "#FF8000800", false, 255, 255, 255, 255 },
        { "#GG8000", false, 255, 255, 255, 255 },
        { "#FF 800", false, 255, 255, 255, 255 },
        { "#+F8000", false, 255, 255, 255, 255 },
        { "#", false, 255, 255, 255, 255 },
        { "", false, 255, 255, 255, 255 },
        { null, false, 255, 255, 255, 255 },
    };

    /// <summary>
    /// In the short forms each digit is doubled: "#F80" reads as FF, 88, 00, which gives 255, 136,
    /// 0, and a missing alpha becomes 255.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void HtmlColourTextsParseOrReportFailure(string? text, bool parses, int r, int g, int b, int a)
    {
        bool ok = Color.TryParseHtml(text, out Color color);
        Assert.True(ok == parses, "\"" + text + "\" " + (parses ? "was refused" : "was accepted"));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), Bytes(color));
    }

    [Fact]
    public void AColourWritesBackTheTextItWasReadFrom()
    {
        // All four parts differ, so swapped channels or a dropped alpha would show in the text.
        Assert.True(Color.TryParseHtml("#1A2B3C4D", out Color c));
        Assert.Equal("#1A2B3C4D", c.ToHtml());
    }
}
