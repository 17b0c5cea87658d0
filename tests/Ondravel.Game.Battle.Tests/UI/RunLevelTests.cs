using Ondravel.Engine;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>One level on every page of a run on the level stage 103 (its goal a number of levels gained): the level-up page, the strip, the goal bar and the pause page.</summary>
public sealed class RunLevelTests : InRunPageTest
{
    [Fact]
    public void EveryPageReadsTheRunsOwnLevel()
    {
        StartRun("103");
        int goal = StageManager.Instance.GetStageById("103")!.GoalValue;
        Assert.Equal(1, Manager.AllyUnitGlobal_Level);
        Loop.ManaGain((int)MathF.Ceiling(Manager.AllyUnitGlobal_ManaCost));
        Assert.True(AbilityPage.IsOpen, "a full mana bar opened no level-up page");
        // The page offers the wizard its next level.
        Assert.Equal("Level 2", AbilityPage.Text_CharacterLevel!.Text);

        AbilityPage.Plates[0].Button_SelectAbility();
        Assert.Equal(2, Manager.AllyUnitGlobal_Level);
        Host.RunSeconds(2);

        Assert.Equal($"Gain {goal - 1} more levels", Manager.Text_Score!.Text);
        Assert.Equal(1f / goal, Manager.IngameHUDTop!.StageProgress!.Value, 4);
        Manager.Button_StopGamePlay();
        UIPPagePaused pause = Manager.Obj_CanvasStop!;
        Assert.Equal($"Score 1 / {goal}", pause.ScoreText!.Text);
        Assert.Equal("Lv. 2", pause.PlayInfoCharacter!.CharacterLevelText!.Text);
    }
}
