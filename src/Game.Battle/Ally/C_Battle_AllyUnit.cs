using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Ally;

/// <summary>
/// The player's character in a run, on the entity named 1000. Its parts live in the files beside this one: the
/// stat rebuild, and its life (hits, regeneration, invincibility, death and revival, the bars around it). This file
/// holds its body: the scene references, the animator operations the joystick calls, the class it is dressed as,
/// and its contacts with enemies and the field. There is one character per run, so its life values are statics.
/// </summary>
public sealed partial class C_Battle_AllyUnit : Component, ICollisionListener, ITriggerListener
{
    /// <summary>The tag of every enemy and hazard the character and its shield react to.</summary>
    public const string EnemyTag = "Enemy";

    public const string DirParameter = "dir";

    /// <summary>1 once the shield ability raised its first shield in this run.</summary>
    public static int ShieldFirstON;

    /// <summary>The shield's HP regeneration bonus while its charges last.</summary>
    public static float ApplyShieldHpRegenPlus;

    /// <summary>The ghost ability's extra mana share while it lasts.</summary>
    public static float SpecialValue_GhostManaRatio;

    /// <summary>The flame zone and satellite variants the rebuild picks.</summary>
    public static int ApplyID_FlameZone, ApplyID_Satellite;

    /// <summary>The "Etc" sound of each flame-zone hit: 2 for the plain zone, 24 for the fire ring (the flame-zone ability sets it).</summary>
    public static int ApplyID_FlameZoneSound = 2;

    /// <summary>The factor every enemy's HP is multiplied by; 1 before the first rebuild.</summary>
    public static float ApplyEnemyHpRatio = 1f;

    /// <summary>HP per regeneration tick while standing still, and of a raised shield.</summary>
    public static float ApplyStopHpRegenRateNum, ApplyShieldHpRegenNum;

    private readonly Lazy<C_Battle_AllyUnit_Shield?> shield;
    private V_Ability_Manager? _abilityManager;

    static C_Battle_AllyUnit()
    {
        ResetStatics();
        EngineState.Resetting += ResetStatics;
        Z_Database.InformationReset += static () => ShieldFirstON = 0;
    }

    public C_Battle_AllyUnit()
    {
        shield = new Lazy<C_Battle_AllyUnit_Shield?>(() => Obj_Shield?.GetComponent<C_Battle_AllyUnit_Shield>());
        _divineRoutine = new ProjectileRoutine(DivineStep);
    }

    /// <summary>The run controller on the main camera; set by the battle scene.</summary>
    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>The ability manager on the main camera, looked up again whenever the cached one is gone.</summary>
    public V_Ability_Manager? VAbilityManager
    {
        get
        {
            if (!_abilityManager.IsAlive())
                _abilityManager = Obj_MainCamera?.GetComponent<V_Ability_Manager>();
            return _abilityManager;
        }
    }

    /// <summary>The shield on the shield object, found on first use.</summary>
    public C_Battle_AllyUnit_Shield? Shield => shield.Value;

    /// <summary>Every ability component on the character or below it, in scene order; collected when it starts.</summary>
    public List<AllyAbilityBase> bulletAbilities = new();

    public int ClassID { get; private set; }

    // ---- scene references (set by the character's template) ----

    public Entity? Obj_MainCamera;

    /// <summary>The body, where the abilities' projectiles start (the character's own object).</summary>
    public Transform? Transform_ObjUnit;

    /// <summary>The void field around the character, turned by the void tornadoes' ability.</summary>
    public Transform? Transform_FieldVoid;

    public Transform? Transform_ObjItemObtainArea;
    public Transform? Transform_ObjUnitSprite;
    public Animator? animator;
    public BattleAllyUnitWeaponController? WeaponController;
    public SpriteRenderer? Motion_Unit;
    public Material? matDefault;
    public Material? MatGhost;
    public Entity? Obj_Shield;
    public Entity? Obj_Shadow;
    public RigidBody? Rigidbody_ObjUnit;
    public BoxCollider? BoxCollider_ObjUnit;

    protected override void Awake()
    {
        if (Motion_Unit is not null)
            matDefault ??= Motion_Unit.SharedMaterial;
        bulletAbilities.Clear();
        Entity.GetComponentsInChildren(bulletAbilities, includeInactive: true);
        ReadLifeConstants();
        PrepareHitRuns();
    }

    protected override void OnDestroy() => StopAllTasks();

    /// <summary>The animator's direction code: 4 left, 5 standing, 6 right, 0 right after a revival.</summary>
    public int GetAnimatorDir() => animator?.GetInteger(DirParameter) ?? 0;

    /// <summary>Sets the direction code; the hand runs exactly while the character is not standing.</summary>
    public void SetAnimatorDir(int dir)
    {
        animator?.SetInteger(DirParameter, dir);
        WeaponController?.OnSetDir(dir);
    }

    public Vector3 GetAnimatorScale() => animator?.Transform.LocalScale ?? Vector3.One;

    public void SetAnimatorScale(float x, float y, float z)
    {
        if (animator is not null)
            animator.Transform.LocalScale = new Vector3(x, y, z);
    }

    /// <summary>
    /// Dresses the character as the character of that id: its animation set from the resources (none when the
    /// resource is missing), the animation restarted, and the weapon hidden.
    /// </summary>
    public void SetClassID(int classId)
    {
        ClassID = classId;
        GameData.CharacterGeneral? info = CharacterDataManager.Instance.GetInfo(classId);
        if (animator is not null)
        {
            animator.Controller = info is null ? null : Ondravel.Engine.Resources.Assets.Load<AnimatorController>(info.AnimationResourcePath);
            if (animator.Controller?.DefaultState is { } first)
                animator.Play(first.Name, 0f);
        }
        if (WeaponController is not null)
        {
            if (WeaponController.HandAnimator is { } hand && info is not null)
                hand.Controller = Ondravel.Engine.Resources.Assets.Load<AnimatorController>(info.AnimationResourcePath + BattleAllyUnitTemplate.HandSuffix);
            if (WeaponController.WeaponTransformAnimator is { } swing && info is not null)
                swing.Controller = Ondravel.Engine.Resources.Assets.Load<AnimatorController>(info.AnimationResourcePath + BattleAllyUnitTemplate.WeaponSuffix);
            WeaponController.GatherTriggers();
            WeaponController.Entity.SetActive(false);
        }
    }

    /// <summary>The ghost look (true) or the normal one.</summary>
    public void SetGhostMaterial(bool ghost)
    {
        if (Motion_Unit is null)
            return;
        Material? material = ghost ? MatGhost : matDefault;
        if (material is not null)
            Motion_Unit.SharedMaterial = material;
    }

    /// <summary>Turns the body collider off and the body kinematic, so nothing touches or pushes it any more.</summary>
    public void SwitchOffCollider()
    {
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Enabled = false;
        if (Rigidbody_ObjUnit is not null)
            Rigidbody_ObjUnit.IsKinematic = true;
    }

    public void OnCollisionStay(Collision collision)
    {
        Entity other = collision.Entity;
        if (other.Tag == EnemyTag && other.GetComponent<IBattleEnemyTouch>() is { } enemy)
        {
            TouchedBy(enemy);
            return;
        }
        other.GetComponent<C_LandChange>()?.LandChange();
    }

    public void OnTriggerStay(ColliderBase other)
    {
        if (other.Entity.Tag != EnemyTag)
            other.Entity.GetComponent<C_LandChange>()?.LandChange();
    }

    /// <summary>
    /// An enemy pressing on the character attacks on every step of contact (the invincibility window turns that
    /// into one hit per window); a self-exploding one only once, and never through divine invincibility or a shield.
    /// </summary>
    public static void TouchedBy(IBattleEnemyTouch enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (enemy.IsSelfExploding)
        {
            if (!enemy.IsAttackON || IsDivine || C_Battle_AllyUnit_Shield.IsShieldActive)
                return;
            enemy.IsAttackON = false;
        }
        enemy.Unit_Attack();
    }

    private static void ResetStatics()
    {
        ShieldFirstON = 0;
        ApplyShieldHpRegenPlus = 0f;
        SpecialValue_GhostManaRatio = 0f;
        ApplyID_FlameZone = ApplyID_Satellite = 0;
        ApplyID_FlameZoneSound = 2;
        ApplyEnemyHpRatio = 1f;
        ApplyStopHpRegenRateNum = ApplyShieldHpRegenNum = 0f;
        ResetLifeStatics();
        Satellite_DeathAttackRan = 0f;
    }
}
