/*
 * Plays the artifact box and the artifact upgrade display as the overlay holds them. The box takes
 * its rewards through SetRewards, reveals them one by one as the player confirms, and ends on a
 * grid of slots; the tests step the host and call the tap handlers themselves. The upgrade display
 * is given an old and a new artifact state and switches between them during its animation. Tests
 * that need particular benefits replace the benefits table before setting the artifact.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Lobby.Economy.Rewards;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>The artifact box opening and the upgrade display, played through their own animations.</summary>
public sealed class ArtifactBoxDisplayTests : RewardTest
{
    /// <summary>
    /// Runs before each test, giving the account artifacts 4 and 10; the tests below mostly use
    /// artifact 4.
    /// </summary>
    public ArtifactBoxDisplayTests() => SignIn(u =>
    {
        u.Artifacts[4] = new ArtifactData { Grade = 1, Count = 3 };
        u.Artifacts[10] = new ArtifactData { Grade = 2, Count = 1 };
    });

    private static UIRewardHandlerArtifactBox Box => ((UIRewardHandlerArtifactBox?)Overlay.artifactBoxRewardHandler)!;

    [Fact]
    public void TheRemainingCountFallsWithEachRevealAndTheGridFollowsTheLast()
    {
        // Seven artifacts and the coins make eight rewards. The counter tells how many follow the
        // current one, so it starts at 7 and reads 0 on the last.
        Reward[] artifacts = [.. Enumerable.Range(1, 7).Select(i => Artifact(i, 1))];
        Box.SetRewards("BOX_3", [Currency("COIN", 400)], artifacts);
        Box.Show();
        Host.Step();
        Assert.Equal("7", Box.textRemainCount!.Text);
        var counts = new List<string>();
        var revealed = new List<string>();
        int frames = 0;
        // Stops when the grid appears, or after 1200 frames so that a stuck animation cannot hang
        // the test. The assertion further down is stricter, at 900 frames.
        for (; frames < 1200 && !Box.IsShowingResults; frames++)
        {
            Host.Step();
            // An enabled confirm button means a reward is fully revealed and waits for a tap, so
            // the count and the reward are recorded here, once per reward.
            if (Box.buttonRaycasterConfirmItem!.Enabled)
            {
                counts.Add(Box.textRemainCount.Text);
                revealed.Add(Box.currentReward!.RewardParameter1);
                Host.Step();
                Box.OnConfirm();
            }
        }
        Assert.Equal(["7", "6", "5", "4", "3", "2", "1", "0"], counts);
        Assert.Equal(["COIN", "1", "2", "3", "4", "5", "6", "7"], revealed);
        Assert.True(frames < 15 * 60, $"eight rewards took {frames / 60f:0.0} s with prompt taps");
        Assert.Null(Box.currentReward);
        // Inactive slots are excluded because they have no reward to tap.
        StepUntil(() => Box.buttonItemSlots.All(s => !s.Entity.ActiveSelf || s.interactable), 120, "the grid's slots never took taps");
        Assert.True(Box.Entity.ActiveSelf, "the box closed before the player did");
        Box.OnClose();
        Assert.False(Box.Entity.ActiveSelf, "closing the grid left the box up");
        Assert.False(Box.HasReward, "the box kept its rewards after closing");
    }

    [Fact]
    public void ATapDuringTheBoxsAppearanceSkipsIt()
    {
        Box.SetRewards("BOX_1", [Currency("COIN", 50)], []);
        Box.Show();
        Host.RunFrames(3);
        // Three frames in, the box must still be appearing; otherwise the skip below would have
        // nothing to cut short.
        Assert.False(Box.IsBoxAppeared, "the box appeared at once");
        Assert.True(Box.buttonRaycasterFirstOpenImmediate!.Enabled, "the skip tap is not taken while the box appears");
        Box.OnFirstOpenImmediate();
        // The skip ends the appearance, and opening then has 40 frames to finish.
        StepUntil(() => Box.IsBoxOpened, 40, "the box did not open after the skip");
    }

    [Fact]
    public void GridTapsOpenArtifactsOnly()
    {
        Box.SetRewards("BOX_1", [Currency("COIN", 50)], [Artifact(4, 2)]);
        // Slots follow the order of the rewards, currencies first: index 0 is the gold and index 1
        // the artifact.
        Box.OnPopup(0);
        Assert.False(Box.popupInfo!.Entity.ActiveSelf, "a gold slot opened a detail panel");
        Box.OnPopup(1);
        Assert.True(Box.popupInfo.Entity.ActiveSelf, "an artifact slot did not open its detail panel");
        Assert.Equal(4, Box.popupInfo.Slot!.ArtifactId);
        // Index 7 has no reward behind it; the call must return without throwing.
        Box.OnPopup(7);
    }

    /// <summary>
    /// The look counts from 1 while the sprite arrays count from 0. An id without a box record
    /// falls back to look 1.
    /// </summary>
    [Theory]
    [InlineData("BOX_2", 2)]
    [InlineData("BOX_3", 3)]
    [InlineData("NO_SUCH_BOX", 1)]
    public void TheBoxLooksAsItsRecordSays(string boxId, int look)
    {
        Box.SetRewards(boxId, [Currency("COIN", 1)], []);
        Assert.Same(UIResource.Instance.ArtifactBox[look - 1], Box.imageBoxClosed!.Sprite);
        Assert.Same(UIResource.Instance.ArtifactBoxOpen[look - 1], Box.imageBoxOpened!.Sprite);
    }

    [Fact]
    public void AnOverflowShowsStackFullAndItsGold()
    {
        UIPPlateSlotArtifactGacha plate = Box.PlateSlotArtifactGacha!;
        // The box is shown without a reveal, so the plate can be filled directly.
        Box.Entity.SetActive(true);
        // Artifact 4 is of rarity 2, whose surplus shard is worth 50 gold.
        plate.UpdateRewardInfo(Overflow(4, 3));
        // Three surplus shards at 50 gold each make 150.
        Assert.Equal("150", plate.textOverflowCoin!.Text);
        Assert.True(plate.parentOverflow!.ActiveSelf, "the overflow line is hidden");
        Assert.Equal(UIPPlateSlotArtifactGacha.StackFull, plate.artifactToggle!.Slot!.ShardCountText!.Text);
        Assert.Contains("150", plate.artifactToggle.TextEffect!.Text, StringComparison.Ordinal);

        // The same plate is filled again, so anything left over from the overflow would show here.
        plate.UpdateRewardInfo(Artifact(4, 2));
        Assert.False(plate.parentOverflow.ActiveSelf, "an artifact kept the overflow line");
        Assert.Equal("x 2", plate.artifactToggle.Slot.EarnedShardCount!.Text);
        Box.Entity.SetActive(false);
    }

    [Fact]
    public void MoreRewardsThanSlotsAreRevealedButNotPlaced()
    {
        // One artifact more than the grid's eight slots: the ninth has no slot but stays in
        // Rewards, so it is still revealed.
        Reward[] artifacts = [.. Enumerable.Range(1, 9).Select(i => Artifact(i, 1))];
        Box.SetRewards("BOX_3", [], artifacts);
        Assert.Equal(8, Box.buttonItemSlots.Count(s => s.Entity.ActiveSelf));
        Assert.Equal(9, Box.Rewards.Count);
    }

    /// <summary>
    /// Seven benefits is the most shown without scrolling, so 7 and 8 test both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void TheUpgradeScrollsItsBenefitsPastSeven(int benefits, bool scrolls)
    {
        // Every benefit gets a key of its own from s_keys, so none are added together and the row
        // count equals the benefit count.
        Table("Artifact_ArtifactBenefitsPerGrade", new ArtifactBenefitsPerGrade
        {
            ArtifactId = 4, ArtifactGrade = 1,
            Benefits = { Enumerable.Range(0, benefits).Select(i => Of(RewardType.Enumeration.Abilityeffect, s_keys[i], i + 1)) },
        });
        UIRewardHandlerArtifactUpgrade upgrade = ((UIRewardHandlerArtifactUpgrade?)Overlay.artifactUpgradeRewardHandler)!;
        upgrade.SetNextArtifact(new UIArtifactContext(4, 1, 0, enabled: true, equipped: false, locked: false));
        Assert.Equal(scrolls, upgrade.AnimatorPage!.GetBool(UIRewardHandlerArtifactUpgrade.ShowScrollArea));
        Assert.Equal(benefits, upgrade.ListAbility!.ShownRows);
    }

    [Fact]
    public void TheUpgradeListsWhatTheNewGradeGivesWithoutRowsOfZeroForLaterGrades()
    {
        // Each grade adds to those below it. Attack comes only with grade 3: at grade 2 the artifact has its HP alone.
        Table("Artifact_ArtifactBenefitsPerGrade",
            new ArtifactBenefitsPerGrade { ArtifactId = 4, ArtifactGrade = 1, Benefits = { Of(RewardType.Enumeration.Abilityeffect, "AllyUnitVar_HpMax", 10) } },
            new ArtifactBenefitsPerGrade { ArtifactId = 4, ArtifactGrade = 2, Benefits = { Of(RewardType.Enumeration.Abilityeffect, "AllyUnitVar_HpMax", 5) } },
            new ArtifactBenefitsPerGrade
            {
                ArtifactId = 4, ArtifactGrade = 3,
                Benefits = { Of(RewardType.Enumeration.Abilityeffect, "AllyUnitVar_HpMax", 5), Of(RewardType.Enumeration.Abilityeffect, "AllyUnitVar_AttackRatioU", 3) },
            });
        UIRewardHandlerArtifactUpgrade upgrade = ((UIRewardHandlerArtifactUpgrade?)Overlay.artifactUpgradeRewardHandler)!;

        upgrade.SetNextArtifact(new UIArtifactContext(4, 2, 0, enabled: true, equipped: false, locked: false));

        // Hidden rows are left out, since the list may hold more rows than it shows.
        List<string> lines = [.. upgrade.ListAbility!.GatherRows().Where(r => r.Entity.ActiveSelf).Select(r => r.SmallNextStatText!.Text)];
        // The line shows the total up to the new grade, 10 from grade 1 plus 5 from grade 2, and
        // not the gain of 5 alone.
        Assert.Equal(["Maximum HP +15"], lines);
        Assert.Equal(1, upgrade.ListAbility.ShownRows);
    }

    [Fact]
    public void TheUpgradeSwitchesFromTheOldStateToTheNew()
    {
        UIRewardHandlerArtifactUpgrade upgrade = ((UIRewardHandlerArtifactUpgrade?)Overlay.artifactUpgradeRewardHandler)!;
        // Both states are handed over before ShowRewards, because the display starts on the old
        // one and changes to the new one by itself.
        Overlay.SetArtifactUpgradePrev(new UIArtifactContext(4, 1, 3, enabled: true, equipped: false, locked: false));
        Overlay.SetArtifactUpgradeNext(new UIArtifactContext(4, 2, 0, enabled: true, equipped: false, locked: false));
        Overlay.ShowRewards();
        Host.Step();
        Assert.True(upgrade.Entity.ActiveSelf, "the upgrade did not show");
        // One frame in, the slot must still show grade 1; the switch to grade 2 comes within the
        // next 60 frames.
        Assert.Equal(1, upgrade.Slot!.Slot!.Context!.Grade);
        Assert.False(upgrade.FxParticleUpgrade!.ActiveSelf, "the particles played before the switch");
        Host.RunFrames(60);
        Assert.Equal(2, upgrade.Slot.Slot.Context!.Grade);
        Assert.True(upgrade.FxParticleUpgrade.ActiveSelf, "the switch played no particles");
        upgrade.Close();
        // Both contexts must be cleared after closing, so the next upgrade does not start from
        // this one's states.
        Host.Step();
        Assert.Null(upgrade.prevContext);
        Assert.Null(upgrade.nextContext);
    }

    /// <summary>
    /// Eight distinct keys, taken by index in the scrolling test, so a case there cannot ask for
    /// more than eight benefits unless keys are added.
    /// </summary>
    private static readonly string[] s_keys =
    [
        "AllyUnitVar_Attack", "AllyUnitVar_AttackRatioU", "AllyUnitVar_HpMax", "AllyUnitVar_HpMaxRatioU",
        "AllyUnitVar_MoveSpeedRatioU", "AllyUnitVar_CriRan", "AllyUnitVar_BombDamage", "AllyUnitVar_BombAreaU",
    ];
}
