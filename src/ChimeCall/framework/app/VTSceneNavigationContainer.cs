// Remembers which inner screen each content was left on.
using Engine;

namespace ChimeCall.Framework.App;

/// <summary>
/// An index set here goes to this run's dictionary and to the saved preferences; the dictionary
/// starts each run empty and is not filled from the preferences here.
/// </summary>
public static class VTSceneNavigationContainer
{
    private static readonly RunState<Dictionary<string, int>> contents = new(_ => new Dictionary<string, int>(StringComparer.Ordinal));

    public static Dictionary<string, int> dicContentsIndex => contents.Current;

    public static void Excute(string contentsID, int sceneIndex)
    {
        dicContentsIndex[contentsID] = sceneIndex;
        Preferences.SetInt("SceneIndex_" + contentsID, sceneIndex);
        Preferences.Save();
    }
}
