using Ondravel.Engine;
using Ondravel.Engine.Device;

/// <summary>
/// A daily-quest slot waiting for its next quest. So far it answers whether a slot's wait is over, which the lobby's
/// daily-quest badge asks.
/// </summary>
public class UIDailyQuestSlotWaitQueue : Component
{
    /// <summary>Constant value: the seconds a slot waits for its next quest.</summary>
    public const string RefreshTimeKey = "dailyQuestRefreshTime";

    /// <summary>
    /// Whether more than the constant "dailyQuestRefreshTime" seconds have passed, in UTC, since
    /// <paramref name="queuedAtTime"/> (Unix seconds); exactly that many seconds after it the wait is not yet over.
    /// </summary>
    public static bool IsNeedRefresh(int queuedAtTime)
    {
        long now = (WallClock.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
        return now - queuedAtTime > ConstantValueManager.Instance.GetAsInt(RefreshTimeKey);
    }
}
