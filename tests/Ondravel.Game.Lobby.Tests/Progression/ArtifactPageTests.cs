/*
 * Checks the artifact page: which group and cell each artifact lands in, how the lists sort, how
 * equipping swaps, and when the upgrade popup lets the player pay. Both Open overloads end in the
 * same set-up, which fills the account, reloads the unlocks and only then opens the lobby on the
 * artifacts tab. The tests read the page's groups through Shown, which lists the visible cells in
 * display order, or build an artifact context and pass it to a popup. For the failed upgrade,
 * RecordingUpgrade takes the place of the overlay's handler and keeps the before and after states
 * it is given.
 */
using System.Numerics;
using GameData;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Lobby.Economy.Rewards;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression.ArtifactPage;
using Ondravel.Game.Lobby.Progression.Artifacts;
using Ondravel.Game.Lobby.Tests.Hub;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Lobby.Tests.Progression;

/// <summary>
/// The artifact page on the shipped twelve artifacts (1 to 3 of rarity 1, 4 to 6 of 2, 7 to 9 of 3, 10 to 12 of 4;
/// the first grade-up of a rarity-1 artifact costs 200 coins and one shard). Lobby slots open with unlocks 201 to 203.
/// </summary>
public sealed class ArtifactPageTests : LobbyTest
{
    /// <summary>
    /// Adds no unlocks beyond those of the slots. Leaving out the owned tuples gives an account
    /// that holds no artifacts.
    /// </summary>
    private UIPPageArtifact Open(int[] slots, int[] equipped, int coins, params (int Id, int Grade, int Count)[] owned) =>
        Open(slots, equipped, coins, [], owned);

    /// <summary>
    /// Slot numbers become unlock ids by adding 200, so slots 2 and 3 grant 202 and 203. Other
    /// content unlocks, such as 502, go in through their own parameter.
    /// </summary>
    private UIPPageArtifact Open(int[] slots, int[] equipped, int coins, int[] unlocks, (int Id, int Grade, int Count)[] owned)
    {
        SignIn(user =>
        {
            user.UnlockIds.AddRange(slots.Select(s => 200 + s));
            user.UnlockIds.AddRange(unlocks);
            user.Wallet = new Wallet();
            user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = coins });
            foreach ((int id, int grade, int count) in owned)
                user.Artifacts[id] = new ArtifactData { Grade = grade, Count = count };
            user.EquipArtifacts.AddRange(equipped);
        });
        // The unlock manager has to reread the account after the ids are added and before the page
        // is built, or the page could show slots by the earlier state.
        ContentUnlockManager.Instance.ReloadAccountUnlocks();
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        lobby.Progression.ArtifactsTab.IsOn = true;
        Frames(2);
        return lobby.Progression.Artifacts;
    }

    /// <summary>
    /// Walks the children in sibling order and skips inactive ones, so the result is the ids as the
    /// player sees them. The parent must not be null, and each active child must carry the slot
    /// component.
    /// </summary>
    private static int[] Shown(UIPPageArtifact page, Ondravel.Engine.UI.RectTransform? parent) =>
        Enumerable.Range(0, parent!.Entity.Transform.ChildCount)
            .Select(i => parent.Entity.Transform.GetChild(i).Entity)
            .Where(e => e.ActiveSelf)
            .Select(e => e.GetComponent<UIPSlotArtifactEquipment>()!.ArtifactId)
            .ToArray();

    // account (unlocks, the grade and shards held of artifact 2, rarity C), then the group it is in, its grade
    // label and its next step
    public static TheoryData<string, int[], int, int, string, string, string> Steps => new()
    {
        { "a fresh account, still locked", [], 0, 0, "ParentLocked", "", "Locked" },
        { "unlocked, not found yet", [502], 0, 0, "ParentUnlocked", "", "Not found" },
        { "found at grade 1", [], 1, 0, "ParentOwned", "★1", "0/1" },
        { "shards towards grade 3", [], 2, 1, "ParentOwned", "★2", "1/2" },
        { "at its highest grade", [], 5, 3, "ParentOwned", "★5", "Max level" },
    };

    /// <summary>
    /// Grade 0 means the account has no entry for artifact 2, and unlock 502 alone then moves it
    /// from the locked to the unlocked group. For a held artifact the step reads shards held over
    /// shards needed, so grade 2 with one shard gives 1/2; at grade 5 the three shards no longer
    /// matter.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void EachArtifactShowsItsGradeAndNextStepAndATapOpensItsDetail(string why, int[] unlocks, int grade, int shards, string group,
        string gradeLabel, string step)
    {
        // Fixes the English texts these rows compare, and does so before the page opens and writes
        // its labels.
        UseEnglishTexts(("${maxgrade}", "Max level"), ("${artifact.state.locked}", "Locked"), ("${artifact.state.notowned}", "Not found"));
        (int, int, int)[] owned = grade > 0 ? [(2, grade, shards)] : [];
        UIPPageArtifact page = Open(slots: [], equipped: [], coins: 0, unlocks, owned);
        Ondravel.Engine.UI.RectTransform? parent = group switch
        {
            "ParentLocked" => page.ParentLocked,
            "ParentUnlocked" => page.ParentUnlocked,
            _ => page.ParentOwned,
        };
        // Single proves both that artifact 2 is in the expected group and that it is there exactly
        // once.
        UIPSlotArtifactEquipment cell = Enumerable.Range(0, parent!.Entity.Transform.ChildCount)
            .Select(i => parent.Entity.Transform.GetChild(i).Entity.GetComponent<UIPSlotArtifactEquipment>()!)
            .Single(c => c.Entity.ActiveSelf && c.ArtifactId == 2);
        Assert.True(step == cell.Slot!.ShardCountText!.Text, why + ": the next step reads " + cell.Slot.ShardCountText.Text);
        Assert.True(gradeLabel == cell.Slot.TextGrade!.Text, why + ": the grade reads " + cell.Slot.TextGrade.Text);

        Rect tile = RectTransform.Of(cell.Slot.Entity).WorldBounds;
        // The tap goes through real pointer input at the tile's centre, so something covering the
        // tile would fail the test. Bounds are in canvas units and the pointer needs window units,
        // hence the conversion; press and release fall in separate frames.
        UIInput.PressPointer(UIScreen.CanvasToWindow(new Vector2(tile.X + tile.Width / 2f, tile.Y + tile.Height / 2f)));
        Frames(1);
        UIInput.ReleasePointer();
        Frames(1);
        Assert.True(Shown(page.UpgradePopup), why + ": tapping the artifact opened nothing");
        Assert.Equal(2, page.UpgradePopup!.Slot!.ArtifactId);
    }

    /// <summary>
    /// Slots 2 and 3 are open and one artifact is equipped, which leaves one empty cell. The locked
    /// slot is number 1, yet it is drawn last, so cells follow their state and not their slot
    /// number.
    /// </summary>
    [Fact]
    public void EquipCellsShowTheEquippedThenEmptyThenTheLockedSlotsNumber()
    {
        UIPPageArtifact page = Open(slots: [2, 3], equipped: [4], coins: 0, (4, 1, 0));
        UIArtifactContext?[] cells = page.EquipSlots.Select(c => c.Context).ToArray();
        Assert.Equal(4, cells[0]!.Id);
        // Empty and locked cells use shared context objects, so they are compared by reference.
        Assert.Same(UIArtifactContext.Empty, cells[1]);
        Assert.Same(UIArtifactContext.Lock, cells[2]);
        Assert.Equal(1, page.EquipSlots[2].Slot!.EquipSlotId);
        // An equipped artifact leaves the owned list, so it is not shown in two places.
        Assert.DoesNotContain(4, Shown(page, page.ParentOwned));
    }

    /// <summary>
    /// Grades are 5 for 1 and 2, and 4 for 10 and 4; rarities are 1, 1, 4 and 2. Grade first gives
    /// 1, 2, 10, 4: the tie at grade 5 falls to the lower id and the tie at grade 4 to the higher
    /// rarity. Rarity first gives 10, 4, 1, 2.
    /// </summary>
    [Fact]
    public void EitherSortOrdersByItsKeyThenTheOtherThenId()
    {
        UIPPageArtifact page = Open(slots: [], equipped: [], coins: 0, (1, 5, 0), (2, 5, 0), (10, 4, 0), (4, 4, 0));
        Assert.Equal([1, 2, 10, 4], Shown(page, page.ParentOwned));
        page.OnOptionChanged((int)UIPPageArtifact.ListOption.Rarity);
        Assert.Equal([10, 4, 1, 2], Shown(page, page.ParentOwned));
        Assert.True(page.LineUnlocked!.ActiveSelf == Shown(page, page.ParentUnlocked).Length > 0, "the unlocked line disagrees with its group");
    }

    /// <summary>
    /// The same handler does three things here: with all cells taken it starts equip mode, in equip
    /// mode it swaps out the tapped artifact, and outside that mode it removes an equipped one.
    /// </summary>
    [Fact]
    public void AFourthArtifactWithEveryCellTakenWaitsInEquipModeAndSwapsWithTheTappedCell()
    {
        UIPPageArtifact page = Open(slots: [1, 2, 3], equipped: [1, 2, 3], coins: 0, (1, 1, 0), (2, 1, 0), (3, 1, 0), (4, 1, 0));
        page.HandleClickEquip(4);
        Assert.True(page.IsEquipMode, "equipping with every cell taken did not wait for a cell");
        Assert.Equal(0.2f, page.CanvasGroupInventory!.Alpha);
        Assert.True(page.ObjSelect!.ActiveSelf, "equip mode shows no hint");
        page.HandleClickEquip(2);
        Assert.False(page.IsEquipMode, "the swap left equip mode on");
        // Artifact 4 stands at the end and not in the place of 2, so a swap does not keep the
        // position in the list.
        Assert.Equal([1, 3, 4], ArtifactController.Instance.GetEquippedArtifacts().ToArray());
        page.HandleClickEquip(3);
        Assert.Equal([1, 4], ArtifactController.Instance.GetEquippedArtifacts().ToArray());
    }

    [Fact]
    public void AFailedUpgradeStillHandsBothStatesToTheOverlayAndRefreshes()
    {
        FakeFunctions server = UseFakeServer();
        UIPPageArtifact page = Open(slots: [], equipped: [], coins: 500, (1, 1, 1));
        var recorder = new Ondravel.Engine.Entity("RecordingUpgrade").AddComponent<RecordingUpgrade>();
        // Set after the page opens and before the upgrade starts, so the result comes to the
        // recorder.
        Overlay.artifactUpgradeRewardHandler = recorder;
        var before = new UIArtifactContext(1, AccountManager.CurrentUser!.Data!.Artifacts[1], equipped: false);
        page.OnClickUpgrade(before);
        Frames(1);
        Assert.Single(server.Calls);
        server.Last.Reply.SetException(new InvalidOperationException("the line dropped"));
        Frames(3);
        Assert.True(recorder.Shown.Count == 1, "the overlay never showed the upgrade after the failed call");
        // The very context passed to the click must come through as the before state; the after
        // state still has grade 1 because the failed call upgraded nothing.
        Assert.Same(before, recorder.Shown[0].Before);
        Assert.Equal(1, recorder.Shown[0].After.Id);
        Assert.Equal(1, recorder.Shown[0].After.Grade);
    }

    // coins, shards, shown offset, whether the upgrade button is live
    public static TheoryData<int, int, int, bool> Upgrades => new()
    {
        { 200, 1, 0, true }, { 199, 1, 0, false }, { 200, 0, 0, false }, { 200, 1, -1, false },
    };

    /// <summary>
    /// The first row has exactly the price, 200 coins and one shard. Each other row spoils one
    /// condition; the last can pay but looks one grade back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Upgrades))]
    public void TheUpgradeButtonNeedsCoinsShardsAndTheDefaultView(int coins, int shards, int offset, bool live)
    {
        UIPPageArtifact page = Open(slots: [], equipped: [], coins, (1, 1, shards));
        UIPPopupArtifactUpgrade popup = page.UpgradePopup!;
        popup.Show(new UIArtifactContext(1, AccountManager.CurrentUser!.Data!.Artifacts[1], equipped: false));
        if (offset < 0)
            popup.OnClickPrevStat();
        Assert.True(popup.UpgradeButton!.Interactable == live, "with " + coins + " coins, " + shards + " shards and offset " + offset);
    }

    // grade held of artifact 1 (0: not held), then the upgrade label, whether the coin shows, whether the button is live
    public static TheoryData<int, string, bool, bool> UpgradeLabels => new()
    {
        { 0, "Not found", false, false },
        { 1, "Upgrade\n200", true, true },
        { -1, "Max level", false, false },
    };

    /// <summary>
    /// Grade -1 stands for the table's highest grade, looked up below so the row holds if the
    /// tables gain grades. With 99,999 coins and 50 shards the price cannot be what turns the
    /// button off.
    /// </summary>
    [Theory]
    [MemberData(nameof(UpgradeLabels))]
    public void TheUpgradeButtonSaysNotFoundForAnArtifactNotHeldAndMaxLevelOnlyAtTheTop(int grade, string label, bool coin, bool live)
    {
        UseEnglishTexts(("${maxgrade}", "Max level"), ("${artifact.state.notowned}", "Not found"), ("${artifact.equipment.upgrade}", "Upgrade"));
        int top = ArtifactDataManager.Instance.GetArtifactMaxGrade(1);
        UIPPageArtifact page = grade == 0
            ? Open(slots: [1], equipped: [], coins: 99999)
            : Open(slots: [1], equipped: [], coins: 99999, (1, grade < 0 ? top : grade, 50));
        UIPPopupArtifactUpgrade popup = page.UpgradePopup!;
        // An artifact that is not held has no account entry to build a context from, so the
        // disabled context is used for it.
        popup.Show(grade == 0 ? UIArtifactContext.NewDisabled(1) : new UIArtifactContext(1, AccountManager.CurrentUser!.Data!.Artifacts[1], equipped: false));

        Assert.Equal(label, popup.UpgradeButtonText!.Text);
        Assert.Equal(coin, popup.ImageCoin!.ActiveSelf);
        Assert.Equal(live, popup.UpgradeButton!.Interactable);
    }

    /// <summary>
    /// A slot is open and coins are plentiful, so only the missing ownership can keep the buttons
    /// off.
    /// </summary>
    [Fact]
    public void AnUnownedArtifactsPopupsKeepTheirButtonsInert()
    {
        UIPPageArtifact page = Open(slots: [1], equipped: [], coins: 99999);
        UIPPopupArtifactUpgrade popup = page.UpgradePopup!;
        popup.Show(UIArtifactContext.NewDisabled(2));
        Assert.False(popup.EquipButton!.Interactable || popup.UpgradeButton!.Interactable, "an unowned artifact can be equipped or upgraded");
        Assert.Equal("Equip", popup.EquipButtonText!.Text);
        popup.OnClickShowOwnBenefit();
        UIPPopupArtifactOwnBenefit own = popup.PopupOwnBenefit!;
        Assert.Equal("Now at ★0", own.NextStatTitle!.Text);
        // An unowned artifact counts as grade 0, the bottom of the range: stepping back is off,
        // while stepping up still previews the benefit of higher grades.
        Assert.False(own.StatSelectorPrev!.Interactable, "the owned-benefit popup of an unowned artifact steps below grade 0");
        Assert.True(own.StatSelectorNext!.Interactable, "the owned-benefit popup cannot step up");
    }

    /// <summary>
    /// Stands in for the overlay's upgrade display: it notes the two states and closes at once
    /// instead of playing anything, so the test can count how often it was shown.
    /// </summary>
    private sealed class RecordingUpgrade : UIRewardHandlerArtifactUpgrade
    {
        public List<(UIArtifactContext Before, UIArtifactContext After)> Shown { get; } = new();

        protected override void PlayUpgrade(UIArtifactContext before, UIArtifactContext after)
        {
            Shown.Add((before, after));
            Close();
        }
    }
}
