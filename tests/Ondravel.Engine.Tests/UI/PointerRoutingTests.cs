/*
 * Checks which element a pointer press, tap or drag reaches, and what it does there. Apart from
 * the back key test, they share a pattern: build a canvas with named buttons or a scroll list, run
 * a frame with Host.Step, feed input through Tap, Drag or UIInput, then compare a list that
 * listeners filled. That list is local to the test and records order as well as presence, so one
 * comparison shows both who heard the input and who did not. Positions are in canvas units with y
 * upwards, and overlapping elements are made in back-to-front order.
 */
using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class PointerRoutingTests : UITest
{
    /// <summary>
    /// Back covers 100 to 300 on both axes and Front 150 to 350. The tap at 200 lies in both and
    /// must count for Front alone; the one at 120 lies only in Back, which shows that Back is still
    /// live and was merely covered.
    /// </summary>
    [Fact]
    public void TapGoesToTheTopmostElementOnly()
    {
        var clicks = new List<string>();
        Canvas canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "Back", 100, 100, 200, 200, clicks);
        MakeButton(canvas.RectTransform, "Front", 150, 150, 200, 200, clicks);
        Host.Step();

        Tap(200, 200);
        Tap(120, 120);
        Assert.Equal(new[] { "Front", "Back" }, clicks);
    }

    /// <summary>
    /// The overlay is made first, so creation order alone would put the page above it. Popup fills
    /// the 720 x 1280 canvas and therefore covers PageButton at (150, 150); only the sort order of
    /// 100 against 0 can make it win.
    /// </summary>
    [Fact]
    public void HigherSortOrderCanvasIsOnTopWhateverTheOrderOfMaking()
    {
        var clicks = new List<string>();
        Canvas overlay = MakeCanvas("Overlay", sortOrder: 100);
        Canvas page = MakeCanvas("Page", sortOrder: 0);
        MakeButton(overlay.RectTransform, "Popup", 0, 0, 720, 1280, clicks);
        MakeButton(page.RectTransform, "PageButton", 100, 100, 200, 200, clicks);
        Host.Step();

        Tap(150, 150);
        Assert.Equal(new[] { "Popup" }, clicks);
    }

    [Fact]
    public void PanelWithARaycastImageBlocksWhatIsUnderIt()
    {
        var clicks = new List<string>();
        Canvas canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "Under", 100, 100, 200, 200, clicks);
        RectTransform panel = canvas.RectTransform.CreateChild("Blocker", stretch: true);
        // The image is fully transparent, so blocking must depend on the raycast flag and not on
        // visible pixels.
        panel.Entity.AddComponent<Image>().Color = Color.Clear;
        Host.Step();

        Tap(150, 150);
        Assert.True(clicks.Count == 0, "a tap went through a touch-blocking panel to " + string.Join(",", clicks));

        // Same panel, same tap: clearing the flag is the one difference, and it lets the tap reach
        // the button below. This also proves that Under was clickable during the first half.
        panel.Entity.GetComponent<Image>()!.RaycastTarget = false;
        Tap(150, 150);
        Assert.Equal(new[] { "Under" }, clicks);
    }

    /// <summary>
    /// Over hides Under exactly. The flag is cleared on the group and nothing on Over itself
    /// changes, so the second tap reaches Under only if the hit test looks at the groups above an
    /// element.
    /// </summary>
    [Fact]
    public void CanvasGroupThatDoesNotBlockLetsThePointerThroughItsWholeSubtree()
    {
        var clicks = new List<string>();
        Canvas canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "Under", 100, 100, 200, 200, clicks);
        RectTransform group = canvas.RectTransform.CreateChild("Group", stretch: true);
        var canvasGroup = group.Entity.AddComponent<CanvasGroup>();
        MakeButton(group, "Over", 100, 100, 200, 200, clicks);
        Host.Step();

        Tap(150, 150);
        canvasGroup.BlocksRaycasts = false;
        Tap(150, 150);
        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    /// <summary>
    /// Interactable differs from BlocksRaycasts: the subtree stops reacting but still takes the
    /// hit. The empty list covers both halves, since a click on Over or a tap falling through to
    /// Under would each add a name.
    /// </summary>
    [Fact]
    public void CanvasGroupThatIsNotInteractableMakesButtonsInertButStillCatchesTheTap()
    {
        var clicks = new List<string>();
        Canvas canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "Under", 100, 100, 200, 200, clicks);
        RectTransform group = canvas.RectTransform.CreateChild("Group", stretch: true);
        group.Entity.AddComponent<CanvasGroup>().Interactable = false;
        Button over = MakeButton(group, "Over", 100, 100, 200, 200, clicks);
        Host.Step();

        Tap(150, 150);
        Assert.True(clicks.Count == 0, "a button under a non-interactable group clicked, or the tap went past it: " + string.Join(",", clicks));
        // The button's own Interactable was never touched, so a false answer here can only come
        // from the group above it.
        Assert.False(over.IsInteractable(), "the group's interactable flag is not read back through the button");
    }

    /// <summary>
    /// The same rule as for the group, but with the button's own flag. Setting it back to true and
    /// tapping again shows that the empty list came from the flag and not from a tap that missed.
    /// </summary>
    [Fact]
    public void NonInteractableButtonDoesNotClickAndDoesNotPassTheTapOn()
    {
        var clicks = new List<string>();
        Canvas canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "Under", 100, 100, 200, 200, clicks);
        Button over = MakeButton(canvas.RectTransform, "Over", 100, 100, 200, 200, clicks);
        over.Interactable = false;
        Host.Step();

        Tap(150, 150);
        Assert.Empty(clicks);
        over.Interactable = true;
        Tap(150, 150);
        Assert.Equal(new[] { "Over" }, clicks);
    }

    [Fact]
    public void ReleasingOffTheButtonIsNoClick()
    {
        var clicks = new List<string>();
        Canvas canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "Button", 100, 100, 100, 100, clicks);
        Host.Step();

        // The button spans 100 to 200, so the press lands on it and the release at (400, 400) is
        // well outside. A click needs both ends on the button.
        Drag(new Vector2(150, 150), new Vector2(400, 400));
        Assert.Empty(clicks);
    }

    [Fact]
    public void DragOnAButtonInAScrollViewScrollsAndCancelsTheTap()
    {
        var clicks = new List<string>();
        Canvas canvas = MakeCanvas();
        ScrollRect scroll = ScrollFixture.VerticalList(canvas.RectTransform, 20, 100f);
        // Row 0 already carries a Button from the fixture. The listener goes on that one, so the
        // button and the scroll view compete for the same press.
        Button first = scroll.Content!.Transform.GetChild(0).Entity.GetComponent<Button>()!;
        first.OnClick.AddListener(() => clicks.Add("Row 0"));
        Host.Step();
        float before = scroll.Content!.AnchoredPosition.Y;

        // The viewport is 100..500 high; row 0 sits at its top. Drag up 150 units: the list scrolls by as much.
        Drag(new Vector2(360, 450), new Vector2(360, 600), steps: 6);
        Assert.Empty(clicks);
        // Content moves up as the list scrolls towards its end, so a positive difference is the
        // right direction. Asking for more than 100 of the 150 units leaves some slack in the
        // distance.
        Assert.True(scroll.Content.AnchoredPosition.Y - before > 100f,
            "the list did not follow the drag: moved " + (scroll.Content.AnchoredPosition.Y - before));

        // A press that moves less than the drag threshold is still a tap.
        scroll.StopMovement();
        // 1 is the top of the list. Without this the content would still be scrolled and (360,
        // 450) would no longer lie on row 0, which fills 400 to 500 only at the top.
        scroll.VerticalNormalizedPosition = 1f;
        Host.Step();
        Drag(new Vector2(360, 450), new Vector2(363, 455), steps: 2);
        Assert.Equal(new[] { "Row 0" }, clicks);
    }

    /// <summary>
    /// Press and release both arrive before the next frame runs. If the frame looked only at the
    /// final pointer state it would see nothing held and miss the click, so both events have to be
    /// kept until Host.Step handles them.
    /// </summary>
    [Fact]
    public void QuickClickFedWithinOneFrameIsNotLost()
    {
        var clicks = new List<string>();
        Canvas canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "Button", 100, 100, 100, 100, clicks);
        Host.Step();

        UIInput.PressPointer(Window(150, 150));
        UIInput.ReleasePointer();
        Host.Step();
        Assert.Equal(new[] { "Button" }, clicks);
    }

    /// <summary>
    /// The trigger listens for press and release only, so the drag has to pass it by and reach the
    /// scroll view further up. At the top of the list row 1 fills 300 to 400, which puts the press
    /// at 350 in its middle. The expected list also fixes the order at the end: the row hears the
    /// release before the scroll view hears that its drag is over.
    /// </summary>
    [Fact]
    public void EventTriggerForPressesDoesNotTakeDragsFromTheScrollViewAroundIt()
    {
        var events = new List<string>();
        Canvas canvas = MakeCanvas();
        ScrollRect scroll = ScrollFixture.VerticalList(canvas.RectTransform, 20, 100f);
        Entity row = scroll.Content!.Transform.GetChild(1).Entity;
        var trigger = row.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ => events.Add("down"));
        trigger.Add(EventTriggerType.PointerUp, _ => events.Add("up"));
        scroll.OnDragStarted.AddListener(_ => events.Add("scroll begin"));
        scroll.OnDragEnded.AddListener(_ => events.Add("scroll end"));
        Host.Step();

        Drag(new Vector2(360, 350), new Vector2(360, 500), steps: 4);
        Assert.Equal(new[] { "down", "scroll begin", "up", "scroll end" }, events);
    }

    /// <summary>
    /// No canvas is made here, so the back key must be handled even when there is no UI to route
    /// to. The second step proves that the flag is cleared by the next frame without any release
    /// call.
    /// </summary>
    [Fact]
    public void BackKeyIsReportedForOneFrameEvenWithNoCanvas()
    {
        UIInput.PressBack();
        Host.Step();
        Assert.True(UIInput.BackPressed, "the back key press did not reach the frame");
        Host.Step();
        Assert.False(UIInput.BackPressed, "the back key stayed pressed for a second frame");
    }
}
