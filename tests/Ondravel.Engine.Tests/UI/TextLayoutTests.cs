using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // A fixed-pitch font: each character is half the font size wide; a line is one size tall.
    private static readonly UIFont s_font = UIFont.FixedPitch();

    private static TextLayout Lay(string text, float width, float height, TextAnchor alignment = TextAnchor.UpperLeft,
        bool wrap = true, TextOverflow overflow = TextOverflow.Overflow, float size = 20f)
    {
        var runs = new List<TextRun>();
        string plain = RichText.Parse(text, runs);
        var layout = new TextLayout();
        layout.Build(plain, runs, new TextSettings(s_font, size, Color.White, new Rect(0, 0, width, height), alignment, wrap, overflow));
        return layout;
    }

    private static string LineText(TextLayout layout, int line)
    {
        TextLine l = layout.Lines[line];
        var chars = new System.Text.StringBuilder();
        for (int i = l.FirstGlyph; i < l.FirstGlyph + l.GlyphCount; i++)
            chars.Append(char.ConvertFromUtf32(layout.Glyphs[i].Codepoint));
        return chars.ToString().TrimEnd();
    }

    [Fact]
    public void WrapsAtSpacesAndBreaksAWordLongerThanTheLine()
    {
        // 10 units a character, 100 wide: ten characters a line.
        TextLayout layout = Lay("fire bolt frostnovaXYZ ok", 100, 500);
        Assert.Equal(["fire bolt", "frostnovaX", "YZ ok"], Enumerable.Range(0, layout.Lines.Count).Select(i => LineText(layout, i)));
    }

    [Fact]
    public void NewlinesAlwaysBreakAndUnwrappedLinesRunOn()
    {
        TextLayout layout = Lay("one two three\nfour", 50, 500, wrap: false);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(130f, layout.Width);
    }

    [Fact]
    public void CjkTextBreaksBetweenCharacters()
    {
        TextLayout layout = Lay("魔法使いの旅路", 40, 500);
        Assert.Equal(["魔法使い", "の旅路"], Enumerable.Range(0, layout.Lines.Count).Select(i => LineText(layout, i)));
    }

    // Columns: text, width (four characters a line at 40), the lines expected.
    public static TheoryData<string, float, string[]> CjkPunctuation => new()
    {
        // A full stop or comma does not start a line: the character before it comes along.
        { "魔法使い。旅路", 40, ["魔法使", "い。旅路"] },
        { "三件神器，一把金币。", 40, ["三件神", "器，一把", "金币。"] },
        // An opening bracket does not end a line; a closing one does not start it.
        { "一二三（四）五", 40, ["一二三", "（四）五"] },
        { "一二三四）五", 40, ["一二三", "四）五"] },
        // Where no other break is left the line still breaks, punctuation or not.
        { "。。。。。。", 40, ["。。。。", "。。"] },
    };

    [Theory]
    [MemberData(nameof(CjkPunctuation))]
    public void CjkPunctuationKeepsToItsText(string text, float width, string[] lines)
    {
        TextLayout layout = Lay(text, width, 500);
        Assert.Equal(lines, Enumerable.Range(0, layout.Lines.Count).Select(i => LineText(layout, i)));
    }

    [Fact]
    public void AlignmentPlacesLinesInTheRectangle()
    {
        TextLayout centred = Lay("abcd", 200, 100, TextAnchor.MiddleCenter);
        Assert.Equal(80f, centred.Glyphs[0].Pen.X);
        // One 20-high line centred in 100: its top at 60, baseline 0.8 of the size below.
        Assert.Equal(60f - 16f, centred.Glyphs[0].Pen.Y, 3);
        TextLayout right = Lay("abcd", 200, 100, TextAnchor.LowerRight);
        Assert.Equal(160f, right.Glyphs[0].Pen.X);
        Assert.Equal(20f - 16f, right.Glyphs[0].Pen.Y, 3);
    }

    [Fact]
    public void SizeTagsMakeTheirLineTallerAndTheirCharactersWider()
    {
        TextLayout layout = Lay("a<size=40>B</size>c", 500, 500);
        Assert.Equal([10f, 20f, 10f], layout.Glyphs.Select(g => g.Advance));
        Assert.Equal(40f, layout.Lines[0].Height);
    }

    [Fact]
    public void TruncateDropsLinesThatDoNotFitAndEllipsisMarksTheCut()
    {
        TextLayout truncated = Lay("aaaa bbbb cccc", 50, 45, overflow: TextOverflow.Truncate);
        Assert.Equal(2, truncated.Lines.Count);
        Assert.True(truncated.Truncated);

        TextLayout ellipsis = Lay("aaaa bbbb cccc", 50, 45, overflow: TextOverflow.Ellipsis);
        Assert.Equal("bbbb…", LineText(ellipsis, 1));
    }

    [Fact]
    public void ShrinkMakesTheTextSmallUntilItFits()
    {
        TextLayout layout = Lay("abcdefghij", 50, 100, wrap: false, overflow: TextOverflow.Shrink);
        Assert.True(layout.Scale <= 0.5f + 0.01f && layout.Width <= 50.01f, "shrunk text still does not fit: width " + layout.Width);
        Assert.True(layout.Scale > 0.45f, "text shrank more than it had to: " + layout.Scale);
    }

    [Fact]
    public void TagColourKeepsTheLabelsFade()
    {
        var runs = new List<TextRun>();
        string plain = RichText.Parse("<color=#FF0000>x</color>", runs);
        var layout = new TextLayout();
        layout.Build(plain, runs, new TextSettings(s_font, 20, Color.White.WithAlpha(0.5f), new Rect(0, 0, 100, 100)));
        Assert.Equal(new Color(1, 0, 0, 0.5f), layout.Glyphs[0].Color);
    }
}
