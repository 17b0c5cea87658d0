using System.Collections;
using System.Globalization;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// A suicide enemy's blast, one of the run's free list of enemy blasts: ten frames of 0.075 s whose box is open for
/// the first frame only. The box meets only the character's layer, and only the character's own object (named
/// 1000) takes the blast: the values go to it once (as damage type 1) and the box closes. A neighbouring enemy or
/// anything else touching the box changes nothing, so a blast in a crowd still reaches the character.
/// </summary>
public sealed class C_Battle_EnemyExplosion : Component, ITriggerListener
{
    public const int FrameCount = 10;
    public const float FrameSeconds = 0.075f;

    /// <summary>The player unit's object name, read as a number.</summary>
    public const int AllyUnitNumber = 1000;

    private readonly WaitForSeconds _frameWait = new(FrameSeconds);
    private readonly ProjectileRoutine _blastRoutine;

    public C_Battle_EnemyExplosion() => _blastRoutine = new ProjectileRoutine(BlastStep);

    /// <summary>The box's side of each blast id, in the sprite part's units; 0 for an id without a blast.</summary>
    public static float SizeOf(int explosionId) => explosionId switch
    {
        20 => 1.075f,
        21 => 0.75f,
        22 => 0.95f,
        23 => 1.35f,
        25 => 0.85f,
        _ => 0f,
    };

    public Entity? Obj_Explosion;
    public Entity? Obj_ExplosionSprite;
    public Transform? Transform_ObjExplosionSprite;
    public RigidBody? Rigidbody_ObjExplosionSprite;
    public BoxCollider? BoxCollider_ObjExplosionSprite;
    public SpriteRenderer? MyRenderer;
    public Shader? ShaderGUItext;
    public Shader? ShaderSpritesDefault;
    public SpriteRenderer? SpriteRenderer_Explosion;
    public Vector3 BaseExplosionScale = Vector3.One;
    public int UnitApply_ExplosionID;
    public float UnitApply_Damage, UnitApply_DamageVar, UnitApply_CriRan, UnitApply_CriMultiplier, UnitApply_DamageU, UnitApply_DamageD,
        UnitApply_DeathAttackRan, UnitApply_Smite, UnitApply_ExplosionArea;
    public bool IsBurnAttack, IsShockAttack, IsCritical;
    public float ApplyExplosionArea;

    /// <summary>The blast has handed its values to the character.</summary>
    public bool HasHit { get; private set; }

    /// <summary>Whether the box is open now.</summary>
    public bool IsOpen => BoxCollider_ObjExplosionSprite is { Enabled: true };

    protected override void Awake()
    {
        Obj_Explosion ??= Entity;
        BoxCollider_ObjExplosionSprite ??= GetComponentInChildren<BoxCollider>(includeInactive: true);
        Transform_ObjExplosionSprite ??= BoxCollider_ObjExplosionSprite?.Transform ?? Transform;
    }

    /// <summary>
    /// Arms the blast with the enemy's values (the enemy has taken it off the free list, placed and activated it).
    /// An id without a size is logged and the blast goes straight back to the list.
    /// </summary>
    public void ExplosionAttack(int unitId, int PExplosionID, float EUnitApply_Damage, float EUnitApply_DamageVar, float EUnitApply_CriRan,
        float EUnitApply_CriMultiplier, float EUnitApply_DamageU, float EUnitApply_DamageD, float EUnitApply_DeathAttackRan,
        float EUnitApply_Smite, float EUnitApply_ExplosionArea, bool PIsCritical, bool EIsBurnAttack, bool EIsShockAttack)
    {
        BaseExplosionScale = Vector3.One;
        UnitApply_ExplosionID = PExplosionID;
        UnitApply_Damage = EUnitApply_Damage;
        UnitApply_DamageVar = EUnitApply_DamageVar;
        UnitApply_CriRan = EUnitApply_CriRan;
        UnitApply_CriMultiplier = EUnitApply_CriMultiplier;
        UnitApply_DamageU = EUnitApply_DamageU;
        UnitApply_DamageD = EUnitApply_DamageD;
        UnitApply_DeathAttackRan = EUnitApply_DeathAttackRan;
        UnitApply_Smite = EUnitApply_Smite;
        UnitApply_ExplosionArea = EUnitApply_ExplosionArea;
        IsCritical = PIsCritical;
        IsBurnAttack = EIsBurnAttack;
        IsShockAttack = EIsShockAttack;
        ApplyExplosionArea = 1f + EUnitApply_ExplosionArea * 0.01f;
        HasHit = false;
        float size = SizeOf(PExplosionID);
        if (size <= 0f)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Unhandled explosion ID: unit {0}", unitId));
            Finish();
            return;
        }
        if (BoxCollider_ObjExplosionSprite is not null)
            BoxCollider_ObjExplosionSprite.Size = new Vector2(size, size);
        StartTask(_blastRoutine);
    }

    public IEnumerator Explosion_Animation() => _blastRoutine;

    private bool BlastStep(int step, out object? wait)
    {
        if (step == 0)
        {
            SetOpen(true);
            V_SoundManager.Instance.PlaySound("Explosion", UnitApply_ExplosionID);
            if (Transform_ObjExplosionSprite is not null)
                Transform_ObjExplosionSprite.LocalScale = new Vector3(BaseExplosionScale.X * ApplyExplosionArea, BaseExplosionScale.Y * ApplyExplosionArea, 1f);
        }
        else if (step == 1)
        {
            SetOpen(false);
        }
        if (step < FrameCount)
        {
            ShowFrame(step);
            wait = _frameWait;
            return true;
        }
        wait = null;
        Finish();
        return false;
    }

    private void ShowFrame(int frame)
    {
        if (SpriteRenderer_Explosion is null)
            return;
        Sprite?[] list = Z_Database.ExplosionFrames[frame];
        int id = UnitApply_ExplosionID;
        SpriteRenderer_Explosion.Sprite = (uint)id < (uint)list.Length ? list[id] : null;
    }

    private void SetOpen(bool open)
    {
        if (BoxCollider_ObjExplosionSprite is not null)
            BoxCollider_ObjExplosionSprite.Enabled = open;
    }

    private void Finish()
    {
        SetOpen(false);
        (Obj_Explosion ?? Entity).SetActive(false);
        if (SpriteRenderer_Explosion is not null)
            SpriteRenderer_Explosion.Sprite = Z_Database.Sprite_Trans;
        C_Battle_Manager.List_ExplosionEnemy_Empty.Add(Obj_Explosion ?? Entity);
    }

    void ITriggerListener.OnTriggerEnter(ColliderBase other) => OnBlastContact(other.Entity);

    /// <summary>
    /// A body touched the open box. Only the character's own object counts; it takes the values once and the box
    /// closes. (Closing at any first contact let a neighbouring enemy swallow the blast.)
    /// </summary>
    public void OnBlastContact(Entity touched)
    {
        ArgumentNullException.ThrowIfNull(touched);
        if (HasHit || !IsOpen || !IsAllyUnit(touched) || touched.GetComponent<C_Battle_AllyUnit>() is not { } ally)
            return;
        HasHit = true;
        SetOpen(false);
        ally.Unit_Damage(UnitApply_Damage, UnitApply_DamageVar, UnitApply_CriRan, UnitApply_CriMultiplier, UnitApply_DamageU, UnitApply_DamageD,
            UnitApply_DeathAttackRan, UnitApply_Smite, 1);
    }

    private static bool IsAllyUnit(Entity touched) =>
        int.TryParse(touched.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) && number == AllyUnitNumber;
}
