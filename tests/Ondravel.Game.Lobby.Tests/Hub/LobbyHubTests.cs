/*
 * Loads the lobby scene and steps it frame by frame to check what the player meets there: the
 * opening sequence, the expired-login popup, the back key, the panels and the bottom bar. Each
 * test signs in and sets its conditions first, because the opening acts on them once OpenLobby
 * loads the scene. Later steps change input, panels or popups and then run frames so that the
 * lobby can react. The overlay's single popup is shared by the expiry message, the quit question
 * and unrelated messages, so PopupSays tells them apart by their translated text.
 */
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression.Mastery;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>The hub's opening sequence, its login-expiry check, the back key's quit prompt and the bottom buttons.</summary>
public sealed class LobbyHubTests : LobbyTest
{
    /// <summary>
    /// Stands for a stored selection other than the default; the account owns it only where a row
    /// adds it.
    /// </summary>
    public const int SecondCharacter = 91;

    // (attendance due, stored character, owns it, expiration, popup open at the first check) ->
    // (the page opened at start, the selected character, the expiry popup after the first checks)
    public static TheoryData<bool, int, bool, long, bool, bool, int, bool> Openings => new()
    {
        { false, 0, false, 0, false, false, FirstCharacter, false },
        { true, 0, false, 0, false, true, FirstCharacter, false },
        { false, SecondCharacter, true, 0, false, false, SecondCharacter, false },
        { false, SecondCharacter, false, 0, false, false, FirstCharacter, false },
        { false, 0, false, Now - 10, false, false, FirstCharacter, true },
        { false, 0, false, Now - 10, true, false, FirstCharacter, false },
        { false, 0, false, Now + 3600, false, false, FirstCharacter, false },
    };

    /// <summary>
    /// A stored character counts only if it is owned: 91 without ownership falls back to the first
    /// character. An expiration of 0 brings no popup, and neither does one an hour ahead; one ten
    /// seconds past does, unless another popup is already open. A due attendance reward holds the
    /// whole opening back until its page closes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Openings))]
    public void TheOpeningSequenceRunsInItsOrder(bool attendanceDue, int stored, bool ownsStored, long expiration, bool popupOpen,
        bool pageOpened, int selected, bool expiryShown)
    {
        SignIn(user =>
        {
            // SignIn sets the next reward a day ahead; moving it to the present moment makes it
            // due.
            if (attendanceDue)
                user.Attendance.AvailableTime = (int)Now;
            if (ownsStored)
                user.Characters.Add(new CharacterData { Id = stored, Level = 1 });
            user.DailyProducts.Expiration = (int)expiration;
        });
        if (stored != 0)
            CharacterDataManager.Instance.SetLastSelectedClassId(stored);
        // Shown before the lobby loads, so that it is already open when the first expiry check
        // comes.
        if (popupOpen)
            Overlay.ShowOneButtonPopup("Something else first");
        LobbyParts parts = OpenLobby();

        Assert.True(Shown(parts.Attendance) == pageOpened, pageOpened ? "a due attendance reward did not open the page" : "the attendance page opened with nothing due");
        // The opening counts as finished only without the attendance page, so the two flags must
        // be opposite at this point.
        Assert.True(parts.Hub.IsOpened == !pageOpened, "the opening went on while the attendance page was open, or stopped without it");
        if (pageOpened)
        {
            // The lobby music belongs to the part after the attendance page, so hearing it now
            // would mean the sequence did not wait.
            Assert.True(V_SoundManager.Instance.GetCurrentBgmId() != UI_MainLobby.LobbyMusic, "the lobby music started before the attendance page closed");
            // Closes the page through its own switch without claiming anything, which shows that
            // the opening waits for the closing and not for the reward.
            parts.Hub.Attendance!.IsOn = false;
            Frames(3);
            Assert.True(parts.Hub.IsOpened, "closing the attendance page did not let the opening go on");
        }
        Assert.Equal(selected, CharacterDataManager.Instance.SelectedMagicClassId);
        Assert.Equal(LobbyScene.Name, Z_Database.Scene_Present);
        // Leaves time for the expiry check, which does not answer within the few frames of the
        // opening. In the row with another popup that one is still up, and its text does not match
        // the expiry text.
        Frames(70);
        bool expiry = PopupSays("${login.expiration.desc}");
        Assert.True(expiry == expiryShown, expiryShown ? "a login past its expiration was not sent back to the title" : "the expiry popup showed without an expired login");
    }

    /// <summary>
    /// An expiry that meets an open popup is postponed, not dropped. The test waits with the popup
    /// open, confirms it, and expects the message after a further wait.
    /// </summary>
    [Fact]
    public void AnExpiredLoginIsToldOnlyOnceThePopupOverItCloses()
    {
        SignIn(user => user.DailyProducts.Expiration = (int)(Now - 1));
        Overlay.ShowOneButtonPopup("Something else first");
        LobbyParts parts = OpenLobby();
        Frames(90);
        Assert.False(PopupSays("${login.expiration.desc}"), "the expiry popup showed while another popup was open");
        Overlay.popup!.OnClickConfirm();
        Frames(70);
        Assert.True(PopupSays("${login.expiration.desc}"), "the expiry check did not come back after the other popup closed");
        // This confirms the expiry message itself, and doing so must load the title scene. The
        // earlier confirm only closed the unrelated popup.
        Overlay.popup.OnClickConfirm();
        Frames(2);
        Assert.Contains(Logo.TitleScene, ScenesLoaded);
        Assert.True(parts.Hub.IsOpened);
    }

    [Fact]
    public void TheBackKeyAsksToQuitOnlyWhenNothingElseTakesIt()
    {
        SignIn();
        bool pressed = false;
        // The lambda reads the local variable at each call, so changing it is enough to press or
        // release the key.
        BackButtonListener.IsBackKeyDown = () => pressed;
        OpenLobby();
        bool pageTookIt = false;
        BackButtonListener.BackButtonHandler page = () => pageTookIt = true;
        // Added after the lobby has opened, so it stands ahead of the lobby's own answer to the
        // key, as an open page would.
        BackButtonListener.Instance.Add(page);
        pressed = true;
        Frames(1);
        // A press is one frame with the key down and one with it up. Without the release the
        // second press further on would not be a new one.
        pressed = false;
        Frames(1);
        Assert.True(pageTookIt, "the open page's back handler did not get the key");
        Assert.False(Shown(Overlay.popup), "the quit prompt showed although a page took the back key");

        // With the handler gone, the same press must now fall through to the quit prompt.
        BackButtonListener.Instance.Remove(page);
        pressed = true;
        Frames(1);
        pressed = false;
        Frames(1);
        Assert.True(PopupSays("${application.quit}"), "the back key with nothing open did not ask to quit");
        Overlay.popup!.OnClickConfirm();
        Assert.True(AppLifetime.IsQuitRequested, "confirming the quit prompt did not quit");
    }

    /// <summary>
    /// The sibling test ends at the quit request; this one checks that the frame loop obeys it.
    /// After the confirm, asking the host for 30 frames must leave the frame count unchanged.
    /// </summary>
    [Fact]
    public void ConfirmingTheQuitPromptEndsTheFrameLoop()
    {
        SignIn();
        bool pressed = false;
        BackButtonListener.IsBackKeyDown = () => pressed;
        OpenLobby();
        pressed = true;
        Frames(1);
        pressed = false;
        Frames(1);
        Assert.True(PopupSays("${application.quit}"), "the back key on the bare lobby did not ask to quit");

        Overlay.popup!.OnClickConfirm();
        // Taken after the confirm, so that only frames run after the player's choice are counted.
        int frame = Time.FrameCount;
        Host.RunFrames(30);
        Assert.True(Host.Loop.QuitRequested, "the loop did not take the game's quit as its own");
        Assert.True(Time.FrameCount == frame, "the loop ran " + (Time.FrameCount - frame) + " more frames after the player chose to quit");
    }

    /// <summary>
    /// Four presses go through the layers from the top: the node's popup, the mastery page, the
    /// quit question on the bare lobby, and a "no" to that question. Each step also checks that the
    /// layer below was left alone.
    /// </summary>
    [Fact]
    public void TheBackKeyClosesThePopupThenThePageBeforeItAsksToQuit()
    {
        SignIn(user => user.UnlockIds.Add(100));
        bool pressed = false;
        BackButtonListener.IsBackKeyDown = () => pressed;
        LobbyParts lobby = OpenLobby();
        // One complete press: a frame with the key down, then a frame with it up, so that
        // successive calls count as separate presses.
        void Back()
        {
            pressed = true;
            Frames(1);
            pressed = false;
            Frames(1);
        }
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        Frames(2);
        UIPPopupMasteryDetail detail = lobby.Progression.Mastery.InfoPopup!;
        // The popup is opened by switching its entity on, without tapping a node; the frame after
        // it lets the popup settle before the first press.
        detail.Entity.SetActive(true);
        Frames(1);

        Back();
        Assert.False(Shown(detail), "the back key left the mastery node's popup open");
        Assert.Equal(LobbyPanel.Mastery, lobby.BottomButtons.OpenedPanel);
        Assert.False(Shown(Overlay.popup), "the back key asked to quit while a page was open");

        Back();
        // An index of -1 means that no panel is open.
        Assert.True(lobby.BottomButtons.GetOpenedPanelIndex() == -1, "the back key did not close the mastery page");
        Assert.False(Shown(Overlay.popup), "the back key asked to quit when it closed a page");

        Back();
        Assert.True(PopupSays("${application.quit}"), "the back key on the bare lobby did not ask to quit");
        Back();
        Assert.False(Shown(Overlay.popup), "the back key did not answer the quit question with no");
        Assert.False(AppLifetime.IsQuitRequested);
    }

    // Columns: the panel's key, the panel it names, its bottom button (none for a side page).
    public static TheoryData<LobbyPanel, string, string?> PanelsByKey => new()
    {
        { LobbyPanel.Character, "PanelCharacter", "BottomButton0" },
        { LobbyPanel.Story, "PanelStory", "BottomButton1" },
        { LobbyPanel.Shop, "PanelShop", "BottomButton2" },
        { LobbyPanel.Quest, "PanelQuests", "BottomButton3" },
        { LobbyPanel.Ranking, "PanelRanking", "BottomButton4" },
        { LobbyPanel.DailyShop, "PanelDailyShop", null },
        { LobbyPanel.Settings, "PanelSettings", null },
        { LobbyPanel.Mastery, "PanelMastery", null },
        { LobbyPanel.Book, "PanelBook", null },
        { LobbyPanel.Journal, "PanelJournal", null },
    };

    /// <summary>
    /// A key's number is its index in Panels, so the name check catches a panel wired to the wrong
    /// place. Panels with a bottom button are then opened a second time through that button; side
    /// pages stop before this.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelsByKey))]
    public void EachKeyOpensItsOwnPanelAndItsButtonOpensTheSame(LobbyPanel key, string panel, string? button)
    {
        // Server calls made by the opened pages go to the fake functions set here.
        UseFakeServer();
        SignIn(user => user.UnlockIds.Add(100));
        UIMainLobbyBottomButtons buttons = OpenLobby().BottomButtons;
        Assert.Equal(LobbyScene.PanelCount, buttons.Panels.Length);
        Assert.Equal(panel, buttons.Panels[(int)key]!.Name);
        buttons.OpenOrTogglePanel(key);
        Assert.True(buttons.Panels[(int)key]!.ActiveSelf, "the key " + key + " did not open " + panel);
        // The panel has to be closed first, because the button toggles: pressed while its page is
        // open, it would close the page instead of opening it.
        buttons.CloseAll();
        if (button is null)
            return;
        SceneManager.FindEntity(button, includeInactive: true)!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(key, buttons.OpenedPanel);
    }

    public static TheoryData<LobbyPanel> Pages => new()
    {
        LobbyPanel.Character, LobbyPanel.Story, LobbyPanel.Shop, LobbyPanel.Quest, LobbyPanel.Ranking,
        LobbyPanel.DailyShop, LobbyPanel.Settings, LobbyPanel.Mastery, LobbyPanel.Book, LobbyPanel.Journal,
    };

    /// <summary>
    /// Closes each page by a pointer tap at the place where its back button is drawn, so the
    /// button's position and reach are tested along with its action.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void EveryPageClosesFromItsOwnCorner(LobbyPanel page)
    {
        UseFakeServer();
        SignIn(user => user.UnlockIds.Add(100));
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(page);
        Frames(3);
        Entity panel = lobby.BottomButtons.Panels[(int)page]!;
        RectTransform back = RectTransform.Of(panel.Transform.Find(LobbyPageBack.ButtonName)!.Entity);
        Rect bounds = back.WorldBounds;
        // The button's middle is computed in canvas units and turned into window coordinates,
        // which the pointer uses. Bounds starting at 10 with a width of 40 give 30 before the
        // conversion.
        Vector2 centre = UIScreen.CanvasToWindow(new Vector2(bounds.X + bounds.Width * 0.5f, bounds.Y + bounds.Height * 0.5f));
        UIInput.PressPointer(centre);
        // Press and release fall in separate frames, so the interface sees the pointer go down
        // before it comes up.
        Frames(1);
        UIInput.ReleasePointer();
        Frames(1);
        Assert.True(lobby.BottomButtons.GetOpenedPanelIndex() == -1, "tapping the corner of page " + page + " did not close it");
    }

    /// <summary>
    /// Opening another panel closes the current one, and asking for the open panel again closes it,
    /// which leaves the index at -1.
    /// </summary>
    [Fact]
    public void TheBottomButtonsKeepAtMostOnePanelOpen()
    {
        SignIn();
        UIMainLobbyBottomButtons buttons = OpenLobby().BottomButtons;
        Assert.Equal(-1, buttons.GetOpenedPanelIndex());
        buttons.OpenOrTogglePanel(LobbyPanel.Story);
        Assert.Equal(LobbyPanel.Story, buttons.OpenedPanel);
        buttons.OpenOrTogglePanel(LobbyPanel.Character);
        Assert.Equal(LobbyPanel.Character, buttons.OpenedPanel);
        Assert.False(buttons.Panels[(int)LobbyPanel.Story]!.ActiveSelf, "switching panels left the first one open");
        buttons.OpenOrTogglePanel(LobbyPanel.Character);
        Assert.True(buttons.GetOpenedPanelIndex() == -1, "pressing the open panel's button again did not close it");
    }

    // The panel opened (none: -1) -> the bottom button lit (none: -1).
    [Theory]
    [InlineData(-1, -1)]
    [InlineData((int)LobbyPanel.Character, (int)LobbyPanel.Character)]
    [InlineData((int)LobbyPanel.Story, (int)LobbyPanel.Story)]
    [InlineData((int)LobbyPanel.Shop, (int)LobbyPanel.Shop)]
    [InlineData((int)LobbyPanel.Quest, (int)LobbyPanel.Quest)]
    [InlineData((int)LobbyPanel.Ranking, (int)LobbyPanel.Ranking)]
    [InlineData((int)LobbyPanel.Mastery, -1)]
    public void TheBottomBarLightsTheButtonOfThePageShown(int panel, int lit)
    {
        SignIn();
        // What the shop logs of its products is the shop's tests' business; this one is about the bar.
        if (panel == (int)LobbyPanel.Shop)
            ExpectErrors();
        UIMainLobbyBottomButtons buttons = OpenLobby().BottomButtons;
        if (panel >= 0)
            buttons.OpenOrTogglePanel(panel);
        Frames(2);
        // For the mastery page the expected index is -1, which no button has, so the loop demands
        // that all of them are unlit.
        for (int i = 0; i < buttons.Backgrounds.Length; i++)
        {
            Ondravel.Engine.Color expected = i == lit ? buttons.LitColor : buttons.UnlitColor;
            Assert.True(buttons.Backgrounds[i]!.Color == expected, "bottom button " + i + (i == lit ? " is not lit" : " is lit") + " with panel " + panel + " open");
        }

        // A page that closes itself (its own back or close control) leaves no button lit.
        if (panel >= 0)
            buttons.Panels[panel]!.SetActive(false);
        // The panel was closed behind the bar's back, without a call to the bottom buttons, so the
        // bar can only get this right by following the panel's actual state.
        Frames(2);
        Assert.All(buttons.Backgrounds, b => Assert.True(b!.Color == buttons.UnlitColor, "a button stayed lit after its page closed"));
    }

    [Fact]
    public void TheBottomButtonsLabelsShareOneSize()
    {
        SignIn();
        UIMainLobbyBottomButtons buttons = OpenLobby().BottomButtons;
        Frames(2);
        // A label's drawn size is its font size times the scale its layout applied: 30 at a scale
        // of 0.8 is drawn at 24. Comparing font sizes alone would miss labels that were shrunk to
        // fit.
        float[] drawn = buttons.Labels.Select(l => l.FontSize * l.Layout.Scale).ToArray();
        Assert.True(drawn.Max() - drawn.Min() < 0.5f, "the bottom labels are drawn at " + string.Join(", ", drawn));
        Assert.All(buttons.Labels, l => Assert.False(l.Layout.Truncated, "\"" + l.Text + "\" does not fit its button"));
    }

    /// <summary>
    /// The lobby gets 40 frames to open and five more after the story page appears, so that the
    /// layout these cause is over before counting. From then on, 30 idle frames may not add a
    /// single full pass.
    /// </summary>
    [Fact]
    public void AnIdleLobbyIsNotLaidOutEveryFrame()
    {
        SignIn(user => user.UnlockIds.Add(100));
        LobbyParts parts = OpenLobby(frames: 40);
        parts.BottomButtons.OpenOrTogglePanel(LobbyPanel.Story);
        Frames(5);
        int passes = Ondravel.Engine.UI.LayoutRebuilder.FullPasses;
        Frames(30);
        Assert.True(Ondravel.Engine.UI.LayoutRebuilder.FullPasses == passes,
            "the idle lobby was laid out " + (Ondravel.Engine.UI.LayoutRebuilder.FullPasses - passes) + " times in 30 frames");
    }

    /// <summary>
    /// A hidden popup says nothing, whatever text it still holds. The Shown test also comes first
    /// because the popup may be null, and the text is read only when it passes.
    /// </summary>
    private static bool PopupSays(string key) =>
        Shown(Overlay.popup) && Overlay.popup!.description!.Text == TextTranslation.TryTranslation(key);
}
