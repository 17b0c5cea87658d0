using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// Registers <see cref="OnClick"/> as a fallback of the back key while enabled: it runs only when no
/// <see cref="BackButton"/> (or other normal handler) took the key.
/// </summary>
public sealed class BackButtonFallback : Component
{
    private readonly BackButtonListener.BackButtonHandler _handler;

    public BackButtonFallback() => _handler = OnClickBackButton;

    public CallList OnClick { get; } = new();

    /// <summary>Runs <see cref="OnClick"/>; always takes the key.</summary>
    public bool OnClickBackButton()
    {
        OnClick.Invoke();
        return true;
    }

    protected override void OnEnable() => BackButtonListener.Instance.AddFallback(_handler);

    protected override void OnDisable() => BackButtonListener.PickInstance?.RemoveFallback(_handler);
}
