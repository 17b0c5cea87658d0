using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Book;

/// <summary>The skill and unique abilities together, by id.</summary>
public sealed class UISkillBookItemSourceProvider : UIBookItemSourceProvider
{
    public override List<UIBookItemSource> GetSources()
    {
        AbilityManager tables = AbilityManager.Instance;
        List<AbilityGeneral> rows = tables.GetAbilities(AbilityType.Enumeration.Skill);
        rows.AddRange(tables.GetAbilities(AbilityType.Enumeration.Unique));
        rows.Sort(static (a, b) => a.AbilityId.CompareTo(b.AbilityId));
        var sources = new List<UIBookItemSource>(rows.Count);
        foreach (AbilityGeneral row in rows)
            sources.Add(FromAbility(row));
        return sources;
    }

    /// <summary>A lobby ability's entry: its picture, translated name and description, no marks, no tap.</summary>
    public static UIBookItemSource FromAbility(AbilityGeneral row) =>
        new(row, LoadPicture(row.AbilityResourcePath), TextTranslation.TryTranslation(row.AbilityName),
            TextTranslation.TryTranslation(row.AbilityDescription), 0, 0, row.AbilityType);
}
