using GameData;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Managers.Upgradable;

/// <summary>
/// A character as the character upgrade panel lists it: the table row with the account's level of it and the
/// experience bar of that level, read once when the item is made.
/// </summary>
/// <remarks>
/// The bar is the shared level ladder's: at the last level it is full (both numbers the last step's span), and a
/// character the account does not own shows an empty bar over 1, so a cell never divides by 0 or below.
/// </remarks>
public sealed class UpgradableCharacter : IUpgradableUiItem
{
    public UpgradableCharacter(CharacterGeneral data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Id = data.CharacterId;
        Name = data.CharacterName;
        Description = data.CharacterDescription;
        thumbnailPath = data.CharacterResourcePath;
        portraitPath = data.PortraitResourcePath;
        CharacterData? owned = AccountManager.CurrentUser?.Data is null ? null : AccountManager.CurrentUser.GetCharacterData(Id);
        Grade = owned?.Level ?? 0;
        MaxGrade = CharacterDataManager.Instance.GetMaxLevel();
        Exp = owned.GetLevelExp();
        MaxExp = owned.GetLevelMaxExp();
    }

    public int Id { get; set; }

    public string Name { get; set; }

    public string Description { get; set; }

    public string thumbnailPath { get; set; }

    public string portraitPath { get; set; }

    /// <summary>The account's level of the character; 0 without an account or when it does not own it.</summary>
    public int Grade { get; set; }

    /// <summary>The last level of the shared ladder, the same for every character.</summary>
    public int MaxGrade { get; set; }

    public int Exp { get; set; }

    public int MaxExp { get; set; }

    /// <summary>The character's thumbnail sprite; none when nothing is at its path.</summary>
    public UISprite? GetThumbnail() => UpgradableAbility.LoadSprite(thumbnailPath);

    /// <summary>The portrait the character cell shows beside the thumbnail.</summary>
    public UISprite? GetPortrait() => UpgradableAbility.LoadSprite(portraitPath);

    /// <summary>Characters have no information popup; no screen asks for one.</summary>
    public void ShowDescriptionPopup() => throw new NotSupportedException("characters have no description popup");
}
