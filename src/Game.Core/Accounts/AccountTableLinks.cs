using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Accounts;

/// <summary>
/// The account model's questions to tables that other managers keep (character levels, journal and artifact
/// badges, worlds). By default they go to those managers, made on first use, so a badge earned before a page
/// opened its manager is not lost; tests put small fixtures in their place.
/// </summary>
public static class AccountTableLinks
{
    static AccountTableLinks() => EngineState.Resetting += Reset;

    private static readonly Func<int, bool> s_isCharacterMaxLevel = static level => CharacterDataManager.Instance.IsMaxLevel(level);
    private static readonly Func<int, int> s_characterMaxExp = static level => CharacterDataManager.Instance.GetMaxExpOnCurrentLevel(level);
    private static readonly Action<int> s_setNewJournal = JournalDataManager.MarkNewJournal;
    private static readonly Action<int> s_setNewArtifact = ArtifactController.MarkNewArtifact;
    private static readonly Func<string, WorldData?> s_getWorldById = static id => StageManager.Instance.GetWorldById(id);

    /// <summary>Whether a character level is the last of the character level table.</summary>
    public static Func<int, bool> IsCharacterMaxLevel { get; set; } = s_isCharacterMaxLevel;

    /// <summary>The cumulative experience at which a character level begins; 0 for a level without a row.</summary>
    public static Func<int, int> GetCharacterMaxExpOnCurrentLevel { get; set; } = s_characterMaxExp;

    /// <summary>Marks a journal entry as newly cleared.</summary>
    public static Action<int> SetNewJournal { get; set; } = s_setNewJournal;

    /// <summary>Marks an artifact as newly owned.</summary>
    public static Action<int> SetNewArtifact { get; set; } = s_setNewArtifact;

    /// <summary>The world with an id, or none.</summary>
    public static Func<string, WorldData?> GetWorldById { get; set; } = s_getWorldById;

    public static void Reset()
    {
        IsCharacterMaxLevel = s_isCharacterMaxLevel;
        GetCharacterMaxExpOnCurrentLevel = s_characterMaxExp;
        SetNewJournal = s_setNewJournal;
        SetNewArtifact = s_setNewArtifact;
        GetWorldById = s_getWorldById;
    }
}
