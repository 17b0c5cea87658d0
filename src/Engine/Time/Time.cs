using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>
/// The frame's time values. <see cref="FrameLoop"/> sets them at the start of each frame from its injected clock;
/// everything else only reads them. Scaled time stops at <see cref="TimeScale"/> 0; unscaled and real time go on.
/// Inside a fixed step <see cref="DeltaTime"/> is <see cref="FixedDeltaTime"/>.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const int DefaultTargetFrameRate = 60;
    public const float DefaultMaximumDeltaTime = 0.25f;

    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = DefaultFixedDeltaTime;
    private static float s_maximumDeltaTime = DefaultMaximumDeltaTime;
    private static int s_targetFrameRate = DefaultTargetFrameRate;
    private static float s_deltaTime;
    private static float s_unscaledDeltaTime;
    private static double s_scaledTime;
    private static double s_unscaledTime;
    private static double s_realTime;
    private static double s_fixedTime;
    private static double s_levelLoadTime;

    /// <summary>Seconds of scaled time this frame took (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => InFixedStep ? s_fixedDeltaTime : s_deltaTime;

    /// <summary>Seconds of unscaled time this frame took (capped at <see cref="MaximumDeltaTime"/>).</summary>
    public static float UnscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>How fast scaled time runs: 0 pauses it, 1 is normal. A negative or non-finite value is logged and ignored.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Log.Error("Time scale " + value + " is not a finite value of at least 0; it stays " + s_timeScale + ".");
                return;
            }
            s_timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the loop started.</summary>
    public static float SinceStart => (float)s_scaledTime;

    /// <summary>Unscaled seconds since the loop started (the sum of <see cref="UnscaledDeltaTime"/>).</summary>
    public static float UnscaledSinceStart => (float)s_unscaledTime;

    /// <summary>Seconds of the clock since the loop started, uncapped.</summary>
    public static float RealSinceStart => (float)s_realTime;

    /// <summary>Scaled seconds since the last scene load that replaced the open scenes.</summary>
    public static float SinceLevelLoad => (float)(s_scaledTime - s_levelLoadTime);

    /// <summary>The number of frames begun so far; 1 during the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Length of one physics step in scaled seconds; must be positive.</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error("Fixed step " + value + " is not a positive number of seconds; it stays " + s_fixedDeltaTime + ".");
                return;
            }
            s_fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled time at the start of the current (or last) fixed step.</summary>
    public static float FixedTime => (float)s_fixedTime;

    public static bool InFixedStep { get; private set; }

    /// <summary>Frames per second the desktop host aims for.</summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value > 0 ? value : DefaultTargetFrameRate;
    }

    /// <summary>A frame counts as at most this long, so a stall does not make the game jump.</summary>
    public static float MaximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set => s_maximumDeltaTime = value > 0f ? value : DefaultMaximumDeltaTime;
    }

    internal static double ScaledTimePrecise => s_scaledTime;

    internal static double RealTimePrecise => s_realTime;

    internal static void BeginFrame(double realDelta, double realSinceStart)
    {
        FrameCount++;
        double unscaled = Math.Clamp(realDelta, 0.0, s_maximumDeltaTime);
        s_unscaledDeltaTime = (float)unscaled;
        double scaled = unscaled * s_timeScale;
        s_deltaTime = (float)scaled;
        s_scaledTime += scaled;
        s_unscaledTime += unscaled;
        s_realTime = realSinceStart;
    }

    internal static void BeginFixedStep()
    {
        InFixedStep = true;
    }

    internal static void EndFixedStep()
    {
        InFixedStep = false;
        s_fixedTime += s_fixedDeltaTime;
    }

    internal static void MarkLevelLoaded() => s_levelLoadTime = s_scaledTime;

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = DefaultFixedDeltaTime;
        s_maximumDeltaTime = DefaultMaximumDeltaTime;
        s_targetFrameRate = DefaultTargetFrameRate;
        s_deltaTime = 0f;
        s_unscaledDeltaTime = 0f;
        s_scaledTime = 0;
        s_unscaledTime = 0;
        s_realTime = 0;
        s_fixedTime = 0;
        s_levelLoadTime = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
