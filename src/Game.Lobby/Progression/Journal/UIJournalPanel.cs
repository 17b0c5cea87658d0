using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Progression.Journal;

/// <summary>
/// The lobby's journal: one entry per journal row in table order, rebuilt each time the panel opens. Entries made
/// once stay under the list and are reused; surplus ones are hidden.
/// </summary>
public sealed class UIJournalPanel : Component
{
    public RectTransform? ContentsRoot;

    /// <summary>Makes a new entry under the list (the template's copy).</summary>
    public Func<RectTransform, A_Button_JournalShow>? ContentsSource;

    public UIJournalInfoPopup? Popup;

    private readonly List<A_Button_JournalShow> _entries = new();

    /// <summary>The entries under the list, shown or not, in order.</summary>
    public IReadOnlyList<A_Button_JournalShow> Entries => _entries;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (!ContentsRoot.IsAlive())
            return;
        List<int> ids = JournalDataManager.Instance.JournalKeys;
        _entries.Clear();
        ContentsRoot.Entity.GetComponentsInChildren(_entries, includeInactive: true);
        int count = Math.Max(ids.Count, _entries.Count);
        for (int i = 0; i < count; i++)
        {
            if (i >= ids.Count)
            {
                _entries[i].Entity.SetActive(false);
                continue;
            }
            A_Button_JournalShow entry;
            if (i < _entries.Count)
                entry = _entries[i];
            else if (ContentsSource is not null)
                _entries.Add(entry = ContentsSource(ContentsRoot));
            else
                break;
            entry.Entity.SetActive(true);
            entry.Set(ids[i]);
            entry.ResetOnClick(OnClickItemInfo);
        }
    }

    public void OnClickItemInfo(A_Button_JournalShow? entry)
    {
        if (entry is null || !Popup.IsAlive())
            return;
        Popup.Set(entry);
    }
}
