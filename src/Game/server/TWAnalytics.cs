using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

/// <summary>
/// Analytics events of the game. Funnel events are sent once per installation: a device preference remembers
/// that one was sent. The events go to <see cref="Sink"/>, which the start-up points at the analytics service.
/// </summary>
public static class TWAnalytics
{
    private static readonly Action<string> s_logSink = static name => Log.Info("analytics event " + name);

    /// <summary>Where events go; by default they are only logged.</summary>
    public static Action<string> Sink { get; set; } = s_logSink;

    /// <summary>Sends <paramref name="name"/> unless this installation has sent it before.</summary>
    public static void LogFunnelEvent(string name)
    {
        string key = "analytics.funnel." + name + ".fired";
        if (Preferences.GetInt(key, 0) != 0)
            return;
        Preferences.SetInt(key, 1);
        Sink(name);
    }

    internal static void Reset() => Sink = s_logSink;
}
