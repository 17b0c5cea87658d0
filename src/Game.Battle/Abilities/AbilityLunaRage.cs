using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The Luna rage: at moments of the play clock that come closer together with every rage, the rage overlay shows
/// one of six speech lines and the wizard is struck three times, harder with every rage. The first rage comes
/// "lunaRageInitialTime" seconds into play and each gap is the one before times (1 − "lunaRageTermParam"); the
/// count of the next rage lives in the run state, so a resumed run goes on where its save left off. The overlay's
/// animation calls <see cref="OnLunaFire"/> to start the strikes and to hide itself.
/// </summary>
public sealed class AbilityLunaRage : Component
{
    /// <summary>Seconds between strikes, and the share of a rage's damage each of its three strikes deals.</summary>
    public const float attackInterval = 0.333333f;

    public const string InitialDamageKey = "lunaRageInitialDamage";
    public const string DamageIncrementKey = "lunaRageDamageIncrement";
    public const string InitialTimeKey = "lunaRageInitialTime";
    public const string TermParamKey = "lunaRageTermParam";

    private static readonly string[] s_speechKeys =
    [
        "${lunarage.dialogue.1}", "${lunarage.dialogue.2}", "${lunarage.dialogue.3}",
        "${lunarage.dialogue.4}", "${lunarage.dialogue.5}", "${lunarage.dialogue.6}",
    ];

    private readonly WaitForSeconds _waitAttack = new(attackInterval);
    private GameRandom? _fallbackRandom;

    /// <summary>The player's character; set by the scene.</summary>
    public C_Battle_AllyUnit? AllyUnit;

    /// <summary>The rage overlay (animated, carries the speech line); set by the scene.</summary>
    public Entity? UIPLunaInGameRage;

    /// <summary>The strike's effect on the wizard; set by the scene, may be empty.</summary>
    public Template? FxSource;

    /// <summary>The overlay's speech line; set by the scene.</summary>
    public Label? LunaSpeech;

    public float lunaRageInitialDamage;
    public float lunaRageDamageIncrement;

    /// <summary>The play time of the next rage, or −1 while the schedule does not run.</summary>
    public float NextRageTime { get; private set; } = -1f;

    /// <summary>The play time of the last strike of a rage in this run, or −1 before the first.</summary>
    public float LastStrikeTime { get; private set; } = -1f;

    /// <summary>The schedule was refused for this run (no positive first time); logged once.</summary>
    public bool IsSwitchedOff { get; private set; }

    protected override void Awake()
    {
        ConstantValueManager constants = ConstantValueManager.Instance;
        lunaRageInitialDamage = constants.GetAsFloat(InitialDamageKey);
        lunaRageDamageIncrement = constants.GetAsFloat(DamageIncrementKey);
    }

    protected override void Start() => StartTask(WaitForPlay());

    /// <summary>"LunaRage" starts the strikes, "LunaRageEnd" hides the overlay (the strikes go on); other texts do nothing.</summary>
    public void OnLunaFire(string msg)
    {
        if (msg == "LunaRage")
            StartTask(StartLunaAttack(), nameof(StartLunaAttack));
        else if (msg == "LunaRageEnd")
            UIPLunaInGameRage?.SetActive(false);
    }

    /// <summary>One of the six speech lines, drawn uniformly.</summary>
    public void SetLunaSpeech()
    {
        int n = Random.Range(1, 7);
        if (LunaSpeech is not null)
            LunaSpeech.Text = _speechLines[n - 1] ??= TextTranslation.TryTranslation(s_speechKeys[n - 1]);
    }

    // The six lines in the run's language, translated when play starts so a rage makes no new text.
    private void TranslateSpeech()
    {
        for (int i = 0; i < s_speechKeys.Length; i++)
            _speechLines[i] = TextTranslation.TryTranslation(s_speechKeys[i]);
    }

    /// <summary>
    /// The play time of rage number <paramref name="count"/> (1 the first): I × (1 + q + … + q^(count − 1)) with
    /// q = 1 − p, each term in single precision as the schedule adds them.
    /// </summary>
    public static float RageTime(float initialTime, float termParam, int count)
    {
        float q = 1f - termParam;
        float t = 0f;
        for (int i = 1; i <= count; i++)
            t += initialTime * MathF.Pow(q, i - 1);
        return t;
    }

    private IEnumerator WaitForPlay()
    {
        while (!C_Battle_Manager.Battle_IsPlay)
            yield return null;
        StartTask(UpdateLunaRage());
    }

    /// <summary>The schedule, one routine for the whole run; it ends at a rage that falls due while the run is not playing.</summary>
    public IEnumerator UpdateLunaRage()
    {
        ConstantValueManager constants = ConstantValueManager.Instance;
        float initialTime = constants.GetAsFloat(InitialTimeKey);
        float termParam = constants.GetAsFloat(TermParamKey);
        // Without a positive first time every frame would be a rage from the start of play.
        if (!(initialTime > 0f))
        {
            IsSwitchedOff = true;
            Log.Warning("The Luna rage is off for this run: \"" + InitialTimeKey + "\" is " + initialTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", not above 0.");
            yield break;
        }
        // Outside 0..1 the gaps would turn negative or grow without end.
        termParam = float.IsNaN(termParam) ? 0f : Math.Clamp(termParam, 0f, 1f);
        TranslateSpeech();
        if (UIPLunaInGameRage?.GetComponentInChildren<Ondravel.Engine.Animation.Animator>(includeInactive: true) is { } overlayAnimation)
            overlayAnimation.BindEvents();

        float q = 1f - termParam;
        float next = RageTime(initialTime, termParam, Z_Database.Luna_RageCount);
        NextRageTime = next;
        while (true)
        {
            if (Z_Database.Game_DeathTime < next)
            {
                float left = next - Z_Database.Game_DeathTime;
                if (AllyUnit is { } unit && left < unit.CooltimeAppearLunaRage)
                    unit.CooltimeLunaRage = left;
            }
            else
            {
                if (!C_Battle_Manager.Battle_IsPlay)
                {
                    NextRageTime = -1f;
                    yield break;
                }
                SetLunaSpeech();
                // The bar counts down to this rage only; it comes back for the next one's last seconds.
                if (AllyUnit is { } unit)
                    unit.CooltimeLunaRage = -1f;
                ShowOverlay();
                Z_Database.Luna_RageCount += 1;
                next += initialTime * MathF.Pow(q, Z_Database.Luna_RageCount - 1);
                NextRageTime = next;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Three strikes of a third of the rage's damage each, a third of a second apart. A finished strike routine is
    /// rewound and used again, so a rage allocates nothing; rages that overlap each get their own.
    /// </summary>
    public IEnumerator StartLunaAttack()
    {
        float damage = lunaRageInitialDamage * MathF.Pow(1f + lunaRageDamageIncrement, Z_Database.Luna_RageCount - 1) * attackInterval;
        LunaAttack? free = null;
        foreach (LunaAttack attack in _attacks)
        {
            if (!attack.IsRunning)
            {
                free = attack;
                break;
            }
        }
        if (free is null)
            _attacks.Add(free = new LunaAttack(this));
        free.Damage = damage;
        IEnumerator routine = free;
        routine.Reset();
        return routine;
    }

    private readonly List<LunaAttack> _attacks = new(2);
    private readonly string?[] _speechLines = new string?[s_speechKeys.Length];

    // One rage's three strikes: a strike at each of steps 0 to 2 with a wait after it, the run's end checked after each wait.
    private sealed class LunaAttack(AbilityLunaRage owner) : TaskRoutine
    {
        private int _step;

        public float Damage;

        /// <summary>Between its first step and its end.</summary>
        public bool IsRunning { get; private set; }

        public override bool MoveNext()
        {
            if (_step > 0 && !C_Battle_Manager.Battle_IsPlay)
            {
                owner.UIPLunaInGameRage?.SetActive(false);
                return Finish();
            }
            if (_step >= 3)
                return Finish();
            IsRunning = true;
            if (owner.AllyUnit is { } unit)
            {
                if (owner.FxSource is not null)
                    GlobalFxFactory.Instance.Get(owner.FxSource, null, unit.Transform.Position)?.ForceStopEffect(0f);
                unit.LunaDamage(Damage);
                owner.LastStrikeTime = Z_Database.Game_DeathTime;
            }
            _step++;
            Current = owner._waitAttack;
            return true;
        }

        protected override void Rewind()
        {
            _step = 0;
            IsRunning = false;
        }

        private bool Finish()
        {
            IsRunning = false;
            Current = null;
            return false;
        }
    }

    private void ShowOverlay()
    {
        if (UIPLunaInGameRage is not { } overlay)
            return;
        // Shown again from hidden, so its animation starts over and raises its events anew.
        overlay.SetActive(false);
        overlay.SetActive(true);
        overlay.Transform.SetAsLastSibling();
    }

    private GameRandom Random => AllyUnit?.BattleManager?.Random ?? (_fallbackRandom ??= new GameRandom(6));
}
