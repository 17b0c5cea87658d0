using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Enemies;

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

    private static readonly Color s_freezeTint = new(0.25f, 0.25f, 1f, 1f);
    private static readonly Color s_stunTint = new(1f, 1f, 1f, 1f);
    private static readonly Color[] s_burnColorSuicide =
        [new(0.85f, 1f, 0.85f, 1f), new(0.7f, 1f, 0.7f, 1f), new(0.55f, 1f, 0.55f, 1f), new(0.7f, 1f, 0.7f, 1f)];
    private static readonly Color[] s_burnTint =
        [new(0.06f, 0.35f, 0.06f, 1f), new(0.04f, 0.35f, 0.04f, 1f), new(0.02f, 0.35f, 0.02f, 1f), new(0.04f, 0.35f, 0.04f, 1f)];

    public bool IsFreeze, IsStun;
    public float Time_Freeze, Time_Stun;
    public float Time_Burn;
    public float BurnDamage;

    private bool _freezeRunning, _stunRunning, _burnRunning, _hitFlashRunning, _ghostRunning, _expandRunning;

    // The frame each routine started in: a routine started in a frame takes its next step in a later one, as a task would.
    private int _freezeFrame = -1, _stunFrame = -1, _burnFrame = -1, _hitFlashFrame = -1, _ghostFrame = -1, _expandFrame = -1;
    private int _burnFlash = -1;
    private float _burnWait;
    private float _hitFlashWait;
    private float _ghostAlpha, _ghostRatio, _ghostWait;
    private bool _ghostUntouchable;
    private int _expandStep;
    private float _expandGrowth, _expandWait;

    /// <summary>Whether the routine of that name runs on this enemy now.</summary>
    public bool IsRoutineRunning(string name) => name switch
    {
        Play_Status_Freeze => _freezeRunning,
        Play_Status_Stun => _stunRunning,
        Play_Status_Burn => _burnRunning,
        Unit_HitEffect => _hitFlashRunning,
        Unit_AnimationGhost => _ghostRunning,
        Unit_Expand => _expandRunning,
        "Play_Unit_Death" => _deathPhase != 0,
        _ => false,
    };

    /// <summary>Stops the routine of that name, without its closing step.</summary>
    public void StopRoutine(string name)
    {
        switch (name)
        {
            case Play_Status_Freeze: StopFreezeRoutine(); break;
            case Play_Status_Stun: StopStunRoutine(); break;
            case Play_Status_Burn: _burnRunning = false; break;
            case Unit_HitEffect: _hitFlashRunning = false; break;
            case Unit_AnimationGhost: StopGhostRoutine(); break;
            case Unit_Expand: _expandRunning = false; break;
            case "Play_Unit_Death": _deathPhase = 0; break;
        }
    }

    /// <summary>Every routine of the enemy stops where it is; a death or the return to the pool does this.</summary>
    public void StopRoutines()
    {
        _freezeRunning = _stunRunning = _burnRunning = _hitFlashRunning = _expandRunning = false;
        StopGhostRoutine();
        _deathPhase = 0;
    }

    private void StopFreezeRoutine() => _freezeRunning = false;

    private void StopStunRoutine() => _stunRunning = false;

    private void StopGhostRoutine()
    {
        _ghostRunning = false;
        _ghostUntouchable = false;
    }

    private static int Frame => Time.FrameCount;

    private void StepStatuses(float dt)
    {
        int frame = Frame;
        if (_freezeRunning && _freezeFrame != frame)
            StepFreeze(dt);
        if (_stunRunning && _stunFrame != frame)
            StepStun(dt);
        if (_burnRunning && _burnFrame != frame)
            StepBurn(dt);
        if (_hitFlashRunning && _hitFlashFrame != frame)
            StepHitFlash(dt);
        if (_ghostRunning && _ghostFrame != frame)
            StepGhost(dt);
        if (_expandRunning && _expandFrame != frame)
            StepExpand(dt);
    }

    // ---------------------------------------------------------------- freeze

    /// <summary>Freezes the enemy for that long; a freeze while frozen only sets the time left.</summary>
    public void Status_Freeze(float EUnitApply_FreezeTime)
    {
        Time_Freeze = EUnitApply_FreezeTime;
        if (IsFreeze || _freezeRunning)
            return;
        // A stunned enemy keeps the time but is not frozen.
        if (IsStun)
            return;
        _freezeRunning = true;
        _freezeFrame = Frame;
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
            SetTint(s_freezeTint);
            return;
        }
        _freezeRunning = false;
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
        if (IsStun || _stunRunning)
            return;
        if (IsFreeze)
            return;
        _stunRunning = true;
        _stunFrame = Frame;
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
            SetTint(s_stunTint);
            return;
        }
        _stunRunning = false;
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
        if (before != 0f || _burnRunning)
            return;
        _burnRunning = true;
        _burnFrame = Frame;
        _burnFlash = -1;
        _burnWait = 0f;
        StepBurn(0f);
    }

    private void StepBurn(float dt)
    {
        if (_burnFlash >= 0)
        {
            _burnWait -= dt;
            if (_burnWait > WaitTolerance)
                return;
            _burnFlash++;
            if (_burnFlash < 4)
            {
                ShowBurnFlash(_burnFlash);
                _burnWait += 0.18f;
                return;
            }
            _burnFlash = -1;
        }
        while (Time_Burn > 0f && Unit_IsLive)
        {
            Time_Burn -= 1f;
            Unit_Damage(BurnDamage, 0f, 0f, 0f, 0f, 0f);
            if (!_burnRunning)
                return; // the tick killed it
            // A frozen enemy takes the next tick at once.
            if (Time_Freeze > 0f)
                continue;
            _burnFlash = 0;
            ShowBurnFlash(0);
            _burnWait += 0.18f;
            return;
        }
        _burnRunning = false;
        _burnFlash = -1;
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
        _hitFlashRunning = true;
        _hitFlashFrame = Frame;
        _hitFlashWait = 0.12f;
        float v = UnitHitEffectValue;
        SetTint(new Color(v, v, v, 1f));
    }

    /// <summary>The red flash of a flame hit.</summary>
    public void Unit_FlameHitEffect()
    {
        _hitFlashRunning = true;
        _hitFlashFrame = Frame;
        _hitFlashWait = 0.12f;
        SetTint(new Color(UnitHitEffectValue, 0f, 0f, 1f));
    }

    private void StepHitFlash(float dt)
    {
        _hitFlashWait -= dt;
        if (_hitFlashWait > WaitTolerance)
            return;
        _hitFlashRunning = false;
        ClearTint();
    }

    // ---------------------------------------------------------------- ghost

    /// <summary>Whether the ghost is at its faintest now, when nothing can touch it.</summary>
    public bool IsGhostUntouchable => _ghostUntouchable;

    private void StartGhostRoutine()
    {
        _ghostRunning = true;
        _ghostFrame = Frame;
        _ghostUntouchable = false;
        _ghostRatio = 0f;
        _ghostAlpha = 1f;
        _ghostWait = 0f;
        StepGhost(0f);
    }

    private void StepGhost(float dt)
    {
        _ghostWait -= dt;
        if (_ghostWait > WaitTolerance)
            return;
        if (_ghostUntouchable)
        {
            // The faint moment is over: touchable again, then this step's fade.
            _ghostUntouchable = false;
            SetContactBox(true);
        }
        else
        {
            if (!Unit_IsLive)
            {
                StopGhostRoutine();
                return;
            }
            if (_ghostAlpha >= 1f)
            {
                _ghostRatio = -0.07f;
                SetContactBox(true);
            }
            else if (_ghostAlpha <= 0.5f)
            {
                _ghostRatio = 0.07f;
                SetContactBox(false);
                _ghostUntouchable = true;
                _ghostWait += 0.2f;
                return;
            }
        }
        _ghostAlpha += _ghostRatio;
        SetSpriteColor(new Color(1f, 1f, 1f, _ghostAlpha));
        _ghostWait += 0.1f;
    }

    private void SetContactBox(bool on)
    {
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Enabled = on;
    }

    // ---------------------------------------------------------------- growth

    private void StartExpandRoutine()
    {
        _expandRunning = true;
        _expandFrame = Frame;
        _expandStep = 0;
        _expandGrowth = 0f;
        _expandWait = 0f;
        StepExpand(0f);
    }

    // Thirty steps of 0.25 s: the enemy grows by 2 % of its base width and hits 2 points harder at each.
    private void StepExpand(float dt)
    {
        _expandWait -= dt;
        if (_expandWait > WaitTolerance)
            return;
        if (_expandStep >= 30)
        {
            _expandRunning = false;
            return;
        }
        ApplyStat.DamageU += 2f;
        ApplyStat.ExplosionArea += 2f;
        Transform.LocalScale = new Vector3(UnitBaseScale.X + _expandGrowth, UnitBaseScale.Y + _expandGrowth, 1f);
        _expandGrowth += 0.02f * UnitBaseScale.X;
        _expandStep++;
        _expandWait += 0.25f;
        if (_expandStep >= 30)
            _expandRunning = false;
    }
}
