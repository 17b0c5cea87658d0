/*
 * Drives the overlay that lies above the scenes: networking and loading panels, message and
 * text-input popups, toast and reward run. Some tests call the overlay directly and others go
 * through ClientOverlay, the static entry the server calls use, which passes calls on while an
 * overlay lives. IsPopupOpened sums up whether something blocks the player, and the reward test
 * uses it to see the run end. Fades, focus and button states follow on later frames, so tests run
 * Host between an action and its check. The last test needs no overlay and checks a text balloon
 * by itself.
 */
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Lobby.Economy.Rewards;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

public sealed class OverlayPanelTests : OverlayTest
{
    /// <summary>
    /// Each row carries its own way of showing something, so a single test covers them all. The
    /// networking panel appears twice because offUiDim picks one of two panels, and the one that
    /// blocks touches counts as a popup.
    /// </summary>
    public static TheoryData<string, Action<StaticCanvas>, bool> OpenCases => new()
    {
        // what is up, how it was shown, whether it counts as an open popup
        { "nothing", _ => { }, false },
        { "the plain networking panel", o => o.ShowNetworkingPanel(offUiDim: true), false },
        { "the touch-blocking networking panel", o => o.ShowNetworkingPanel(), true },
        { "the loading panel", o => o.ShowLoadingScenePanel(), true },
        { "a message popup", o => o.ShowOneButtonPopup("Hello"), true },
        { "the text-input popup", o => o.ShowTextInputPopup(15, "Name?", _ => { }), true },
        { "a toast", o => o.ShowToast("Saved"), false },
    };

    [Theory]
    [MemberData(nameof(OpenCases))]
    public void WhatCountsAsAnOpenPopup(string what, Action<StaticCanvas> show, bool expected)
    {
        show(Overlay);
        Host.Step();
        Assert.True(expected == Overlay.IsPopupOpened(), "with " + what + " up, IsPopupOpened is " + !expected);
    }

    /// <summary>
    /// True asks for the plain panel and false for the one that blocks touches. HideNetworkingPanel
    /// takes no such choice, so it has to clear both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HidingTheNetworkingPanelHidesWhicheverWasShown(bool offUiDim)
    {
        Overlay.ShowNetworkingPanel(offUiDim);
        Assert.True(Shown(offUiDim ? Overlay.networkingPanel : Overlay.networkingTouchblockPanel), "the asked-for panel did not show");
        Assert.False(Shown(offUiDim ? Overlay.networkingTouchblockPanel : Overlay.networkingPanel), "the other panel showed too");

        Overlay.HideNetworkingPanel();
        Assert.False(Shown(Overlay.networkingPanel) || Shown(Overlay.networkingTouchblockPanel), "a networking panel stays up after hiding");
    }

    [Fact]
    public void TheServerCallsReachTheOverlayWhileItLives()
    {
        // Held in a local because the test still looks at this overlay's panels after destroying
        // it.
        StaticCanvas overlay = Overlay;
        ClientOverlay.ShowNetworkingPanel(false);
        Assert.True(Shown(overlay.networkingTouchblockPanel), "a server call's panel did not reach the overlay");
        ClientOverlay.HideNetworkingPanel();
        Assert.False(Shown(overlay.networkingTouchblockPanel), "hiding through the server calls left the panel up");

        ClientOverlay.ShowOneButtonPopup("${error.networking}", "", null, true);
        Assert.True(Shown(overlay.popup), "a server call's error popup did not reach the overlay");
        var coin = new global::GameData.Reward { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = "COIN" };
        ClientOverlay.AppendRewards([coin]);
        Assert.Single(((UIRewardHandlerNew?)overlay.rewardHandler)!.PendingRewards);
        ClientOverlay.ShowRewards();
        Assert.True(Shown(((UIRewardHandlerNew?)overlay.rewardHandler)), "the server calls' reward run did not reach the overlay's display");

        // Calls from the server side can arrive after the overlay is gone; this one must neither
        // throw nor show the old panel.
        overlay.Entity.Destroy();
        ClientOverlay.ShowNetworkingPanel(false);
        Assert.False(Shown(overlay.networkingTouchblockPanel), "a destroyed overlay still takes the server calls' panel");
    }

    /// <summary>
    /// Fills the three reward displays with one entry each and lets a single ShowRewards play them
    /// all. Both the queues and the popup state must be empty afterwards, or a later run would show
    /// the same rewards again.
    /// </summary>
    [Fact]
    public void EveryQueuedRewardIsShownUntilConfirmedAndThenTheRunEnds()
    {
        StaticCanvas overlay = Overlay;
        var coin = new global::GameData.Reward { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = "COIN", RewardParameter2 = 5 };
        overlay.AppendRewards([coin]);
        ClientOverlay.AppendExpReward(new FakeRewardExp(0, 1, 10, 2));
        overlay.SetArtifactBoxRewards("box1", [coin], []);
        // Still one entry although the box holds a coin too: the contents of a box stay with the
        // box display and do not join the plain queue.
        Assert.Single(((UIRewardHandlerNew?)overlay.rewardHandler)!.PendingRewards);
        Assert.Single(((UIExpRewardHandler?)overlay.expRewardHandler)!.PendingRewards);
        Assert.True(((UIRewardHandlerArtifactBox?)overlay.artifactBoxRewardHandler)!.HasReward, "the box was not held for the queue");

        overlay.ShowRewards();
        // Confirms whatever is up after each frame; 200 frames are the limit for a run that does
        // not end.
        for (int i = 0; i < 200 && overlay.IsPopupOpened(); i++)
        {
            Host.Step();
            global::Ondravel.Game.Testing.RewardPlayer.ConfirmShown(overlay);
        }
        Assert.False(overlay.IsPopupOpened(), "a run whose displays were all confirmed does not end");
        Assert.Empty(((UIRewardHandlerNew?)overlay.rewardHandler)!.PendingRewards);
        Assert.Empty(((UIExpRewardHandler?)overlay.expRewardHandler)!.PendingRewards);
        Assert.False(((UIRewardHandlerArtifactBox?)overlay.artifactBoxRewardHandler)!.HasReward, "the box is still held after its run");
    }

    [Fact]
    public void TheOverlayOutlivesSceneLoadsWithItsPanelsAsTheyWere()
    {
        // An empty scene is enough, since loading it is what would remove entities that belong to
        // the old scene.
        SceneManager.Register("Lobby", _ => { });
        Overlay.ShowLoadingScenePanel();
        SceneManager.Load("Lobby");
        Host.Step();

        Assert.True(Overlay.IsAlive(), "the overlay went with the scene");
        Assert.True(Shown(Overlay.loadingScenePanel), "the loading panel was hidden by a scene load");
        Overlay.HideLoadingScenePanel();
        Assert.False(Overlay.IsPopupOpened(), "the loading panel still counts after it was hidden");
    }

    /// <summary>
    /// The second call comes at 0.3 s and has to restart the wait. At 0.75 s the first call's delay
    /// would be over while the second has run 0.45 s; at 0.85 s the second has run 0.55 s and the
    /// fade must have begun. The delay thus lies between 0.45 and 0.55 s.
    /// </summary>
    [Fact]
    public void AToastShownAgainFadesOutItsDelayAfterTheSecondCall()
    {
        ToastMessage toast = Overlay.toast!;
        Overlay.ShowToast("Copied");
        Assert.True(Shown(toast), "the toast did not appear");
        Host.RunSeconds(0.3f);
        Overlay.ShowToast("Copied again");
        Assert.Equal("Copied again", toast.Message!.Text);

        Host.RunSeconds(0.45f);
        Assert.True(toast.CurrentState == ToastMessage.InitState, "the toast faded out on the first call's delay");
        Host.RunSeconds(0.1f);
        Assert.Equal(ToastMessage.FadeOutState, toast.CurrentState);
        // The extra tenth of a second lets the fade finish before the alpha is compared with
        // exactly 0.
        Host.RunSeconds(ToastMessage.FadeOutSeconds + 0.1f);
        Assert.True(toast.Fade!.Alpha == 0f, "the faded toast is still visible");
        Assert.True(Shown(toast), "the toast's entity should stay active; the fade hides it");
    }

    /// <summary>
    /// Two seconds would be several times the delay, so a toast that ignored TimeScale would be
    /// gone by then. Once time runs again the full delay is still ahead.
    /// </summary>
    [Fact]
    public void AToastWaitsWhileTheGameIsPaused()
    {
        ToastMessage toast = Overlay.toast!;
        Time.TimeScale = 0f;
        Overlay.ShowToast("Paused");
        Host.RunSeconds(2f);
        Assert.True(toast.CurrentState == ToastMessage.InitState, "the toast faded out while the game was paused");
        Assert.Equal(1f, toast.Fade!.Alpha);

        Time.TimeScale = 1f;
        Host.RunSeconds(0.55f);
        Assert.Equal(ToastMessage.FadeOutState, toast.CurrentState);
    }

    /// <summary>
    /// The confirm button follows the text in both directions: off when empty, on after typing, off
    /// again after deleting. The spaces around the name must reach the callback untouched.
    /// </summary>
    [Fact]
    public void TextInputConfirmsOnlyWithTextAndPassesItAsTyped()
    {
        string? entered = null;
        Overlay.ShowTextInputPopup(15, "Choose a name", name => entered = name);
        TextInputPopup popup = Overlay.textInputPopup!;
        Host.Step();

        Assert.False(popup.confirmButton!.IsInteractable(), "confirm works with an empty field");
        Assert.False(Shown(popup.declineButton), "a first entry without a decline action shows a decline button");
        Assert.True(popup.inputField!.IsFocused, "the field did not take the keyboard when the popup opened");

        UIInput.TypeText(" Ada  ");
        Host.Step();
        Assert.True(popup.confirmButton.IsInteractable(), "confirm stays off with text in the field");
        // One backspace for each of the six characters typed, the three spaces included.
        UIInput.PressBackspace();
        UIInput.PressBackspace();
        UIInput.PressBackspace();
        UIInput.PressBackspace();
        UIInput.PressBackspace();
        UIInput.PressBackspace();
        Host.Step();
        Assert.False(popup.confirmButton.IsInteractable(), "confirm works again once the field was emptied");

        UIInput.TypeText(" Ada  ");
        Host.Step();
        // Goes through the button and not the handler, so the tap also proves that the button can
        // be reached.
        Tap(popup.confirmButton, "the confirm button");
        Assert.Equal(" Ada  ", entered);
        Assert.False(Shown(popup), "the popup stays up after confirming");
    }

    [Fact]
    public void TextInputKeepsTheKeyboardAndEnterConfirms()
    {
        string? entered = null;
        Overlay.ShowTextInputPopup(15, "Choose a name", name => entered = name);
        TextInputPopup popup = Overlay.textInputPopup!;
        Host.Step();
        // Whatever let go of the selection (a tap beside the field), the next keys still reach the field.
        EventSystem.SetSelected(null);
        Host.Step();

        UIInput.TypeText("Ada");
        Host.Step();
        Assert.Equal("Ada", popup.inputField!.Text);
        // The line break stands for the Enter key: it confirms the entry and does not become part
        // of the text.
        UIInput.TypeText("\n");
        Host.Step();

        Assert.Equal("Ada", entered);
        Assert.False(Shown(popup), "Enter did not end the entry");
    }

    /// <summary>
    /// Typing eight characters into a field of five keeps the first five and drops the rest, so
    /// Wizardry arrives as Wizar and can still be confirmed.
    /// </summary>
    [Fact]
    public void TextInputStopsAtItsCharacterLimit()
    {
        string? entered = null;
        Overlay.ShowTextInputPopup(5, "Short name", name => entered = name);
        Host.Step();

        UIInput.TypeText("Wizardry");
        Host.Step();
        Tap(Overlay.textInputPopup!.confirmButton, "the confirm button");
        Assert.Equal("Wizar", entered);
    }

    [Fact]
    public void TextInputShownAgainStartsEmptyAndDeclinesOnlyWithAnAction()
    {
        int declined = 0;
        TextInputPopup popup = Overlay.textInputPopup!;
        Overlay.ShowTextInputPopup(15, "First", _ => { });
        Host.Step();
        UIInput.TypeText("Ada");
        Host.Step();
        // Called directly because the decline button is hidden without an action, so there is
        // nothing to tap. The call must leave the popup open.
        popup.OnClickDecline();
        Assert.True(Shown(popup), "decline without a decline action closed the popup");

        // Replaces the request that is still open, whose field holds Ada. The text, the
        // placeholder and the confirm state all have to start afresh, and this time a decline
        // action is given.
        Overlay.ShowTextInputPopup(15, "Rename", _ => { }, placeholder: "New name", onDecline: () => declined++);
        Host.Step();
        Assert.Equal("", popup.inputField!.Text);
        Assert.Equal("New name", popup.placeholder!.Text);
        Assert.False(popup.confirmButton!.IsInteractable(), "the replaced request kept the earlier text's confirm state");
        Tap(popup.declineButton, "the decline button");
        Assert.Equal(1, declined);
        Assert.False(Shown(popup), "the popup stays up after declining");
    }

    /// <summary>
    /// The flag turns the tail by mirroring the background: false gives an X scale of -1 and true
    /// gives 1. The label is a sibling of the background, so its letters are not mirrored with it.
    /// </summary>
    [Fact]
    public void ABalloonPointsItsTailToTheSpeaker()
    {
        var root = new Entity("Balloon");
        TextBalloon balloon = root.AddComponent<TextBalloon>();
        balloon.BackGround = root.CreateChild("Back");
        balloon.BalloonText = root.CreateChild("Text").AddComponent<Label>();

        balloon.SetText(false, "Over here!");
        Assert.Equal(-1f, balloon.BackGround.Transform.LocalScale.X);
        Assert.Equal("Over here!", balloon.BalloonText.Text);
        balloon.SetText(true, "Now here.");
        Assert.Equal(1f, balloon.BackGround.Transform.LocalScale.X);
    }
}
