using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Economy.Quests;

/// <summary>
/// What replacing a quest or ending a wait costs, and in which currency it is paid: quest tickets when the player
/// holds enough of them, else gems. The ticket price is the gem price divided by "questTicketGemRatio", rounded up;
/// a ratio of 0 or less leaves no ticket price, so tickets cannot pay and gems do.
/// </summary>
public static class DailyQuestPayment
{
    public const string ChangeCostKey = "dailyQuestChangeCost";
    public const string TicketRatioKey = "questTicketGemRatio";

    public enum Choice
    {
        NotEnough,
        Gem,
        Ticket,
    }

    /// <summary>The ticket price of <paramref name="gemCost"/> gems; <see cref="int.MaxValue"/> when no ratio is set.</summary>
    public static int TicketCost(int gemCost)
    {
        int ratio = ConstantValueManager.Instance.GetAsInt(TicketRatioKey);
        if (ratio <= 0)
            return int.MaxValue;
        return (int)Math.Ceiling(gemCost / (double)ratio);
    }

    public static Choice Choose(int gemCost, int ticketCost)
    {
        int tickets = AccountManager.CurrentUser?.GetCurrency(Wallet.Types.CurrencyType.QuestTicket) ?? 0;
        int gems = AccountManager.CurrentUser?.GetCurrency(Wallet.Types.CurrencyType.Cash) ?? 0;
        if (tickets < ticketCost && gems < gemCost)
            return Choice.NotEnough;
        return tickets < ticketCost ? Choice.Gem : Choice.Ticket;
    }

    public static string ConfirmText(Choice choice, int gemCost, int ticketCost) => choice == Choice.Gem
        ? TextTranslation.TryTranslation("${dailyquest.popup.refresh.confirm}", gemCost)
        : TextTranslation.TryTranslation("${dailyquest.popup.refresh.questticket.confirm}", ticketCost);

    public static void ShowNotEnough() =>
        StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${dailyquest.refresh.notenough.cash}"));
}
