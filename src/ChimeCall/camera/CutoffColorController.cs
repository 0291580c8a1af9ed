// Sets the camera's background colour and the colour of its own child images from a colour code bound to scene buttons.
using ChimeCall.Framework.App;
using Engine;
using Engine.UI;

namespace ChimeCall.Photos;

public sealed class CutoffColorController : Component
{
    private static readonly RunState<Holder> state = new(_ => new Holder());

    private sealed class Holder
    {
        public CutoffColorController? instance;
    }

    public static CutoffColorController? Instance => state.Current.instance is { } c && c.IsAlive() ? c : null;

    /// <summary>The colour code of the scene (without "#").</summary>
    public string hexColor = "6CDED3";
    public Color color;
    /// <summary>The images among its own children, which take the colour too.</summary>
    public List<Image> childImages = new();

    protected override void Start()
    {
        if (Instance != null) return;
        childImages = GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.GameObject != GameObject).ToList();
        state.Current.instance = this;
    }

    /// <summary>Parses "#" + <paramref name="colorCode"/> (a code that does not parse keeps the colour) and applies it.</summary>
    public void BGColorChange(string colorCode)
    {
        if (Color.TryParseHex("#" + colorCode, out var parsed)) color = parsed;
        if (DeviceCam.Instance?.cam is { } cam && cam.IsAlive()) cam.BackgroundColor = color;
        foreach (var image in childImages)
            if (image.IsAlive()) image.Color = color;
    }
}
