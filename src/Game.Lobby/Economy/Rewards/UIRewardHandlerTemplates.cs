using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>The overlay's four reward displays, back to front in the order the reward queue shows them.</summary>
public static class UIRewardHandlerTemplates
{
    public static void Build(StaticCanvas overlay, RectTransform handlers, RectTransform canvas)
    {
        overlay.artifactBoxRewardHandler = UIRewardHandlerArtifactBoxTemplate.Build(handlers, canvas);
        overlay.artifactUpgradeRewardHandler = UIRewardHandlerArtifactUpgradeTemplate.Build(handlers);
        overlay.expRewardHandler = UIExpRewardHandlerTemplate.Build(handlers);
        overlay.rewardHandler = UIRewardHandlerNewTemplate.Build(handlers, canvas);
    }
}
