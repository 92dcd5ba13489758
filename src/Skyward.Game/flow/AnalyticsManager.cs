/*
 * Funnels the two- and three-argument sends into DebugEvents, which writes one log line per event
 * if the static flag is on. The flag starts false and events are not queued, so those sent before
 * SetDebugging(true) leave no trace.
 */
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Flow;

/// <summary>The single analytics sink: events are written to the log while debugging is on; no service is contacted.</summary>
public static class AnalyticsManager
{
    private static bool _debugging;

    public static void SendEventToAnalytics(string category, string action) => DebugEvents(category, action, "");

    public static void SendEventToAnalytics(string category, string action, string eventLabel) =>
        DebugEvents(category, action, eventLabel);

    public static void SendEventToAnalytics(string category, string action, string eventLabel, long eventValue)
    {
    }

    public static void SetDebugging(bool state) => _debugging = state;

    public static void DebugEvents(string category, string action, string eventLabel)
    {
        // Leaving before the concatenation spares building the string while debugging is off.
        if (!_debugging) return;
        Log.Info("<b><color=olive> - ANALYTICS - </color></b>" + "<b> Category : </b>" + category +
                 "<b> Action : </b>" + action + "<b> EventLabel : </b>" + eventLabel);
    }
}
