using GameData;
using Ondravel.Game.Core.Foundation.Messages;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>Lit while one of its ability pages has a magic specialisation that is unlocked and still new.</summary>
public sealed class UIAbilityNewAlarmTrigger : UINewAlarmTrigger
{
    /// <summary>The ability pages asked, in order; set in the scene.</summary>
    public List<UIPPageAbility> Pages { get; } = new();

    protected override ContentsUnlock.Types.ContentType? UnlockType => ContentsUnlock.Types.ContentType.MagicSpecialization;

    protected override string? MessageKey => UIMessageKey.NewContentClearAbility;

    public override bool HasAlarm()
    {
        foreach (UIPPageAbility page in Pages)
        {
            if (page.HasNewAbility())
                return true;
        }
        return false;
    }
}
