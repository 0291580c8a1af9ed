// Pictures of the keypad's instruments (piano, violin, flute, xylophone) for the category badges.
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// Paints the instrument chosen by name onto the caller's canvas, centred on (cx, cy), with its
/// lengths given as fractions of s so that the whole picture scales together. Kit shapes are
/// layered from back to front, so the order of the calls decides what covers what. The tilted
/// instruments are drawn between Save and Restore, which keeps the rotation away from the parts
/// drawn after them and from the caller's later drawing.
/// </summary>
public static class InstrumentPictures
{
    /// <summary>The colour of each scale step, as children's instruments colour their bars: C red … B purple.</summary>
    public static readonly IReadOnlyList<SKColor> NoteColors =
    [
        new(0xFF, 0x5A, 0x5F), new(0xFF, 0x9F, 0x1C), new(0xFF, 0xD2, 0x3F), new(0x4C, 0xD1, 0x6B),
        new(0x2E, 0xC4, 0xB6), new(0x3D, 0x9B, 0xFF), new(0xA3, 0x6B, 0xFF),
    ];

    public static void Draw(SKCanvas c, string name, float cx, float cy, float s)
    {
        // Passed to Kit.Shape because its default width is a fixed 9, which would not follow s; at
        // s = 100 this gives 2.8.
        var o = s * 0.028f;
        switch (name)
        {
            case "piano":
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.46f, cy - s * 0.3f, s * 0.92f, s * 0.6f, s * 0.08f), new SKColor(0x3B, 0x2A, 0x4A), o, new SKColor(0x20, 0x10, 0x30));
                for (var i = 0; i < 7; i++)
                    Kit.Flat(c, Kit.RoundRect(cx - s * 0.4f + i * s * 0.115f, cy - s * 0.12f, s * 0.105f, s * 0.36f, s * 0.02f), Palette.White);
                // Index 2 is skipped because an octave has no black key between E and F. Each key
                // straddles a gap: for i = 0 its middle is at -0.32 + 0.035 = -0.285 of s, where
                // the second white key begins.
                foreach (var i in new[] { 0, 1, 3, 4, 5 })
                    Kit.Flat(c, Kit.RoundRect(cx - s * 0.32f + i * s * 0.115f, cy - s * 0.12f, s * 0.07f, s * 0.2f, s * 0.015f), new SKColor(0x3B, 0x2A, 0x4A));
                Kit.Flat(c, Kit.RoundRect(cx - s * 0.4f, cy - s * 0.24f, s * 0.8f, s * 0.07f, s * 0.03f), Palette.Red);
                break;
            case "violin":
            {
                c.Save();
                c.RotateDegrees(-30, cx, cy);
                var wood = new SKColor(0xD9, 0x7B, 0x2E);
                var body = new SKPath();
                body.AddOval(new SKRect(cx - s * 0.2f, cy - s * 0.08f, cx + s * 0.2f, cy + s * 0.34f));
                body.AddOval(new SKRect(cx - s * 0.15f, cy - s * 0.3f, cx + s * 0.15f, cy + s * 0.02f));
                // Merging the overlapping ovals gives one outline with no lines across the waist.
                // Simplify returns null when it fails, and the unmerged path is drawn instead.
                Kit.Shape(c, body.Simplify() ?? body, wood, o);
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.035f, cy - s * 0.56f, s * 0.07f, s * 0.5f, s * 0.03f), new SKColor(0x4A, 0x30, 0x28), o * 0.6f);
                using (var hole = Kit.Stroke(Palette.Darker(wood, 0.5f), s * 0.02f))
                {
                    c.DrawLine(cx - s * 0.09f, cy + s * 0.02f, cx - s * 0.09f, cy + s * 0.14f, hole);
                    c.DrawLine(cx + s * 0.09f, cy + s * 0.02f, cx + s * 0.09f, cy + s * 0.14f, hole);
                }
                Kit.Flat(c, Kit.RoundRect(cx - s * 0.07f, cy + s * 0.2f, s * 0.14f, s * 0.04f, s * 0.02f), new SKColor(0x4A, 0x30, 0x28));
                c.Restore();
                using var bow = Kit.Stroke(new SKColor(0x8A, 0x5A, 0x3A), s * 0.03f);
                // Comes after Restore, so these end points are not tilted with the violin.
                c.DrawLine(cx - s * 0.42f, cy - s * 0.1f, cx + s * 0.4f, cy + s * 0.3f, bow);
                break;
            }
            case "flute":
            {
                c.Save();
                c.RotateDegrees(-25, cx, cy);
                Kit.Shape(c, Kit.RoundRect(cx - s * 0.5f, cy - s * 0.06f, s, s * 0.12f, s * 0.06f), new SKColor(0xC8, 0xD4, 0xE8), o, new SKColor(0x60, 0x70, 0x90));
                for (var i = 0; i < 6; i++) Kit.Flat(c, Kit.Circle(cx - s * 0.2f + i * s * 0.1f, cy, s * 0.03f), new SKColor(0x60, 0x70, 0x90));
                c.Restore();
                Kit.Note(c, cx - s * 0.28f, cy - s * 0.2f, s * 0.18f, Palette.Blue, o * 0.6f);
                break;
            }
            case "xylophone":
                for (var i = 0; i < 6; i++)
                {
                    // Bars shrink from 0.62 of s to 0.32 at i = 5; starting each at cy - h / 2
                    // keeps them centred on one line.
                    var h = s * (0.62f - i * 0.06f);
                    Kit.Shape(c, Kit.RoundRect(cx - s * 0.45f + i * s * 0.15f, cy - h / 2, s * 0.13f, h, s * 0.04f), NoteColors[i], o);
                }
                using (var stick = Kit.Stroke(new SKColor(0x8A, 0x5A, 0x3A), s * 0.03f))
                    c.DrawLine(cx + s * 0.1f, cy + s * 0.1f, cx + s * 0.45f, cy - s * 0.38f, stick);
                // Drawn after the stick so that the head covers its lower end.
                Kit.Shape(c, Kit.Circle(cx + s * 0.1f, cy + s * 0.1f, s * 0.06f), Palette.Red, o);
                break;
            default:
                throw new ArgumentException($"no picture for instrument {name}");
        }
    }
}
