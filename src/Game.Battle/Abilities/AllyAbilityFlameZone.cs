using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.Wiring;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The flame zone: a burning area that travels with the wizard and hurts what stands in it at a fixed pulse. The
/// ability damages nothing itself: it hands the zone its values and starts it, and after the fire-ring evolution
/// (ability 60) drives the ring, which swells from half to 1.46 times the zone's size in about 1.1 s while it fades,
/// then flashes out and starts again. The ring's first refresh doubles the contact damage; later refreshes write the
/// plain damage back.
/// </summary>
public sealed class AllyAbilityFlameZone : AllyAbilityBase
{
    public const int FireRingAbility = 60;
    public const int RingSteps = 31;

    private readonly WaitForSeconds _waitRingStep = new(0.036f);
    private readonly WaitForSeconds _waitRingFlash = new(0.065f);
    private readonly ProjectileRoutine _ringRoutine;
    private AutoComponentProperty<C_Battle_AllyFlameZone>? _allyFlameZone;
    private Entity? _ringZone;

    public AllyAbilityFlameZone() => _ringRoutine = new ProjectileRoutine(RingStep);

    /// <summary>The object that carries the zone; set by the template.</summary>
    public Entity? ObjFlameZone;

    /// <summary>The fire ring is on.</summary>
    public bool isFireRingActive;

    /// <summary>Ring pulses begun in this run.</summary>
    public int RingPulses { get; private set; }

    protected override void Initialize()
    {
        if (ObjFlameZone is not null)
            _allyFlameZone = new AutoComponentProperty<C_Battle_AllyFlameZone>(ObjFlameZone);
    }

    protected override void CheckAbility()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        ref AllyUnitStat stat = ref unit.applyStat;
        if (stat.FlameZone_P == 1f)
        {
            C_Battle_AllyFlameZone.FlameZone_Attack = stat.FlameZoneDamage;
            C_Battle_AllyFlameZone.FlameZone_ADelay = stat.FlameZoneADelay;
            C_Battle_AllyFlameZone.FlameZone_DeathAttackRan = stat.DeathAttackRan;
            if (ObjFlameZone is { ActiveSelf: false } zone)
                zone.SetActive(true);
            if (V_Ability_Manager.List_AllyAbilityLearn.Contains(FireRingAbility))
            {
                C_Battle_AllyUnit.ApplyID_FlameZone = C_Battle_AllyFlameZone.FireRingKind;
                C_Battle_AllyUnit.ApplyID_FlameZoneSound = 24;
                if (!isFireRingActive)
                {
                    C_Battle_AllyFlameZone.FlameZone_Attack = MathF.Floor(2f * stat.FlameZoneDamage);
                    _allyFlameZone?.Component?.Start_FlameZone();
                }
                isFireRingActive = true;
            }
            else
            {
                C_Battle_AllyUnit.ApplyID_FlameZone = 1;
                C_Battle_AllyUnit.ApplyID_FlameZoneSound = 2;
                if (!IsActive)
                    _allyFlameZone?.Component?.Start_FlameZone();
                isFireRingActive = false;
                if (unit.Transform_ObjFlameZone is { } size)
                    size.LocalScale = new Vector3(stat.FlameZoneArea, stat.FlameZoneArea, 1f);
            }
            if (!IsActive)
                StartAttack();
        }
        else if (stat.FlameZone_P == 0f && IsActive)
        {
            IsActive = false;
            StopAttackTask();
            OnStopAttack();
        }
    }

    protected override IEnumerator Attack()
    {
        while (true)
        {
            if (isFireRingActive && ObjFlameZone is { } zone)
                yield return AttackFireRing(zone);
            else
                yield return null;
        }
    }

    /// <summary>
    /// One ring pulse: 31 steps of swelling and fading, a flash out, and the zone's pulses restarted. The routine is
    /// the ability's own, rewound here, so a pulse allocates nothing; it runs inside the attack task.
    /// </summary>
    public IEnumerator AttackFireRing(Entity objFlameZone)
    {
        ArgumentNullException.ThrowIfNull(objFlameZone);
        _ringZone = objFlameZone;
        IEnumerator routine = _ringRoutine;
        routine.Reset();
        return routine;
    }

    // Step 0 starts the pulse, steps 0 to 30 swell and fade, 31 flashes out and 32 lights the zone again.
    private bool RingStep(int step, out object? wait)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        SpriteRenderer? sprite = unit.SpriteRenderer_FlameZone;
        if (step == 0)
        {
            RingPulses++;
            if (sprite is not null)
                sprite.Color = Color.White;
        }
        if (step < RingSteps)
        {
            float scale = unit.applyStat.FlameZoneArea * (0.5f + 0.032f * step);
            if (unit.Transform_ObjFlameZone is { } size)
                size.LocalScale = new Vector3(scale, scale, 1f);
            if (sprite is not null)
                sprite.Color = Color.White.WithAlpha(2.5f - 0.087f * step);
            wait = _waitRingStep;
            return true;
        }
        if (step == RingSteps)
        {
            _ringZone?.SetActive(false);
            wait = _waitRingFlash;
            return true;
        }
        _ringZone?.SetActive(true);
        _allyFlameZone?.Component?.Start_FlameZone();
        wait = null;
        return false;
    }

    protected override void OnStopAttack()
    {
        ObjFlameZone?.SetActive(false);
    }
}
