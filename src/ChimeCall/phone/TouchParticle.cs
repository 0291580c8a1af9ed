// The touch effect's theme for the character on the call: one of its shapes in the character's colour.
using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace ChimeCall.Phone;

/// <summary>Sits on the touch-effect template; copies made after a <see cref="SpriteChange"/> carry its picture and colour.</summary>
public sealed class TouchParticle : Component
{
    public List<SpriteRenderer> sprs = new();
    public List<Sprite> targetImages = new();
    public Color color = Color.White;
    public string hexColor = "ffffff";

    /// <summary>Themes the effect for the call named <paramref name="name"/> ("0" to "7").</summary>
    public void SpriteChange(string name)
    {
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k)) return;
        hexColor = HexColorFor(k);
        if (Color.TryParseHex("#" + hexColor, out var parsed)) color = parsed;
        var m = PictureIndexFor(k);
        var picture = m >= 0 && m < targetImages.Count ? targetImages[m] : null;
        foreach (var renderer in sprs)
        {
            if (!renderer.IsAlive()) continue;
            if (picture != null) renderer.Sprite = picture;
            renderer.Color = color;
        }
    }

    /// <summary>Light blue for the elephant (2), yellow for the duck (3) and the lion (7), white for the rest.</summary>
    public static string HexColorFor(int k) => k switch
    {
        2 => "56c2f8",
        3 or 7 => "faf16e",
        _ => "ffffff",
    };

    /// <summary>Calls 5, 6 and 7 reuse the shapes 0, 1 and 3; the others use their own number.</summary>
    public static int PictureIndexFor(int k) => k switch
    {
        7 => 3,
        6 => 1,
        5 => 0,
        _ => k,
    };
}
