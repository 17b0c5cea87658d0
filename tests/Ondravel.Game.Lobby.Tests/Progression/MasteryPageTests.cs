/*
 * Exercises the mastery page, where a tap raises a node locally and closing the page sends the new
 * allocation. OpenMastery signs in with a wallet and learned levels and opens the page; tests then
 * tap cells and read the points left, the tier and the unsaved flag. Tests that look at requests
 * install the fake server before the page opens, decode what was sent, complete the reply by hand
 * and run frames so that the client takes it in. Some of the static helpers also serve the panel
 * tests.
 */
using GameData;
using Google.Protobuf;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression.Mastery;
using Ondravel.Game.Lobby.Tests.Hub;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Lobby.Tests.Progression;

/// <summary>
/// The mastery page on the shipped tree: tier 1 (nodes 1 to 3, five levels costing 1, 1, 2, 2 and 3), tier 2
/// (nodes 4 to 6, three levels costing 2, 3 and 4; opened by 10 points spent) and tier 3 (nodes 7 to 9, one level
/// of 5; opened by 25). Node 4 needs node 1, node 5 needs nodes 1 and 2.
/// </summary>
public sealed class MasteryPageTests : LobbyTest
{
    /// <summary>
    /// Looks the page up through the last opened lobby on each use, so a lobby must have been
    /// opened first.
    /// </summary>
    private UIPPageMastery Page => LobbyScene.Last!.Progression.Mastery;

    /// <summary>
    /// The points are the unspent balance and the levels count as already paid for. Points 5 with
    /// node 1 at level 5 therefore means 9 points spent (1+1+2+2+3) and 5 still free.
    /// </summary>
    private UIPPageMastery OpenMastery(int points, params (int Id, int Level)[] levels)
    {
        SignIn(user =>
        {
            user.Wallet = new Wallet();
            user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.MasteryPoint, Amount = points });
            foreach ((int id, int level) in levels)
                user.Mastery.Add(new MasteryData { Id = id, Level = level });
        });
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        Frames(2);
        return lobby.Progression.Mastery;
    }

    /// <summary>
    /// Single throws when the id is missing or occurs twice, so a broken tree fails here and not in
    /// a later assertion.
    /// </summary>
    private UIMasteryCell Cell(int id) => Page.Cells.Single(c => c.Id == id);

    /// <summary>
    /// The client passes its request as base64 text of the protobuf bytes. The index is the
    /// position among the recorded calls, so the call must already have been made.
    /// </summary>
    internal static SetMasteryRequest Sent(FakeFunctions server, int index) =>
        SetMasteryRequest.Parser.ParseFrom(Convert.FromBase64String(server.Calls[index].Argument));

    /// <summary>
    /// Encodes a reply the same way round: protobuf bytes, then base64 text.
    /// </summary>
    internal static string Answer(IMessage response) => Convert.ToBase64String(response.ToByteArray());

    // points in the wallet, the account's levels, the node tapped, then whether it rose and the points left
    public static TheoryData<string, int, (int, int)[], int, bool, int> Raises => new()
    {
        { "exactly enough points for a tier-1 node", 1, [], 1, true, 0 },
        { "one point short", 1, [(1, 2)], 1, false, 1 },
        { "a prerequisite one level below its maximum", 20, [(1, 4), (2, 5), (3, 5)], 4, false, 20 },
        { "tier 2 opened by 10 points spent and its prerequisite mastered", 2, [(1, 5), (2, 1)], 4, true, 0 },
        { "tier 2 still shut at 9 points spent", 5, [(1, 5)], 4, false, 5 },
        { "a node at its maximum", 5, [(1, 5)], 1, false, 5 },
    };

    /// <summary>
    /// Each refusal has one cause. Levels (1,4), (2,5), (3,5) amount to 6+9+9 = 24 points spent, so
    /// tier 2 is open and only node 1 at level 4 holds node 4 back. With (1,5), (2,1) the sum is
    /// 9+1 = 10, which opens tier 2, and node 4's first level takes both points.
    /// </summary>
    [Theory]
    [MemberData(nameof(Raises))]
    public void ATapRaisesANodeOnlyWhenPointsPrerequisitesAndTierAllow(string why, int points, (int, int)[] levels, int id, bool rises, int left)
    {
        OpenMastery(points, levels);
        UIMasteryCell cell = Cell(id);
        int before = cell.Level;
        cell.OnClickMastery();
        // One comparison serves both outcomes: a raise by one level must happen exactly when the
        // row says so. The points checked next show that a refused tap cost nothing.
        Assert.True((cell.Level == before + 1) == rises, "node " + id + " with " + why + (rises ? " did not rise" : " rose"));
        Assert.Equal(left, Page.AvailablePoint);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Page.RemainPoint!.Text);
    }

    [Fact]
    public void SpendingPastTenPointsOpensTier2AndItsNodesLoseTheirLocksAtOnce()
    {
        // Node 2 at its maximum is 9 points spent, one short of the 10 that open tier 2.
        OpenMastery(points: 10, (2, 5));
        Assert.True(Cell(4).IsLocked && Shown(Cell(4).LockedImage), "tier 2 is open at 9 points spent");
        // Five raises cost 9 of the 10 points and bring the total to 18, which is past 10 but
        // below the 25 that tier 3 needs.
        for (int i = 0; i < 5; i++)
            Cell(1).OnClickMastery();
        Assert.Equal(2, Page.CurrentTier);
        Assert.False(Cell(4).IsLocked || Shown(Cell(4).LockedImage), "tier 2 stayed locked after 18 points were spent");
        Assert.True(Cell(7).IsLocked, "tier 3 opened at 18 points");
    }

    [Fact]
    public void AMissingPriceRowChangesNothing()
    {
        OpenMastery(points: 50);
        UIMasteryCell cell = Cell(1);
        // A maximum the price list has no row for.
        cell.SetLevel(0, 7);
        // The cell is below its maximum and 50 points are free, so the missing price is what must
        // stop the raise.
        cell.OnClickMastery();
        Assert.True(cell.Level == 0 && Page.AvailablePoint == 50, "a level without a price was bought");
        Assert.False(Page.IsNeedSave, "a refused raise left the page wanting to save");
    }

    [Fact]
    public void ClosingThePageSendsOnlyNodesAboveZeroAndTheSavedLevelsBecomeTheAccounts()
    {
        FakeFunctions server = UseFakeServer();
        // The save outlives the page on the application controller.
        _ = ApplicationController.Instance;
        OpenMastery(points: 3, (2, 1));
        Cell(1).OnClickMastery();
        Cell(1).OnClickMastery();
        LobbyScene.Last!.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        Frames(1);
        Assert.True(server.Calls.Count == 1, "closing the page with new levels did not send them");
        SetMasteryRequest sent = Sent(server, 0);
        // The request holds absolute levels for the whole tree, not the changes. Node 2 is
        // included although it was not touched, and nodes still at zero are left out.
        Assert.Equal([(1, 2), (2, 1)], sent.Mastery.Select(m => (m.Id, m.Level)).ToArray());
        // The wallet in the reply matches the local sum, 3 points less 1+1. The account's level is
        // checked only after this reply, when the page is already closed.
        server.Last.Reply.SetResult(Answer(new SetMasteryResponse { Success = true, Wallet = PointsWallet(1) }));
        Frames(2);
        Assert.Equal(2, AccountManager.CurrentUser!.GetMasteryLevel(1));
        Assert.Equal(1, Page.AvailablePoint);
    }

    [Fact]
    public void ClosingWithoutChangesSendsNothing()
    {
        FakeFunctions server = UseFakeServer();
        _ = ApplicationController.Instance;
        OpenMastery(points: 3, (2, 1));
        Cell(1).OnClickMastery();
        // Node 7 is in tier 3, which is shut, so this tap is refused. ResetItems then takes back
        // the raise of node 1, which leaves no difference to send.
        Cell(7).OnClickMastery();
        Page.ResetItems();
        LobbyScene.Last!.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        Frames(1);
        Assert.True(server.Calls.Count == 0, "closing an unchanged page sent an allocation");
    }

    [Fact]
    public void AWalletChangeWhileLevelsWaitKeepsTheirCostOffThePointsLeft()
    {
        UseFakeServer();
        OpenMastery(points: 3);
        Cell(1).OnClickMastery();
        Cell(1).OnClickMastery();
        Assert.Equal(1, Page.AvailablePoint);
        // A reward brings two more points while the two new levels are not saved yet.
        AccountManager.CurrentUser!.SetWallet(PointsWallet(5));
        // The points left are the wallet's amount less the cost of unsaved levels: 5 - (1+1) = 3.
        // Showing 5 would let the same points be spent twice.
        Assert.True(Page.AvailablePoint == 3, "the points left forgot the unsaved levels' cost: " + Page.AvailablePoint);
        Assert.Equal(2, Cell(1).Level);
        Assert.True(Page.IsNeedSave, "the wallet change dropped the unsaved allocation");
    }

    [Fact]
    public void ResetEmptiesTheTreeOnTheServersYesAndIsOffWithNothingLearned()
    {
        FakeFunctions server = UseFakeServer();
        OpenMastery(points: 0);
        Assert.False(Page.ResetButton!.Interactable, "reset is offered with every node at level 0");

        server.Calls.Clear();
        // Signs in again while the page is open, replacing the account beneath it. ResetItems and
        // RefreshButtonContext are then called so that the page takes up node 1 at level 3.
        SignIn(user =>
        {
            user.Mastery.Add(new MasteryData { Id = 1, Level = 3 });
            user.Wallet = PointsWallet(0);
        });
        Page.ResetItems();
        Page.RefreshButtonContext();
        Assert.True(Page.ResetButton.Interactable, "reset is off with a node learned");
        Page.ResetMastery();
        Frames(1);
        // A reset has no request of its own: it is an allocation with no nodes in it.
        Assert.True(server.Calls.Count == 1 && Sent(server, 0).Mastery.Count == 0, "the reset did not send an empty allocation");
        // The refund equals the price of three levels of node 1, 1+1+2 = 4.
        server.Last.Reply.SetResult(Answer(new SetMasteryResponse { Success = true, Wallet = PointsWallet(4) }));
        Frames(2);
        Assert.True(Page.Cells.All(c => c.Level == 0), "a node kept its level after the reset");
        Assert.Equal(4, Page.AvailablePoint);
        Assert.False(Page.ResetButton.Interactable, "reset stays offered after the tree was emptied");
    }

    [Fact]
    public void TheDetailPopupAtTheTopLevelShowsTheMaximumAndAnInertButton()
    {
        OpenMastery(points: 9, (1, 5));
        Page.OnClickItemInfo(Cell(1));
        UIPPopupMasteryDetail popup = Page.InfoPopup!;
        Assert.True(Shown(popup), "the detail popup did not open");
        Assert.Equal("Now at Max level", popup.BenefitTitle!.Text);
        Assert.Equal("", popup.UpgradePriceText!.Text);
        Assert.Equal("Max level", popup.UpgradeText!.Text);
        Assert.False(popup.UpgradeButton!.Interactable, "the button is live at the maximum");

        // The popup variable is not fetched again, because the page shows the next cell in the
        // same popup. The 9 free points cover node 2's first level, which costs 1.
        Page.OnClickItemInfo(Cell(2));
        Assert.True(popup.UpgradeButton.Interactable, "the button is off for an open node the points cover");
        popup.OnClickUpgrade();
        Assert.Equal(1, Cell(2).Level);
        // Buying from the popup must raise the cell behind it and also redraw the popup's own
        // level text.
        Assert.Equal("<color=#cab27a>1</color>/5", popup.Level!.Text);
    }

    /// <summary>
    /// Builds a wallet that holds mastery points and no other currency. It serves as an account's
    /// starting wallet and as the wallet in a server reply.
    /// </summary>
    internal static Wallet PointsWallet(int points)
    {
        var wallet = new Wallet();
        wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.MasteryPoint, Amount = points });
        return wallet;
    }
}
