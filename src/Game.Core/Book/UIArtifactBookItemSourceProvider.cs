/*
 * Turns the artifact table rows into sorted book entries with their pictures and translated texts.
 */
using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Book;

/// <summary>Every artifact of the catalogue, rarest last: by rarity, then by id.</summary>
public sealed class UIArtifactBookItemSourceProvider : UIBookItemSourceProvider
{
    public override List<UIBookItemSource> GetSources()
    {
        List<ArtifactGeneral> rows = ArtifactDataManager.Instance.GetArtifacts();
        // List.Sort is not stable, so the id comparison is what fixes the order among artifacts of
        // equal rarity.
        rows.Sort(static (a, b) => a.Rarity != b.Rarity ? a.Rarity.CompareTo(b.Rarity) : a.ArtifactId.CompareTo(b.ArtifactId));
        var sources = new List<UIBookItemSource>(rows.Count);
        foreach (ArtifactGeneral row in rows)
        {
            // Grade 0 leaves the entry without a grade mark, whatever grade the account holds.
            sources.Add(new UIBookItemSource(row, LoadPicture(row.IconPath), ArtifactUtil.TranslateName(row),
                TextTranslation.TryTranslation(row.ArtifactDescription), row.Rarity, 0, row.AbilityType));
        }
        return sources;
    }
}
