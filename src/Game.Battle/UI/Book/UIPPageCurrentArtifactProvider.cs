/*
 * Turns the artifact ids in the run's slots into book entries, joining each id's table row with
 * its picture, translated name, benefit text and the user's grade of it.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.UI.Book;

/// <summary>The artifacts in the run's slots, in slot order: the results page's copy once it has one, else the run's.</summary>
public sealed class UIPPageCurrentArtifactProvider : UIBookItemSourceProvider
{
    public UIPPageMissionCleared? PageMissionCleared;

    public override List<UIBookItemSource> GetSources()
    {
        // The page's ids count only while the page is alive and its array is not empty; otherwise
        // the run's static array is read.
        int[] ids = PageMissionCleared.IsAlive() && PageMissionCleared.ArtifactEquipIds.Length > 0
            ? PageMissionCleared.ArtifactEquipIds
            : Z_Database.ArtifactEquipIds;
        var sources = new List<UIBookItemSource>();
        ArtifactController artifacts = ArtifactController.Instance;
        foreach (int id in ids)
        {
            // Id 0 and ids without a table row give no entry, so slots holding 5, 0 and 7 yield at
            // most two.
            if (id == 0 || ArtifactDataManager.Instance.GetArtifactGeneral(id) is not { } row)
                continue;
            ISpriteSource? picture = UIPSlotArtifactSimple.Portrait(id) ?? Z_Database.Sprite_Trans;
            string description = AbilityEffectExtension.GetEffectValueDescription(artifacts.GetUserArtifactBenefits(id), "\n", false);
            sources.Add(new UIBookItemSource(row, picture, ArtifactUtil.TranslateName(row), description, row.Rarity,
                artifacts.GetUserArtifactGrade(id), row.AbilityType));
        }
        return sources;
    }
}
