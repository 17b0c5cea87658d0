/*
 * Checks who receives a press of the back key when popups, pages, fallbacks and hand-added
 * handlers compete for it in BackButtonListener. The constructor replaces the listener's key query
 * with one that reads _pressed, Press raises that flag for one stepped frame, and the handlers
 * write their names into _calls. The content and order of _calls therefore show who took each
 * press. One test removes the replaced query to go through the engine's own input instead.
 */
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class BackButtonTests : GameTest
{
    private readonly List<string> _calls = new();
    private bool _pressed;

    /// <summary>
    /// The lambda reads the field at each query, so Press only has to change the flag. xUnit builds
    /// a new instance of the class for each test, which gives each one an empty _calls and a query
    /// bound to its own flag.
    /// </summary>
    public BackButtonTests() => BackButtonListener.IsBackKeyDown = () => _pressed;

    [Fact]
    public void WithNoHandlerThePressDoesNothing()
    {
        BackButtonListener listener = BackButtonListener.Instance;
        Host.Step();

        Press();

        Assert.True(listener.IsAlive(), "a press with no handler ended the listener");
        Assert.Empty(_calls);
    }

    [Fact]
    public void TheNewestPopupTakesTheKeyAndTheNextPressGoesToTheOneBelow()
    {
        Entity first = Popup("first");
        Entity second = Popup("second");

        Press();
        Assert.True(_calls.SequenceEqual(["second"]), "the press did not go to the newest popup alone: " + string.Join(",", _calls));
        // The click listener only records a name and closes nothing, so the test hides the popup
        // itself to let the next press through to the one below.
        second.SetActive(false);
        Press();

        Assert.Equal(["second", "first"], _calls);
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void APopupShownAgainMovesToTheFront()
    {
        Entity first = Popup("first");
        Popup("second");
        // Switching it off and on is what moves it: by creation order alone the press would go to
        // "second".
        first.SetActive(false);
        first.SetActive(true);

        Press();

        Assert.Equal(["first"], _calls);
    }

    [Fact]
    public void TheFallbackRunsOnlyWhileNoBackButtonIsEnabled()
    {
        var lobby = new Entity("Lobby");
        lobby.AddComponent<BackButtonFallback>().OnClick.AddListener(() => _calls.Add("quit?"));
        Entity popup = Popup("popup");

        Press();
        // Deactivating the entity also disables its BackButton, which leaves none enabled and lets
        // the fallback have the second press.
        popup.SetActive(false);
        Press();

        Assert.Equal(["popup", "quit?"], _calls);
    }

    [Fact]
    public void NormalHandlersThatDeclineLeaveTheKeyToTheFallbacksNewestFirst()
    {
        BackButtonListener listener = BackButtonListener.Instance;
        // The return value says whether a handler took the key. False passes the press on and true
        // ends it, so "old fallback" is never reached once the newer one has returned true.
        listener.Add(() =>
        {
            _calls.Add("declined");
            return false;
        });
        listener.AddFallback(() =>
        {
            _calls.Add("old fallback");
            return true;
        });
        listener.AddFallback(() =>
        {
            _calls.Add("new fallback");
            return true;
        });

        Press();

        Assert.Equal(["declined", "new fallback"], _calls);
    }

    [Fact]
    public void AHandlerAddedDuringAPressCountsFromTheNextPress()
    {
        BackButtonListener listener = BackButtonListener.Instance;
        BackButtonListener.BackButtonHandler late = () =>
        {
            _calls.Add("late");
            return true;
        };
        listener.Add(() =>
        {
            _calls.Add("adder");
            listener.Add(late);
            // Declining keeps the first press going, so "late" would already run in it if handlers
            // added meanwhile were counted.
            return false;
        });

        Press();
        Assert.Equal(["adder"], _calls);
        Press();

        // On the second press "late" is the newest and takes the key, so "adder" neither runs
        // again nor adds it twice.
        Assert.Equal(["adder", "late"], _calls);
    }

    [Fact]
    public void OnScreenTheKeyGoesToWhatIsDrawnOnTopWhateverWasShownLast()
    {
        Canvas overlay = Canvas.Create("Overlay", sortOrder: 100);
        Canvas lobby = Canvas.Create("Lobby");
        Entity popupOverPage = OnCanvas(lobby.RectTransform, "page popup");
        // The parent is the holder made by OnCanvas, so the page's button sits on an ancestor of
        // the popup's and is drawn beneath it.
        Entity page = popupOverPage.Transform.Parent!.Entity;
        page.AddComponent<BackButton>().OnClick.AddListener(() => _calls.Add("page"));
        Entity reward = OnCanvas(overlay.RectTransform, "reward");
        // Shown again after the others: still under the overlay, and under its own popup.
        page.SetActive(false);
        page.SetActive(true);

        Press();
        reward.SetActive(false);
        Press();
        popupOverPage.SetActive(false);
        Press();

        // The reward wins through its canvas's sort order of 100, then the popup through lying
        // above its page, and the page comes last although it was enabled last.
        Assert.Equal(["reward", "page popup", "page"], _calls);
    }

    [Fact]
    public void APageUnderACanvasThatIsNotDrawnComesAfterWhatIsOnScreen()
    {
        Canvas hidden = Canvas.Create("Hidden", sortOrder: 200);
        Canvas shown = Canvas.Create("Shown");
        OnCanvas(shown.RectTransform, "shown");
        OnCanvas(hidden.RectTransform, "hidden");
        // Sort order 200 and the later creation both favour this canvas; only its not being drawn
        // puts its button behind. The entity itself stays active.
        hidden.Enabled = false;

        Press();

        Assert.Equal(["shown"], _calls);
    }

    private Entity OnCanvas(RectTransform canvas, string name)
    {
        RectTransform holder = canvas.CreateChild(name + " holder", stretch: true);
        RectTransform rect = holder.CreateChild(name, stretch: true);
        rect.Entity.AddComponent<BackButton>().OnClick.AddListener(() => _calls.Add(name));
        return rect.Entity;
    }

    [Fact]
    public void ABackButtonDisabledWhileTheListenerIsGoneMakesNoNewListener()
    {
        Entity popup = Popup("popup");
        // The popup is still enabled here, so its disabling below runs with no listener left to
        // sign off from.
        BackButtonListener.Instance.Entity.Destroy();

        popup.SetActive(false);

        Assert.False(BackButtonListener.TryInstance, "disabling a back button made the listener again");
    }

    [Fact]
    public void TheListenerIsKeptAcrossSceneLoads()
    {
        BackButtonListener listener = BackButtonListener.Instance;
        // The scene builds nothing, so the load itself is all that could remove the listener.
        SceneManager.Register("NewUI", _ => { });

        SceneManager.Load("NewUI");

        Assert.Same(listener, BackButtonListener.PickInstance);
    }

    private Entity Popup(string name)
    {
        var popup = new Entity(name);
        popup.AddComponent<BackButton>().OnClick.AddListener(() => _calls.Add(name));
        return popup;
    }

    /// <summary>The back key goes down for one frame.</summary>
    [Fact]
    public void TheEnginesBackKeyReachesTheChainWithoutAnyWiring()
    {
        // Clears the query set by the constructor, so _pressed plays no part and the press must
        // come from Input.Source.
        BackButtonListener.IsBackKeyDown = null!;
        var keyboard = new ManualInputSource();
        Input.Source = keyboard;
        Popup("popup");

        keyboard.PressBack();
        Host.Step();

        Assert.True(_calls.SequenceEqual(["popup"]), "the Escape key of the engine's input did not reach the back-key chain");
    }

    private void Press()
    {
        _pressed = true;
        Host.Step();
        // Without the reset, a later Step would count as another press.
        _pressed = false;
    }
}
