namespace Ondravel.Engine.Tweens;

/// <summary>
/// Plays the shared tweens once a frame, after the tasks and before LateUpdate, so a tweened value is settled
/// before the interface lays itself out. An engine reset drops every running tween.
/// </summary>
internal sealed class TweenFrameSystem : IFrameSystem
{
    internal static readonly TweenFrameSystem Instance = new();

    private static bool s_installed;

    private TweenFrameSystem()
    {
    }

    /// <summary>Adds the system to the loop once per process.</summary>
    internal static void Install()
    {
        if (s_installed)
            return;
        s_installed = true;
        FrameSystems.Add(FramePhase.AfterUpdate, Instance);
        EngineState.Resetting += TweenRunner.ResetShared;
    }

    public void Run(FramePhase phase) => TweenRunner.Shared.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}
