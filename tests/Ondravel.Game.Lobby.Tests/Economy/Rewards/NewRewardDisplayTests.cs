/*
 * Plays queued rewards through the new-reward display and records each popup as the player would
 * meet it. Overlay.AppendRewards fills the queue and Display.Show starts the run; PlayThrough then
 * steps frames, describes each new popup through ShownPopup and confirms it until IsAllConfirmed
 * is set. Two tests cover specialisation unlocks, which go out as a UI message when something
 * listens and otherwise use the plain unlock popup. In the first case the display waits until the
 * panel's callback comes back.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Lobby.Economy.Rewards;
using Ondravel.Game.Lobby.Progression;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>The new-reward display: which popups show, in which order, and when it tells the overlay it is done.</summary>
public sealed class NewRewardDisplayTests : RewardTest
{
    public NewRewardDisplayTests() => SignIn();

    private static UIRewardHandlerNew Display => ((UIRewardHandlerNew?)Overlay.rewardHandler)!;

    // Columns: case name, the lists handed over (in order), the popups as the player sees them.
    public static TheoryData<string, Reward[][], string[]> Lists => new()
    {
        {
            "a currency, an artifact unlock, a character and a world unlock: the artifact popup comes last",
            [[Currency("COIN", 250), Unlock("Unlock.ARTIFACT.4"), Character(95), Unlock("Unlock.WORLD.2")]],
            ["currency x 250", "character", "unlock New world: The Frostmarch", "artifacts 4"]
        },
        {
            "artifact unlocks of two lists join one popup, the rarest first, then by id",
            [[Unlock("Unlock.ARTIFACT.7")], [Currency("CASH", 5), Unlock("Unlock.ARTIFACT.3"), Unlock("Unlock.ARTIFACT.10")]],
            ["currency x 5", "artifacts 10,7,3"]
        },
        {
            "kinds without a popup are passed over",
            [[Of(RewardType.Enumeration.Abilityeffect, "AllyUnitVar_AttackRatioU", 3), Of(RewardType.Enumeration.Accountexp, "", 50),
              Of(RewardType.Enumeration.Artifactbox, "BOX_1"), Currency("MASTERY_POINT", 2)]],
            ["currency x 2"]
        },
        {
            "slot and ad-free unlocks show their picture",
            [[Unlock("Unlock.ARTIFACT_SLOT.2"), Unlock("Unlock.DAILY_QUEST_SLOT.3"), Unlock("Unlock.ADREMOVE.1")]],
            ["unlock Artifact slot 2 (icon)", "unlock Daily quest slot 3 (icon)", "unlock No more ads (icon)"]
        },
        {
            "play bonuses and daily currencies show their currency's picture",
            [[Unlock("Unlock.PLAYBONUS_COIN.1"), Unlock("Unlock.PLAYBONUS_EXP.1"), Unlock("Unlock.EARNCURRENCYGEM.1"), Unlock("Unlock.EARNCURRENCYCOIN.1")]],
            ["unlock Play bonus: +10% gold (icon)", "unlock Play bonus: +10% experience (icon)", "unlock 20 gems every day (icon)",
             "unlock 500 gold every day (icon)"]
        },
        {
            "artifact shards",
            [[Artifact(5, 3.9)]],
            ["artifact x 4"]
        },
    };

    /// <summary>
    /// In the row with two lists, artifact 7 is queued before the currency and 3 and 10 after it,
    /// yet the player sees the currency first and then one popup with 10,7,3. In the shard row the
    /// fractional count 3.9 is rounded and shows as 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void PopupsFollowTheOrderTheKindsAsk(string name, Reward[][] lists, string[] expected)
    {
        // All lists are queued before the display starts, so rewards of separate calls can be
        // merged and ordered together.
        foreach (Reward[] list in lists)
            Overlay.AppendRewards(list);
        List<string> seen = PlayThrough();
        Assert.True(expected.SequenceEqual(seen), name + ": the player saw\n" + string.Join("\n", seen));
        Assert.False(Display.Entity.ActiveSelf, name + ": the display stayed on screen");
    }

    /// <summary>
    /// An empty queue has no popup to confirm, so Show has to report done itself, before any frame
    /// runs. AddRewards with null and the show-at-once flag must end the same way.
    /// </summary>
    [Fact]
    public void ShowWithNothingQueuedIsDoneInTheSameCall()
    {
        Display.Show();
        Assert.True(Display.IsAllConfirmed, "an empty display kept the overlay waiting");
        Assert.False(Display.Entity.ActiveSelf, "an empty display came on screen");
        Display.AddRewards(null, true);
        Assert.True(Display.IsAllConfirmed, "an empty list shown at once kept the overlay waiting");
    }

    [Fact]
    public void ListsAddedWhilePresentingAreShownBeforeItReportsDone()
    {
        Overlay.AppendRewards([Currency("COIN", 10)]);
        Display.Show();
        StepUntil(() => Display.CurrencyRoot!.Entity.ActiveInHierarchy, 10, "the first popup never showed");
        // Added while the currency popup is still up, so the running presentation has to pick
        // these up after its confirm.
        Overlay.AppendRewards([Character(95), Unlock("Unlock.ARTIFACT.2")]);
        Display.Show();
        Assert.True(Display.IsAllConfirmed, "a second Show during a presentation did not report at once");
        // The second Show set the flag while popups were still to come. PlayThrough stops at that
        // flag, so it is cleared to let the real end of the run set it again.
        Display.IsAllConfirmed = false;
        // Confirms the currency popup that is already on screen; PlayThrough reacts to popups
        // presented after it starts and would wait on this one.
        Display.OnClickConfirm();
        // No further Show here: the first presentation is still running, and another call would
        // set the done flag again.
        List<string> seen = PlayThrough(show: false);
        Assert.Equal(["character", "artifacts 2"], seen);
        Assert.True(Display.IsAllConfirmed, "the presentation did not end by reporting done");
    }

    [Fact]
    public void ASpecializationUnlockWaitsForThePanelOfAnOpenAbilityPopup()
    {
        UISpecializationInfo panel = SpecializationPanel();
        UIMagicSpecializationUnlockMessage? received = null;
        // Stands for an open ability popup: it fills the panel for the unlocked specialisation and
        // hands it the callback from the message. Closing the panel calls that back, which
        // releases the display.
        Action<object?> abilityPopup = message =>
        {
            received = (UIMagicSpecializationUnlockMessage)message!;
            panel.Set(AbilityManager.Instance.GetSpecializationInfo(received.MagicSpecializationKey)!, received.NotificationCallback);
            panel.Entity.SetActive(true);
        };
        UIMessageManager.Instance.AddListener(UIMessageKey.MagicSpecializationUnlocked, abilityPopup);

        // The unlock is queued first, so the currency popup behind it shows whether the display is
        // waiting.
        Overlay.AppendRewards([Unlock("Unlock.ABILITY.402"), Currency("COIN", 1)]);
        Display.Show();
        StepUntil(() => received is not null, 10, "the open ability popup was not told of the unlock");
        // The key is the last part of the unlock's name, Unlock.ABILITY.402.
        Assert.Equal(402, received!.MagicSpecializationKey);
        Assert.False(Display.UnlockRoot!.Entity.ActiveSelf, "the plain unlock popup showed over the specialisation panel");
        // Gives a display that does not wait ample time to move on to the currency.
        Host.RunFrames(30);
        Assert.False(Display.CurrencyRoot!.Entity.ActiveInHierarchy, "the display went on before the panel closed");

        panel.Close();
        StepUntil(() => Display.CurrencyRoot!.Entity.ActiveInHierarchy, 10, "closing the panel did not let the display go on");
        // The message manager is reached through a shared instance, so a listener left behind
        // would still answer for later unlocks, and the test without a listener depends on there
        // being none.
        UIMessageManager.Instance.RemoveListener(UIMessageKey.MagicSpecializationUnlocked, abilityPopup);
    }

    /// <summary>
    /// With no listener there is no callback to wait for, so the display must notice this and fall
    /// back to a popup the player can confirm.
    /// </summary>
    [Fact]
    public void ASpecializationUnlockNobodyListensForShowsInThePlainUnlockPopup()
    {
        Overlay.AppendRewards([Unlock("Unlock.ABILITY.402")]);
        List<string> seen = PlayThrough();
        Assert.Equal(["unlock New specialisation: Searing Core (icon)"], seen);
        Assert.True(Display.IsAllConfirmed, "an unlock with no ability popup open kept the overlay waiting for ever");
    }

    private static UISpecializationInfo SpecializationPanel()
    {
        var canvas = Ondravel.Engine.UI.Canvas.Create("AbilityPopup");
        UISpecializationInfo panel = UISpecializationTemplate.Panel(canvas.RectTransform);
        return panel;
    }

    /// <summary>Shows the display and confirms each popup as it comes, noting what it showed.</summary>
    private List<string> PlayThrough(bool show = true)
    {
        var seen = new List<string>();
        if (show)
            Display.Show();
        // Taken before the first step, so a popup counts as new when PresentedCount moves away
        // from this value.
        int presented = Display.PresentedCount;
        // The limit of 400 frames turns a display that hangs into a failed assertion below instead
        // of an endless loop.
        for (int i = 0; i < 400 && !Display.IsAllConfirmed; i++)
        {
            Host.Step();
            if (Display.PresentedCount == presented)
                continue;
            presented = Display.PresentedCount;
            string? shown = ShownPopup();
            // Something was presented but none of the known popups is up, so there is nothing to
            // note or confirm yet.
            if (shown is null)
                continue;
            seen.Add(shown);
            Display.OnClickConfirm();
        }
        Assert.True(Display.IsAllConfirmed, "the display never reported done");
        return seen;
    }

    /// <summary>
    /// Reports the first popup found active, together with the text that tells its contents.
    /// ActiveInHierarchy is used so that a popup under a hidden parent does not count as seen.
    /// </summary>
    private static string? ShownPopup()
    {
        UIRewardHandlerNew display = Display;
        if (display.CurrencyRoot!.Entity.ActiveInHierarchy)
            return "currency " + display.CurrencyRoot.CurrencyReward!.Text;
        if (display.CharacterRoot!.Entity.ActiveInHierarchy)
            return "character";
        if (display.ArtifactRoot!.Entity.ActiveInHierarchy)
            return "artifact " + display.ArtifactRoot.ArtifactCount!.Text;
        // The suffix separates three cases: no icon object gives nothing, a visible icon without a
        // sprite gives (empty icon), and a visible one with a sprite gives (icon). A missing
        // picture therefore fails the comparison.
        if (display.UnlockRoot!.Entity.ActiveInHierarchy)
            return "unlock " + display.UnlockRoot.Description!.Text + (!display.UnlockRoot.ObjRewardIcon!.ActiveSelf ? ""
                : display.UnlockRoot.RewardIcon!.Sprite is null ? " (empty icon)" : " (icon)");
        if (display.ArtifactUnlockRoot!.Entity.ActiveInHierarchy)
            return "artifacts " + string.Join(",", display.ArtifactUnlockRoot.ShownIds);
        return null;
    }
}
