namespace Ondravel.Game.Battle.Enemies;

/// <summary>The kill areas take an enemy off the field through these; its kind is its unit id.</summary>
public partial class C_Battle_EnemyUnit : IBattleEnemyRemoval
{
    public int EnemyKind => UnitID;
}
