using System.Collections;
using GameData;
using Google.Protobuf;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// The tables whose rows carry effect lists that the game shows as effect lines and sums: which field names the
/// row's owner (an ability, a mastery, ...), which field holds the effects, and whether the game sums the
/// owner's rows with the plain merge (one entry per key) or keeps learnt abilities apart.
/// </summary>
public static class EffectLists
{
    public static IReadOnlyList<EffectList> All { get; } =
    [
        new("AbilityUpgrade_AbilityBenefitsPerGrade", "abilityId", "abilityBenefitsPerGrade", true),
        new("AbilityInGame_AbilityInGameBenefitsPerLevel", "abilityId", "abilityBenefitsPerLevel", true),
        new("MagicSpecialization_MagicSpecializationBenefitsPerLevel", "abilityId", "abilityBenefitsPerLevel", true),
        new("ObeliskInGame_ObeliskInGameBenefitsPerLevel", "abilityId", "abilityBenefitsPerLevel", true),
        new("Mastery_MasteryBenefitsPerLevel", "masteryId", "masteryBenefitsPerLevel", true),
        new("Artifact_ArtifactBenefitsPerGrade", "artifactId", "benefits", true),
        new("Artifact_ArtifactOwnBenefitsPerGrade", "artifactId", "benefits", true),
        new("CharacterPossessedEffect_CharacterEffects", "parentKey", "effects", true),
        // A character's levels list every ability it learns as an entry of its own.
        new("Character_CharacterBenefitsPerLevel", "characterId", "characterBenefitsPerLevel", false),
    ];

    /// <summary>The effects of one row's list, in order.</summary>
    public static IEnumerable<Reward> EffectsOf(IMessage record, string listField)
    {
        var list = (IList)record.Descriptor.FindFieldByName(listField).Accessor.GetValue(record);
        foreach (object element in list)
        {
            if (element is Reward reward)
                yield return reward;
        }
    }

    /// <summary>One effect-list table: its name, owner field, list field, and whether it is summed by the plain merge.</summary>
    public sealed record EffectList(string Table, string OwnerField, string ListField, bool MergedByKey)
    {
        public string OwnerOf(SourceRow row) => FieldValues.Of(row.Record, OwnerField).Single();
    }
}
