using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Enemies;

namespace Ondravel.Game.Battle.Tests.Abilities.Projectiles;

/// <summary>
/// An enemy of the projectile tests: a real enemy unit (tagged "Enemy", on the enemies' layer, a kinematic body
/// and a disc) that stands where it is placed and logs every hit instead of taking damage.
/// </summary>
public sealed class RecordingEnemy : C_Battle_EnemyUnit
{
    public readonly record struct Hit(float Damage, float DamageU, float DamageD, float DeathAttackRan, float SpecialVar, float FreezeTime, float At);

    public List<Hit> Hits { get; } = new();

    public static RecordingEnemy Place(Vector2 at, float radius = 0.3f, string tag = BattleProjectileBase.EnemyTag)
    {
        var entity = new Entity("RecordingEnemy") { Tag = tag, Layer = BattleProjectileTemplates.EnemyLayer };
        entity.Transform.Position = new Vector3(at.X, at.Y, 0f);
        entity.AddComponent<RigidBody>().IsKinematic = true;
        entity.AddComponent<CircleCollider>().Radius = radius;
        RecordingEnemy enemy = entity.AddComponent<RecordingEnemy>();
        enemy.Unit_IsLive = true;
        return enemy;
    }

    public override void Unit_Damage(float EUnitApply_Damage, float EUnitApply_DamageU, float EUnitApply_DamageD,
        float EUnitApply_DeathAttackRan, float EUnitApply_SpecialVar, float EUnitApply_FreezeTime) =>
        Hits.Add(new Hit(EUnitApply_Damage, EUnitApply_DamageU, EUnitApply_DamageD, EUnitApply_DeathAttackRan, EUnitApply_SpecialVar,
            EUnitApply_FreezeTime, Time.SinceStart));
}
