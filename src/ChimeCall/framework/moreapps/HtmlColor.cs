// Reads an HTML colour text: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or one of the common colour names.
using System.Globalization;
using Engine;

namespace ChimeCall.Framework.MoreApps;

/// <summary>
/// Reduces each accepted colour form to eight hex digits, reads them as one number and splits that
/// into channels; bad input gives false, not an exception.
/// </summary>
public static class HtmlColor
{
    /// <summary>
    /// Values need the leading '#', because TryParse sends them through the same hex steps as typed
    /// text.
    /// </summary>
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000", ["cyan"] = "#00FFFF", ["blue"] = "#0000FF", ["darkblue"] = "#0000A0", ["lightblue"] = "#ADD8E6",
        ["purple"] = "#800080", ["yellow"] = "#FFFF00", ["lime"] = "#00FF00", ["fuchsia"] = "#FF00FF", ["white"] = "#FFFFFF",
        ["silver"] = "#C0C0C0", ["grey"] = "#808080", ["black"] = "#000000", ["orange"] = "#FFA500", ["brown"] = "#A52A2A",
        ["maroon"] = "#800000", ["green"] = "#008000", ["olive"] = "#808000", ["navy"] = "#000080", ["teal"] = "#008080",
        ["aqua"] = "#00FFFF", ["magenta"] = "#FF00FF",
    };

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (Names.TryGetValue(t, out var named)) t = named;
        // The blank check above guarantees at least one character here.
        if (t[0] != '#') return false;
        var hex = t[1..];
        // Doubles each digit, so "F80" becomes "FF8800"; four digits become eight and already
        // carry alpha.
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length == 6) hex += "FF";
        // Eight hex digits exactly fill a uint, so overflow cannot occur.
        if (hex.Length != 8 || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Red is the top byte: "orange" gives FFA500FF, hence 1, 165/255, 0, 1.
        color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
