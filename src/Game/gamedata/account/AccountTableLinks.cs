using GameData;

/// <summary>
/// The account model's questions to tables that other managers keep (character levels, journal and artifact
/// badges, worlds). Each manager fills in its entries when it is made; until then the answers are neutral:
/// no character counts as full, no badge is set, no world is known.
/// </summary>
public static class AccountTableLinks
{
    /// <summary>Whether a character level is the last of the character level table.</summary>
    public static Func<int, bool> IsCharacterMaxLevel { get; set; } = static _ => false;

    /// <summary>The cumulative experience at which a character level begins; 0 for a level without a row.</summary>
    public static Func<int, int> GetCharacterMaxExpOnCurrentLevel { get; set; } = static _ => 0;

    /// <summary>Marks a journal entry as newly cleared.</summary>
    public static Action<int> SetNewJournal { get; set; } = static _ => { };

    /// <summary>Marks an artifact as newly owned.</summary>
    public static Action<int> SetNewArtifact { get; set; } = static _ => { };

    /// <summary>The world with an id, or none.</summary>
    public static Func<string, WorldData?> GetWorldById { get; set; } = static _ => null;

    public static void Reset()
    {
        IsCharacterMaxLevel = static _ => false;
        GetCharacterMaxExpOnCurrentLevel = static _ => 0;
        SetNewJournal = static _ => { };
        SetNewArtifact = static _ => { };
        GetWorldById = static _ => null;
    }
}
