/*
 * Tests the popup that pays for a new draw of ability or artifact cards. Open brings a run to its
 * level-up page with a chosen account and a local ad network; a test then opens the popup, calls a
 * payment handler and steps frames. The fake server's recorded requests show what was sent, and
 * the static counters in Z_Database show what was counted. A video payment reaches the server by
 * way of the ad network, while the other payments ask it directly.
 */
using GameData;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.RunState;
using Ondravel.Services.Ads;
using Ondravel.Services.Functions;
using Ondravel.Services.Screens;
using PayType = RerollRequest.Types.PayType;
using RerollType = RerollRequest.Types.RerollType;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>The reroll popup of the level-up page (and its artifact twin): prices, buttons, counters, and the video path.</summary>
public sealed class RerollPopupTests : InRunPageTest
{
    /// <summary>
    /// The waits in the video tests are measured against these times: an ad is ready after 0.1
    /// seconds and a video runs for 1 second.
    /// </summary>
    private readonly LocalAdNetwork _network = new LocalAdNetwork { ReadySeconds = 0.1f, VideoSeconds = 1f }.WithScreens();

    /// <summary>
    /// Read from the page at each use, so it needs a run started by Open.
    /// </summary>
    private UIRerollPopup Popup => AbilityPage.rerollPopup!;

    /// <summary>
    /// The account is signed in before StartRun, which would otherwise sign in a default one when
    /// none is present. The local network is set before Initialize, and the 0.2 seconds that follow
    /// outlast its 0.1 second loading time. Gaining the whole mana cost, rounded up, then opens the
    /// level-up page the popup belongs to. Unlock 901 is what makes the account ad-free.
    /// </summary>
    private void Open(int tickets = 0, bool adFree = false, int coins = 5000)
    {
        SignIn(NewUser(coins, tickets, unlocks: adFree ? [100, 901] : [100]));
        StartRun();
        _ = ApplicationController.Instance;
        AdNetworkImpl.Network = _network;
        AdNetworkImpl.Instance.Initialize();
        Host.RunSeconds(0.2);
        Loop.ManaGain((int)MathF.Ceiling(Manager.AllyUnitGlobal_ManaCost));
        Assert.True(AbilityPage.IsOpen, "a full mana bar opened no level-up page");
    }

    // paid rerolls so far, the price shown (shipped factors A = 1.5, B = 100)
    public static TheoryData<int, string> Prices => new() { { 0, "0" }, { 1, "80" }, { 2, "150" } };

    [Theory]
    [MemberData(nameof(Prices))]
    public void TheCoinPriceGrowsWithEachPaidRerollAndTheFirstIsFree(int paid, string price)
    {
        Open();
        // Set before the popup opens, because the price is read from its text right after opening.
        Z_Database.AbilityRerollCount = paid;
        AbilityPage.OnClickReroll();

        Assert.Equal(price, Popup.textCostRerollGold!.Text);
        // Ties the table to the formula as well as to the label, so a change to CoinCost alone
        // fails here too.
        Assert.Equal(UIRerollPopup.CoinCost(paid, 1.5f, 100f).ToString(System.Globalization.CultureInfo.InvariantCulture), price);
    }

    // tickets, ad removal, video rerolls used: video, ad-free, ticket and coin buttons shown, video buttons usable
    public static TheoryData<int, bool, int, bool, bool, bool, bool, bool> Buttons => new()
    {
        { 2, false, 0, true, false, true, false, true },
        { 0, false, 0, true, false, false, true, true },
        { 0, false, 3, true, false, false, true, false },
        { 2, true, 0, false, true, false, false, true },
        { 2, true, 3, false, true, true, false, false },
    };

    /// <summary>
    /// A ticket hides the coin button, as rows one and two show. With ad removal, the ad-free
    /// button replaces the video button and, while uses remain, hides both paid ones. In the last
    /// row its three uses are spent: it stays visible but cannot be pressed, and the ticket button
    /// returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void TheButtonsFollowTicketsAdRemovalAndTheVideoLimit(int tickets, bool adFree, int usedByAd, bool video, bool free, bool ticket,
        bool gold, bool videoUsable)
    {
        Open(tickets, adFree);
        Z_Database.AbilityRerollCountByAd = usedByAd;
        AbilityPage.OnClickReroll();

        Assert.True(Popup.buttonWatchAd!.Entity.ActiveSelf == video, "the video button's showing is wrong");
        Assert.True(Popup.buttonAdFree!.Entity.ActiveSelf == free, "the ad-free button's showing is wrong");
        Assert.True(Popup.buttonUseRerollTicket!.Entity.ActiveSelf == ticket, "the ticket button's showing is wrong");
        Assert.True(Popup.buttonUseGold!.Entity.ActiveSelf == gold, "the coin button's showing is wrong");
        // The limit of three is shared by the video and ad-free buttons, so the check goes to
        // whichever of them this account sees. Three uses give the text "0/3".
        Assert.True((adFree ? Popup.buttonAdFree : Popup.buttonWatchAd).Interactable == videoUsable, "the video limit is not applied");
        Assert.Equal((3 - usedByAd).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/3", Popup.textRemainWatchAd!.Text);
    }

    // the button, the pay type sent, the counter it raises (true: the video counter)
    public static TheoryData<string, PayType, bool> Payments => new()
    {
        { "ticket", PayType.RerollTicket, false },
        { "gold", PayType.Coin, false },
        { "free", PayType.AdFree, true },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void APaidRerollSendsItsPayTypeRaisesItsCounterAndDrawsAgain(string button, PayType payType, bool byAd)
    {
        // One ticket covers the ticket case, and the default 5000 coins the gold case. The
        // handlers are called directly, so the gold case runs although a held ticket hides its
        // button.
        Open(tickets: 1, adFree: button == "free");
        AbilityPage.OnClickReroll();
        // The answer is put in place before the click, so the request is answered at once and the
        // two frames further down are enough to handle it.
        Functions.ImmediateReply = Reply(new RerollResponse { Success = true, Wallet = WalletNow() });
        switch (button)
        {
            case "ticket":
                AbilityPage.OnClickRerollByTicket();
                break;
            case "gold":
                AbilityPage.OnClickRerollByGold();
                break;
            default:
                AbilityPage.OnClickRerollByFree();
                break;
        }
        Host.Step();
        Host.Step();

        RerollRequest sent = Assert.Single(Requests<RerollRequest>("reroll"));
        Assert.Equal(payType, sent.PayType);
        Assert.Equal(RerollType.Ability, sent.RerollType);
        Assert.Equal(7, sent.Uxt);
        // Exactly one counter moves. An ad-free reroll counts towards the video limit and leaves
        // the paid counter, which sets the coin price, at 0.
        Assert.Equal(byAd ? 0 : 1, Z_Database.AbilityRerollCount);
        Assert.Equal(byAd ? 1 : 0, Z_Database.AbilityRerollCountByAd);
        Assert.False(Popup.IsOpen, "the popup stayed after the reroll");
        Assert.True(AbilityPage.IsOpen && AbilityPage.Plates.Count > 0, "the reroll left no cards");
    }

    [Fact]
    public void AVideoRerollAsksTheServerOnlyAfterTheVideoClosedRewarded()
    {
        Open();
        AbilityPage.OnClickReroll();
        AbilityPage.OnClickRerollByAd();
        // Half of the 1 second video has run, so no request may exist yet.
        Host.RunSeconds(0.5);
        Assert.True(Functions.Calls.Count == 0, "the reroll was sent before the video ended");

        Functions.ImmediateReply = Reply(new RerollResponse { Success = true, Wallet = WalletNow() });
        // With the earlier 0.5 seconds this makes 1.2, past the video's full length, so closing it
        // now earns the reward. The request follows in the frames after the close.
        Host.RunSeconds(0.7);
        _network.CloseVideo();
        Host.RunSeconds(0.7);

        RerollRequest sent = Assert.Single(Requests<RerollRequest>("reroll"));
        Assert.Equal(PayType.Ad, sent.PayType);
        Assert.Equal(1, Z_Database.AbilityRerollCountByAd);
        Assert.Equal(0, Z_Database.AbilityRerollCount);
        Assert.False(Popup.IsOpen, "the popup stayed after the video");
    }

    [Fact]
    public void AVideoClosedEarlySendsNothingAndCountsNothing()
    {
        Open();
        AbilityPage.OnClickReroll();
        AbilityPage.OnClickRerollByAd();
        // Closed at 0.3 of 1 second, before the reward is earned. The popup still goes away,
        // unlike when no video could be shown at all.
        Host.RunSeconds(0.3);
        _network.CloseVideo();
        Host.RunSeconds(0.7);

        Assert.True(Functions.Calls.Count == 0, "a video closed early still asked the server for a reroll");
        Assert.Equal(0, Z_Database.AbilityRerollCountByAd);
        Assert.False(Popup.IsOpen, "the popup stayed after the video closed");
    }

    [Fact]
    public void AVideoThatCannotBeShownSendsNothingAndLeavesThePopup()
    {
        Open();
        // With no ad to show, the popup stays open so that the player can pay another way; the
        // request list and the video counter stay empty.
        _network.NoFill = true;
        AbilityPage.OnClickReroll();
        AbilityPage.OnClickRerollByAd();
        Host.RunSeconds(0.5);

        Assert.True(Functions.Calls.Count == 0, "a video that never showed asked the server for a reroll");
        Assert.Equal(0, Z_Database.AbilityRerollCountByAd);
        Assert.True(Popup.IsOpen, "the popup closed although no video played");
    }

    [Fact]
    public void ARefusedRerollGrantsNothingAndItsPopupReturnsToTheTitle()
    {
        Open(tickets: 1);
        AbilityPage.OnClickReroll();
        // The server answers but refuses. Its message must end the popup's text on a line of its
        // own, and the ticket reroll must not be counted.
        Functions.ImmediateReply = Reply(new RerollResponse { Success = false, Message = "limit" });
        AbilityPage.OnClickRerollByTicket();
        Host.Step();
        Host.Step();

        Assert.Equal(0, Z_Database.AbilityRerollCount);
        (string text, _, Action? confirm) = Assert.Single(Popups);
        Assert.EndsWith("\nlimit", text, StringComparison.Ordinal);
        Assert.NotNull(confirm);
    }

    [Fact]
    public void AnArtifactRerollRaisesOnlyTheArtifactCounters()
    {
        Open(tickets: 1);
        // The artifact page is never opened here; its popup's handler is called directly. That is
        // enough to show that the popup sends its own reroll type and leaves both ability counters
        // at 0.
        UIRerollPopup artifactPopup = ArtifactPage.rerollPopup!;
        Functions.ImmediateReply = Reply(new RerollResponse { Success = true, Wallet = WalletNow() });
        artifactPopup.OnClickRerollByTicket();
        Host.Step();
        Host.Step();

        Assert.Equal(RerollType.Artifact, Assert.Single(Requests<RerollRequest>("reroll")).RerollType);
        Assert.Equal(1, Z_Database.ArtifactRerollCount);
        Assert.Equal(0, Z_Database.AbilityRerollCount);
        Assert.Equal(0, Z_Database.AbilityRerollCountByAd);
    }
}
