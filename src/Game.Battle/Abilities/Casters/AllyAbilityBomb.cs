using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>
/// The bomb: salvos of fireballs (magic missiles once evolved) at one enemy, the nearest in range, or in the random
/// mode the nearest at any distance with a wide spread. Its projectile maker also serves the basic attack's bonus
/// shot.
/// </summary>
public sealed class AllyAbilityBomb : AllyAbilityBase
{
    private readonly WaitForSeconds _poll = new(0.1f);
    private readonly WaitForSeconds _wait = new(0f);

    protected override void CheckAbility()
    {
        ref AllyUnitStat stat = ref AllyUnit!.applyStat;
        CheckSwitch(stat.Bomb_P);
        // The spread every bomb is fired with: the random mode throws them all around.
        stat.BombAccuracyAim = stat.BombRandomON == 1f ? 720f : stat.BombNum * 20f;
    }

    protected override IEnumerator Attack()
    {
        while (true)
        {
            bool found = FindNearestEnemy(out Entity? enemy, out float distance);
            if (!found || !(InRange(distance) || AllyUnit!.applyStat.BombRandomON == 1f))
            {
                yield return _poll;
                continue;
            }
            Transform target = enemy!.Transform;
            PlaySound("BulletFire", 6);
            for (int s = 0; s < AllyUnit!.applyStat.BombNum; s++)
            {
                CreateBullet(AllyUnit.BulletID_Bomb, AllyUnit.Transform_ObjUnit ?? AllyUnit.Transform, target.Position);
                _wait.Seconds = 0.065f;
                yield return _wait;
            }
            _wait.Seconds = AllyUnit.applyStat.BombPSpeed;
            yield return _wait;
        }
    }

    /// <summary>One bomb of the kind from <paramref name="createUnit"/> towards the point; kinds other than the two bombs make nothing.</summary>
    public void CreateBullet(BulletId bulletId, Transform createUnit, Vector3 targetPosition)
    {
        ArgumentNullException.ThrowIfNull(createUnit);
        if (bulletId == BulletId.Fireball)
            CreateBulletFireBall(createUnit, targetPosition);
        else if (bulletId == BulletId.MagicMissile)
            CreateBulletMagicMissile(createUnit, targetPosition);
    }

    public void CreateBulletFireBall(Transform createUnit, Vector3 targetPosition) =>
        Fire(BulletId.Fireball, ExplosionId.Fireball, AllyUnit!.applyStat.Smite, createUnit, targetPosition);

    public void CreateBulletMagicMissile(Transform createUnit, Vector3 targetPosition) =>
        Fire(BulletId.MagicMissile, ExplosionId.MagicMissile, 0f, createUnit, targetPosition);

    private void Fire(BulletId kind, ExplosionId explosion, float specialVar, Transform createUnit, Vector3 targetPosition)
    {
        ArgumentNullException.ThrowIfNull(createUnit);
        Vector3 from = createUnit.Position;
        if (TakeBullet(kind, from) is not { } bullet)
            return;
        ref AllyUnitStat stat = ref AllyUnit!.applyStat;
        bullet.BulletAttack(explosion, new Vector2(from.X, from.Y), new Vector2(targetPosition.X, targetPosition.Y),
            Payload(bullet, stat.BombDamage, specialVar, stat.BombArea, 0f),
            stat.Accuracy, stat.BombAccuracyAim, (int)stat.BombPierceNum, stat.BombSize, stat.BombMSpeed);
    }
}
