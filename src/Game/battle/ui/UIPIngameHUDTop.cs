using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>The heads-up strip at the top of a run: play time, goal text and goal bar, and the pause button.</summary>
public sealed class UIPIngameHUDTop : Component
{
    public static readonly Color GoalBarColor = Color.FromBytes(236, 190, 72);
    public static readonly Color EndlessBarColor = Color.FromBytes(96, 100, 116);

    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>The text that shows the play time.</summary>
    public Label? PlayTime { get; set; }

    /// <summary>The goal bar's fill.</summary>
    public Image? GoalBar { get; set; }

    public Button? PauseButton { get; set; }

    /// <summary>The play time as the strip shows it: minutes and seconds, hours from the first hour on.</summary>
    public string FormatPlayTime(float seconds) => TimeString.FormatTimeStopWatch(seconds, TimeString.StopWatchType.AutoMinSec, false);

    /// <summary>Sets the goal bar to the run's score over the stage's goal value.</summary>
    public void UpdateProgress()
    {
        if (GoalBar is null || BattleManager is null)
            return;
        StageData? stage = StageManager.Instance.GetStageById(BattleManager.GameAreaID);
        if (stage is null || stage.GoalValue <= 0)
            return;
        GoalBar.FillAmount = Math.Clamp(BattleManager.GetAreaScore() / stage.GoalValue, 0f, 1f);
    }

    /// <summary>Colours the goal bar for the stage (the disabled colour for an endless stage) and empties it.</summary>
    public void UpdateProgressBackground()
    {
        if (GoalBar is null)
            return;
        StageData? stage = BattleManager is null ? null : StageManager.Instance.GetStageById(BattleManager.GameAreaID);
        bool endless = stage is null || StageDataUtils.IsInfiniteStage(stage) || stage.GoalValue <= 0;
        GoalBar.Color = endless ? EndlessBarColor : GoalBarColor;
        GoalBar.FillAmount = 0f;
    }
}
