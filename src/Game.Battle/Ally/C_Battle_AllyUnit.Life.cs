using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.RunState;
using static Ondravel.Game.Core.RunState.Z_Database;

namespace Ondravel.Game.Battle.Ally;

/// <summary>
/// The character's life: hits and Luna-rage strikes, the hit flash and the invincibility window after each hit,
/// divine invincibility, regeneration, the low-HP damage bonus, the HP bar and the small bars around it, death with
/// its three outcomes (one reconfiguration at half HP, a revival offered against a rewarded video, or the end of
/// the run), and the per-frame goal check. While the game is frozen the die motion, the revival waits and the
/// reconfiguration run on real time.
/// </summary>
public sealed partial class C_Battle_AllyUnit
{
    /// <summary>The placement name the ad service hands back when the revival video earned its reward.</summary>
    public const string RevivalPlacement = "IngameContinue";

    /// <summary>The longest divine invincibility, in seconds.</summary>
    public const float DivineTimeMax = 11f;

    /// <summary>The share of HP at or below which the low-HP damage bonus applies.</summary>
    public const float DeathDoorRatio = 0.2f;

    public static float Unit_Hp;

    /// <summary>A heal that the next stat rebuild adds.</summary>
    public static float Unit_HpRecovery;

    public static bool Unit_IsLive;

    /// <summary>The divine invincibility is running.</summary>
    public static bool IsDivine;

    /// <summary>Play time of the last revival; 0 on a fresh run.</summary>
    public static float LastRevived;

    public float invincibleTimeHit = 0.1f;
    public float lastDamagedTime = -100f;
    public int reviveTerm;
    public int reviveCountLimitPerStage;
    public float DivineTime;
    public bool IsDeathDoor;
    public float Unit_RemainHpRatio = 1f;
    public float ApplyHurtAlpha;
    public float CooltimeAppearLunaRage = 15f;

    public readonly List<string> revivalDialogs = new()
    {
        "${revival.alice.01}", "${revival.alice.02}", "${revival.alice.03}", "${revival.alice.04}", "${revival.alice.05}",
    };

    // ---- scene references of the bars, pages and overlays (set by the character's template) ----

    /// <summary>The bars' group, kept just under the character on the screen.</summary>
    public RectTransform? Obj_UnitBars;
    public Entity? Obj_HpBar;
    public Image? Img_HpBar;
    public Entity? Obj_RevivalBar;
    public Image? Img_RevivalBar;
    public Label? Text_RevivalBar;
    public Entity? Obj_LunaRageBar;
    public Image? Img_LunaRageBar;
    public Entity? Obj_PandoraBar;
    public Image? Img_PandoraBar;
    public Entity? Obj_DivineBar;
    public Image? Img_DivineBar;
    public Entity? Obj_Reconfiguration;
    public Entity? Obj_DeathDoor;
    public Entity? Obj_FieldRevival;
    public Label? Text_RevivalDialog;
    public Animator? Animator_RevivalFace;

    /// <summary>The face's picture: the interface image shows the character's sad portrait while the page is up.</summary>
    public Image? Img_RevivalFace;
    public Button? Button_Revival;
    public Image? Img_RevivalAdFree;

    /// <summary>The revive button's second line, saying the revival plays a video (hidden with the ad removal).</summary>
    public Label? Text_RevivalVideo;
    public Entity? Obj_DeathFlash;
    public Entity? Obj_ReconfigurationOverlay;
    public Image? Img_WhiteFade;
    public Image? Img_HitGround;
    public Image? Img_HurtGround;
    public Template? FxRevival;
    public Template? FxStandStill;

    /// <summary>The names the hit flash and the hit's red edge run under, so either can be stopped by name.</summary>
    private const string Unit_HitEffect = nameof(Unit_HitEffect), Unit_HitEffectGround = nameof(Unit_HitEffectGround);

    private readonly List<(ProjectileRoutine Routine, TaskHandle Run)> _hitFlashRuns = new(2);
    private readonly List<(ProjectileRoutine Routine, TaskHandle Run)> _hitGroundRuns = new(4);

    private static readonly float[] s_hitGroundAlphas = [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.2f, 0.1f, 0f, 0f, 0f, 0f];

    private readonly WaitForSeconds _waitOneSecond = new(1f);
    private readonly WaitForSeconds _waitHitFlash = new(0.08f);
    private readonly WaitForSeconds _waitFadeStep = new(0.02f);
    private readonly WaitForSeconds _waitDivineFlash = new(0.025f);
    private readonly WaitForSeconds _waitTenth = new(0.1f);
    // The divine routine, kept and restarted under its name at every grant, so a grant allocates nothing (a start
    // by name made a new routine each time and looked the method up by name the first time).
    private const string Play_Unit_Divine = nameof(Play_Unit_Divine);
    private readonly ProjectileRoutine _divineRoutine;
    private float _divineFull;
    private readonly WaitForSeconds _waitTimeRecovery = new(300f);
    private readonly WaitForRealSeconds _waitDieMotion = new(0.8f);
    private readonly WaitForRealSeconds _waitRealSecond = new(1f);
    private readonly WaitForRealSeconds _waitRealTenth = new(0.1f);
    private readonly WaitForRealSeconds _waitReconfiguration = new(0.3f);
    private Action<string>? _onRevivalVideoClosed;
    private Ondravel.Engine.Rendering.Camera? _mainCamera;
    private FxDefault? _standStillEffect;
    private float _cooltimeLunaRage = -1f;
    private float _cooltimeMaxPandora = -1f;
    private float _cooltimeCurPandora = -1f;

    /// <summary>Seconds to the next Luna-rage strike, written by that hazard; −1 when none is near.</summary>
    public float CooltimeLunaRage
    {
        get => _cooltimeLunaRage;
        set => _cooltimeLunaRage = value;
    }

    public float CooltimeMaxPandora
    {
        get => _cooltimeMaxPandora;
        set => _cooltimeMaxPandora = value;
    }

    public float CooltimeCurPandora
    {
        get => _cooltimeCurPandora;
        set => _cooltimeCurPandora = value;
    }

    /// <summary>The maximum HP of the applied stats.</summary>
    public float HpMax => applyStat.HpMax;

    /// <summary>The invincibility window after the last accepted hit is still open.</summary>
    public bool IsHitDivine => Time.SinceLevelLoad - lastDamagedTime <= invincibleTimeHit;

    /// <summary>A revival is offered: enough play since the start or the last revival, and revivals left.</summary>
    public bool canRevive => Game_DeathTime - LastRevived > reviveTerm && Game_RevivalCount < reviveCountLimitPerStage;

    /// <summary>The reconfiguration effect is on and was not used in this run.</summary>
    public bool CanReconfiguration => AllyUnitVar_AriseRatio >= 1f && Game_Unit_IsArise == 0;

    private static bool HasAdFree => ContentUnlockManager.Instance.HasAdFree();

    /// <summary>
    /// A hit on the character. Damage variance, critical rate, critical multiplier and smite are accepted and not
    /// used. Each ignore ends the call with no effect; the invincibility window turns a stream of contact attacks
    /// into one hit per window.
    /// </summary>
    public void Unit_Damage(float EUnitApply_Damage, float EUnitApply_DamageVar, float EUnitApply_CriRan, float EUnitApply_CriMultiplier,
        float EUnitApply_DamageU, float EUnitApply_DamageD, float EUnitApply_DeathAttackRan, float EUnitApply_Smite, int EIsDamageType)
    {
        if (Time.SinceLevelLoad - lastDamagedTime <= invincibleTimeHit || !Unit_IsLive)
            return;
        GameRandom random = Random;
        if (applyStat.Evasion >= random.Range(1, 101) || IsDivine || EUnitApply_Damage <= 0f || C_Battle_AllyUnit_Shield.IsShieldActive)
            return;
        StartHitEffect();
        if (random.Range(1, 101) <= EUnitApply_DeathAttackRan)
        {
            Unit_Hp = 0f;
            Unit_Death();
        }
        else
        {
            float d = HitDamage(EUnitApply_Damage, EUnitApply_DamageU, EUnitApply_DamageD);
            GainHitMana();
            if (BattleManager is not { IsInvincible: true })
                Unit_Hp = Math.Clamp(Unit_Hp - d, 0f, Cap);
        }
        Unit_StatBar();
        if (EIsDamageType == 1 && ApplyBombDivineTime > 0f)
            Unit_BombDivine();
    }

    /// <summary>
    /// HP a hit takes: at least 9; with the one-hit cap on, at most a quarter of the maximum HP. When that quarter
    /// is under 9 (maximum HP under 36) the lower bound wins and the hit takes 9.
    /// </summary>
    public float HitDamage(float damage, float damageUp, float damageDown)
    {
        float reduction = Math.Clamp((100f - damageDown - applyStat.HitDamageD) / 100f, 0f, Cap);
        float d = MathF.Round(Math.Clamp((100f + damageUp + applyStat.HitDamageU) / 100f * damage * reduction, 9f, Cap));
        if (AllyUnitVar_OneHitDamageON == 1f)
            d = MathF.Round(MathF.Max(MathF.Min(d, applyStat.HpMax * 0.25f), 9f));
        return d;
    }

    /// <summary>A Luna-rage strike: through evasion, divine invincibility, shields and the hit window, but not within a second of a revival.</summary>
    public void LunaDamage(float damage)
    {
        if (BattleManager is { IsInvincible: true } || Game_DeathTime - LastRevived < 1f)
            return;
        StartHitEffect();
        float reduction = Math.Clamp((100f - applyStat.HitDamageD) / 100f, 0f, Cap);
        float d = MathF.Round(Math.Clamp((100f + applyStat.HitDamageU) / 100f * damage * reduction, 9f, Cap));
        GainHitMana();
        Unit_Hp = Math.Clamp(Unit_Hp - d, 0f, Cap);
        Unit_StatBar();
    }

    /// <summary>The hit flash and the red edge; opens the invincibility window.</summary>
    public void StartHitEffect()
    {
        // Each hit starts its own run of both, as before; the runs are kept and reused, so a hit allocates nothing.
        StartKept(_hitFlashRuns, Unit_HitEffect);
        StartKept(_hitGroundRuns, Unit_HitEffectGround);
        lastDamagedTime = Time.SinceLevelLoad;
    }

    // The runs a crowd pressing on the character keeps going at once: hits come at most once a window (0.1 s), the
    // flash lasts 0.08 s and the red edge 12 waits of 0.02 s (0.4 s at 60 frames a second), and the character's
    // other routines (regeneration, the low-HP edge, divine time) run beside them. Made with the character, so the
    // first hits of a fight make none.
    private const int HitFlashRunsAhead = 2, HitGroundRunsAhead = 6, TasksAhead = 24;

    private void PrepareHitRuns()
    {
        while (_hitFlashRuns.Count < HitFlashRunsAhead)
            _hitFlashRuns.Add((new ProjectileRoutine(HitFlashStep), default));
        while (_hitGroundRuns.Count < HitGroundRunsAhead)
            _hitGroundRuns.Add((new ProjectileRoutine(HitGroundStep), default));
        ReserveTasks(TasksAhead);
    }

    /// <summary>Starts a kept run of the routine under its name: one that has ended, or a new one while all are still running.</summary>
    private void StartKept(List<(ProjectileRoutine Routine, TaskHandle Run)> runs, string name)
    {
        int free = 0;
        while (free < runs.Count && runs[free].Run.IsRunning)
            free++;
        if (free == runs.Count)
        {
            runs.Add((new ProjectileRoutine(name == Unit_HitEffect ? HitFlashStep : HitGroundStep), default));
        }
        ProjectileRoutine routine = runs[free].Routine;
        runs[free] = (routine, StartTask(routine, name));
    }

    /// <summary>Refresh after any change of <see cref="Unit_Hp"/>: the bars, the death check, the low-HP bonus and the standing-still effect.</summary>
    public void Unit_StatBar()
    {
        float hpMax = applyStat.HpMax;
        float r = hpMax > 0f ? Unit_Hp / hpMax : 0f;
        Unit_RemainHpRatio = r;
        if (Img_HpBar is not null)
        {
            Img_HpBar.FillAmount = r;
            Img_HpBar.Color = new Color(1f - r, r, 0f);
        }
        ApplyHurtAlpha = 0.5f - r;
        Unit_Death();

        if (AllyUnitVar_DeathdoorDamageRatio > 0f)
        {
            if (r <= DeathDoorRatio && !IsDeathDoor)
            {
                IsDeathDoor = true;
                ScaleAbilityDamages((100f + AllyUnitVar_DeathdoorDamageRatio) / 100f);
                ShowInFront(Obj_DeathDoor);
            }
            else if (r > DeathDoorRatio && IsDeathDoor)
            {
                IsDeathDoor = false;
                ScaleAbilityDamages(1f);
                Obj_DeathDoor?.SetActive(false);
            }
        }

        if (V_JoyStickController.StopHpRegenRateNum > 0f)
        {
            if (_standStillEffect is null && FxStandStill is not null)
                _standStillEffect = GlobalFxFactory.Instance.Get(FxStandStill, Transform, Transform.Position);
        }
        else if (_standStillEffect is not null)
        {
            _standStillEffect.ForceStopEffect(0f);
            _standStillEffect = null;
        }
    }

    /// <summary>The death check: at 0 HP the run freezes and one of the three outcomes begins.</summary>
    public void Unit_Death()
    {
        if (Unit_Hp > 0f || !Unit_IsLive)
            return;
        Time.TimeScale = 0f;
        C_Battle_Manager.Battle_IsPlay = false;
        Unit_IsLive = false;
        if (CanReconfiguration)
        {
            Game_Unit_IsArise = 1;
            StartTask(nameof(Play_Reconfiguration));
            return;
        }
        ClearSavedGame();
        if (!canRevive || BattleManager is { IsGiveUp: true })
        {
            StopAllTasks();
            StartTask(nameof(Play_DeathWithoutRevival));
            return;
        }
        StartTask(nameof(Play_RevivalOffer));
    }

    public void Unit_AbilityDivine() => AddDivineTime(1f);

    public void Unit_ShieldDivine() => AddDivineTime(applyStat.ShieldDTime);

    public void Unit_ItemDivine(float value) => AddDivineTime(value);

    public void Unit_AriseDivine() => AddDivineTime(3.6f);

    public void Unit_BombDivine() => AddDivineTime(ApplyBombDivineTime);

    /// <summary>The revival page's revive button.</summary>
    public void Button_RevivalSelect()
    {
        Button_Revival?.Entity.SetActive(false);
        if (HasAdFree)
        {
            Button_Revival?.Entity.SetActive(true);
            StartRevival();
            return;
        }
        if (!DeviceInfo.IsNetworkReachable)
        {
            Log.Info("No network for the revival video; the run ends.");
            UnitDeathByCancelRevival();
            return;
        }
        _onRevivalVideoClosed ??= OnRevivalVideoClosed;
        if (AdNetworkImpl.Instance.ShowAd(_onRevivalVideoClosed, AdNetworkImpl.PlacementId.IngameContinue) != AdNetworkImpl.ShowAdError.None)
            Button_Revival?.Entity.SetActive(true);
    }

    /// <summary>The revival page's cancel button.</summary>
    public void Button_RevivalCancel() => UnitDeathByCancelRevival();

    public void UnitDeathByCancelRevival()
    {
        Obj_FieldRevival?.SetActive(false);
        Obj_DeathFlash?.SetActive(false);
        Play_Unit_Death();
    }

    /// <summary>Brings the character back with a share of its HP and counts the revival.</summary>
    public void StartRevival()
    {
        LastRevived = Game_DeathTime;
        Game_RevivalCount++;
        int percent = ConstantValueManager.Instance.GetAsInt(HasAdFree ? "reviveHpAdRemove" : "reviveHpRatio");
        Unit_Hp = MathF.Round(applyStat.HpMax * percent / 100f);
        Unit_StatBar();
        Obj_FieldRevival?.SetActive(false);
        Obj_DeathFlash?.SetActive(false);
        StartTask(nameof(Play_RevivalON));
    }

    /// <summary>One of the revival dialogues, chosen uniformly.</summary>
    public string GetRandomRevivalDialog() => revivalDialogs[Random.Range(0, revivalDialogs.Count)];

    /// <summary>Stops the attack of every ability component.</summary>
    public void StopBulletAbilities()
    {
        foreach (AllyAbilityBase ability in bulletAbilities)
            ability.StopAttack();
    }

    protected override void Update()
    {
        if (C_Battle_Manager.Battle_IsPlay)
        {
            UpdateCooltimeRevival();
            UpdateCooltimeLunaRage();
            UpdateCooltimePandora();
        }
        UpdateStateReconfiguration();
        if (C_Battle_Manager.Battle_IsPlay && BattleManager is { } manager && manager.CheckReachedStageGoal())
        {
            Tarnwick.Analytics.TWAnalytics.LogFunnelEvent("f_tutorial_outro");
            StopAllTasks();
            StopBulletAbilities();
            manager.End_Battle();
        }
    }

    /// <summary>Canvas units from the character's centre down to the bars' centre: just under its feet.</summary>
    public const float BarsBelowCharacter = 56f;

    protected override void LateUpdate()
    {
        if (!_mainCamera.IsAlive())
            _mainCamera = Obj_MainCamera?.GetComponent<Ondravel.Engine.Rendering.Camera>();
        if (Obj_UnitBars is null || _mainCamera is not { } camera)
            return;
        System.Numerics.Vector2 canvas = UIScreen.WindowToCanvas(camera.WorldToScreenPoint(Transform.Position));
        Obj_UnitBars.Position = new System.Numerics.Vector3(canvas.X, canvas.Y - BarsBelowCharacter, 0f);
    }

    /// <summary>The revival bar: the revivals left, emptying as the next one becomes available.</summary>
    public void UpdateCooltimeRevival()
    {
        if (Obj_RevivalBar is null)
            return;
        int left = reviveCountLimitPerStage - Game_RevivalCount;
        if (left <= 0)
        {
            Obj_RevivalBar.SetActive(false);
            return;
        }
        if (!Obj_RevivalBar.ActiveSelf)
        {
            Obj_RevivalBar.SetActive(true);
            Obj_RevivalBar.Transform.SetAsFirstSibling();
        }
        float waited = reviveTerm > 0 ? (Game_DeathTime - MathF.Max(LastRevived, 0f)) / reviveTerm : 1f;
        if (Img_RevivalBar is not null)
            Img_RevivalBar.FillAmount = 1f - Math.Clamp(waited, 0f, 1f);
        if (Text_RevivalBar is not null)
            Text_RevivalBar.Text = SmallNumber(left);
    }

    public void UpdateCooltimeLunaRage()
    {
        bool shown = _cooltimeLunaRage >= 0f && _cooltimeLunaRage <= CooltimeAppearLunaRage;
        ShowBar(Obj_LunaRageBar, Img_LunaRageBar, shown, shown ? _cooltimeLunaRage / CooltimeAppearLunaRage : 0f);
    }

    public void UpdateCooltimePandora()
    {
        bool shown = _cooltimeCurPandora >= 0f;
        ShowBar(Obj_PandoraBar, Img_PandoraBar, shown, shown && _cooltimeMaxPandora > 0f ? _cooltimeCurPandora / _cooltimeMaxPandora : 0f);
    }

    public void UpdateStateReconfiguration()
    {
        bool can = CanReconfiguration;
        if (Obj_Reconfiguration is not null && Obj_Reconfiguration.ActiveSelf != can)
            Obj_Reconfiguration.SetActive(can);
    }

    private GameRandom Random => BattleManager?.Random ?? s_fallbackRandom;

    // Only a character without a run controller (a bare test fixture) rolls on this fixed sequence.
    private static readonly GameRandom s_fallbackRandom = new(1);

    private void ReadLifeConstants()
    {
        ConstantValueManager constants = ConstantValueManager.Instance;
        invincibleTimeHit = constants.GetAsFloat("invincibleTimeHit");
        reviveTerm = constants.GetAsInt("reviveTerm");
        reviveCountLimitPerStage = constants.GetAsInt("reviveCountLimitPerStage");
    }

    private static void ResetLifeStatics()
    {
        Unit_Hp = Unit_HpRecovery = 0f;
        Unit_IsLive = false;
        IsDivine = false;
        LastRevived = 0f;
    }

    private void GainHitMana()
    {
        if (applyStat.HitManaObtainRatio > 0f && BattleManager is { } manager)
            VAbilityManager?.ManaGain((int)MathF.Floor(manager.AllyUnitGlobal_ManaCost * applyStat.HitManaObtainRatio));
    }

    private void AddDivineTime(float seconds)
    {
        DivineTime = Math.Clamp(DivineTime + seconds * (1f + AllyUnitVar_DivineTimeRatio / 100f), 0f, DivineTimeMax);
        StopTask(Unit_HitEffect);
        StopTask(Play_Unit_Divine);
        StartTask(_divineRoutine, Play_Unit_Divine);
    }

    private void DrawFlash(bool flash)
    {
        if (Motion_Unit is null)
            return;
        Material drawn = FlashCopyOf(Motion_Unit.SharedMaterial) is { } copy ? Motion_Unit.SharedMaterial = copy : Motion_Unit.Material;
        drawn.Shader = flash ? ShaderGUItext ?? Ondravel.Engine.Rendering.Shader.FlatColor
            : ShaderSpritesDefault ?? Ondravel.Engine.Rendering.Shader.SpriteDefault;
        Motion_Unit.Color = Color.White;
    }

    // The body's own copy of its normal and of its ghost look, made once: the flash draws with the copy of the look
    // shown. The renderer's own copy would be made again after every change of look (each ghost form).
    private Material? _flashCopyDefault, _flashCopyGhost;

    /// <summary>Makes the flash's copies of the body's two looks, at the start of the battle rather than at the first flash.</summary>
    internal void PrepareFlashLooks()
    {
        if (matDefault is not null)
            _flashCopyDefault ??= new Material(matDefault);
        if (MatGhost is not null)
            _flashCopyGhost ??= new Material(MatGhost);
    }

    private Material? FlashCopyOf(Material shown)
    {
        PrepareFlashLooks();
        if (shown == matDefault || shown == _flashCopyDefault)
            return _flashCopyDefault;
        if (shown == MatGhost || shown == _flashCopyGhost)
            return _flashCopyGhost;
        return null;
    }

    private static void ShowInFront(Entity? marker)
    {
        if (marker is null)
            return;
        marker.SetActive(true);
        marker.Transform.SetAsLastSibling();
    }

    private static void ShowBar(Entity? bar, Image? fill, bool shown, float amount)
    {
        if (bar is null)
            return;
        if (!shown)
        {
            if (bar.ActiveSelf)
                bar.SetActive(false);
            return;
        }
        if (!bar.ActiveSelf)
            ShowInFront(bar);
        if (fill is not null)
            fill.FillAmount = amount;
    }

    private static readonly string[] s_smallNumbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    // The revival count is small; its text is shared rather than formatted every frame.
    private static string SmallNumber(int n) => (uint)n < (uint)s_smallNumbers.Length ? s_smallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- routines ----

    // The hit flash: the sound and the flat-colour flash for 0.08 s.
    private bool HitFlashStep(int step, out object? wait)
    {
        wait = null;
        if (step == 0)
        {
            V_SoundManager.Instance.PlaySound("Blood", Random.Range(1, 5));
            DrawFlash(true);
            wait = _waitHitFlash;
            return true;
        }
        DrawFlash(false);
        return false;
    }

    // The red edge of a hit: up and down again in steps of 0.02 s.
    private bool HitGroundStep(int step, out object? wait)
    {
        wait = null;
        if (step >= s_hitGroundAlphas.Length)
            return false;
        if (Img_HitGround is not null)
            Img_HitGround.Color = Color.White.WithAlpha(s_hitGroundAlphas[step]);
        wait = _waitFadeStep;
        return true;
    }

    private IEnumerator Play_HpRegen()
    {
        while (true)
        {
            yield return _waitOneSecond;
            Unit_Hp = Math.Clamp(Unit_Hp + ApplyHpRegenNum + V_JoyStickController.StopHpRegenRateNum, 0f, applyStat.HpMax);
            Unit_StatBar();
        }
    }

    private IEnumerator Play_ManaRegen()
    {
        while (true)
        {
            yield return _waitOneSecond;
            if (BattleManager is { } manager)
                VAbilityManager?.ManaGain((int)MathF.Floor(manager.AllyUnitGlobal_ManaCost * applyStat.ManaRegenRatio));
        }
    }

    private IEnumerator Play_TimeRecovery()
    {
        while (true)
        {
            yield return _waitTimeRecovery;
            Unit_Hp = Math.Clamp(Unit_Hp + MathF.Round(applyStat.HpMax * AllyUnitVar_TimeRecovery / 100f), 0f, applyStat.HpMax);
            Unit_StatBar();
            if (BattleManager is { } manager)
                VAbilityManager?.ManaGain((int)MathF.Round(manager.AllyUnitGlobal_ManaCost * AllyUnitVar_TimeRecovery / 100f));
        }
    }

    // A 3-second pulse of the low-HP edge: 1.000 down to 0.625 in 16 steps, back up to 0.975 in 14.
    private IEnumerator Play_HurtGround()
    {
        while (true)
        {
            for (int i = 0; i < 30; i++)
            {
                float p = i < 16 ? 1f - 0.025f * i : 0.65f + 0.025f * (i - 16);
                if (Img_HurtGround is not null)
                    Img_HurtGround.Color = Color.White.WithAlpha(Math.Clamp(ApplyHurtAlpha * p, 0f, 1f));
                yield return _waitTenth;
            }
        }
    }

    // Steps 0 to 2 flash; step 3 shows the bar; each later step takes 0.1 s off until none is left.
    private bool DivineStep(int step, out object? wait)
    {
        wait = _waitTenth;
        if (step < 3)
        {
            IsDivine = true;
            DrawFlash(true);
            wait = _waitDivineFlash;
            return true;
        }
        if (step == 3)
        {
            _divineFull = DivineTime;
            ShowInFront(Obj_DivineBar);
            if (Img_DivineBar is not null)
                Img_DivineBar.FillAmount = 0f;
            if (DivineTime > 0f)
                return true;
        }
        else
        {
            DivineTime = MathF.Max(DivineTime - 0.1f, 0f);
            if (Img_DivineBar is not null && _divineFull > 0f)
                Img_DivineBar.FillAmount = (_divineFull - DivineTime) / _divineFull;
            if (DivineTime > 0f)
                return true;
        }
        wait = null;
        IsDivine = false;
        Obj_DivineBar?.SetActive(false);
        DrawFlash(false);
        return false;
    }

    private IEnumerator DieMotion()
    {
        Obj_DeathFlash?.SetActive(true);
        if (animator is not null)
        {
            animator.SetTrigger("Dead");
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        }
        yield return _waitDieMotion;
    }

    // The one-time reconfiguration: half HP and back, without counting a revival and keeping the saved run.
    private IEnumerator Play_Reconfiguration()
    {
        Obj_ReconfigurationOverlay?.SetActive(true);
        yield return DieMotion();
        Unit_Hp = MathF.Round(applyStat.HpMax * 0.5f);
        Unit_StatBar();
        Obj_DeathFlash?.SetActive(false);
        yield return Play_RevivalON();
        yield return _waitReconfiguration;
        Obj_ReconfigurationOverlay?.SetActive(false);
    }

    private IEnumerator Play_DeathWithoutRevival()
    {
        yield return DieMotion();
        yield return _waitRealSecond;
        Play_Unit_Death();
    }

    private IEnumerator Play_RevivalOffer()
    {
        yield return DieMotion();
        if (Text_RevivalDialog is not null)
            Text_RevivalDialog.Text = TextTranslation.TryTranslation(GetRandomRevivalDialog());
        Obj_FieldRevival?.SetActive(true);
        Animator_RevivalFace?.SetTrigger("sad");
        if (Img_RevivalFace is not null && CharacterDataManager.Instance.GetInfo(ClassID) is { } info)
            Img_RevivalFace.Sprite = UISprite.Load(info.PortraitResourcePath + BattleArt.SadPortraitSuffix) ?? UISprite.Load(info.PortraitResourcePath);
        if (Img_RevivalAdFree is not null)
        {
            bool adFree = HasAdFree;
            Img_RevivalAdFree.Entity.SetActive(adFree);
            if (adFree && UIResource.PickInstance?.AdFree is { } icon)
                Img_RevivalAdFree.Sprite = icon;
        }
        Text_RevivalVideo?.Entity.SetActive(!HasAdFree);
        Button_Revival?.Entity.SetActive(true);
    }

    private IEnumerator Play_RevivalON()
    {
        C_Battle_Manager.Battle_IsPlay = true;
        animator?.SetInteger(DirParameter, 0);
        yield return null;
        if (animator is not null)
        {
            animator.ResetTrigger("Dead");
            animator.UpdateMode = AnimatorUpdateMode.Normal;
        }
        yield return _waitRealTenth;
        // The run's speed, never below its floor: a strong slowing effect must not freeze or reverse the run.
        Time.TimeScale = C_Battle_Manager.RunningTimeScale;
        Play_Arise();
        Unit_AriseDivine();
        Unit_IsLive = true;
    }

    private void Play_Arise()
    {
        if (Unit_IsLive)
            return;
        Unit_IsLive = true;
        if (FxRevival is not null)
            GlobalFxFactory.Instance.Get(FxRevival, null, Transform.Position)?.ForceStopEffect(0f);
        V_SoundManager.Instance.PlaySound("Etc", 17);
        StartTask(nameof(Play_WhiteFade));
    }

    private IEnumerator Play_WhiteFade()
    {
        if (Img_WhiteFade is null)
            yield break;
        Img_WhiteFade.Entity.SetActive(true);
        for (int i = 0; i < 20; i++)
        {
            Img_WhiteFade.Color = Color.White.WithAlpha((20 - i) / 40f);
            yield return _waitFadeStep;
        }
        Img_WhiteFade.Entity.SetActive(false);
    }

    /// <summary>The final death: the run goes on at its speed so that its end is processed, and the character is switched off.</summary>
    private void Play_Unit_Death()
    {
        Time.TimeScale = C_Battle_Manager.RunningTimeScale;
        StopAllTasks();
        C_Battle_Manager.Battle_IsPlay = true;
        StopBulletAbilities();
        Unit_IsLive = false;
        IsDivine = false;
        C_Battle_AllyUnit_Shield.IsShieldActive = false;
        C_Battle_AllyUnit_Shield.ShieldNum = 0;
        DrawFlash(false);
        SwitchOffCollider();
        Obj_Shadow?.SetActive(false);
        Obj_HpBar?.SetActive(false);
        Obj_Shield?.SetActive(false);
        BattleManager?.End_Battle();
    }

    private void OnRevivalVideoClosed(string placement)
    {
        Button_Revival?.Entity.SetActive(true);
        if (placement == RevivalPlacement)
            StartRevival();
        else
            UnitDeathByCancelRevival();
    }
}
