using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>The overlay's artifact-box opening, shown first in the queue and over while its entity is hidden; the lobby supplies it.</summary>
public interface IRewardHandlerArtifactBox
{
    Entity Entity { get; }

    bool HasReward { get; }

    void SetRewards(string boxId, IEnumerable<Reward>? currency, IEnumerable<Reward>? artifact);

    void Show();
}
