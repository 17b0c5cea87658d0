using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>
/// The tornado: salvos of whirlwinds that spin out from the wizard to the nearest enemy in range, or, once evolved
/// (ability 54), void tornadoes that spring up in the field turning around the wizard. Salvos are counted as
/// <see cref="AbilitySalvo"/> says. The field's turn is its own task, started on any stat rebuild while the evolution
/// is learned.
/// </summary>
public sealed class AllyAbilityTornado : AllyAbilityBase
{
    public const int VoidEvolution = 54;

    private readonly WaitForSeconds _poll = new(0.1f);
    private readonly WaitForSeconds _wait = new(0f);
    private readonly WaitForSeconds _voidStep = new(0.028f);
    private TaskHandle? _voidTask;

    /// <summary>The void field, parent of the void tornadoes; the same object the character turns.</summary>
    public Entity? ObjFieldVoid { get; set; }

    /// <summary>The tornado kind in use.</summary>
    public BulletId bulletId { get; private set; } = BulletId.TORNADO_TORNADO;

    /// <summary>The "Etc" sound raised with each tornado.</summary>
    public int soundId { get; private set; } = 7;

    /// <summary>Whether the void field is turning.</summary>
    public bool IsFieldTurning => _voidTask is { IsRunning: true };

    protected override void CheckAbility()
    {
        bool evolved = V_Ability_Manager.List_AllyAbilityLearn.Contains(VoidEvolution);
        bulletId = evolved ? BulletId.VOID_TORNADO : BulletId.TORNADO_TORNADO;
        soundId = evolved ? 21 : 7;
        CheckSwitch(AllyUnit!.applyStat.Tornado_P);
        if (evolved && !IsFieldTurning && IsActiveAndEnabled)
            _voidTask = StartTask(AttackVoid());
    }

    protected override void OnStopAttack()
    {
        if (_voidTask is not null)
            StopTask(_voidTask);
        _voidTask = null;
    }

    protected override IEnumerator Attack()
    {
        _wait.Seconds = AllyUnit!.applyStat.TornadoPSpeed;
        yield return _wait;
        var salvo = new AbilitySalvo();
        while (true)
        {
            if (salvo.IsEmpty(AllyUnit.applyStat.TornadoNum))
            {
                _wait.Seconds = AllyUnit.applyStat.TornadoPSpeed;
                yield return _wait;
                continue;
            }
            if (!CreateBullet())
            {
                yield return _poll;
                continue;
            }
            _wait.Seconds = salvo.Fired(AllyUnit.applyStat.TornadoNum) ? AllyUnit.applyStat.TornadoPSpeed : 0.35f;
            yield return _wait;
        }
    }

    /// <summary>One tornado of the current kind at the nearest enemy in range; false when there is none.</summary>
    public bool CreateBullet()
    {
        if (!FindNearestEnemy(out Entity? enemy, out float distance) || !InRange(distance))
            return false;
        PlaySound("Etc", soundId);
        Vector3 target = enemy!.Transform.Position;
        if (bulletId == BulletId.TORNADO_TORNADO)
            CreateBulletTornado((AllyUnit!.Transform_ObjUnit ?? AllyUnit.Transform).Position, target);
        else
            CreateBulletVoid(target);
        return true;
    }

    public void CreateBulletTornado(Vector3 unitPosition, Vector3 targetPosition)
    {
        if (TakeBullet(BulletId.TORNADO_TORNADO, unitPosition) is not C_Battle_BulletTornado tornado)
            return;
        ref AllyUnitStat stat = ref AllyUnit!.applyStat;
        tornado.TornadoAttack(ExplosionId.None, new Vector2(unitPosition.X, unitPosition.Y), new Vector2(targetPosition.X, targetPosition.Y),
            Payload(tornado, stat.TornadoDamage, stat.Smite, 0f, 0f), stat.TornadoSize, stat.TornadoSizeExpand, stat.TornadoMoveSpeed, stat.TornadoTime);
    }

    /// <summary>A void tornado somewhere in the square ring 1.2 to 2.625 from the field's centre, turned towards the enemy.</summary>
    public void CreateBulletVoid(Vector3 targetPosition)
    {
        GameRandom random = Random;
        float x, y;
        switch (random.Range(1, 5))
        {
            case 1:
                x = random.Range(-2.625f, -1.2f);
                y = random.Range(-2.625f, 2.625f);
                break;
            case 2:
                x = random.Range(1.2f, 2.625f);
                y = random.Range(-2.625f, 2.625f);
                break;
            case 3:
                x = random.Range(-2.625f, 2.625f);
                y = random.Range(-2.625f, -1.2f);
                break;
            default:
                x = random.Range(-2.625f, 2.625f);
                y = random.Range(1.2f, 2.625f);
                break;
        }
        float z = -random.Range(0.001f, 0.0041f);
        if (TakeBullet(BulletId.VOID_TORNADO, Vector3.Zero) is not C_Battle_BulletTornadoVoid tornado)
            return;
        if (ObjFieldVoid is not null)
            tornado.Transform.SetParent(ObjFieldVoid.Transform, keepWorldPosition: false);
        tornado.Transform.LocalPosition = new Vector3(x, y, z);
        ref AllyUnitStat stat = ref AllyUnit!.applyStat;
        BattleProjectileBase.UnitApplyBullet payload = Payload(tornado, stat.TornadoDamage, stat.Smite, stat.TornadoSize * random.Range(0.85f, 1.15f), 0f);
        tornado.TornadoAttack(ExplosionId.None, new Vector2(x, y), new Vector2(targetPosition.X, targetPosition.Y), payload,
            stat.TornadoSize * random.Range(0.85f, 1.15f), stat.TornadoSizeExpand, stat.TornadoTime);
    }

    /// <summary>The void field's steady clockwise turn, 2.2 degrees every 0.028 s.</summary>
    public IEnumerator AttackVoid()
    {
        float angle = 0f;
        while (true)
        {
            yield return _voidStep;
            angle -= 2.2f;
            if (AllyUnit?.Transform_FieldVoid is { } field)
                field.LocalRotation = angle;
        }
    }
}
