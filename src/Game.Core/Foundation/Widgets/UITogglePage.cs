using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// Pages through a row of toggles with a left and a right button and scrolls the selected one to the middle of the
/// row's viewport. The toggles are those active below it when it is made, in hierarchy order.
/// </summary>
public sealed class UITogglePage : Component
{
    public Button? BtnLeft;
    public Button? BtnRight;

    /// <summary>The element holding the toggles; its parent is the viewport.</summary>
    public RectTransform? Content;

    private readonly List<Toggle> _toggles = new();
    private RectTransform? _viewport;
    private TaskHandle? _moveTask;
    private Action<bool>? _refresh;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public void ToggleLeft()
    {
        ChangeToggle(-1);
        StartMove();
    }

    public void ToggleRight()
    {
        ChangeToggle(1);
        StartMove();
    }

    /// <summary>Switches on the toggle <paramref name="delta"/> places from the current one, when there is one there.</summary>
    public void ChangeToggle(int delta)
    {
        if (_toggles.Count == 0)
            return;
        int target = CurrentIndex() + delta;
        if (target >= 0 && target < _toggles.Count)
            _toggles[target].IsOn = true;
    }

    /// <summary>The arrows work only where there is a toggle to go to.</summary>
    public void RefreshBtn()
    {
        int index = CurrentIndex();
        if (BtnLeft.IsAlive())
            BtnLeft.Interactable = _toggles.Count > 0 && index > 0;
        if (BtnRight.IsAlive())
            BtnRight.Interactable = _toggles.Count > 0 && index < _toggles.Count - 1;
    }

    /// <summary>Restarts the centring on the next frame.</summary>
    public void StartMove()
    {
        if (_moveTask is not null)
            StopTask(_moveTask);
        _moveTask = StartTask(MoveCurrentToggleToCenter());
    }

    /// <summary>Waits a frame (so the layout has placed the toggles), then centres the one that is on.</summary>
    public IEnumerator MoveCurrentToggleToCenter()
    {
        yield return null;
        int index = CurrentIndex();
        if (Content.IsAlive() && index >= 0)
        {
            float half = _viewport.IsAlive() ? _viewport.Width * 0.5f : 0f;
            Vector3 position = Content.LocalPosition;
            Content.LocalPosition = new Vector3(half - _toggles[index].Transform.LocalPosition.X, position.Y, position.Z);
        }
        _moveTask = null;
    }

    protected override void Awake()
    {
        if (Content.IsAlive())
            _viewport = Content.ParentRect;
        Entity.GetComponentsInChildren(_toggles, includeInactive: false);
        _refresh = _ => RefreshBtn();
        foreach (Toggle toggle in _toggles)
            toggle.OnValueChanged.AddListener(_refresh);
        RefreshBtn();
    }

    protected override void OnEnable() => StartMove();

    protected override void OnDestroy()
    {
        if (_refresh is null)
            return;
        foreach (Toggle toggle in _toggles)
        {
            if (toggle.IsAlive())
                toggle.OnValueChanged.RemoveListener(_refresh);
        }
    }

    private int CurrentIndex()
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].IsOn)
                return i;
        }
        return -1;
    }
}
