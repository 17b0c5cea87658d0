using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Enemies;

/// <summary>The one step both movers take: the heading to the character (with the enemy's wobble) and the move along it.</summary>
internal static class EnemyMoveStep
{
    /// <summary>
    /// The unit heading from the enemy to the character, in positions within their parents (one coordinate system
    /// on the field); with the wobble a random offset from the enemy's range is added first. Zero stays zero.
    /// </summary>
    public static Vector2 Direction(C_Battle_EnemyUnit enemy, Transform self, Transform target, bool wobble)
    {
        Vector3 e = self.LocalPosition;
        Vector3 t = target.LocalPosition;
        float jx = 0f, jy = 0f;
        if (wobble)
        {
            GameRandom? random = enemy.battleManager?.Random;
            if (random is not null)
            {
                jx = random.Range(enemy.MoveRan_Min, enemy.MoveRan_Max);
                jy = random.Range(enemy.MoveRan_Min, enemy.MoveRan_Max);
            }
        }
        var d = new Vector2(t.X - e.X + jx, t.Y - e.Y + jy);
        float length = d.Length();
        return length > 0f ? d / length : Vector2.Zero;
    }

    public static void Move(Transform self, Vector2 direction, float unitsPerSecond)
    {
        if (direction == Vector2.Zero)
            return;
        float step = unitsPerSecond * Time.FixedDeltaTime;
        Vector3 p = self.LocalPosition;
        self.LocalPosition = new Vector3(p.X + direction.X * step, p.Y + direction.Y * step, p.Z);
    }
}
