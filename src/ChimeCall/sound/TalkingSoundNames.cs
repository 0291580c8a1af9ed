// The talking character's clip names: its fixed sounds and the list of its dance music.
namespace ChimeCall.Sound;

/// <summary>
/// Hands its one music list to the inherited static helpers, which do the range checks and the
/// random draw.
/// </summary>
public sealed class TalkingSoundNames : SoundNames
{
    public const string BGM = "bgm_talking";
    public const string COMMON_FOOD = "Sounds/talking/food";
    public const string COMMON_MUSIC = "Sounds/talking/music";
    public const string COMMON_TOUCH_CHA = "Sounds/talking/cha_touch";
    public const string COMMON_BTN = "Sounds/talking/button";
    public const string SFX_START_REC = "opening";
    public const string TUTORIAL_PAGE = "tutorial_page";

    public readonly List<string> m_lstMusicName = ["dance_01", "dance_02", "dance_03", "dance_04", "dance_05"];

    /// <summary>
    /// Counts from zero: 0 gives "dance_01", 4 gives "dance_05"; -1 or 5 logs an error and gives
    /// "".
    /// </summary>
    public override string GetNameInList(int index) => GetNameInList(m_lstMusicName, index);
    /// <summary>
    /// Each call draws afresh, so one name can come twice running.
    /// </summary>
    public override string GetRandomName() => GetRandomName(m_lstMusicName);
}
