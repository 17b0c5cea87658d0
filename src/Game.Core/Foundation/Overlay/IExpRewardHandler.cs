using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>The overlay's display of experience gains, shown after the artifact displays; the lobby supplies it.</summary>
public interface IExpRewardHandler
{
    Entity Entity { get; }

    /// <summary>True once the player has confirmed every gain shown.</summary>
    bool IsAllConfirmed { get; }

    IReadOnlyCollection<FakeRewardExp> PendingRewards { get; }

    void AddReward(FakeRewardExp data);

    void Show();
}
