using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.UI.Book;

/// <summary>
/// The abilities learned in this run, in the order first learned: each with its run level, the account's grade of
/// it and the effects it gives now, the permanent upgrades marked.
/// </summary>
public sealed class UIPPageCurrentAbilityProvider : UIBookItemSourceProvider
{
    /// <summary>The one ability whose description stands alone, without its effect lines.</summary>
    public const int DescriptionOnlyAbility = 9;

    public C_Battle_Manager? BattleManager;
    public C_Battle_AllyUnit? BattleAllyUnit;

    /// <summary>The learned list read; the run's own by default.</summary>
    public Func<List<int>> Learned { get; set; } = static () => V_Ability_Manager.List_AllyAbilityLearn;

    public override List<UIBookItemSource> GetSources()
    {
        List<int> learned = Learned();
        var sources = new List<UIBookItemSource>();
        var seen = new HashSet<int>();
        foreach (int id in learned)
        {
            if (seen.Add(id) && Entry(id, learned) is { } source)
                sources.Add(source);
        }
        return sources;
    }

    private static UIBookItemSource? Entry(int id, List<int> learned)
    {
        AbilityInGameGeneral? row = AbilityManager.Instance.GetAbilityIngame(id);
        if (row is null || row.AbilityType is not (AbilityType.Enumeration.Magic or AbilityType.Enumeration.Skill
                or AbilityType.Enumeration.Unique or AbilityType.Enumeration.Obelisk))
            return null;
        int level = 0;
        foreach (int learnedId in learned)
        {
            if (learnedId == id)
                level++;
        }
        int grade = AccountManager.CurrentUser?.Data?.Abilities.FirstOrDefault(a => a.Id == id)?.Grade ?? 1;
        string name = TextTranslation.TryTranslation(row.AbilityName);
        if (row.AbilityType != AbilityType.Enumeration.Unique)
            name = string.Format(CultureInfo.InvariantCulture, "Lv.{0} ", level) + name;
        string description = TextTranslation.TryTranslation(row.AbilityDescription);
        if (id != DescriptionOnlyAbility)
        {
            List<Reward> boosted = V_Ability_Manager.ApplyOutGameEffects(RunEffects(id, level, learned), id);
            description += "\n<color=#00FF00>"
                + AbilityEffectExtension.GetDeconstructedEffectValueDescription(boosted, RunEffects(id, level, learned), "★", "\n", true)
                + "</color>";
        }
        return new UIBookItemSource(row, Portrait(id), name, description, 0, grade, row.AbilityType);
    }

    /// <summary>The ability's own effects up to the level and those of its unlocked, learned specialisations, summed per effect; no switches.</summary>
    public static List<Reward> RunEffects(int id, int level, List<int> learned)
    {
        AbilityManager tables = AbilityManager.Instance;
        var all = new List<Reward>();
        foreach (AbilityInGameBenefitsPerLevel row in tables.GetAbilityIngameBenefits(id, level))
            all.AddRange(row.AbilityBenefitsPerLevel);
        foreach (MagicSpecializationGeneral specialization in tables.GetSpecializationInfo(id, true))
        {
            if (learned.Contains(specialization.AbilityId))
                all.AddRange(tables.GetAccumulatedSpecializationIngame(specialization.AbilityId, level));
        }
        List<Reward> merged = AbilityManager.AccumulateAbilityEffects(all);
        merged.RemoveAll(static r => r.RewardParameter1.EndsWith("_P", StringComparison.Ordinal));
        return merged;
    }

    /// <summary>The portrait list's index of an in-run ability: ids 121 to 149 share the pictures 30 below.</summary>
    public static int PortraitIndex(int id) => id is >= 121 and <= 149 ? id - 30 : id;

    private static ISpriteSource? Portrait(int id)
    {
        int index = PortraitIndex(id);
        Ondravel.Engine.Rendering.Sprite?[]? portraits = Z_Database.SpriteList_AbilityPortrait;
        return portraits is not null && index >= 0 && index < portraits.Length ? portraits[index] : Z_Database.Sprite_Trans;
    }
}
