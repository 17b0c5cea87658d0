using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// A routine a projectile, explosion or zone makes once and restarts at every use, so firing, arming and pulsing
/// allocate nothing (an iterator method makes a new object on every call). Its steps are a method of the owner,
/// called with the number of the step (0 at each start); the method sets what the task waits for and returns
/// false when the routine is done.
/// </summary>
public sealed class ProjectileRoutine : TaskRoutine
{
    /// <summary>Runs step <paramref name="step"/>; <paramref name="wait"/> is what the task then waits for.</summary>
    public delegate bool Step(int step, out object? wait);

    private readonly Step _step;
    private int _next;

    public ProjectileRoutine(Step step) => _step = step ?? throw new ArgumentNullException(nameof(step));

    public override bool MoveNext()
    {
        bool more = _step(_next++, out object? wait);
        Current = wait;
        return more;
    }

    protected override void Rewind() => _next = 0;
}
