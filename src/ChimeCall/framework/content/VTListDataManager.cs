// Resource and save paths of a game activity, and its per-game counters in the stored preferences.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

/// <summary>
/// Derives paths and preference keys from two names, activityName and contentsName, held once per
/// run. Set both before using the index, the first-run flag or a game-specific path: each call
/// reads the names anew, so changing one redirects all later calls to another game's values. The
/// names go in unchecked, and nothing here tests whether a path exists.
/// </summary>
public static class VTListDataManager
{
    /// <summary>The patcher's local folder under the data folder.</summary>
    public const string LocalFolderName = "my_app_data";

    private sealed class Names { public string activityName = ""; public string contentsName = ""; }

    private static readonly RunState<Names> names = new(_ => new Names());

    /// <summary>
    /// Null is stored as empty text, so the paths and keys built from it need no null check.
    /// </summary>
    public static string activityName { get => names.Current.activityName; set => names.Current.activityName = value ?? ""; }
    public static string contentsName { get => names.Current.contentsName; set => names.Current.contentsName = value ?? ""; }

    private static string Prefix => activityName + "_" + contentsName;

    /// <summary>
    /// Zero until a value is stored for the current pair of names; each set is saved at once.
    /// </summary>
    public static int nContentsIndex
    {
        get => Preferences.GetInt(Prefix + "_index", 0);
        set
        {
            Preferences.SetInt(Prefix + "_index", value);
            Preferences.Save();
        }
    }

    public static string GetResourceCommonBasePath(string resourceType) => "_common/" + resourceType + "/";
    public static string GetActivityResourceCommonBasePath(string resourceType) => "gamescenes/" + activityName + "/_common/" + resourceType + "/";
    public static string GetResourcePath(string resourceType) => "gamescenes/" + activityName + "/" + resourceType + "/";
    /// <summary>
    /// With names "quiz" and "animals", type "sound" gives "gamescenes/quiz/animals/sound/".
    /// </summary>
    public static string GetResourceContentsPath(string resourceType) => "gamescenes/" + activityName + "/" + contentsName + "/" + resourceType + "/";
    public static string GetCommonPopupPath(string resourceType) => "_common/_ui/popup/" + resourceType + "/";

    /// <summary>The game's save folder inside the patcher's local folder, ending in "/".</summary>
    public static string GetLocalSavePath() =>
        Path.Combine(Runtime.Current.DataPath, LocalFolderName, "SaveData/" + activityName + "/" + contentsName) + "/";

    public static bool IsGameFirstRun() => Preferences.GetInt(Prefix + "_firstrun", 0) == 0;

    /// <summary>
    /// Ends the first run: IsGameFirstRun stays true for this game until the 1 is stored here.
    /// </summary>
    public static void SetGameFirstRun()
    {
        Preferences.SetInt(Prefix + "_firstrun", 1);
        Preferences.Save();
    }
}
