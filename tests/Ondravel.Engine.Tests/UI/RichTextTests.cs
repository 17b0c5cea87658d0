/*
 * Checks the rich text parser and the HTML colour reader it shares a format with. RichText.Parse
 * returns the visible text and fills a list of runs whose offsets point into that text, not into
 * the tagged source. The cases turn each run into a short string so that a whole parse can be
 * compared at once. Nothing here needs a canvas or a frame.
 */
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static readonly Color s_red = Color.FromBytes(255, 0, 0);
    private static readonly Color s_gold = Color.FromBytes(0xFF, 0xD7, 0x00);

    // Columns: source, visible text, runs as "text|colour|size|bold" with "-" for unset.
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "plain", "plain", ["plain|-|-|-"] },
        { "a <color=#FF0000>red</color> b", "a red b", ["a |-|-|-", "red|#FF0000FF|-|-", " b|-|-|-"] },
        { "<size=36>big <color=#FFD700>gold</color> still big</size>", "big gold still big",
            ["big |-|36|-", "gold|#FFD700FF|36|-", " still big|-|36|-"] },
        { "<color=#FF0000>r<color=#FFD700>g</color>r</color>", "rgr", ["r|#FF0000FF|-|-", "g|#FFD700FF|-|-", "r|#FF0000FF|-|-"] },
        { "<b>Bold</b> and <color=\"#F00\">quoted</color>", "Bold and quoted", ["Bold|-|-|b", " and |-|-|-", "quoted|#FF0000FF|-|-"] },
        { "<color=red>named</color>", "named", ["named|#FF0000FF|-|-"] },
        { "1 < 2 and <unknown>tag</unknown>", "1 < 2 and <unknown>tag</unknown>", ["1 < 2 and <unknown>tag</unknown>|-|-|-"] },
        { "stray</color> closer", "stray</color> closer", ["stray</color> closer|-|-|-"] },
        { "<color=#GGGGGG>bad colour</color>", "<color=#GGGGGG>bad colour</color>", ["<color=#GGGGGG>bad colour</color>|-|-|-"] },
        { "<size=abc>x", "<size=abc>x", ["<size=abc>x|-|-|-"] },
        { "open <color=#FF0000>to the end", "open to the end", ["open |-|-|-", "to the end|#FF0000FF|-|-"] },
        { "<i>slanted</i>", "slanted", ["slanted|-|-|-"] },
    };

    /// <summary>
    /// Known tags vanish from the text and split it into runs; inner tags override only what they
    /// set, so gold text inside a size tag keeps size 36. Unknown tags, stray closers and bad
    /// values stay as literal text, while a tag left open lasts to the end. In "a
    /// &lt;color=#FF0000&gt;red&lt;/color&gt; b" the visible text is "a red b", with runs starting
    /// at 0, 2 and 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TagsAreReadAndNestedAndAnythingElseStaysAsText(string source, string visible, string[] expected)
    {
        var runs = new List<TextRun>();
        string plain = RichText.Parse(source, runs);
        Assert.Equal(visible, plain);
        var described = new List<string>();
        foreach (TextRun run in runs)
        {
            // Cutting the run out of the visible text checks Start and Length together with the
            // style. An unset colour or size is null and becomes "-", which keeps it apart from a
            // value that was set. The invariant culture keeps the number the same on every
            // machine.
            described.Add(plain.Substring(run.Start, run.Length) + "|" + (run.Color?.ToHtml() ?? "-") + "|" +
                          (run.Size?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-") + "|" + (run.Bold ? "b" : "-"));
        }
        Assert.Equal(expected, described);
    }

    [Fact]
    public void HtmlColoursOfEveryLengthParse()
    {
        Assert.True(Color.TryParseHtml("#FFD700", out Color gold));
        Assert.Equal(s_gold, gold);
        // In the short form each digit stands for a doubled pair, so f00 equals FF0000. Lower case
        // is accepted as well.
        Assert.True(Color.TryParseHtml("#f00", out Color red));
        Assert.Equal(s_red, red);
        Assert.True(Color.TryParseHtml("#FF000080", out Color half));
        // The last pair is alpha: hex 80 is 128, giving 128 / 255, about 0.502 and not exactly one
        // half.
        Assert.Equal(128 / 255f, half.A);
        Assert.False(Color.TryParseHtml("FF0000", out _), "a colour without '#' must not parse as hex");
        // Five digits match no accepted length, so the reader must refuse instead of guessing.
        Assert.False(Color.TryParseHtml("#12345", out _));
    }
}
