using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

/// <summary>
/// The player's character, as far as the run's start, goal and give-up need it: its class, life and HP, the goal
/// check of every frame and the final death that ends the run. Stats, movement, hits and revival come with the
/// character itself; until then its HP is a fixed stand-in and a fall is always final.
/// </summary>
public sealed class C_Battle_AllyUnit : Component
{
    /// <summary>HP of the character until its stats are computed from the tables.</summary>
    public const float StandInHpMax = 100f;

    /// <summary>1 once the shield ability raised its first shield in this run.</summary>
    public static int ShieldFirstON;

    /// <summary>The character is invincible after a divine spell.</summary>
    public static bool IsDivine;

    /// <summary>The shield's HP regeneration bonus while its charges last.</summary>
    public static float ApplyShieldHpRegenPlus;

    static C_Battle_AllyUnit() => EngineState.Resetting += static () =>
    {
        ShieldFirstON = 0;
        IsDivine = false;
        ApplyShieldHpRegenPlus = 0f;
    };

    /// <summary>The run controller; set by the battle scene.</summary>
    public C_Battle_Manager? BattleManager { get; set; }

    public int ClassID { get; private set; }

    public bool Unit_IsLive = true;

    public float Unit_Hp = StandInHpMax;

    public float HpMax = StandInHpMax;

    /// <summary>Dresses the character as the character of that id.</summary>
    public void SetClassID(int classId) => ClassID = classId;

    /// <summary>The character computes its stats and the ability manager runs its after-choice step once.</summary>
    public void Init()
    {
        StartInformation();
        BattleManager?.VAbilityManager?.End_Ability();
    }

    /// <summary>The stat rebuild after every choice.</summary>
    public void StartInformation() => Unit_Hp = Math.Clamp(Unit_Hp, 0f, HpMax);

    /// <summary>Refresh after any change of <see cref="Unit_Hp"/>; runs the death check.</summary>
    public void Unit_StatBar() => Unit_Death();

    /// <summary>The death check: at 0 HP the run freezes, the saved run is cleared, and after a second the run ends.</summary>
    public void Unit_Death()
    {
        if (Unit_Hp > 0f || !Unit_IsLive)
            return;
        Time.TimeScale = 0f;
        C_Battle_Manager.Battle_IsPlay = false;
        Unit_IsLive = false;
        Z_Database.ClearSavedGame();
        StopAllTasks();
        StartTask(nameof(Play_Unit_Death));
    }

    private IEnumerator Play_Unit_Death()
    {
        // The die motion plays for a second of real time while the run stands frozen.
        yield return new WaitForRealSeconds(1f);
        Time.TimeScale = C_Battle_Manager.RunningTimeScale;
        // Set again so that the end of the run is processed.
        C_Battle_Manager.Battle_IsPlay = true;
        IsDivine = false;
        BattleManager?.End_Battle();
    }

    protected override void Update()
    {
        C_Battle_Manager? manager = BattleManager;
        if (manager is null || !C_Battle_Manager.Battle_IsPlay || !Unit_IsLive)
            return;
        if (manager.CheckReachedStageGoal())
            manager.End_Battle();
    }

    /// <summary>Turns the character's body collider off, so nothing touches it any more.</summary>
    public void SwitchOffCollider()
    {
        if (Entity.GetComponent<Collider>() is { } collider)
            collider.Enabled = false;
    }
}
