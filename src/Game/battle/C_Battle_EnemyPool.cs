using Ondravel.Engine;

/// <summary>
/// The pool of the run's enemies, as far as the run's frame needs it: the events of an enemy made and removed, and
/// the return of every live enemy. The spawner and the enemies themselves come later.
/// </summary>
public sealed class C_Battle_EnemyPool : Component
{
    public event Action<Entity>? OnCreateEnemy;

    public event Action<Entity>? OnDestroyEnemy;

    /// <summary>Every enemy of the list back to the pool (inactive), each reported as removed.</summary>
    public void ReturnAll(List<Entity> live)
    {
        ArgumentNullException.ThrowIfNull(live);
        for (int i = live.Count - 1; i >= 0; i--)
        {
            Entity enemy = live[i];
            enemy.SetActive(false);
            OnDestroyEnemy?.Invoke(enemy);
        }
    }

    /// <summary>Reports an enemy placed on the field.</summary>
    public void Created(Entity enemy) => OnCreateEnemy?.Invoke(enemy);
}
