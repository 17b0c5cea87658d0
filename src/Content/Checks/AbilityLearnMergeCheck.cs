using GameData;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// No owner of a plainly merged effect list (an ability, a mastery, an artifact, ...) carries two
/// "AllyAbilityLearn" entries over its rows: the merge would add the two ability ids into the id of some other
/// ability. Character levels are exempt; their merge keeps learnt abilities apart.
/// </summary>
public sealed class AbilityLearnMergeCheck : ITableCheck
{
    public const string LearnKey = "AllyAbilityLearn";

    public void Check(ContentSet content, List<ContentError> errors)
    {
        foreach (EffectLists.EffectList list in EffectLists.All)
        {
            if (!list.MergedByKey)
                continue;
            SourceTable? table = content.Find(list.Table);
            if (table is null)
                continue;
            var firstRow = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (SourceRow row in table.Rows)
            {
                string owner = list.OwnerOf(row);
                foreach (Reward effect in EffectLists.EffectsOf(row.Record, list.ListField))
                {
                    if (effect.RewardParameter1 != LearnKey)
                        continue;
                    if (firstRow.TryGetValue(owner, out int first))
                        errors.Add(new ContentError(table.Name, row.Number, list.ListField,
                            $"a second {LearnKey} entry for {list.OwnerField} {FieldValues.Quote(owner)} (the first is in row {first}); merged, their ability ids would add up",
                            table.SourcePath));
                    else
                        firstRow.Add(owner, row.Number);
                }
            }
        }
    }
}
