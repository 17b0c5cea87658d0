using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The run's ability loop, on the battle's main camera: mana turns into level-ups, a level-up freezes the run and
/// offers cards, and after every choice each effect of the run is applied again from scratch before the run
/// resumes or the next due choice opens. Its parts live in the files beside this one: the card draw, the
/// re-application of effects, and the obelisk offer. Nothing here runs per frame.
/// </summary>
public sealed partial class V_Ability_Manager : Component
{
    /// <summary>Cost of the first paid level-up; each later one costs 11 % more.</summary>
    public const float LevelUpBaseCost = 2420f;
    public const float LevelUpCostGrowth = 1.11f;

    /// <summary>The card that heals instead of teaching an ability.</summary>
    public const int HealCardId = 9;

    /// <summary>Whether a learned id counts as a spell, for the run's report and the quests of spells: a magic, skill or unique level.</summary>
    public static bool IsSpell(int id) => AbilityManager.Instance.GetAbility(id)?.AbilityType is AbilityType.Enumeration.Magic
        or AbilityType.Enumeration.Skill or AbilityType.Enumeration.Unique;

    /// <summary>Page tags of the page in front (<see cref="Z_Database.Scene_PresentAdd"/>).</summary>
    public const string TagAbility = "Ability";
    public const string TagAbilityCh = "AbilityCh";
    public const string TagAbilityFunction = "AbilityFunction";
    public const string TagArtifact = "Artifact";

    private const float Cap = 9999999f;

    /// <summary>The Armageddon ability's level switch, carried in the run save; the run reset sets it back.</summary>
    public static int Armageddon_LevelON;

    /// <summary>
    /// The pending specialisation: the ability whose specialisation choice is due; 0 when none. Only the first is
    /// ever set; the three are cleared together.
    /// </summary>
    public static int Ability_ChA_ID, Ability_ChB_ID, Ability_ChC_ID;

    /// <summary>
    /// The character's learned abilities of this run, one entry per level taken, obelisks included. The
    /// character's rebuild reads the evolutions from it.
    /// </summary>
    public static List<int> List_AllyAbilityLearn = new();

    /// <summary>
    /// Ids a fresh run learns at its start besides the played character's own, one entry per level (the
    /// developer option of the battle launch); empty in play.
    /// </summary>
    public static List<int> ExtraStartAbilities = new();

    /// <summary>Starting abilities and starting obelisks the played character brought into the run.</summary>
    public static int InitialAbilityLearnedCount, InitialObeliskLearnedCount;

    static V_Ability_Manager()
    {
        EngineState.Resetting += static () =>
        {
            Armageddon_LevelON = Ability_ChA_ID = Ability_ChB_ID = Ability_ChC_ID = 0;
            InitialAbilityLearnedCount = InitialObeliskLearnedCount = 0;
            List_AllyAbilityLearn.Clear();
            ExtraStartAbilities.Clear();
        };
        Z_Database.InformationReset += static () => Armageddon_LevelON = Ability_ChA_ID = Ability_ChB_ID = Ability_ChC_ID = 0;
    }

    /// <summary>The run controller on the same camera; set by the battle scene.</summary>
    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>The player's character, through the run controller.</summary>
    public C_Battle_AllyUnit? AllyUnit => BattleManager?.AllyUnit;

    /// <summary>The ability choice page; set by the battle scene.</summary>
    public UIPPageSelectAbility? Obj_CanvasAbility { get; set; }

    /// <summary>The draws of this run: the run controller's seeded sequence unless a test gives its own.</summary>
    public GameRandom? Random
    {
        get => _random ?? BattleManager?.Random;
        set => _random = value;
    }

    private GameRandom? _random;

    /// <summary>
    /// Level-ups paid while another choice was in front, and paid skips outside the start picks. Each opens its
    /// offer where a closing choice would otherwise let the run resume.
    /// </summary>
    public int PendingLevelUps { get; private set; }

    // Boxes opened while the level-up page was in front; each offer opens where that page would let the run resume.
    private readonly Queue<int> _pendingBoxOffers = new();

    /// <summary>Box offers waiting for the level-up page to close.</summary>
    public int PendingBoxOffers => _pendingBoxOffers.Count;

    /// <summary>Keeps the offer of a box taken while the level-up page is open, instead of spending the box for nothing.</summary>
    public void KeepBoxOfferPending(int boxId) => _pendingBoxOffers.Enqueue(boxId);

    /// <summary>Choices open now: 1 while an ability or specialisation choice is open, else 0.</summary>
    public int OpenChoices => Z_Database.AbilityActiveNum;

    /// <summary>Whether the ability choice page is open.</summary>
    public bool IsWindowOpen() => Obj_CanvasAbility?.IsOpen ?? false;

    private bool IsArtifactPageOpen => BattleManager?.VArtifactManager?.IsWindowOpen() ?? false;

    private bool IsCharacterAlive => AllyUnit is not null && C_Battle_AllyUnit.Unit_IsLive;

    // ---- mana and level-ups ----

    /// <summary>Adds mana towards the next level and levels up once the stock reaches the cost.</summary>
    public void ManaGain(int amount)
    {
        C_Battle_Manager? manager = BattleManager;
        if (manager is null || !IsCharacterAlive || DistinctCount(Z_Database.List_AllyAbilityPossible) < 3)
            return;
        manager.AllyUnitGlobal_ManaStock += amount;
        if (manager.AllyUnitGlobal_ManaStock >= manager.AllyUnitGlobal_ManaCost && !IsArtifactPageOpen)
            LevelUp(manager);
        manager.UpdateManaBar();
    }

    /// <summary>Pays the level (free with only three distinct cards left), heals, and opens the card offer.</summary>
    public void LevelUp(C_Battle_Manager battleManager)
    {
        ArgumentNullException.ThrowIfNull(battleManager);
        if (DistinctCount(Z_Database.List_AllyAbilityPossible) >= 4)
        {
            battleManager.AllyUnitGlobal_ManaStock -= battleManager.AllyUnitGlobal_ManaCost;
            battleManager.AllyUnitGlobal_ManaCost = NextLevelCost(battleManager.AllyUnitGlobal_Level);
            battleManager.AllyUnitGlobal_ManaObtainLimit = battleManager.AllyUnitGlobal_ManaCost * battleManager.AllyUnitGlobal_ManaObtainLimitRatio;
        }
        HealLevelUp();
        Z_Database.IsAbilityLevelUp = true;
        ClearPendingSpecialization();
        // A level-up that comes while another choice is in front is kept until that choice closes.
        if (Z_Database.AbilityActiveNum != 0)
        {
            PendingLevelUps++;
            return;
        }
        Create_Ability(false, null);
    }

    /// <summary>The cost after the paid level-up at <paramref name="level"/>: 2420 × 1.11^(level − 1) in single precision.</summary>
    public static float NextLevelCost(int level) => LevelUpBaseCost * MathF.Pow(LevelUpCostGrowth, level - 1);

    private void HealLevelUp()
    {
        C_Battle_AllyUnit? unit = AllyUnit;
        if (unit is null)
            return;
        float heal = C_Battle_Manager.RoundHalfEven(unit.HpMax * Z_Database.AllyUnitVar_LevelHpNum * 0.01f);
        C_Battle_AllyUnit.Unit_Hp = Math.Clamp(C_Battle_AllyUnit.Unit_Hp + heal, 0f, unit.HpMax);
        unit.Unit_StatBar();
    }

    /// <summary>Forwards to the run controller's mana bar.</summary>
    public void UpdateManaBar(C_Battle_Manager battleManager)
    {
        ArgumentNullException.ThrowIfNull(battleManager);
        battleManager.UpdateManaBar();
    }

    // ---- opening and closing choices ----

    /// <summary>
    /// Opens the choice page with drawn cards, or with the first three of <paramref name="fixedAbilities"/>.
    /// Nothing opens once the stage goal is reached, while a choice is open, after the character fell, or when
    /// the run is not playing.
    /// </summary>
    public void Create_Ability(bool isReroll, List<int>? fixedAbilities)
    {
        C_Battle_Manager? manager = BattleManager;
        if (manager is null || manager.CheckReachedStageGoal() || Z_Database.AbilityActiveNum != 0 || !IsCharacterAlive
            || !C_Battle_Manager.Battle_IsPlay)
            return;
        Obj_CanvasAbility?.SetActive(true);
        if (fixedAbilities is { Count: > 0 })
        {
            Obj_CanvasAbility?.SetPlateAbilities(fixedAbilities.Take(3).ToArray());
            return;
        }
        CreateRandomAbility(isReroll);
    }

    /// <summary>The pending specialisation id, or 0.</summary>
    public static int GetAbilityChId() =>
        Ability_ChA_ID != 0 ? Ability_ChA_ID : Ability_ChB_ID != 0 ? Ability_ChB_ID : Ability_ChC_ID;

    private static void ClearPendingSpecialization() => Ability_ChA_ID = Ability_ChB_ID = Ability_ChC_ID = 0;

    /// <summary>A fresh draw without a core card; the page has already paid for it.</summary>
    public void Reroll_Ability()
    {
        ClearPendingSpecialization();
        if (End_Ability(true))
            return;
        Z_Database.IsAbilityLevelUp = true;
        Create_Ability(true, null);
    }

    /// <summary>
    /// The step after every choice: a pending specialisation opens at once; otherwise every effect is applied
    /// again, the character rebuilds its stats, the page in front closes, and the next due choice opens or the
    /// run resumes. True when a new ability or specialisation choice was opened.
    /// </summary>
    public bool End_Ability(bool isReroll = false)
    {
        // Before the first fade-in has ended a pending specialisation waits: the fade's end opens it.
        if (GetAbilityChId() != 0 && BattleManager is { StartStopGame: false })
            return false;
        if (GetAbilityChId() != 0)
        {
            Obj_CanvasAbility?.SetActive(false);
            Z_Database.AbilityActiveNum = 0;
            Create_Ability(false, null);
            if (!IsWindowOpen())
                ResumeOrOpenPending();
            return true;
        }

        ApplyEveryEffect(CharacterEffects());
        AllyUnit?.StartInformation();

        switch (Z_Database.Scene_PresentAdd)
        {
            case TagAbility:
            case TagAbilityCh:
                Obj_CanvasAbility?.SetActive(false);
                Z_Database.Scene_PresentAdd = "";
                if (!isReroll)
                    Z_Database.ApplyStartAbilityNum = Math.Clamp(Z_Database.ApplyStartAbilityNum - 1f, 0f, Cap);
                if (Z_Database.ApplyStartAbilityNum > 0f)
                {
                    Z_Database.AbilityActiveNum = 0;
                    Z_Database.IsAbilityLevelUp = true;
                    Create_Ability(false, null);
                    return true;
                }
                if (Z_Database.ApplyStartArtifactLevel != 0f)
                {
                    BattleManager?.VArtifactManager?.CreateAndSelectArtifact((int)Z_Database.ApplyStartArtifactLevel + 9);
                    Z_Database.AbilityActiveNum = 0;
                    Z_Database.ApplyStartArtifactLevel = 0f;
                    return false;
                }
                if (IsArtifactPageOpen)
                    return false;
                Z_Database.AbilityActiveNum = 0;
                return ResumeOrOpenPending();
            case TagAbilityFunction:
                Obj_CanvasAbilityFunction?.SetActive(false);
                return CloseArtifactOrObelisk();
            case TagArtifact:
                return CloseArtifactOrObelisk();
            default:
                return false;
        }
    }

    private bool CloseArtifactOrObelisk()
    {
        Z_Database.Scene_PresentAdd = "";
        if (IsWindowOpen())
            return false;
        return ResumeOrOpenPending();
    }

    /// <summary>
    /// Where a closing choice lets the run resume: a level-up kept back opens now instead (unless the stage goal
    /// is reached or the run is over, when it is dropped); otherwise the protection after a choice and the
    /// running time scale. True when an offer opened.
    /// </summary>
    private bool ResumeOrOpenPending()
    {
        C_Battle_Manager? manager = BattleManager;
        if (PendingLevelUps > 0)
        {
            if (manager is null || manager.CheckReachedStageGoal() || !C_Battle_Manager.Battle_IsPlay || !IsCharacterAlive)
            {
                PendingLevelUps = 0;
            }
            else
            {
                PendingLevelUps--;
                Z_Database.IsAbilityLevelUp = true;
                Create_Ability(false, null);
                if (IsWindowOpen())
                    return true;
            }
        }
        if (_pendingBoxOffers.Count > 0)
        {
            int boxId = _pendingBoxOffers.Dequeue();
            V_Artifact_Manager? offers = manager?.VArtifactManager;
            if (offers is not null && manager is not null && C_Battle_Manager.Battle_IsPlay && IsCharacterAlive)
            {
                offers.CreateArtifactBox(boxId);
                offers.OpenSelectPanel();
                if (offers.IsWindowOpen())
                    return true;
            }
        }
        GrantChoiceProtection();
        Time.TimeScale = C_Battle_Manager.RunningTimeScale;
        return false;
    }

    // The run resumes with a moment of invincibility, so a choice never ends in a hit.
    private void GrantChoiceProtection() => AllyUnit?.Unit_AbilityDivine();

    /// <summary>
    /// The skip: refunds a share of the cost; when the stock then covers the cost (and at least four distinct
    /// cards remain) the cost is paid and the level-up is offered once more.
    /// </summary>
    public void Button_AbilityExit()
    {
        C_Battle_Manager? manager = BattleManager;
        if (manager is null)
            return;
        manager.AllyUnitGlobal_ManaStock += C_Battle_Manager.RoundHalfEven(manager.AllyUnitGlobal_ManaCost * Z_Database.AllyUnitVar_ManaRepayNum * 0.01f);
        if (manager.AllyUnitGlobal_ManaStock >= manager.AllyUnitGlobal_ManaCost && DistinctCount(Z_Database.List_AllyAbilityPossible) >= 4)
        {
            manager.AllyUnitGlobal_ManaStock -= manager.AllyUnitGlobal_ManaCost;
            // During the start picks the close takes one pick back; outside them the paid offer waits for the close.
            if (Z_Database.ApplyStartAbilityNum > 0f)
                Z_Database.ApplyStartAbilityNum += 1f;
            else
                PendingLevelUps++;
        }
        manager.UpdateManaBar();
        End_Ability(false);
    }

    /// <summary>
    /// The player's pick standing in for a tap: takes the first card the open page shows (or skips when it shows
    /// none). Does nothing when no choice is open.
    /// </summary>
    public void CloseChoice()
    {
        UIPPageSelectAbility? page = Obj_CanvasAbility;
        if (page is null || !page.IsOpen)
            return;
        if (page.Plates.Count == 0)
            Button_AbilityExit();
        else
            page.Plates[0].Button_SelectAbility();
    }

    // ---- run start ----

    /// <summary>
    /// The start of the run's abilities: a fresh run learns the played character's starting abilities; then every
    /// effect is applied, and a fresh run takes its start picks and start artifact level from the result.
    /// </summary>
    public void Start_Ability()
    {
        Log.Info("###Start_Ability###");
        List<Reward> characterEffects = CharacterEffects();
        foreach (int id in ExtraStartAbilities)
            characterEffects.Add(new Reward { RewardParameter1 = AbilityEffectExtension.AbilityLearnEffectId, RewardParameter2 = id });
        bool resumed = Z_Database.Game_IsLoadAutoSave;
        PendingLevelUps = 0;
        _pendingBoxOffers.Clear();
        if (!resumed)
        {
            List_AllyAbilityLearn.Clear();
            foreach (Reward effect in characterEffects)
            {
                if (!IsLearnEffect(effect))
                    continue;
                int id = (int)effect.RewardParameter2;
                List_AllyAbilityLearn.Add(id);
                Z_Database.List_AllyAbilityPossible.Remove(id);
                int count = LearnedCount(id);
                AbilityInGameGeneral? ability = AbilityManager.Instance.GetAbilityIngame(id);
                if (ability is not null && AbilityEffectExtension.IsSpecializationLevel(ability, count))
                {
                    Z_Database.Scene_PresentAdd = TagAbilityCh;
                    Ability_ChA_ID = id;
                }
            }
        }
        InitialAbilityLearnedCount = InitialObeliskLearnedCount = 0;
        foreach (Reward effect in characterEffects)
        {
            if (!IsLearnEffect(effect))
                continue;
            if (AbilityManager.Instance.GetObelisk((int)effect.RewardParameter2) is null)
                InitialAbilityLearnedCount++;
            else
                InitialObeliskLearnedCount++;
        }

        Z_Database.AllyUnitGlobal_StartAbilityNum = 0f;
        ApplyEveryEffect(resumed ? new List<Reward>() : characterEffects);

        if (resumed)
        {
            Z_Database.Dictionary_BattleUnitAlly.Add(new Dictionary<string, int>(StringComparer.Ordinal)
            {
                ["ID"] = 1,
                ["훈련횟수"] = 0,
                ["아이템ID"] = 0,
                ["위치ID"] = 0,
            });
            C_Battle_Manager.List_BattleUnitAlly.Add(0);
            BattleManager?.Obj_UnitAlly?.SetActive(true);
            return;
        }
        Z_Database.ApplyStartAbilityNum = Z_Database.AllyUnitGlobal_StartAbilityNum;
        Z_Database.ApplyStartArtifactLevel = Z_Database.AllyUnitVar_StartArtifactLevel;
    }

    private static bool IsLearnEffect(Reward effect) =>
        string.Equals(effect.RewardParameter1, AbilityEffectExtension.AbilityLearnEffectId, StringComparison.Ordinal);

    // ---- list helpers ----

    // Reused by every count, so a mana gain allocates nothing.
    private static readonly HashSet<int> s_distinct = new();

    private static int DistinctCount(List<int> ids)
    {
        s_distinct.Clear();
        foreach (int id in ids)
            s_distinct.Add(id);
        return s_distinct.Count;
    }

    /// <summary>How often the id occurs in the learned list: the level it has reached in this run.</summary>
    public static int LearnedCount(int id)
    {
        int count = 0;
        foreach (int entry in List_AllyAbilityLearn)
        {
            if (entry == id)
                count++;
        }
        return count;
    }
}
