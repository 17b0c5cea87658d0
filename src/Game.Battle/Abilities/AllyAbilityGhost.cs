using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The ghost form: after a cooldown (its bar empties in 0.1 s steps) the wizard turns into a ghost for
/// <c>GhostTime</c> seconds (the bar fills again): no solid contact with enemies and a shield out of play, faster
/// movement, more mana from kills and pickups, and a ghostly look; the form may end in a ghost blast of 30 times the
/// attack. A form cut short by a stop of the ability restores the wizard at once, without the blast.
/// </summary>
public sealed class AllyAbilityGhost : AllyAbilityBase
{
    public const float Step = 0.1f;

    /// <summary>The ghost blast's damage in multiples of the character's attack.</summary>
    public const float BlastAttackFactor = 30f;

    private readonly WaitForSeconds _waitStep = new(Step);
    private readonly WaitForSeconds _waitShift = new(0.05f);
    private readonly BattleProjectileBase.UnitApplyBullet _payload = new();
    private readonly ProjectileRoutine _formRoutine;
    private float _formTime, _formElapsed;

    public AllyAbilityGhost() => _formRoutine = new ProjectileRoutine(FormStep);

    /// <summary>A ghost form is running now.</summary>
    public bool IsInForm { get; private set; }

    /// <summary>Ghost blasts armed in this run.</summary>
    public int Blasts { get; private set; }

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.Ghost_P);

    protected override void OnStartAttack()
    {
        if (AllyUnit?.Obj_CooltimeBar_Ghost is { } bar)
        {
            bar.SetActive(true);
            bar.Transform.SetAsLastSibling();
        }
    }

    protected override void OnStopAttack()
    {
        AllyUnit?.Obj_CooltimeBar_Ghost?.SetActive(false);
        if (IsInForm)
            EndForm(withBlast: false);
    }

    protected override IEnumerator Attack()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        while (true)
        {
            float delay = unit.applyStat.GhostPSpeed;
            Image? fill = unit.Img_CooltimeBarF_Ghost;
            if (fill is not null)
                fill.FillClockwise = false;
            for (float t = 0f; t <= delay; t += Step)
            {
                if (fill is not null)
                    fill.FillAmount = delay > 0f ? (delay - t) / delay : 0f;
                yield return _waitStep;
            }
            unit.StopTask("Unit_HitEffect");
            yield return PlayGhostEffect();
        }
    }

    /// <summary>
    /// The ghost form, from the shift out of play to the restoring end. The routine is the ability's own, rewound
    /// here, so a form allocates nothing; it runs inside the attack task.
    /// </summary>
    public IEnumerator PlayGhostEffect()
    {
        IEnumerator routine = _formRoutine;
        routine.Reset();
        return routine;
    }

    // Step 0 shifts the wizard out of play; step 1 starts the form's count; each later step counts one 0.1 s while
    // the form lasts, and the first step past it ends the form.
    private bool FormStep(int step, out object? wait)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        wait = _waitStep;
        if (step == 0)
        {
            IsInForm = true;
            unit.Obj_GhostEffectGround?.SetActive(true);
            if (C_Battle_AllyUnit.Unit_IsLive && unit.BoxCollider_ObjUnit is { } body)
                body.IsTrigger = true;
            unit.SetGhostShift(true);
            V_JoyStickController.UnitAlly_MoveSpeedBonus = unit.applyStat.MoveSpeed * unit.applyStat.GhostSpeed;
            unit.SetGhostMaterial(true);
            wait = _waitShift;
            return true;
        }
        Image? fill = unit.Img_CooltimeBarF_Ghost;
        if (step == 1)
        {
            if (fill is not null)
                fill.FillClockwise = true;
            C_Battle_AllyUnit.SpecialValue_GhostManaRatio = Z_Database.AllyUnitVar_GhostManaRatio;
            _formTime = unit.applyStat.GhostTime;
            _formElapsed = 0f;
        }
        if (_formElapsed <= _formTime)
        {
            _formElapsed += Step;
            if (fill is not null)
                fill.FillAmount = _formTime > 0f ? Math.Clamp(_formElapsed / _formTime, 0f, 1f) : 1f;
            return true;
        }
        wait = null;
        EndForm(withBlast: true);
        return false;
    }

    /// <summary>Arms the ghost blast at the target with 30 times the attack.</summary>
    public void CreateBullet(Vector3 targetPosition)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        ExplosionStrike.Fill(_payload, BlastAttackFactor * unit.applyStat.Attack, unit.applyStat.DeathAttackRan, unit.applyStat.GhostExplosionArea);
        if (ExplosionStrike.Arm(BattleManager, BattleProjectileBase.BulletId.GHOSTEXPLOSION_EXPLOSION, BattleProjectileBase.ExplosionId.GhostExplosion,
                ExplosionStrike.Plane(targetPosition), _payload))
            Blasts++;
    }

    // The end of a form: the mana bonus gone, the blast when the stats give it an area, and the wizard restored.
    private void EndForm(bool withBlast)
    {
        IsInForm = false;
        C_Battle_AllyUnit unit = AllyUnit!;
        C_Battle_AllyUnit.SpecialValue_GhostManaRatio = 0f;
        if (withBlast && unit.applyStat.GhostExplosionArea > 0f)
            CreateBullet(unit.Transform.Position);
        unit.Obj_GhostEffectGround?.SetActive(false);
        unit.SetGhostShift(false);
        V_JoyStickController.UnitAlly_MoveSpeedBonus = 0f;
        unit.SetGhostMaterial(false);
        if (C_Battle_AllyUnit.Unit_IsLive && unit.BoxCollider_ObjUnit is { } body)
            body.IsTrigger = false;
    }
}
