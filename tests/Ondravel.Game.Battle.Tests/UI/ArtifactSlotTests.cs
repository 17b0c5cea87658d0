/*
 * Covers three widgets that build on each other: the simple slot, the equipment cell around it,
 * and the box entry that shows a reward in it. The constructor signs in an account with artifacts
 * 1 and 10 and makes the canvas under which each test builds its widget by hand. A test then
 * passes a UIArtifactContext or a Reward to the widget and reads the texts, the visible parts or
 * the callbacks. The context and the account can disagree, and some tests rely on that to show
 * which of the two a widget reads.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Lobby.Progression.Artifacts;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>The artifact slot widgets on the shipped artifact tables (artifact 10 is grade S: 3, 6, 9 and 12 shards for grades 2 to 5).</summary>
public sealed class ArtifactSlotTests : InRunPageTest
{
    private readonly RectTransform _root;

    public ArtifactSlotTests()
    {
        User user = NewUser(artifacts: [1, 10]);
        // Artifact 10 is put at grade 1 with 3 shards before sign-in; the grade label test depends
        // on this grade.
        user.Artifacts[10] = new ArtifactData { Grade = 1, Count = 3 };
        SignIn(user);
        _root = Canvas.Create("Canvas", 0).RectTransform;
    }

    private UIPSlotArtifactSimple NewSlot() => UIPSlotArtifactSimple.Create(UILook.Centered(_root, "Slot", System.Numerics.Vector2.Zero, new(160f, 160f)), withShards: true);

    /// <summary>
    /// Wires a cell the way its fields need it: each part must be assigned before Set, which
    /// switches the buttons on and off.
    /// </summary>
    private UIPSlotArtifactEquipment NewCell()
    {
        RectTransform rect = UILook.Centered(_root, "Cell", System.Numerics.Vector2.Zero, new(160f, 200f));
        UIPSlotArtifactEquipment cell = rect.Entity.AddComponent<UIPSlotArtifactEquipment>();
        cell.Slot = UIPSlotArtifactSimple.Create(UILook.Fill(rect, "Slot"), withShards: true);
        cell.BtnUpgrade = new Entity("Upgrade", rect.Transform);
        cell.BtnInfo = new Entity("Info", rect.Transform);
        cell.BtnEquip = new Entity("Equip", rect.Transform);
        cell.BtnRemove = new Entity("Remove", rect.Transform);
        RectTransform toggle = UILook.Fill(rect, "Toggle");
        UILook.Area(toggle, Color.Clear);
        cell.ToggleSelect = toggle.Entity.AddComponent<Toggle>();
        return cell;
    }

    [Fact]
    public void ShardsShowAgainstTheNextGradeAndMaxAtTheTop()
    {
        UIPSlotArtifactSimple slot = NewSlot();
        // Grade 2 with 3 shards: grade 3 costs 6, so the text is 3/6 and the slider stands at 3 /
        // 6 = 0.5, compared to three decimals.
        slot.Set(new UIArtifactContext(10, 2, 3, enabled: true, equipped: false, locked: false));
        Assert.Equal("3/6", slot.ShardCountText!.Text);
        Assert.Equal(0.5f, slot.ShardCountSlider!.Value, 3);

        // Grade 5 has no next grade to count towards, so the 5 shards are not shown and the slider
        // stays at 0.
        slot.Set(new UIArtifactContext(10, 5, 5, enabled: true, equipped: false, locked: false));
        Assert.Equal("Max level", slot.ShardCountText.Text);
        Assert.Equal(0f, slot.ShardCountSlider.Value);
        Assert.Null(slot.UpgradeInfo);
    }

    [Fact]
    public void TheGradeLabelReadsTheAccountNotTheContext()
    {
        UIPSlotArtifactSimple slot = NewSlot();
        // The context says grade 3 and the account says 1, so ★1 can only have come from the
        // account.
        slot.Set(new UIArtifactContext(10, 3, 0, enabled: true, equipped: false, locked: false));
        Assert.Equal("★1", slot.TextGrade!.Text);

        // The account does not own artifact 7, so there is no grade to read and the label must be
        // cleared from the ★1 shown before.
        slot.Set(UIArtifactContext.NewDisabled(7));
        Assert.Equal("", slot.TextGrade.Text);
        Assert.True(slot.PartDisable!.ActiveSelf, "an artifact not owned does not look disabled");
    }

    [Fact]
    public void TheSharedLockOnAnEquipSlotShowsTheLockTheEmptyLookAndItsUnlockInfo()
    {
        UIPSlotArtifactSimple slot = NewSlot();
        // The slot is told which equip slot it is before the lock is set, because the unlock info
        // depends on it.
        slot.EquipSlotId = 2;
        slot.Set(UIArtifactContext.Lock);

        Assert.True(slot.PartLock!.ActiveSelf, "the locked slot shows no lock");
        Assert.False(slot.Icon!.Enabled, "the locked slot shows a portrait");
        Assert.Equal("0", slot.ShardCountText!.Text);
        Assert.True(slot.PartSlotUnlockInfo!.Enabled, "the locked equip slot cannot tell how it opens");
        // The two shared contexts must stay apart: Lock is locked and not enabled, while Empty is
        // enabled.
        Assert.True(UIArtifactContext.Lock.Locked && !UIArtifactContext.Lock.Enabled && UIArtifactContext.Empty.Enabled);
    }

    [Fact]
    public void EnoughShardsMakeAnOwnedArtifactUpgradableButNotADisabledOne()
    {
        UIPSlotArtifactEquipment cell = NewCell();
        // Grade 2 costs 3 shards, so 6 are more than enough at grade 1.
        cell.Set(new UIArtifactContext(10, 1, 6, enabled: true, equipped: false, locked: false), -1);
        Assert.True(cell.BtnUpgrade!.ActiveSelf && !cell.BtnInfo!.ActiveSelf, "an upgradable artifact offers info instead of the upgrade");

        // Clone(6) gives the disabled context the same 6 shards, so a missing upgrade button comes
        // from the disabled state and not from a lack of shards.
        cell.Set(UIArtifactContext.NewDisabled(10).Clone(6), -1);
        Assert.True(!cell.BtnUpgrade.ActiveSelf && cell.BtnInfo!.ActiveSelf, "a disabled artifact offers the upgrade");
        Assert.False(cell.BtnEquip!.ActiveSelf || cell.BtnRemove!.ActiveSelf, "equip or remove shows with no lobby slot unlocked");
    }

    [Fact]
    public void InUnequipModeATapPicksTheArtifactInsteadOfSelectingIt()
    {
        UIPSlotArtifactEquipment cell = NewCell();
        var equipped = new List<int>();
        var toggled = new List<bool>();
        // Each callback fills its own list, which shows where a tap went: the equip callback gets
        // the artifact id, the toggle callback the new state.
        cell.OnClickEquipCallback = equipped.Add;
        cell.ToggleCallback.AddListener(toggled.Add);
        cell.Set(new UIArtifactContext(1, new ArtifactData { Grade = 1 }, equipped: true), -1);
        cell.SetUnequipMode(true);

        cell.OnClickToggle(true);
        Assert.Equal([1], equipped);
        Assert.Empty(toggled);

        // Ending the floating state also ends unequip mode, so the same tap now reaches the toggle
        // callback. The list then holds one entry, which proves the first tap never got there.
        cell.SetFloating(false);
        cell.OnClickToggle(true);
        Assert.Equal([true], toggled);
    }

    // reward type, first parameter, second parameter: the slot's shown id, the added-shard label
    public static TheoryData<RewardType.Enumeration, string, double, int, string> BoxRewards => new()
    {
        { RewardType.Enumeration.Artifact, "10", 2.9, 10, "x 2" },
        { RewardType.Enumeration.ArtifactOverflow, "1", 1, 1, "x 1" },
        { RewardType.Enumeration.Currency, "EXP_POTION", 5, 0, "" },
        { RewardType.Enumeration.Currency, "expPotion", 5, 0, "" },
    };

    /// <summary>
    /// The shard count is cut off, not rounded: 2.9 shows as x 2. A currency leaves the slot's
    /// artifact id at 0 and adds no label, and both spellings of its name must find the icon.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxRewards))]
    public void ABoxEntryShowsTheArtifactWithItsShardsOrTheCurrencysIcon(RewardType.Enumeration type, string first, double second, int id, string added)
    {
        RectTransform rect = UILook.Centered(_root, "Entry", System.Numerics.Vector2.Zero, new(160f, 160f));
        UIPSlotArtifactBoxItem entry = rect.Entity.AddComponent<UIPSlotArtifactBoxItem>();
        entry.ArtifactSlot = UIPSlotArtifactSimple.Create(rect, withShards: true);
        // The label for added shards is attached here by hand, before SetReward writes to it.
        entry.ArtifactSlot.EarnedShardCount = UILook.Text(UILook.Fill(rect, "Earned"), 24f, TextAnchor.MiddleCenter, Color.White);

        entry.SetReward(new Reward { RewardType = type, RewardParameter1 = first, RewardParameter2 = second });

        Assert.Equal(id, entry.ArtifactSlot.ArtifactId);
        Assert.Equal(added, entry.ArtifactSlot.EarnedShardCount.Text);
        if (type == RewardType.Enumeration.Currency)
            Assert.True(entry.ArtifactSlot.Icon!.Enabled, "the currency entry shows no icon");
    }

    /// <summary>
    /// Underscores and case do not matter, so GRINDING_STONE and rerollticket both find their
    /// member. A name that matches none gives null and no exception.
    /// </summary>
    [Theory]
    [InlineData("GRINDING_STONE", Wallet.Types.CurrencyType.GrindingStone)]
    [InlineData("rerollticket", Wallet.Types.CurrencyType.RerollTicket)]
    [InlineData("Coin", Wallet.Types.CurrencyType.Coin)]
    [InlineData("gold", null)]
    public void ACurrencyIsReadBySchemaOrMemberNameInAnyCase(string text, Wallet.Types.CurrencyType? expected) =>
        Assert.Equal(expected, UIPSlotArtifactBoxItem.ParseCurrency(text));
}
