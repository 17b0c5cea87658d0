/*
 * Fills a shared popup with one ability's table data and shows it. Show is the entry point: it
 * takes the singleton, refreshes it and then activates it, so the new contents are in place before
 * it is seen. Refresh writes the plain texts and picture itself, then hands the row to
 * RefreshStats and RefreshSpecializations. Both reuse the children already under their parent; the
 * stat list can grow through MakeStat, while the specialisation slots are a fixed set.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Singletons;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Upgradable;
using Ondravel.Game.Core.StatWidgets;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// The older ability information popup, one for the process, made from Templates/UI/UIAbilityInfoPopup the first
/// time it is asked for: the ability's name, grade stars, picture and description, a small stat slider per effect
/// with the next grade's increase, and the magic's specialisation slots.
/// </summary>
public sealed class UIAbilityInfoPopup : SingletonComponent<UIAbilityInfoPopup>
{
    public Label? Title;
    public Label? AbilityName;
    public Label? Grade;
    public Image? Thumbnail;
    public Label? Description;
    public RectTransform? StatsParent;
    public UIMiniStatSlider? StatSource;
    public RectTransform? SpecializationParent;
    public UISpecializationInfo? SpecializationPopup;

    /// <summary>Builds another stat slider under <see cref="StatsParent"/>; the template sets it.</summary>
    public Func<RectTransform, UIMiniStatSlider>? MakeStat;

    /// <summary>
    /// Given to both benefit queries in RefreshStats, so the current and the next grade's lists are
    /// read under the same exclusion.
    /// </summary>
    private static readonly RewardType.Enumeration[] s_unlockBlacklist = [RewardType.Enumeration.Unlock];

    public static void Show(UpgradableAbility data)
    {
        ArgumentNullException.ThrowIfNull(data);
        UIAbilityInfoPopup popup = Instance;
        popup.Refresh(data);
        popup.Entity.SetActive(true);
    }

    public void Refresh(UpgradableAbility data)
    {
        ArgumentNullException.ThrowIfNull(data);
        AbilityManager tables = AbilityManager.Instance;
        AbilityGeneral? row = tables.GetAbility(data.Id);
        // Without a table row there is nothing to fill from, so no widget is written.
        if (row is null)
            return;
        int level = data.Grade;
        if (AbilityName.IsAlive())
            AbilityName.Text = TextTranslation.TryTranslation(row.AbilityName);
        // One star per grade, so grade 3 gives three. The string constructor throws on a negative
        // count, hence the clamp to 0.
        if (Grade.IsAlive())
            Grade.Text = new string('\u2605', Math.Max(0, level));
        if (Thumbnail.IsAlive())
            Thumbnail.Sprite = GameSprite.Load(row.AbilityResourcePath);
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation(row.AbilityDescription);
        RefreshStats(row, level);
        RefreshSpecializations(row);
    }

    protected override void OnAwake()
    {
        // Shown over whichever screen is up, in the place the template gave it.
        Canvas? canvas = SceneManager.FindFirst<Canvas>();
        // The check keeps the popup from becoming its own parent when the canvas found is on the
        // same entity. With no canvas it stays where it is.
        if (canvas is not null && !ReferenceEquals(canvas.Entity, Entity))
            RectTransform.Of(Entity).SetParent(canvas.RectTransform);
    }

    private void RefreshStats(AbilityGeneral row, int level)
    {
        AbilityManager tables = AbilityManager.Instance;
        List<Reward> from = tables.GetAccumulatedBenefit(row.AbilityId, level, s_unlockBlacklist);
        List<Reward> append = tables.GetBenefitAsReward(row.AbilityId, level + 1, s_unlockBlacklist);
        // Keys come from both lists, so an effect that first appears at the next grade also gets a
        // slider.
        var keys = new List<string>(AbilityEffectExtension.CollectKeys(from, append));
        if (!StatsParent.IsAlive() || !StatSource.IsAlive())
            return;
        StatSource.Entity.SetActive(true);
        // Counted before the loop, because MakeStat adds children while it runs. The index then
        // tells old sliders from missing ones: with 3 keys and 2 children, i = 2 builds one; with
        // 3 keys and 5 children, i = 3 and 4 are hidden.
        int children = StatsParent.ChildCount;
        int count = Math.Max(keys.Count, children);
        for (int i = 0; i < count; i++)
        {
            if (i >= keys.Count)
            {
                StatsParent.Transform.GetChild(i).Entity.SetActive(false);
                continue;
            }
            UIMiniStatSlider? slider = i < children
                ? StatsParent.Transform.GetChild(i).Entity.GetComponent<UIMiniStatSlider>()
                : MakeStat?.Invoke(StatsParent);
            // A child without the slider component, or a missing MakeStat, skips that effect and
            // the loop goes on.
            if (slider is null)
                continue;
            slider.Entity.SetActive(true);
            string key = keys[i];
            slider.Set(row, WithKey(from, key), WithKey(append, key), tables.GetAbilityEffectGradeProgress(row.AbilityId, level, key),
                tables.GetAbilityEffectMaxGrade(row.AbilityId, key));
        }
        StatSource.Entity.SetActive(false);
    }

    private void RefreshSpecializations(AbilityGeneral row)
    {
        List<MagicSpecializationGeneral> specializations = AbilityManager.Instance.GetSpecializationInfo(row.AbilityId, false);
        if (!SpecializationParent.IsAlive())
            return;
        // The whole row is hidden for an ability without specialisations, so its slots need no
        // update.
        SpecializationParent.Entity.SetActive(specializations.Count > 0);
        if (specializations.Count == 0)
            return;
        for (int i = 0; i < SpecializationParent.ChildCount; i++)
        {
            Entity child = SpecializationParent.Transform.GetChild(i).Entity;
            // Slots are reused for each ability: with 2 specialisations and 4 slots, the first two
            // are shown and the last two hidden.
            child.SetActive(i < specializations.Count);
            if (i >= specializations.Count || child.GetComponent<UISpecializationInfoCell>() is not { } cell)
                continue;
            // A local of this iteration, so each cell's callback keeps its own specialisation and
            // does not share the loop's index.
            MagicSpecializationGeneral specialization = specializations[i];
            cell.Set(specialization, () => SpecializationPopup?.Set(specialization, null));
        }
    }

    /// <summary>
    /// Keeps the rewards whose first parameter is exactly the key, in their order. A key present in
    /// just one of the two lists gives an empty list for the other, not null.
    /// </summary>
    private static List<Reward> WithKey(List<Reward> rewards, string key)
    {
        var found = new List<Reward>(1);
        foreach (Reward reward in rewards)
        {
            if (reward.RewardParameter1 == key)
                found.Add(reward);
        }
        return found;
    }
}
