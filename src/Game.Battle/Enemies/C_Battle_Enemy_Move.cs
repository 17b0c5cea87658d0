using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// Walks its enemy towards the character at every physics step, with a random wobble, and turns the sprite (and
/// the contact box with it) to face the way it goes. It moves only a live enemy that may move; the physics body
/// and box are left to the physics, which pushes the crowd apart.
/// </summary>
public sealed class C_Battle_Enemy_Move : Component
{
    public C_Battle_EnemyUnit? scEnemy;
    public Transform? targetTransform;
    public float movePerSec;
    public SpriteRenderer? motionUnitRenderer;

    protected override void FixedUpdate()
    {
        C_Battle_EnemyUnit? enemy = scEnemy;
        if (enemy is null)
        {
            enemy = scEnemy = GetComponent<C_Battle_EnemyUnit>();
            if (enemy is null)
                return;
            motionUnitRenderer = enemy.Motion_Unit;
        }
        if (targetTransform is null || !ReferenceEquals(targetTransform.Entity, enemy.Obj_PlayUnit))
            targetTransform = enemy.Obj_PlayUnit?.Transform;
        movePerSec = enemy.ApplyStat.MoveSpeed / enemy.ApplyStat.MoveDelay;
        if (!enemy.IsPlayMove || !enemy.Unit_IsLive || targetTransform is null)
            return;
        Vector2 d = EnemyMoveStep.Direction(enemy, Transform, targetTransform, wobble: true);
        EnemyMoveStep.Move(Transform, d, movePerSec);
        UpdateDirection(d);
    }

    /// <summary>Mirrors the sprite when heading left; a change of side moves the contact box to the body's other side.</summary>
    private void UpdateDirection(Vector2 move)
    {
        if (motionUnitRenderer is null)
            return;
        bool before = motionUnitRenderer.FlipX;
        bool flip = move.X < 0f;
        motionUnitRenderer.FlipX = flip;
        if (flip != before && scEnemy?.BoxCollider_ObjUnit is { } box)
            box.Offset = box.Offset with { X = -box.Offset.X };
    }
}
