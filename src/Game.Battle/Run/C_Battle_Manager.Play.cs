using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>The run's measure and its end: the per-frame update, the play clock, the stage goal and the end of the run.</summary>
public sealed partial class C_Battle_Manager
{
    /// <summary>Survive-type best scores are play seconds below this.</summary>
    private const float BestTimeLimit = 999999f;

    /// <summary>Kill-type best scores are at most this.</summary>
    private const int BestKillLimit = 9999998;

    public int RewardPoint;
    public int RewardPoint_Practice;
    public int Reward_ItemCellPoint, Reward_ItemGemPoint, Reward_ItemExpPotionPoint;

    /// <summary>Times the results page was opened by this controller (once per run).</summary>
    public int ResultsOpened { get; private set; }

    private readonly WaitForSeconds _waitOneSecond = new(1f);
    private bool _resultsShown;
    private long _clockShown = -1;
    private StageData? _goalTextStage;
    private int _goalTextShown;
    private string[] _goalTexts = [];
    private GameLanguageManager.GameLanguage _goalTextsLanguage;

    protected override void Update()
    {
        if (Battle_IsPlay)
        {
            Z_Database.Game_DeathTime += Time.DeltaTime;
            _pickups.RunDownDropCooldown(Time.DeltaTime);
            ShowPlayTime();
        }

        if (Transform_MainCamera is not null && Transform_UnitAlly is not null)
        {
            // Our camera looks straight down on the field, so it centres on the character: the offset a tilted
            // camera needs would put the character under the heads-up strip.
            System.Numerics.Vector3 unit = Transform_UnitAlly.Position;
            Transform_MainCamera.Position = new System.Numerics.Vector3(unit.X, unit.Y, -10f);
        }
    }

    // The back key pauses the run only when nothing in front of it (a popup, a page over the run) took the key.
    protected override void OnEnable()
    {
        _pauseOnBackKey ??= PauseOnBackKey;
        BackButtonListener.Instance.AddFallback(_pauseOnBackKey);
    }

    protected override void OnDisable()
    {
        if (_pauseOnBackKey is not null)
            BackButtonListener.PickInstance?.RemoveFallback(_pauseOnBackKey);
    }

    private bool PauseOnBackKey()
    {
        if (!CanPause)
            return false;
        PauseByBackKey();
        return true;
    }

    /// <summary>The play clock: the play-time text and the goal each second, and the time points of every second played.</summary>
    private IEnumerator Play_Time()
    {
        while (true)
        {
            ShowPlayTime();
            UpdateStageGoalProgress();
            yield return _waitOneSecond;
            Time_RewardPoint += Time_RewardPointInc;
        }
    }

    /// <summary>
    /// The clock's text follows the play time's whole second in the frame it changes, not on the clock task's own
    /// beat, so the strip, the pause page and the results always show the same second.
    /// </summary>
    private void ShowPlayTime()
    {
        long whole = (long)Z_Database.Game_DeathTime;
        if (whole == _clockShown || IngameHUDTop?.PlayTime is not { } playTime)
            return;
        _clockShown = whole;
        playTime.Text = IngameHUDTop.FormatPlayTime(Z_Database.Game_DeathTime);
    }

    /// <summary>The stage's goal type as the texts and the goal test read it: Survive on a world's endless stage.</summary>
    private static StageData.Types.GoalType TextGoalType(StageData stage) =>
        StageDataUtils.IsInfiniteStage(stage) ? StageData.Types.GoalType.Survive : stage.GoalType;

    /// <summary>Rewrites the goal text and, for a stage with a goal, the goal bar.</summary>
    public void UpdateStageGoalProgress()
    {
        StageData? stage = StageManager.Instance.GetStageById(GameAreaID);
        if (stage is null)
        {
            Text_Score?.Entity.Transform.Parent?.Entity.SetActive(false);
            return;
        }
        StageData.Types.GoalType type = TextGoalType(stage);
        // Kills call this on every credited kill: the text is built again only when what it shows changed.
        int shown = GoalShown(type, stage.GoalValue);
        if (Text_Score is not null && (!ReferenceEquals(stage, _goalTextStage) || shown != _goalTextShown))
        {
            if (!ReferenceEquals(stage, _goalTextStage) || _goalTextsLanguage != GameLanguageManager.CurrentLanguage)
            {
                _goalTexts = MakeGoalTexts(type, stage.GoalValue);
                _goalTextsLanguage = GameLanguageManager.CurrentLanguage;
            }
            _goalTextStage = stage;
            _goalTextShown = shown;
            int? amount = GoalAmount(type, stage.GoalValue);
            int at = amount ?? 0;
            Text_Score.Text = at >= 0 && at < _goalTexts.Length ? _goalTexts[at] : GoalText(type, stage.GoalValue, amount);
        }
        if (stage.GoalValue > 0)
            IngameHUDTop?.UpdateProgress();
    }

    /// <summary>The whole number the goal text shows (seconds for a time), to tell when the text needs building again.</summary>
    private int GoalShown(StageData.Types.GoalType type, int goal)
    {
        bool hasGoal = goal > 0;
        return type switch
        {
            StageData.Types.GoalType.Survive => (int)MathF.Floor(hasGoal ? MathF.Max(goal - Z_Database.Game_DeathTime, 0f) : Z_Database.Game_DeathTime),
            StageData.Types.GoalType.Kill => Z_Database.Game_DeathMonsterNum,
            StageData.Types.GoalType.EarnArtifact => Z_Database.Analytics_ArtifactGain.Count,
            StageData.Types.GoalType.EarnItem => Z_Database.Analytics_ItemGainAll.Count,
            StageData.Types.GoalType.Level => AllyUnitGlobal_Level,
            _ => 0,
        };
    }

    /// <summary>
    /// The goal texts of every amount a run is likely to show (a goal's whole range, else the first hour's), made
    /// when the battle starts, so the texts that change every second or every kill make no garbage.
    /// </summary>
    private static string[] MakeGoalTexts(StageData.Types.GoalType type, int goal)
    {
        if (type == StageData.Types.GoalType.None)
            return [GoalText(type, goal, null)];
        var texts = new string[goal > 0 ? Math.Min(goal, MaxGoalTexts - 1) + 1 : FirstHour];
        for (int amount = 0; amount < texts.Length; amount++)
            texts[amount] = GoalText(type, goal, amount);
        return texts;
    }

    private const int MaxGoalTexts = 10_000, FirstHour = 3600;

    /// <summary>The goal text of the amount (seconds for a time; none for None).</summary>
    private static string GoalText(StageData.Types.GoalType type, int goal, int? amount)
    {
        string key = "${stages.progress." + type + (goal > 0 ? "}" : ".infinite}");
        if (amount is not int value)
            return TextTranslation.TryTranslation(key);
        return type == StageData.Types.GoalType.Survive
            ? TextTranslation.TryTranslation(key, TimeString.FormatTimeStopWatch(value, TimeString.StopWatchType.AutoMinSec, false))
            : TextTranslation.TryTranslation(key, value);
    }

    /// <summary>The amount the goal text shows: what is left of a goal above 0, else what the run has (whole seconds for a time); none for None.</summary>
    private int? GoalAmount(StageData.Types.GoalType type, int goal)
    {
        bool hasGoal = goal > 0;
        switch (type)
        {
            case StageData.Types.GoalType.Survive:
                // Fractions of a second are cut off, as the clock's formatter does.
                return (int)(hasGoal ? MathF.Max(goal - Z_Database.Game_DeathTime, 0f) : Z_Database.Game_DeathTime);
            case StageData.Types.GoalType.Kill:
                return hasGoal ? Math.Max(goal - Z_Database.Game_DeathMonsterNum, 0) : Z_Database.Game_DeathMonsterNum;
            case StageData.Types.GoalType.EarnArtifact:
                return hasGoal ? Math.Max(goal - Z_Database.Analytics_ArtifactGain.Count, 0) : Z_Database.Analytics_ArtifactGain.Count;
            case StageData.Types.GoalType.EarnItem:
                return hasGoal ? Math.Max(goal - Z_Database.Analytics_ItemGainAll.Count, 0) : Z_Database.Analytics_ItemGainAll.Count;
            case StageData.Types.GoalType.Level:
                return hasGoal ? Math.Max(goal - AllyUnitGlobal_Level + 1, 0) : AllyUnitGlobal_Level;
            default:
                return null;
        }
    }

    /// <summary>Whether the stage goal is reached now; never while a choice is open, without a stage, or for a goal below 0.</summary>
    public bool CheckReachedStageGoal()
    {
        if ((VAbilityManager?.IsWindowOpen() ?? false) || (VArtifactManager?.IsWindowOpen() ?? false))
            return false;
        StageData? stage = StageManager.Instance.GetStageById(GameAreaID);
        if (stage is null || stage.GoalValue < 0)
            return false;
        int goal = stage.GoalValue;
        return stage.GoalType switch
        {
            StageData.Types.GoalType.Survive => Z_Database.Game_DeathTime >= goal,
            StageData.Types.GoalType.Kill => Z_Database.Game_DeathMonsterNum >= goal,
            StageData.Types.GoalType.EarnArtifact => Z_Database.Analytics_ArtifactGain.Count >= goal,
            StageData.Types.GoalType.EarnItem => Z_Database.Analytics_ItemGainAll.Count >= goal,
            StageData.Types.GoalType.Level => AllyUnitGlobal_Level - 1 >= goal,
            _ => false,
        };
    }

    /// <summary>
    /// The run's score for the stage's goal type; 0 without a stage. A level goal counts the levels gained in the
    /// run, as its goal ("Gain 10 levels"), its text and its test do, so the strip, the pause page, the goal bar
    /// and the results all read the same level.
    /// </summary>
    public float GetAreaScore()
    {
        StageData? stage = StageManager.Instance.GetStageById(GameAreaID);
        if (stage is null)
            return 0f;
        return stage.GoalType switch
        {
            StageData.Types.GoalType.Kill => Z_Database.Game_DeathMonsterNum,
            StageData.Types.GoalType.EarnArtifact => Z_Database.Analytics_ArtifactGain.Count,
            StageData.Types.GoalType.EarnItem => Z_Database.Analytics_ItemGainAll.Count,
            StageData.Types.GoalType.Level => LevelsGained,
            _ => MathF.Truncate(Z_Database.Game_DeathTime),
        };
    }

    /// <summary>The levels the wizard has gained in this run: its level less the first.</summary>
    public int LevelsGained => Math.Max(0, AllyUnitGlobal_Level - 1);

    /// <summary>Ends the run once: stops it, scores it, and opens the results page (after the closing cut-scene of a reached goal).</summary>
    public void End_Battle()
    {
        if (!Battle_IsPlay)
            return;
        Battle_IsPlay = false;
        // The clock stops on the second the results will show.
        ShowPlayTime();

        if (Obj_FieldAllyUnit is not null)
            AllyUnit?.SwitchOffCollider();
        DestroyAllEnemy();
        V_SoundManager.Instance.PlaySound("UI", 2);
        StopTask("Create_Item");
        StopTask("Create_ItemArtifact");
        StopTask(nameof(Play_Time));
        StopTask(nameof(EnemyLevelUp));
        StopTask(nameof(Create_UnitEnemy_Task));
        StopTask("Create_UnitEnemyVoid");
        StopTask("Create_UnitEnemyVoidZone");

        StageData? stage = StageManager.Instance.GetStageById(GameAreaID);
        // A run without its stage earns nothing and records no best score, but its results still open.
        if (stage is not null)
        {
            AddRewardPoints();
            RecordBestScore(stage);
        }

        if (Battle_IsEndFade)
            return;
        Battle_IsEndFade = true;

        if (stage is not null && stage.CutSceneId >= 0 && CheckReachedStageGoal())
        {
            _resultsShown = false;
            UIDialogManager.Instance.StartDialog(stage.CutSceneId, true, OpenResults);
            return;
        }
        OpenResults();
    }

    private void OpenResults()
    {
        if (_resultsShown)
            return;
        _resultsShown = true;
        ResultsOpened++;
        if (GameOverPanel is null)
        {
            Log.Warning("The run ended but the battle scene has no results page.");
            return;
        }
        GameOverPanel.Prepare(GameAreaID, this);
    }

    /// <summary>The run's reward points from time, kills and gold picked up, at the stage's and the unlocks' rates.</summary>
    private void AddRewardPoints()
    {
        float multiplier = CoinFactor();
        float rate = MathF.Floor((Z_Database.AllyUnitVar_PointBonusRatio + BounsPointRate + 100f) * multiplier);
        RewardPoint += (int)MathF.Floor(rate * (Time_RewardPoint + Kill_RewardPoint) * 0.01f);
        RewardPoint_Practice = (int)MathF.Floor(RewardPoint * 0.04f);
        RewardPoint += Reward_ItemCellPoint;
        Z_Database.Game_ItemCellPoint = Reward_ItemCellPoint;
        Z_Database.Game_ItemGemPoint = Reward_ItemGemPoint;
        Z_Database.Game_ItemExpPotion = Reward_ItemExpPotionPoint;
        Z_Database.Game_Point += RewardPoint;
    }

    private void RecordBestScore(StageData stage)
    {
        int best = Z_Database.AreaBestScoreNum.GetValueOrDefault(GameAreaID);
        Z_Database.AreaBestScoreNum[GameAreaID] = best;
        if (stage.GoalType == StageData.Types.GoalType.Kill)
        {
            int kills = Z_Database.Game_DeathMonsterNum;
            if (kills > best && kills <= BestKillLimit)
                Z_Database.AreaBestScoreNum[GameAreaID] = kills;
            return;
        }
        float time = Z_Database.Game_DeathTime;
        if (time > best && time < BestTimeLimit)
            Z_Database.AreaBestScoreNum[GameAreaID] = RoundHalfEven(time);
    }

    private BackButtonListener.BackButtonHandler? _pauseOnBackKey;

    /// <summary>The back key's pause: the pause texts are filled, the page shown and the run frozen.</summary>
    private void PauseByBackKey()
    {
        IsStopGame = true;
        // The survived time goes in the death-count text and the kill count in the time text: the pause panel is
        // laid out for these swapped names, so they stay.
        SetText(Text_Stop_CharacterLevel, TextTranslation.TryTranslation("${stages.result.character.currentLevel}", AllyUnitGlobal_Level));
        SetText(Text_Stop_DeathCount, TextTranslation.TryTranslation("${stages.result.survived.time}", IngameHUDTop?.PlayTime?.Text ?? ""));
        SetText(Text_Stop_Time, TextTranslation.TryTranslation("${stages.result.kill.count}", Z_Database.Game_DeathMonsterNum));
        SetText(Text_Stop_Resume, TextTranslation.TryTranslation("${paused.resume}"));
        SetText(Text_Stop_Exit, TextTranslation.TryTranslation("${paused.exit}"));
        SetText(Text_Stop_ShowAbility, TextTranslation.TryTranslation("${character.ability}"));
        SetText(Text_Stop_ShowArifact, TextTranslation.TryTranslation("${character.artifact}"));
        Obj_CanvasStop?.SetActive(true);
        Time.TimeScale = 0f;
        // A program ended while the page is up resumes at the pause, not at the last periodic save.
        StartAutoSave();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
