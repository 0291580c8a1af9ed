// How the framework reaches the title screen without depending on it: a component with DoMainScene().
using System.Reflection;
using Engine;

namespace ChimeCall.Framework.App;

/// <summary>The title screen's part the framework calls: go on to the main scene.</summary>
public interface ITitleScreen
{
    void DoMainScene();
}

public static class TitleScreens
{
    public const string MethodName = "DoMainScene";

    /// <summary>The title-screen object of the current scene, or null: a component implementing <see cref="ITitleScreen"/>, else one with a public DoMainScene().</summary>
    public static ITitleScreen? Find()
    {
        if (Objects.FindObjectOfType<ITitleScreen>() is { } title) return title;
        foreach (var component in Objects.FindObjectsOfType<Component>())
        {
            var method = component.GetType().GetMethod(MethodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method != null) return new ByMethod(component, method);
        }
        return null;
    }

    private sealed class ByMethod(Component target, MethodInfo method) : ITitleScreen
    {
        public void DoMainScene() => method.Invoke(target, null);
    }
}
