using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;

namespace Ondravel.Game.Lobby.Progression.ArtifactPage;

/// <summary>The grade part both artifact popups show: the title of the browsed grade and its benefit lines.</summary>
public static class ArtifactGradeTexts
{
    /// <summary>"Benefits at ★3", the current-grade label when <paramref name="current"/>, or the label with the top-grade text.</summary>
    public static string Title(bool current, int shown, int maxGrade)
    {
        string label = TextTranslation.TryTranslation(current ? "${benefitsperlevel.current}" : "${benefitsperlevel}");
        return shown < maxGrade
            ? string.Format(CultureInfo.InvariantCulture, "{0}★{1}", label, shown + 1)
            : label + TextTranslation.TryTranslation("${maxgrade}");
    }

    /// <summary>The lines of <paramref name="rewards"/>, or the nothing-more text when there are none.</summary>
    public static string Benefits(List<Reward> rewards) =>
        rewards.Count == 0
            ? TextTranslation.TryTranslation("${Ability.MaxLevelDesc}")
            : AbilityEffectExtension.GetEffectValueDescription(rewards, "\n", false);

    public static int MaxGrade(ArtifactGeneral? artifact)
    {
        if (artifact is null)
            return 0;
        try
        {
            return ArtifactDataManager.Instance.GetArtifactMaxGrade(artifact.Rarity);
        }
        catch (InvalidOperationException)
        {
            // A rarity without upgrade rows has no grade to reach.
            return 0;
        }
    }
}
