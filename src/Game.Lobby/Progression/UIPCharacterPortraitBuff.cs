using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Upgradable;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>A character of a collection bonus: its portrait, its level when owned, dimmed when not; a tap opens it on the character page.</summary>
public sealed class UIPCharacterPortraitBuff : Component
{
    public Image? Icon;
    public Label? Grade;
    public Entity? Dim;
    public Entity? Badge;
    public int characterId;

    public void Refresh(CharacterGeneral data)
    {
        ArgumentNullException.ThrowIfNull(data);
        characterId = data.CharacterId;
        if (Icon.IsAlive())
            Icon.Sprite = UpgradableAbility.LoadSprite(data.PortraitResourcePath);
        CharacterData? owned = CharacterDataManager.Instance.Get(characterId);
        if (Dim.IsAlive())
            Dim.SetActive(owned is null);
        if (Badge.IsAlive())
            Badge.SetActive(owned is not null);
        if (owned is not null && Grade.IsAlive())
            Grade.Text = owned.Level.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick() => UIPPackage_Character_Mastery.Instance.ToggleToCharacter(characterId);
}
