/*
 * Checks what ArtifactDataManager answers from small hand-made artifact tables. Each test calls
 * Load, which registers the rows first and only then reads the manager's instance, so the tables
 * are in place when it is used. Equipped and Owned build the per-grade rows, and the tests compare
 * merged effects, progress counts, upgrade steps and missing keys against them. Lists of rewards
 * are mostly compared through Describe, which turns them into text of keys and amounts in order.
 */
using GameData;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Core.Tests.Managers;

public sealed class ArtifactDataManagerTests : ManagerTest
{
    private const string Attack = "AllyUnitVar_AttackRatioU";
    private const string Speed = "AllyUnitVar_MoveSpeed";

    private static ArtifactBenefitsPerGrade Equipped(int id, int grade, params Reward[] effects)
    {
        var row = new ArtifactBenefitsPerGrade { ArtifactId = id, ArtifactGrade = grade };
        row.Benefits.Add(effects);
        return row;
    }

    private static ArtifactOwnBenefitsPerGrade Owned(int id, int grade, params Reward[] effects)
    {
        var row = new ArtifactOwnBenefitsPerGrade { ArtifactId = id, ArtifactGrade = grade };
        row.Benefits.Add(effects);
        return row;
    }

    // Artifact 7: attack 5 at grade 1, attack 3 and speed 1 at grade 2, attack 2 at grade 3; upgrades of rarity 2
    // to grades 2, 3 and 4.
    private ArtifactDataManager Load(ArtifactGeneral[]? generals = null, ArtifactBoxInfo[]? boxes = null)
    {
        // Rarity 2 ties artifact 7 to the upgrade and value rows below, which are keyed by rarity
        // and not by artifact id.
        Table("Artifact_ArtifactGeneral", generals ?? [new ArtifactGeneral { ArtifactId = 7, Rarity = 2, ArtifactName = "${artifact.7.name}" }]);
        Table("Artifact_ArtifactBenefitsPerGrade",
            Equipped(7, 1, Effect(Attack, 5)), Equipped(7, 2, Effect(Attack, 3), Effect(Speed, 1)), Equipped(7, 3, Effect(Attack, 2)));
        // Upgrade steps reach grade 4 while the equipped effects stop at grade 3, so a maximum
        // grade of 4 can only come from this table.
        Table("Artifact_ArtifactUpgradeInfo",
            new ArtifactUpgradeInfo { ArtifactRarity = 2, ArtifactGrade = 2, ReqCount = 2, UpgradeCost = 100 },
            new ArtifactUpgradeInfo { ArtifactRarity = 2, ArtifactGrade = 3, ReqCount = 4, UpgradeCost = 200 },
            new ArtifactUpgradeInfo { ArtifactRarity = 2, ArtifactGrade = 4, ReqCount = 8, UpgradeCost = 400 });
        Table("Artifact_ArtifactValuePerRarity", new ArtifactValuePerRarity { ArtifactRarity = 2, Value = 40 });
        Table("ArtifactBox_ArtifactBoxInfo", boxes ?? [new ArtifactBoxInfo { ArtifactBoxId = "BOX_1", TotalCount = 5 }]);
        Table("Artifact_ArtifactOwnBenefitsPerGrade", Owned(7, 1, Effect(Speed, 1)), Owned(7, 2, Effect(Speed, 2)));
        return ArtifactDataManager.Instance;
    }

    [Fact]
    public void EquippedEffectsUpToAGradeMergeByKey()
    {
        ArtifactDataManager artifacts = Load();

        // Rows 1 and 2 merge to attack 5 + 3 = 8 and speed 1, with attack first because grade 1
        // already carries it.
        List<Reward> atTwo = artifacts.GetArtifactBenefits(7, 2);

        Assert.True(atTwo.Count == 2 && atTwo[0].RewardParameter1 == Attack && atTwo[0].RewardParameter2 == 8
            && atTwo[1].RewardParameter1 == Speed && atTwo[1].RewardParameter2 == 1, "grade 2 gave " + Describe(atTwo));
        Assert.Equal(Describe(atTwo), Describe(artifacts.GetAccumulatedBenefit(7, 2)));
        // Grade 0 lies below the first row, so nothing has been gathered yet and the list is
        // empty, not null.
        Assert.Empty(artifacts.GetArtifactBenefits(7, 0));
        // Without a grade nothing is merged: the three rows hold 1 + 2 + 1 = 4 effects.
        Assert.True(artifacts.GetArtifactBenefits(7).Count == 4, "all grades unmerged: " + Describe(artifacts.GetArtifactBenefits(7)));
        // This runs after the merges above: had the sum been written into the stored reward, grade
        // 1 would now read 8 or more.
        Assert.True(artifacts.GetBenefit(7, 1)!.Benefits[0].RewardParameter2 == 5, "merging added into the grade-1 row itself");
    }

    [Fact]
    public void OneGradesStepIsItsOwnRowAlone()
    {
        ArtifactDataManager artifacts = Load();

        // Grade 2 alone adds attack 3; the accumulated value would be 8.
        Assert.Equal("[AllyUnitVar_AttackRatioU 3, AllyUnitVar_MoveSpeed 1]", Describe(artifacts.GetBenefitAsReward(7, 2)));
        Assert.Equal("[AllyUnitVar_MoveSpeed 2]", Describe(artifacts.GetOwnBenefitAsReward(7, 2)));
        Assert.Empty(artifacts.GetBenefitAsReward(7, 9));
    }

    [Fact]
    public void OwnershipEffectsMergeUpToTheGrade()
    {
        ArtifactDataManager artifacts = Load();

        // Ownership effects live in their own table: speed 1 from grade 1 plus 2 from grade 2.
        Assert.Equal("[AllyUnitVar_MoveSpeed 3]", Describe(artifacts.GetAccumulatedOwnBenefit(7, 2)));
        Assert.Single(artifacts.GetOwnBenefits(7, 1));
    }

    [Fact]
    public void GradeProgressCountsRowsThatCarryTheEffect()
    {
        ArtifactDataManager artifacts = Load();

        Assert.Equal(2, artifacts.GetAbilityEffectGradeProgress(7, 2, Attack));
        Assert.Equal(3, artifacts.GetAbilityEffectMaxGrade(7, Attack));
        // Speed stands only in the grade 2 row, yet the answer is 1: the result counts matching
        // rows and is not the grade they belong to.
        Assert.Equal(1, artifacts.GetAbilityEffectMaxGrade(7, Speed));
        Assert.Equal(2, artifacts.GetAbilityOwnEffectMaxGrade(7, Speed));
        Assert.Equal(1, artifacts.GetAbilityOwnEffectGradeProgress(7, 1, Speed));
    }

    [Fact]
    public void MaxGradeIsTheRaritysHighestUpgradeStep()
    {
        ArtifactDataManager artifacts = Load();

        // The argument is a rarity, so 2 here is not an artifact or a grade.
        Assert.Equal(4, artifacts.GetArtifactMaxGrade(2));
        Assert.Null(artifacts.GetArtifactUpgradeInfo((2, 5)));
        Assert.Equal(200, artifacts.GetArtifactUpgradeInfo((2, 3))!.UpgradeCost);
        // A rarity with no upgrade rows throws instead of answering 0, unlike the single-row
        // lookups, which answer null.
        Assert.Throws<InvalidOperationException>(() => artifacts.GetArtifactMaxGrade(3));
    }

    [Fact]
    public void RepeatedKeyKeepsTheLaterRowAtTheFirstPlace()
    {
        ArtifactDataManager artifacts = Load(
            [new() { ArtifactId = 7, Rarity = 1 }, new() { ArtifactId = 8, Rarity = 3 }, new() { ArtifactId = 7, Rarity = 4 }]);

        // The last row for id 7 wins with rarity 4, but the artifact keeps its first position,
        // ahead of 8.
        Assert.Equal(4, artifacts.GetArtifactGeneral(7)!.Rarity);
        Assert.Equal([7, 8], artifacts.GetArtifacts().Select(a => a.ArtifactId));
    }

    [Fact]
    public void MissingKeysAnswerNone()
    {
        ArtifactDataManager artifacts = Load();

        Assert.Null(artifacts.GetArtifactGeneral(99));
        Assert.Null(artifacts.GetArtifactBoxInfo("BOX_9"));
        Assert.Null(artifacts.GetArtifactValuePerRarity(4));
        Assert.Equal(5, artifacts.GetArtifactBoxInfo("BOX_1")!.TotalCount);
        Assert.Equal(40, artifacts.GetArtifactValuePerRarity(2)!.Value);
    }

    [Fact]
    public void TablesSurviveASceneLoad()
    {
        ArtifactDataManager artifacts = Load();
        Ondravel.Engine.SceneManager.Register("Next", static _ => { });

        Ondravel.Engine.SceneManager.Load("Next");

        // PickInstance must still hold the manager made before the scene change, with its loaded
        // tables.
        Assert.Same(artifacts, ArtifactDataManager.PickInstance);
    }
}
