using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Sound;

namespace Ondravel.Game.Battle.Abilities.Zones;

/// <summary>
/// The flame zone round the wizard: while shown it pulses every <see cref="FlameZone_ADelay"/> seconds (its area
/// closes and opens again, so every enemy standing in it begins a new contact) and hits each enemy whose contact
/// begins. The flame-zone ability sets the statics and the character's zone kind, then calls
/// <see cref="Start_FlameZone"/>; at most one pulse routine and one field effect run at a time.
/// </summary>
public sealed class C_Battle_AllyFlameZone : Component, ITriggerListener
{
    /// <summary>The fire ring's zone kind (<see cref="C_Battle_AllyUnit.ApplyID_FlameZone"/>); any other is the plain zone.</summary>
    public const int FireRingKind = 2;

    public static float FlameZone_Attack;
    public static float FlameZone_ADelay;
    public static float FlameZone_DeathAttackRan;

    // The field effect shown and the ones still stopping.
    private const int FieldEffectsAtOnce = 3;

    private readonly WaitForSeconds _pulseWait = new(0f);
    private readonly ProjectileRoutine _pulseRoutine;
    private TaskHandle _pulseTask;

    public C_Battle_AllyFlameZone() => _pulseRoutine = new ProjectileRoutine(PulseStep);

    public Entity? Obj_FlameZone;
    public Collider? BoxCollider_ObjFlameZone;
    public Transform? Transform_ObjFlameZone;
    public SpriteRenderer? SpriteRenderer_FlameZone;
    public Template? FxElectricFieldSource;
    public FxDefault? FxElectricField;
    public Template? FxOnHitSource;
    public FxDefault? FxOnHit;
    public Template? FxFlameZoneSource;
    public Template? FxFlameOnHitSource;

    /// <summary>Whether a pulse routine runs now.</summary>
    public bool IsPulsing => _pulseTask.IsRunning;

    protected override void Awake()
    {
        Obj_FlameZone ??= Entity;
        BoxCollider_ObjFlameZone ??= GetComponent<Collider>();
        Transform_ObjFlameZone ??= Transform;
        // Each pulse shows its field effect on the zone while the one before still plays out its stop there.
        Transform.ReserveChildren(FieldEffectsAtOnce);
    }

    /// <summary>(Re)starts the pulses with the current statics and shows the field effect of the zone's kind.</summary>
    public void Start_FlameZone()
    {
        _pulseTask.Stop();
        _pulseTask = StartTask(_pulseRoutine);
        if (FxElectricField is { } shown)
        {
            FxElectricField = null;
            shown.ForceStopEffect(0f);
        }
        if (GetEffectSource() is not { } source)
            return;
        FxElectricField = GlobalFxFactory.Instance.Get(source, Transform, Transform.Position);
    }

    public Template? GetEffectSource() => C_Battle_AllyUnit.ApplyID_FlameZone == FireRingKind ? FxFlameZoneSource : FxElectricFieldSource;

    public Template? GetHitEffectSource() => C_Battle_AllyUnit.ApplyID_FlameZone == FireRingKind ? FxFlameOnHitSource : FxOnHitSource;

    public IEnumerator Play_FlameZone_Attack() => _pulseRoutine;

    private bool PulseStep(int step, out object? wait)
    {
        if (BoxCollider_ObjFlameZone is not null)
        {
            if (step > 0)
                BoxCollider_ObjFlameZone.Enabled = false;
            BoxCollider_ObjFlameZone.Enabled = true;
        }
        // Read at every wait, so a new interval from the ability applies from the next pulse on.
        _pulseWait.Seconds = FlameZone_ADelay;
        wait = _pulseWait;
        return true;
    }

    void ITriggerListener.OnTriggerEnter(ColliderBase other)
    {
        Entity body = other.Entity;
        if (!body.CompareTag(BattleProjectileBase.EnemyTag) || body.GetComponent<C_Battle_EnemyUnit>() is not { } enemy)
            return;
        if (GetHitEffectSource() is { } hit)
            GlobalFxFactory.Instance.Get(hit, null, body.Transform.Position)?.ForceStopEffect(0f);
        V_SoundManager.Instance.PlaySound("Etc", C_Battle_AllyUnit.ApplyID_FlameZoneSound);
        enemy.Unit_Damage(FlameZone_Attack, 0f, 0f, FlameZone_DeathAttackRan, 0f, 0f);
    }
}
