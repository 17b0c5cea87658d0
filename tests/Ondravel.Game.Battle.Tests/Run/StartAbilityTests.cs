using Ondravel.Engine;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Run;

public sealed class StartAbilityTests : BattleRunTest
{
    // A start ability learned up to its specialisation level opens the specialisation choice at the start, which
    // freezes the run; the field still fades in under the page, and the run plays once a specialisation is taken.
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 2, false)]
    public void ARunStartedWithAnAbilityLearnedFadesInAndPlays(int abilityId, int levels, bool specialisation)
    {
        for (int i = 0; i < levels; i++)
            V_Ability_Manager.ExtraStartAbilities.Add(abilityId);
        C_Battle_Manager manager = OpenBattle("101");
        Host.RunSeconds(3);
        Assert.True(manager.StartStopGame, $"the start fade never ended, the screen stays black (time scale {Time.TimeScale}, page '{Z_Database.Scene_PresentAdd}')");
        Assert.False(manager.Obj_Fade?.ActiveSelf ?? false, "the black fade is still over the field");
        Assert.Equal(specialisation, manager.VAbilityManager!.Obj_CanvasAbility?.IsOpen ?? false);
        if (specialisation)
        {
            Assert.Equal(V_Ability_Manager.TagAbilityCh, Z_Database.Scene_PresentAdd);
            manager.VAbilityManager.CloseChoice();
            Host.RunSeconds(1);
        }
        Assert.True(Time.TimeScale > 0f, "the run stayed frozen after the start's choice");
        Assert.True(C_Battle_Manager.Battle_IsPlay, "the run never started playing");
    }
}
