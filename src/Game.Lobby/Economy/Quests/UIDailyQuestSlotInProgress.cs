/*
 * Fills the in-progress view from the quest table and sends the two requests a player can make on
 * it. UIDailyQuestSlot calls SetData, which stores the slot index and quest id that Request later
 * copies into a call. OnDone sends its claim at once, while OnRefresh first picks a currency and
 * asks for confirmation, and only then reaches SendGetDailyQuestRequest. After a successful
 * response both call the board's RefreshUI, which fills the rows again from the account's records.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Services.Analytics;
using Ondravel.Services.Functions;
using Tarnwick.Analytics;
using QuestKind = QuestType.Enumeration;

namespace Ondravel.Game.Lobby.Economy.Quests;

/// <summary>
/// A daily-quest row's quest in progress: its icon, title and goal, progress, currency rewards, the claim of a
/// cleared quest, and a paid replacement. Every change is one "getDailyQuest" call; the board rebuilds after it.
/// </summary>
public sealed class UIDailyQuestSlotInProgress : Component
{
    public Image? Icon { get; set; }

    public Label? Title { get; set; }

    public Label? Goal { get; set; }

    public Slider? Progress { get; set; }

    public Label? ProgressText { get; set; }

    public (Entity Root, Label Amount, Image Icon)[] Reward { get; set; } = [];

    public Entity? Refresh { get; set; }

    public Entity? Done { get; set; }

    public int slotIndex { get; private set; }

    public string questId { get; private set; } = "";

    public UIDailyQuest? dailyQuestUi { get; private set; }

    /// <summary>
    /// True from the sending of a paid replacement until its response or error callback runs;
    /// OnRefresh does nothing meanwhile.
    /// </summary>
    public bool IsWaitingForServerResponse { get; private set; }

    public void SetData(UIDailyQuest dailyQuestUi, int slotIndex, string questId, int currentAccumulatedProgress, bool isClear)
    {
        this.dailyQuestUi = dailyQuestUi;
        this.slotIndex = slotIndex;
        this.questId = questId;
        DailyQuest? q = DailyQuestManager.Instance.GetDailyQuestData(questId);
        if (q is null)
        {
            Log.Error("Unknown daily quest: " + questId);
            return;
        }
        if (Icon is not null)
            Icon.Sprite = GameSprite.Load(q.QuestIcon);
        if (Title is not null)
            Title.Text = TextTranslation.TryTranslation(q.Name);
        if (Goal is not null)
            Goal.Text = TextTranslation.TryTranslation(q.Description);
        if (IsAccumulateType(q.QuestType))
        {
            if (ProgressText is not null)
                ProgressText.Text = FormatProgressText(q, currentAccumulatedProgress);
            Progress?.SetValueWithoutNotify(GetProgressValue(q, currentAccumulatedProgress));
        }
        else
        {
            // Without a count to show, the text is fixed and the bar is either empty or full,
            // following the cleared flag.
            if (ProgressText is not null)
                ProgressText.Text = TextTranslation.TryTranslation("${dailyquest.nonacc.progress}");
            Progress?.SetValueWithoutNotify(isClear ? 1f : 0f);
        }
        SetRewardInfo(q.DailyQuestReward);
        // The two are exclusive: a cleared quest offers its claim, an uncleared one its paid
        // replacement.
        Done?.SetActive(isClear);
        Refresh?.SetActive(!isClear);
    }

    /// <summary>
    /// Kinds whose progress counts up to QuestParam1, so SetData shows them with a count and a
    /// partly filled bar.
    /// </summary>
    public static bool IsAccumulateType(QuestKind type) => type is QuestKind.SurviveAccCount or QuestKind.SurviveAccTime
        or QuestKind.KillAcc or QuestKind.EarnAbilityAcc or QuestKind.EarnItemAcc or QuestKind.EarnObeliskAcc or QuestKind.EarnArtifactAcc;

    /// <summary>
    /// Progress 5 of a goal of 20 gives "5/20 (25 %)", and 25 of 20 is held at "20/20 (100 %)". For
    /// SurviveAccTime only the goal goes through the translated seconds text; the progress stays a
    /// bare number.
    /// </summary>
    public static string FormatProgressText(DailyQuest questData, int progress)
    {
        ArgumentNullException.ThrowIfNull(questData);
        // The inner Max keeps the upper bound at 0 or more, since Math.Clamp throws when the
        // maximum is below the minimum.
        int p = Math.Clamp(progress, 0, Math.Max(0, questData.QuestParam1));
        string goal = questData.QuestType == QuestKind.SurviveAccTime
            ? TextTranslation.TryTranslation("${system.timespan.second}", questData.QuestParam1)
            : questData.QuestParam1.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1} ({2:P0})", p, goal, GetProgressValue(questData, progress));
    }

    public static float GetProgressValue(DailyQuest questData, int progress)
    {
        ArgumentNullException.ThrowIfNull(questData);
        // A goal below 1 counts as reached, which also keeps zero out of the division and a
        // negative bound out of the clamp.
        if (questData.QuestParam1 < 1)
            return 1f;
        // The cast makes this a fractional division: 5 of 20 gives 0.25, where integer division
        // would give 0 until the goal was met.
        return Math.Clamp(progress, 0, questData.QuestParam1) / (float)questData.QuestParam1;
    }

    public void SetRewardInfo(string rewardId)
    {
        // All cells are hidden first, so a quest with fewer rewards does not leave the previous
        // quest's cells showing.
        foreach ((Entity root, _, _) in Reward)
            root.SetActive(false);
        // Counts filled cells, not table entries: currency, other, currency fills cells 0 and 1
        // with no gap.
        int i = 0;
        foreach (GameData.Reward reward in DailyQuestManager.Instance.GetDailyQuestRewardData(rewardId) ?? [])
        {
            if (reward.RewardType != RewardType.Enumeration.Currency)
                continue;
            // Currency rewards beyond the cells the layout has are logged once and left out.
            if (i >= Reward.Length)
            {
                Log.Error("Not enough UI layout");
                break;
            }
            (Entity root, Label amount, Image icon) = Reward[i++];
            root.SetActive(true);
            icon.Sprite = UIResource.Instance.GetCurrencyIcon(reward.RewardParameter1);
            amount.Text = "x " + reward.RewardParameter2.ToString(CultureInfo.CurrentCulture);
        }
    }

    public void OnDone()
    {
        // Copied before the call, because SetData can put another id in questId before the
        // response arrives.
        string claimed = questId;
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<GetDailyQuestResponse>(Request(GetDailyQuestRequest.Types.Method.Done, Wallet.Types.CurrencyType.Unknown), response =>
        {
            if (!response.Success)
            {
                EconomyCallFailure.Refused(response.Message);
                return;
            }
            TWAnalytics.LogEvent("e_quest_clear", "QuestIdOld", claimed);
            dailyQuestUi?.RefreshUI();
        }, EconomyCallFailure.Failed, false));
    }

    public void OnRefresh()
    {
        if (IsWaitingForServerResponse)
            return;
        // A fractional constant rounds up, so 10.2 costs 11 gems; the ticket price is then derived
        // from the rounded figure.
        int gemCost = (int)Math.Ceiling(ConstantValueManager.Instance.GetAsFloat(DailyQuestPayment.ChangeCostKey));
        int ticketCost = DailyQuestPayment.TicketCost(gemCost);
        DailyQuestPayment.Choice choice = DailyQuestPayment.Choose(gemCost, ticketCost);
        if (choice == DailyQuestPayment.Choice.NotEnough)
        {
            DailyQuestPayment.ShowNotEnough();
            return;
        }
        // The callback keeps the currency and price worked out before the popup opened, so what is
        // sent matches the text the player confirmed.
        StaticCanvas.Instance.ShowTwoButtonPopup(DailyQuestPayment.ConfirmText(choice, gemCost, ticketCost), () =>
        {
            if (choice == DailyQuestPayment.Choice.Gem)
                SendGetDailyQuestRequest(Wallet.Types.CurrencyType.Cash, gemCost);
            else
                SendGetDailyQuestRequest(Wallet.Types.CurrencyType.QuestTicket, ticketCost);
        });
    }

    /// <summary>
    /// The request carries the currency but no amount; the paid figure goes only into the analytics
    /// events.
    /// </summary>
    public void SendGetDailyQuestRequest(Wallet.Types.CurrencyType paidType, int paid)
    {
        IsWaitingForServerResponse = true;
        string old = questId;
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<GetDailyQuestResponse>(Request(GetDailyQuestRequest.Types.Method.PayToGetNew, paidType), response =>
        {
            IsWaitingForServerResponse = false;
            if (!response.Success)
            {
                EconomyCallFailure.Refused(response.Message);
                return;
            }
            // The price goes under its own currency and the other field gets 0: 30 gems log
            // QuestNewCost 30 and QuestNewCostTicket 0.
            bool byGem = paidType == Wallet.Types.CurrencyType.Cash;
            TWAnalytics.LogEvent("e_quest_renew", AnalyticsParameter.Text("QuestIdOld", old),
                AnalyticsParameter.Integer("QuestNewCost", byGem ? paid : 0), AnalyticsParameter.Integer("QuestNewCostTicket", byGem ? 0 : paid));
            if (byGem)
                TWAnalytics.LogEvent("e_use_resource_crystal", AnalyticsParameter.Text("LocateCrystal", "Quest.GiveUp"), AnalyticsParameter.Integer("ValueCrystal", paid));
            else
                TWAnalytics.LogEvent("e_use_resource_questticket", AnalyticsParameter.Integer("ValueQuestTicket", paid));
            dailyQuestUi?.RefreshUI();
        }, errors =>
        {
            // Cleared here as well, otherwise a failed call would leave OnRefresh blocked.
            IsWaitingForServerResponse = false;
            EconomyCallFailure.Failed(errors);
        }, false));
    }

    /// <summary>
    /// Reads the slot and quest at the moment of sending; with no current user the account fields
    /// go out as an empty text and 0.
    /// </summary>
    private GetDailyQuestRequest Request(GetDailyQuestRequest.Types.Method method, Wallet.Types.CurrencyType currency)
    {
        User? user = AccountManager.CurrentUser?.Data;
        return new GetDailyQuestRequest
        {
            Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, SlotId = slotIndex, QuestId = questId, Method = method, CurrencyType = currency,
        };
    }
}
