/*
 * Starts a battle with abilities learned in advance and checks that the specialisation choice this
 * leads to is answered without a player. The launch text is parsed twice, once for the abilities
 * and once for the chosen options, and both results are put in static state before the battle
 * opens, since the run reads them as it starts.
 */
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Testing;

namespace Ondravel.App.Tests;

/// <summary>
/// "--learn" past a specialisation level: the run opens on "Choose a specialisation", which the launch answers with
/// the asked option (the first unless "sN" names another), and the run plays.
/// </summary>
public sealed class LearnAtStartTests : BattleRunTest
{
    /// <summary>
    /// In "1x5s2" ability 1 is learned 5 times and takes its second option; without an "s" part the
    /// first is expected. Entries are separated by commas.
    /// </summary>
    [Theory]
    [InlineData("1x5", 1)]
    [InlineData("1x5s2", 2)]
    [InlineData("8,2x5,1x5s2", 2)]
    public void ARunLearnedPastASpecialisationTakesTheAskedOneAndPlays(string learn, int option)
    {
        // The offers are read from the table in their order, so option 2 is offered[1]; the test
        // needs no ability ids of its own.
        int[] offered = AbilityManager.Instance.GetSpecializationInfo(1, false).Select(s => s.AbilityId).ToArray();
        Assert.True(offered.Length >= option, "ability 1 offers " + offered.Length + " specialisations");
        V_Ability_Manager.ExtraStartAbilities.AddRange(BattleLaunch.ParseLearn(learn) ?? throw new InvalidOperationException(learn + " was refused"));
        StartSpecialisationPick.Arm(BattleLaunch.ParseSpecialisations(learn)!);

        C_Battle_Manager manager = OpenBattle("101");
        Host.RunSeconds(4);

        Assert.False(manager.VAbilityManager!.Obj_CanvasAbility?.IsOpen ?? false, "the run still waits on \"" + Z_Database.Scene_PresentAdd + "\"");
        Assert.True(Time.TimeScale > 0f && C_Battle_Manager.Battle_IsPlay, "the run never started playing");
        Assert.Contains(offered[option - 1], V_Ability_Manager.List_AllyAbilityLearn);
        // Exactly one offer may be learned, so each one except the asked index must be missing.
        Assert.True(offered.Where((_, i) => i != option - 1).All(id => !V_Ability_Manager.List_AllyAbilityLearn.Contains(id)),
            "another specialisation was learned too");
    }

    [Theory]
    [InlineData("1x5s0")]
    [InlineData("1s2s3")]
    [InlineData("1xs2")]
    public void AMisspeltSpecialisationIsRefused(string learn) => Assert.Null(BattleLaunch.ParseSpecialisations(learn));
}
