// How the framework reaches the title screen without depending on it: the title implements ITitleScreen.
using Engine;

namespace ChimeCall.Framework.App;

/// <summary>The title screen's part the framework calls: go on to the main scene.</summary>
public interface ITitleScreen
{
    void DoMainScene();
}

public static class TitleScreens
{
    /// <summary>The title-screen object of the current scene, or null.</summary>
    public static ITitleScreen? Find() => Objects.FindObjectOfType<ITitleScreen>();
}
