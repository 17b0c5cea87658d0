namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// What the kill areas ask of an enemy they touch: its kind, and the three ways of taking it off the field. The enemy
/// unit answers for itself (the voids and void zones too, with kinds 20 and 24).
/// </summary>
public interface IBattleEnemyRemoval
{
    /// <summary>The enemy's kind (11 to 18 and 21 to 23 ordinary enemies, 20 the void, 24 the void zone).</summary>
    int EnemyKind { get; }

    /// <summary>Straight back to the pool, without death or reward.</summary>
    void Unit_Destroy_Simple();

    /// <summary>Marked as removed by fade-out, then back to the pool.</summary>
    void Unit_Destroy_FadeOut();

    /// <summary>The death-time sweep's touch: death on a roll, otherwise left alive with no health.</summary>
    void Unit_Destroy_DeathTime();
}
