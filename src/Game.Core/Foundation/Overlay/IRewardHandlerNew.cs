using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>The overlay's display of every other reward, shown last in the queue; the lobby supplies it.</summary>
public interface IRewardHandlerNew
{
    Entity Entity { get; }

    /// <summary>True once the player has confirmed every reward shown.</summary>
    bool IsAllConfirmed { get; }

    IReadOnlyCollection<Reward> PendingRewards { get; }

    void AddRewards(IEnumerable<Reward>? data, bool showImmediate);

    void Show();
}
