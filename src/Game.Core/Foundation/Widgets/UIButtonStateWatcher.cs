using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// Turns a change of a control's own interactable flag (not its enclosing groups') into calls the scene wires: the
/// change itself, then the enabled or disabled side, in the frame after it happened. While the watcher is off the
/// state reads as disabled, so one re-enabled over a usable control reports it enabled again.
/// </summary>
public sealed class UIButtonStateWatcher : Component
{
    public Selectable? watchTarget;

    private bool _currentState;

    public CallList OnStateChanged { get; } = new();

    public CallList OnStateEnabled { get; } = new();

    public CallList OnStateDisabled { get; } = new();

    protected override void Start()
    {
        if (watchTarget.IsAlive())
            _currentState = watchTarget.Interactable;
    }

    protected override void Update()
    {
        if (!watchTarget.IsAlive() || watchTarget.Interactable == _currentState)
            return;
        _currentState = watchTarget.Interactable;
        OnStateChanged.Invoke();
        if (_currentState)
            OnStateEnabled.Invoke();
        else
            OnStateDisabled.Invoke();
    }

    protected override void OnDisable() => _currentState = false;
}
