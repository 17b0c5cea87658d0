namespace Ondravel.Autoplay;

/// <summary>
/// How the bot holds the stick in a run. Every policy answers the run's pages as the careful bot does; only the
/// stick differs: <see cref="Bot"/> steers as <see cref="BotSteering"/> chooses, <see cref="Still"/> lets it go,
/// <see cref="Line"/> holds it in one direction (east), <see cref="Circle"/> turns it a full circle every
/// <see cref="StickPolicies.CircleSeconds"/> seconds of play.
/// </summary>
public enum StickPolicy
{
    Bot,
    Still,
    Line,
    Circle,
}

public static class StickPolicies
{
    /// <summary>Seconds of play the circling stick takes for one full turn.</summary>
    public const float CircleSeconds = 8f;

    /// <summary>The names the command lines take, in the order of the enum.</summary>
    public static readonly string[] Names = ["bot", "still", "line", "circle"];

    /// <summary>The policy of a command-line name; null for an unknown one.</summary>
    public static StickPolicy? Parse(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i < 0 ? null : (StickPolicy)i;
    }

    public static string Name(this StickPolicy policy) => Names[(int)policy];

    /// <summary>
    /// The stick of a fixed policy at <paramref name="playSeconds"/> of play: zero for <see cref="StickPolicy.Still"/>,
    /// east for <see cref="StickPolicy.Line"/>, the circle's heading (east at 0, turning counter-clockwise) for
    /// <see cref="StickPolicy.Circle"/>; null for the bot, which chooses for itself.
    /// </summary>
    public static System.Numerics.Vector2? Fixed(StickPolicy policy, float playSeconds)
    {
        switch (policy)
        {
            case StickPolicy.Still:
                return System.Numerics.Vector2.Zero;
            case StickPolicy.Line:
                return System.Numerics.Vector2.UnitX;
            case StickPolicy.Circle:
                float angle = MathF.Tau * (playSeconds % CircleSeconds) / CircleSeconds;
                return new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle));
            default:
                return null;
        }
    }
}
