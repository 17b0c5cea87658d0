/*
 * Checks the stat list against the same three grades of effects for an ability, an artifact, an
 * owned artifact and a character. The constructor writes those grades to each owner's table, so
 * one set of expected texts serves all four. The theory refreshes a new list for each case and
 * compares the visible rows in order; the other tests cover the reuse of rows and the pairing of
 * stats without any widget.
 */
using GameData;
using Ondravel.Engine.UI;
using Ondravel.Game.Lobby.Progression;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>
/// The stat list for its four owners on one small fixture each: grade 1 gives attack 1 and a switch, grade 2 adds
/// attack 2, grade 3 brings a percent stat. The rows come from the highest grade, switches never show, and
/// nextOnly shows the totals one grade up without increases.
/// </summary>
public sealed class StatListTests : RewardTest
{
    /// <summary>
    /// Attack and Percent both appear under the name Attack, and only the percent sign tells their
    /// rows apart.
    /// </summary>
    private const string Attack = "AllyUnitVar_Attack";
    private const string Percent = "AllyUnitVar_AttackRatioU";
    private const string Switch = "AllyUnitVar_BombOn_P";

    public StatListTests()
    {
        // Effects add up over the grades: attack is 1 at grade 1 and 1 + 2 = 3 from grade 2 on,
        // and grade 3 adds 5 percent. Grades are numbered i + 1, so grade 0 has no row and stands
        // for nothing gained yet.
        Reward[][] grades = [[Effect(Attack, 1), Effect(Switch, 1)], [Effect(Attack, 2)], [Effect(Percent, 5)]];
        Table("AbilityUpgrade_AbilityBenefitsPerGrade",
            [.. grades.Select((g, i) => (Google.Protobuf.IMessage)Grade(new AbilityBenefitsPerGrade { AbilityId = 1, AbilityGrade = i + 1 }, g))]);
        Table("Artifact_ArtifactBenefitsPerGrade",
            [.. grades.Select((g, i) => (Google.Protobuf.IMessage)Grade(new ArtifactBenefitsPerGrade { ArtifactId = 1, ArtifactGrade = i + 1 }, g))]);
        Table("Artifact_ArtifactOwnBenefitsPerGrade",
            [.. grades.Select((g, i) => (Google.Protobuf.IMessage)Grade(new ArtifactOwnBenefitsPerGrade { ArtifactId = 1, ArtifactGrade = i + 1 }, g))]);
        Table("Character_CharacterBenefitsPerLevel",
            [.. grades.Select((g, i) => (Google.Protobuf.IMessage)Grade(new CharacterBenefitsPerLevel { CharacterId = FirstCharacter, CharacterLevel = i + 1 }, g))]);
    }

    /// <summary>
    /// Picks the table and the refresh call of a case. It is public because the signatures of the
    /// public theory and its data use it.
    /// </summary>
    public enum Owner
    {
        Ability,
        Artifact,
        ArtifactOwned,
        Character,
    }

    // Columns: owner, grade shown, showNextStat, nextOnly, the rows' texts in order.
    public static TheoryData<Owner, int, bool, bool, string[]> Cases
    {
        get
        {
            var cases = new TheoryData<Owner, int, bool, bool, string[]>();
            foreach (Owner owner in Enum.GetValues<Owner>())
            {
                // Grade 0 has totals of zero, but both rows show because the highest grade has
                // both stats. Only attack has an increase in brackets, as grade 1 brings no
                // percent.
                cases.Add(owner, 0, true, false, ["Attack +0(+1)", "Attack +0%"]);
                cases.Add(owner, 1, true, false, ["Attack +1(+2)", "Attack +0%"]);
                // Attack stands at 1 + 2 = 3 and grade 3 adds none, so the brackets move to the
                // percent row.
                cases.Add(owner, 2, true, false, ["Attack +3", "Attack +0%(+5%)"]);
                // With nextOnly, grade 1 shows the totals of grade 2: attack 3, and the percent
                // still at 0.
                cases.Add(owner, 1, false, true, ["Attack +3", "Attack +0%"]);
                // Grade 3 is the highest, so no row has an increase even though showNextStat is
                // on.
                cases.Add(owner, 3, true, false, ["Attack +3", "Attack +5%"]);
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void RowsPairEveryStatOfTheHighestGradeWithTheNextIncrease(Owner owner, int grade, bool showNextStat, bool nextOnly, string[] expected)
    {
        UIPListAbilityInfo list = StatListBuilder.Build(RectTransform.Create("List"), 560f);
        switch (owner)
        {
            case Owner.Ability:
                list.Refresh(new AbilityGeneral { AbilityId = 1 }, grade, 3, showNextStat, nextOnly);
                break;
            case Owner.Artifact:
                list.Refresh(new ArtifactGeneral { ArtifactId = 1 }, grade, 3, showNextStat, nextOnly);
                break;
            case Owner.ArtifactOwned:
                // An owned artifact is passed as the same type as a plain one, so a separate
                // method has to select its own table.
                list.RefreshOwn(new ArtifactGeneral { ArtifactId = 1 }, grade, 3, showNextStat, nextOnly);
                break;
            case Owner.Character:
                list.Refresh(new CharacterGeneral { CharacterId = FirstCharacter }, grade, 3, showNextStat, nextOnly);
                break;
        }
        // Hidden rows stay in the list, so only the active ones count. Their order matters too,
        // since the texts are compared as a sequence.
        string[] shown = list.GatherRows().Where(r => r.Entity.ActiveSelf).Select(r => r.SmallNextStatText!.Text).ToArray();
        Assert.True(expected.SequenceEqual(shown), $"{owner} at grade {grade} (next {showNextStat}, nextOnly {nextOnly}) showed\n{string.Join("\n", shown)}");
        Assert.Equal(expected.Length, list.ShownRows);
    }

    [Fact]
    public void SurplusRowsAreHiddenAndMissingOnesCopiedFromTheTemplate()
    {
        UIPListAbilityInfo list = StatListBuilder.Build(RectTransform.Create("List"), 560f);
        list.Refresh(new AbilityGeneral { AbilityId = 1 }, 3, 3, true, false);
        Assert.Equal(2, list.GatherRows().Count);
        Table("AbilityUpgrade_AbilityBenefitsPerGrade", Grade(new AbilityBenefitsPerGrade { AbilityId = 2, AbilityGrade = 1 }, [Effect(Attack, 4)]));
        // The new table row belongs to ability 2 and the highest grade is 0, so ability 1 has no
        // stat to list. Its two rows must be kept but hidden.
        list.Refresh(new AbilityGeneral { AbilityId = 1 }, 0, 0, false, false);
        Assert.Equal(2, list.GatherRows().Count);
        Assert.Equal(0, list.ShownRows);
        Assert.All(list.GatherRows(), r => Assert.False(r.Entity.ActiveSelf, "a row stayed up with no stat to show"));
    }

    [Fact]
    public void ASwitchAloneGetsNoRow()
    {
        // The switch is in all three lists, so it would form a pair if switches were not left out.
        List<(Reward? Current, Reward? Next)> pairs = UIPListAbilityInfo.GetTotalStat([Effect(Switch, 1)], [Effect(Switch, 1)], [Effect(Switch, 1)]);
        Assert.Empty(pairs);
    }

    private static Reward Effect(string key, double amount) =>
        new() { RewardType = RewardType.Enumeration.Abilityeffect, RewardParameter1 = key, RewardParameter2 = amount };

    /// <summary>
    /// Fills the effects of any of the four row types. They share no interface for it, so the
    /// repeated Reward field is found through the message descriptor. The accessor returns the
    /// row's live list, so adding to it changes the row itself.
    /// </summary>
    private static T Grade<T>(T row, Reward[] effects) where T : Google.Protobuf.IMessage
    {
        var field = row.Descriptor.Fields.InFieldNumberOrder().First(f => f.IsRepeated && f.MessageType?.FullName == Reward.Descriptor.FullName);
        var list = (System.Collections.IList)field.Accessor.GetValue(row);
        foreach (Reward effect in effects)
            list.Add(effect);
        return row;
    }
}
