/*
 * Scans the account's characters and stops at the first marked new; the base trigger calls for
 * this answer again whenever the message named here arrives.
 */
using System.Globalization;
using GameData;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>Lit while a character the account owns is marked new.</summary>
public sealed class UICharacterNewAlarmTrigger : UINewAlarmTrigger
{
    protected override string? MessageKey => UIMessageKey.NewContentClearCharacter;

    public override bool HasAlarm()
    {
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        foreach (CharacterData character in CharacterDataManager.Instance.Get())
        {
            // The lookup takes the id as text, and the invariant culture keeps that text
            // independent of the device's language.
            if (unlocks.IsNewCharacter(character.Id.ToString(CultureInfo.InvariantCulture)))
                return true;
        }
        return false;
    }
}
