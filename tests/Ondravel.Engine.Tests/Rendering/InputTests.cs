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
    public void WithoutASourceNothingIsPressed()
    {
        Host.Step();
        Assert.False(Input.PointerHeld || Input.BackPressed);
    }
}
