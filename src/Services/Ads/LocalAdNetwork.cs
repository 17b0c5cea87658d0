using Ondravel.Engine.Logging;

namespace Ondravel.Services.Ads;

/// <summary>
/// The rewarded-ad network of this machine. A video is ready <see cref="ReadySeconds"/> of real time after the
/// start and after each close; showing one puts a full-screen card over everything with a countdown and a close
/// button (<see cref="Screens"/>). Watching it to the end earns the placement's reward, closing it early does
/// not. Every outcome can be produced on purpose: no fill, a video that fails to show, capped placements, and a
/// reward report that comes some time after the close. Time is real time (the screens step it by the frame's real
/// time), so a paused game still plays the video; <see cref="Advance"/> steps it by hand where no frame loop runs.
/// </summary>
public sealed class LocalAdNetwork : IRewardedAdNetwork
{
    /// <summary>
    /// Environment variable that sets the local network up for trying every outcome in the program: a list
    /// separated by ',' of "nofill", "fail", "cap=PLACEMENT" and "late=SECONDS" (the reward comes that long after the close).
    /// </summary>
    public const string SettingsVariable = "ONDRAVEL_LOCAL_ADS";

    /// <summary>The placements the network knows.</summary>
    public static readonly IReadOnlyList<string> PlacementNames =
    [
        "DefaultRewardedVideo", "IngameContinue", "AbilityReroll", "ArtifactReroll",
        "AdditionalRewardGameEnd", "FreeCrystal", "FreeCoin", "DoubleReward",
    ];

    private readonly HashSet<string> _capped = new(StringComparer.Ordinal);
    private double _readyIn = -1;
    private double _playedFor;
    private double _rewardIn = -1;
    private string? _pendingReward;
    private bool _available;
    private IServiceScreen? _video;

    public LocalAdNetwork()
    {
        ReadySeconds = 3f;
        VideoSeconds = 5f;
    }

    public event Action<bool>? AvailabilityChanged;
    public event Action? Opened;
    public event Action? Started;
    public event Action? Ended;
    public event Action? Closed;
    public event Action<string>? Rewarded;
    public event Action<string>? Clicked;
    public event Action<int, string>? ShowFailed;

    /// <summary>
    /// What steps the network every frame and shows its video in a program that draws; without it the network is
    /// stepped by hand.
    /// </summary>
    public ILocalAdScreens? Screens { get; set; }

    /// <summary>Real seconds until a video is ready, after the start and after each close.</summary>
    public float ReadySeconds { get; set; }

    /// <summary>How long a video plays before it has earned its reward.</summary>
    public float VideoSeconds { get; set; }

    /// <summary>No video is ever ready.</summary>
    public bool NoFill { get; set; }

    /// <summary>A video that is asked for reports a show failure instead of playing.</summary>
    public bool FailToShow { get; set; }

    /// <summary>Seconds after the close at which the reward of a video watched to the end is reported; below 0 it comes before the close.</summary>
    public float RewardReportDelay { get; set; } = -1f;

    /// <summary>Whether the network was started.</summary>
    public bool IsStarted { get; private set; }

    public string AppKey { get; private set; } = "";

    public string? UserId { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The placement of the video on screen, or null.</summary>
    public string? Showing { get; private set; }

    /// <summary>Seconds of the video still to watch, 0 when it has earned its reward.</summary>
    public float SecondsLeft => Showing is null ? 0f : (float)Math.Max(0, VideoSeconds - _playedFor);

    /// <summary>Whether the video on screen was watched to the end.</summary>
    public bool Finished => Showing is not null && _playedFor >= VideoSeconds;

    /// <summary>A network set up as <see cref="SettingsVariable"/> says; parts it does not understand are logged and skipped.</summary>
    public static LocalAdNetwork FromEnvironment()
    {
        var network = new LocalAdNetwork();
        network.Configure(Environment.GetEnvironmentVariable(SettingsVariable));
        return network;
    }

    /// <summary>Applies settings in the form of <see cref="SettingsVariable"/>.</summary>
    public void Configure(string? settings)
    {
        if (string.IsNullOrWhiteSpace(settings))
            return;
        foreach (string part in settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == "nofill")
                NoFill = true;
            else if (part == "fail")
                FailToShow = true;
            else if (part.StartsWith("cap=", StringComparison.Ordinal))
                Cap(part[4..]);
            else if (part.StartsWith("late=", StringComparison.Ordinal)
                     && float.TryParse(part[5..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float late) && late >= 0)
                RewardReportDelay = late;
            else
                Log.Warning(SettingsVariable + ": \"" + part + "\" is not a setting of the local ad network (nofill, fail, cap=PLACEMENT, late=SECONDS).");
        }
    }

    public void Cap(string placementName) => _capped.Add(placementName);

    public void Uncap(string placementName) => _capped.Remove(placementName);

    public void Init(string appKey, IReadOnlyList<string> adUnits)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        if (IsStarted)
            return;
        IsStarted = true;
        AppKey = appKey;
        _readyIn = ReadySeconds;
        Screens?.Drive(this);
        Log.Info("Local ad network started for " + string.Join(", ", adUnits));
    }

    public bool IsRewardedVideoAvailable() => _available && !NoFill;

    public bool HasPlacement(string placementName) => PlacementNames.Contains(placementName);

    public bool IsPlacementCapped(string placementName) => _capped.Contains(placementName);

    public void ShowRewardedVideo(string placementName)
    {
        if (!IsStarted || Showing is not null || !IsRewardedVideoAvailable() || !HasPlacement(placementName) || FailToShow)
        {
            ShowFailed?.Invoke(509, FailToShow ? "the video could not be played" : "no video can be shown now");
            return;
        }
        Showing = placementName;
        _playedFor = 0;
        SetAvailable(false);
        _video = Screens?.OpenVideo(this);
        Opened?.Invoke();
        Started?.Invoke();
    }

    public void OnApplicationPause(bool paused) => IsPaused = paused;

    public void SetUserId(string userId) => UserId = userId;

    /// <summary>The player pressed the close button: a video watched to the end has earned its reward.</summary>
    public void CloseVideo()
    {
        if (Showing is null)
            return;
        string placement = Showing;
        bool earned = Finished;
        Showing = null;
        _video?.Close();
        _video = null;
        if (earned && RewardReportDelay >= 0)
        {
            _pendingReward = placement;
            _rewardIn = RewardReportDelay;
        }
        _readyIn = ReadySeconds;
        Closed?.Invoke();
    }

    /// <summary>The player tapped the video.</summary>
    public void ClickVideo()
    {
        if (Showing is not null)
            Clicked?.Invoke(Showing);
    }

    /// <summary>Moves the network's clock on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        if (!IsStarted || seconds <= 0)
            return;
        if (Showing is not null && !IsPaused)
        {
            bool wasFinished = Finished;
            _playedFor += seconds;
            if (!wasFinished && Finished)
            {
                Ended?.Invoke();
                if (RewardReportDelay < 0)
                    Rewarded?.Invoke(Showing);
            }
        }
        if (_pendingReward is not null)
        {
            _rewardIn -= seconds;
            if (_rewardIn <= 0)
            {
                string placement = _pendingReward;
                _pendingReward = null;
                Rewarded?.Invoke(placement);
            }
        }
        if (_readyIn >= 0 && Showing is null)
        {
            _readyIn -= seconds;
            if (_readyIn <= 0)
            {
                _readyIn = -1;
                SetAvailable(true);
            }
        }
    }

    private void SetAvailable(bool available)
    {
        if (_available == available)
            return;
        _available = available;
        if (!NoFill || !available)
            AvailabilityChanged?.Invoke(available);
    }
}
