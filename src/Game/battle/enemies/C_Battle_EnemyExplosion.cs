using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Physics;

/// <summary>
/// A suicide enemy's blast, one of the run's enemy-blast free list: the enemy places it and arms it with its
/// values; while it plays, the character (the object named 1000) caught in it is hurt once, as a blast (type 1);
/// at the end of its frames the blast rejoins its list (<see cref="C_Battle_FreeListEffect"/>).
/// </summary>
public sealed class C_Battle_EnemyExplosion : Component
{
    /// <summary>Radius of the blast of each explosion id at area 0, in units.</summary>
    public static float RadiusOf(int explosionId) => explosionId switch
    {
        20 => 1.1f,
        21 => 1.4f,
        22 => 1.7f,
        23 => 2.0f,
        25 => 2.4f,
        _ => 0f,
    };

    private bool armed;

    public C_Battle_Manager? BattleManager { get; set; }

    public CircleCollider? Area { get; set; }

    public C_Battle_FreeListEffect? Effect { get; set; }

    public int UnitId { get; private set; }
    public int ExplosionId { get; private set; }
    public float Damage { get; private set; }
    public float DamageVar { get; private set; }
    public float CriRan { get; private set; }
    public float CriMultiplier { get; private set; }
    public float DeathAttackRan { get; private set; }
    public float Smite { get; private set; }
    public float DamageU { get; private set; }
    public float DamageD { get; private set; }
    public float ExplosionArea { get; private set; }

    /// <summary>The blast has hurt the character already.</summary>
    public bool HasHit { get; private set; }

    protected override void Awake()
    {
        Area ??= GetComponent<CircleCollider>();
        Effect ??= GetComponent<C_Battle_FreeListEffect>();
    }

    /// <summary>
    /// Arms the blast with the enemy's values, sizes it by the explosion id and the area (1 + area %) and plays it.
    /// An id without a size is logged and the blast goes back to its list at once, so none is lost.
    /// </summary>
    public void ExplosionAttack(int unitId, int PExplosionID, float EUnitApply_Damage, float EUnitApply_DamageVar, float EUnitApply_CriRan,
        float EUnitApply_CriMultiplier, float EUnitApply_DamageU, float EUnitApply_DamageD, float EUnitApply_DeathAttackRan,
        float EUnitApply_Smite, float EUnitApply_ExplosionArea, bool PIsCritical, bool EIsBurnAttack, bool EIsShockAttack)
    {
        float radius = RadiusOf(PExplosionID);
        if (radius <= 0f)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unhandled explosion ID: unit {0}", unitId));
            C_Battle_Manager.List_ExplosionEnemy_Empty.Add(Entity);
            Entity.SetActive(false);
            return;
        }
        UnitId = unitId;
        ExplosionId = PExplosionID;
        Damage = EUnitApply_Damage;
        DamageVar = EUnitApply_DamageVar;
        CriRan = EUnitApply_CriRan;
        CriMultiplier = EUnitApply_CriMultiplier;
        DeathAttackRan = EUnitApply_DeathAttackRan;
        Smite = EUnitApply_Smite;
        DamageU = EUnitApply_DamageU;
        DamageD = EUnitApply_DamageD;
        ExplosionArea = EUnitApply_ExplosionArea;
        HasHit = false;
        armed = true;
        if (Area is not null)
            Area.Radius = radius * (1f + EUnitApply_ExplosionArea * 0.01f);
        Effect?.Play();
        TouchAlly();
    }

    protected override void Update()
    {
        if (!armed)
            return;
        if (Effect is { IsPlaying: false })
        {
            armed = false;
            return;
        }
        TouchAlly();
    }

    private void TouchAlly()
    {
        if (HasHit || Area is null || BattleManager?.Obj_UnitAlly is not { } ally || !ally.ActiveInHierarchy)
            return;
        if (ally.GetComponent<Collider>() is not { Enabled: true } body || !Area.Overlaps(body))
            return;
        HasHit = true;
        BattleManager.AllyUnit?.Unit_Damage(Damage, DamageVar, CriRan, CriMultiplier, DamageU, DamageD, DeathAttackRan, Smite, 1);
    }

    protected override void OnDisable() => armed = false;
}
