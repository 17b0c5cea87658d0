using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>
/// The wizard's basic attack: volleys of magic bullets at the nearest enemy in range, with a chance of an extra shot
/// per volley and of a bonus projectile lent by the bomb, energy or spirit ability after each shot. The bullet's kind
/// follows the character's base bullet (plain, fire or transcendence). The target is chosen once per cycle; every
/// shot of the cycle aims at where that enemy is at the moment of the shot, even when it has died meanwhile.
/// </summary>
public sealed class AllyAbilityMagicBullet : AllyAbilityBase
{
    private readonly WaitForSeconds _waitUntilActive = new(0.1f);
    private readonly WaitForSeconds _wait = new(0f);
    private readonly WaitForSeconds _shotWait = new(0.05f);
    private readonly ProjectileRoutine _fireTo;
    private Vector3 _fireTarget;

    public AllyAbilityMagicBullet() => _fireTo = new ProjectileRoutine(FireToStep);

    /// <summary>The character's own bomb, energy and spirit abilities, which lend the bonus projectiles.</summary>
    public AllyAbilityBomb? AbilityBomb { get; set; }

    public AllyAbilityEnergy? AbilityEnergy { get; set; }

    public AllyAbilitySpirit? AbilitySpirit { get; set; }

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.MagicBullet_P);

    protected override IEnumerator Attack()
    {
        while (true)
        {
            if (!C_Battle_Manager.Battle_IsPlay || !C_Battle_AllyUnit.Unit_IsLive)
                yield return _waitUntilActive;

            // The nearest of the ordered enemies, found in one pass instead of sorting them all.
            if (!FindNearestEnemy(out Entity? enemy, out _))
            {
                yield return _waitUntilActive;
                continue;
            }
            Transform target = enemy!.Transform;
            Vector3 self = Transform.Position;
            Vector3 at = target.Position;
            if (MathF.Sqrt((at.X - self.X) * (at.X - self.X) + (at.Y - self.Y) * (at.Y - self.Y)) > AllyUnit!.applyStat.ShootingRange)
            {
                yield return _waitUntilActive;
                continue;
            }

            for (int volley = 1; volley <= AllyUnit.applyStat.BaseBulletNum; volley++)
            {
                for (int shot = 0; shot <= AllyUnit.applyStat.BaseBulletShotNum; shot++)
                    yield return FireTo(target.Position);

                if (AllyUnit.applyStat.BaseBulletAdditionalFireRan >= Random.Range(1, 101))
                {
                    _wait.Seconds = 0.04f;
                    yield return _wait;
                    yield return FireTo(target.Position);
                }
                _wait.Seconds = AllyUnit.applyStat.ShootingMotionSpeed;
                yield return _wait;
            }
            _wait.Seconds = AllyUnit.applyStat.ShootingSpeed;
            yield return _wait;
        }
    }

    /// <summary>
    /// One shot at <paramref name="targetPos"/> and, by chance, one bonus projectile towards the same point. The
    /// routine is the component's own and is rewound here, so a shot allocates nothing; it runs inside the attack task.
    /// </summary>
    public IEnumerator FireTo(Vector3 targetPos)
    {
        _fireTarget = targetPos;
        IEnumerator routine = _fireTo;
        routine.Reset();
        return routine;
    }

    private bool FireToStep(int step, out object? waitFor)
    {
        waitFor = null;
        if (step == 0)
        {
            if (!C_Battle_AllyUnit.Unit_IsLive)
                return false;
            CreateBulletMagicBullet(AllyUnit!.UnitBase_BulletID, _fireTarget);
            waitFor = _shotWait;
            return true;
        }
        FireBonus(_fireTarget);
        return false;
    }

    private void FireBonus(Vector3 targetPos)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        if (unit.applyStat.BulletRandomRan < Random.Range(1, 101))
            return;
        Transform body = unit.Transform_ObjUnit ?? unit.Transform;
        switch (Random.Range(1, 4))
        {
            case 3:
                // A high spirit lends its plain shot; the vision torrent stays itself.
                BulletId spirit = unit.BulletID_Spirit == BulletId.HighSpirit ? BulletId.Spirit : unit.BulletID_Spirit;
                AbilitySpirit?.CreateBullet(spirit, body, targetPos);
                break;
            case 2:
                AbilityEnergy?.CreateBullet(unit.BulletID_EnergyBullet, body, new Vector2(targetPos.X, targetPos.Y));
                break;
            default:
                AbilityBomb?.CreateBullet(unit.BulletID_Bomb, body, targetPos);
                break;
        }
    }

    /// <summary>The magic bullet of that kind from the body towards the point, with its firing sound (index = kind).</summary>
    public void CreateBulletMagicBullet(BulletId id, Vector3 targetPos)
    {
        Vector3 unitPosition = (AllyUnit!.Transform_ObjUnit ?? AllyUnit.Transform).Position;
        switch (id)
        {
            case BulletId.Transcendence:
                CreateBulletTranscendence(unitPosition, targetPos);
                break;
            case BulletId.Fire:
                CreateBulletFire(unitPosition, targetPos);
                break;
            case BulletId.Normal:
                CreateBulletNormal(unitPosition, targetPos);
                break;
        }
        PlaySound("BulletFire", (int)id);
    }

    public void CreateBulletNormal(Vector3 unitPosition, Vector3 targetPosition)
    {
        if (Fire(BulletId.Normal, ExplosionId.None, 0f, unitPosition, targetPosition))
            AllyUnit!.WeaponController?.PlayRandomWeaponAttack();
    }

    public void CreateBulletFire(Vector3 unitPosition, Vector3 targetPosition) =>
        Fire(BulletId.Fire, ExplosionId.Fire, AllyUnit!.applyStat.FireBulletArea_A, unitPosition, targetPosition);

    public void CreateBulletTranscendence(Vector3 unitPosition, Vector3 targetPosition) =>
        Fire(BulletId.Transcendence, ExplosionId.Transcendence, AllyUnit!.applyStat.FireBulletArea_A, unitPosition, targetPosition);

    private bool Fire(BulletId kind, ExplosionId explosion, float explosionArea, Vector3 unitPosition, Vector3 targetPosition)
    {
        ref AllyUnitStat stat = ref AllyUnit!.applyStat;
        var spawn = new Vector3(unitPosition.X + stat.BulletSize * 0.1f, unitPosition.Y + 0.1f, unitPosition.Z);
        if (TakeBullet(kind, spawn) is not { } bullet)
            return false;
        bullet.BulletAttack(explosion, new Vector2(spawn.X, spawn.Y), new Vector2(targetPosition.X, targetPosition.Y),
            Payload(bullet, stat.MagicBulletDamage, stat.Smite, explosionArea, 0f),
            stat.Accuracy, stat.AccuracyAim, (int)stat.PierceRan, stat.MagicBulletSize, stat.MagicBulletMSpeed);
        return true;
    }
}
