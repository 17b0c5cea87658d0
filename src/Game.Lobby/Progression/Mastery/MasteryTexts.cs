using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Mastery;

namespace Ondravel.Game.Lobby.Progression.Mastery;

/// <summary>The texts both mastery screens show of a node: its effects so far with the next level's, and the level title.</summary>
public static class MasteryTexts
{
    /// <summary>The level as the node and the popup show it: "3/5" with the level in the mastery colour.</summary>
    public static string Level(int level, int maxLevel) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#cab27a>{0}</color>/{1}", level, maxLevel);

    /// <summary>
    /// The effects of every level up to the node's; at level 0 directly the first level's, below the maximum
    /// followed by "\n+ " and the next level's, at the maximum nothing more.
    /// </summary>
    public static string Effects(int id, int level, int maxLevel)
    {
        MasteryManager tables = MasteryManager.Instance;
        string text = AbilityEffectExtension.GetEffectValueDescription(tables.GetAccumulatedEffectIngame(id, Math.Min(level, maxLevel)), "\n", false);
        if (level >= maxLevel)
            return text;
        string next = AbilityEffectExtension.GetEffectValueDescription(tables.GetEffectIngame(id, Math.Min(level + 1, maxLevel)), "\n", false);
        return level == 0 ? text + next : text + "\n+ " + next;
    }

    /// <summary>
    /// The panel's selection box, which has no bar of the next level under it: each effect once, its total so far
    /// with the next level's gain beside it ("Mana gained +5%(+5%)"), where the total and the gain on lines of their
    /// own read as one effect shown twice. At level 0 the first level's effects, at the maximum the total.
    /// </summary>
    public static string SelectionEffects(int id, int level, int maxLevel)
    {
        MasteryManager tables = MasteryManager.Instance;
        if (level <= 0 || level >= maxLevel)
            return Effects(id, level, maxLevel);
        return AbilityEffectExtension.GetAppendedEffectValueDescription(tables.GetAccumulatedEffectIngame(id, level), tables.GetEffectIngame(id, level + 1), "\n");
    }

    /// <summary>"Benefits ★★" for the next level, or the current-level title with the top-grade text at the maximum.</summary>
    public static string BenefitTitle(int level, int maxLevel) =>
        level >= maxLevel
            ? TextTranslation.TryTranslation("${benefitsperlevel.current}") + TextTranslation.TryTranslation("${maxgrade}")
            : TextTranslation.TryTranslation("${benefitsperlevel}") + new string('\u2605', level + 1);
}
