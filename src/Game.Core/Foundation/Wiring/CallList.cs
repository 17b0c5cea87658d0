namespace Ondravel.Game.Core.Foundation.Wiring;

/// <summary>
/// A list of calls wired by a scene or template builder (a designer's "on enable do this"), run in the order added.
/// Running it works on the calls as they were when it began, so a call may add or remove calls safely.
/// </summary>
public class CallList
{
    private Action? _calls;

    public void AddListener(Action call) => _calls += call ?? throw new ArgumentNullException(nameof(call));

    /// <summary>Takes out the most recently added equal call; nothing when there is none.</summary>
    public void RemoveListener(Action call) => _calls -= call;

    public void RemoveAllListeners() => _calls = null;

    public void Invoke() => _calls?.Invoke();
}

/// <summary>A list of calls taking one argument; see <see cref="CallList"/>.</summary>
public class CallList<TArg>
{
    private Action<TArg>? _calls;

    public void AddListener(Action<TArg> call) => _calls += call ?? throw new ArgumentNullException(nameof(call));

    public void RemoveListener(Action<TArg> call) => _calls -= call;

    public void RemoveAllListeners() => _calls = null;

    public void Invoke(TArg argument) => _calls?.Invoke(argument);
}
