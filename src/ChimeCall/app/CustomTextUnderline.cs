// A link's underline made of underscores: its child text "underline" gets as many as span the link's own text.
using Engine;
using Engine.UI;

namespace ChimeCall.App;

public sealed class CustomTextUnderline : Component
{
    /// <summary>The text of the child "underline", which holds the underscores.</summary>
    public Text? linkText;

    protected override void Awake() => linkText = GameObject.FindChild("underline")?.GetComponent<Text>();

    protected override void Start() => CreateUnderLine(linkText);

    /// <summary>Fills <paramref name="text"/> with underscores as wide, together, as this object's own text.</summary>
    public void CreateUnderLine(Text? text)
    {
        if (text == null) return;
        linkText = text;
        text.Value = "_";
        var own = GetComponent<Text>();
        var count = UnderscoreCount(own?.PreferredWidth ?? 0f, text.PreferredWidth);
        if (count > 1) text.Value = new string('_', count);
    }

    /// <summary>The width ratio rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static int UnderscoreCount(float ownWidth, float underscoreWidth) =>
        underscoreWidth <= 0f ? 1 : (int)Math.Round(ownWidth / underscoreWidth, MidpointRounding.ToEven);
}
