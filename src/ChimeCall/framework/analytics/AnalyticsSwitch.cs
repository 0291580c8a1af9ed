// The grown-ups' switch for every analytics event and log-service event, kept in the preferences: while off nothing is posted or queued.
using Engine;

namespace ChimeCall.Framework.Analytics;

public static class AnalyticsSwitch
{
    public const string Key = "analyticsEnabled";

    /// <summary>On unless a grown-up turned it off (1 on, 0 off; absent counts as on).</summary>
    public static bool IsOn => Preferences.GetInt(Key, 1) != 0;

    public static void Set(bool on)
    {
        Preferences.SetInt(Key, on ? 1 : 0);
        Preferences.Save();
        Log.Info("[Debug] analytics and logs " + (on ? "on" : "off"));
    }
}
