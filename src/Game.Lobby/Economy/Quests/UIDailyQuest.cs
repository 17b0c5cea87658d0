using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Economy.Quests;

/// <summary>
/// The daily-quest board: one row per quest slot, ordered quests in progress, waiting slots, locked slots; a slot
/// seen unlocked for the first time plays its unlock effect once; the quest-ticket count follows the wallet. It
/// leaves what the lobby's daily-quest badge reads: how many slots held a quest in progress at the last rebuild.
/// </summary>
public class UIDailyQuest : Component
{
    /// <summary>Per-account preference holding the count of in-progress slots at the board's last refresh.</summary>
    public const string QuestInProgressCount = "kQuestInProgressCount";

    public const string keyQuestInProgressCount = QuestInProgressCount;

    /// <summary>Per-account preference prefix: 1 once the slot (its index appended) was seen unlocked.</summary>
    public const string keyUnlockedSlot = "kUnlockedSlot";

    public const string MaxSlotKey = "dailyQuestMaxSlot";

    /// <summary>Makes a row under the given parent (the scene's copy of the row template).</summary>
    public Func<RectTransform, UIDailyQuestSlot>? slotSource { get; set; }

    public RectTransform? slotRoot { get; set; }

    public RectTransform? scrollRectContents { get; set; }

    public Label? remainQuestTicket { get; set; }

    public List<UIDailyQuestSlot>? questSlots { get; private set; }

    /// <summary>The list index the last unlock effect scrolled to, or -1.</summary>
    public int LastScrollTarget { get; private set; } = -1;

    private TaskHandle? _scrollTask;
    private Account? _subscribed;

    public static int GetQuestInProgressCount() => UserPrefs.GetInt(QuestInProgressCount, 0);

    public static void SetQuestInProgressCount(int value) => UserPrefs.SetInt(QuestInProgressCount, value);

    protected override void Awake()
    {
        if (questSlots is null && slotSource is not null && slotRoot is not null)
            CreateRows();
        _subscribed = AccountManager.CurrentUser;
        if (_subscribed is not null)
            _subscribed.OnWalletChanged += OnWalletChanged;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
            _subscribed.OnWalletChanged -= OnWalletChanged;
    }

    protected override void OnEnable()
    {
        if (questSlots is null && slotSource is not null && slotRoot is not null)
            CreateRows();
        RefreshUI();
    }

    private void CreateRows()
    {
        int n = ConstantValueManager.Instance.GetAsInt(MaxSlotKey);
        questSlots = new List<UIDailyQuestSlot>(Math.Max(0, n));
        for (int i = 0; i < n; i++)
        {
            UIDailyQuestSlot slot = slotSource!(slotRoot!);
            slot.Entity.SetActive(true);
            questSlots.Add(slot);
        }
    }

    public void RefreshUI()
    {
        OnWalletChanged(null);
        List<UIDailyQuestSlot> rows = questSlots ?? [];
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].StopChildrenTasks();
            rows[i].SetData(this, i, true, "", 0, 0, false);
        }

        User? user = AccountManager.CurrentUser?.Data;
        if (user is not null)
        {
            int p = 0;
            foreach ((int k, DailyQuestData r) in Ordered(user.DailyQuests))
            {
                if (k < 0 || k >= rows.Count)
                    continue;
                UIDailyQuestSlot row = rows[k];
                row.Transform.SetSiblingIndex(p + 1);
                row.SetData(this, k, r.Locked, r.QuestId, r.QueuedAt, r.Progress, r.Cleared);
                if (row.Type == UIDailyQuestSlot.SlotType.WaitQueue && UIDailyQuestSlotWaitQueue.IsNeedRefresh(r.QueuedAt))
                {
                    row.WaitQueue?.OnRefresh(false);
                    break;
                }
                CheckIsNewlyUnlocked(k, p, r.Locked);
                p++;
            }
        }

        int inProgress = 0;
        foreach (UIDailyQuestSlot row in rows)
        {
            if (row.Entity.ActiveSelf && row.Type == UIDailyQuestSlot.SlotType.InProgress)
                inProgress++;
        }
        SetQuestInProgressCount(inProgress);
        UIMessageManager.Instance.Send(UIMessageKey.DailyQuestOpened);
    }

    /// <summary>Unlocked before locked, then with a quest before without, then by slot.</summary>
    public static List<(int Slot, DailyQuestData Record)> Ordered(IEnumerable<KeyValuePair<int, DailyQuestData>> quests)
    {
        var list = new List<(int, DailyQuestData)>();
        foreach (KeyValuePair<int, DailyQuestData> entry in quests)
            list.Add((entry.Key, entry.Value));
        list.Sort(static (a, b) =>
        {
            int c = a.Item2.Locked.CompareTo(b.Item2.Locked);
            if (c != 0)
                return c;
            c = string.IsNullOrEmpty(a.Item2.QuestId).CompareTo(string.IsNullOrEmpty(b.Item2.QuestId));
            return c != 0 ? c : a.Item1.CompareTo(b.Item1);
        });
        return list;
    }

    public void CheckIsNewlyUnlocked(int slotId, int orderId, bool isLocked)
    {
        string key = keyUnlockedSlot + slotId.ToString(CultureInfo.InvariantCulture);
        if (isLocked)
        {
            UserPrefs.SetInt(key, 0);
            return;
        }
        UIDailyQuestSlot? row = questSlots is not null && slotId < questSlots.Count ? questSlots[slotId] : null;
        if (UserPrefs.GetInt(key, 0) != 0)
        {
            row?.UnlockAnimObj?.SetActive(false);
            return;
        }
        row?.UnlockAnimObj?.SetActive(true);
        UserPrefs.SetInt(key, 1);
        StopTask(_scrollTask);
        if (questSlots is not null && orderId >= 0 && orderId < questSlots.Count)
            _scrollTask = StartTask(SetScrollPosition(questSlots[orderId]));
    }

    public IEnumerator SetScrollPosition(UIDailyQuestSlot target)
    {
        LastScrollTarget = questSlots?.IndexOf(target) ?? -1;
        yield return null;
        if (scrollRectContents is not null)
        {
            RectTransform cell = RectTransform.Of(target.Entity);
            System.Numerics.Vector3 position = scrollRectContents.LocalPosition;
            // A row near the top would pull the list below its top edge; the list stops there.
            float y = Math.Max(0f, -cell.LocalPosition.Y - cell.Rect.Height);
            scrollRectContents.LocalPosition = new System.Numerics.Vector3(position.X, y, position.Z);
        }
        _scrollTask = null;
    }

    public void OnWalletChanged(Wallet? wallet)
    {
        if (remainQuestTicket is not null)
            remainQuestTicket.Text = (AccountManager.CurrentUser?.GetCurrency(Wallet.Types.CurrencyType.QuestTicket) ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
