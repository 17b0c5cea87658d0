using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Core.Managers.Abilities;

namespace Ondravel.App.Tests;

/// <summary>The in-run page previews show a run as a player could have played it, read against the shipped tables.</summary>
public sealed class PagePreviewTests : ShippedTablesTest
{
    [Fact]
    public void ThePausePreviewsRunHasLearnedOnlyCardsARunTeaches()
    {
        foreach (IGrouping<int, int> levels in PagePreview.PauseLearned.GroupBy(static id => id))
        {
            int id = levels.Key;
            Assert.True(id != V_Ability_Manager.HealCardId, "the preview's run learned the healing card, which only heals");
            AbilityInGameGeneral? row = AbilityManager.Instance.GetAbilityIngame(id);
            Assert.True(row is { AbilityType: AbilityType.Enumeration.Magic or AbilityType.Enumeration.Skill or AbilityType.Enumeration.Unique },
                "the preview's run learned " + id + ", which no level-up card teaches");
            // The character's first spell comes on top of what the preview adds.
            Assert.True(levels.Count() + 1 <= row.AbilityMaxLevel, "the preview's run holds " + id + " above its highest level");
        }
    }
}
