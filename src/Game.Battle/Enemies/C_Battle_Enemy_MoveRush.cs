using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// The rush mover: its enemy first runs straight at the character for <see cref="RushCount"/> moving physics steps,
/// then chases with a wobble for the rest of the object's life (a reused object chases at once).
/// </summary>
public sealed class C_Battle_Enemy_MoveRush : Component
{
    public enum Mode
    {
        Normal = 0,
        Rush = 1,
    }

    public const int RushCount = 6;

    public C_Battle_EnemyUnit? scEnemy;
    public Transform? targetTransform;
    public float movePerSec;
    public Mode mode = Mode.Normal;
    public int currentRushCount;

    protected override void FixedUpdate()
    {
        C_Battle_EnemyUnit? enemy = scEnemy ??= GetComponent<C_Battle_EnemyUnit>();
        if (enemy is null)
            return;
        if (targetTransform is null || !ReferenceEquals(targetTransform.Entity, enemy.Obj_PlayUnit))
            targetTransform = enemy.Obj_PlayUnit?.Transform;
        movePerSec = enemy.ApplyStat.MoveSpeed / enemy.ApplyStat.MoveDelay;
        if (!enemy.IsPlayMove || !enemy.Unit_IsLive || targetTransform is null)
            return;
        Vector2 d = EnemyMoveStep.Direction(enemy, Transform, targetTransform, wobble: mode == Mode.Rush);
        EnemyMoveStep.Move(Transform, d, movePerSec);
        if (enemy.Motion_Unit is { } sprite)
            sprite.FlipX = d.X < 0f;
        if (mode != Mode.Normal)
            return;
        currentRushCount++;
        if (currentRushCount > RushCount - 1)
        {
            mode = Mode.Rush;
            currentRushCount = 0;
        }
    }
}
