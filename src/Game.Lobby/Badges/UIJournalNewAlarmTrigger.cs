/*
 * Asks the journal about its keys until one is marked new, which lights the badge and, through the
 * menu trigger, the menu button's badge too.
 */
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>Lit while any journal entry is still marked new.</summary>
public sealed class UIJournalNewAlarmTrigger : UINewAlarmTrigger
{
    /// <summary>
    /// Subscribed in the base's Awake, so it needs a login before then.
    /// </summary>
    protected override AlarmAccountEvents AccountEvents => AlarmAccountEvents.JournalCleared;

    protected override string? MessageKey => UIMessageKey.NewContentClearJournal;

    public override bool HasAlarm()
    {
        JournalDataManager journal = JournalDataManager.Instance;
        foreach (int id in journal.JournalKeys)
        {
            if (journal.IsNewJournal(id))
                return true;
        }
        return false;
    }
}
