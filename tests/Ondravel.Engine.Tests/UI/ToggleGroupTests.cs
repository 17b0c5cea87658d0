/*
 * Checks how toggles in a group constrain one another, and what their change listeners hear about
 * it. MakeGroup builds a row of grouped toggles on a canvas, each with a listener that writes to
 * the shared _changes log. The tests then change state through IsOn, SetIsOnWithoutNotify,
 * SetAllTogglesOff or simulated taps, and compare the toggles and the log. The last test uses a
 * lone toggle without a group to check its mark graphic.
 */
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class ToggleGroupTests : UITest
{
    /// <summary>
    /// Filled by the listeners in call order. xUnit creates a new instance of the class for each
    /// test, so the log starts empty.
    /// </summary>
    private readonly List<string> _changes = new();

    /// <summary>
    /// Toggle i covers x from 100 * i to 100 * i + 100 and y from 0 to 100, so taps at x = 50, 150
    /// and 250 with y = 50 hit the centres of toggles 0, 1 and 2.
    /// </summary>
    private (ToggleGroup Group, Toggle[] Toggles) MakeGroup(bool allowSwitchOff, int count = 3)
    {
        Canvas canvas = MakeCanvas();
        RectTransform holder = canvas.RectTransform.CreateChild("Tabs", stretch: true);
        var group = holder.Entity.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            RectTransform rect = Box(holder, "Tab" + i, 100 * i, 0, 100, 100);
            rect.Entity.AddComponent<Image>();
            Toggle toggle = rect.Entity.AddComponent<Toggle>();
            toggle.Group = group;
            // Declared inside the loop so each listener captures its own name. A lambda using i
            // directly would read the loop's final value when it ran.
            string name = "Tab" + i;
            toggle.OnValueChanged.AddListener(on => _changes.Add(name + (on ? " on" : " off")));
            toggles[i] = toggle;
        }
        return (group, toggles);
    }

    [Fact]
    public void GroupWithoutSwitchOffStartsWithTheFirstOnAndKeepsExactlyOneOn()
    {
        (ToggleGroup group, Toggle[] t) = MakeGroup(allowSwitchOff: false);
        Host.Step();
        Assert.True(t[0].IsOn, "a group that forbids all-off started with none on");

        t[2].IsOn = true;
        Assert.False(t[0].IsOn, "turning one on left another on");
        Assert.Same(t[2], group.GetFirstActiveToggle());

        t[2].IsOn = false;
        Assert.True(t[2].IsOn, "the last toggle on was turned off in a group that forbids all-off");

        Tap(250, 50);
        Assert.True(t[2].IsOn, "tapping the toggle that is on turned it off in a group that forbids all-off");
        Tap(50, 50);
        Assert.True(t[0].IsOn && !t[2].IsOn, "a tap on another tab did not move the selection");
    }

    [Fact]
    public void GroupWithSwitchOffAllowsAllOffAndReportsNoFirstToggle()
    {
        (ToggleGroup group, Toggle[] t) = MakeGroup(allowSwitchOff: true);
        Host.Step();
        Assert.Null(group.GetFirstActiveToggle());

        Tap(150, 50);
        Assert.True(t[1].IsOn);
        Tap(150, 50);
        Assert.False(t[1].IsOn, "a tap did not switch the toggle off in a group that allows all off");
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ValueChangedRunsForEveryToggleThatChangesButNotWithoutNotify()
    {
        (ToggleGroup group, Toggle[] t) = MakeGroup(allowSwitchOff: true);
        Host.Step();

        t[0].IsOn = true;
        t[1].IsOn = true;
        // The order matters: the toggle losing its place reports off before the new one reports
        // on.
        Assert.Equal(new[] { "Tab0 on", "Tab0 off", "Tab1 on" }, _changes);

        _changes.Clear();
        // The silence covers both sides of the switch: neither toggle 2 going on nor toggle 1
        // being pushed off reaches the log.
        t[2].SetIsOnWithoutNotify(true);
        Assert.Empty(_changes);
        Assert.True(t[2].IsOn && !t[1].IsOn, "setting without notify must still keep the group exclusive");

        group.SetAllTogglesOff();
        // One entry only, since toggles that were already off have not changed and stay quiet.
        Assert.Equal(new[] { "Tab2 off" }, _changes);
    }

    [Fact]
    public void SetAllTogglesOffWorksEvenWhenTheGroupForbidsAllOff()
    {
        (ToggleGroup group, Toggle[] t) = MakeGroup(allowSwitchOff: false);
        Host.Step();
        group.SetAllTogglesOff(notify: false);
        Assert.False(group.AnyTogglesOn());
        Assert.False(group.AllowSwitchOff, "switching all off changed the group's own setting");
    }

    [Fact]
    public void CheckMarkShowsOnlyWhileOn()
    {
        Canvas canvas = MakeCanvas();
        RectTransform rect = Box(canvas.RectTransform, "Toggle", 0, 0, 100, 100);
        rect.Entity.AddComponent<Image>();
        Toggle toggle = rect.Entity.AddComponent<Toggle>();
        var mark = rect.CreateChild("Mark", stretch: true).Entity.AddComponent<Image>();
        toggle.Graphic = mark;
        // No frame is stepped before either alpha check, so the mark must follow the toggle as
        // soon as Graphic or IsOn is set.
        Assert.Equal(0f, mark.GetDrawColor(1f).A);
        toggle.IsOn = true;
        Assert.Equal(1f, mark.GetDrawColor(1f).A);
    }
}
