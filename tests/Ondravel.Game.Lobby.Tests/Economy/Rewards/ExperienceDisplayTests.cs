/*
 * Queues made-up experience gains on the overlay's experience display and follows its bar, level
 * texts and effect from frame to frame. AddReward queues a gain and Show starts the presentation;
 * the bar then moves as Host steps, with IsAnimating true until it stops. OnClickConfirm ends the
 * current gain, and the next one appears on the following step. When none is left the display
 * hides itself and sets IsAllConfirmed.
 */
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Lobby.Economy.Rewards;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>The experience display: one bar step per level passed, about a second in all, and the confirm.</summary>
public sealed class ExperienceDisplayTests : RewardTest
{
    /// <summary>
    /// The account table is loaded again after the sign-in, so the level limits the tests count on
    /// are in place before a gain is added.
    /// </summary>
    public ExperienceDisplayTests()
    {
        SignIn();
        AccountManager.ReloadDataTable();
    }

    private static UIExpRewardHandler Display => ((UIExpRewardHandler?)Overlay.expRewardHandler)!;

    [Fact]
    public void ACharacterGainingTwoLevelsFillsTheBarInThreeEqualStepsWithTheLevelUpEffect()
    {
        // Attached before Show, so that both level-ups of the run are counted.
        EnableCounter fx = Display.fxCharacterLevelUp!.AddComponent<EnableCounter>();
        // Level 3 needs 250, 4 needs 450, 5 needs 700 and 6 needs 1000: 800 stands a third into level 5.
        Display.AddReward(new FakeRewardExp(FirstCharacter, 300, 3, 800, 5));
        Display.Show();
        var levels = new List<string>();
        var fullBeforeLevelUp = new List<bool>();
        float lastValue = 0f;
        int frames = 0;
        // The first pass is let through whatever IsAnimating says, and 120 frames, twice the
        // expected length, stop a bar that would not end.
        for (; frames < 120 && (frames == 0 || Display.IsAnimating); frames++)
        {
            string level = Display.CharacterLevelText!.Text;
            if (levels.Count == 0 || levels[^1] != level)
            {
                // At a change of level, lastValue still holds the bar from the frame before, the
                // last one under the old level. It must have been practically full.
                if (levels.Count > 0)
                    fullBeforeLevelUp.Add(lastValue > 0.99f);
                levels.Add(level);
            }
            lastValue = Display.ExpGauge!.Value;
            Host.Step();
        }
        Assert.Equal(["3", "4", "5"], levels);
        Assert.True(fullBeforeLevelUp.All(full => full), "an intermediate level did not fill the bar before the next began");
        // The bar shows progress inside the level: (800 - 700) / (1000 - 700) is 0.333.
        Assert.InRange(Display.ExpGauge!.Value, 0.32f, 0.34f);
        // About sixty frames make the second, shared by all three steps; a second for each step
        // would take three times as long.
        Assert.InRange(frames, 58, 64);
        Assert.Equal(2, fx.Enables);
        Assert.Equal("800 / 1000", Display.LevelText!.Text);
        Assert.False(Display.CharacterPlatformMaxGrade!.ActiveSelf, "the maximum mark showed below the maximum level");
    }

    /// <summary>
    /// The level is 20 on both sides although experience rises from 10450 to 10500. With no next
    /// level to measure against, the bar has to stand at 1 from the start and stay there.
    /// </summary>
    [Fact]
    public void AnAccountAtTheHighestLevelShowsAFullBarAtOnce()
    {
        Display.AddReward(new FakeRewardExp(10450, 20, 10500, 20));
        Display.Show();
        Host.RunFrames(2);
        Assert.Equal(1f, Display.ExpGauge!.Value);
        Assert.True(Display.AccountLevel!.ActiveSelf && !Display.CharacterLevel!.ActiveSelf, "the account's gain did not show the account badge alone");
        Host.RunFrames(70);
        Assert.Equal(1f, Display.ExpGauge.Value);
        Assert.Equal("20", Display.AccountLevelText!.Text);
    }

    [Fact]
    public void AnEarlyConfirmMovesStraightToTheNextGain()
    {
        // The first gain belongs to a character and the second, made without a character, to the
        // account, so Current.IsAccount tells which one is showing.
        Display.AddReward(new FakeRewardExp(FirstCharacter, 300, 3, 800, 5));
        Display.AddReward(new FakeRewardExp(0, 1, 50, 1));
        Display.Show();
        // Five frames are far less than the second a bar takes, so the confirm lands in
        // mid-movement.
        Host.RunFrames(5);
        Display.OnClickConfirm();
        Assert.False(Display.IsAnimating, "the first gain's bar kept moving after the confirm");
        Host.Step();
        Assert.True(Display.Current!.IsAccount, "the next gain was not shown after an early confirm");
        Assert.Equal("1", Display.AccountLevelText!.Text);
        Host.RunFrames(70);
        Display.OnClickConfirm();
        Host.Step();
        Assert.True(Display.IsAllConfirmed, "the display did not end after the last gain");
        Assert.False(Display.Entity.ActiveSelf, "the display stayed up after the last gain");
    }

    [Fact]
    public void TheBarHaltsWhileTimeIsStopped()
    {
        Display.AddReward(new FakeRewardExp(0, 1, 50, 1));
        // Stopped before Show, so the bar gets no moving frame at all; 90 frames would otherwise
        // be more than a whole run.
        Time.TimeScale = 0f;
        Display.Show();
        Host.RunFrames(90);
        Assert.True(Display.IsAnimating, "the bar finished with time stopped");
        Assert.Equal(0f, Display.ExpGauge!.Value);
        Time.TimeScale = 1f;
        Host.RunFrames(70);
        Assert.False(Display.IsAnimating, "the bar did not go on once time ran again");
        // Ending at 50 fills half of level 1, and the bar gets there from where it halted.
        Assert.Equal(0.5f, Display.ExpGauge.Value, 2);
    }

    // Columns: experience and level before, after, the caption.
    [Theory]
    [InlineData(300, 3, 400, 3, "Your wizard gains experience.")]
    [InlineData(300, 3, 460, 4, "Your wizard grows stronger.")]
    [InlineData(300, 3, 800, 5, "Your wizard grows stronger.")]
    public void TheCaptionSaysTheWizardGrowsStrongerOnlyWhenALevelIsGained(int fromExp, int fromLevel, int toExp, int toLevel, string caption)
    {
        // Level 4 starts at 450, so 400 stays in level 3 and 460 just passes the limit. The last
        // row passes two levels and keeps the same caption as one.
        Display.AddReward(new FakeRewardExp(FirstCharacter, fromExp, fromLevel, toExp, toLevel));
        Display.Show();
        Host.Step();
        Assert.Equal(caption, Display.Description!.Text);
    }

    /// <summary>
    /// Whoever called Show waits for IsAllConfirmed, and with no gain there is no popup whose
    /// confirm could set it.
    /// </summary>
    [Fact]
    public void ShowWithNothingQueuedIsDoneAtOnce()
    {
        Display.Show();
        Assert.True(Display.IsAllConfirmed, "an empty experience display kept the overlay waiting");
        Assert.False(Display.Entity.ActiveSelf, "an empty experience display came on screen");
    }

    /// <summary>
    /// Counts how often its entity is switched on, which the entity's present state could not tell
    /// after the effect has played twice.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Enables { get; private set; }

        protected override void OnEnable() => Enables++;
    }
}
