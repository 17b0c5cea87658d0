using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;
using Ondravel.Services.Analytics;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Economy.Quests;

/// <summary>
/// A daily-quest slot waiting for its next quest: the countdown, the free request for the new quest once the wait
/// is over, and a paid skip whose price falls with the time left. The lobby's daily-quest badge asks it whether a
/// slot's wait is over.
/// </summary>
public class UIDailyQuestSlotWaitQueue : Component
{
    /// <summary>Constant value: the seconds a slot waits for its next quest.</summary>
    public const string RefreshTimeKey = "dailyQuestRefreshTime";

    /// <summary>Constant value: gems per second of wait left.</summary>
    public const string RefreshCostRatioKey = "dailyQuestRefreshCostRatio";

    public static int dailyQuestRefreshTime = 30000;

    public static float dailyQuestRefreshCostRatio = 0.0142f;

    private static bool s_viewMade;

    static UIDailyQuestSlotWaitQueue() => EngineState.Resetting += static () =>
    {
        dailyQuestRefreshTime = 30000;
        dailyQuestRefreshCostRatio = 0.0142f;
        s_viewMade = false;
    };

    public Label? Title { get; set; }

    public Label? Timer { get; set; }

    public int slotIndex { get; private set; }

    public string questId { get; private set; } = "";

    public int queuedAt { get; private set; }

    public UIDailyQuest? dailyQuestUi { get; private set; }

    public bool IsWaitingForServerResponse { get; private set; }

    private readonly WaitForRealSeconds _oneSecond = new(1f);
    private TaskHandle? _timerTask;

    protected override void Awake()
    {
        dailyQuestRefreshTime = ConstantValueManager.Instance.GetAsInt(RefreshTimeKey);
        dailyQuestRefreshCostRatio = ConstantValueManager.Instance.GetAsFloat(RefreshCostRatioKey);
        s_viewMade = true;
    }

    /// <summary>
    /// Whether more than the wait has passed, in UTC, since <paramref name="queuedAtTime"/> (Unix seconds); exactly
    /// the wait after it the wait is not yet over.
    /// </summary>
    public static bool IsNeedRefresh(int queuedAtTime) => Now() - queuedAtTime > WaitSeconds();

    public float GetRemainSecondsForRefresh()
    {
        int wait = WaitSeconds();
        return Math.Clamp((float)((long)queuedAt + wait - Now()), 0f, Math.Max(0, wait));
    }

    public int GetRefreshCost() => (int)Math.Ceiling(GetRemainSecondsForRefresh() * dailyQuestRefreshCostRatio);

    public void SetData(UIDailyQuest dailyQuestUi, int slotIndex, string questId, int queuedAt)
    {
        this.dailyQuestUi = dailyQuestUi;
        this.slotIndex = slotIndex;
        this.questId = questId;
        this.queuedAt = queuedAt;
        IsWaitingForServerResponse = false;
        StopTask(_timerTask);
        _timerTask = IsActiveAndEnabled ? StartTask(UpdateTimer()) : null;
    }

    public IEnumerator UpdateTimer()
    {
        while (true)
        {
            if (Timer is not null)
                Timer.Text = TimeString.FormatTimeStopWatch((int)GetRemainSecondsForRefresh(), TimeString.StopWatchType.Auto, false);
            yield return null;
            if (!IsWaitingForServerResponse && IsNeedRefresh(queuedAt))
                break;
            yield return _oneSecond;
        }
        _timerTask = null;
        OnRefresh(false);
    }

    public void OnRefreshByTime() => OnRefresh(false);

    public void OnRefreshWithPay() => OnRefresh(true);

    public void OnClickRefresh()
    {
        if (IsNeedRefresh(queuedAt))
        {
            OnRefresh(false);
            return;
        }
        IsWaitingForServerResponse = false;
        OnRefresh(true);
    }

    public void OnRefresh(bool tryToPay)
    {
        if (IsWaitingForServerResponse)
            return;
        if (!tryToPay)
        {
            SendGetDailyQuestRequest(false, 0, 0);
            return;
        }
        int gemCost = GetRefreshCost();
        int ticketCost = DailyQuestPayment.TicketCost(gemCost);
        DailyQuestPayment.Choice choice = DailyQuestPayment.Choose(gemCost, ticketCost);
        if (choice == DailyQuestPayment.Choice.NotEnough)
        {
            DailyQuestPayment.ShowNotEnough();
            return;
        }
        CommonPopup? popup = StaticCanvas.Instance.ShowTwoButtonPopup(DailyQuestPayment.ConfirmText(choice, gemCost, ticketCost), () =>
        {
            if (choice == DailyQuestPayment.Choice.Gem)
                SendGetDailyQuestRequest(true, gemCost, 0);
            else
                SendGetDailyQuestRequest(true, 0, ticketCost);
        });
        // The price falls while the question is open; the text follows it in the currency chosen when it opened.
        popup?.SetUpdateFunction(label =>
        {
            int now = GetRefreshCost();
            if (now == gemCost)
                return;
            gemCost = now;
            ticketCost = DailyQuestPayment.TicketCost(gemCost);
            label.Text = DailyQuestPayment.ConfirmText(choice, gemCost, ticketCost);
        });
    }

    public void SendGetDailyQuestRequest(bool tryToPay, int paidGem, int paidQuestTicket)
    {
        IsWaitingForServerResponse = true;
        User? user = AccountManager.CurrentUser?.Data;
        var request = new GetDailyQuestRequest
        {
            Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, QuestId = questId, SlotId = slotIndex,
            Method = tryToPay ? GetDailyQuestRequest.Types.Method.PayToEndWait : GetDailyQuestRequest.Types.Method.Refresh,
            CurrencyType = !tryToPay ? Wallet.Types.CurrencyType.Unknown
                : paidGem > 0 ? Wallet.Types.CurrencyType.Cash : Wallet.Types.CurrencyType.QuestTicket,
        };
        string old = questId;
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<GetDailyQuestResponse>(request, response =>
        {
            if (!response.Success)
            {
                EconomyCallFailure.Refused(response.Message);
                return;
            }
            if (tryToPay)
            {
                TWAnalytics.LogEvent("e_quest_renew", AnalyticsParameter.Text("QuestIdOld", old),
                    AnalyticsParameter.Integer("QuestNewCost", paidGem), AnalyticsParameter.Integer("QuestNewCostTicket", paidQuestTicket));
                if (paidGem > 0)
                    TWAnalytics.LogEvent("e_use_resource_crystal", AnalyticsParameter.Text("LocateCrystal", "Quest.Renew"), AnalyticsParameter.Integer("ValueCrystal", paidGem));
            }
            dailyQuestUi?.RefreshUI();
        }, EconomyCallFailure.Failed, false));
    }

    private static long Now() => (WallClock.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    // The badge asks before any waiting view exists, so the table's wait is read when none has been made.
    private static int WaitSeconds() => s_viewMade ? dailyQuestRefreshTime : ConstantValueManager.Instance.GetAsInt(RefreshTimeKey);
}
