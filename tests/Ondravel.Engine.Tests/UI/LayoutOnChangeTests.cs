/*
 * Counts full layout passes to show that an unchanged screen costs none and that a change costs
 * one, in its own frame. Build makes a column of three rows, and each test first runs a frame to
 * settle it. The pass counter is shared by all layouts, so the tests compare it with a value saved
 * beforehand and never with a fixed number.
 */
using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

/// <summary>
/// The layout runs only in frames where something it depends on changed, and is then final in that same frame.
/// </summary>
public sealed class LayoutOnChangeTests : UITest
{
    private (RectTransform List, RectTransform[] Rows, Label Label) Build()
    {
        Canvas canvas = MakeCanvas();
        RectTransform list = Box(canvas.RectTransform, "List", 0, 0, 300, 1000);
        var group = list.Entity.AddComponent<VerticalLayoutGroup>();
        // With this on, the rows take their height from PreferredHeight, which is what the "size"
        // case changes.
        group.ChildControlHeight = true;
        var rows = new RectTransform[3];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = list.CreateChild("Row" + i);
            rows[i].Entity.AddComponent<LayoutElement>().PreferredHeight = 50;
        }
        Label label = rows[2].Entity.AddComponent<Label>();
        return (list, rows, label);
    }

    [Fact]
    public void AnIdleScreenIsNotLaidOutAgain()
    {
        Build();
        Host.Step();
        int passes = LayoutRebuilder.FullPasses;
        for (int i = 0; i < 5; i++)
            Host.Step();
        Assert.True(LayoutRebuilder.FullPasses == passes, "an unchanged screen was laid out again " + (LayoutRebuilder.FullPasses - passes) + " times");
    }

    public static TheoryData<string> Changes => new() { "size", "text", "hidden", "order", "added", "setting" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsLaidOutInTheSameFrame(string change)
    {
        (RectTransform list, RectTransform[] rows, Label label) = Build();
        Host.Step();
        int passes = LayoutRebuilder.FullPasses;
        // The top edge of the second row, as y grows upward. With rows of 50 in a list whose top
        // is 1000, it starts at 950.
        float secondTop = rows[1].WorldBounds.Y + rows[1].WorldBounds.Height;
        // Each case but "text" moves the second row's top from 950: "size" and "added" to 920,
        // "hidden" and "order" to 1000, "setting" to 925.
        switch (change)
        {
            case "size":
                rows[0].Entity.GetComponent<LayoutElement>()!.PreferredHeight = 80;
                break;
            case "text":
                label.Text = "now it says something";
                break;
            case "hidden":
                rows[0].Entity.SetActive(false);
                break;
            case "order":
                rows[1].SetAsFirstSibling();
                break;
            case "added":
                RectTransform extra = list.CreateChild("Extra");
                extra.Entity.AddComponent<LayoutElement>().PreferredHeight = 30;
                // Creating, sizing and reordering the extra row are several changes in one frame,
                // yet they must cost a single pass.
                extra.SetAsFirstSibling();
                break;
            case "setting":
                list.Entity.GetComponent<VerticalLayoutGroup>()!.Spacing = 25;
                break;
        }
        Host.Step();
        Assert.True(LayoutRebuilder.FullPasses == passes + 1, "the change (" + change + ") was not laid out in its frame");
        // The label sits in the third row, below the one measured, so new text can't move it.
        if (change != "text")
        {
            float moved = rows[1].WorldBounds.Y + rows[1].WorldBounds.Height;
            Assert.True(MathF.Abs(moved - secondTop) > 0.01f, "the second row did not move after the change (" + change + ")");
        }
        // The pass itself writes positions and sizes. If those writes counted as changes, the
        // layout would run again in every frame.
        Host.Step();
        Assert.True(LayoutRebuilder.FullPasses == passes + 1, "the frame after the change (" + change + ") was laid out again");
    }
}
