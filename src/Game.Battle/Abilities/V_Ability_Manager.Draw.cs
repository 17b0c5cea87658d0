using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The card draw of a level-up: a pending specialisation offers its options; otherwise cards come from the run's
/// ability pool with the heal card held back until level 21, learned Magics weighted six to one, and from level 2
/// a 7 % chance of a core card in front. Draws use the run's seeded random.
/// Taking a card (its button asks for it here) runs the choice on the run's state.
/// </summary>
public sealed partial class V_Ability_Manager
{
    /// <summary>The heal card can be drawn from this level on.</summary>
    public const int HealCardFirstLevel = 21;

    /// <summary>Copies a learned Magic gets beside its own, so it is drawn six to one.</summary>
    public const int LearnedMagicExtraCopies = 5;

    /// <summary>Percent chance of a core card in an offer from level 2 on.</summary>
    public const int CoreCardChance = 7;

    public const int MaxCards = 4;

    /// <summary>Working pool of the current draw.</summary>
    public List<int> List_ApplyAbilityPossible = new();

    /// <summary>Working core pool of the current draw.</summary>
    public List<int> List_ApplyAbilityCorePossible = new();

    /// <summary>Fills the open page: the specialisation options of a pending one, or a random draw.</summary>
    public void CreateRandomAbility(bool isReroll)
    {
        int level = BattleManager?.AllyUnitGlobal_Level ?? 1;
        int pending = GetAbilityChId();
        List_ApplyAbilityPossible.Clear();
        List_ApplyAbilityCorePossible.Clear();
        UIPPageSelectAbility? page = Obj_CanvasAbility;
        page?.SetReroll(pending == 0);
        Time.TimeScale = 0f;

        if (pending != 0)
        {
            Z_Database.Scene_PresentAdd = TagAbilityCh;
            Z_Database.AbilityActiveNum = 1;
            page?.SetAbilityCh(pending);
            List<MagicSpecializationGeneral> options = AbilityManager.Instance.GetSpecializationInfo(pending, true);
            page?.SetPlateAbilities(options.Select(static o => o.AbilityId).ToArray());
            return;
        }

        Z_Database.Scene_PresentAdd = TagAbility;
        Z_Database.AbilityActiveNum = 1;
        Z_Database.IsAbilityLevelUp = false;
        page?.SetAbility(level);

        foreach (int id in Z_Database.List_AllyAbilityPossible)
        {
            if (!List_ApplyAbilityPossible.Contains(id))
                List_ApplyAbilityPossible.Add(id);
        }
        foreach (int id in Z_Database.List_AllyAbilityCorePossible)
        {
            if (!List_ApplyAbilityCorePossible.Contains(id))
                List_ApplyAbilityCorePossible.Add(id);
        }
        if (level < HealCardFirstLevel)
            List_ApplyAbilityPossible.Remove(HealCardId);
        IncreaseLearnedAbilityProbs();

        int normal = Math.Clamp(Z_Database.ApplyAbilityNum + (int)MathF.Floor(Z_Database.AllyUnitVar_AbilitySelectNum), 0, MaxCards);
        int core = isReroll ? 0 : GetCoreAbility(level);
        int count = core > 0 ? MaxCards : normal;
        page?.SetPlateAbilities(GetRandomAbilityIds(core, count));
    }

    /// <summary>Gives every learned Magic in the working pool its extra copies.</summary>
    public void IncreaseLearnedAbilityProbs()
    {
        int[] distinct = List_ApplyAbilityPossible.ToArray();
        foreach (int id in distinct)
            IncreaseLearnedAbilityProb(id);
    }

    /// <summary>Adds the extra copies of one id when it is a learned Magic by its lobby record.</summary>
    public void IncreaseLearnedAbilityProb(int possibleAbilityID)
    {
        if (!List_AllyAbilityLearn.Contains(possibleAbilityID))
            return;
        if (AbilityManager.Instance.GetAbility(possibleAbilityID) is not { AbilityType: AbilityType.Enumeration.Magic })
            return;
        for (int i = 0; i < LearnedMagicExtraCopies; i++)
            List_ApplyAbilityPossible.Add(possibleAbilityID);
    }

    /// <summary>A core card with a 7 % chance from level 2 on, drawn from the working core pool; 0 for none.</summary>
    public int GetCoreAbility(int allyLevel)
    {
        GameRandom? rng = Random;
        if (rng is null)
            return 0;
        int roll = rng.Range(1, 101);
        if (roll > CoreCardChance || allyLevel <= 1 || List_ApplyAbilityCorePossible.Count == 0)
            return 0;
        return List_ApplyAbilityCorePossible[rng.Range(0, List_ApplyAbilityCorePossible.Count)];
    }

    /// <summary>
    /// The drawn cards: the core card first when there is one, then distinct ids from the working pool, each draw
    /// taking every copy of its id out. A pool that runs out ends the draw with the cards drawn so far.
    /// </summary>
    public int[] GetRandomAbilityIds(int coreAbilityId, int abilityNum)
    {
        var cards = new List<int>(abilityNum);
        GameRandom? rng = Random;
        for (int slot = 0; slot < abilityNum; slot++)
        {
            if (slot == 0 && coreAbilityId > 0)
            {
                cards.Add(coreAbilityId);
                continue;
            }
            if (List_ApplyAbilityPossible.Count == 0 || rng is null)
                break;
            int id = List_ApplyAbilityPossible[rng.Range(0, List_ApplyAbilityPossible.Count)];
            List_ApplyAbilityPossible.RemoveAll(x => x == id);
            cards.Add(id);
        }
        return cards.ToArray();
    }

    /// <summary>
    /// Takes the card with the given id: teaches it (or heals, for the heal card), marks a Magic or specialisation
    /// brought to its highest level as mastered, takes it out of both pools, heals what a higher HP maximum adds,
    /// raises the level (a specialisation option clears the pending one instead), sets the page tag for a due
    /// specialisation, and runs the after-choice step.
    /// </summary>
    public void TakeCard(int id)
    {
        AbilityManager tables = AbilityManager.Instance;
        AbilityInGameGeneral? ability = tables.GetAbilityIngame(id);
        bool magicLike = ability?.AbilityType == AbilityType.Enumeration.Magic || tables.GetSpecializationInfo(id) is not null;
        int level = 1 + LearnedCount(id);
        int levelMax = ability?.AbilityMaxLevel ?? 1;
        C_Battle_Manager? manager = BattleManager;
        C_Battle_AllyUnit? unit = manager?.AllyUnit;

        if (id == HealCardId)
        {
            if (unit is not null)
            {
                C_Battle_AllyUnit.Unit_Hp = Math.Clamp(C_Battle_AllyUnit.Unit_Hp + C_Battle_Manager.RoundHalfEven(unit.HpMax * 0.5f), 0f, unit.HpMax);
                unit.Unit_StatBar();
            }
        }
        else
        {
            List_AllyAbilityLearn.Add(id);
            if (level == levelMax && magicLike)
            {
                C_Battle_Manager.List_AbilityFunction_MasterID.Add(id);
                UpdateAbilityFunctionList();
            }
            Z_Database.List_AllyAbilityPossible.Remove(id);
            Z_Database.List_AllyAbilityCorePossible.Remove(id);
            MarkRune(id);
        }

        // A card that raises the HP maximum heals by what it adds, once the stats are rebuilt.
        if (unit is not null)
        {
            foreach (Reward effect in tables.GetAccumulatedAbilityEffectIngamePerLevel(id, level))
            {
                if (effect.RewardParameter1 != "AllyUnitVar_HpMaxRatioU")
                    continue;
                C_Battle_AllyUnit.Unit_HpRecovery = C_Battle_Manager.RoundHalfEven(unit.HpMax * (float)effect.RewardParameter2 * 0.01f);
                break;
            }
        }

        if (id > 400)
        {
            Ability_ChA_ID = Ability_ChB_ID = Ability_ChC_ID = 0;
        }
        else if (id != HealCardId && manager is not null)
        {
            manager.AllyUnitGlobal_Level++;
            manager.PlayFxLevelUp();
            manager.UpdateStageGoalProgress();
        }

        if (ability is not null && AbilityEffectExtension.IsSpecializationLevel(ability, level))
        {
            Z_Database.Scene_PresentAdd = TagAbilityCh;
            Ability_ChA_ID = id;
        }
        else if (Z_Database.Scene_PresentAdd != TagAbilityCh)
        {
            Z_Database.Scene_PresentAdd = TagAbility;
        }
        End_Ability(false);
    }
}
