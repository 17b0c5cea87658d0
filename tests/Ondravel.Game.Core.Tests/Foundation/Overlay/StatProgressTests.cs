/*
 * Checks how the stat rows turn ability grades and rewards into bars and texts. The constructor
 * writes a small ability table and the matching English texts, and the tests then refresh a widget
 * built by MakeRow or MakeSlider and read its bars. The row counts only the grades that carry the
 * stat, while the mini slider divides the grade by the maximum grade. Row bars glide to their
 * value over time, so tests that need the final value run half a second first.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.StatWidgets;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using static Ondravel.Game.Testing.Fixtures.AbilityTables;

namespace Ondravel.Game.Core.Tests.Foundation.Overlay;

/// <summary>The stat rows of the information popups over a small ability table.</summary>
public sealed class StatProgressTests : GameTest
{
    private const string Attack = "AllyUnitVar_AttackRatioU";
    private const string Speed = "AllyUnitVar_MoveSpeed";
    private const string Learn = "AllyAbilityLearn";

    /// <summary>
    /// Its id of 7 ties it to the grade rows below, which is how the row finds the grades that
    /// carry a stat.
    /// </summary>
    private readonly AbilityGeneral _wand = new() { AbilityId = 7, AbilityType = AbilityType.Enumeration.Magic };

    public StatProgressTests()
    {
        var tables = new AbilityTables();
        tables.Abilities.Add(_wand);
        // Attack is carried by grades 1, 3 and 5; speed by no grade at all.
        tables.Grades.AddRange([Grade(7, 1, Attack), Grade(7, 2), Grade(7, 3, Attack), Grade(7, 4), Grade(7, 5, Attack)]);
        // Descriptions hold text keys, not finished texts; the English texts below supply the
        // wording and the place for the value.
        tables.Descriptions.AddRange([
            new AbilityEffectDescription { EffectId = Attack, EffectDescription = "${effect.attack}" },
            new AbilityEffectDescription { EffectId = Speed, EffectDescription = "${effect.speed}" },
            new AbilityEffectDescription { EffectId = Learn, EffectDescription = "${effect.learn}" },
        ]);
        tables.InGame.Add(new AbilityInGameGeneral { AbilityId = 21, AbilityName = "${ability.21.name}" });
        tables.Write(Table);
        UseEnglishTexts(
            ("${effect.attack}", "Attack +{0}%"),
            ("${effect.speed}", "Speed +{0}"),
            ("${effect.learn}", "Learns {0}"),
            ("${ability.21.name}", "Fireball"));
    }

    /// <summary>
    /// Three grades carry the attack stat: 1, 3 and 5. At grade 3 two of them are reached, giving
    /// 2/3, and grade 4 adds none, so the next share stays at 2/3. At grade 4 the next grade is 5,
    /// which completes the share to 1.
    /// </summary>
    public static TheoryData<int, bool, float, float> ShareCases => new()
    {
        // grade, with a next stat, share up to the grade, share up to the next grade
        { 3, true, 2f / 3f, 2f / 3f },
        { 4, true, 2f / 3f, 1f },
        { 0, true, 0f, 1f / 3f },
        { 5, false, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(ShareCases))]
    public void BarsShowTheShareOfGradesThatCarryTheStat(int grade, bool withNext, float expected, float expectedNext)
    {
        UIPStatProgress row = MakeRow();
        row.Refresh(_wand, grade, 5, Effect(Attack, 10), withNext ? Effect(Attack, 5) : null);
        Host.RunSeconds(0.5f);

        Assert.Equal(expected, row.StatProgress!.Value, 4);
        Assert.Equal(expectedNext, row.StatProgressNext!.Value, 4);
    }

    [Fact]
    public void AStatNoGradeCarriesShowsEmptyBarsNotNan()
    {
        UIPStatProgress row = MakeRow();
        // No grade carries speed, so the share is 0 divided by 0. It has to come out as 0, because
        // a NaN would pass into the slider.
        row.Refresh(_wand, 3, 5, Effect(Speed, 2), Effect(Speed, 1));
        Host.RunSeconds(0.5f);

        Assert.False(float.IsNaN(row.StatProgress!.Value), "a stat without grade rows shows NaN");
        Assert.Equal(0f, row.StatProgress.Value);
        Assert.Equal(0f, row.StatProgressNext!.Value);
        Assert.Equal(0f, UIPStatProgress.GetShare(0, 0));
    }

    [Fact]
    public void AMaximumGradeOfZeroShowsAnEmptyBarNotNan()
    {
        UIMiniStatSlider slider = MakeSlider();
        // A grade of 0 out of 0 is the same division by zero, here in the mini slider's own
        // calculation.
        slider.Set(_wand, [Effect(Attack, 10)], [], 0, 0);

        Assert.False(float.IsNaN(slider.progress!.Value), "a maximum grade of 0 shows NaN");
        Assert.Equal(0f, slider.progress.Value);
        Assert.Equal("Attack +10%", slider.StatDesc!.Text);
        Assert.True(slider.StatImage!.Enabled, "an effect stat shows no icon");

        // The share is plain grade over maximum, 2 / 4 = 0.5, and is read without running a frame.
        // The row's way of counting would give 1/3 for attack at grade 2.
        slider.Set(_wand, [Effect(Attack, 10)], [Effect(Attack, 5)], 2, 4);
        Assert.Equal(0.5f, slider.progress.Value);
        Assert.Equal("Attack +10%(+5%)", slider.StatDesc.Text);
    }

    [Fact]
    public void BarsRestartFromZeroOnlyForAnotherStat()
    {
        UIPStatProgress row = MakeRow();
        row.Refresh(_wand, 5, 5, Effect(Attack, 10), null);
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, row.StatProgress!.Value);

        row.Refresh(_wand, 3, 5, Effect(Attack, 10), null);
        // No frame has run since the refresh, so the bar must still stand at its old value of 1
        // and glide from there to its new share. A reset would make it visibly jump.
        Assert.True(row.StatProgress.Value == 1f, "refreshing the same stat reset its bar");

        // Another stat has no connection with the old bar value, so the bar drops to zero within
        // the call.
        row.Refresh(_wand, 3, 5, Effect(Speed, 1), null);
        Assert.True(row.StatProgress.Value == 0f, "a different stat did not start its bar from zero");
    }

    /// <summary>
    /// A next increase of 0 is written without a plus sign, and a missing current value counts as
    /// 0. An unlock reward adds 1 whatever its next amount, so 7 with a next of 9 gives "+7(+1)".
    /// For the learn effect the amount 21 is an ability id and is shown as that ability's name.
    /// </summary>
    public static TheoryData<Reward?, Reward?, string> TextCases => new()
    {
        // before, next, text
        { Effect(Attack, 10), Effect(Attack, 5), "Attack +10%(+5%)" },
        { Effect(Attack, 10), Effect(Attack, 0), "Attack +10%(0%)" },
        { Effect(Speed, 3), null, "Speed +3" },
        { null, Effect(Speed, 2), "Speed +0(+2)" },
        { Effect(Speed, 7, RewardType.Enumeration.Unlock), Effect(Speed, 9, RewardType.Enumeration.Unlock), "Speed +7(+1)" },
        { Effect(Learn, 21), null, "Learns Fireball" },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void StatTextsShowTheValueAndTheNextIncrease(Reward? before, Reward? next, string expected)
    {
        Assert.Equal(expected, UIPStatProgress.GetAppendedEffectValueDescription(before, next));
    }

    [Fact]
    public void AnUnlockStatHasNoCurrentBar()
    {
        UIPStatProgress row = MakeRow();
        row.Refresh(_wand, 3, 5, Effect(Attack, 1, RewardType.Enumeration.Unlock), null);
        Assert.False(row.StatProgress!.Entity.ActiveSelf, "an unlock stat shows the current-grade bar");

        // The same row is refreshed again, so the bar hidden for the unlock stat has to be
        // switched back on.
        row.Refresh(_wand, 3, 5, Effect(Attack, 1), null);
        Assert.True(row.StatProgress.Entity.ActiveSelf, "an effect stat hides its current-grade bar");
    }

    /// <summary>
    /// Without keys the row has no benefits, which is how grades 2 and 4 exist in the table without
    /// carrying a stat.
    /// </summary>
    private static AbilityBenefitsPerGrade Grade(int id, int grade, params string[] keys)
    {
        var row = new AbilityBenefitsPerGrade { AbilityId = id, AbilityGrade = grade };
        foreach (string key in keys)
            row.AbilityBenefitsPerGrade_.Add(Effect(key, 1));
        return row;
    }

    /// <summary>
    /// The parts are assigned by hand after the row is added, so they must all be set before the
    /// first Refresh.
    /// </summary>
    private static UIPStatProgress MakeRow()
    {
        var root = new Entity("StatRow");
        UIPStatProgress row = root.AddComponent<UIPStatProgress>();
        row.StatImage = root.CreateChild("Icon").AddComponent<Image>();
        row.StatProgress = root.CreateChild("Bar").AddComponent<Slider>();
        row.StatProgressNext = root.CreateChild("NextBar").AddComponent<Slider>();
        row.SmallNextStatText = root.CreateChild("Text").AddComponent<Label>();
        return row;
    }

    private static UIMiniStatSlider MakeSlider()
    {
        var root = new Entity("MiniStat");
        UIMiniStatSlider slider = root.AddComponent<UIMiniStatSlider>();
        slider.StatImage = root.CreateChild("Icon").AddComponent<Image>();
        slider.StatDesc = root.CreateChild("Text").AddComponent<Label>();
        slider.progress = root.CreateChild("Bar").AddComponent<Slider>();
        return slider;
    }
}
