using System.Numerics;
using Ondravel.Engine;

/// <summary>
/// The enemy's statuses (freeze, stun, burn) and small visual routines (hit flash, the ghost's fading, growth).
/// Each is a routine with its own clock, stepped by the enemy's update and started and stopped by name; waits
/// are in scaled time and keep their schedule (a wait that ends mid-frame leaves its overshoot to the next), so a
/// burn ticks every 0.72 s however the frames fall.
/// </summary>
public partial class C_Battle_EnemyUnit
{
    public const string Play_Status_Freeze = "Play_Status_Freeze";
    public const string Play_Status_Stun = "Play_Status_Stun";
    public const string Play_Status_Burn = "Play_Status_Burn";
    public const string Unit_HitEffect = "Unit_HitEffect";
    public const string Unit_AnimationGhost = "Unit_AnimationGhost";
    public const string Unit_Expand = "Unit_Expand";

    /// <summary>Burn ticks of one burn.</summary>
    public const int BurnTicks = 8;

    // Sums of frame times: this keeps a wait of 0.25 s from ending a frame late through rounding.
    private const float WaitTolerance = 1e-5f;

    private static readonly Color FreezeTint = new(0.25f, 0.25f, 1f, 1f);
    private static readonly Color StunTint = new(1f, 1f, 1f, 1f);
    private static readonly Color[] s_burnColorSuicide =
        [new(0.85f, 1f, 0.85f, 1f), new(0.7f, 1f, 0.7f, 1f), new(0.55f, 1f, 0.55f, 1f), new(0.7f, 1f, 0.7f, 1f)];
    private static readonly Color[] s_burnTint =
        [new(0.06f, 0.35f, 0.06f, 1f), new(0.04f, 0.35f, 0.04f, 1f), new(0.02f, 0.35f, 0.02f, 1f), new(0.04f, 0.35f, 0.04f, 1f)];

    public bool IsFreeze, IsStun;
    public float Time_Freeze, Time_Stun;
    public float Time_Burn;
    public float BurnDamage;

    private bool freezeRunning, stunRunning, burnRunning, hitFlashRunning, ghostRunning, expandRunning;

    // The frame each routine started in: a routine started in a frame takes its next step in a later one, as a task would.
    private int freezeFrame = -1, stunFrame = -1, burnFrame = -1, hitFlashFrame = -1, ghostFrame = -1, expandFrame = -1;
    private int burnFlash = -1;
    private float burnWait;
    private float hitFlashWait;
    private float ghostAlpha, ghostRatio, ghostWait;
    private bool ghostUntouchable;
    private int expandStep;
    private float expandGrowth, expandWait;

    /// <summary>Whether the routine of that name runs on this enemy now.</summary>
    public bool IsRoutineRunning(string name) => name switch
    {
        Play_Status_Freeze => freezeRunning,
        Play_Status_Stun => stunRunning,
        Play_Status_Burn => burnRunning,
        Unit_HitEffect => hitFlashRunning,
        Unit_AnimationGhost => ghostRunning,
        Unit_Expand => expandRunning,
        "Play_Unit_Death" => deathPhase != 0,
        _ => false,
    };

    /// <summary>Stops the routine of that name, without its closing step.</summary>
    public void StopRoutine(string name)
    {
        switch (name)
        {
            case Play_Status_Freeze: StopFreezeRoutine(); break;
            case Play_Status_Stun: StopStunRoutine(); break;
            case Play_Status_Burn: burnRunning = false; break;
            case Unit_HitEffect: hitFlashRunning = false; break;
            case Unit_AnimationGhost: StopGhostRoutine(); break;
            case Unit_Expand: expandRunning = false; break;
            case "Play_Unit_Death": deathPhase = 0; break;
        }
    }

    /// <summary>Every routine of the enemy stops where it is; a death or the return to the pool does this.</summary>
    public void StopRoutines()
    {
        freezeRunning = stunRunning = burnRunning = hitFlashRunning = expandRunning = false;
        StopGhostRoutine();
        deathPhase = 0;
    }

    private void StopFreezeRoutine() => freezeRunning = false;

    private void StopStunRoutine() => stunRunning = false;

    private void StopGhostRoutine()
    {
        ghostRunning = false;
        ghostUntouchable = false;
    }

    private static int Frame => Time.FrameCount;

    private void StepStatuses(float dt)
    {
        int frame = Frame;
        if (freezeRunning && freezeFrame != frame)
            StepFreeze(dt);
        if (stunRunning && stunFrame != frame)
            StepStun(dt);
        if (burnRunning && burnFrame != frame)
            StepBurn(dt);
        if (hitFlashRunning && hitFlashFrame != frame)
            StepHitFlash(dt);
        if (ghostRunning && ghostFrame != frame)
            StepGhost(dt);
        if (expandRunning && expandFrame != frame)
            StepExpand(dt);
    }

    // ---------------------------------------------------------------- freeze

    /// <summary>Freezes the enemy for that long; a freeze while frozen only sets the time left.</summary>
    public void Status_Freeze(float EUnitApply_FreezeTime)
    {
        Time_Freeze = EUnitApply_FreezeTime;
        if (IsFreeze || freezeRunning)
            return;
        // A stunned enemy keeps the time but is not frozen.
        if (IsStun)
            return;
        freezeRunning = true;
        freezeFrame = Frame;
        if (animator is not null)
            animator.Enabled = true;
        StopGhostRoutine();
        IsFreeze = true;
        IsPlayMove = false;
        // A frozen enemy takes at least half as much damage again.
        ApplyStat.HitDamageU = C_Battle_Manager.GetAllyFreezeDamageRatio() + 50f;
        StepFreeze(Time.DeltaTime);
    }

    private void StepFreeze(float dt)
    {
        if (Time_Freeze > 0f)
        {
            Time_Freeze -= dt;
            SetTint(FreezeTint);
            return;
        }
        freezeRunning = false;
        IsFreeze = false;
        Time_Freeze = 0f;
        // Back to no bonus, not to the value of placing.
        ApplyStat.HitDamageU = 0f;
        ClearTint();
        AfterStillStatus();
    }

    // ---------------------------------------------------------------- stun

    /// <summary>Stuns the enemy for that long; a stun while stunned only sets the time left; a frozen enemy is not stunned.</summary>
    public void StartStun(float stunTime)
    {
        Time_Stun = stunTime;
        if (IsStun || stunRunning)
            return;
        if (IsFreeze)
            return;
        stunRunning = true;
        stunFrame = Frame;
        if (animator is not null)
            animator.Enabled = false;
        StopGhostRoutine();
        IsStun = true;
        IsPlayMove = false;
        StepStun(Time.DeltaTime);
    }

    private void StepStun(float dt)
    {
        if (Time_Stun > 0f)
        {
            Time_Stun -= dt;
            SetTint(StunTint);
            return;
        }
        stunRunning = false;
        IsStun = false;
        Time_Stun = 0f;
        ClearTint();
        AfterStillStatus();
    }

    private void AfterStillStatus()
    {
        if (animator is not null)
            animator.Enabled = true;
        if (UnitID == 23)
            StartGhostRoutine();
        IsPlayMove = true;
    }

    // ---------------------------------------------------------------- burn

    /// <summary>Burns the enemy for eight ticks of that damage; a new burn while burning starts the count again.</summary>
    public void Status_Burn(float EUnitApply_DoteDamage)
    {
        BurnDamage = EUnitApply_DoteDamage;
        float before = Time_Burn;
        Time_Burn = BurnTicks;
        if (before != 0f || burnRunning)
            return;
        burnRunning = true;
        burnFrame = Frame;
        burnFlash = -1;
        burnWait = 0f;
        StepBurn(0f);
    }

    private void StepBurn(float dt)
    {
        if (burnFlash >= 0)
        {
            burnWait -= dt;
            if (burnWait > WaitTolerance)
                return;
            burnFlash++;
            if (burnFlash < 4)
            {
                ShowBurnFlash(burnFlash);
                burnWait += 0.18f;
                return;
            }
            burnFlash = -1;
        }
        while (Time_Burn > 0f && Unit_IsLive)
        {
            Time_Burn -= 1f;
            Unit_Damage(BurnDamage, 0f, 0f, 0f, 0f, 0f);
            if (!burnRunning)
                return; // the tick killed it
            // A frozen enemy takes the next tick at once.
            if (Time_Freeze > 0f)
                continue;
            burnFlash = 0;
            ShowBurnFlash(0);
            burnWait += 0.18f;
            return;
        }
        burnRunning = false;
        burnFlash = -1;
        SetSpriteColor(Color.White);
        ClearTint();
    }

    private void ShowBurnFlash(int step)
    {
        if (ApplyStat.HasEffect(EffectSuicide))
            SetSpriteColor(s_burnColorSuicide[step]);
        else
            SetTint(s_burnTint[step]);
    }

    // ---------------------------------------------------------------- hit flash

    private void StartHitEffect()
    {
        hitFlashRunning = true;
        hitFlashFrame = Frame;
        hitFlashWait = 0.12f;
        float v = UnitHitEffectValue;
        SetTint(new Color(v, v, v, 1f));
    }

    /// <summary>The red flash of a flame hit.</summary>
    public void Unit_FlameHitEffect()
    {
        hitFlashRunning = true;
        hitFlashFrame = Frame;
        hitFlashWait = 0.12f;
        SetTint(new Color(UnitHitEffectValue, 0f, 0f, 1f));
    }

    private void StepHitFlash(float dt)
    {
        hitFlashWait -= dt;
        if (hitFlashWait > WaitTolerance)
            return;
        hitFlashRunning = false;
        ClearTint();
    }

    // ---------------------------------------------------------------- ghost

    /// <summary>Whether the ghost is at its faintest now, when nothing can touch it.</summary>
    public bool IsGhostUntouchable => ghostUntouchable;

    private void StartGhostRoutine()
    {
        ghostRunning = true;
        ghostFrame = Frame;
        ghostUntouchable = false;
        ghostRatio = 0f;
        ghostAlpha = 1f;
        ghostWait = 0f;
        StepGhost(0f);
    }

    private void StepGhost(float dt)
    {
        ghostWait -= dt;
        if (ghostWait > WaitTolerance)
            return;
        if (ghostUntouchable)
        {
            // The faint moment is over: touchable again, then this step's fade.
            ghostUntouchable = false;
            SetContactBox(true);
        }
        else
        {
            if (!Unit_IsLive)
            {
                StopGhostRoutine();
                return;
            }
            if (ghostAlpha >= 1f)
            {
                ghostRatio = -0.07f;
                SetContactBox(true);
            }
            else if (ghostAlpha <= 0.5f)
            {
                ghostRatio = 0.07f;
                SetContactBox(false);
                ghostUntouchable = true;
                ghostWait += 0.2f;
                return;
            }
        }
        ghostAlpha += ghostRatio;
        SetSpriteColor(new Color(1f, 1f, 1f, ghostAlpha));
        ghostWait += 0.1f;
    }

    private void SetContactBox(bool on)
    {
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Enabled = on;
    }

    // ---------------------------------------------------------------- growth

    private void StartExpandRoutine()
    {
        expandRunning = true;
        expandFrame = Frame;
        expandStep = 0;
        expandGrowth = 0f;
        expandWait = 0f;
        StepExpand(0f);
    }

    // Thirty steps of 0.25 s: the enemy grows by 2 % of its base width and hits 2 points harder at each.
    private void StepExpand(float dt)
    {
        expandWait -= dt;
        if (expandWait > WaitTolerance)
            return;
        if (expandStep >= 30)
        {
            expandRunning = false;
            return;
        }
        ApplyStat.DamageU += 2f;
        ApplyStat.ExplosionArea += 2f;
        Transform.LocalScale = new Vector3(UnitBaseScale.X + expandGrowth, UnitBaseScale.Y + expandGrowth, 1f);
        expandGrowth += 0.02f * UnitBaseScale.X;
        expandStep++;
        expandWait += 0.25f;
        if (expandStep >= 30)
            expandRunning = false;
    }
}
