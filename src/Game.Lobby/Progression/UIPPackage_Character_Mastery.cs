using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Singletons;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// The lobby's holder of the character pages; other pages jump through it to one character on the character page.
/// </summary>
public sealed class UIPPackage_Character_Mastery : SingletonComponent<UIPPackage_Character_Mastery>
{
    /// <summary>The toggle that shows the character page.</summary>
    public Toggle? CharacterPage;

    /// <summary>Opens the character page on <paramref name="charIdToJump"/>, whichever character it showed before.</summary>
    public void ToggleToCharacter(int charIdToJump)
    {
        UI_CharacterUpgradePanel.OneTimeFixCharacterId = charIdToJump;
        if (CharacterPage.IsAlive())
            CharacterPage.IsOn = true;
    }
}
