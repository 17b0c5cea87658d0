/*
 * Drives the overlay's reward queue frame by frame with four stand-up displays that write a line
 * to one shared list and then wait, so a test can compare that list with the expected order. The
 * constructor puts them in the overlay's handler fields. A test then queues rewards, starts a run
 * with ShowRewards or ShowPendingRewards, steps the host until a display has opened, and closes or
 * confirms it by hand. Frames must be stepped after each close too, to let the run move on.
 * IsPopupOpened and RunningRewardDisplays tell whether a run is still going.
 */
using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Lobby.Economy.Rewards;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>
/// The overlay's reward queue with displays that hold until the test plays the player: each records what it shows
/// in one shared log and waits for its close or confirm.
/// </summary>
public sealed class RewardQueueTests : OverlayTest
{
    /// <summary>
    /// One list for all displays, so the order between stages can be checked as well as the order
    /// within one. Nothing clears it during a test, so each expectation covers everything shown
    /// since the test began.
    /// </summary>
    private readonly List<string> _shown = new();
    private readonly HeldBox _box;
    private readonly HeldUpgrade _upgrade;
    private readonly HeldExp _exp;
    private readonly HeldRewards _rewards;

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with an empty log and fresh
    /// displays. They must be in place before rewards are queued, because what is pending is held
    /// by the handlers themselves.
    /// </summary>
    public RewardQueueTests()
    {
        StaticCanvas overlay = Overlay;
        _box = Install<HeldBox>(overlay);
        _upgrade = Install<HeldUpgrade>(overlay);
        _exp = Install<HeldExp>(overlay);
        _rewards = Install<HeldRewards>(overlay);
        overlay.artifactBoxRewardHandler = _box;
        overlay.artifactUpgradeRewardHandler = _upgrade;
        overlay.expRewardHandler = _exp;
        overlay.rewardHandler = _rewards;
    }

    [Fact]
    public void StagesFollowInTheirFixedOrderEachAfterThePreviousClosed()
    {
        // Appended in the reverse of the order they must be shown in.
        Overlay.AppendRewards([Currency("COIN", 100)]);
        Overlay.AppendExpReward(new FakeRewardExp(10, 4, 30, 5));
        Overlay.SetArtifactUpgradePrev(new UIArtifactContext { Id = 7, Grade = 1 });
        Overlay.SetArtifactUpgradeNext(new UIArtifactContext { Id = 7, Grade = 2 });
        // The log counts both lists together: one currency and one artifact entry make 2 rewards,
        // and the artifact's amount of 3 does not add to that.
        Overlay.SetArtifactBoxRewards("box1", [Currency("CASH", 5)], [Artifact(7, 3)]);

        Overlay.ShowRewards();
        // Several frames pass with only the box in the log, which shows that the run waits for the
        // close and does not move on with time.
        Host.RunFrames(3);
        Assert.Equal(["box box1 (2 rewards)"], _shown);
        Assert.True(Overlay.IsPopupOpened(), "rewards being shown do not count as an open popup");

        _box.Close();
        Host.RunFrames(3);
        Assert.Equal(["box box1 (2 rewards)", "upgrade 7: 1 -> 2"], _shown);

        _upgrade.Close();
        Host.RunFrames(3);
        Assert.Equal("exp account 4 -> 5", _shown[^1]);
        // The shown upgrade must be used up, or a later run could show it again.
        Assert.Null(_upgrade.prevContext);

        _exp.OnClickConfirm();
        Host.RunFrames(3);
        Assert.Equal("reward COIN", _shown[^1]);
        Assert.True(Overlay.IsPopupOpened(), "the last stage does not count as open");

        _rewards.OnClickConfirm();
        Host.RunFrames(2);
        // Four lines for four stages: no stage played twice after its close.
        Assert.Equal(4, _shown.Count);
        Assert.False(Overlay.IsPopupOpened(), "the overlay stays busy after every reward was confirmed");
    }

    [Fact]
    public void ExperienceComesBeforeOtherRewardsWhicheverWasAppendedFirst()
    {
        // The rewards display shows one reward at a time, so these two need a confirm each.
        Overlay.AppendRewards([Currency("COIN", 1), Currency("CASH", 2)]);
        // With five arguments the gain is a character's, here character 3 from level 1 to 2. The
        // four-argument form used elsewhere is the account's, with the levels second and fourth.
        Overlay.AppendExpReward(new FakeRewardExp(3, 0, 1, 5, 2));
        Overlay.ShowRewards();
        Host.Step();
        _exp.OnClickConfirm();
        Host.Step();
        _rewards.OnClickConfirm();
        Host.Step();
        _rewards.OnClickConfirm();
        Host.RunFrames(2);

        Assert.Equal(["exp character 3 1 -> 2", "reward COIN", "reward CASH"], _shown);
        Assert.False(Overlay.IsPopupOpened(), "the queue did not end");
    }

    [Fact]
    public void GainsAppendedWhileTheirStageShowsAreShownBeforeItEnds()
    {
        Overlay.AppendExpReward(new FakeRewardExp(0, 1, 5, 2));
        Overlay.ShowRewards();
        Host.Step();
        // Added while the first gain is still on screen. The confirm below must bring up this one
        // within the same stage instead of ending the run.
        Overlay.AppendExpReward(new FakeRewardExp(5, 2, 9, 3));
        _exp.OnClickConfirm();
        Host.Step();

        Assert.Equal(["exp account 1 -> 2", "exp account 2 -> 3"], _shown);
        Assert.False(_exp.IsAllConfirmed, "the experience stage reported done with a gain still on screen");
        _exp.OnClickConfirm();
        Host.Step();
        Assert.False(Overlay.IsPopupOpened(), "the queue did not end after the last gain");
    }

    [Fact]
    public void AnUpgradeWithoutItsAfterStateShowsNothingUntilBothAreSet()
    {
        Overlay.SetArtifactUpgradePrev(new UIArtifactContext { Id = 3, Grade = 2 });
        Overlay.ShowRewards();
        Host.Step();
        Assert.Empty(_shown);
        Assert.False(Overlay.IsPopupOpened(), "a run with only the before state of an upgrade did not pass");

        // The before state outlived the run that passed it over, so adding the after state
        // completes the pair for the next run.
        Overlay.SetArtifactUpgradeNext(new UIArtifactContext { Id = 3, Grade = 3 });
        Overlay.ShowRewards();
        Host.Step();
        Assert.Equal(["upgrade 3: 2 -> 3"], _shown);
    }

    [Fact]
    public void ABoxSetAfterItsStagePassedWaitsForTheNextRun()
    {
        Overlay.AppendExpReward(new FakeRewardExp(0, 1, 5, 2));
        Overlay.ShowRewards();
        Host.Step();
        // The run is already at the experience stage, which comes after the box stage, and it does
        // not turn back for the box.
        Overlay.SetArtifactBoxRewards("late", [Currency("COIN", 9)], []);
        _exp.OnClickConfirm();
        Host.RunFrames(2);
        Assert.Equal(["exp account 1 -> 2"], _shown);
        Assert.False(Overlay.IsPopupOpened(), "the first run did not end");

        Overlay.ShowRewards();
        Host.Step();
        Assert.Equal("box late (1 rewards)", _shown[^1]);
    }

    [Fact]
    public void ACallerThatGoesAwayDoesNotLeaveTheOverlayBusy()
    {
        TaskHost page = Entity.Create<TaskHost>();
        bool pageWaited = false;
        Overlay.SetArtifactBoxRewards("box1", [Currency("COIN", 1)], []);
        // The page owns this task, not the overlay, so destroying the page stops the wait halfway
        // through the run.
        page.StartTask(LeaveAfter(Overlay.ShowPendingRewards(), () => pageWaited = true));
        Host.Step();
        Assert.Equal(["box box1 (1 rewards)"], _shown);

        page.Entity.Destroy();
        Host.Step();
        // Closed only after the page is gone: the run's count must still come back to 0 and the
        // page's callback must stay uncalled.
        _box.Close();
        Host.RunFrames(3);

        Assert.False(pageWaited, "a destroyed page went on after the rewards");
        Assert.False(Overlay.IsPopupOpened(), "a run whose caller was destroyed keeps the overlay busy for good");
        Assert.Equal(0, Overlay.RunningRewardDisplays);
    }

    [Fact]
    public void ACallerWaitsUntilTheWholeQueueWasShown()
    {
        TaskHost page = Entity.Create<TaskHost>();
        bool leftForLobby = false;
        Overlay.AppendRewards([Currency("COIN", 1)]);
        page.StartTask(LeaveAfter(Overlay.ShowPendingRewards(), () => leftForLobby = true));
        Host.RunFrames(3);
        Assert.False(leftForLobby, "the page left before the player confirmed the reward");

        _rewards.OnClickConfirm();
        Host.RunFrames(2);
        Assert.True(leftForLobby, "the page never left after the rewards");
    }

    [Fact]
    public void ADisplayThatFailsDoesNotLeaveTheOverlayBusy()
    {
        ExpectErrors();
        // Makes the reveal throw before it logs anything, so the run breaks in its first stage.
        _box.Fail = true;
        Overlay.SetArtifactBoxRewards("broken", [Currency("COIN", 1)], []);
        Overlay.ShowRewards();
        Host.Step();

        Assert.NotEmpty(Errors);
        Assert.False(Overlay.IsPopupOpened(), "a reward run that failed keeps the overlay busy for good");
    }

    [Fact]
    public void OverlappingRunsAreEachCountedUntilTheyEnd()
    {
        Overlay.SetArtifactBoxRewards("box1", [Currency("COIN", 1)], []);
        Overlay.ShowRewards();
        // A second run started in the same frame counts on its own, giving 2, yet the box is
        // logged once and a single close ends both runs.
        Overlay.ShowRewards();
        Host.Step();
        Assert.Equal(2, Overlay.RunningRewardDisplays);

        _box.Close();
        Host.RunFrames(2);
        Assert.Equal(0, Overlay.RunningRewardDisplays);
        Assert.Equal(["box box1 (1 rewards)"], _shown);
    }

    /// <summary>
    /// Adds a display under the overlay, hidden until a run opens it. The log is handed over here
    /// because Shown has no usable value before that.
    /// </summary>
    private T Install<T>(StaticCanvas overlay) where T : Component, IShownLog, new()
    {
        Entity entity = overlay.Entity.CreateChild(typeof(T).Name);
        entity.SetActive(false);
        T display = entity.AddComponent<T>();
        display.Shown = _shown;
        return display;
    }

    private static Reward Currency(string key, double amount) =>
        new() { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = key, RewardParameter2 = amount };

    private static Reward Artifact(int id, double count) =>
        new() { RewardType = RewardType.Enumeration.Artifact, RewardParameter1 = id.ToString(), RewardParameter2 = count };

    /// <summary>
    /// Plays a page that waits for the rewards and then leaves. The callback runs only when the
    /// inner wait has finished, so it never runs if the task is stopped first.
    /// </summary>
    private static IEnumerator LeaveAfter(IEnumerator wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Lets Install hand the log to displays that have different base classes.
    /// </summary>
    private interface IShownLog
    {
        List<string> Shown { set; }
    }

    private sealed class HeldBox : UIRewardHandlerArtifactBox, IShownLog
    {
        public List<string> Shown { private get; set; } = null!;

        public bool Fail { get; set; }

        /// <summary>
        /// Replaces the reveal, so the box stays open until the test calls Close.
        /// </summary>
        protected override void StartReveal()
        {
            if (Fail)
                throw new InvalidOperationException("the box picture is missing");
            Shown.Add("box " + BoxId + " (" + Rewards.Count + " rewards)");
        }
    }

    private sealed class HeldUpgrade : UIRewardHandlerArtifactUpgrade, IShownLog
    {
        public List<string> Shown { private get; set; } = null!;

        protected override void PlayUpgrade(UIArtifactContext before, UIArtifactContext after) =>
            Shown.Add("upgrade " + before.Id + ": " + before.Grade + " -> " + after.Grade);
    }

    private sealed class HeldExp : UIExpRewardHandler, IShownLog
    {
        public List<string> Shown { private get; set; } = null!;

        public override void RefreshUI(FakeRewardExp gain) =>
            Shown.Add("exp " + (gain.IsAccount ? "account" : "character " + gain.Target) + " " + gain.FromLevel + " -> " + gain.ToLevel);
    }

    private sealed class HeldRewards : UIRewardHandlerNew, IShownLog
    {
        public List<string> Shown { private get; set; } = null!;

        protected override void DisplayReward(Reward reward) => Shown.Add("reward " + reward.RewardParameter1);
    }

    /// <summary>
    /// Has no behaviour of its own: it only owns a task, so a test can destroy the owner and leave
    /// the overlay alone.
    /// </summary>
    private sealed class TaskHost : Component
    {
    }
}
