using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Core.Foundation.Effects;

namespace Ondravel.Game.Battle.Abilities.Zones;

/// <summary>
/// The burning ground a meteor or a volcano eruption leaves, one of the run's free list of landing zones: every
/// 0.5 s its area closes and opens again, so each enemy standing in it begins a new contact and is hit once per
/// pulse; after <see cref="MeteorLandTime"/> it hides itself and rejoins the free list.
/// </summary>
public sealed class C_Battle_AllyMeteorLand : Component, ITriggerListener
{
    /// <summary>Landing kinds, passed as floats and compared for equality.</summary>
    public const float MeteorKind = 1f, VolcanoKind = 2f;

    /// <summary>Seconds between pulses.</summary>
    public const float PulseSeconds = 0.5f;

    private readonly WaitForSeconds _pulseWait = new(PulseSeconds);
    private readonly WaitForSeconds _lifeWait = new(0f);
    private readonly ProjectileRoutine _pulseRoutine;
    private readonly ProjectileRoutine _lifeRoutine;

    public C_Battle_AllyMeteorLand()
    {
        _pulseRoutine = new ProjectileRoutine(PulseStep);
        _lifeRoutine = new ProjectileRoutine(LifeStep);
    }

    public Entity? Obj_MeteorLand;
    public CapsuleCollider? MeteorLandCollider;
    public Transform? Transform_ObjMeteorLand;
    public Transform? TransformMeteorLand;
    public Transform? TransformVolcanoLand;
    public Template? FxMeteorLand;
    public Template? FxVolcanoLand;
    public float applyUnitAttack;
    public float applyMeteorLandSize;
    public float applyMeteorLandDelay;
    public FxDefault? fxLand;

    /// <summary>The lifetime the next <see cref="Start_MeteorLand"/> uses; set by the caller before the call.</summary>
    public float MeteorLandTime { get; set; }

    protected override void Awake()
    {
        Obj_MeteorLand ??= Entity;
        MeteorLandCollider ??= GetComponent<CapsuleCollider>();
        Transform_ObjMeteorLand ??= Transform;
        TransformMeteorLand ??= Transform;
        TransformVolcanoLand ??= Transform;
    }

    /// <summary>Starts a zone that the caller has taken from the free list, placed, activated and given its time.</summary>
    public void Start_MeteorLand(float EUnitApply_Attack, float EApplyMeteorLandSize, float EApplyMeteorLandID)
    {
        applyUnitAttack = EUnitApply_Attack;
        applyMeteorLandSize = EApplyMeteorLandSize;
        if (Transform_ObjMeteorLand is not null)
            Transform_ObjMeteorLand.LocalScale = new Vector3(EApplyMeteorLandSize * 1.04f, EApplyMeteorLandSize * 1.04f, 1f);
        if (EApplyMeteorLandID == MeteorKind)
            PlayFxLand(FxMeteorLand, TransformMeteorLand);
        else if (EApplyMeteorLandID == VolcanoKind)
            PlayFxLand(FxVolcanoLand, TransformVolcanoLand);
        applyMeteorLandDelay = MeteorLandTime;
        StartTask(_pulseRoutine);
        StartTask(_lifeRoutine);
    }

    /// <summary>Shows the landing effect where the zone landed; it stays there.</summary>
    public void PlayFxLand(Template? template, Transform? place)
    {
        if (template is not null)
            fxLand = GlobalFxFactory.Instance.Get(template, null, (place ?? Transform).Position);
    }

    public IEnumerator MeteorLandAttack() => _pulseRoutine;

    public IEnumerator MeteorLand_Animation() => _lifeRoutine;

    private bool PulseStep(int step, out object? wait)
    {
        if (MeteorLandCollider is not null)
        {
            // Closing and opening at once makes every enemy inside begin a new contact.
            if (step > 0)
                MeteorLandCollider.Enabled = false;
            MeteorLandCollider.Enabled = true;
        }
        wait = _pulseWait;
        return true;
    }

    private bool LifeStep(int step, out object? wait)
    {
        if (step == 0)
        {
            _lifeWait.Seconds = applyMeteorLandDelay;
            wait = _lifeWait;
            return true;
        }
        wait = null;
        Entity.SetActive(false);
        C_Battle_Manager.List_MeteorLand_Empty.Add(Entity);
        if (fxLand is { } fx)
        {
            fxLand = null;
            fx.ForceStopEffect(-applyMeteorLandDelay);
        }
        return false;
    }

    void ITriggerListener.OnTriggerEnter(ColliderBase other)
    {
        Entity body = other.Entity;
        if (body.CompareTag(BattleProjectileBase.EnemyTag) && body.GetComponent<C_Battle_EnemyUnit>() is { } enemy)
            enemy.Unit_Damage(applyUnitAttack, 0f, 0f, 0f, 0f, 0f);
    }
}
