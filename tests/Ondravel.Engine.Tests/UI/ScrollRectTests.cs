/*
 * Checks how a vertical scroll view moves its content by drag, glide, wheel and direct setting.
 * MakeList builds the shared list and steps one frame before a test touches it. Two measures of
 * the same state are compared throughout: the content's anchored y, which grows from 0 at the top
 * to 1600 at the end, and the normalized position, which runs the other way from 1 to 0. Dragging
 * the pointer up therefore raises y and lowers the normalized position.
 */
using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class ScrollRectTests : UITest
{
    // 20 rows of 100 in a 400-high viewport: 1600 units can scroll.
    private ScrollRect MakeList()
    {
        Canvas canvas = MakeCanvas();
        ScrollRect scroll = ScrollFixture.VerticalList(canvas.RectTransform, 20, 100f);
        Host.Step();
        return scroll;
    }

    /// <summary>
    /// The list starts at its top and the pointer pulls down 200 units, which would take y below 0.
    /// The 30 frames give any leftover movement time to show before the exact comparison.
    /// </summary>
    [Fact]
    public void DraggingPastTheTopStopsAtTheEdge()
    {
        ScrollRect scroll = MakeList();
        Drag(new Vector2(360, 300), new Vector2(360, 100), steps: 4);
        Host.RunFrames(30);
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    /// <summary>
    /// The content's y is (1 - position) * 1600, so 0 gives 1600 and 0.25 gives 1200. Unclamped,
    /// the last value of -2 would give 4800.
    /// </summary>
    [Fact]
    public void NormalizedPositionMapsToTheScrollableLength()
    {
        ScrollRect scroll = MakeList();
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1600f, scroll.Content!.AnchoredPosition.Y);
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(1200f, scroll.Content.AnchoredPosition.Y);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = -2f;
        Assert.True(scroll.Content.AnchoredPosition.Y <= 1600f + 0.01f, "a clamped scroll view was set past its end");
    }

    [Fact]
    public void ReleasedWhileMovingItGlidesSlowsAndStopsAtTheEnd()
    {
        ScrollRect scroll = MakeList();
        // A quick flick upwards: 300 units in three frames.
        Drag(new Vector2(360, 150), new Vector2(360, 450), steps: 3);
        float atRelease = scroll.Content!.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 1000f, "a flick left too little speed: " + scroll.Velocity.Y);
        Host.Step();
        Assert.True(scroll.Content.AnchoredPosition.Y > atRelease, "the content did not glide on after the release");
        // Long enough for the glide to finish. The velocity is then compared with exactly zero, so
        // slowing down has to end in a full stop and not just in ever smaller values.
        Host.RunFrames(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.True(scroll.Content.AnchoredPosition.Y <= 1600f + 0.01f, "gliding went past the end of the list");
    }

    /// <summary>
    /// Two ways to end a glide. After the flick, StopMovement must hold the content still over
    /// several frames. Then a velocity is set by hand, and a press inside the viewport must clear
    /// it within one frame, with no drag or release needed.
    /// </summary>
    [Fact]
    public void StopMovementAndANewPressEndTheGlide()
    {
        ScrollRect scroll = MakeList();
        Drag(new Vector2(360, 150), new Vector2(360, 400), steps: 3);
        scroll.StopMovement();
        float at = scroll.Content!.AnchoredPosition.Y;
        Host.RunFrames(5);
        Assert.Equal(at, scroll.Content.AnchoredPosition.Y);

        scroll.Velocity = new Vector2(0f, 800f);
        UIInput.PressPointer(Window(360, 300));
        Host.Step();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ValueChangedReportsTheNormalizedPositionWhenTheContentMoves()
    {
        ScrollRect scroll = MakeList();
        // The first frames report the list growing to its rows; what matters here is what comes after.
        Host.Step();
        var heard = new List<Vector2>();
        scroll.OnValueChanged.AddListener(heard.Add);
        Host.Step();
        // A frame in which nothing moves must stay silent; without this check a report on each
        // frame would go unnoticed.
        Assert.Empty(heard);
        scroll.VerticalNormalizedPosition = 0.5f;
        Host.Step();
        Assert.Single(heard);
        Assert.Equal(0.5f, heard[0].Y, 3);
    }

    /// <summary>
    /// Two rows make 200 units in a 400-high viewport, so there is nothing to scroll. The upward
    /// drag tries to move the content anyway, and after 60 frames it must be back at exactly 0.
    /// </summary>
    [Fact]
    public void ContentShorterThanTheViewportRestsAtItsAnchor()
    {
        Canvas canvas = MakeCanvas();
        ScrollRect scroll = ScrollFixture.VerticalList(canvas.RectTransform, 2, 100f);
        Host.Step();
        Drag(new Vector2(360, 300), new Vector2(360, 450), steps: 3);
        Host.RunFrames(60);
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void WheelScrollsTheListUnderThePointer()
    {
        ScrollRect scroll = MakeList();
        // The wheel carries no position of its own, so the pointer is first put at the middle of
        // the viewport. A negative wheel value moves towards the end of the list: -2 raises y by
        // twice the sensitivity.
        UIInput.MovePointer(Window(360, 300));
        UIInput.ScrollWheel(-2f);
        Host.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y);
    }
}
