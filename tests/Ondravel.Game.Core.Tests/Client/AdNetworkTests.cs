/*
 * Drives AdNetworkImpl through a whole video: Initialize starts the network, a video becomes
 * ready, ShowAd either returns an error with a popup or holds a blocking panel, and the close
 * callback gets the placement's name or an empty string. After a close the wrapper waits half a
 * second for a late reward before it calls back. The tests play the user with CloseVideo and move
 * time with Host.RunSeconds, so the length and order of those steps decide the outcome.
 */
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Ads;
using Ondravel.Services.Screens;
using Tarnwick.Analytics;
using PlacementId = Ondravel.Game.Core.Client.AdNetworkImpl.PlacementId;
using ShowAdError = Ondravel.Game.Core.Client.AdNetworkImpl.ShowAdError;

namespace Ondravel.Game.Core.Tests.Client;

/// <summary>The rewarded-ad wrapper against the local network, on the headless loop in real time.</summary>
public sealed class AdNetworkTests : GameTest
{
    /// <summary>
    /// The run times in the tests follow from these two values: 0.2 s is enough for a video to be
    /// ready, 1.1 s watches it to its end and 0.3 s leaves it early.
    /// </summary>
    private readonly LocalAdNetwork _network = new LocalAdNetwork { ReadySeconds = 0.1f, VideoSeconds = 1f }.WithScreens();
    private readonly RecordingAnalytics _analytics = new();
    private readonly List<string> _popups = new();
    private readonly List<string> _closes = new();

    public AdNetworkTests()
    {
        UseEnglishTexts(("${error.networking}", "The connection was lost."));
        AdNetworkImpl.Network = _network;
        TWAnalytics.Service = _analytics;
        ClientOverlay.ShowOneButtonPopup = (text, _, _, _) => _popups.Add(text);
    }

    private static AdNetworkImpl Ads => AdNetworkImpl.Instance;

    private (int Plain, int Blocking) Panels => NetworkingPanelHold.Held;

    private void StartAndWaitForAVideo()
    {
        Ads.Initialize();
        Host.RunSeconds(0.2);
    }

    /// <summary>
    /// The event's LocateAd holds the placement of a rewarded video and is empty for one that
    /// earned nothing by its close.
    /// </summary>
    private IEnumerable<string> ViewedAds() =>
        _analytics.Events.Where(e => e.Name == "e_view_ad").Select(e => e.Find("LocateAd")!.Value.TextValue!);

    // No fill, placement asked for, placement capped at the network, and the error ShowAd returns: the checks
    // run in the order availability, placement, cap.
    public static TheoryData<bool, int, bool, ShowAdError> Checks => new()
    {
        { true, (int)PlacementId.FreeCoin, true, ShowAdError.NotAvailable },
        { false, 99, true, ShowAdError.NoPlacementInfo },
        { false, (int)PlacementId.FreeCoin, true, ShowAdError.Capped },
        { false, (int)PlacementId.FreeCoin, false, ShowAdError.None },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void ShowAdChecksAvailabilityThenPlacementThenCap(bool noFill, int placement, bool capped, ShowAdError expected)
    {
        StartAndWaitForAVideo();
        _network.NoFill = noFill;
        // The first two rows are capped as well, so an earlier check has to win over the cap. An
        // enum value without a name prints as its number, which is why 99 is capped as "99".
        if (capped)
        {
            _network.Cap(((PlacementId)placement).ToString());
            _network.Cap("99");
        }

        ShowAdError result = Ads.ShowAd(_closes.Add, (PlacementId)placement);

        Assert.Equal(expected, result);
        if (expected == ShowAdError.None)
        {
            Assert.Equal((0, 1), Panels);
            Assert.Equal("FreeCoin", _network.Showing);
            return;
        }
        Assert.Equal((0, 0), Panels);
        Assert.Equal(["The connection was lost."], _popups);
        // Closing and then waiting longer than the half second would bring out a callback that the
        // refused call had wrongly kept.
        _network.CloseVideo();
        Host.RunSeconds(1);
        Assert.True(_closes.Count == 0, "the close callback of a refused ShowAd was called");
    }

    [Fact]
    public void ShowAdAsksTheNetworkBeforeAnyAvailabilityReport()
    {
        Ads.Initialize();
        Assert.False(Ads.CanShowAd);

        // No time has passed since Initialize, so no video is ready and no report has come; the
        // call must still answer with an error.
        Assert.Equal(ShowAdError.NotAvailable, Ads.ShowAd(_closes.Add, PlacementId.FreeCoin));
        Host.RunSeconds(0.2);
        Assert.True(Ads.CanShowAd, "the availability report was not kept");
    }

    // Seconds after the close at which the network reports the reward, and what the callback receives.
    public static TheoryData<float, string> LateRewards => new()
    {
        { 0.4f, "IngameContinue" },
        { 0.6f, "" },
    };

    /// <summary>
    /// The wait after a close is half a second: a reward after 0.4 s falls inside it and counts,
    /// one after 0.6 s comes too late and the callback gets an empty string.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateRewards))]
    public void ARewardReportedShortlyAfterTheCloseStillCounts(float delay, string expected)
    {
        StartAndWaitForAVideo();
        _network.RewardReportDelay = delay;
        Ads.ShowAd(_closes.Add, PlacementId.IngameContinue);
        Host.RunSeconds(1.1);
        _network.CloseVideo();

        Host.RunSeconds(1);

        Assert.Equal([expected], _closes);
        // Empty in both rows: the event does not pick up a reward that is reported after the
        // close, even when the callback does.
        Assert.Equal([""], ViewedAds());
        Assert.Equal((0, 0), Panels);
    }

    [Fact]
    public void AVideoWatchedToTheEndIsRewardedAndOneClosedEarlyIsNot()
    {
        StartAndWaitForAVideo();
        Ads.ShowAd(_closes.Add, PlacementId.DoubleReward);
        Host.RunSeconds(1.1);
        _network.CloseVideo();
        Host.RunSeconds(0.6);

        // Gives the network time to have the next video ready; otherwise the second ShowAd would
        // be refused.
        Host.RunSeconds(0.2);
        Ads.ShowAd(_closes.Add, PlacementId.FreeCrystal);
        Host.RunSeconds(0.3);
        _network.CloseVideo();
        Host.RunSeconds(0.6);

        Assert.Equal(["DoubleReward", ""], _closes);
        Assert.Equal(["DoubleReward", ""], ViewedAds());
    }

    [Fact]
    public void ANewShowAdFinishesThePendingCallbackExactlyOnce()
    {
        StartAndWaitForAVideo();
        // Changed only once the first video is ready, so it delays just the next one, which cannot
        // be ready within this test.
        _network.ReadySeconds = 5f;
        Ads.ShowAd(_closes.Add, PlacementId.AbilityReroll);
        Host.RunSeconds(1.1);
        _network.CloseVideo();
        Host.RunSeconds(0.2);

        // The close report still waits its half second; the next video is not ready yet either.
        Assert.Equal(ShowAdError.NotAvailable, Ads.ShowAd(_closes.Add, PlacementId.ArtifactReroll));
        // Runs past the first close's half second. The callback was already finished by the second
        // ShowAd, so a wait that was still active would add a second entry. The refused call adds
        // none.
        Host.RunSeconds(1);

        Assert.Equal(["AbilityReroll"], _closes);
        Assert.Equal((0, 0), Panels);
    }

    [Fact]
    public void AVideoThatFailsToShowReleasesThePanelAndReportsNothingEarned()
    {
        StartAndWaitForAVideo();
        _network.FailToShow = true;

        // The result is None although the video fails, so the caller learns of the failure only
        // through the callback's empty string.
        Assert.Equal(ShowAdError.None, Ads.ShowAd(_closes.Add, PlacementId.FreeCoin));
        Host.Step();

        Assert.Equal([""], _closes);
        Assert.Equal((0, 0), Panels);
    }

    [Fact]
    public void EveryCloseIsReportedAlsoWithoutAPendingCallback()
    {
        StartAndWaitForAVideo();
        Ads.ShowAd(_closes.Add, PlacementId.FreeCoin);
        Host.RunSeconds(0.3);
        // Drops the callback while the video is showing; the close must still be sent to
        // analytics.
        Ads.currentOnCloseCallback = null;
        _network.CloseVideo();
        Host.RunSeconds(1);

        Assert.Equal([""], ViewedAds());
    }

    [Fact]
    public void ASecondInitializeDoesNothing()
    {
        StartAndWaitForAVideo();
        Ads.Initialize();
        Ads.ShowAd(_closes.Add, PlacementId.FreeCoin);
        Host.RunSeconds(0.3);
        _network.CloseVideo();
        Host.RunSeconds(1);

        Assert.True(ViewedAds().Count() == 1, "a second start subscribed to the network's events again");
        Assert.Equal(ClientStatics.AdKey, _network.AppKey);
    }

    [Fact]
    public void WithoutAKeyTheNetworkIsNotStarted()
    {
        ExpectErrors();
        // A key that is not hexadecimal counts as no key: the network stays off and the logged
        // error names the variable to set.
        AdNetworkSettings.AppKey = "not hex!";

        Ads.Initialize();

        Assert.False(Ads.IsInitialized);
        Assert.Contains(Errors, e => e.Contains(AdNetworkSettings.KeyVariable, StringComparison.Ordinal));
    }

    [Fact]
    public void TheLocalNetworkCanBeSetToRefuseFromItsSetting()
    {
        var network = new LocalAdNetwork();

        // The setting is a comma-separated list of plain words and name=value pairs. An unknown
        // word is only warned about, and the entries around it still apply.
        network.Configure("nofill, cap=FreeCoin, late=0.4, fail, loud");

        Assert.True(network.NoFill && network.FailToShow, "nofill or fail was not taken");
        Assert.True(network.IsPlacementCapped("FreeCoin"), "the cap was not taken");
        Assert.Equal(0.4f, network.RewardReportDelay);
        Assert.Contains(Warnings, w => w.Contains("\"loud\"", StringComparison.Ordinal));
    }
}
