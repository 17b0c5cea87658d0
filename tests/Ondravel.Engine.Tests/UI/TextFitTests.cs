using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

/// <summary>
/// The text-fit check on a canvas, with the fixed-pitch font (a character half the size wide, a line the size
/// tall): a label made too long for its box is found, whatever its overflow mode, and one that fits is not.
/// </summary>
public sealed class TextFitTests : UITest
{
    public static TheoryData<string, float, float, bool, TextOverflow, string?> Cases => new()
    {
        // text, box width, box height (a 20-unit font: 10 units a character, 20 a line), wrap, overflow, fault
        { "Continue", 100f, 24f, false, TextOverflow.Overflow, null },
        { "Benefits at level 8", 100f, 24f, false, TextOverflow.Overflow, "runs past its box" },
        { "Hurls a fireball at the nearest foe", 100f, 90f, true, TextOverflow.Overflow, "runs to 5 lines" },
        { "Hurls a fireball at the nearest foe", 100f, 40f, true, TextOverflow.Truncate, "cut to" },
        { "Hurls a fireball at the nearest foe", 100f, 40f, true, TextOverflow.Ellipsis, "cut to" },
        { "Much too long for it", 100f, 24f, false, TextOverflow.Ellipsis, "ends in an ellipsis" },
        { "Much too long for it", 60f, 24f, false, TextOverflow.Shrink, "too big even shrunk" },
        { "Long for it", 100f, 24f, false, TextOverflow.Shrink, null },
        // The pill's amount: "x" and "3,000" on two lines of a one-line box, shrunk so both lines fit.
        { "x 3,000", 50f, 30f, true, TextOverflow.Shrink, "wraps to 2 lines in a box that holds one" },
        { "Frostnovas", 60f, 200f, true, TextOverflow.Overflow, "breaks inside \"Frostnovas\"" },
        { "two\nlines", 60f, 40f, true, TextOverflow.Overflow, null },
        { "", 10f, 10f, false, TextOverflow.Overflow, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALabelTooLongForItsBoxIsFound(string text, float width, float height, bool wrap, TextOverflow overflow, string? fault)
    {
        Label label = MakeLabel(MakeCanvas().RectTransform, "Label", text, width, height, wrap, overflow);
        Host.Step();

        string? reason = TextFit.Measure(label);

        if (fault is null)
            Assert.Null(reason);
        else
            Assert.Contains(fault, reason ?? "(fits)", StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyTheTextsDrawnAreCheckedAndEachFaultSaysWhere()
    {
        RectTransform root = MakeCanvas().RectTransform;
        RectTransform page = Box(root, "Page", 0f, 0f, 720f, 1280f);
        MakeLabel(page, "Fits", "Continue", 200f, 30f, false, TextOverflow.Overflow);
        MakeLabel(page, "TooLong", "Benefits at level 8", 100f, 24f, false, TextOverflow.Overflow);
        Label hidden = MakeLabel(page, "Hidden", "Benefits at level 8", 100f, 24f, false, TextOverflow.Overflow);
        hidden.Entity.SetActive(false);
        RectTransform faded = Box(page, "Faded", 0f, 0f, 720f, 100f);
        faded.Entity.AddComponent<CanvasGroup>().Alpha = 0f;
        MakeLabel(faded, "UnderFade", "Benefits at level 8", 100f, 24f, false, TextOverflow.Overflow);
        Host.Step();

        List<TextFitFault> faults = TextFit.CheckShown();

        TextFitFault fault = Assert.Single(faults);
        Assert.Equal("Canvas/Page/TooLong", fault.Path);
        Assert.StartsWith("Canvas/Page/TooLong \"Benefits at level 8\": runs past its box, 190 x 20 in a box of 100 x 24", fault.ToString(), StringComparison.Ordinal);
    }

    private static Label MakeLabel(RectTransform parent, string name, string text, float width, float height, bool wrap, TextOverflow overflow)
    {
        Label label = Box(parent, name, 0f, 0f, width, height).Entity.AddComponent<Label>();
        label.FontSize = 20f;
        label.WordWrap = wrap;
        label.Overflow = overflow;
        label.Text = text;
        return label;
    }
}
