using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// The results page of a run: the outcome, goal, play time, kills and reward points, and a button that plays the
/// stage again. Reporting the run to the server and the reward displays come with the in-run pages.
/// </summary>
public sealed class UIPPageMissionCleared : Component
{
    public Label? Title { get; set; }
    public Label? Goal { get; set; }
    public Label? PlayTime { get; set; }
    public Label? Kills { get; set; }
    public Label? Points { get; set; }
    public Button? ReplayButton { get; set; }

    /// <summary>The stage the page was prepared for; the replay button starts it again.</summary>
    public string GameAreaId { get; private set; } = "";

    /// <summary>Times the page was prepared.</summary>
    public int TimesPrepared { get; private set; }

    /// <summary>Opens the page for the run that just ended; the saved run is cleared, as the run is over.</summary>
    public void Prepare(string gameAreaId, C_Battle_Manager battleManager)
    {
        ArgumentNullException.ThrowIfNull(battleManager);
        TimesPrepared++;
        GameAreaId = gameAreaId ?? "";
        Z_Database.ClearSavedGame();

        StageData? stage = StageManager.Instance.GetStageById(GameAreaId);
        bool cleared = battleManager.CheckReachedStageGoal();
        SetText(Title, TextTranslation.TryTranslation(cleared ? "${stages.result.cleared}" : "${stages.result.failed}"));
        SetText(Goal, StageDataUtils.GetGoalText(stage, false));
        string time = TimeString.FormatTimeStopWatch(Z_Database.Game_DeathTime, TimeString.StopWatchType.AutoMinSec, false);
        SetText(PlayTime, TextTranslation.TryTranslation("${stages.result.survived.time}", time));
        SetText(Kills, TextTranslation.TryTranslation("${stages.result.kill.count}", Z_Database.Game_DeathMonsterNum));
        SetText(Points, TextTranslation.TryTranslation("${stages.result.points}", battleManager.RewardPoint));
        Entity.SetActive(true);
    }

    /// <summary>Plays the same stage again with the same character.</summary>
    public void Replay()
    {
        StageManager.Instance.SelectedGameAreaID = GameAreaId;
        Time.TimeScale = 1f;
        Z_Database.Scene_Moving(BattleFieldScene.Name, "");
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
