using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The heads-up strip at the top of a run: the play time (written by the run's clock), the goal text, the progress
/// toward the stage goal (the disabled colour on an endless stage), and the pause button.
/// </summary>
public sealed class UIPIngameHUDTop : Component
{
    public static readonly Color GoalBarColor = Color.FromBytes(236, 190, 72);
    public static readonly Color EndlessBarColor = Color.FromBytes(96, 100, 116);

    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>The text that shows the play time.</summary>
    public Label? PlayTime { get; set; }

    /// <summary>The progress toward the stage goal, 0 to 1.</summary>
    public Slider? StageProgress { get; set; }

    public Image? StageProgressBackground { get; set; }

    public Color ProgressColorDisabled { get; set; } = EndlessBarColor;

    public Color ProgressColorNormal { get; set; } = Color.FromBytes(60, 64, 82);

    public Button? PauseButton { get; set; }

    /// <summary>
    /// The texts of the first hour, made together on first use (the strip's set-up asks for 0:00): the clock
    /// changes its text every second of a run, and a new text each time would be garbage in the frame loop.
    /// </summary>
    private static string[]? s_firstHour;

    /// <summary>The play time as the strip shows it: minutes and seconds, hours from the first hour on.</summary>
    public string FormatPlayTime(float seconds)
    {
        s_firstHour ??= MakeFirstHour();
        // Fractions of a second are cut off, as the formatter does.
        long whole = (long)seconds;
        return whole >= 0 && whole < s_firstHour.Length
            ? s_firstHour[whole]
            : TimeString.FormatTimeStopWatch(seconds, TimeString.StopWatchType.AutoMinSec, false);
    }

    private static string[] MakeFirstHour()
    {
        var texts = new string[3600];
        for (int second = 0; second < texts.Length; second++)
            texts[second] = TimeString.FormatTimeStopWatch(second, TimeString.StopWatchType.AutoMinSec, false);
        return texts;
    }

    /// <summary>The run's score over the stage's goal value; the run controller calls it only for a goal above 0.</summary>
    public void UpdateProgress()
    {
        if (StageProgress is null || BattleManager is null)
            return;
        StageData? stage = StageManager.Instance.GetStageById(BattleManager.GameAreaID);
        if (stage is null || stage.GoalValue <= 0)
            return;
        StageProgress.SetValueWithoutNotify(Math.Clamp(BattleManager.GetAreaScore() / stage.GoalValue, 0f, 1f));
    }

    /// <summary>At the battle's start: the disabled background on an endless stage, the normal one otherwise, and an empty bar.</summary>
    public void UpdateProgressBackground()
    {
        StageData? stage = BattleManager is null ? null : StageManager.Instance.GetStageById(BattleManager.GameAreaID);
        if (StageProgressBackground is not null)
            StageProgressBackground.Color = stage is not null && StageDataUtils.IsInfiniteStage(stage) ? ProgressColorDisabled : ProgressColorNormal;
        StageProgress?.SetValueWithoutNotify(0f);
    }
}
