using GameData;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// Every effect key that an effect list names has a row in "AbilityEffect_AbilityEffectDescription": the game
/// looks each shown key up there and fails the whole text when one is missing.
/// </summary>
public sealed class EffectDescriptionCheck : ITableCheck
{
    public const string DescriptionTable = "AbilityEffect_AbilityEffectDescription";

    public void Check(ContentSet content, List<ContentError> errors)
    {
        var described = new HashSet<string>(StringComparer.Ordinal);
        SourceTable? descriptions = content.Find(DescriptionTable);
        if (descriptions is not null)
        {
            foreach (SourceRow row in descriptions.Rows)
                described.Add(FieldValues.Of(row.Record, "effectId").Single());
        }

        foreach (EffectLists.EffectList list in EffectLists.All)
        {
            SourceTable? table = content.Find(list.Table);
            if (table is null)
                continue;
            foreach (SourceRow row in table.Rows)
            {
                foreach (Reward effect in EffectLists.EffectsOf(row.Record, list.ListField))
                {
                    if (!described.Contains(effect.RewardParameter1))
                        errors.Add(new ContentError(table.Name, row.Number, list.ListField,
                            $"effect key {FieldValues.Quote(effect.RewardParameter1)} has no row in {DescriptionTable}", table.SourcePath));
                }
            }
        }
    }
}
