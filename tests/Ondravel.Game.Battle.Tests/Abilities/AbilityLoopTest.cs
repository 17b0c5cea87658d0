using Ondravel.Engine;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities;

/// <summary>Base of the ability-loop tests: stage 101 opened and played past its first fade-in, with no account.</summary>
public abstract class AbilityLoopTest : BattleRunTest
{
    protected C_Battle_Manager Manager { get; private set; } = null!;

    protected V_Ability_Manager Loop { get; private set; } = null!;

    protected UIPPageSelectAbility Page => Loop.Obj_CanvasAbility!;

    /// <summary>Opens stage 101 and runs it until its timed tasks started.</summary>
    protected void StartRun()
    {
        Manager = OpenBattle("101");
        RunUntil(() => Manager.StartStopGame, 120, "the first fade-in never ended");
        Loop = Manager.VAbilityManager!;
        Assert.NotNull(Loop.Obj_CanvasAbility);
    }

    /// <summary>Replaces the run's ability pool by one copy of each id.</summary>
    protected static void UsePool(params int[] ids)
    {
        Z_Database.List_AllyAbilityPossible.Clear();
        Z_Database.List_AllyAbilityPossible.AddRange(ids);
    }

    /// <summary>Mana that exactly fills the bar.</summary>
    protected void FillManaBar() => Loop.ManaGain((int)MathF.Ceiling(Manager.AllyUnitGlobal_ManaCost - Manager.AllyUnitGlobal_ManaStock));

    protected static float TimeScale => Time.TimeScale;
}
