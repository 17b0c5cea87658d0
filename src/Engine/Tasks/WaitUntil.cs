namespace Ondravel.Engine;

/// <summary>Yield to wait until the condition holds; it is checked once per frame. Reusable.</summary>
public sealed class WaitUntil : ITaskWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => !_condition();
}
