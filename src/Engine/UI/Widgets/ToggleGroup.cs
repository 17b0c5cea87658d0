namespace Ondravel.Engine.UI;

/// <summary>
/// Makes its toggles exclusive: at most one is on. With <see cref="AllowSwitchOff"/> all may be off; without, one
/// is always on (the first registered is turned on when the group starts with none). Toggles join by setting
/// their <see cref="Toggle.Group"/>, and count only while they are enabled on an active entity.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (Toggle t in _toggles)
        {
            if (t.IsOn)
                return true;
        }
        return false;
    }

    /// <summary>The first toggle (in joining order) that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        foreach (Toggle t in _toggles)
        {
            if (t.IsOn)
                return t;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the toggles that are on.</summary>
    public void GetActiveToggles(List<Toggle> results)
    {
        results.Clear();
        foreach (Toggle t in _toggles)
        {
            if (t.IsOn)
                results.Add(t);
        }
    }

    /// <summary>Turns every toggle off, even when the group does not allow all off.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            List<Toggle> copy = PooledList<Toggle>.Rent();
            copy.AddRange(_toggles);
            foreach (Toggle t in copy)
                t.Set(false, notify);
            PooledList<Toggle>.Return(copy);
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }

    /// <summary>One toggle on at most, and at least one unless all-off is allowed.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
            _toggles[0].IsOn = true;
        Toggle? first = GetFirstActiveToggle();
        if (first is not null)
            NotifyToggleOn(first, notify: true);
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        List<Toggle> copy = PooledList<Toggle>.Rent();
        copy.AddRange(_toggles);
        foreach (Toggle t in copy)
        {
            if (t != on)
                t.Set(false, notify);
        }
        PooledList<Toggle>.Return(copy);
    }

    protected override void Start() => EnsureValidState();
}
