/*
 * Checks the slider's value rules, its change event, its fill and its pointer input. Tests that
 * only set values read the result at once, without stepping a frame; the pointer test steps a
 * frame after each input, since input is handled there. Each test gets a fresh slider from
 * MakeSlider, 400 units wide with its left edge at x 100, and the expected numbers for fill and
 * pointer follow from that.
 */
using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class SliderTests : UITest
{
    // Columns: min, max, whole numbers, value set, value expected.
    public static TheoryData<float, float, bool, float, float> Values => new()
    {
        { 0f, 1f, false, 0.25f, 0.25f },
        { 0f, 1f, false, 1.5f, 1f },
        { 0f, 1f, false, -3f, 0f },
        { 0f, 1f, false, float.NaN, 0f },
        { 0f, 10f, true, 3.6f, 4f },
        { 0f, 10f, true, 3.4f, 3f },
        { 0f, 10f, true, 12.7f, 10f },
        { -5f, 5f, false, -7f, -5f },
    };

    /// <summary>
    /// The slider is configured to start at its minimum before the value is set. Whole-number
    /// ranges round as well as clamp: 3.6 becomes 4, while 12.7 ends at the maximum of 10. NaN has
    /// no place in the range and must come out as 0 here, not be stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void ValueIsClampedToTheRangeAndRoundedForWholeNumbers(float min, float max, bool whole, float set, float expected)
    {
        Slider slider = MakeSlider();
        slider.Configure(min, max, min, whole);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    /// <summary>
    /// The repeated 0.5 is no change and stays silent, as does the 0.8 set without notice. The
    /// final 2 is clamped first, so listeners hear 1, the value stored, and not the number asked
    /// for.
    /// </summary>
    [Fact]
    public void ValueChangedRunsOnRealChangesOnlyAndNotWithoutNotify()
    {
        Slider slider = MakeSlider();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.8f);
        slider.Value = 2f;
        Assert.Equal(new[] { 0.5f, 1f }, heard);
    }

    /// <summary>
    /// The value of 80 was valid when set; lowering the maximum to 50 must pull it along so that it
    /// never lies outside the range.
    /// </summary>
    [Fact]
    public void NarrowingTheRangeClampsTheValue()
    {
        Slider slider = MakeSlider();
        slider.Configure(0f, 100f, 80f);
        slider.MaxValue = 50f;
        Assert.Equal(50f, slider.Value);
    }

    [Fact]
    public void FillCoversTheValueShareOfItsArea()
    {
        Slider slider = MakeSlider();
        slider.Value = 0.3f;
        Rect fill = slider.FillRect!.WorldBounds;
        Assert.True(MathF.Abs(fill.Width - 120f) < 0.01f, "a 400-wide bar at 0.3 should fill 120, filled " + fill.Width);
    }

    /// <summary>
    /// The value is the pointer's share of the bar: (400 - 100) / 400 = 0.75 for the press and (200
    /// - 100) / 400 = 0.25 for the move. The move counts because the pointer is still held down.
    /// </summary>
    [Fact]
    public void PressingAnInteractiveSliderSetsTheValueFromThePointer()
    {
        Slider slider = MakeSlider();
        Host.Step();
        // The bar runs from x 100 to 500.
        UIInput.PressPointer(Window(400, 120));
        Host.Step();
        Assert.True(MathF.Abs(slider.Value - 0.75f) < 0.001f, "press at three quarters gave " + slider.Value);
        UIInput.MovePointer(Window(200, 120));
        Host.Step();
        Assert.True(MathF.Abs(slider.Value - 0.25f) < 0.001f, "drag to a quarter gave " + slider.Value);
        UIInput.ReleasePointer();
        Host.Step();

        slider.Interactable = false;
        // Position 500 stands for a value of 1, so any reaction would show clearly against the
        // 0.25 left by the drag.
        Tap(500, 120);
        Assert.True(MathF.Abs(slider.Value - 0.25f) < 0.001f, "a display-only bar took the pointer");
    }

    /// <summary>
    /// The image on the bar gives the pointer something to hit, and the fill's image is taken out
    /// of raycasts so that it does not catch the press itself. The fill has zero size delta, so no
    /// margin is added to its share of the bar and 0.3 comes out as 120 units.
    /// </summary>
    private Slider MakeSlider()
    {
        Canvas canvas = MakeCanvas();
        RectTransform rect = Box(canvas.RectTransform, "Slider", 100, 100, 400, 40);
        rect.Entity.AddComponent<Image>();
        var slider = rect.Entity.AddComponent<Slider>();
        RectTransform fill = rect.CreateChild("Fill");
        fill.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.Entity.AddComponent<Image>().RaycastTarget = false;
        slider.FillRect = fill;
        return slider;
    }
}
