using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Services.Ads;
using Tarnwick.Analytics;

namespace Ondravel.Game.Core.Client;

/// <summary>
/// The rewarded-video ads of the whole game. It starts the network once, keeps its availability, plays a video for
/// a placement and tells the caller on close which placement the network rewarded (or the empty text). It grants
/// nothing itself, and does not ask about the ad-free unlock: the pages do both. While a video is up it holds the
/// touch-blocking panel, so nothing behind it can be pressed.
/// </summary>
public sealed class AdNetworkImpl : SingletonComponent<AdNetworkImpl>
{
    public enum PlacementId
    {
        DefaultRewardedVideo = 0,
        IngameContinue = 1,
        AbilityReroll = 2,
        ArtifactReroll = 3,
        AdditionalRewardGameEnd = 4,
        FreeCrystal = 5,
        FreeCoin = 6,
        DoubleReward = 7,
    }

    public enum ShowAdError
    {
        None = 0,
        NotAvailable = 1,
        NoPlacementInfo = 2,
        Capped = 3,
    }

    public const string RewardedVideoUnit = "REWARDED_VIDEO";

    /// <summary>How long after the close a late rewarded report still counts.</summary>
    public const float CloseReportDelay = 0.5f;

    private static IRewardedAdNetwork? s_network;

    private readonly WaitForRealSeconds _closeReportWait = new(CloseReportDelay);
    private readonly WaitForRealSeconds _editorAdWait = new(1f);
    private NetworkingPanelHold? _videoPanel;

    public bool isAdAvailable;
    public Action<string>? currentOnCloseCallback;
    public string rewardedPlacement = "";

    /// <summary>
    /// Makes the ad network on its first use when the start-up set none: the program chooses it (the game's programs
    /// and tests the local one with its screens). It outlives an engine reset, which drops only the network made.
    /// </summary>
    public static Func<IRewardedAdNetwork>? NetworkFactory { get; set; }

    /// <summary>The ad network: the one the start-up set before <see cref="Initialize"/>, else the program's factory's.</summary>
    public static IRewardedAdNetwork Network
    {
        get => s_network ??= (NetworkFactory ?? throw new InvalidOperationException(
            "No ad network was chosen: the program sets AdNetworkImpl.NetworkFactory (or AdNetworkImpl.Network) at start."))();
        set => s_network = value;
    }

    public bool IsInitialized { get; private set; }

    public bool CanShowAd => isAdAvailable;

    internal static void ResetNetwork() => s_network = null;

    /// <summary>Starts the network with the application key and the rewarded-video unit; a second call does nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized)
            return;
        string? key = AdNetworkSettings.AppKey;
        if (key is null)
        {
            Log.Error("No rewarded-ad key is configured (" + AdNetworkSettings.KeyVariable + " or " + AdNetworkSettings.KeyFileName
                + " in the shipped data, 8 hexadecimal characters); rewarded videos are off.");
            return;
        }
        IRewardedAdNetwork network = Network;
        network.Init(key, [RewardedVideoUnit]);
        network.Opened += OnAdOpened;
        network.Closed += OnAdClosed;
        network.AvailabilityChanged += OnAvailabilityChanged;
        network.Started += OnAdStarted;
        network.Ended += OnAdEnded;
        network.Rewarded += OnAdRewarded;
        network.ShowFailed += OnAdShowFailed;
        network.Clicked += OnAdClicked;
        IsInitialized = true;
    }

    /// <summary>
    /// Plays a rewarded video for <paramref name="placement"/>. On <see cref="ShowAdError.None"/>, <paramref name="onClose"/>
    /// is called once, after the video closed, with the rewarded placement's name or the empty text; on an error it
    /// is never called, the panel is released and the player is told the video cannot be shown.
    /// </summary>
    public ShowAdError ShowAd(Action<string> onClose, PlacementId placement)
    {
        NetworkingPanelHold panel = NetworkingPanelHold.Take(false);
        if (currentOnCloseCallback is not null)
        {
            // A video whose close never came (or whose report still waits) ends now, with what it earned so far.
            StopAllTasks();
            FinishPending();
        }
        rewardedPlacement = "";
        string name = placement.ToString();

        ShowAdError result = !IsInitialized || !Network.IsRewardedVideoAvailable() ? ShowAdError.NotAvailable
            : !Network.HasPlacement(name) ? ShowAdError.NoPlacementInfo
            : Network.IsPlacementCapped(name) ? ShowAdError.Capped
            : ShowAdError.None;
        if (result == ShowAdError.None)
        {
            currentOnCloseCallback = onClose ?? (static _ => { });
            _videoPanel = panel;
            Network.ShowRewardedVideo(name);
            return result;
        }
        panel.Release();
        ClientOverlay.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}"), "", null, true);
        return result;
    }

    /// <summary>Tells the network that the application was paused or resumed.</summary>
    public void ForwardApplicationPause(bool paused)
    {
        if (IsInitialized)
            Network.OnApplicationPause(paused);
    }

    public void SetUserId(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        if (IsInitialized)
            Network.SetUserId(userId);
    }

    /// <summary>Plays as if the network had shown a rewarded video: one second, then a rewarded close.</summary>
    public IEnumerator EditorAd(PlacementId placement)
    {
        Log.Info("editor ad for " + placement);
        yield return _editorAdWait;
        rewardedPlacement = placement.ToString();
        yield return CloseReport();
    }

    protected override void OnAwake() => SceneManager.KeepAcrossLoads(Entity);

    private IEnumerator CloseReport()
    {
        TWAnalytics.LogEvent("e_view_ad", "LocateAd", rewardedPlacement);
        if (currentOnCloseCallback is null)
            yield break;
        yield return _closeReportWait;
        FinishPending();
    }

    // Releases the video's panel and hands the pending callback what was rewarded; it is called at most once.
    private void FinishPending()
    {
        Action<string>? callback = currentOnCloseCallback;
        currentOnCloseCallback = null;
        _videoPanel?.Release();
        _videoPanel = null;
        callback?.Invoke(rewardedPlacement);
    }

    private void OnAvailabilityChanged(bool available) => isAdAvailable = available;

    private void OnAdRewarded(string placementName) => rewardedPlacement = placementName;

    private void OnAdClosed() => StartTask(CloseReport());

    private void OnAdShowFailed(int code, string description)
    {
        Log.Warning("rewarded video failed to show: " + code + " " + description);
        // Nothing will close: without this the panel stays up and the caller waits for good.
        rewardedPlacement = "";
        FinishPending();
    }

    private void OnAdOpened() => Log.Info("rewarded video opened");

    private void OnAdStarted() => Log.Info("rewarded video started");

    private void OnAdEnded() => Log.Info("rewarded video ended");

    private void OnAdClicked(string placementName) => Log.Info("rewarded video clicked: " + placementName);
}
