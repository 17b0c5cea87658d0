using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// Puts the popup or page it sits on at the front of the back-key chain while it is enabled: the back key then runs
/// <see cref="OnClick"/> (typically the close call) and goes no further.
/// </summary>
public sealed class BackButton : Component
{
    private readonly BackButtonListener.BackButtonHandler _handler;

    public BackButton() => _handler = OnClickBackButton;

    public CallList OnClick { get; } = new();

    /// <summary>Runs <see cref="OnClick"/>; always takes the key.</summary>
    public bool OnClickBackButton()
    {
        OnClick.Invoke();
        return true;
    }

    protected override void OnEnable() => BackButtonListener.Instance.Add(_handler);

    protected override void OnDisable() => BackButtonListener.PickInstance?.Remove(_handler);
}
