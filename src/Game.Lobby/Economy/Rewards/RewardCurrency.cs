namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// A reward's currency key ("COIN", "CASH", ...) as the kind of picture and counter it is shown with. Any key the
/// game does not show on its own, the empty one and the grinding stone among them, is shown as gold.
/// </summary>
public static class RewardCurrency
{
    public enum Type
    {
        Gold = 0,
        Gem = 1,
        MasteryPoint = 2,
        QuestTicket = 3,
        RerollTicket = 4,
        ExpPotion = 5,
    }

    /// <summary>Exact, case-sensitive match of the wallet's schema names.</summary>
    public static Type RewardCurrencyToEnum(string? param1) => param1 switch
    {
        "COIN" => Type.Gold,
        "CASH" => Type.Gem,
        "MASTERY_POINT" => Type.MasteryPoint,
        "QUEST_TICKET" => Type.QuestTicket,
        "REROLL_TICKET" => Type.RerollTicket,
        "EXP_POTION" => Type.ExpPotion,
        _ => Type.Gold,
    };
}
