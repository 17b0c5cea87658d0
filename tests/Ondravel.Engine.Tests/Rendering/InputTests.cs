/*
 * Checks how device events turn into the static per-frame state of Input. A test puts a
 * ManualInputSource into Input.Source, queues events on it and calls Host.Step, and the assertions
 * then read what that frame saw. Events have to be queued before the step meant to see them. A
 * further step with nothing new queued shows which values last a single frame.
 */
using System.Numerics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Rendering;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void ThePointerPressesDragsAndReleasesOncePerChange()
    {
        var source = new ManualInputSource();
        Input.Source = source;

        source.Press(new Vector2(10f, 20f));
        Host.Step();
        Assert.True(Input.PointerPressed && Input.PointerHeld, "the press was not seen in its frame");

        source.Drag(new Vector2(15f, 30f));
        Host.Step();
        Assert.False(Input.PointerPressed, "the press was reported twice");
        // The delta is the move since the previous frame: (15, 30) less (10, 20) gives (5, 10).
        Assert.Equal(new Vector2(5f, 10f), Input.PointerDelta);

        source.Release();
        Host.Step();
        Assert.True(Input.PointerReleased && !Input.PointerHeld, "the release was not seen");
        Host.Step();
        Assert.False(Input.PointerReleased, "the release was reported twice");
    }

    [Fact]
    public void KeysAndTypedTextLastOneFrame()
    {
        var source = new ManualInputSource();
        Input.Source = source;
        source.PressBack();
        // The control character between b and c has to be dropped, which leaves three letters.
        source.Type("ab\u0007c");
        source.PressBackspace(2);
        Host.Step();
        Assert.True(Input.BackPressed);
        Assert.Equal("abc", Input.TypedText.ToString());
        Assert.Equal(2, Input.BackspaceCount);
        Host.Step();
        Assert.False(Input.BackPressed, "the back key stayed pressed");
        Assert.Equal(0, Input.TypedText.Length);
    }

    [Fact]
    public void AKeyTappedBetweenTwoFramesCountsOnceAndAHeldOneOnlyOnce()
    {
        var source = new ManualInputSource();
        Input.Source = source;

        // Down and up again before the next frame reads the devices: a 12 ms tap at 60 frames a second.
        source.KeyDown(InputKey.Back);
        source.KeyUp(InputKey.Back);
        Host.Step();
        Assert.True(Input.BackPressed, "a tap shorter than a frame was lost");
        Host.Step();
        Assert.False(Input.BackPressed, "the tap counted twice");

        source.KeyDown(InputKey.Enter);
        Host.Step();
        Assert.True(Input.EnterPressed, "a held key was not pressed in its first frame");
        // A second down without an up between them is how a repeat arrives.
        source.KeyDown(InputKey.Enter);
        Host.Step();
        Assert.False(Input.EnterPressed, "a key held down (its repeats) counted as new presses");
        // Up and down both fall between two steps, so the key is down at either frame; comparing
        // held states alone would miss this press.
        source.KeyUp(InputKey.Enter);
        source.KeyDown(InputKey.Enter);
        Host.Step();
        Assert.True(Input.EnterPressed, "a key let go and pressed again was not a new press");
    }

    [Fact]
    public void WithoutASourceNothingIsPressed()
    {
        Host.Step();
        Assert.False(Input.PointerHeld || Input.BackPressed);
    }
}
