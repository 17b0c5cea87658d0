/*
 * Covers the mastery panel on which a first tap selects a node, a further tap raises it, and
 * raises stay a local plan until they are saved, reset or dropped. OpenPanel signs in, opens the
 * lobby's mastery panel and switches to the plan's tab. The tree page in the neighbouring tab
 * works on the same account, so one test changes that account while the plan is hidden. Wallets
 * and request decoding come from MasteryPageTests.
 */
using GameData;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression.Mastery;
using Ondravel.Game.Lobby.Tests.Hub;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Lobby.Tests.Progression;

/// <summary>The mastery panel with explicit saving, on the shipped tree (see <see cref="MasteryPageTests"/>).</summary>
public sealed class MasteryPanelTests : LobbyTest
{
    /// <summary>
    /// Points are the free balance on top of the given levels, whose cost is not deducted from it.
    /// </summary>
    private UIMasteryPanel OpenPanel(int points, params (int Id, int Level)[] levels)
    {
        SignIn(user =>
        {
            user.Wallet = MasteryPageTests.PointsWallet(points);
            foreach ((int id, int level) in levels)
                user.Mastery.Add(new MasteryData { Id = id, Level = level });
        });
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        // The lobby panel holds several tabs, so opening it is not enough; this one has to be
        // switched on before the frames run.
        lobby.Progression.MasteryPanelTab.IsOn = true;
        Frames(2);
        return lobby.Progression.MasteryPanel;
    }

    private static UIMasteryCell Cell(UIMasteryPanel panel, int id) => panel.Cells.Single(c => c.Id == id);

    [Fact]
    public void TheFirstTapSelectsAndTheSecondRaisesOnce()
    {
        UIMasteryPanel panel = OpenPanel(points: 5);
        // Node 1 is selected on opening, so a single tap would already raise it. Node 2 is used
        // here to see selecting and raising apart.
        Assert.Equal(1, panel.Selected!.Id);
        UIMasteryCell second = Cell(panel, 2);
        second.OnClickMastery();
        Assert.True(second.Level == 0, "the first tap on a node raised it");
        Assert.Same(second, panel.Selected);
        Assert.True(Shown(second.SelectedMarker) && !Shown(Cell(panel, 1).SelectedMarker), "the marker is not on the selected node alone");
        Assert.False(panel.SaveMasteryButton!.Interactable, "save is offered before anything changed");
        second.OnClickMastery();
        Assert.Equal(1, second.Level);
        Assert.Equal(4, panel.AvailablePoint);
        Assert.Equal("Points left: 4", panel.RemainPoint!.Text);
        Assert.True(panel.SaveMasteryButton.Interactable, "save is off after a raise");
    }

    /// <summary>
    /// With true, a plan is left unsaved before the tab changes; with false there is none. Both
    /// must end with the same view of the account.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackFromTheTreeTabThePanelShowsWhatTheTreeSpent(bool unsavedBefore)
    {
        UIMasteryPanel panel = OpenPanel(points: 2);
        LobbyParts lobby = LobbyScene.Last!;
        if (unsavedBefore)
        {
            // The first tap selects node 2 and the second raises it, which plans 1 of the 2
            // points.
            Cell(panel, 2).OnClickMastery();
            Cell(panel, 2).OnClickMastery();
        }
        // The tree's toggle is found by name among the siblings of the panel's own tab.
        Toggle treeTab = lobby.Progression.MasteryPanelTab.Transform.Parent!.Find("TabTree")!.Entity.GetComponent<Toggle>()!;
        treeTab.IsOn = true;
        Frames(1);
        Assert.False(Shown(panel), "the tree tab left the plan shown");
        // The tree tab spent one point on node 1, and the server's answer is the account's now.
        User user = AccountManager.CurrentUser!.Data!;
        // The account is changed while the panel is hidden, so the panel has to read it again when
        // it is shown.
        user.Wallet = MasteryPageTests.PointsWallet(1);
        AccountManager.CurrentUser.SetMastery([new MasteryData { Id = 1, Level = 1 }]);

        lobby.Progression.MasteryPanelTab.IsOn = true;
        Frames(2);

        Assert.Equal("Points left: 1", panel.RemainPoint!.Text);
        // The text alone cannot prove the refresh, because the dropped plan also left 2 - 1 = 1
        // point. The levels of nodes 1 and 2 tell the two states apart.
        Assert.Equal(1, Cell(panel, 1).Level);
        Assert.Equal(0, Cell(panel, 2).Level);
        Assert.False(panel.SaveMasteryButton!.Interactable, "a plan made on the account before the tree's spending can still be saved");
    }

    // Node 4 gains "Mana gained +5%" at each of its three levels: (its level) -> (the selection box's effects).
    [Theory]
    [InlineData(0, "Mana gained +5%")]
    [InlineData(1, "Mana gained +5%(+5%)")]
    [InlineData(2, "Mana gained +10%(+5%)")]
    [InlineData(3, "Mana gained +15%")]
    public void TheSelectionShowsEachEffectOnceWithTheNextLevelsGain(int level, string effects)
    {
        UIMasteryPanel panel = OpenPanel(points: 0, (1, 5), (4, level));
        UIMasteryCell node = Cell(panel, 4);
        // One tap only selects, so the level under test stays as given. This also holds for level
        // 0, where 9 points spent leave tier 2 shut.
        node.OnClickMastery();
        Assert.Same(node, panel.Selected);
        // The first figure is the total at the current level and the bracket is the next level's
        // gain: level 2 gives 2 x 5 = 10, then (+5%). Level 0 shows the coming gain alone, and
        // level 3 has no next level and so no bracket.
        Assert.Equal(effects, panel.EffectDesc!.Text);
    }

    [Fact]
    public void ResetWithUnsavedChangesOnlyRestoresAndASecondResetAsksTheServer()
    {
        FakeFunctions server = UseFakeServer();
        UIMasteryPanel panel = OpenPanel(points: 5, (1, 2));
        // Node 1 is already selected, so one tap raises it from 2 to 3 for 2 points. The reset
        // must return those, bringing the balance from 3 back to 5.
        Cell(panel, 1).OnClickMastery();
        Assert.Equal(3, Cell(panel, 1).Level);
        panel.ResetMastery();
        Assert.Equal(2, Cell(panel, 1).Level);
        Assert.Equal(5, panel.AvailablePoint);
        Assert.True(server.Calls.Count == 0, "dropping unsaved changes asked the server");
        // With the plan gone, the same call now concerns the learned levels, and the account's
        // level 2 on node 1 gives it something to clear.
        panel.ResetMastery();
        Frames(1);
        Assert.True(server.Calls.Count == 1 && MasteryPageTests.Sent(server, 0).Mastery.Count == 0, "the second reset did not ask to empty the tree");
    }

    [Fact]
    public void ResetWithNothingLearnedSaysSo()
    {
        FakeFunctions server = UseFakeServer();
        UIMasteryPanel panel = OpenPanel(points: 5);
        panel.ResetMastery();
        Assert.True(Shown(Overlay.popup), "nothing to reset showed no popup");
        Assert.Equal("There is nothing to reset.", Overlay.popup!.description!.Text);
        // An empty tree is handled on the client with a popup, and no request is made.
        Assert.Empty(server.Calls);
    }

    [Fact]
    public void LeavingWithUnsavedChangesAsksAndConfirmingDropsThem()
    {
        UIMasteryPanel panel = OpenPanel(points: 5);
        Ondravel.Engine.Entity target = LobbyScene.Last!.BottomButtons.Panels[(int)LobbyPanel.Mastery]!;
        Cell(panel, 1).OnClickMastery();
        // ConfirmHide receives the entity to close and leaves it active until the player confirms.
        panel.ConfirmHide(target);
        Assert.True(Shown(Overlay.popup) && target.ActiveSelf, "leaving with a new level did not ask first");
        Overlay.popup!.OnClickConfirm();
        Frames(1);
        Assert.False(target.ActiveSelf, "confirming did not close the panel");
        // Confirming also takes back the raise and its point, so the plan is not waiting when the
        // panel is opened again.
        Assert.Equal(0, Cell(panel, 1).Level);
        Assert.Equal(5, panel.AvailablePoint);
    }

    [Fact]
    public void LeavingWithoutChangesClosesAtOnce()
    {
        UIMasteryPanel panel = OpenPanel(points: 5);
        Ondravel.Engine.Entity target = LobbyScene.Last!.BottomButtons.Panels[(int)LobbyPanel.Mastery]!;
        panel.ConfirmHide(target);
        // No frame runs after ConfirmHide, so these checks also show that the unchanged panel
        // closes within the call itself.
        Assert.False(Shown(Overlay.popup), "leaving unchanged asked");
        Assert.False(target.ActiveSelf, "leaving unchanged kept the panel open");
    }
}
