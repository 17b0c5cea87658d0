/*
 * Checks that the ally's run variables are rebuilt from their sources on each application instead
 * of growing from one choice to the next. The sources are learned abilities, equipped artifacts
 * and the account's upgrades, characters, mastery and owned artifacts. A test fills the static
 * state of Z_Database and V_Ability_Manager, applies effects through the loop or the manager, and
 * reads the static fields back. State that the test sets for a run is mostly written after
 * StartRun; the account is set before it where the played character matters.
 */
using System.Reflection;
using GameData;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities;

public sealed class ReapplicationTests : AbilityLoopTest
{
    /// <summary>
    /// Parameter 1 names the run variable and parameter 2 holds the amount added to it.
    /// </summary>
    private static Reward Effect(string key, double amount) =>
        new() { RewardType = RewardType.Enumeration.Abilityeffect, RewardParameter1 = key, RewardParameter2 = amount };

    /// <summary>
    /// Takes a snapshot by reflection, so a new public static float with the prefix is compared
    /// without a change here. Fields of other types are left out.
    /// </summary>
    private static Dictionary<string, float> RunVariables() =>
        typeof(Z_Database).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(float) && f.Name.StartsWith("AllyUnitVar_", StringComparison.Ordinal))
            .ToDictionary(f => f.Name, f => (float)f.GetValue(null)!);

    /// <summary>
    /// Signs in an account that holds only these abilities. Their grades decide which upgrade rows
    /// ApplyOutGameEffects merges in.
    /// </summary>
    private static void SignIn(params AbilityData[] abilities)
    {
        var user = new User { Uid = "reapply" };
        user.Abilities.AddRange(abilities);
        AccountManager.SetUser(user);
    }

    [Fact]
    public void TwoChoicesInARowLeaveTheSameRunVariables()
    {
        StartRun();
        // An ability's level is the number of times its id is in the list: ability 1 stands at
        // level 3, abilities 20 and 2 at level 1.
        V_Ability_Manager.List_AllyAbilityLearn.AddRange([1, 1, 1, 20, 2]);
        Z_Database.ArtifactEquipIds[0] = 1;
        Loop.End_Ability(false);
        Dictionary<string, float> once = RunVariables();
        // Nothing was learned or equipped since the first call, so any difference means that
        // effects were added on top of old values.
        Loop.End_Ability(false);
        Dictionary<string, float> twice = RunVariables();
        string[] grew = once.Where(kv => twice[kv.Key] != kv.Value).Select(kv => kv.Key + " " + kv.Value + " -> " + twice[kv.Key]).ToArray();
        Assert.True(grew.Length == 0, "run variables accumulated across choices: " + string.Join(", ", grew));
        // Without these two checks the test would also pass if nothing were applied, since two
        // untouched snapshots are equal.
        Assert.True(once["AllyUnitVar_Bomb_P"] == 1f, "the learned Magic 1 was not applied");
        Assert.True(once["AllyUnitVar_AttackRatioU"] >= 3f, "the equipped artifact was not applied");
    }

    [Fact]
    public void ManaRepayIs25AfterTheResetAndEffectsAddToIt()
    {
        StartRun();
        // A stale value that the reset has to discard. This variable goes back to 25 and not to 0,
        // and the second application resets it again, so adding 10 gives 35.
        Z_Database.AllyUnitVar_ManaRepayNum = 80f;
        Loop.ApplyEveryEffect(new List<Reward>());
        Assert.Equal(25f, Z_Database.AllyUnitVar_ManaRepayNum);
        Loop.ApplyEveryEffect([Effect("AllyUnitVar_ManaRepayNum", 10)]);
        Assert.Equal(35f, Z_Database.AllyUnitVar_ManaRepayNum);
    }

    [Fact]
    public void ResetLeavesTheEnemyAndStartValuesAlone()
    {
        StartRun();
        Z_Database.EnemyUnitVar_AttackRatioU = 12f;
        Z_Database.AllyUnitGlobal_StartAbilityNum = 2f;
        Z_Database.AllyUnitVar_Attack = 9f;
        // The reset clears the ally's value from 9 to 0 but must spare the enemy's value and the
        // number of start picks.
        V_Ability_Manager.ResetAbilityValues();
        Assert.Equal(12f, Z_Database.EnemyUnitVar_AttackRatioU);
        Assert.Equal(2f, Z_Database.AllyUnitGlobal_StartAbilityNum);
        Assert.Equal(0f, Z_Database.AllyUnitVar_Attack);
    }

    [Fact]
    public void KeysThatNameNoRunVariableChangeNothing()
    {
        StartRun();
        V_Ability_Manager.ResetAbilityValues();
        Dictionary<string, float> before = RunVariables();
        int kills = Z_Database.Game_DeathMonsterNum;
        // None of the first four keys may change a value: they include one that differs only in
        // the case of a letter, a real counter outside the run variables and an empty key. The
        // valid key comes last, which shows that unknown keys do not stop the list.
        V_Ability_Manager.ApplyAbilityEffectWithoutId([
            Effect("AllyAbilityLearn", 3), Effect("AllyUnitVar_attack", 5), Effect("Game_DeathMonsterNum", 5), Effect("", 1),
            Effect("AllyUnitVar_Attack", 2.5)]);
        Dictionary<string, float> after = RunVariables();
        Assert.Equal(2.5f, after["AllyUnitVar_Attack"]);
        // Undoes the one expected change, so that the comparison below covers the rest of the
        // variables at once.
        after["AllyUnitVar_Attack"] = before["AllyUnitVar_Attack"];
        Assert.Equal(before, after);
        Assert.Equal(kills, Z_Database.Game_DeathMonsterNum);
    }

    [Fact]
    public void SkillUpgradeScalesItsOwnKeysAndDropsTheOthers()
    {
        // One upgrade row with a key that the ability's own effects contain and one that they
        // lack.
        Table("AbilityUpgrade_AbilityBenefitsPerGrade", new AbilityBenefitsPerGrade
        {
            AbilityId = 20,
            AbilityGrade = 1,
            AbilityBenefitsPerGrade_ = { Effect("AllyUnitVar_MoveSpeedRatioU", 30), Effect("AllyUnitVar_Attack", 7) },
        });
        SignIn(new AbilityData { Id = 20, Grade = 1 });
        List<Reward> merged = V_Ability_Manager.ApplyOutGameEffects([Effect("AllyUnitVar_MoveSpeedRatioU", 10)], 20);
        Reward only = Assert.Single(merged);
        Assert.Equal("AllyUnitVar_MoveSpeedRatioU", only.RewardParameter1);
        // For this ability the upgrade acts as a percentage of the matching effect: 10 raised by
        // 30 % is 13. The Attack row has nothing to scale and is dropped.
        Assert.Equal(13.0, only.RewardParameter2, 9);
    }

    [Fact]
    public void MagicUpgradeIsAddedAndSummedPerKey()
    {
        // Rows for two grades of ability 1. An account at grade 2 collects both of them, not just
        // the row of its own grade.
        Table("AbilityUpgrade_AbilityBenefitsPerGrade",
            new AbilityBenefitsPerGrade { AbilityId = 1, AbilityGrade = 1, AbilityBenefitsPerGrade_ = { Effect("AllyUnitVar_BombDamage", 4), Effect("AllyUnitVar_BombNum", 1) } },
            new AbilityBenefitsPerGrade { AbilityId = 1, AbilityGrade = 2, AbilityBenefitsPerGrade_ = { Effect("AllyUnitVar_BombDamage", 4) } });
        SignIn(new AbilityData { Id = 1, Grade = 2 });
        List<Reward> merged = V_Ability_Manager.ApplyOutGameEffects([Effect("AllyUnitVar_BombDamage", 20), Effect("AllyUnitVar_Bomb_P", 1)], 1);
        // The effects passed in keep their order and keys known only from the upgrade follow.
        // BombDamage is 20 + 4 + 4 = 28, Bomb_P stays 1 and BombNum is added with 1.
        Assert.Equal(["AllyUnitVar_BombDamage", "AllyUnitVar_Bomb_P", "AllyUnitVar_BombNum"], merged.Select(r => r.RewardParameter1).ToArray());
        Assert.Equal([28.0, 1.0, 1.0], merged.Select(r => r.RewardParameter2).ToArray());
    }

    [Fact]
    public void AbilityLearnedThreeTimesIsAppliedOnceAtLevelThree()
    {
        StartRun();
        // The accumulated effects of level 3 already include the lower levels. Applying them once
        // for each of the three list entries would give too much.
        List<Reward> atThree = AbilityManager.Instance.GetAccumulatedAbilityEffectIngame(1, 3);
        V_Ability_Manager.List_AllyAbilityLearn.AddRange([1, 1, 1]);
        Loop.ApplyEveryEffect(new List<Reward>());
        // Effects whose key has no run variable are passed over, as there is no field to read for
        // them.
        foreach (Reward effect in atThree.Where(e => Z_Database.FindEffectField(e.RewardParameter1) is not null))
        {
            float value = (float)Z_Database.FindEffectField(effect.RewardParameter1)!.GetValue(null)!;
            Assert.True(value == (float)effect.RewardParameter2, effect.RewardParameter1 + " is " + value + " after three levels, not " + effect.RewardParameter2);
        }
    }

    [Fact]
    public void EmptySlotsAreSkippedAndTheSameArtifactTwiceAppliesTwice()
    {
        StartRun();
        // Sums all the benefits of artifact 1 whatever their key, so the comparison below holds
        // only while they all go to AttackRatioU.
        float once = (float)ArtifactController.Instance.GetUserArtifactBenefits(1).Sum(r => r.RewardParameter2);
        Array.Clear(Z_Database.ArtifactEquipIds);
        Z_Database.ArtifactEquipIds[0] = 1;
        // A negative id counts as an empty slot, just like the zeros left by the clear. Slots 0
        // and 3 hold the same artifact and both count.
        Z_Database.ArtifactEquipIds[1] = -3;
        Z_Database.ArtifactEquipIds[3] = 1;
        Loop.ApplyEveryEffect(new List<Reward>());
        Assert.Equal(2 * once, Z_Database.AllyUnitVar_AttackRatioU);
    }

    [Fact]
    public void RuneIsMarkedWhateverTheSourceOfItsId()
    {
        StartRun();
        // Id 5 is listed twice on purpose. Applying it zeroes both entries in place, so the list
        // keeps its length of three.
        Z_Database.List_AllyAbilityRunePossible.AddRange([5, 60, 5]);
        V_Ability_Manager.ApplyAbilityEffect(60, new List<Reward>());
        V_Ability_Manager.ApplyAbilityEffect(5, new List<Reward>());
        // Applying 5 again must not list it a second time. The marked ids stay in the order in
        // which they were first applied.
        V_Ability_Manager.ApplyAbilityEffect(5, new List<Reward>());
        Assert.Equal([60, 5], Z_Database.List_AllyAbilityRuneID);
        Assert.Equal([0, 0, 0], Z_Database.List_AllyAbilityRunePossible);
    }

    [Fact]
    public void WithoutAnAccountOnlyTheRunsOwnSourcesApply()
    {
        StartRun();
        // A precondition: an account left signed in would add sources of its own and spoil the
        // expected value.
        Assert.Null(AccountManager.CurrentUser);
        Array.Clear(Z_Database.ArtifactEquipIds);
        // With no account and no artifact equipped, ability 20 at level 1 is the only source the
        // test sets up.
        V_Ability_Manager.List_AllyAbilityLearn.Add(20);
        Loop.ApplyEveryEffect(new List<Reward>());
        float expected = (float)AbilityManager.Instance.GetAccumulatedAbilityEffectIngame(20, 1)
            .Where(r => r.RewardParameter1 == "AllyUnitVar_MoveSpeedRatioU").Sum(r => r.RewardParameter2);
        Assert.Equal(expected, Z_Database.AllyUnitVar_MoveSpeedRatioU);
    }

    [Fact]
    public void SevenSourcesOfASmallAccountAllArrive()
    {
        // The run tests read tables by their source layout; this one's effects come under the game's own.
        Table("CharacterPossessedEffect_CharacterEffects",
            new Effects { ParentKey = 1, Level = 1, CharacterLevel = 1, Effects_ = { Effect("AllyUnitVar_AttackRatioU", 2) } });
        // The account has to be signed in before StartRun, which takes the played character and
        // its starting ability from it.
        var user = new User { Uid = "seven" };
        user.Characters.Add(new CharacterData { Id = FirstCharacter, Level = 1 });
        user.Characters.Add(new CharacterData { Id = 91, Level = 1 });
        user.Mastery.Add(new MasteryData { Id = 1, Level = 1 });
        user.Artifacts[1] = new ArtifactData { Count = 1, Grade = 1 };
        AccountManager.SetUser(user);
        StartRun();
        // The played character brings Fireball as its starting ability.
        Assert.Equal([1], V_Ability_Manager.List_AllyAbilityLearn);

        // Empties all slots, so that the artifact in slot 2 is the only equipped one.
        Array.Clear(Z_Database.ArtifactEquipIds);
        Z_Database.ArtifactEquipIds[2] = 1;
        V_Ability_Manager.List_AllyAbilityLearn.AddRange([20, 53]);
        Loop.End_Ability(false);

        // Equipped artifact 3, the pair of characters 2, the owned artifact 0.5.
        Assert.Equal(5.5f, Z_Database.AllyUnitVar_AttackRatioU, 4);
        // Mastery 1 gives 4; the played character's own level brings its starting ability (above) and no health.
        Assert.Equal(4f, Z_Database.AllyUnitVar_HpMaxRatioU, 4);
        // Ability 20, learned during the run, brings the move speed, and the starting ability 1
        // sets Bomb_P, so early and late choices both pass through the same rebuild.
        Assert.Equal(8f, Z_Database.AllyUnitVar_MoveSpeedRatioU);
        Assert.Equal(30f, Z_Database.AllyUnitVar_ThunderDamage);
        Assert.Equal(1f, Z_Database.AllyUnitVar_Bomb_P);
    }
}
