namespace Ondravel.Game.Core.Foundation.Messages;

/// <summary>
/// The keys of the message bus (<see cref="UIMessageManager"/>), compared as exact texts. The new-content keys carry
/// the id as decimal text; "DailyQuest.Opened" and "DailyShop.Updated" carry nothing; an unlocked magic specialisation
/// carries the lobby's <c>UIMagicSpecializationUnlockMessage</c>.
/// </summary>
public static class UIMessageKey
{
    public const string NewContentClearAbility = "NewContent.Clear.Ability";
    public const string NewContentClearCharacter = "NewContent.Clear.Character";
    public const string NewContentClearJournal = "NewContent.Clear.Journal";
    public const string NewContentClearWorld = "NewContent.Clear.World";
    public const string DailyQuestOpened = "DailyQuest.Opened";
    public const string MagicSpecializationUnlocked = "MagicSpecialization.Unlocked";
    public const string DailyShopUpdated = "DailyShop.Updated";
}
