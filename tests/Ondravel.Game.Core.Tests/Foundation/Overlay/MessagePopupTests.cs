/*
 * Drives the overlay's message popup through requests, taps and frames. A request made through
 * Overlay joins a queue; a display task shows one at a time on the single Popup, and closing it
 * lets the next one appear in the following step. That is why most tests tap a button, run a step
 * and then read the same Popup again, now holding the next request. The remaining tests disturb
 * this path with a failing action, an overlay that is switched off, a stopped task or a paused
 * game.
 */
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation.Overlay;

public sealed class MessagePopupTests : OverlayTest
{
    [Fact]
    public void PopupsQueuedInOneFrameShowOneAtATimeInOrder()
    {
        var closed = new List<string>();
        Overlay.ShowOneButtonPopup("first", onConfirm: () => closed.Add("first"));
        Overlay.ShowTwoButtonPopup("second", () => closed.Add("second"));
        Overlay.ShowOneButtonPopup("third", onConfirm: () => closed.Add("third"));

        // Read before any step has run, so the first request must be shown within the call that
        // makes it.
        Assert.True(Shown(Popup), "the first request is not shown at once");
        Assert.Equal("first", Popup.description!.Text);
        // Frames alone must not move the queue on; only closing the popup does.
        Host.RunFrames(3);
        Assert.Equal("first", Popup.description.Text);

        Tap(Popup.confirmButton, "the confirm button");
        Assert.False(Shown(Popup), "the popup stays up after its confirm button");
        Host.Step();
        Assert.True(Shown(Popup), "the second request did not follow in the display's next step");
        Assert.Equal("second", Popup.description.Text);

        Tap(Popup.confirmButton, "the confirm button");
        Host.Step();
        Assert.Equal("third", Popup.description.Text);
        Tap(Popup.confirmButton, "the confirm button");
        // This step lets the display look at the queue once more and find it empty, so that a
        // stale request would show up in the checks below.
        Host.Step();

        Assert.False(Shown(Popup), "the popup is still up with nothing queued");
        Assert.Equal(["first", "second", "third"], closed);
        Assert.Equal(0, Popup.QueuedCount);
    }

    [Fact]
    public void EmptyButtonTextsShowTheDefaultLabels()
    {
        Overlay.ShowTwoButtonPopup("Leave the run?", () => { });
        Host.Step();
        Assert.Equal("Yes", Popup.confirmText!.Text);
        // The decline text was left out of this call, which gives the default "No" and keeps the
        // button visible.
        Assert.Equal("No", Popup.declineText!.Text);
        Assert.True(Shown(Popup.declineButton), "a question lost its decline button");

        Tap(Popup.declineButton, "the decline button");
        Overlay.ShowOneButtonPopup("Saved.");
        Host.Step();
        Assert.Equal("Saved.", Popup.description!.Text);
        Assert.Equal("OK", Popup.confirmText.Text);
        Assert.False(Shown(Popup.declineButton), "a one-button popup shows a decline button");

        Tap(Popup.confirmButton, "the confirm button");
        // This form pairs each text with its action. Here an empty decline text means no decline
        // button at all, unlike the first form, where a missing text falls back to "No".
        Overlay.ShowTwoButtonPopup("Retry?", "Retry", () => { }, "", () => { });
        Host.Step();
        Assert.Equal("Retry", Popup.confirmText.Text);
        Assert.False(Shown(Popup.declineButton), "an empty decline text of the second form still shows a decline button");
    }

    [Fact]
    public void PurchaseLayoutShowsThePriceOnThePurchaseButtonOnly()
    {
        int bought = 0;
        // In the purchase layout the confirm text is the price: it goes to costText, and the
        // purchase button takes over from the confirm button.
        Overlay.ShowTwoButtonPopup("Buy 100 gems?", () => bought++, confirmText: "$0.99", isPurchaseLayout: true);
        Host.Step();

        Assert.True(Shown(Popup.purchaseButton), "the purchase button is hidden in the purchase layout");
        Assert.False(Shown(Popup.confirmButton), "the plain confirm button shows in the purchase layout");
        Assert.Equal("$0.99", Popup.costText!.Text);
        Tap(Popup.purchaseButton, "the purchase button");
        Assert.Equal(1, bought);

        // Both requests share one set of buttons, so the next request has to undo the purchase
        // layout left by the previous one.
        Overlay.ShowOneButtonPopup("Thanks!");
        Host.Step();
        Assert.True(Shown(Popup.confirmButton), "the normal layout did not come back after a purchase popup");
        Assert.False(Shown(Popup.purchaseButton), "the purchase button stays in the normal layout");
    }

    /// <summary>
    /// Whether the popup closes depends on the background setting alone; the action only decides
    /// whether anything runs. With no action and a confirming background, the tap still closes the
    /// popup with 0 runs.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool> BackgroundCases => new()
    {
        // case, confirm action given, background counts as confirm, action runs on the tap, popup closes on the tap
        { "action, background confirms", true, true, 1, true },
        { "no action, background confirms", false, true, 0, true },
        { "action, background does nothing", true, false, 0, false },
        { "no action, background does nothing", false, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(BackgroundCases))]
    public void ABackgroundTapActsAsTheButtonItStandsFor(string name, bool withAction, bool backgroundConfirms,
        int expectedRuns, bool expectClosed)
    {
        int runs = 0;
        Overlay.ShowOneButtonPopup("Reload the title?", onConfirm: withAction ? () => runs++ : null,
            setBackgroundButtonAsConfirm: backgroundConfirms);
        Host.Step();

        Tap(Popup.backgroundButton, "the background");
        Assert.True(expectedRuns == runs, name + ": the action ran " + runs + " times on one background tap");
        Assert.True(expectClosed == !Shown(Popup), name + ": the popup is " + (Shown(Popup) ? "still up" : "closed") + " after a background tap");

        // A second tap in the same frame (the popup already closed) must not run the action again.
        Popup.OnClickBackground();
        Assert.True(expectedRuns == runs, name + ": a second tap ran the action again");
    }

    [Fact]
    public void ATapOnThePanelDoesNotReachTheBackground()
    {
        int runs = 0;
        // The background setting is left at its default, under which a tap beside the panel counts
        // as confirm.
        Overlay.ShowOneButtonPopup("Reload the title?", onConfirm: () => runs++);
        Host.Step();

        // 150 units from the middle is still on the panel but off its buttons, so the panel itself
        // has to take the tap. The later tap at 40, 40 lies near a corner, outside the panel.
        TapAt(UILook.Width / 2f, UILook.Height / 2f + 150f);
        Assert.Equal(0, runs);
        Assert.True(Shown(Popup), "a tap on the message closed the popup");

        TapAt(40f, 40f);
        Assert.Equal(1, runs);
        Assert.False(Shown(Popup), "a tap beside the panel did not close the popup");
    }

    [Fact]
    public void TheCloseActionRunsOncePerRequest()
    {
        int closes = 0;
        Overlay.ShowTwoButtonPopup("Quit?", () => { }, onClose: () => closes++);
        Host.Step();

        // The handlers are called directly, in one frame and without a step, as several quick taps
        // would arrive. The first call uses up the request, so the other two must find nothing
        // left to close.
        Popup.OnClickConfirm();
        Popup.OnClickDecline();
        Popup.OnClickConfirm();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void AFailingActionStillClosesItsPopup()
    {
        ExpectErrors();
        Overlay.ShowOneButtonPopup("Broken", onConfirm: () => throw new InvalidOperationException("boom"));
        Overlay.ShowOneButtonPopup("Next");
        Host.Step();

        // The action throws during this tap. The popup must close and the queue must go on
        // regardless, and the exception must end up in Errors instead of escaping the tap.
        Tap(Popup.confirmButton, "the confirm button");
        Host.Step();
        Assert.Equal("Next", Popup.description!.Text);
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void ARequestQueuedWhileTheOverlayWasOffIsShownOnceItIsBack()
    {
        StaticCanvas overlay = Overlay;
        overlay.Entity.SetActive(false);
        // Queued on the popup itself while its overlay is inactive, so no display can run yet. The
        // request has to wait and not be dropped.
        Popup.ShowOneButton("Connection lost", "");
        Host.Step();
        Assert.False(Shown(Popup), "a popup showed on an overlay that is off");

        overlay.Entity.SetActive(true);
        Host.Step();
        Assert.True(Shown(Popup), "the queued popup never showed once the overlay was back");
        Assert.Equal("Connection lost", Popup.description!.Text);
    }

    [Fact]
    public void ADisplayStoppedHalfwayStartsAgainWithTheRequestStillWaiting()
    {
        Overlay.ShowOneButtonPopup("first");
        Overlay.ShowOneButtonPopup("second");
        Host.Step();
        // Stops the display task while "first" is up and "second" is queued. Closing the popup
        // must then lead to a new display task, or the queue would wait for one that no longer
        // runs.
        Overlay.StopAllTasks();
        Host.Step();

        Tap(Popup.confirmButton, "the confirm button");
        Host.RunFrames(2);
        Assert.True(Shown(Popup), "the queue is stuck after its display task was stopped");
        Assert.Equal("second", Popup.description!.Text);
    }

    [Fact]
    public void TheTextUpdaterRefreshesAboutOnceASecondOfGameTimeUntilItsPopupCloses()
    {
        int calls = 0;
        Overlay.ShowOneButtonPopup("first");
        Overlay.ShowOneButtonPopup("second");
        // The updater belongs to the request on screen, "first", and receives the description
        // label to write to.
        Popup.SetUpdateFunction(text => text.Text = "refreshed " + ++calls);

        // One second is 60 frames. Checking at 59 and again at 61 leaves a frame on either side
        // for rounding in the added-up frame times.
        Host.RunFrames(59);
        Assert.Equal(0, calls);
        Host.RunFrames(2);
        Assert.Equal(1, calls);
        Assert.Equal("refreshed 1", Popup.description!.Text);

        Time.TimeScale = 0f;
        // Frames go on running here, but game time stands still at a scale of 0, so the one-second
        // wait must not elapse.
        Host.RunSeconds(3f);
        Assert.True(calls == 1, "the updater ran while the game was paused");
        Time.TimeScale = 1f;

        Tap(Popup.confirmButton, "the confirm button");
        Host.Step();
        Assert.Equal("second", Popup.description.Text);
        // Long enough for about three more refreshes if the updater had outlived its request.
        Host.RunSeconds(3f);
        Assert.True(calls == 1, "the updater of a closed request went on with the next one");
    }

    [Fact]
    public void WaitingForThePopupEndsAtTheFirstCheckWithoutOne()
    {
        // The wait runs as a task on a separate component, as calling code would run it, and not
        // on the overlay's own tasks.
        TaskHost host = Entity.Create<TaskHost>();
        bool done = false;
        Overlay.ShowOneButtonPopup("Wait for me");
        host.StartTask(WaitThen(Overlay.WaitUntilPopupClose(), () => done = true));
        Host.RunFrames(5);
        Assert.False(done, "the wait ended with the popup up");

        Tap(Popup.confirmButton, "the confirm button");
        Host.Step();
        Assert.True(done, "the wait did not end once the popup closed");
    }

    /// <summary>
    /// Presses and releases in separate steps, so the input handling sees the pointer go down in
    /// one frame and up in a later one. The position is in canvas units and is converted because
    /// the pointer works in window units.
    /// </summary>
    private void TapAt(float x, float y)
    {
        UIInput.PressPointer(UIScreen.CanvasToWindow(new System.Numerics.Vector2(x, y)));
        Host.Step();
        UIInput.ReleasePointer();
        Host.Step();
    }

    /// <summary>
    /// Yields the inner wait as a nested task, so the action runs only after that wait has ended.
    /// </summary>
    private static System.Collections.IEnumerator WaitThen(System.Collections.IEnumerator wait, Action then)
    {
        yield return wait;
        then();
    }

    private sealed class TaskHost : Component
    {
    }
}
