using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// The stat list of an information page: one row per effect the owner has at its highest grade (from grade 0 on,
/// at 0 until reached), each with the total at the shown grade and, when asked, the next grade's increase. Rows
/// are every <see cref="UIPStatProgress"/> under the template's parent, reused in order; more are made with
/// <see cref="MakeRow"/> when needed and none is destroyed. On/off switch effects ("_P") are never listed.
/// </summary>
public sealed class UIPListAbilityInfo : Component
{
    /// <summary>The template row; its parent holds the rows.</summary>
    public UIPStatProgress? StatProgress;

    /// <summary>Builds another row under the given parent (the template's copy).</summary>
    public Func<RectTransform, UIPStatProgress>? MakeRow;

    private readonly List<UIPStatProgress> rows = new();

    /// <summary>How many rows the last fill showed.</summary>
    public int ShownRows { get; private set; }

    /// <summary>A character's effects at <paramref name="grade"/> (one higher with <paramref name="nextOnly"/>), with the next level's additions when <paramref name="showNextStat"/>.</summary>
    public void Refresh(CharacterGeneral character, int grade, int maxGrade, bool showNextStat, bool nextOnly)
    {
        ArgumentNullException.ThrowIfNull(character);
        CharacterDataManager tables = CharacterDataManager.Instance;
        int shown = grade + (nextOnly ? 1 : 0);
        List<Reward> all = tables.GetAccumulatedCharacterBenefits(character.CharacterId, maxGrade);
        List<Reward> current = tables.GetAccumulatedCharacterAbilities(character.CharacterId, shown, null, null);
        List<Reward> next = showNextStat && !nextOnly
            ? tables.GetCharacterAbilityOnExactLevel(character.CharacterId, grade + 1, null, null)
            : new List<Reward>();
        List<(Reward? Current, Reward? Next)> pairs = GetTotalStat(all, current, next);
        Fill(pairs.Count, (row, j) => row.Refresh(character, shown, maxGrade, pairs[j].Current, pairs[j].Next));
    }

    /// <summary>
    /// Pairs each effect of <paramref name="all"/> with the same effect in <paramref name="current"/> and
    /// <paramref name="next"/>; an effect in neither gets a current value of 0.
    /// </summary>
    public static List<(Reward? Current, Reward? Next)> GetTotalStat(List<Reward> all, List<Reward> current, List<Reward> next)
    {
        var pairs = new List<(Reward?, Reward?)>();
        foreach (Reward reward in all)
        {
            if (reward.RewardParameter1.EndsWith("_P", StringComparison.Ordinal))
                continue;
            Reward? now = FindByKey(current, reward.RewardParameter1);
            Reward? then = FindByKey(next, reward.RewardParameter1);
            if (now is not null || then is not null)
                pairs.Add((now, then));
            else
                pairs.Add((new Reward { RewardType = reward.RewardType, RewardParameter1 = reward.RewardParameter1, RewardParameter2 = 0d }, null));
        }
        return pairs;
    }

    private void Fill(int count, Action<UIPStatProgress, int> refresh)
    {
        if (!StatProgress.IsAlive())
            return;
        RectTransform? parent = RectTransform.Of(StatProgress.Entity).ParentRect;
        rows.Clear();
        if (parent is not null)
            parent.Entity.GetComponentsInChildren(rows, includeInactive: true);
        else
            rows.Add(StatProgress);
        for (int j = 0; j < count; j++)
        {
            UIPStatProgress row;
            if (j < rows.Count)
                row = rows[j];
            else if (MakeRow is not null && parent is not null)
                rows.Add(row = MakeRow(parent));
            else
                break;
            row.Entity.SetActive(true);
            refresh(row, j);
        }
        for (int j = count; j < rows.Count; j++)
            rows[j].Entity.SetActive(false);
        ShownRows = Math.Min(count, rows.Count);
    }

    private static Reward? FindByKey(List<Reward> rewards, string key)
    {
        foreach (Reward reward in rewards)
        {
            if (string.Equals(reward.RewardParameter1, key, StringComparison.Ordinal))
                return reward;
        }
        return null;
    }
}
