using System.Collections;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>The overlay's before-and-after of an upgraded artifact, shown second in the queue; the lobby supplies it.</summary>
public interface IRewardHandlerArtifactUpgrade
{
    Entity Entity { get; }

    void SetPrevArtifact(UIArtifactContext? context);

    void SetNextArtifact(UIArtifactContext? context);

    /// <summary>Runs until the player has closed the display (at once when there is nothing to show).</summary>
    IEnumerator Show();
}
