// Keys of the remote configuration values the app reads.
namespace ChimeCall.Framework.Analytics;

public static class VTRemoteConfigKey
{
    /// <summary>The home promotion button: "&lt;unused&gt;#&lt;button name&gt;#&lt;link&gt;".</summary>
    public const string CRM_VALUE = "vela_crm_value";
}
