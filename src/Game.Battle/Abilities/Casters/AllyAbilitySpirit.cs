using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>
/// The spirits around the wizard: while an enemy is in range they fire in turn, each a burst at the enemy nearest
/// when its burst starts, and after the last one the ability rests. The turn wraps at the smaller of the spirit
/// count and the spirits there are, so a count above six never reaches past the last spirit.
/// </summary>
public sealed class AllyAbilitySpirit : AllyAbilityBase
{
    private readonly WaitForSeconds _poll = new(0.1f);
    private readonly ProjectileRoutine _burst;
    private readonly WaitForSeconds _burstWait = new(0f);
    private Transform? _burstTarget;
    private int _burstSpirit;
    private int _burstShot;

    public AllyAbilitySpirit() => _burst = new ProjectileRoutine(BurstStep);

    /// <summary>The spirits; spirit i shows while the spirit count is above i.</summary>
    public ObjSpirit[] ObjSpirits { get; set; } = [];

    /// <summary>The spirit whose turn it is to fire.</summary>
    public int applySpiritFireNum { get; private set; }

    /// <summary>The fifth spirit, which moves when five or more show.</summary>
    public Transform? SpiritTransformFifth => ObjSpirits.Length > 4 ? ObjSpirits[4].Transform : null;

    protected override void CheckAbility()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        if (unit.applyStat.Spirit_P == 0f)
            unit.applyStat.SpiritNum = 0f;
        float count = unit.applyStat.SpiritNum;
        for (int i = 0; i < ObjSpirits.Length; i++)
        {
            ObjSpirits[i].SetBullet(unit.BulletID_Spirit);
            ObjSpirits[i].SetActive(count > i);
        }
        if (SpiritTransformFifth is { } fifth)
        {
            if (count >= 6f)
                fifth.LocalPosition = new Vector3(-0.265f, -0.2f, -1f);
            else if (count >= 5f)
                fifth.LocalPosition = new Vector3(0f, 0.525f, -1f);
        }
        if (count >= 1f && !IsActive)
            StartAttack();
        else if (count <= 0f && IsActive)
            StopAttack();
    }

    protected override void OnStopAttack()
    {
        foreach (ObjSpirit spirit in ObjSpirits)
            spirit.SetActive(false);
    }

    protected override IEnumerator Attack()
    {
        applySpiritFireNum = 0;
        while (true)
        {
            if (!FindNearestEnemy(out Entity? enemy, out float distance) || !InRange(distance))
            {
                yield return _poll;
                continue;
            }
            yield return FireBullet(enemy!.Transform, applySpiritFireNum);
        }
    }

    /// <summary>
    /// The burst of spirit <paramref name="fireNum"/> at the enemy: its shots <c>SpiritDSpeed</c> apart, then the turn
    /// passes on, with the rest after the last spirit. The routine is the component's own, rewound here.
    /// </summary>
    public IEnumerator FireBullet(Transform nearestTransform, int fireNum)
    {
        ArgumentNullException.ThrowIfNull(nearestTransform);
        _burstTarget = nearestTransform;
        _burstSpirit = fireNum;
        _burstShot = 0;
        IEnumerator routine = _burst;
        routine.Reset();
        return routine;
    }

    private bool BurstStep(int step, out object? wait)
    {
        wait = null;
        if (_burstShot < 0)
            return false; // the rest after the last spirit is over
        C_Battle_AllyUnit unit = AllyUnit!;
        if (_burstShot < unit.applyStat.SpiritBulletNum)
        {
            PlaySound("BulletFire", 19);
            Transform from = _burstSpirit < ObjSpirits.Length ? ObjSpirits[_burstSpirit].Transform : Transform;
            CreateBullet(unit.BulletID_Spirit, from, _burstTarget!.Position);
            _burstShot++;
            _burstWait.Seconds = unit.applyStat.SpiritDSpeed;
            wait = _burstWait;
            return true;
        }
        _burstShot = -1;
        applySpiritFireNum++;
        float turns = ObjSpirits.Length > 0 ? MathF.Min(unit.applyStat.SpiritNum, ObjSpirits.Length) : unit.applyStat.SpiritNum;
        if (turns > applySpiritFireNum)
            return false;
        applySpiritFireNum = 0;
        _burstWait.Seconds = unit.applyStat.SpiritASpeed;
        wait = _burstWait;
        return true;
    }

    /// <summary>One spirit shot of the kind from <paramref name="createUnit"/> at the point; other kinds fire nothing.</summary>
    public void CreateBullet(BulletId bulletId, Transform createUnit, Vector3 targetPosition)
    {
        ArgumentNullException.ThrowIfNull(createUnit);
        Vector3 from = createUnit.Position;
        switch (bulletId)
        {
            case BulletId.HighSpirit:
                CreateBulletHighSpirit(from, targetPosition);
                break;
            case BulletId.VisionTorrent:
                CreateBulletVisionTorrent(from, targetPosition);
                break;
            case BulletId.Spirit:
                CreateBulletSpirit(from, targetPosition);
                break;
        }
    }

    public void CreateBulletSpirit(Vector3 unitPosition, Vector3 targetPosition) => Fire(BulletId.Spirit, 0f, 999, unitPosition, targetPosition);

    public void CreateBulletVisionTorrent(Vector3 unitPosition, Vector3 targetPosition) => Fire(BulletId.VisionTorrent, 0f, 999, unitPosition, targetPosition);

    public void CreateBulletHighSpirit(Vector3 unitPosition, Vector3 targetPosition) =>
        Fire(BulletId.HighSpirit, AllyUnit!.applyStat.Smite, (int)AllyUnit.applyStat.PierceRan, unitPosition, targetPosition);

    private void Fire(BulletId kind, float specialVar, int pierce, Vector3 from, Vector3 to)
    {
        if (TakeBullet(kind, from) is not { } shot)
            return;
        C_Battle_AllyUnit unit = AllyUnit!;
        // The beam counts its life in these intervals from inside the firing, so the length is set first.
        if (shot is C_Battle_BulletHighSpirit beam)
            beam.ApplyTime_Electric = unit.Spirit_ElectricTime;
        ref AllyUnitStat stat = ref unit.applyStat;
        shot.BulletAttack(ExplosionId.None, new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), Payload(shot, stat.SpiritDamage, specialVar, 0f, 0f),
            100f, 20f, pierce, stat.SpiritBulletSize, stat.SpiritBulletMSpeed);
    }
}
