/*
 * Checks how a dropdown opens, chooses, closes and reports, by tapping points on a canvas and
 * reading its value and caption afterwards. MakeDropdown builds the control for each test and adds
 * each value its change event passes to the caller's list. Canvas y grows upward, so the opened
 * list lies at lower y than the control.
 */
using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class DropdownTests : UITest
{
    private Dropdown MakeDropdown(List<int> heard)
    {
        Canvas canvas = MakeCanvas();
        RectTransform rect = Box(canvas.RectTransform, "Language", 100, 800, 300, 60);
        rect.Entity.AddComponent<Image>();
        var dropdown = rect.Entity.AddComponent<Dropdown>();
        var caption = rect.CreateChild("Caption", stretch: true).Entity.AddComponent<Label>();
        // The caption is stretched over the whole control, so it must not catch the taps meant for
        // the dropdown.
        caption.RaycastTarget = false;
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 50;
        dropdown.AddOptions(["English", "한국어", "日本語"]);
        dropdown.OnValueChanged.AddListener(heard.Add);
        return dropdown;
    }

    [Fact]
    public void TappingAnEntryChoosesItAndClosesTheList()
    {
        var heard = new List<int>();
        Dropdown dropdown = MakeDropdown(heard);
        Host.Step();
        Tap(200, 830);
        Assert.True(dropdown.IsExpanded, "a tap did not open the list");
        // The list opens below the dropdown: entry 1 is the second 50-high row under y 800.
        Tap(200, 800 - 75);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal([1], heard);
        Assert.Equal("한국어", dropdown.CaptionText!.Text);
    }

    [Fact]
    public void TappingOutsideTheListClosesItWithoutChoosingOrReachingWhatIsUnder()
    {
        var heard = new List<int>();
        var clicks = new List<string>();
        Dropdown dropdown = MakeDropdown(heard);
        MakeButton(dropdown.Entity.GetComponentInParent<Canvas>()!.RectTransform, "Under", 500, 100, 100, 100, clicks);
        Host.Step();
        Tap(200, 830);
        // This is the middle of the Under button, yet the tap is spent on closing the list and no
        // click is recorded.
        Tap(550, 150);
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(heard);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ValueSetWithoutNotifyIsShownButNotTold()
    {
        var heard = new List<int>();
        Dropdown dropdown = MakeDropdown(heard);
        dropdown.SetValueWithoutNotify(2);
        Assert.Equal("日本語", dropdown.CaptionText!.Text);
        // 7 is past the last index and is clamped to 2, which is already the value, so no change
        // is reported.
        dropdown.Value = 7;
        Assert.Equal(2, dropdown.Value);
        Assert.Empty(heard);
    }
}
