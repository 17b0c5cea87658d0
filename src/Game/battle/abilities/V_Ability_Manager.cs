using System.Reflection;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

/// <summary>
/// The run's ability loop, as far as the run's start, its clock and its pause need it: the reset of the run
/// variables and the adding of one effect by field name (both final), the start and the after-choice step, mana
/// gains and the opening of a card choice. The card offer, the learned abilities and the re-application of every
/// effect source come with the ability loop itself; until then a card choice freezes the run and
/// <see cref="CloseChoice"/> stands for the player's pick.
/// </summary>
public sealed class V_Ability_Manager : Component
{
    private const string RunVariablePrefix = "AllyUnitVar_";

    private static readonly FieldInfo[] s_runVariables = Z_Database.FloatFields
        .Where(static f => f.Name.StartsWith(RunVariablePrefix, StringComparison.Ordinal))
        .ToArray();

    /// <summary>The Armageddon ability's level switch; the run reset sets it back.</summary>
    public static int Armageddon_LevelON;

    /// <summary>The specialisation ids waiting for a choice; the run reset sets them back.</summary>
    public static int Ability_ChA_ID, Ability_ChB_ID, Ability_ChC_ID;

    /// <summary>The ids of the in-run abilities learned so far in this run; the character's rebuild reads the evolutions from it.</summary>
    public static List<int> List_AllyAbilityLearn = new();

    static V_Ability_Manager() => EngineState.Resetting += static () =>
    {
        Armageddon_LevelON = Ability_ChA_ID = Ability_ChB_ID = Ability_ChC_ID = 0;
        List_AllyAbilityLearn.Clear();
    };

    /// <summary>The run controller on the same camera.</summary>
    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>Card choices opened and not yet closed.</summary>
    public int OpenChoices { get; private set; }

    /// <summary>Every run variable back to 0, except the mana repay rate, which is 25 with no effect.</summary>
    public static void ResetAbilityValues()
    {
        foreach (FieldInfo field in s_runVariables)
            field.SetValue(null, 0f);
        Z_Database.AllyUnitVar_ManaRepayNum = 25f;
    }

    /// <summary>Adds the effect's amount to the float of <see cref="Z_Database"/> its first parameter names; a name that matches none is skipped.</summary>
    public static void ApplyAbilityEffectWithoutId(Reward effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        FieldInfo? field = Z_Database.FindEffectField(effect.RewardParameter1);
        if (field is null)
            return;
        field.SetValue(null, (float)field.GetValue(null)! + (float)effect.RewardParameter2);
    }

    /// <summary>
    /// The start of the run's abilities: the run variables are set back; a fresh run takes its start-of-run picks
    /// and start artifact level from them, a resumed run puts its character on the field.
    /// </summary>
    public void Start_Ability()
    {
        ResetAbilityValues();
        if (!Z_Database.Game_IsLoadAutoSave)
        {
            List_AllyAbilityLearn.Clear();
            Z_Database.ApplyStartAbilityNum = Z_Database.AllyUnitGlobal_StartAbilityNum;
            Z_Database.ApplyStartArtifactLevel = Z_Database.AllyUnitVar_StartArtifactLevel;
            return;
        }
        C_Battle_Manager.List_BattleUnitAlly.Add(0);
        BattleManager?.Obj_UnitAlly?.SetActive(true);
    }

    /// <summary>The step after every choice: run variables set back, then the character rebuilds its stats.</summary>
    public void End_Ability()
    {
        ResetAbilityValues();
        BattleManager?.AllyUnit?.StartInformation();
    }

    /// <summary>Adds mana to the stock towards the next level-up and shows it on the bar.</summary>
    public void ManaGain(float amount)
    {
        if (BattleManager is null)
            return;
        BattleManager.AllyUnitGlobal_ManaStock += amount;
        BattleManager.UpdateManaBar();
    }

    /// <summary>Opens a card choice: the run freezes under the "Ability" page until <see cref="CloseChoice"/>.</summary>
    public void Create_Ability(bool isReroll, object? rerollSource)
    {
        OpenChoices++;
        Z_Database.AbilityActiveNum = 1;
        Z_Database.Scene_PresentAdd = "Ability";
        Time.TimeScale = 0f;
        Log.Info("A card choice is open; the card pages come with the ability loop.");
    }

    /// <summary>
    /// The player's pick of the open choice: a start-of-run pick is used up and the next one opens; after the
    /// last the page tag clears and the run resumes at its running speed.
    /// </summary>
    public void CloseChoice()
    {
        if (OpenChoices == 0)
            return;
        OpenChoices--;
        End_Ability();
        if (Z_Database.ApplyStartAbilityNum > 0f)
            Z_Database.ApplyStartAbilityNum -= 1f;
        if (Z_Database.ApplyStartAbilityNum > 0f)
        {
            Create_Ability(false, null);
            return;
        }
        Z_Database.AbilityActiveNum = 0;
        Z_Database.IsAbilityLevelUp = false;
        Z_Database.Scene_PresentAdd = "";
        // The run resumes with a moment of invincibility, so a choice never ends in a hit.
        BattleManager?.AllyUnit?.Unit_AbilityDivine();
        Time.TimeScale = C_Battle_Manager.RunningTimeScale;
    }

    /// <summary>Whether the card choice page is open; the card pages come with the ability loop.</summary>
    public bool IsWindowOpen() => false;
}
