using System.Globalization;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// Both ingredients of an obelisk are a Magic of the in-run ability table or a magic specialisation: only those
/// count as mastered in a run, so an obelisk that needs anything else can never be offered.
/// </summary>
public sealed class ObeliskIngredientCheck : ITableCheck
{
    public const string ObeliskTable = "ObeliskInGame_ObeliskInGameGeneral";
    public const string AbilityTable = "AbilityInGame_AbilityInGameGeneral";
    public const string SpecializationTable = "MagicSpecialization_MagicSpecializationGeneral";

    private static readonly string s_magic = ((int)AbilityType.Enumeration.Magic).ToString(CultureInfo.InvariantCulture);

    public void Check(ContentSet content, List<ContentError> errors)
    {
        SourceTable? obelisks = content.Find(ObeliskTable);
        if (obelisks is null)
            return;
        var masterable = new HashSet<string>(StringComparer.Ordinal);
        if (content.Find(AbilityTable) is { } abilities)
        {
            foreach (SourceRow row in abilities.Rows)
            {
                if (FieldValues.Of(row.Record, "abilityType").Single() == s_magic)
                    masterable.Add(FieldValues.Of(row.Record, "abilityId").Single());
            }
        }
        if (content.Find(SpecializationTable) is { } specializations)
        {
            foreach (SourceRow row in specializations.Rows)
                masterable.Add(FieldValues.Of(row.Record, "abilityId").Single());
        }
        foreach (SourceRow row in obelisks.Rows)
        {
            foreach (string field in (string[])["primaryIngredientId", "secondaryIngredientId"])
            {
                string id = FieldValues.Of(row.Record, field).Single();
                if (!masterable.Contains(id))
                    errors.Add(new ContentError(obelisks.Name, row.Number, field,
                        $"ingredient {FieldValues.Quote(id)} is neither a Magic of {AbilityTable} nor a specialisation of {SpecializationTable}; the obelisk could never be offered",
                        obelisks.SourcePath));
            }
        }
    }
}
