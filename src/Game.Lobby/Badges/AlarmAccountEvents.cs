namespace Ondravel.Game.Lobby.Badges;

/// <summary>The events of the signed-in account a badge trigger can follow.</summary>
[Flags]
public enum AlarmAccountEvents
{
    None = 0,
    WalletChanged = 1,
    DailyQuestChanged = 2,
    JournalCleared = 4,
}
