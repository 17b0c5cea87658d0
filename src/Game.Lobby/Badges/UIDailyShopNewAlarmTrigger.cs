using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Messages;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>Lit while the daily shop's new mark is set for the account.</summary>
public sealed class UIDailyShopNewAlarmTrigger : UINewAlarmTrigger
{
    protected override string? MessageKey => UIMessageKey.DailyShopUpdated;

    public override bool HasAlarm() => AccountManager.CurrentUser?.IsDailyProductNew() ?? false;
}
