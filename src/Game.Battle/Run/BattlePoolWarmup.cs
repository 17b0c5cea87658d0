using Ondravel.Engine;
using Ondravel.Engine.Animation;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// Readies an object made for one of the battle's pools or free lists at the moment it is made (at the battle's
/// start for the known load): the game's components on it and below get room for their tasks, and its animators
/// bind their events, so its first use in the middle of a fight allocates nothing.
/// </summary>
public static class BattlePoolWarmup
{
    /// <summary>Room for the tasks a pooled kind runs at once (shots and zones run two, blasts one or two).</summary>
    public const int TasksPerComponent = 4;

    private static readonly List<Component> s_components = new();

    public static void Prepare(Entity made)
    {
        ArgumentNullException.ThrowIfNull(made);
        made.GetComponentsInChildren(s_components, includeInactive: true);
        foreach (Component component in s_components)
        {
            if (component is Animator animator)
                animator.BindEvents();
            else if (component.GetType().Assembly != typeof(Component).Assembly)
                component.ReserveTasks(TasksPerComponent);
        }
        s_components.Clear();
    }
}
