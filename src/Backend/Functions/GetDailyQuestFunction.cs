/*
 * Moves a daily quest slot between two states: holding a quest, or waiting, which is stored as an
 * empty QuestId. Handle checks that the requested action fits the slot's state, charges or grants
 * through the context, then writes a new slot record with SetQuest. The static price methods work
 * in whole crystals, and Pay turns such a price into tickets when the request asks for them. A
 * failed check throws RefusedException, which leaves the account unchanged.
 */
using GameData;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "getDailyQuest": one action on one open slot. Refresh gives a waiting slot its next quest once
/// "dailyQuestRefreshTime" has passed; Done collects a cleared quest and starts the wait; PayToEndWait ends the wait
/// for the remaining seconds times "dailyQuestRefreshCostRatio" crystals; PayToGetNew replaces the quest in
/// progress for "dailyQuestChangeCost" crystals. Either price can be paid in quest tickets at one per
/// "questTicketGemRatio" crystals, all rounded up, as the quest page shows them.
/// </summary>
internal sealed class GetDailyQuestFunction : AccountFunction<GetDailyQuestRequest, GetDailyQuestResponse>
{
    /// <summary>
    /// QueuedAt is when the wait began, so the price falls as time passes and stops at 0. With 101
    /// seconds left and a ratio of 0.5, 50.5 rounds up to 51 crystals.
    /// </summary>
    public static int EndWaitCrystals(GameRules rules, DailyQuestData slot, long now)
    {
        long remaining = Math.Max(0, slot.QueuedAt + (long)rules.Int("dailyQuestRefreshTime") - now);
        return (int)Math.Ceiling(remaining * (double)rules.Float("dailyQuestRefreshCostRatio"));
    }

    public static int ChangeCrystals(GameRules rules) => (int)Math.Ceiling((double)rules.Float("dailyQuestChangeCost"));

    /// <summary>
    /// Starts from the already rounded crystal price: 51 crystals at 10 per ticket give 5.1, so 6
    /// tickets. The divisor is held at 1 or more, which rules out dividing by zero.
    /// </summary>
    public static int Tickets(GameRules rules, int crystals) => (int)Math.Ceiling(crystals / (double)Math.Max(1, rules.Int("questTicketGemRatio", 1)));

    protected override GetDailyQuestResponse Handle(RuleContext context, GetDailyQuestRequest request)
    {
        if (!context.User.DailyQuests.TryGetValue(request.SlotId, out DailyQuestData? slot) || slot.Locked)
            throw new RefusedException("that quest slot is not open");
        var rewards = new List<Reward>();
        bool waiting = slot.QuestId.Length == 0;
        switch (request.Method)
        {
            case GetDailyQuestRequest.Types.Method.Refresh:
                if (!waiting)
                    throw new RefusedException("that slot already has a quest");
                // The wait must be exceeded, not just reached: with a refresh time of 3600, 3600
                // elapsed seconds are refused and 3601 pass.
                if (context.Now - slot.QueuedAt <= context.Rules.Int("dailyQuestRefreshTime"))
                    throw new RefusedException("the next quest is not ready yet");
                context.SetQuest(request.SlotId, new DailyQuestData { QuestId = context.DrawQuest(""), QueuedAt = context.NowSeconds });
                break;
            case GetDailyQuestRequest.Types.Method.Done:
                // The QuestId sent must match the slot's, so a request made for an earlier quest
                // cannot collect the current one.
                if (waiting || slot.QuestId != request.QuestId || !slot.Cleared)
                    throw new RefusedException("that quest is not done");
                // A quest or reward row missing from the tables grants nothing, yet the slot is
                // still emptied and the wait starts.
                if (context.Rules.Quests.TryGetValue(slot.QuestId, out DailyQuest? quest))
                {
                    DailyQuestReward? reward = context.Rules.Tables.QuestRewards.FirstOrDefault(r => r.ParentKey == quest.DailyQuestReward);
                    if (reward is not null)
                        rewards.AddRange(context.GrantPlain(reward.QuestRewards));
                }
                context.SetQuest(request.SlotId, new DailyQuestData { QuestId = "", QueuedAt = context.NowSeconds });
                break;
            case GetDailyQuestRequest.Types.Method.PayToEndWait:
                if (!waiting)
                    throw new RefusedException("that slot is not waiting");
                // Pay throws when the balance is short, so no quest is drawn unless the price was
                // met.
                Pay(context, request.CurrencyType, EndWaitCrystals(context.Rules, slot, context.Now));
                context.SetQuest(request.SlotId, new DailyQuestData { QuestId = context.DrawQuest(""), QueuedAt = context.NowSeconds });
                break;
            case GetDailyQuestRequest.Types.Method.PayToGetNew:
                // A cleared quest is refused here, so paying for a new one cannot discard a reward
                // still to be collected.
                if (waiting || slot.QuestId != request.QuestId || slot.Cleared)
                    throw new RefusedException("that quest cannot be replaced");
                Pay(context, request.CurrencyType, ChangeCrystals(context.Rules));
                context.SetQuest(request.SlotId, new DailyQuestData { QuestId = context.DrawQuest(slot.QuestId), QueuedAt = context.NowSeconds });
                break;
            default:
                throw new RefusedException("there is no such quest action");
        }

        var response = new GetDailyQuestResponse
        {
            Success = true,
            Wallet = context.WalletCopy(),
            Level = context.User.Level,
            Exp = context.User.Exp,
        };
        response.Rewards.AddRange(rewards);
        foreach ((int key, DailyQuestData value) in context.ChangedQuests)
            response.DailyQuests[key] = value;
        return response;
    }

    private static void Pay(RuleContext context, Wallet.Types.CurrencyType currency, int crystals)
    {
        bool paid = currency switch
        {
            Wallet.Types.CurrencyType.Cash => context.TrySpend(Wallet.Types.CurrencyType.Cash, crystals),
            Wallet.Types.CurrencyType.QuestTicket => context.TrySpend(Wallet.Types.CurrencyType.QuestTicket, Tickets(context.Rules, crystals)),
            _ => throw new RefusedException("pay with crystals or quest tickets"),
        };
        if (!paid)
            throw new RefusedException("not enough to pay for that");
    }
}
