using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Tweens;
using Ondravel.Services.Analytics;
using Ondravel.Services.Attribution;

namespace Ondravel.Game.Core.Client;

/// <summary>
/// The persistent component the title makes first. It fixes the engine settings that hold for the whole process
/// (60 frames a second without vertical sync, one touch, the tween pools), installs the log handler, starts the
/// attribution service, the texts and the sound, forwards application pauses to the ad network once it was started,
/// and hosts tasks that must outlive the screen that started them (server answers, downloads).
/// </summary>
public sealed class ApplicationController : SingletonComponent<ApplicationController>
{
    public const int TweenCapacity = 200;
    public const int SequenceCapacity = 125;

    private static IAttribution? s_attribution;

    public CustomLogHandler? customLogHandler;

    /// <summary>The attribution service; the local one, writing to the analytics file, unless the start-up set another.</summary>
    public static IAttribution Attribution
    {
        get => s_attribution ??= new LocalAttribution(AnalyticsLogFile.InPersistentFolder());
        set => s_attribution = value;
    }

    /// <summary>Starts <paramref name="task"/> on the controller, making the controller when there is none.</summary>
    public static TaskHandle RunTask(IEnumerator task) => Instance.StartTask(task);

    /// <summary>Stops a task that runs on the controller; nothing when there is no controller or no task.</summary>
    public static void StopRunningTask(TaskHandle? handle)
    {
        if (handle is not null && PickInstance is { } controller)
            controller.StopTask(handle);
    }

    internal static void ResetServices() => s_attribution = null;

    protected override void OnAwake()
    {
        customLogHandler = new CustomLogHandler();
        SceneManager.KeepAcrossLoads(Entity);
        Input.MultiTouchEnabled = false;
        Attribution.Start();
        TweenRunner.Shared.SetCapacity(TweenCapacity, SequenceCapacity);
        Screen.VerticalSync = false;
        Time.TargetFrameRate = 60;
        TextTranslation.Init(false);
        _ = V_SoundManager.Instance;
    }

    protected override void OnDestroyed() => StopAllTasks();

    protected override void OnApplicationPause(bool paused)
    {
        // Asking the accessor makes the ad component; the network hears of pauses only once it was started.
        AdNetworkImpl ads = AdNetworkImpl.Instance;
        if (ads.IsInitialized)
            ads.ForwardApplicationPause(paused);
    }
}
