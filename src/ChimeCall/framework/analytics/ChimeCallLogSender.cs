// The screens' play events: one named parameter each, through the analytics service; errors are caught and logged, Amazon builds send nothing.
using Engine;

namespace ChimeCall.Framework.Analytics;

/// <summary>
/// Funnels a text, float or int value through one private method, which hands it to
/// VTAnalyticsManager as a one-entry dictionary, so an exception from that call ends in the log and
/// not in the calling screen.
/// </summary>
public static class ChimeCallLogSender
{
    public const string SuccessLine = "[Debug] SendAnalyticsLog success";
    public const string FailureLine = "[Error] SendAnalyticsLog failed";

    public static void SendAnalyticsLogCount(string parameterName, string eventName, string applyName) =>
        Send(parameterName, eventName, applyName);

    public static void SendAnalyticsLogAverage(string parameterName, string eventName, float applyName) =>
        Send(parameterName, eventName, applyName);

    /// <summary>
    /// Without this overload an int argument would convert implicitly to float; with it, 3 stays an
    /// int.
    /// </summary>
    public static void SendAnalyticsLogAverage(string parameterName, string eventName, int applyName) =>
        Send(parameterName, eventName, applyName);

    /// <summary>
    /// Taking object boxes the value with its runtime type intact.
    /// </summary>
    private static void Send(string parameterName, string eventName, object applyName)
    {
        try
        {
            // Leaves before either outcome line is logged.
            if (VTAnalyticsManager.IsAmazonBuild) return;
            VTAnalyticsManager.SendEventLog(eventName, new Dictionary<string, object?> { [parameterName] = applyName });
            // Reached when the call returned without throwing, which says nothing about delivery.
            Log.Info(SuccessLine);
        }
        catch (Exception e)
        {
            Log.Error(FailureLine);
            Log.Exception(e);
        }
    }
}
