/*
 * Shows a snapshot of the paused run. SetActive(true) reads the run controller, the stage and
 * character tables and the run's counters once, writes them to the labels and then activates the
 * page. Nothing refreshes the labels while the page is open, so a changed value appears only at
 * the next SetActive(true). The buttons are only held here; this class attaches no handlers to
 * them.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// The pause page of a run: stage number, character, goal, score against the goal, kills and play time, with
/// resume and give-up buttons bound to the run controller.
/// </summary>
public sealed class UIPPagePaused : Component
{
    /// <summary>
    /// Needs to be set before the page is shown; without it the page still opens, but its labels
    /// keep their previous text.
    /// </summary>
    public C_Battle_Manager? BattleManager { get; set; }

    public Label? StageNumber { get; set; }
    public Label? Character { get; set; }
    public Label? Goal { get; set; }
    public Label? Score { get; set; }
    public Label? Kills { get; set; }
    public Label? PlayTime { get; set; }
    public Button? ResumeButton { get; set; }
    public Button? GiveUpButton { get; set; }

    /// <summary>Times the page was shown.</summary>
    public int TimesShown { get; private set; }

    /// <summary>Shows the page filled with the run as it stands, or hides it.</summary>
    public void SetActive(bool value)
    {
        if (value)
        {
            // Counts each call with true, even when the page is already showing.
            TimesShown++;
            Fill();
        }
        Entity.SetActive(value);
    }

    public bool IsShown => Entity.ActiveSelf;

    private void Fill()
    {
        C_Battle_Manager? manager = BattleManager;
        if (manager is null)
            return;
        StageManager stages = StageManager.Instance;
        StageData? stage = stages.GetStageById(manager.GameAreaID);
        // A stage missing from the tables is shown by its raw area id.
        SetText(StageNumber, TextTranslation.TryTranslation("${stages.numbering}", stage is null ? manager.GameAreaID : StageNumberText(stages, stage)));
        CharacterGeneral? character = CharacterDataManager.Instance.GetInfo(Z_Database.Game_BattleClassID);
        string name = character is null ? "" : TextTranslation.TryTranslation(character.CharacterName);
        // Trim drops the two separating spaces when the character has no name.
        SetText(Character, (name + "  " + TextTranslation.TryTranslation("${stages.result.character.currentLevel}", manager.AllyUnitGlobal_Level)).Trim());
        // Takes the goal text from the controller's own label, so both read the same.
        SetText(Goal, manager.Text_Score?.Text ?? "");
        int goal = stage?.GoalValue ?? 0;
        string score = manager.GetAreaScore().ToString("0", CultureInfo.InvariantCulture);
        // Without a positive goal the score stands alone; with a score of 120 and a goal of 500 it
        // reads "120 / 500".
        SetText(Score, goal > 0 ? score + " / " + goal.ToString(CultureInfo.InvariantCulture) : score);
        SetText(Kills, TextTranslation.TryTranslation("${stages.result.kill.count}", Z_Database.Game_DeathMonsterNum));
        string time = TimeString.FormatTimeStopWatch(Z_Database.Game_DeathTime, TimeString.StopWatchType.AutoMinSec, false);
        SetText(PlayTime, TextTranslation.TryTranslation("${stages.result.survived.time}", time));
    }

    /// <summary>World number, a hyphen and the stage's number within its world.</summary>
    private static string StageNumberText(StageManager stages, StageData stage)
    {
        WorldData? world = stages.GetWorldById(stage.WorldId);
        int worldNumber = stages.GetIndexOfWorld(world) + 1;
        List<StageData>? inWorld = stages.GetStagesByWorldId(stage.WorldId);
        // Positions count from 0, so 1 is added: the fifth stage of the second world gives "2-5".
        // A stage not found in its world's list gives -1 + 1 = 0.
        int stageNumber = (inWorld?.FindIndex(s => s.Id == stage.Id) ?? -1) + 1;
        return worldNumber.ToString(CultureInfo.InvariantCulture) + "-" + stageNumber.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
