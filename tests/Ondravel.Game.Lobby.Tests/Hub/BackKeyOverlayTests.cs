/*
 * Runs one scenario for each overlay in the table: open a lobby page, put the overlay over it,
 * press back twice, and see the overlay go first and the page second. Open shows the overlay and
 * hands back a probe, so the same question can be asked before and after a press. Back drives the
 * key through the _pressed field, which the listener's delegate reads as frames advance.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression.Mastery;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>The back key goes to the thing in front: an overlay opened over a lobby page closes and the page stays.</summary>
public sealed class BackKeyOverlayTests : LobbyTest
{
    private bool _pressed;

    /// <summary>
    /// The delegate captures this instance, and xUnit builds a new instance for each row, so a
    /// row's key state starts out released.
    /// </summary>
    public BackKeyOverlayTests() => BackButtonListener.IsBackKeyDown = () => _pressed;

    // The overlay's name, the page it opens over.
    public static TheoryData<string, LobbyPanel> Overlays => new()
    {
        { "experience gain", LobbyPanel.Mastery },
        { "reward popup", LobbyPanel.Shop },
        { "question", LobbyPanel.Character },
        { "cut-scene", LobbyPanel.Journal },
        { "story filter list", LobbyPanel.Story },
        { "mastery node popup", LobbyPanel.Mastery },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void TheBackKeyClosesOnlyTheOverlayInFrontOfThePage(string overlay, LobbyPanel page)
    {
        UseFakeServer();
        DialogScene.Register();
        SignIn(user => user.UnlockIds.Add(100));
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(page);
        Frames(3);
        Func<bool> isOpen = Open(overlay, lobby);
        // The overlay gets frames to come up before the first probe; without this check a row
        // whose overlay failed to open would pass the later "closed" assertion.
        Frames(3);
        Assert.True(isOpen(), "the " + overlay + " did not open over page " + page);

        Back();

        Assert.False(isOpen(), "the back key left the " + overlay + " open");
        Assert.True(lobby.BottomButtons.OpenedPanel == page, "the back key closed page " + page + " under the " + overlay);
        // For the "question" row this popup is the overlay itself; for the others it shows that
        // the same press did not also reach the page or lobby behind.
        Assert.False(Shown(Overlay.popup), "the back key asked a question behind the " + overlay);
        // With the overlay gone, the same key must now reach the page; an opened index of -1 means
        // no panel is open.
        Back();
        Assert.True(lobby.BottomButtons.GetOpenedPanelIndex() == -1, "the next press did not close page " + page);
    }

    /// <summary>
    /// Some of the returned probes advance frames themselves, so calling one moves the game on as
    /// well as reading it.
    /// </summary>
    private Func<bool> Open(string overlay, LobbyParts lobby)
    {
        switch (overlay)
        {
            case "experience gain":
                Overlay.AppendExpReward(new FakeRewardExp(10, 4, 30, 5));
                Overlay.ShowRewards();
                // The entity is taken once, here, so the probe keeps watching the display that
                // this case opened.
                Entity exp = ((Component)Overlay.expRewardHandler!).Entity;
                // Confirmed, the gain's display closes within a few frames.
                return () =>
                {
                    Frames(3);
                    return exp.ActiveInHierarchy;
                };
            case "reward popup":
                Overlay.AppendRewards([new Reward { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = "COIN", RewardParameter2 = 100 }]);
                Overlay.ShowRewards();
                Entity rewards = ((Component)Overlay.rewardHandler!).Entity;
                return () =>
                {
                    Frames(3);
                    return rewards.ActiveInHierarchy;
                };
            case "question":
                // No decline or close handler is given, so the back key has to close the question
                // without one.
                Overlay.ShowTwoButtonPopup("Sure?", () => { }, onDecline: null, confirmText: null, declineText: null, onClose: null,
                    setBackgroundButtonAsDecline: true);
                return () => Shown(Overlay.popup);
            case "cut-scene":
                UIDialogManager dialogs = UIDialogManager.Instance;
                dialogs.StartDialog(1, false, null);
                // The 90 frames also run in the probe before the press, which shows that the
                // cut-scene does not end by itself in that time.
                return () =>
                {
                    // A skipped cut-scene fades out before it ends.
                    Frames(90);
                    return dialogs.CurrentMode != UIDialogManager.CutSceneMode.Nothing;
                };
            case "story filter list":
                Engine.UI.Dropdown filter = lobby.Story.ChapterListViewOption!;
                filter.Show();
                return () => filter.IsExpanded;
            case "mastery node popup":
                UIPPopupMasteryDetail detail = lobby.Progression.Mastery.InfoPopup!;
                detail.Entity.SetActive(true);
                return () => Shown(detail);
            default:
                throw new ArgumentOutOfRangeException(nameof(overlay), overlay, null);
        }
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so two calls make two separate presses.
    /// Left down, it would still read as pressed during the frames the probes run.
    /// </summary>
    private void Back()
    {
        _pressed = true;
        Frames(1);
        _pressed = false;
        Frames(1);
    }
}
