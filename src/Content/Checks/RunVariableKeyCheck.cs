using GameData;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// Every effect key of an effect list names a run variable letter for letter: the game skips a key that names
/// none, so a misspelt key is a bonus that silently never happens. The two markers that are read by name and
/// never added ("AllyAbilityLearn", "MagicSpecializationSelect") are allowed.
/// </summary>
public sealed class RunVariableKeyCheck : ITableCheck
{
    public static IReadOnlySet<string> Markers { get; } =
        new HashSet<string>(StringComparer.Ordinal) { AbilityLearnMergeCheck.LearnKey, "MagicSpecializationSelect" };

    public void Check(ContentSet content, List<ContentError> errors)
    {
        foreach (EffectLists.EffectList list in EffectLists.All)
        {
            SourceTable? table = content.Find(list.Table);
            if (table is null)
                continue;
            foreach (SourceRow row in table.Rows)
            {
                foreach (Reward effect in EffectLists.EffectsOf(row.Record, list.ListField))
                {
                    string key = effect.RewardParameter1;
                    if (!Markers.Contains(key) && !RunVariables.Names.Contains(key))
                        errors.Add(new ContentError(table.Name, row.Number, list.ListField,
                            $"effect key {FieldValues.Quote(key)} names no run variable", table.SourcePath));
                }
            }
        }
    }
}
