// Stored tutorial flags of the puzzles: only the presence of a key counts.
using Engine;

namespace ChimeCall.App;

public sealed class DataSaver : SceneSingleton<DataSaver>
{
    public const string DefaultPuzzleKey = "TutorialState_DefaultPuzzle";
    public const string UserPuzzleKey = "TutorialState_UserPuzzle";

    public static bool GetTutorialState(string puzzleState) => puzzleState switch
    {
        "DefaultPuzzle" => Preferences.HasKey(DefaultPuzzleKey),
        "UserPuzzle" => Preferences.HasKey(UserPuzzleKey),
        _ => false,
    };

    /// <summary>Marks the tutorial of the full key ("TutorialState_DefaultPuzzle" or "TutorialState_UserPuzzle") as shown.</summary>
    public static void SaveTutorialState(string key)
    {
        if (!Preferences.HasKey(key)) Preferences.SetInt(key, 1);
    }
}
