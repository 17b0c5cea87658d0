using System.Globalization;
using GameData;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// An obelisk can be offered only when one run can master both its ingredients, and it should carry what it
/// evolves. So each ingredient is a Magic of the in-run ability table or a magic specialisation (only those count as
/// mastered), the two are different abilities, a specialisation's magic has a level that offers the choice, and two
/// specialisations of one magic need two such levels (a run takes one per level). An obelisk the game's code gives
/// an evolution (<see cref="ObeliskEvolutions"/>) takes the evolved ability as an ingredient and raises at least one
/// of that ability's own values.
/// </summary>
public sealed class ObeliskIngredientCheck : ITableCheck
{
    public const string ObeliskTable = "ObeliskInGame_ObeliskInGameGeneral";
    public const string ObeliskBenefitTable = "ObeliskInGame_ObeliskInGameBenefitsPerLevel";
    public const string AbilityTable = "AbilityInGame_AbilityInGameGeneral";
    public const string AbilityBenefitTable = "AbilityInGame_AbilityInGameBenefitsPerLevel";
    public const string SpecializationTable = "MagicSpecialization_MagicSpecializationGeneral";

    /// <summary>The effect key that makes an ability level offer its specialisations.</summary>
    public const string SpecializationSelect = "MagicSpecializationSelect";

    private static readonly string[] s_ingredientFields = ["primaryIngredientId", "secondaryIngredientId"];

    public void Check(ContentSet content, List<ContentError> errors)
    {
        SourceTable? obelisks = content.Find(ObeliskTable);
        if (obelisks is null)
            return;
        var magics = new Dictionary<int, int>();
        if (content.Find(AbilityTable) is { } abilities)
        {
            foreach (SourceRow row in abilities.Rows)
            {
                if (row.Record is AbilityInGameGeneral ability && ability.AbilityType == AbilityType.Enumeration.Magic)
                    magics[ability.AbilityId] = ability.AbilityMaxLevel;
            }
        }
        var parents = new Dictionary<int, int>();
        if (content.Find(SpecializationTable) is { } specializations)
        {
            foreach (SourceRow row in specializations.Rows)
            {
                if (row.Record is MagicSpecializationGeneral specialization)
                    parents[specialization.AbilityId] = specialization.AbilityParentId;
            }
        }
        // Per magic: the levels that offer a specialisation, and every value its levels raise.
        // A table the content set lacks leaves its part of the rule unjudged.
        SourceTable? abilityLevels = content.Find(AbilityBenefitTable);
        SourceTable? obeliskLevels = content.Find(ObeliskBenefitTable);
        var choiceLevels = new Dictionary<int, int>();
        var abilityKeys = new Dictionary<int, HashSet<string>>();
        foreach (SourceRow row in abilityLevels?.Rows ?? [])
        {
            if (row.Record is not AbilityInGameBenefitsPerLevel level)
                continue;
            HashSet<string> keys = abilityKeys.TryGetValue(level.AbilityId, out HashSet<string>? known) ? known : abilityKeys[level.AbilityId] = [];
            foreach (Reward effect in level.AbilityBenefitsPerLevel)
            {
                if (effect.RewardParameter1 != SpecializationSelect)
                    keys.Add(effect.RewardParameter1);
                else
                    choiceLevels[level.AbilityId] = choiceLevels.GetValueOrDefault(level.AbilityId) + 1;
            }
        }
        var obeliskKeys = new Dictionary<int, HashSet<string>>();
        foreach (SourceRow row in obeliskLevels?.Rows ?? [])
        {
            if (row.Record is not ObeliskInGameBenefitsPerLevel level)
                continue;
            HashSet<string> keys = obeliskKeys.TryGetValue(level.AbilityId, out HashSet<string>? known) ? known : obeliskKeys[level.AbilityId] = [];
            foreach (Reward effect in level.AbilityBenefitsPerLevel)
                keys.Add(effect.RewardParameter1);
        }

        foreach (SourceRow row in obelisks.Rows)
        {
            if (row.Record is not ObeliskInGameGeneral obelisk)
                continue;
            int[] ingredients = [obelisk.PrimaryIngredientId, obelisk.SecondaryIngredientId];
            void Fault(string field, string message) => errors.Add(new ContentError(obelisks.Name, row.Number, field, message, obelisks.SourcePath));

            bool known = true;
            for (int i = 0; i < ingredients.Length; i++)
            {
                if (magics.ContainsKey(ingredients[i]) || parents.ContainsKey(ingredients[i]))
                    continue;
                known = false;
                Fault(s_ingredientFields[i],
                    $"ingredient {Quote(ingredients[i])} is neither a Magic of {AbilityTable} nor a specialisation of {SpecializationTable}; the obelisk could never be offered");
            }
            if (known)
                CheckTogether(ingredients, magics, parents, abilityLevels is null ? null : choiceLevels, Fault);
            if (ObeliskEvolutions.EvolvedAbility.TryGetValue(obelisk.AbilityId, out int evolved))
                CheckEvolution(obelisk.AbilityId, evolved, ingredients, abilityKeys, obeliskLevels is null ? null : obeliskKeys, Fault);
        }
    }

    // Whether one run can hold both ingredients mastered at once.
    private static void CheckTogether(int[] ingredients, Dictionary<int, int> magics, Dictionary<int, int> parents,
        Dictionary<int, int>? choiceLevels, Action<string, string> fault)
    {
        if (ingredients[0] == ingredients[1])
        {
            fault(s_ingredientFields[1], $"both ingredients are {Quote(ingredients[0])}; a run masters an ability once, so the obelisk could never be offered");
            return;
        }
        if (choiceLevels is null)
            return;
        for (int i = 0; i < ingredients.Length; i++)
        {
            if (!parents.TryGetValue(ingredients[i], out int parent))
                continue;
            int levels = choiceLevels.GetValueOrDefault(parent);
            if (!magics.ContainsKey(parent) || levels == 0)
            {
                fault(s_ingredientFields[i],
                    $"ingredient {Quote(ingredients[i])} is a specialisation of {Quote(parent)}, which is no Magic with a level that offers a specialisation; no run can learn it");
            }
            else if (i == 1 && parents.TryGetValue(ingredients[0], out int other) && other == parent && levels < 2)
            {
                fault(s_ingredientFields[i],
                    $"ingredients {Quote(ingredients[0])} and {Quote(ingredients[1])} are both specialisations of {Quote(parent)}, which offers its choice once; one run learns only one of them");
            }
        }
    }

    // An evolution fuses the ability it evolves and raises that ability's own values.
    private static void CheckEvolution(int obelisk, int evolved, int[] ingredients, Dictionary<int, HashSet<string>> abilityKeys,
        Dictionary<int, HashSet<string>>? obeliskKeys, Action<string, string> fault)
    {
        if (!ingredients.Contains(evolved))
            fault(s_ingredientFields[0],
                $"obelisk {Quote(obelisk)} evolves the ability {Quote(evolved)} in the game, which is neither of its ingredients {Quote(ingredients[0])} and {Quote(ingredients[1])}");
        if (obeliskKeys is null)
            return;
        HashSet<string> own = abilityKeys.GetValueOrDefault(evolved) ?? [];
        HashSet<string> raised = obeliskKeys.GetValueOrDefault(obelisk) ?? [];
        if (!raised.Overlaps(own))
            fault("abilityId",
                $"the benefits of obelisk {Quote(obelisk)} ({(raised.Count == 0 ? "none" : string.Join(", ", raised.Order(StringComparer.Ordinal)))}) raise none of the values of the ability {Quote(evolved)} it evolves ({ObeliskBenefitTable})");
    }

    private static string Quote(int id) => FieldValues.Quote(id.ToString(CultureInfo.InvariantCulture));
}
