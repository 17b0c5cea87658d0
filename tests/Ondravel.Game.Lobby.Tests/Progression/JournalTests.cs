/*
 * Drives the lobby's journal panel as a signed-in player and checks its list, locks, pictures, new
 * badge, popup and cut-scene replay. OpenJournal prepares the account first and the lobby second,
 * then toggles the panel open and runs frames so that pending work can finish. Tests then read the
 * panel's entries and popup through the lobby parts and tap entries by calling OnClick. The badge
 * test does these steps itself, because it sets the new mark between sign-in and opening the
 * lobby.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression.Journal;
using Ondravel.Game.Lobby.Tests.Hub;

namespace Ondravel.Game.Lobby.Tests.Progression;

/// <summary>
/// The journal on the shipped nine entries: entry 1 ("First Steps") replays cut-scene 1, the others have none.
/// </summary>
public sealed class JournalTests : LobbyTest
{
    /// <summary>
    /// Signs in with the given ids cleared and opens the panel. With no ids the account gets no
    /// journal records, and each entry counts as uncleared. The two frames give the thumbnails time
    /// to load, which the tests on sprites rely on.
    /// </summary>
    private LobbyParts OpenJournal(params int[] cleared)
    {
        SignIn(user =>
        {
            foreach (int id in cleared)
                user.Journals[id] = new JournalData { Cleared = true };
        });
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Journal);
        Frames(2);
        return lobby;
    }

    /// <summary>
    /// Goes by the entity's active flag, because surplus entries stay in Entries and are only
    /// deactivated.
    /// </summary>
    private static List<A_Button_JournalShow> ShownEntries(UIJournalPanel panel) =>
        panel.Entries.Where(e => e.Entity.ActiveSelf).ToList();

    [Fact]
    public void EntriesAreMadeOncePerIdReusedOnReopeningAndSurplusOnesHidden()
    {
        LobbyParts lobby = OpenJournal();
        UIJournalPanel panel = lobby.Progression.Journal;
        int ids = JournalDataManager.Instance.JournalKeys.Count;
        Assert.Equal(ids, ShownEntries(panel).Count);
        Assert.Equal(JournalDataManager.Instance.JournalKeys, panel.Entries.Select(e => e.JournalId).ToList());
        // Kept by reference, so that Assert.Same can later tell a reused entry from a new one in
        // the same place.
        A_Button_JournalShow first = panel.Entries[0];

        // Two more entries under the list than there are ids.
        panel.ContentsSource!(panel.ContentsRoot!);
        panel.ContentsSource!(panel.ContentsRoot!);
        // The two toggles close and reopen the panel, which fills the list again. With nine ids
        // and the two extra entries, 11 must exist afterwards, 9 of them shown and the last two
        // inactive.
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Journal);
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Journal);
        Frames(1);
        Assert.Same(first, panel.Entries[0]);
        Assert.Equal(ids + 2, panel.Entries.Count);
        Assert.Equal(ids, ShownEntries(panel).Count);
        Assert.False(panel.Entries[^1].Entity.ActiveSelf || panel.Entries[^2].Entity.ActiveSelf, "the surplus entries stay shown");
    }

    [Fact]
    public void AnUnclearedEntryLoadsItsPictureUnderTheLockAndAClearedOneWithout()
    {
        LobbyParts lobby = OpenJournal(1);
        UIJournalPanel panel = lobby.Progression.Journal;
        // Entries follow the order of the journal ids, so index 0 is entry 1, cleared here, and
        // index 1 is entry 2, still locked.
        A_Button_JournalShow cleared = panel.Entries[0], locked = panel.Entries[1];
        Assert.False(Shown(cleared.objLocked), "a cleared entry shows the lock");
        Assert.True(Shown(locked.objLocked), "an uncleared entry does not show the lock");
        Assert.Equal("SpriteData/Sprite_Journal/Journal2", ((UISprite)locked.Thumbnail!.Sprite!).ResourcePath);
        Assert.True(locked.Thumbnail.Enabled, "the loaded picture was left hidden");
    }

    [Fact]
    public void WithoutALockOverlayAnUnclearedEntryShowsTheLockedPictureAndLoadsNothing()
    {
        // The returned lobby is not needed; the call supplies a signed-in account in which entry 2
        // is uncleared.
        OpenJournal();
        // Built by hand with no objLocked assigned, which is what makes Set fall back to
        // ThumbnailOnLocked.
        var entry = new Entity("Entry").AddComponent<A_Button_JournalShow>();
        entry.Thumbnail = new Entity("Thumb").AddComponent<Image>();
        var lockedSprite = UISprite.Circle(8);
        entry.ThumbnailOnLocked = lockedSprite;
        entry.Set(2);
        Assert.Same(lockedSprite, entry.Thumbnail.Sprite);
        Assert.False(entry.IsLoadingThumbnail, "an uncleared entry without overlay started a picture load");
    }

    [Fact]
    public void ALatePictureNeverLandsOnANewerEntry()
    {
        LobbyParts lobby = OpenJournal(1, 2);
        A_Button_JournalShow entry = lobby.Progression.Journal.Entries[0];
        // No frame runs between the two Set calls, so the load for entry 1 is still pending when
        // entry 2 takes over. After two frames the picture must be that of entry 2, whichever load
        // ends last.
        entry.Set(1);
        Assert.True(entry.IsLoadingThumbnail, "setting a cleared entry started no picture load");
        entry.Set(2);
        Frames(2);
        Assert.Equal("SpriteData/Sprite_Journal/Journal2", ((UISprite)entry.Thumbnail!.Sprite!).ResourcePath);
    }

    [Fact]
    public void TappingANewEntryClearsItsMarkTellsTheBusAndOpensThePopup()
    {
        SignIn(user => user.Journals[2] = new JournalData { Cleared = true });
        // Set before the lobby opens, so that the entry already carries the mark when the panel
        // first draws it.
        JournalDataManager.Instance.SetNewJournal(2);
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Journal);
        Frames(2);
        A_Button_JournalShow entry = lobby.Progression.Journal.Entries[1];
        Assert.True(Shown(entry.badgeNew), "a cleared entry marked new shows no badge");
        var heard = new List<object?>();
        UIMessageManager.Instance.AddListener(UIMessageKey.NewContentClearJournal, heard.Add);

        entry.OnClick();
        Assert.False(Shown(entry.badgeNew), "the badge stayed after the tap");
        Assert.False(JournalDataManager.Instance.IsNewJournal(2), "the new mark survived the tap");
        // Comparing the whole list checks two things: the tap sent a single message, and its
        // payload is the id as a string, not a number.
        Assert.Equal(["2"], heard);
        UIJournalInfoPopup popup = lobby.Progression.Journal.Popup!;
        Assert.True(Shown(popup), "the tap did not open the popup");
        Assert.Equal("Ash and Cinders", popup.JournalPageTitle!.Text);
        Assert.Equal("Four hundred imps will not trouble anyone again.", popup.Description!.Text);
        Assert.False(Shown(popup.PlayCutSceneButton), "an entry without a cut-scene shows the replay button");
    }

    [Fact]
    public void AnUnclearedEntrysPopupShowsHowToClearItAndAnInertReplay()
    {
        UIJournalPanel panel = OpenJournal().Progression.Journal;
        panel.Entries[0].OnClick();
        UIJournalInfoPopup popup = panel.Popup!;
        Assert.Equal("Clear stage 1-1.", popup.Description!.Text);
        // Entry 1 has a cut-scene, so its button stays visible and is only made non-interactable.
        // An entry without a cut-scene, such as entry 2, hides the button instead.
        Assert.True(Shown(popup.PlayCutSceneButton) && !popup.PlayCutSceneButton!.Interactable, "the replay of an uncleared entry is not shown inert");
        Assert.True(Shown(popup.objLocked), "the popup of an uncleared entry shows no lock");
    }

    [Fact]
    public void ReplayingASeenCutScenePlaysItAgainAndClosesThePopupAtItsEnd()
    {
        UIJournalPanel panel = OpenJournal(1).Progression.Journal;
        panel.Entries[0].OnClick();
        UIJournalInfoPopup popup = panel.Popup!;
        Assert.True(popup.PlayCutSceneButton!.Interactable, "a cleared entry's replay is inert");
        // Registers an empty scene under the portrait dialog's name, for the dialogs started
        // below.
        SceneManager.Register(UIDialogManager.PortraitDialogScene, _ => { });
        UIDialogManager dialogs = UIDialogManager.Instance;
        // Plays cut-scene 1 through once, so that it already counts as seen when the popup replays
        // it.
        dialogs.StartDialog(1, false, null);
        dialogs.OnDialogEnd();

        popup.PlayCutScene();
        Assert.True(dialogs.CurrentMode != UIDialogManager.CutSceneMode.Nothing, "a seen cut-scene was skipped instead of played again");
        Assert.True(Shown(popup), "the popup closed before the cut-scene ended");
        // Ending the dialog by hand is what closes the popup, so the check before this line and
        // the one after it tie the closing to the cut-scene's end.
        dialogs.OnDialogEnd();
        Assert.False(Shown(popup), "the popup stayed open after the cut-scene");
    }
}
