using Ondravel.Engine;

/// <summary>
/// The daily-quest board. So far it keeps what the lobby's daily-quest badge reads: how many slots held a quest in
/// progress when the board was last refreshed, so the badge can tell that new quests arrived since.
/// </summary>
public class UIDailyQuest : Component
{
    /// <summary>Per-account preference holding the count of in-progress slots at the board's last refresh.</summary>
    public const string kQuestInProgressCount = "kQuestInProgressCount";

    public static int GetQuestInProgressCount() => UserPrefs.GetInt(kQuestInProgressCount, 0);

    public static void SetQuestInProgressCount(int value) => UserPrefs.SetInt(kQuestInProgressCount, value);
}
