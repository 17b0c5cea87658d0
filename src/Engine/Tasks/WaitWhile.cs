namespace Ondravel.Engine;

/// <summary>Yield to wait as long as the condition holds; it is checked once per frame. Reusable.</summary>
public sealed class WaitWhile : ITaskWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => _condition();
}
