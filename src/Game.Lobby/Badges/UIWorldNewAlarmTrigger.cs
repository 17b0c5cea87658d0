using GameData;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>Lit while any world is marked new; follows world unlocks and the world page clearing its marks.</summary>
public sealed class UIWorldNewAlarmTrigger : UINewAlarmTrigger
{
    protected override ContentsUnlock.Types.ContentType? UnlockType => ContentsUnlock.Types.ContentType.World;

    protected override string? MessageKey => UIMessageKey.NewContentClearWorld;

    public override bool HasAlarm()
    {
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        foreach (WorldData world in StageManager.Instance.GetWorlds())
        {
            if (unlocks.IsNewWorld(world.Id))
                return true;
        }
        return false;
    }
}
