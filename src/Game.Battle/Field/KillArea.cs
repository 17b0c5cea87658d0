using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Field;

/// <summary>How the kill areas tell an enemy: tagged "Enemy" and carrying an enemy unit; anything else is left alone.</summary>
public static class KillArea
{
    public static IBattleEnemyRemoval? Enemy(ColliderBase other) => Enemy(other.Entity);

    public static IBattleEnemyRemoval? Enemy(Entity other) =>
        other.Tag == C_Battle_AllyUnit.EnemyTag ? other.GetComponent<IBattleEnemyRemoval>() : null;
}
