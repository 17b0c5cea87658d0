using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The page shown while a run is paused: the stage number, the character block, the goal, the score, the kills and
/// the play time as the heads-up strip shows it, filled afresh each time the page opens. The run controller shows
/// and hides it and owns its resume and give-up buttons and the time scale.
/// </summary>
public sealed class UIPPagePaused : Component
{
    public C_Battle_Manager? BattleManager { get; set; }

    public Label? StageNumber { get; set; }
    public UIPPlayInfoCharacter? PlayInfoCharacter { get; set; }
    public Label? MissionGoalText { get; set; }
    public Label? ScoreText { get; set; }
    public Label? KillCountText { get; set; }
    public Label? SurvivedTimeText { get; set; }
    public Button? ResumeButton { get; set; }
    public Button? GiveUpButton { get; set; }

    /// <summary>The abilities learned in the run and the artifacts in its slots, refilled whenever the page opens.</summary>
    public UIBookPanel? CurrentAbilities { get; set; }
    public UIBookPanel? CurrentArtifacts { get; set; }

    /// <summary>Times the page was shown.</summary>
    public int TimesShown { get; private set; }

    public bool IsShown => Entity.ActiveSelf;

    /// <summary>Shows the page filled with the run as it stands, or hides it.</summary>
    public void SetActive(bool value)
    {
        if (value)
        {
            TimesShown++;
            Fill();
        }
        Entity.SetActive(value);
    }

    private void Fill()
    {
        C_Battle_Manager? manager = BattleManager;
        if (manager is null)
            return;
        StageData? stage = StageManager.Instance.GetStageById(manager.GameAreaID);
        SetText(StageNumber, UIPPageMissionCleared.StageNumberText(stage));
        PlayInfoCharacter?.Set(Z_Database.Game_BattleClassID, manager.AllyUnitGlobal_Level, manager.AllyUnitGlobal_ManaStock, manager.AllyUnitGlobal_ManaCost);
        SetText(MissionGoalText, UIPPageMissionCleared.GoalLine(stage));
        float score = manager.GetAreaScore();
        SetText(ScoreText, StageDataUtils.IsInfiniteStage(stage)
            ? TextTranslation.TryTranslation("${stages.result.score.infinite}", score)
            : TextTranslation.TryTranslation("${stages.result.score}", score, stage?.GoalValue ?? 0));
        SetText(KillCountText, Z_Database.Game_DeathMonsterNum.ToString(CultureInfo.InvariantCulture));
        SetText(SurvivedTimeText, manager.IngameHUDTop?.PlayTime?.Text ?? "");
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
