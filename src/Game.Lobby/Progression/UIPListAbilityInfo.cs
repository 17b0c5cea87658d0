using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.StatWidgets;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// The stat list of the ability, artifact and character popups: one row per effect the owner has at its highest
/// grade, from grade 0 on, comparing the total at the shown grade with what the next grade adds (or, with nextOnly,
/// the totals one grade higher). "_P" switches never get a row. Rows are the <see cref="UIPStatProgress"/> under the
/// template's parent; the list copies the template when it needs more and only hides the rest.
/// </summary>
public sealed class UIPListAbilityInfo : Component
{
    public UIPStatProgress? StatProgress;

    /// <summary>Builds another row under the given parent (the template's); the list's builder sets it.</summary>
    public Func<RectTransform, UIPStatProgress>? MakeRow;

    /// <summary>How many rows the last fill showed.</summary>
    public int ShownRows { get; private set; }

    /// <summary>
    /// Whether stats the owner only gains at a later grade get a row of 0 (the detail popups, which show what is to
    /// come); false lists only what the owner has at the shown grade, as a display of a grade just reached does.
    /// </summary>
    public bool ListsComingStats { get; set; } = true;

    public void Refresh(AbilityGeneral ability, int grade, int maxGrade, bool showNextStat, bool nextOnly)
    {
        AbilityManager tables = AbilityManager.Instance;
        int shown = grade + (nextOnly ? 1 : 0);
        List<(Reward? Current, Reward? Next)> pairs = GetTotalStat(tables.GetAccumulatedBenefit(ability.AbilityId, maxGrade),
            tables.GetAccumulatedBenefit(ability.AbilityId, shown),
            showNextStat && !nextOnly ? tables.GetBenefitAsReward(ability.AbilityId, grade + 1) : null, ListsComingStats);
        Fill(pairs, (row, pair) => row.Refresh(ability, shown, maxGrade, pair.Current, pair.Next));
    }

    public void Refresh(ArtifactGeneral artifact, int grade, int maxGrade, bool showNextStat, bool nextOnly)
    {
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        int shown = grade + (nextOnly ? 1 : 0);
        List<(Reward? Current, Reward? Next)> pairs = GetTotalStat(tables.GetAccumulatedBenefit(artifact.ArtifactId, maxGrade),
            tables.GetAccumulatedBenefit(artifact.ArtifactId, shown),
            showNextStat && !nextOnly ? tables.GetBenefitAsReward(artifact.ArtifactId, grade + 1) : null, ListsComingStats);
        Fill(pairs, (row, pair) => row.Refresh(artifact, shown, maxGrade, pair.Current, pair.Next));
    }

    /// <summary>The same over the artifact's possession benefits.</summary>
    public void RefreshOwn(ArtifactGeneral artifact, int grade, int maxGrade, bool showNextStat, bool nextOnly)
    {
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        int shown = grade + (nextOnly ? 1 : 0);
        List<(Reward? Current, Reward? Next)> pairs = GetTotalStat(tables.GetAccumulatedOwnBenefit(artifact.ArtifactId, maxGrade),
            tables.GetAccumulatedOwnBenefit(artifact.ArtifactId, shown),
            showNextStat && !nextOnly ? tables.GetOwnBenefitAsReward(artifact.ArtifactId, grade + 1) : null, ListsComingStats);
        Fill(pairs, (row, pair) => row.RefreshOwn(artifact, shown, maxGrade, pair.Current, pair.Next));
    }

    /// <summary>A character's taught abilities stay one entry each in its current list.</summary>
    public void Refresh(CharacterGeneral character, int grade, int maxGrade, bool showNextStat, bool nextOnly)
    {
        CharacterDataManager tables = CharacterDataManager.Instance;
        int shown = grade + (nextOnly ? 1 : 0);
        List<(Reward? Current, Reward? Next)> pairs = GetTotalStat(tables.GetAccumulatedCharacterBenefits(character.CharacterId, maxGrade),
            tables.GetAccumulatedCharacterAbilities(character.CharacterId, shown, null, null),
            showNextStat && !nextOnly ? tables.GetCharacterAbilityOnExactLevel(character.CharacterId, grade + 1, null, null) : null, ListsComingStats);
        Fill(pairs, (row, pair) => row.Refresh(character, shown, maxGrade, pair.Current, pair.Next));
    }

    /// <summary>
    /// Pairs each effect of <paramref name="all"/> (the highest grade's list, "_P" switches skipped) with the first
    /// of <paramref name="current"/> and of <paramref name="next"/> carrying its key; an effect neither carries yet
    /// is paired as a zero of its kind, so every stat the item will have shows from the start (left out without
    /// <paramref name="withComing"/>).
    /// </summary>
    public static List<(Reward? Current, Reward? Next)> GetTotalStat(IReadOnlyList<Reward> all, IReadOnlyList<Reward> current, IReadOnlyList<Reward>? next,
        bool withComing = true)
    {
        var pairs = new List<(Reward?, Reward?)>(all.Count);
        foreach (Reward stat in all)
        {
            string key = stat.RewardParameter1;
            if (key.EndsWith("_P", StringComparison.Ordinal))
                continue;
            Reward? now = FirstWithKey(current, key);
            Reward? then = next is null ? null : FirstWithKey(next, key);
            if (now is null && then is null)
            {
                if (withComing)
                    pairs.Add((new Reward { RewardType = stat.RewardType, RewardParameter1 = key, RewardParameter2 = 0d }, null));
            }
            else
                pairs.Add((now, then));
        }
        return pairs;
    }

    /// <summary>The rows the list has now, inactive ones included, in hierarchy order.</summary>
    public List<UIPStatProgress> GatherRows()
    {
        var rows = new List<UIPStatProgress>();
        if (!StatProgress.IsAlive())
            return rows;
        Transform? parent = StatProgress.Transform.Parent;
        if (parent is null)
        {
            rows.Add(StatProgress);
            return rows;
        }
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).Entity.GetComponent<UIPStatProgress>() is { } row)
                rows.Add(row);
        }
        return rows;
    }

    private void Fill(List<(Reward? Current, Reward? Next)> pairs, Action<UIPStatProgress, (Reward? Current, Reward? Next)> refresh)
    {
        List<UIPStatProgress> rows = GatherRows();
        RectTransform? parent = StatProgress.IsAlive() ? RectTransform.Of(StatProgress.Entity).ParentRect : null;
        int shown = 0;
        for (int j = 0; j < pairs.Count; j++)
        {
            UIPStatProgress? row = j < rows.Count ? rows[j] : parent is null ? null : MakeRow?.Invoke(parent);
            if (row is null)
                break;
            row.Entity.SetActive(true);
            refresh(row, pairs[j]);
            shown++;
        }
        for (int j = pairs.Count; j < rows.Count; j++)
            rows[j].Entity.SetActive(false);
        ShownRows = shown;
    }

    private static Reward? FirstWithKey(IReadOnlyList<Reward> list, string key)
    {
        foreach (Reward reward in list)
        {
            if (reward.RewardParameter1 == key)
                return reward;
        }
        return null;
    }
}
