using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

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

    private readonly List<Toggle> toggles = new();
    private RectTransform? viewport;
    private TaskHandle? moveTask;
    private Action<bool>? refresh;

    public IReadOnlyList<Toggle> Toggles => toggles;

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
        if (toggles.Count == 0)
            return;
        int target = CurrentIndex() + delta;
        if (target >= 0 && target < toggles.Count)
            toggles[target].IsOn = true;
    }

    /// <summary>The arrows work only where there is a toggle to go to.</summary>
    public void RefreshBtn()
    {
        int index = CurrentIndex();
        if (BtnLeft.IsAlive())
            BtnLeft.Interactable = toggles.Count > 0 && index > 0;
        if (BtnRight.IsAlive())
            BtnRight.Interactable = toggles.Count > 0 && index < toggles.Count - 1;
    }

    /// <summary>Restarts the centring on the next frame.</summary>
    public void StartMove()
    {
        if (moveTask is not null)
            StopTask(moveTask);
        moveTask = StartTask(MoveCurrentToggleToCenter());
    }

    /// <summary>Waits a frame (so the layout has placed the toggles), then centres the one that is on.</summary>
    public IEnumerator MoveCurrentToggleToCenter()
    {
        yield return null;
        int index = CurrentIndex();
        if (Content.IsAlive() && index >= 0)
        {
            float half = viewport.IsAlive() ? viewport.Width * 0.5f : 0f;
            Vector3 position = Content.LocalPosition;
            Content.LocalPosition = new Vector3(half - toggles[index].Transform.LocalPosition.X, position.Y, position.Z);
        }
        moveTask = null;
    }

    protected override void Awake()
    {
        if (Content.IsAlive())
            viewport = Content.ParentRect;
        Entity.GetComponentsInChildren(toggles, includeInactive: false);
        refresh = _ => RefreshBtn();
        foreach (Toggle toggle in toggles)
            toggle.OnValueChanged.AddListener(refresh);
        RefreshBtn();
    }

    protected override void OnEnable() => StartMove();

    protected override void OnDestroy()
    {
        if (refresh is null)
            return;
        foreach (Toggle toggle in toggles)
        {
            if (toggle.IsAlive())
                toggle.OnValueChanged.RemoveListener(refresh);
        }
    }

    private int CurrentIndex()
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
                return i;
        }
        return -1;
    }
}
