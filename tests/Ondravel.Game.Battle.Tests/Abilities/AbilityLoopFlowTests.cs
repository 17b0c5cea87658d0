/*
 * Plays the ability choice from end to end in a headless battle. After StartRun the tests fill the
 * mana bar, by kills or by FillManaBar, which opens the page with its cards and freezes time. They
 * pick a card through its button or plate and check the learned list, the ally's level and stats,
 * and the time scale. The last test leaves the battle through a scene move instead. Much of the
 * state checked lives in static members such as Z_Database and V_Ability_Manager, not in the
 * manager under test.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities;

/// <summary>Whole choices on the headless loop: mana to a level-up, a tap on a card, and the run going on with the new spell.</summary>
public sealed class AbilityLoopFlowTests : AbilityLoopTest
{
    /// <summary>
    /// Finds the stat field that an ability's level-1 effects switch on: the first parameter ending
    /// in _P, without its 12-character prefix. "AllyUnitVar_Bomb_P" gives "Bomb_P". Throws if no
    /// parameter ends that way.
    /// </summary>
    private static string SwitchOf(int abilityId) =>
        AbilityManager.Instance.GetAccumulatedAbilityEffectIngame(abilityId, 1)
            .Select(e => e.RewardParameter1).First(k => k.EndsWith("_P", StringComparison.Ordinal))["AllyUnitVar_".Length..];

    /// <summary>
    /// Reads the field by reflection, since its name is only known at run time. It must be a public
    /// float on AllyUnitStat, or the call throws.
    /// </summary>
    private static float ApplyStatField(C_Battle_AllyUnit unit, string field) =>
        (float)typeof(AllyUnitStat).GetField(field)!.GetValue(unit.applyStat)!;

    /// <summary>
    /// An id with no ability data counts as not Magic.
    /// </summary>
    private static bool IsMagic(int id) => AbilityManager.Instance.GetAbilityIngame(id)?.AbilityType == AbilityType.Enumeration.Magic;

    [Fact]
    public void KillsFillTheBarAndAMagicCardPickedSwitchesItsSpellOn()
    {
        StartRun();
        Host.RunSeconds(1);
        int kills = 0;
        while (!Page.IsOpen)
        {
            // Bounds the loop, so a bar that never fills fails the test instead of hanging it.
            Assert.True(kills < 1000, "a thousand kills never filled the mana bar: " + Manager.AllyUnitGlobal_ManaStock);
            Manager.Create_UnitEnemy_Internal(11, new System.Numerics.Vector2(4f, 0f));
            // The enemy just created is the last in the active list.
            C_Battle_EnemyUnit enemy = Manager.activeEnemyObjects[^1].GetComponent<C_Battle_EnemyUnit>()!;
            enemy.Unit_Damage(1e7f, 0f, 0f, 0f, 0f, 0f);
            kills++;
            Host.Step();
            // Filling the bar only opens the page; the level rises with the pick.
            Assert.True(Manager.AllyUnitGlobal_Level == 1, "the level rose before any card was picked");
        }
        Assert.True(Z_Database.Game_DeathMonsterNum > 0, "the bar filled without a kill");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(3, Page.Plates.Count);
        Assert.Equal("Ability", Z_Database.Scene_PresentAdd);
        // Frozen time keeps the run still while the page is open.
        float clock = Z_Database.Game_DeathTime;
        Host.RunSeconds(1);
        Assert.Equal(clock, Z_Database.Game_DeathTime);

        // The cards are drawn anew until one is Magic, as only such a card has the spell switch
        // checked below. The limit keeps it from looping forever.
        for (int reroll = 0; !Page.CardIds.Any(IsMagic); reroll++)
        {
            Assert.True(reroll < 20, "twenty draws in a row without a Magic card");
            Loop.Reroll_Ability();
        }
        UIPPlateAbility plate = Page.Plates.First(p => IsMagic(p.ApplyAbilityID));
        string spellSwitch = SwitchOf(plate.ApplyAbilityID);
        plate.ButtonSelect!.OnClick.Invoke();

        Assert.False(Page.IsOpen, "the page stayed open after the pick");
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
        Assert.True(ApplyStatField(Manager.AllyUnit!, spellSwitch) == 1f, "the picked spell's " + spellSwitch + " is not on");
        Assert.Equal(2, Manager.AllyUnitGlobal_Level);
        Assert.Contains(plate.ApplyAbilityID, V_Ability_Manager.List_AllyAbilityLearn);
        Host.RunSeconds(1);
        Assert.True(Z_Database.Game_DeathTime > clock, "the run did not go on after the pick");
    }

    [Fact]
    public void FireballToItsSpecialisationLevelOffersTheUnlockedSpecialisations()
    {
        StartRun();
        // Two entries act as two earlier picks of ability 1, so the next one reaches the
        // specialisation level.
        V_Ability_Manager.List_AllyAbilityLearn.AddRange([1, 1]);
        FillManaBar();
        // Replaces the drawn cards, so the pick does not depend on the draw.
        Page.SetPlateAbilities([1]);
        Page.Plates[0].Button_SelectAbility();

        // The same page stays open and changes mode, so time remains frozen until the second pick.
        Assert.True(Page.IsOpen && Page.IsSpecializationMode, "reaching Fireball's specialisation level offered no specialisation");
        Assert.Equal("AbilityCh", Z_Database.Scene_PresentAdd);
        int[] options = Page.CardIds;
        Assert.Equal(AbilityManager.Instance.GetSpecializationInfo(1, true).Select(s => s.AbilityId).ToArray(), options);
        Assert.False(Page.IsRerollOffered, "a specialisation choice offered a reroll");
        Assert.Equal(0f, Time.TimeScale);

        Page.Plates[0].Button_SelectAbility();
        Assert.False(Page.IsOpen, "the specialisation choice stayed open");
        Assert.Equal(0, V_Ability_Manager.GetAbilityChId());
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
        Assert.Contains(options[0], C_Battle_Manager.List_AbilityFunction_MasterID);
        // Fireball's pick raised the level; the specialisation itself does not.
        Assert.Equal(2, Manager.AllyUnitGlobal_Level);
    }

    [Fact]
    public void HealCardHealsHalfAndTeachesNothing()
    {
        StartRun();
        C_Battle_AllyUnit unit = Manager.AllyUnit!;
        // Unit_Hp is static while HpMax belongs to the unit. Starting at 1 leaves room for the
        // heal to show.
        C_Battle_AllyUnit.Unit_Hp = 1f;
        FillManaBar();
        Page.SetPlateAbilities([9]);
        Page.Plates[0].Button_SelectAbility();
        // Half the maximum is added to the 1 point left, capped at the maximum: with HpMax 100, 1
        // + 50 = 51.
        Assert.Equal(MathF.Min(unit.HpMax, 1f + C_Battle_Manager.RoundHalfEven(unit.HpMax * 0.5f)), C_Battle_AllyUnit.Unit_Hp);
        Assert.DoesNotContain(9, V_Ability_Manager.List_AllyAbilityLearn);
        // The level stays at 1 even though the bar was full and a card was taken.
        Assert.Equal(1, Manager.AllyUnitGlobal_Level);
    }

    [Fact]
    public void FadeOutRecordsTheTagsAndReloadsTheBattle()
    {
        StartRun();
        Z_Database.Scene_PresentAdd = "Ability";
        // Read before the move, because the present scene's name should end up in Scene_Past.
        string before = Z_Database.Scene_Present;
        Loop.SceneMove_BattleField();
        Host.RunSeconds(1);
        Assert.Equal(before, Z_Database.Scene_Past);
        Assert.Equal("Ability", Z_Database.Scene_PastAdd);
        // Manager still refers to the instance StartRun stored, which the reload should have
        // replaced.
        Assert.NotSame(Manager, SceneManager.FindFirst<C_Battle_Manager>());
    }
}
