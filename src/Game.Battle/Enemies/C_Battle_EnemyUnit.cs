using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// One pooled enemy on the field. The spawner places it (<see cref="Start_Unit"/> works out its stats from its
/// template and the enemy run variables of that moment), the movers walk it to the character, attacks hurt it
/// through <see cref="Unit_Damage"/>, touching the character makes it attack, and at 0 HP its death credits the
/// kill and puts it back in the pool. The enemy's timed routines (death, statuses, hit flash, ghost, growth) are
/// stepped by the enemy itself in its update, so a hit, a status or a death allocates nothing; each can be started
/// and stopped by its name as a task could.
/// </summary>
public partial class C_Battle_EnemyUnit : Component
{
    public const string DeathTrigger = "Death";
    public const string DeathIndexParameter = "DeathAnimIndex";
    public const string IdleState = "EnemyIdle";

    /// <summary>Effects of <see cref="UnitStat.List_UnitSpecialEffect"/>.</summary>
    public const int EffectSuicide = 1, EffectDormantRunner = 3, EffectGrower = 4, EffectHardened = 10;

    /// <summary>The HP an enemy may start with: lower than the stat clamp's upper bound.</summary>
    public const float StartHpCap = 999999f;

    /// <summary>A kill gives at most this much mana before rounding (so 19).</summary>
    public const float ManaCap = 18.7f;

    /// <summary>Kinds up to this one detonate at death and die of the character's touch-death effect.</summary>
    public const int SmallKindLimit = 14;

    // ---- from the template ----
    public int UnitID;
    public UnitStat BaseStat = new();
    public float CriDamage;
    public bool Apply_IsCritical, Apply_IsBurnAttack, Apply_IsShockAttack;
    public float DeathTime;
    public float MoveRan_Min, MoveRan_Max;
    public float UnitHitEffectValue = 0.6f;
    public RigidBody? Rigidbody_ObjUnit;
    /// <summary>The contact shape (a disc on the templates); its centre follows the body's side when the sprite turns.</summary>
    public Collider? BoxCollider_ObjUnit;
    public Transform? Transform_ObjUnit;
    public SpriteRenderer? Motion_Unit;
    public Animator? animator;
    public Sprite? Sprite_Trans;

    /// <summary>The child that carries the shadow; shown and hidden with the enemy.</summary>
    public Entity? Obj_Shadow;

    // ---- set by the spawner at every placing ----
    public C_Battle_Manager? battleManager;
    public Entity? Obj_MainCamera;
    public Entity? Obj_PlayUnit;
    public Transform? Transform_ObjEGUnit;

    // ---- run state ----
    public UnitStat ApplyStat = new();
    public float Unit_Hp;
    public bool Unit_IsLive;
    public bool IsDestroy, IsDestroySimple, IsDestroyFadeOut;
    public bool IsPlayMove;
    public bool IsDeathAttack;
    public bool IsAttackON;
    public int DetonateDeadRan;
    public int ManaInt;
    public float UnitDeathMotionDelay = 0.15f;
    public int DeathMotionID = 1;
    public Vector3 UnitBaseScale = Vector3.One;
    public int scriptColorId;
    public MaterialPropertyBlock? MotionUnitPropertyBlock;

    // The death routine: 0 not dying, 1 the death motion plays, 2 the fade runs.
    private int _deathPhase;
    private int _deathFrame = -1;
    private float _deathWait;
    private int _fadeStep;

    private GameRandom? _fallbackRandom;

    /// <summary>The run's random sequence, or this enemy's own seeded one before a run placed it.</summary>
    protected GameRandom Random => battleManager?.Random ?? (_fallbackRandom ??= new GameRandom(UnitID + 1));

    /// <summary>The death routine runs (between the first step of a death and the return to the pool).</summary>
    public bool IsDying => _deathPhase != 0;

    protected override void Awake()
    {
        scriptColorId = Shader.PropertyToId(Shader.OverlayColorProperty);
        Transform_ObjUnit ??= Transform;
        Rigidbody_ObjUnit ??= GetComponent<RigidBody>();
        BoxCollider_ObjUnit ??= GetComponent<Collider>();
    }

    protected override void OnDisable() => StopRoutines();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        StepStatuses(dt);
        if (_deathPhase != 0 && _deathFrame != Frame)
            StepDeath(dt);
    }

    // ---------------------------------------------------------------- placing

    /// <summary>Resets the enemy and works out its applied stats from its template and the enemy run variables now.</summary>
    public virtual void Start_Unit(int PUnitID)
    {
        StopFreezeRoutine();
        StopStunRoutine();
        StopGhostRoutine();
        if (Rigidbody_ObjUnit is not null)
            Rigidbody_ObjUnit.IsKinematic = false;
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Enabled = true;

        IsFreeze = IsStun = false;
        Unit_IsLive = true;
        UnitID = PUnitID;
        IsDeathAttack = false;
        IsAttackON = true;
        DetonateDeadRan = 0;
        ManaInt = BaseStat.ManaInt;
        ApplyStat.CopyFrom(BaseStat);

        GameRandom random = Random;
        ApplyStat.MoveSpeed = BaseStat.MoveSpeed * random.Range(0.93f, 1.11f);
        float sizeFactor = random.Range(0.95f, 1.11f);
        UnitDeathMotionDelay = 0.15f;
        Time_Burn = Time_Freeze = Time_Stun = 0f;
        ApplyStat.Attack = BaseStat.Attack;
        ApplyStat.HpMax = BaseStat.HpMax;
        ApplyStat.UnitSize = BaseStat.UnitSize * sizeFactor;
        ApplyKindStep(PUnitID, random);
        ApplyRunVariables();
        ApplyStat.Limit();

        SetSpriteColor(Color.White);
        ClearTint();
        Unit_Hp = Math.Clamp(ApplyStat.HpMax, 0f, StartHpCap);
        if (animator is not null)
            animator.Enabled = true;

        if (PUnitID == 23)
            StartGhostRoutine();
        if (ApplyStat.HasEffect(EffectGrower))
            StartExpandRoutine();

        IsPlayMove = true;
        DeathMotionID = random.Range(1, 5);
        if (animator is not null)
        {
            animator.ResetTrigger(DeathTrigger);
            if (animator.HasState(IdleState))
                animator.Play(IdleState);
        }
    }

    /// <summary>The size, strength and speed changes of the kinds that vary more than the others.</summary>
    private void ApplyKindStep(int kind, GameRandom random)
    {
        switch (kind)
        {
            case 14:
                ApplyStat.UnitSize *= random.Range(0.85f, 1.1f);
                break;
            case 16:
                float r = random.Range(C_Battle_Manager.UnitEnemy16RatioMin, C_Battle_Manager.UnitEnemy16RatioMax);
                ApplyStat.UnitSize *= r;
                ApplyStat.Attack *= r;
                ApplyStat.HpMax *= r;
                // A smaller one is quicker, a larger one slower.
                ApplyStat.MoveSpeed *= Math.Clamp(1f + (1f - r) * 0.5f, 0.1f, UnitStat.Max);
                break;
            case 18:
                ApplyStat.UnitSize *= random.Range(1.035f, 1.1f);
                break;
            case 21:
                ApplyStat.UnitSize *= random.Range(0.72f, 0.79f);
                break;
            case 23:
                ApplyStat.UnitSize *= random.Range(0.9f, 1.25f);
                break;
        }
    }

    private void ApplyRunVariables()
    {
        ApplyStat.Attack = Nearest(C_Battle_Manager.GetEnemyAttack() + ApplyStat.Attack
            * Up(C_Battle_Manager.GetEnemyAttackRatioU()) * Down(C_Battle_Manager.GetEnemyAttackRatioD()));
        ApplyStat.Accuracy = 100f;
        ApplyStat.AttackVar = 0f;
        ApplyStat.CriRan = 0f;
        ApplyStat.CriMultiplier = 0f;
        ApplyStat.DamageU = Nearest(BaseStat.DamageU + C_Battle_Manager.GetEnemyDamageU());
        ApplyStat.DamageD = Nearest(BaseStat.DamageD + C_Battle_Manager.GetEnemyDamageD());
        ApplyStat.ExplosionArea = Nearest(C_Battle_Manager.GetEnemyExplosionArea() + BaseStat.ExplosionArea
            * Up(C_Battle_Manager.GetEnemyExplosionAreaRatioU()) * Down(C_Battle_Manager.GetEnemyExplosionAreaRatioD()));
        ApplyStat.HpMax = Nearest(C_Battle_Manager.GetEnemyHpMax() + ApplyStat.HpMax
            * Up(C_Battle_Manager.GetEnemyHpMaxRatioU()) * Down(C_Battle_Manager.GetEnemyHpMaxRatioD()) * AllyEnemyHpRatio);
        ApplyStat.HitDamageU = Nearest(BaseStat.HitDamageU + C_Battle_Manager.GetAllyHitDamageU());
        ApplyStat.HitDamageD = Nearest(BaseStat.HitDamageD + C_Battle_Manager.GetAllyHitDamageD());

        float m = Nearest(C_Battle_Manager.GetEnemyMoveSpeed() + ApplyStat.MoveSpeed
            * Up(C_Battle_Manager.GetEnemyMoveSpeedRatioU()) * Down(C_Battle_Manager.GetEnemyMoveSpeedRatioD()));
        ApplyStat.MoveSpeed = 0.02f + m * 0.0265f;
        ApplyStat.MoveDelay = MoveDelayFor(ApplyStat.MoveSpeed);

        float s = Nearest(ApplyStat.UnitSize * Up(C_Battle_Manager.GetEnemyUnitSizeRatioU()) * Down(C_Battle_Manager.GetEnemyUnitSizeRatioD())) * 0.01f;
        ApplyStat.UnitSize = s;
        UnitBaseScale = new Vector3(s, s, 1f);
        Transform.LocalScale = UnitBaseScale;
    }

    /// <summary>The pause between steps of a walk at this speed: shorter for quicker enemies, never below 0.01 s.</summary>
    public static float MoveDelayFor(float moveSpeed) => Math.Clamp(0.1f - 0.25f * moveSpeed, 0.01f, UnitStat.Max);

    private static float Up(float ratioU) => (ratioU + 100f) * 0.01f;

    private static float Down(float ratioD) => Math.Clamp((100f - ratioD) * 0.01f, 0f, UnitStat.Max);

    /// <summary>Nearest whole number, halves to even.</summary>
    protected static float Nearest(float value) => MathF.Round(value, MidpointRounding.ToEven);

    // ---------------------------------------------------------------- damage and attacks

    /// <summary>A hit on the enemy: may wake a dormant runner, freeze it, and kill it at 0 HP or by a death attack.</summary>
    public virtual void Unit_Damage(float EUnitApply_Damage, float EUnitApply_DamageU, float EUnitApply_DamageD,
        float EUnitApply_DeathAttackRan, float EUnitApply_SpecialVar, float EUnitApply_FreezeTime)
    {
        if (!Unit_IsLive)
            return;
        if (ApplyStat.List_UnitSpecialEffect.Remove(EffectDormantRunner))
            WakeDormantRunner();

        bool hardened = ApplyStat.HasEffect(EffectHardened);
        if (EUnitApply_FreezeTime > 0f && !hardened)
            Status_Freeze(EUnitApply_FreezeTime);
        else
            StartHitEffect();

        int roll = Random.Range(1, 101);
        if (roll > EUnitApply_DeathAttackRan)
        {
            float hit = Nearest((EUnitApply_DamageU + 100f + ApplyStat.HitDamageU) * 0.01f * EUnitApply_Damage
                * Math.Clamp((100f - EUnitApply_DamageD - ApplyStat.HitDamageD) * 0.01f, 0f, UnitStat.Max));
            Unit_Hp = Math.Clamp(Unit_Hp - hit, 0f, UnitStat.Max);
        }
        else if (!hardened)
        {
            Unit_Hp = 0f;
            if (Z_Database.AllyUnitVar_DeadlyBombON == 1f)
                DetonateDeadRan = 100;
            Vector3 at = Transform.Position;
            battleManager?.StartBulletHit(11, false, new Vector2(at.X, at.Y));
        }
        Unit_Death();
    }

    /// <summary>The first hit wakes a dormant runner: it loses the effect and runs straight and faster from then on.</summary>
    private void WakeDormantRunner()
    {
        if (animator is not null)
            animator.Enabled = false;
        ApplyStat.MoveSpeed *= 1.64f;
        ApplyStat.MoveDelay = MoveDelayFor(ApplyStat.MoveSpeed);
        MoveRan_Min = MoveRan_Max = 0f;
        if (animator is not null)
            animator.Enabled = true;
    }

    /// <summary>Starts the death when the HP is gone.</summary>
    public void Unit_Death()
    {
        if (Unit_Hp > 0f || !Unit_IsLive)
            return;
        BeginDeath();
    }

    /// <summary>The enemy touches the character: a suicide blast, or a hit on the character.</summary>
    public virtual void Unit_Attack()
    {
        if (ApplyStat.HasEffect(EffectSuicide))
        {
            SetOffBlast();
            if (!IsDeathAttack)
                Unit_Destroy_Simple();
            return;
        }
        HurtAlly(ApplyStat.Attack, ApplyStat.AttackVar, ApplyStat.CriRan, ApplyStat.CriMultiplier,
            ApplyStat.DamageU + CriDamage, ApplyStat.DamageD, 0);
        if (Z_Database.AllyUnitVar_EnemyTouchDeathON == 1f && UnitID <= SmallKindLimit)
            Unit_Destroy();
    }

    /// <summary>
    /// The suicide blast: the first free blast of the run's list goes off where the enemy stands. When all of them
    /// are playing the blast is skipped; the enemy still dies.
    /// </summary>
    private void SetOffBlast()
    {
        List<Entity> free = C_Battle_Manager.List_ExplosionEnemy_Empty;
        if (free.Count == 0)
            return;
        Entity blast = free[0];
        free.RemoveAt(0);
        Vector3 local = Transform.LocalPosition;
        blast.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        blast.SetActive(true);
        blast.GetComponent<C_Battle_EnemyExplosion>()?.ExplosionAttack(BaseStat.UnitID, BaseStat.ExplosionID, ApplyStat.Attack, ApplyStat.AttackVar,
            ApplyStat.CriRan, ApplyStat.CriMultiplier, ApplyStat.DamageU + CriDamage, ApplyStat.DamageD, 0f, 0f, ApplyStat.ExplosionArea,
            Apply_IsCritical, Apply_IsBurnAttack, Apply_IsShockAttack);
    }

    /// <summary>The character's shield takes the hit; the enemy dies of it unless hardened.</summary>
    public virtual void Unit_AttackShield()
    {
        Obj_PlayUnit?.GetComponentInChildren<C_Battle_AllyUnit_Shield>()?.Shield_Damage();
        if (ApplyStat.HasEffect(EffectHardened))
            return;
        ApplyStat.Attack = 0f;
        Unit_Destroy();
    }

    // ---------------------------------------------------------------- the destroy family

    /// <summary>An uncredited death that still sets off the blast or detonation.</summary>
    public void Unit_Destroy()
    {
        IsDestroy = true;
        Unit_Hp = 0f;
        if (Unit_IsLive)
            BeginDeath();
    }

    /// <summary>An uncredited death without blast, detonation or death motion.</summary>
    public virtual void Unit_Destroy_Simple()
    {
        IsDestroy = true;
        IsDestroySimple = true;
        Unit_Hp = 0f;
        if (Unit_IsLive)
            BeginDeath();
    }

    /// <summary>As <see cref="Unit_Destroy_Simple"/>, ending in a fade.</summary>
    public void Unit_Destroy_FadeOut()
    {
        IsDestroyFadeOut = true;
        Unit_Destroy_Simple();
    }

    /// <summary>The death-time ground: 0 HP and uncredited; about half die at once, the rest at their next hit.</summary>
    public void Unit_Destroy_DeathTime()
    {
        IsDestroy = true;
        Unit_Hp = 0f;
        int roll = Random.Range(1, 101);
        if (roll >= 51 && Unit_IsLive)
            BeginDeath();
    }

    /// <summary>The armageddon's removal: uncredited, but it gives the armageddon's share of mana.</summary>
    public void Unit_Destroy_Armageddon()
    {
        IsDestroy = true;
        IsDestroySimple = true;
        Unit_Hp = 0f;
        int mana = (int)Nearest(Math.Clamp(AllyArmageddonManaObtain * ManaInt * KillManaFactor(), 0f, ManaCap));
        GainMana(mana);
        if (Unit_IsLive)
            BeginDeath();
    }

    private void BeginDeath()
    {
        Unit_IsLive = false;
        StopRoutines();
        StopAllTasks();
        Play_Unit_Death();
    }

    // ---------------------------------------------------------------- the death routine

    /// <summary>First step of the death routine, run at once; the motion and fade are stepped by the update.</summary>
    private void Play_Unit_Death()
    {
        if (Rigidbody_ObjUnit is not null)
            Rigidbody_ObjUnit.IsKinematic = true;
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Enabled = false;
        SetActiveShadow(false);
        battleManager?.RemoveActiveEntity(Entity);

        if (!IsDestroy)
        {
            // Every kind's kills count unless the kind table says otherwise.
            if (EnemyTemplates.Find(UnitID) is not { Counts: false })
                battleManager?.AddGame_DeathMonsterNum(UnitID, 1);
            C_Battle_Manager.Kill_RewardPoint += C_Battle_Manager.Kill_RewardPointInc;
            int mana = (int)Nearest(Math.Clamp((1f + (Z_Database.AllyUnitVar_ManaObtainRatioU + AllyGhostManaRatio) * 0.01f) * ManaInt
                * KillManaFactor(), 0f, ManaCap));
            GainMana(mana);
            CreateRandomItemOnDeath();
        }

        _deathPhase = 2;
        _deathFrame = Frame;
        _fadeStep = -1;
        if (!IsDestroySimple)
        {
            if (ApplyStat.HasEffect(EffectSuicide))
            {
                IsDeathAttack = true;
                Unit_Attack();
            }
            else if (UnitID <= SmallKindLimit && AllyDetonateDeadRan + DetonateDeadRan > Random.Range(1, 101))
            {
                IsDeathAttack = true;
                Unit_DetonateDead();
            }
            else
            {
                if (animator is not null)
                {
                    animator.SetInteger(DeathIndexParameter, DeathMotionID);
                    animator.SetTrigger(DeathTrigger);
                }
                _deathPhase = 1;
                _deathWait = UnitDeathMotionDelay * 3f;
                return;
            }
        }
        AfterDeathMotion();
    }

    /// <summary>The mana factors of a kill beyond the player's own bonus: its reduction and the enemy-mana bonuses.</summary>
    private static float KillManaFactor() =>
        (1f - Z_Database.AllyUnitVar_ManaObtainRatioD * 0.01f)
        * (1f + (Z_Database.AllyUnitVar_EnemyManaObtainRatio + C_Battle_Manager.Time_EnemyManaObtainRatio) * 0.01f);

    private void GainMana(int mana) => Obj_MainCamera?.GetComponent<V_Ability_Manager>()?.ManaGain(mana);

    private void StepDeath(float dt)
    {
        _deathWait -= dt;
        if (_deathWait > WaitTolerance)
            return;
        if (_deathPhase == 1)
        {
            AfterDeathMotion();
            return;
        }
        StepFade();
    }

    private void AfterDeathMotion()
    {
        if (!IsDestroyFadeOut)
        {
            PutAway();
            return;
        }
        if (animator is not null)
            animator.Enabled = false;
        _deathPhase = 2;
        _fadeStep = -1;
        _deathWait = 0f;
        StepFade();
    }

    // Eleven steps of 0.08 s from opaque to clear, then the put-away.
    private void StepFade()
    {
        _fadeStep++;
        if (_fadeStep > 10)
        {
            PutAway();
            return;
        }
        SetSpriteColor(new Color(1f, 1f, 1f, 1f - 0.1f * _fadeStep));
        _deathWait += 0.08f;
    }

    /// <summary>The end of every death: blank sprite, flags cleared, moved off the field and returned to the pool.</summary>
    private void PutAway()
    {
        _deathPhase = 0;
        if (Motion_Unit is not null)
            Motion_Unit.Sprite = Sprite_Trans;
        IsDestroy = IsDestroySimple = IsDestroyFadeOut = false;
        Vector3 ally = Transform_ObjEGUnit?.LocalPosition ?? Vector3.Zero;
        Transform.LocalPosition = new Vector3(ally.X + 999f, ally.Y + 999f, 999f);
        SetSpriteColor(Color.White);
        ClearTint();
        if (battleManager is not null)
            battleManager.RemoveEnemyEntityToPool(Entity);
        else
            Entity.SetActive(false);
    }

    /// <summary>
    /// The death detonation: a death blast of the projectile pool where the enemy stands, with the character's
    /// detonation damage, instant-kill chance and detonation area.
    /// </summary>
    public void Unit_DetonateDead()
    {
        if (battleManager?.GetBulletObject(BattleProjectileBase.BulletId.DEAD_EXPLOSION) is BattleExplosionBase explosion)
        {
            Vector3 at = Transform.Position;
            explosion.Transform.Position = new Vector3(at.X, at.Y, 0f);
            explosion.SetActive(true);
            BattleProjectileBase.UnitApplyBullet payload = explosion.BulletStat;
            payload.Clear();
            if (battleManager.AllyUnit is { } ally)
            {
                payload.Attack = ally.applyStat.DetonateDeadDamage;
                payload.DeathAttackRan = ally.applyStat.DeathAttackRan;
                payload.ExplosionArea = ally.applyStat.DetonateDeadArea;
            }
            explosion.ExplosionAttack(BattleProjectileBase.ExplosionId.Dead, payload);
        }
        if (!IsDeathAttack)
            Unit_Destroy_Simple();
    }

    /// <summary>The drop roll of a credited kill, at most one drop every 2 seconds.</summary>
    public void CreateRandomItemOnDeath()
    {
        C_Battle_Manager? manager = battleManager;
        if (manager is null)
            return;
        float roll = Random.Range(1f, 100f);
        if (AllyEnemyDeathItemRatio >= roll && !(manager.createRandomItemCooldownRemain > 0f))
        {
            manager.createRandomItemCooldownRemain = 2f;
            Vector3 at = Transform.Position;
            manager.CreateRandomItem(new Vector2(at.X, at.Y));
        }
    }

    /// <summary>Shows or hides the enemy's shadow child; the light is not used.</summary>
    public void SetActiveShadow(bool value, Transform? lightTransform = null)
    {
        if (Obj_Shadow is not null && Obj_Shadow.ActiveSelf != value)
            Obj_Shadow.SetActive(value);
    }

    // ---------------------------------------------------------------- kept operations

    /// <summary>A timed death: after <see cref="DeathTime"/> seconds a spark and an uncredited death.</summary>
    public IEnumerator Unit_DeathTime()
    {
        yield return new WaitForSeconds(DeathTime);
        Vector3 at = Transform.Position;
        battleManager?.StartBulletHit(12, false, new Vector2(at.X, at.Y));
        Unit_Destroy();
    }

    /// <summary>A quiet death: the enemy fades out uncredited and is put away.</summary>
    public IEnumerator Play_Unit_DeathTime()
    {
        if (!Unit_IsLive)
            yield break;
        Unit_IsLive = false;
        if (Rigidbody_ObjUnit is not null)
            Rigidbody_ObjUnit.IsKinematic = true;
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Enabled = false;
        battleManager?.RemoveActiveEntity(Entity);
        for (int i = 0; i <= 10; i++)
        {
            SetSpriteColor(new Color(1f, 1f, 1f, 1f - 0.1f * i));
            yield return new WaitForSeconds(0.08f);
        }
        bool fade = IsDestroyFadeOut;
        PutAway();
        IsDestroyFadeOut = fade;
    }

    // ---------------------------------------------------------------- looks

    protected void SetSpriteColor(Color color)
    {
        if (Motion_Unit is not null)
            Motion_Unit.Color = color;
    }

    /// <summary>Writes the tint colour through the enemy's one reused override block.</summary>
    protected void SetTint(Color color)
    {
        if (Motion_Unit is null)
            return;
        MotionUnitPropertyBlock ??= new MaterialPropertyBlock();
        MotionUnitPropertyBlock.SetColor(scriptColorId, color);
        Motion_Unit.SetPropertyBlock(MotionUnitPropertyBlock);
    }

    protected void ClearTint() => SetTint(Color.Clear);

    /// <summary>The tint now on the sprite (clear when none).</summary>
    public Color Tint => MotionUnitPropertyBlock?.GetColor(scriptColorId) ?? Color.Clear;
}
