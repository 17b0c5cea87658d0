/*
 * Ends a run in two stages split by the server's answer. Prepare hides the page, records the
 * balances held so far, fills in what the run itself knows, then builds, logs and sends the
 * report. OnAnswer takes the reply, stores the new character and stage, and hands over to Show,
 * which reveals the page; OnTransportFailure leads back to SendRequest instead. The balances
 * recorded in Prepare are shared state: Show and the multiplier code subtract them from later
 * balances to get the gains, so they must be read before the report goes out. The stage number and
 * goal helpers are static because the pause page uses them too.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;
using Ondravel.Services.Analytics;
using Tarnwick.Analytics;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The page that closes every run, won or lost. It drops the resumable-run flag, reports the run to the game server
/// once (a lost answer sends the identical report again, which the server answers without granting twice), and
/// when the answer is in counts up what the run earned, says whether the stage is cleared, may offer a reward
/// multiplier (after a rewarded video, or directly with the ad removal), and finally plays the pending reward
/// displays and returns to the lobby. The page stays invisible until the server has answered.
/// </summary>
public sealed partial class UIPPageMissionCleared : Component
{
    /// <summary>
    /// LeaveToLobby both records this name in Z_Database and loads it, so the two stay in step.
    /// </summary>
    public const string LobbyScene = "NewUI";

    /// <summary>
    /// Carries the page's visibility: Prepare sets alpha to 0, Show fades it to 1, and a press on
    /// the leave button sets it back to 0. The end of that fade is also what makes ToNextScene
    /// pressable.
    /// </summary>
    public CanvasGroup? Root { get; set; }
    public Label? StageNumber { get; set; }
    public Label? MissionText { get; set; }
    public Label? MissionClearedDescText { get; set; }
    public Label? MissionGoal { get; set; }
    public Label? ResultScore { get; set; }
    public UINumberCounter? ResultSurvivedTime { get; set; }
    public UINumberCounter? ResultKillCount { get; set; }
    public UINumberCounter? ResultPointCount { get; set; }
    public UINumberCounter? ResultGem { get; set; }
    public UINumberCounter? ResultExpPoint { get; set; }
    public UINumberCounter? ResultPotion { get; set; }
    public Button? ToNextScene { get; set; }
    public UIPPlayInfoCharacter? PlayInfoCharacter { get; set; }
    public Entity? PointBonusBubble { get; set; }
    public Label? PointBonusBubbleText { get; set; }
    public Entity? ExpBonusBubble { get; set; }
    public Label? ExpBonusBubbleText { get; set; }
    public Image? DoubleRewardBackground { get; set; }
    public Button? DoubleRewardButton { get; set; }
    public Label? DoubleRewardText { get; set; }
    public Entity? DoubleRewardAd { get; set; }
    public Entity? DoubleRewardAdFree { get; set; }
    public Entity? BubbleGold { get; set; }
    public Label? BubbleTextGold { get; set; }
    public Entity? BubblePotion { get; set; }
    public Label? BubbleTextPotion { get; set; }

    /// <summary>The gradient that runs over the label of a special multiplier.</summary>
    public LabelGradient? UIFxGradient { get; set; }

    /// <summary>
    /// Keeps the stage id as text, with null turned into an empty string; OnAnswer parses it to a
    /// number only when it stores the new stage.
    /// </summary>
    public string currentGameAreadId { get; private set; } = "";
    /// <summary>
    /// The Cash balance before the report; like the two below it is a baseline, so 500 before and
    /// 620 after is shown as "+120".
    /// </summary>
    public int beforeGem { get; private set; }
    public int beforePoint { get; private set; }
    public int beforePotion { get; private set; }
    /// <summary>
    /// A clone, so later changes to the account's own character data do not move the baseline; Show
    /// subtracts its Exp from the new character's, counting a null here as 0.
    /// </summary>
    public CharacterData? beforeCharacter { get; private set; }

    /// <summary>The report, built once: a retry sends this same object.</summary>
    public SaveAfterPlayRequest? reqData { get; private set; }

    /// <summary>
    /// Set on every answer that arrives, refused ones included, so a value here does not mean the
    /// page was shown; IsShown tells that.
    /// </summary>
    public SaveAfterPlayResponse? lastResponse { get; private set; }
    /// <summary>
    /// Set by the first press of the leave button and checked by later ones, so the leaving task
    /// starts once.
    /// </summary>
    public bool isClosed { get; private set; }
    /// <summary>
    /// Refreshed in Show; 1 means no bonus, and the bubble appears only above it. After a granted
    /// multiplier the coin mark shows the product, so 1.5 with a multiplier of 2 reads "x3".
    /// </summary>
    public float playBonusCoinMultiplier { get; private set; } = 1f;
    public float playBonusExpMultiplier { get; private set; } = 1f;

    /// <summary>The multiplier on offer; 0 when none.</summary>
    public int rewardMultiplier { get; private set; }

    /// <summary>Whether the multiplier has been granted (it can be only once).</summary>
    public bool IsMultiplierGranted { get; private set; }

    /// <summary>The abilities learned in the run and the artifacts in its slots, filled when the page opens.</summary>
    public UIBookPanel? CurrentAbilities { get; set; }
    public UIBookPanel? CurrentArtifacts { get; set; }

    /// <summary>The run's slots as they were when the page opened; the in-run book reads them.</summary>
    public int[] ArtifactEquipIds { get; private set; } = [];

    /// <summary>Times the page was prepared, and reports sent (a retry counts again).</summary>
    public int TimesPrepared { get; private set; }
    public int RequestsSent { get; private set; }

    /// <summary>Whether the page has the server's answer and shows it.</summary>
    public bool IsShown { get; private set; }

    private C_Battle_Manager? _battleManager;
    private RectTransform? _panel;
    /// <summary>
    /// Created in FillTexts, which runs before the report is sent, so Show and OnMultiplied find it
    /// ready when they set their counters.
    /// </summary>
    private UINumberCounter.FormatNumber? _plusFormat;
    private UINumberCounter.FormatNumber? _timeFormat;

    /// <summary>Called once by the run controller when the run has ended.</summary>
    public void Prepare(string gameAreaId, C_Battle_Manager battleManager)
    {
        ArgumentNullException.ThrowIfNull(battleManager);
        _battleManager = battleManager;
        TimesPrepared++;
        // FillTexts and BuildRequest still read the run's figures from Z_Database after this call,
        // so it must leave those in place.
        Z_Database.ClearSavedGame();
        // Copied, so later writes to the live slot array do not alter what the book shows.
        ArtifactEquipIds = (int[])Z_Database.ArtifactEquipIds.Clone();
        Entity.SetActive(true);
        // The entity is active from here on, but unseen and letting input through, until Show
        // reverses both settings.
        if (Root is not null)
        {
            Root.Alpha = 0f;
            Root.BlocksRaycasts = false;
        }
        currentGameAreadId = gameAreaId ?? "";

        // These baselines have to be taken before SendRequest, because the answer brings the new
        // balances. Without an account each one is 0 and the whole later balance would count as
        // gain.
        Account? account = AccountManager.CurrentUser;
        beforeGem = account?.GetCurrency(CurrencyType.Cash) ?? 0;
        beforePoint = account?.GetCurrency(CurrencyType.Coin) ?? 0;
        beforePotion = account?.GetCurrency(CurrencyType.ExpPotion) ?? 0;
        beforeCharacter = account?.GetCharacterData(Z_Database.Game_BattleClassID)?.Clone();

        // SetRewardMultiplier returns early when there is no offer and does not hide anything
        // itself, so the offer's parts must already be hidden here.
        DoubleRewardButton?.Entity.SetActive(false);
        if (DoubleRewardBackground is not null)
            DoubleRewardBackground.Enabled = false;
        BubbleGold?.SetActive(false);
        BubblePotion?.SetActive(false);
        if (UIFxGradient is not null)
            UIFxGradient.Enabled = false;
        // FillTexts below gives some counters their targets already; they stay disabled until Show
        // enables them all together.
        foreach (UINumberCounter? counter in Counters())
        {
            if (counter is not null)
                counter.Enabled = false;
        }
        // Locked until the fade in Show completes, so the page cannot be left through it while the
        // answer is pending.
        if (ToNextScene is not null)
            ToNextScene.Interactable = false;

        PlayInfoCharacter?.Set(Z_Database.Game_BattleClassID, battleManager.AllyUnitGlobal_Level,
            battleManager.AllyUnitGlobal_ManaStock, battleManager.AllyUnitGlobal_ManaCost);
        FillTexts(battleManager);
        // Built before the sending step, which does nothing while reqData is null, and before the
        // analytics, which take the play time and kills from it.
        reqData = BuildRequest(currentGameAreadId, battleManager);
        LogAnalytics(reqData, battleManager);
        SendRequest();
    }

    /// <summary>The world and stage number, "2-3": each index among its kind ordered by id, plus one.</summary>
    public static string StageNumberText(StageData? stage)
    {
        // An unknown stage gives an empty text rather than a made-up number.
        if (stage is null)
            return "";
        StageManager stages = StageManager.Instance;
        int world = stages.GetIndexOfWorld(stages.GetWorldById(stage.WorldId));
        List<StageData> inWorld = stages.GetStagesByWorldId(stage.WorldId) ?? new List<StageData>();
        // Ids are compared as text, character by character, so "10" comes before "9"; the order
        // matches the numeric one when ids have equal length.
        inWorld.Sort(static (a, b) => string.CompareOrdinal(a.Id, b.Id));
        // FindIndex gives -1 when the stage is not in its world's list, which the added one turns
        // into 0. The third stage of the second world has indexes 1 and 2 and reads "2-3".
        int index = inWorld.FindIndex(s => s.Id == stage.Id);
        return (world + 1).ToString(CultureInfo.InvariantCulture) + "-" + (index + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The goal line without its closing full stops.</summary>
    public static string GoalLine(StageData? stage) => StageDataUtils.GetGoalText(stage, false).TrimEnd('.');

    /// <summary>Seconds as "hh:mm:ss", with a day count "d." in front from 24 hours on.</summary>
    public static string TimeSpanText(int seconds)
    {
        // Negative input is raised to 0, because the custom format below would drop the sign.
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        string clock = span.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        // The "hh" part holds only the hours within a day, so whole days must be written
        // separately: 3725 gives "01:02:05" and 90061 gives "1.01:01:01".
        return span.Days > 0 ? span.Days.ToString(CultureInfo.InvariantCulture) + "." + clock : clock;
    }

    /// <summary>
    /// Fills only what is known without the server: stage, goal, kills, time and a finite stage's
    /// score. Coins, gems, potions and experience wait for Show.
    /// </summary>
    private void FillTexts(C_Battle_Manager manager)
    {
        StageData? stage = StageManager.Instance.GetStageById(currentGameAreadId);
        SetText(StageNumber, StageNumberText(stage));
        SetText(MissionGoal, GoalLine(stage));
        // The same score the strip and the pause page showed.
        float score = manager.GetAreaScore();
        // Both formats are created once and kept, so preparing the page again reuses the same
        // delegates.
        _timeFormat ??= TimeSpanText;
        _plusFormat ??= static n => "+" + n.ToString(CultureInfo.InvariantCulture);
        ResultKillCount?.To(Z_Database.Game_DeathMonsterNum);
        // Rounded down exactly as BuildRequest does for PlayTime, so page and report agree: 125.9
        // becomes 125 in both.
        int seconds = (int)MathF.Floor(Z_Database.Game_DeathTime);
        if (StageDataUtils.IsInfiniteStage(stage))
        {
            // On an infinite stage the time counter also gets a condition that holds while the
            // kill counter is unfinished. The local keeps that condition tied to this counter;
            // without a kill counter no condition is passed.
            UINumberCounter? kills = ResultKillCount;
            ResultSurvivedTime?.To(seconds, kills is null ? null : () => !kills.IsCompleted, _timeFormat);
            // Left blank because an infinite stage's score is taken from the server's answer, in
            // Show.
            SetText(ResultScore, "");
        }
        else
        {
            // The score's fraction is cut off, so 37.8 against a goal of 50 is shown with 37 and
            // 50; a missing stage gives a goal of 0.
            SetText(ResultScore, TextTranslation.TryTranslation("${stages.result.score}",
                ((int)score).ToString(CultureInfo.InvariantCulture), (stage?.GoalValue ?? 0).ToString(CultureInfo.InvariantCulture)));
            ResultSurvivedTime?.To(seconds, null, _timeFormat);
        }
    }

    /// <summary>The report of the run as it stands now.</summary>
    public static SaveAfterPlayRequest BuildRequest(string gameAreaId, C_Battle_Manager manager)
    {
        // Everything but the stage id and the level comes from static run state and the current
        // account, so the result depends on when this is called.
        ArgumentNullException.ThrowIfNull(manager);
        User? user = AccountManager.CurrentUser?.Data;
        // With no signed-in user the identity fields fall back to an empty id and 0 rather than
        // failing.
        var request = new SaveAfterPlayRequest
        {
            Uid = user?.Uid ?? "",
            Uxt = user?.Uxt ?? 0,
            StageId = gameAreaId,
            CharacterId = Z_Database.Game_BattleClassID,
            CharacterLevel = manager.AllyUnitGlobal_Level,
            PlayTime = (int)MathF.Floor(Z_Database.Game_DeathTime),
            KillCount = Z_Database.Game_DeathMonsterNum,
            ItemGoldPoint = Z_Database.Game_ItemCellPoint,
            ItemGemPoint = Z_Database.Game_ItemGemPoint,
            ItemExpPotion = Z_Database.Game_ItemExpPotion,
            EarnedArtifactCount = Z_Database.Analytics_ArtifactGain.Count,
            EarnedItemCount = Z_Database.Analytics_ItemGainAll.Count,
        };
        foreach (KeyValuePair<int, int> kill in Z_Database.Game_UnitEnemyKillCount)
        {
            // Counts below 1 are left out, so the report lists only enemies that were killed; the
            // artifact and item lists below follow the same rule.
            if (kill.Value >= 1)
                request.KillCountAll.Add(new SaveAfterPlayRequest.Types.KillList { Id = kill.Key, Count = kill.Value });
        }
        request.EquippedArtifacts.AddRange(Z_Database.ArtifactEquipIds);
        foreach (KeyValuePair<int, int> gain in Z_Database.GetArtifactGainDictionary())
        {
            if (gain.Value >= 1)
                request.EquippedArtifactsAll.Add(new SaveAfterPlayRequest.Types.ArtifactList { Id = gain.Key, Count = gain.Value });
        }
        foreach (KeyValuePair<int, int> gain in Z_Database.GetItemGainDictionary())
        {
            if (gain.Value >= 1)
                request.EarnedItemAll.Add(new SaveAfterPlayRequest.Types.ItemList { Id = gain.Key, Count = gain.Value });
        }
        // Adds up only the abilities that pass IsSpell; skipped ids appear neither in the list nor
        // in the total.
        int learned = 0;
        foreach ((int id, int count) in GroupInOrder(V_Ability_Manager.List_AllyAbilityLearn))
        {
            if (!V_Ability_Manager.IsSpell(id))
                continue;
            request.EarnedAbility.Add(new SaveAfterPlayRequest.Types.AbilityList { Id = id, Count = count });
            learned += count;
        }
        // The total leaves out what the run started with, while the list above still includes it:
        // three learned spells with one initial give 2.
        request.EarnedAbilityCount = learned - V_Ability_Manager.InitialAbilityLearnedCount;
        // Same pattern as for the abilities, but without a filter: each obelisk id counts.
        int obelisks = 0;
        foreach ((int id, int count) in GroupInOrder(Z_Database.Analytics_ObeliskGain))
        {
            request.EarnedObeliskAbility.Add(new SaveAfterPlayRequest.Types.ObeliskAbilityList { Id = id, Count = count });
            obelisks += count;
        }
        request.EarnedObeliskAbilityCount = obelisks - V_Ability_Manager.InitialObeliskLearnedCount;
        return request;
    }

    /// <summary>
    /// Counts repeated ids and keeps the order in which each first appeared: 5, 3, 5 becomes (5,
    /// 2), (3, 1). An empty list gives no groups.
    /// </summary>
    private static List<(int Id, int Count)> GroupInOrder(List<int> ids)
    {
        var groups = new List<(int Id, int Count)>();
        foreach (int id in ids)
        {
            int at = groups.FindIndex(g => g.Id == id);
            if (at < 0)
                groups.Add((id, 1));
            else
                groups[at] = (id, groups[at].Count + 1);
        }
        return groups;
    }

    /// <summary>
    /// Called from Prepare and not from SendRequest, so sending the report again does not log the
    /// end of the run twice.
    /// </summary>
    private static void LogAnalytics(SaveAfterPlayRequest request, C_Battle_Manager manager)
    {
        Account? account = AccountManager.CurrentUser;
        List<int> learned = V_Ability_Manager.List_AllyAbilityLearn;
        var masteries = new StringBuilder("{");
        if (account?.Data is { } user)
        {
            foreach (MasteryData mastery in user.Mastery)
            {
                // The opening brace already makes the length 1, so a greater length means an entry
                // precedes this one and a comma is due. Masteries 3 at level 2 and 5 at level 1
                // give "{3:2,5:1}"; no user gives "{}".
                if (masteries.Length > 1)
                    masteries.Append(',');
                masteries.Append(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", mastery.Id, mastery.Level));
            }
        }
        masteries.Append('}');
        string Grades(AbilityType.Enumeration type) => account?.GetAbilityBenefits(type) ?? "";
        // Missing values become neutral ones so that the event still goes out: a stage id that is
        // not a number is logged as 0, as is the level of a character the account lacks.
        TWAnalytics.LogEvent("e_game_over_stage",
            AnalyticsParameter.Integer("PlayIdOver", StageManager.Instance.GetTriedCount(request.StageId)),
            AnalyticsParameter.Integer("StageIdOver", int.TryParse(request.StageId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int stageId) ? stageId : 0),
            AnalyticsParameter.Integer("CharacterIdOver", Z_Database.Game_BattleClassID),
            AnalyticsParameter.Integer("CharacterLevelInGame", manager.AllyUnitGlobal_Level),
            AnalyticsParameter.Integer("CharacterLevelOutGame", account?.GetCharacterData(Z_Database.Game_BattleClassID)?.Level ?? 0),
            AnalyticsParameter.Text("MasteryLevelOutGame", masteries.ToString()),
            AnalyticsParameter.Text("MagicGradeOutGame", Grades(AbilityType.Enumeration.Magic)),
            AnalyticsParameter.Text("MagicLevelInGame", AbilityEffectExtension.GetAnalyticsString(learned, AbilityType.Enumeration.Magic)),
            AnalyticsParameter.Text("MagicSpecializationInGame", AbilityEffectExtension.GetAnalyticsString(learned, AbilityType.Enumeration.Magicspecialization)),
            AnalyticsParameter.Text("SkillGradeOutGame", Grades(AbilityType.Enumeration.Skill)),
            AnalyticsParameter.Text("SkillLevelInGame", AbilityEffectExtension.GetAnalyticsString(learned, AbilityType.Enumeration.Skill)),
            AnalyticsParameter.Text("ObeliskGradeOutGame", Grades(AbilityType.Enumeration.Obelisk)),
            AnalyticsParameter.Text("ObeliskUseInGame", AbilityEffectExtension.GetAnalyticsString(learned, AbilityType.Enumeration.Obelisk)),
            AnalyticsParameter.Text("UniqueGradeOutGame", Grades(AbilityType.Enumeration.Unique)),
            AnalyticsParameter.Text("UniqueUseInGame", AbilityEffectExtension.GetAnalyticsString(learned, AbilityType.Enumeration.Unique)),
            AnalyticsParameter.Text("ArtifactInGame", Z_Database.GetArtifactAnalyticsString()),
            AnalyticsParameter.Text("Item", Z_Database.GetItemsAnalyticsString()),
            AnalyticsParameter.Integer("PlayTime", request.PlayTime),
            AnalyticsParameter.Integer("Kill", request.KillCount));
        // Infinite stages log this second event in addition to the general one.
        if (StageDataUtils.IsInfiniteStage(StageManager.Instance.GetStageById(request.StageId)))
            TWAnalytics.LogEvent("e_game_over_endless", AnalyticsParameter.Integer("InGameLevelEndless", manager.AllyUnitGlobal_Level));
    }

    /// <summary>Sends the report (the same object every time) as a task of the page.</summary>
    public void SendRequest()
    {
        // Without a prepared report there is nothing to send, and the call is not counted.
        if (reqData is null)
            return;
        RequestsSent++;
        // A reply of either kind, accepted or refused, goes to OnAnswer; errors of the call itself
        // go to OnTransportFailure.
        StartTask(Server.Call<SaveAfterPlayResponse>(reqData, OnAnswer, OnTransportFailure, offUiDim: false));
    }

    private void OnAnswer(SaveAfterPlayResponse response)
    {
        lastResponse = response;
        // A refused report is not sent again: the popup's button loads the title scene, and since
        // Show is never reached the page stays invisible.
        if (!response.Success)
        {
            ClientOverlay.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}") + "\n" + response.Message,
                TextTranslation.TryTranslation("${system.common.button.retry}"), static () => SceneManager.Load(Logo.TitleScene), true);
            return;
        }
        foreach (Reward reward in response.Rewards)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Reward:({0}){1}={2}", reward.RewardType, reward.RewardParameter1, reward.RewardParameter2));
        // Kept for LeaveToLobby, which shows these as popups; OnMultiplied may replace them before
        // then.
        _runRewards = response.Rewards;
        if (response.NewCharacter is { } character)
            CharacterDataManager.Instance.SetFromResponse(character);
        // Stored before Show runs, because Show asks StageManager whether this stage is cleared.
        // The step is skipped without an account or when the id is not a number.
        if (response.NewStage is { } stage && AccountManager.CurrentUser is { } account
            && int.TryParse(currentGameAreadId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int stageId))
            account.SetStage(stageId, stage);
        Show(response);
    }

    /// <summary>
    /// No answer came, so the outcome is unknown; the popup's button calls SendRequest, which sends
    /// the unchanged reqData.
    /// </summary>
    private void OnTransportFailure(List<Ondravel.Services.Functions.FunctionsException> errors)
    {
        foreach (Ondravel.Services.Functions.FunctionsException error in errors)
            Log.Error(error.ToString());
        ClientOverlay.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}"),
            TextTranslation.TryTranslation("${system.common.button.retry}"), SendRequest, true);
    }

    /// <summary>
    /// The one list that Prepare disables and Show enables, so a new counter must be added here to
    /// follow both. Counters that are not set come out as null, and callers check for it.
    /// </summary>
    private IEnumerable<UINumberCounter?> Counters()
    {
        yield return ResultSurvivedTime;
        yield return ResultKillCount;
        yield return ResultPointCount;
        yield return ResultGem;
        yield return ResultExpPoint;
        yield return ResultPotion;
    }

    /// <summary>
    /// Labels are optional, so an unset one is skipped.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
