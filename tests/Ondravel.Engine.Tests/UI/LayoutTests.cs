/*
 * Checks where layout groups, the content size fitter and the wrapped label place things, against
 * positions worked out by hand. Each test builds a small tree on a canvas, runs a frame with
 * Host.Step, or forces a rebuild, and reads the resulting bounds. The layout runs after the
 * components' updates in a frame, which the fitter test proves with PositionReader, a component
 * that adds rows during its update. Bounds have y upward, so a list starts at its highest y and
 * goes down.
 */
using System.Collections;
using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class LayoutTests : UITest
{
    [Fact]
    public void VerticalGroupStacksActiveChildrenInSiblingOrderAndSkipsInactiveOnes()
    {
        Canvas canvas = MakeCanvas();
        RectTransform list = Box(canvas.RectTransform, "List", 100, 100, 300, 1000);
        var group = list.Entity.AddComponent<VerticalLayoutGroup>();
        // The arguments run left, right, top, bottom: 10 at the left puts the rows at x 110, and
        // 20 at the top starts them at 1080.
        group.Padding = new RectOffset(10, 10, 20, 0);
        group.Spacing = 5;
        var rows = new RectTransform[4];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = list.CreateChild("Row" + i);
            rows[i].SizeDelta = new Vector2(100, 50);
        }
        rows[1].Entity.SetActive(false);
        // The last row is moved to the front, so the test fails if the group uses creation order
        // instead of sibling order.
        rows[3].SetAsFirstSibling();
        Host.Step();

        // Top of the list is at 1100; order is Row3, Row0, (Row1 hidden), Row2.
        AssertTop(rows[3], 1100 - 20, "first row");
        AssertTop(rows[0], 1100 - 20 - 55, "second row");
        AssertTop(rows[2], 1100 - 20 - 110, "third row (the hidden row must leave no gap)");
        Assert.True(MathF.Abs(rows[0].WorldBounds.X - 110) < 0.01f, "padding left not applied: x " + rows[0].WorldBounds.X);
        // The top padding, three active rows of 50 and the two gaps of 5 between them make 180.
        // The hidden row adds neither height nor a gap.
        Assert.True(MathF.Abs(group.PreferredHeight - (20 + 150 + 10)) < 0.01f, "preferred height " + group.PreferredHeight);
    }

    [Fact]
    public void HorizontalGroupCentresItsChildrenAndControlsTheirHeight()
    {
        Canvas canvas = MakeCanvas();
        RectTransform bar = Box(canvas.RectTransform, "Bar", 0, 0, 500, 100);
        var group = bar.Entity.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 20;
        group.ChildControlHeight = true;
        // Control together with expansion replaces the children's own height of 10 with the bar's
        // full 100.
        group.ChildForceExpandHeight = true;
        RectTransform a = bar.CreateChild("A"), b = bar.CreateChild("B");
        a.SizeDelta = b.SizeDelta = new Vector2(100, 10);
        Host.Step();

        // 100 + 20 + 100 = 220 wide, centred in 500: starts at 140.
        Assert.True(MathF.Abs(a.WorldBounds.X - 140) < 0.01f, "row not centred: A at " + a.WorldBounds.X);
        Assert.True(MathF.Abs(b.WorldBounds.X - 260) < 0.01f, "spacing wrong: B at " + b.WorldBounds.X);
        Assert.True(MathF.Abs(a.WorldBounds.Height - 100) < 0.01f, "height not expanded: " + a.WorldBounds.Height);
    }

    [Fact]
    public void GridFillsRowsFromTheTopLeft()
    {
        Canvas canvas = MakeCanvas();
        // Three cells of 100 and two gaps of 10 take 320 of the 330; a fourth column would need
        // 430.
        RectTransform grid = Box(canvas.RectTransform, "Grid", 0, 0, 330, 400);
        var layout = grid.Entity.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 80);
        layout.Spacing = new Vector2(10, 10);
        var cells = new RectTransform[5];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = grid.CreateChild("Cell" + i);
        Host.Step();

        // Three columns fit in 330; the fourth cell starts the second row.
        Assert.Equal(new Vector2(110, 320), cells[1].WorldBounds.Min);
        // Min is the lower left corner. The second row's lower edge is 400 - 80 - 10 - 80 = 230.
        Assert.Equal(new Vector2(0, 230), cells[3].WorldBounds.Min);
        Assert.Equal(new Vector2(100, 80), cells[4].WorldBounds.Size);
    }

    [Fact]
    public void ContentSizeFitterGrowsWithItsListInTheSameFrame()
    {
        Canvas canvas = MakeCanvas();
        RectTransform content = canvas.RectTransform.CreateChild("Content");
        // Stretched along the parent's top edge with the pivot there too, so a growing height
        // extends downward and row positions are measured from the top.
        content.SetPlacement(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = content.Entity.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Host.Step();
        // With no rows, the preferred height is zero and so is the fitted one.
        Assert.Equal(0f, content.Height);

        var probe = Entity.Create<PositionReader>();
        probe.Content = content;
        // The rows are added inside the next frame's update, not here, so the check after that
        // step shows the height is final in the frame that added them.
        probe.AddRowsOnUpdate = 3;
        Host.Step();
        Assert.Equal(3 * 60 + 2 * 10, content.Height);

        // A task that waits one frame after adding rows reads final positions.
        Host.Step();
        Assert.Equal(-(60 + 10) * 2f, probe.ThirdRowTopAfterOneFrame);
    }

    [Fact]
    public void ForceRebuildLaysOutAtOnce()
    {
        Canvas canvas = MakeCanvas();
        RectTransform list = Box(canvas.RectTransform, "List", 0, 0, 300, 600);
        list.Entity.AddComponent<VerticalLayoutGroup>();
        RectTransform a = list.CreateChild("A"), b = list.CreateChild("B");
        a.SizeDelta = b.SizeDelta = new Vector2(50, 50);
        // No frame is run: b must already lie below a's 50 units, with its top at 600 - 50.
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        Assert.Equal(550f, b.WorldBounds.YMax);
    }

    [Fact]
    public void WrappedLabelInAFittedColumnGetsTheHeightOfItsLines()
    {
        Canvas canvas = MakeCanvas();
        RectTransform column = Box(canvas.RectTransform, "Column", 0, 0, 200, 1000);
        var group = column.Entity.AddComponent<VerticalLayoutGroup>();
        // The label's height depends on where its lines break, so its width must be settled before
        // its preferred height is asked for.
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        var label = column.CreateChild("Text").Entity.AddComponent<Label>();
        label.FontSize = 20;
        // 10 units a character: 20 characters per line, so this wraps into three lines of 20 each.
        label.Text = "aaaaaaaaa bbbbbbbbb ccccccccc ddddddddd eeeeeeeee";
        Host.Step();
        // The longest line is only 190 wide, two words of 9 and a space, so the full 200 comes
        // from the forced expansion. A third word would need 290 and wraps.
        Assert.Equal(200f, label.RectTransform.Width);
        Assert.Equal(60f, label.RectTransform.Height);
    }

    /// <summary>
    /// Compares upper edges with a small tolerance for float rounding, and puts both numbers in the
    /// failure message.
    /// </summary>
    private static void AssertTop(RectTransform rect, float expected, string what) =>
        Assert.True(MathF.Abs(rect.WorldBounds.YMax - expected) < 0.01f, what + ": top at " + rect.WorldBounds.YMax + ", expected " + expected);

    public sealed class PositionReader : Component
    {
        public RectTransform? Content;
        public int AddRowsOnUpdate;
        /// <summary>
        /// NaN equals no expected number, so the test fails if the task never gets to write here.
        /// </summary>
        public float ThirdRowTopAfterOneFrame = float.NaN;

        protected override void Update()
        {
            // Idle until a test sets both fields; the count is reset to 0 below, so the rows are
            // added only once.
            if (AddRowsOnUpdate == 0 || Content is null)
                return;
            RectTransform? third = null;
            for (int i = 0; i < AddRowsOnUpdate; i++)
            {
                RectTransform row = Content.CreateChild("Row" + i);
                row.SizeDelta = new Vector2(100, 60);
                third = row;
            }
            AddRowsOnUpdate = 0;
            // Started in the same update that made the rows, before the layout has placed them.
            StartTask(ReadAfterAFrame(third!));
        }

        private IEnumerator ReadAfterAFrame(RectTransform row)
        {
            // Resumes in the next frame, by which time the layout of the frame that added the rows
            // has run.
            yield return null;
            // The row's top edge in the content's space: two rows of 60 and two gaps of 10 lie
            // above the third, so -140.
            ThirdRowTopAfterOneFrame = row.LocalPosition.Y + row.Rect.YMax;
        }
    }
}
