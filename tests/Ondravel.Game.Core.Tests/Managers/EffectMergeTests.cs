/*
 * Pins down AbilityManager.AccumulateAbilityEffects, which folds rewards into one entry per
 * RewardParameter1 by adding up RewardParameter2. A table of cases covers order, types, letter
 * case and signs, and each case also checks that the source records are neither changed nor handed
 * out in the result. A separate test covers merging into a list the caller owns, where an existing
 * entry is changed in place.
 */
using GameData;
using Ondravel.Game.Core.Managers.Abilities;
using static Ondravel.Game.Testing.Fixtures.AbilityTables;

namespace Ondravel.Game.Core.Tests.Managers;

public sealed class EffectMergeTests
{
    /// <summary>
    /// The trailing underscore keeps the constant apart from the imported Effect method, which
    /// gives a reward this type when none is passed.
    /// </summary>
    private const RewardType.Enumeration Effect_ = RewardType.Enumeration.Abilityeffect;
    private const RewardType.Enumeration Unlock = RewardType.Enumeration.Unlock;

    // Columns: case, the effects merged in order, the merged list expected (type, key, amount).
    public static TheoryData<string, Reward[], (RewardType.Enumeration, string, double)[]> Merges => new()
    {
        {
            "a repeated key is added in its first entry's place",
            [Effect("AllyUnitVar_AttackRatioU", 5), Effect("AllyUnitVar_CriRan", 2), Effect("AllyUnitVar_AttackRatioU", 2.5)],
            [(Effect_, "AllyUnitVar_AttackRatioU", 7.5), (Effect_, "AllyUnitVar_CriRan", 2)]
        },
        {
            "the first entry's type is kept",
            [Effect("AllyUnitVar_HpMax", 10, Unlock), Effect("AllyUnitVar_HpMax", 5)],
            [(Unlock, "AllyUnitVar_HpMax", 15)]
        },
        {
            "two learnt abilities are summed like any key",
            [Effect("AllyAbilityLearn", 12), Effect("AllyAbilityLearn", 15)],
            [(Effect_, "AllyAbilityLearn", 27)]
        },
        {
            "keys that differ in case are different keys",
            [Effect("AllyUnitVar_CriRan", 1), Effect("allyUnitVar_criRan", 2)],
            [(Effect_, "AllyUnitVar_CriRan", 1), (Effect_, "allyUnitVar_criRan", 2)]
        },
        {
            "negative amounts take away",
            [Effect("EnemyUnitVar_MoveSpeedRatioD", 10), Effect("EnemyUnitVar_MoveSpeedRatioD", -4)],
            [(Effect_, "EnemyUnitVar_MoveSpeedRatioD", 6)]
        },
        { "nothing merges to nothing", [], [] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void MergeKeepsOneEntryPerKeyAndLeavesItsSourcesAlone(string name, Reward[] rewards, (RewardType.Enumeration, string, double)[] expected)
    {
        // Cloned before the merge, because comparing the records with themselves afterwards could
        // not show a change made in place.
        Reward[] before = rewards.Select(r => r.Clone()).ToArray();

        List<Reward> merged = AbilityManager.AccumulateAbilityEffects(rewards);

        Assert.True(expected.SequenceEqual(merged.Select(r => (r.RewardType, r.RewardParameter1, r.RewardParameter2))),
            name + ": merged to " + string.Join(", ", merged));
        Assert.True(before.SequenceEqual(rewards), name + ": the merge changed a source record");
        // Equal content is not enough: if an entry were a source record itself, a later addition
        // to the merged list would change the source as well.
        Assert.True(merged.All(m => rewards.All(r => !ReferenceEquals(m, r))), name + ": the merged list holds a source record itself");
    }

    [Fact]
    public void MergeIntoAGivenListGrowsItInPlace()
    {
        var result = new List<Reward> { Effect("AllyUnitVar_CriRan", 1) };
        // Held before the merge to show that the sum, 1 + 2 = 3, lands in the object already in
        // the list, while the new key is appended as a second entry.
        Reward held = result[0];

        List<Reward> returned = AbilityManager.AccumulateAbilityEffects([Effect("AllyUnitVar_CriRan", 2), Effect("AllyUnitVar_HpMax", 3)], result);

        Assert.Same(result, returned);
        Assert.Equal(3, held.RewardParameter2);
        Assert.Equal(2, result.Count);
    }
}
