using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Services.Analytics;

namespace Tarnwick.Analytics;

/// <summary>
/// The one way the game reports product analytics: events with a name and typed parameters, and funnel steps,
/// events sent at most once per installation. A device-wide preference remembers each step sent; it is written
/// before the event goes out, so a step is never sent twice even when the process dies right after. Nothing
/// fails towards the caller: delivery is the analytics service's business.
/// </summary>
public static class TWAnalytics
{
    static TWAnalytics() => EngineState.Resetting += Reset;

    private static readonly IAnalytics s_logOnly = new LogOnlyAnalytics();

    /// <summary>Where events go; the start-up sets the analytics service. By default they are only logged.</summary>
    public static IAnalytics Service { get; set; } = s_logOnly;

    public static void LogEvent(string name) => Send(name, []);

    public static void LogEvent(string name, params AnalyticsParameter[] parameters) => Send(name, parameters);

    public static void LogEvent(string name, string parameterName, string value) =>
        Send(name, [AnalyticsParameter.Text(parameterName, value)]);

    public static void LogEvent(string name, string parameterName, double value) =>
        Send(name, [AnalyticsParameter.Real(parameterName, value)]);

    public static void LogEvent(string name, string parameterName, long value) =>
        Send(name, [AnalyticsParameter.Integer(parameterName, value)]);

    public static void LogEvent(string name, string parameterName, int value) =>
        Send(name, [AnalyticsParameter.Integer(parameterName, value)]);

    /// <summary>The device preference of a funnel step is this, the step's name, then <see cref="FunnelKeySuffix"/>.</summary>
    public const string FunnelKeyPrefix = "analytics.funnel.";

    public const string FunnelKeySuffix = ".fired";

    /// <summary>Sends <paramref name="name"/> unless this installation has sent it before.</summary>
    public static void LogFunnelEvent(string name) => LogFunnelEvent(name, FunnelKey(name));

    /// <summary>
    /// The same with the step's preference key made ahead (<see cref="FunnelKey"/> of the name, a constant where
    /// the name is one), for steps sent from the middle of play, where building the key would be garbage.
    /// </summary>
    public static void LogFunnelEvent(string name, string key)
    {
        if (Preferences.GetInt(key, 0) != 0)
            return;
        Preferences.SetInt(key, 1);
        LogEvent(name);
    }

    /// <summary>Makes the signed-in account's uid the user of the events that follow.</summary>
    public static void SetUserId(string? userId) => Service.UserId = userId;

    /// <summary>The device preference that marks a funnel step as sent.</summary>
    public static string FunnelKey(string name) => FunnelKeyPrefix + name + FunnelKeySuffix;

    internal static void Reset() => Service = s_logOnly;

    private static void Send(string name, AnalyticsParameter[] parameters)
    {
        try
        {
            Service.LogEvent(name, parameters);
        }
        catch (Exception e)
        {
            // A broken analytics service must not break the screen that reported something.
            Log.Warning("analytics event " + name + " was not sent: " + e.Message);
        }
    }

    private sealed class LogOnlyAnalytics : IAnalytics
    {
        public string InstanceId => "";

        public string? UserId { get; set; }

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
            Log.Info("analytics event " + name + (parameters.Count == 0 ? "" : " " + string.Join(", ", parameters)));
    }
}
