/*
 * Set fills the plate for one ability id and keeps that id; Button_SelectAbility, which Create
 * wires to the button, later applies it, so Set has to run before a tap. Both take the offered
 * level as one above the learned count, which keeps the text and the effect of a tap in step. A
 * tap changes run state held in static members of V_Ability_Manager, C_Battle_Manager and
 * Z_Database, then passes control to AbilityLoop.
 */
using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// One card of the ability choice page: the name with the level it would give, the description with what that
/// level adds, and the button that takes it. Taking a card teaches it (or heals, for the heal card), marks a
/// Magic or specialisation brought to its highest level as mastered, raises the level, and hands over to the
/// ability loop's after-choice step.
/// </summary>
public sealed class UIPPlateAbility : Component
{
    private static readonly Vector2 TopLeft = new(0f, 1f);

    public V_Ability_Manager? AbilityLoop { get; set; }

    public Button? ButtonSelect { get; set; }

    public Label? Text_AbilityName { get; set; }

    public Label? Text_AbilityEffect { get; set; }

    /// <summary>The card's ability id.</summary>
    public int ApplyAbilityID { get; private set; }

    /// <summary>Fills the card for the ability.</summary>
    public void Set(int abilityId)
    {
        ApplyAbilityID = abilityId;
        if (ButtonSelect is not null)
            ButtonSelect.Interactable = true;
        global::AbilityManager tables = global::AbilityManager.Instance;
        AbilityInGameGeneral? ability = tables.GetAbilityIngame(abilityId);
        MagicSpecializationGeneral? specialization = tables.GetSpecializationInfo(abilityId);
        // The level this card would give, not the one held: a learned count of 2 shows "Lv.3".
        int level = 1 + V_Ability_Manager.LearnedCount(abilityId);
        if (Text_AbilityName is not null)
        {
            string name = TextTranslation.TryTranslation(ability?.AbilityName ?? specialization?.AbilityName ?? "");
            // Unique abilities, and ids without an in-game ability row such as specialisations,
            // show the bare name.
            Text_AbilityName.Text = ability is null || ability.AbilityType == AbilityType.Enumeration.Unique
                ? name
                : "Lv." + level.ToString(CultureInfo.InvariantCulture) + " " + name;
        }
        if (Text_AbilityEffect is null)
            return;
        // At a level that opens the specialisation choice the card shows one fixed text and skips
        // the effect values.
        if (ability is not null && AbilityEffectExtension.IsSpecializationLevel(ability, level))
        {
            Text_AbilityEffect.Text = TextTranslation.TryTranslation("${getmagicspecializatoin}");
            return;
        }
        string description = TextTranslation.TryTranslation(ability?.AbilityDescription ?? specialization?.AbilityDescription ?? "");
        if (abilityId != V_Ability_Manager.HealCardId)
        {
            // An ability lists what this level adds together with the accumulated total; an id
            // without an ability row reads its specialisation effects at level 1.
            List<Reward> effects = Shown(V_Ability_Manager.GetAbilityEffectsPerLevel(abilityId, level));
            string values = ability is not null
                ? AbilityEffectExtension.GetDeconstructedEffectValueDescription(effects,
                    Shown(tables.GetAccumulatedAbilityEffectIngamePerLevel(abilityId, level)), "★", "\n", false)
                : AbilityEffectExtension.GetEffectValueDescription(Shown(tables.GetSpecializationIngame(abilityId, 1)), "\n", false);
            if (values.Length > 0)
                description += "\n" + values;
        }
        Text_AbilityEffect.Text = description;
    }

    /// <summary>Takes the card.</summary>
    public void Button_SelectAbility()
    {
        int id = ApplyAbilityID;
        global::AbilityManager tables = global::AbilityManager.Instance;
        AbilityInGameGeneral? ability = tables.GetAbilityIngame(id);
        bool magicLike = ability?.AbilityType == AbilityType.Enumeration.Magic || tables.GetSpecializationInfo(id) is not null;
        // Read before the id joins the learned list below, so that it is the level this pick
        // reaches.
        int level = 1 + V_Ability_Manager.LearnedCount(id);
        // Without an ability row the maximum is 1, so a specialisation with a learned count of 0
        // is mastered on its first pick.
        int levelMax = ability?.AbilityMaxLevel ?? 1;
        C_Battle_Manager? manager = AbilityLoop?.BattleManager;
        C_Battle_AllyUnit? unit = manager?.AllyUnit;

        if (id == V_Ability_Manager.HealCardId)
        {
            if (unit is not null)
            {
                // Heals half the maximum, capped at full: 200 of 300 HP gives 200 + 150 = 350,
                // clamped to 300. The heal card is not added to the learned list.
                C_Battle_AllyUnit.Unit_Hp = Math.Clamp(C_Battle_AllyUnit.Unit_Hp + C_Battle_Manager.RoundHalfEven(unit.HpMax * 0.5f), 0f, unit.HpMax);
                unit.Unit_StatBar();
            }
        }
        else
        {
            V_Ability_Manager.List_AllyAbilityLearn.Add(id);
            if (level == levelMax && magicLike)
            {
                C_Battle_Manager.List_AbilityFunction_MasterID.Add(id);
                V_Ability_Manager.UpdateAbilityFunctionList();
            }
            Z_Database.List_AllyAbilityPossible.Remove(id);
            Z_Database.List_AllyAbilityCorePossible.Remove(id);
            V_Ability_Manager.MarkRune(id);
        }

        // A card that raises the HP maximum heals by what it adds, once the stats are rebuilt.
        if (unit is not null)
        {
            // Only the first matching effect counts, because the loop breaks there. The amount is
            // a percentage of HpMax as it stands now: 200 HP with a parameter of 15 stores 30.
            foreach (Reward effect in tables.GetAccumulatedAbilityEffectIngamePerLevel(id, level))
            {
                if (effect.RewardParameter1 != "AllyUnitVar_HpMaxRatioU")
                    continue;
                C_Battle_AllyUnit.Unit_HpRecovery = C_Battle_Manager.RoundHalfEven(unit.HpMax * (float)effect.RewardParameter2 * 0.01f);
                break;
            }
        }

        // Ids above 400 clear the three Ch ids and leave the unit's level alone; id 400 itself
        // still takes the other branch. This must come before the block below, which may set
        // Ability_ChA_ID again.
        if (id > 400)
        {
            V_Ability_Manager.Ability_ChA_ID = V_Ability_Manager.Ability_ChB_ID = V_Ability_Manager.Ability_ChC_ID = 0;
        }
        else if (id != V_Ability_Manager.HealCardId && manager is not null)
        {
            manager.AllyUnitGlobal_Level++;
            manager.PlayFxLevelUp();
            manager.UpdateStageGoalProgress();
        }

        // Reaching a specialisation level stores this id and sets TagAbilityCh. Otherwise a
        // TagAbilityCh already set is left in place, and any other value becomes TagAbility.
        if (ability is not null && AbilityEffectExtension.IsSpecializationLevel(ability, level))
        {
            Z_Database.Scene_PresentAdd = V_Ability_Manager.TagAbilityCh;
            V_Ability_Manager.Ability_ChA_ID = id;
        }
        else if (Z_Database.Scene_PresentAdd != V_Ability_Manager.TagAbilityCh)
        {
            Z_Database.Scene_PresentAdd = V_Ability_Manager.TagAbility;
        }
        // Comes last, so the lists, level and scene tag are already updated when the loop takes
        // over.
        AbilityLoop?.End_Ability(false);
    }

    /// <summary>Builds one plate in the given area.</summary>
    public static UIPPlateAbility Create(RectTransform rect, V_Ability_Manager abilities)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UIPPlateAbility plate = rect.Entity.AddComponent<UIPPlateAbility>();
        plate.AbilityLoop = abilities;
        plate.ButtonSelect = UILook.Button(rect, UILook.PanelColor, out Label hidden);
        // The plate has its own name and effect labels, so the button's built-in one is hidden.
        hidden.Entity.SetActive(false);
        plate.ButtonSelect.OnClick.AddListener(plate.Button_SelectAbility);

        RectTransform name = rect.CreateChild("Text_AbilityName");
        name.SetPlacement(TopLeft, TopLeft, TopLeft, new Vector2(24f, -14f), new Vector2(572f, 48f));
        plate.Text_AbilityName = UILook.Text(name, UILook.BodySize, TextAnchor.MiddleLeft, UILook.TextColor);
        plate.Text_AbilityName.Overflow = TextOverflow.Shrink;

        RectTransform effect = rect.CreateChild("Text_AbilityEffect");
        // Offsets run down from the top left: the name covers 14 to 62, this label 64 to 168,
        // inside the 180-high plate the page makes.
        effect.SetPlacement(TopLeft, TopLeft, TopLeft, new Vector2(24f, -64f), new Vector2(572f, 104f));
        plate.Text_AbilityEffect = UILook.Text(effect, UILook.SmallSize, TextAnchor.UpperLeft, UILook.TextColor);
        plate.Text_AbilityEffect.Overflow = TextOverflow.Shrink;
        return plate;
    }

    // Switches and unlock records say nothing a player reads on a card.
    private static List<Reward> Shown(List<Reward> effects) =>
        effects.Where(static e => !e.RewardParameter1.EndsWith("_P", StringComparison.Ordinal) && e.RewardType != RewardType.Enumeration.Unlock).ToList();
}
