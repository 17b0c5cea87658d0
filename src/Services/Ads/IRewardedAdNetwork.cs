namespace Ondravel.Services.Ads;

/// <summary>
/// A rewarded-video ad network as the game uses it. Events arrive on the main thread. A shown video ends in
/// <see cref="Closed"/>; <see cref="Rewarded"/> names the placement when the player earned its reward, and may come
/// shortly before or after the close.
/// </summary>
public interface IRewardedAdNetwork
{
    /// <summary>Starts the network with the application key and the ad units it should load ("REWARDED_VIDEO").</summary>
    void Init(string appKey, IReadOnlyList<string> adUnits);

    bool IsRewardedVideoAvailable();

    /// <summary>Whether the network knows a placement of that name.</summary>
    bool HasPlacement(string placementName);

    /// <summary>Whether the placement has reached the limit the network applies to it.</summary>
    bool IsPlacementCapped(string placementName);

    void ShowRewardedVideo(string placementName);

    void OnApplicationPause(bool paused);

    void SetUserId(string userId);

    event Action<bool>? AvailabilityChanged;

    event Action? Opened;

    event Action? Started;

    event Action? Ended;

    event Action? Closed;

    event Action<string>? Rewarded;

    event Action<string>? Clicked;

    /// <summary>A video that was asked for could not be shown: an error code and a description.</summary>
    event Action<int, string>? ShowFailed;
}
