// The keypad's pictures, packed into its bundle: key faces for the seven categories, hello/bye keys, glows, badges.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// A page has the twelve keys of a phone pad; key n plays clip n of its category, so key face n shows what
/// clip n sounds like (vehicle and animal orders follow the keypad sound folders).
/// </summary>
public sealed class KeypadPicturesStep : PictureStep
{
    public const string Root = "BundleSources/keypad/images/keypad";
    public const int KeySize = 240;
    public const int KeysPerPage = 12;

    /// <summary>The seven categories in page order, named like their sound folders, with their colour.</summary>
    public static readonly IReadOnlyList<(string Name, SKColor Color)> Categories =
    [
        ("number", Palette.Blue), ("car", Palette.Red), ("animal", Palette.Green), ("piano", Palette.Purple),
        ("violin", Palette.Orange), ("flute", Palette.Teal), ("xylophone", Palette.Pink),
    ];

    public override string Name => "KeypadPictures";
    protected override string Version => "keypad-3";

    public static string KeyPath(string category, int key) => $"{Root}/keys/{category}/key_{key:00}.png";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>();
        foreach (var (category, color) in Categories)
        {
            for (var key = 0; key < KeysPerPage; key++)
            {
                var k = key;
                jobs.Add(new PictureJob(KeyPath(category, key), KeySize, KeySize, c => DrawKey(c, category, color, k, KeySize)));
            }
            jobs.Add(new PictureJob($"{Root}/category/{category}.png", 320, 320, c => DrawBadge(c, category, color, 320)));
        }
        jobs.Add(new PictureJob($"{Root}/keys/hello.png", 360, 200, c => DrawCallKey(c, 360, 200, hello: true)));
        jobs.Add(new PictureJob($"{Root}/keys/bye.png", 360, 200, c => DrawCallKey(c, 360, 200, hello: false)));
        jobs.Add(new PictureJob($"{Root}/glow/key_glow.png", 300, 300, c => DrawGlow(c, 300, 300)));
        jobs.Add(new PictureJob($"{Root}/glow/glow_wide.png", 420, 260, c => DrawGlow(c, 420, 260)));
        // The backdrop in three shapes (the screen shows the nearest one); the phone's body on its own, drawn over it.
        foreach (var (name, w, h) in Backdrops)
            jobs.Add(new PictureJob($"{Root}/{name}.png", w, h, c => DrawBackdrop(c, w, h)));
        jobs.Add(new PictureJob($"{Root}/keypad_frame.png", 1080, 1920, c => DrawFrame(c, 1080, 1920)));
        return jobs;
    }

    /// <summary>The label a phone pad prints on key n: 0 to 9, then star and hash.</summary>
    public static string Label(int key) => key switch { 10 => "*", 11 => "#", _ => key.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    public static void DrawKey(SKCanvas c, string category, SKColor color, int key, int size)
    {
        var s = (float)size;
        var isInstrument = category is "piano" or "violin" or "flute" or "xylophone";
        var face = isInstrument ? InstrumentPictures.NoteColors[key % InstrumentPictures.NoteColors.Count] : color;
        var disc = Kit.Circle(s / 2, s / 2 - s * 0.01f, s * 0.43f);
        Kit.SoftShadow(c, disc, 0, s * 0.03f, s * 0.025f, 90);
        Kit.Shape(c, disc, face, s * 0.03f, Palette.Darker(face, 0.45f), light: 0.45f);
        switch (category)
        {
            case "number":
                Digit(c, Label(key), s / 2, s / 2, s * 0.5f, face);
                break;
            case "car":
                Kit.Flat(c, Kit.Circle(s / 2, s / 2, s * 0.35f), Palette.Lighter(face, 0.8f));
                Vehicles.Draw(c, Vehicles.Names[key], s / 2, s / 2 + s * 0.02f, s * 0.6f);
                break;
            case "animal":
                Kit.Flat(c, Kit.Circle(s / 2, s / 2, s * 0.35f), Palette.Lighter(face, 0.8f));
                Critters.DrawHead(c, Critters.Names[key], s / 2, s / 2 + s * 0.02f, s * 0.56f);
                break;
            default:
                Digit(c, Label(key), s / 2, s / 2 + s * 0.04f, s * 0.42f, face);
                Kit.Note(c, s * 0.7f, s * 0.3f, s * 0.1f, Palette.White);
                break;
        }
        Kit.Gloss(c, s * 0.4f, s * 0.26f, s * 0.2f, s * 0.08f, 100);
    }

    private static void Digit(SKCanvas c, string label, float cx, float cy, float size, SKColor face) =>
        Kit.Title(c, label, "en", cx, cy, size, Palette.White, Palette.Lighter(face, 0.7f), Palette.Darker(face, 0.5f), size * 1.4f);

    /// <summary>The green hello key (a handset lifted) and the red bye key (a handset put down).</summary>
    public static void DrawCallKey(SKCanvas c, int w, int h, bool hello)
    {
        var color = hello ? Palette.Green : Palette.Red;
        var pill = Kit.RoundRect(w * 0.05f, h * 0.08f, w * 0.9f, h * 0.8f, h * 0.4f);
        Kit.SoftShadow(c, pill, 0, h * 0.04f, h * 0.03f, 90);
        Kit.Shape(c, pill, color, h * 0.035f, Palette.Darker(color, 0.45f), light: 0.45f);
        c.Save();
        // Upright, as on a call button, to say hello; turned down, as on a hang-up button, to say bye.
        var parts = Glyphs.Handset(w / 2f, h * 0.47f, h * 0.7f, hello ? 0 : Glyphs.HungUpTilt);
        using (var rim = Kit.Stroke(Palette.Darker(color, 0.35f), h * 0.05f))
            foreach (var p in parts) c.DrawPath(p, rim);
        using (var white = Kit.Fill(Palette.White))
            foreach (var p in parts) c.DrawPath(p, white);
        c.Restore();
        if (hello)
        {
            Kit.Sparkle(c, w * 0.26f, h * 0.32f, h * 0.09f, Palette.Yellow);
            Kit.Sparkle(c, w * 0.75f, h * 0.3f, h * 0.07f, Palette.Yellow);
        }
        Kit.Gloss(c, w * 0.4f, h * 0.26f, w * 0.25f, h * 0.07f, 100);
    }

    public static void DrawGlow(SKCanvas c, int w, int h)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), Math.Min(w, h) / 2f,
            [new SKColor(255, 250, 200, 255), new SKColor(255, 236, 120, 200), new SKColor(255, 220, 80, 0)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.Save();
        c.Scale(w / (float)Math.Min(w, h), h / (float)Math.Min(w, h));
        c.DrawCircle(Math.Min(w, h) / 2f, Math.Min(w, h) / 2f, Math.Min(w, h) / 2f, paint);
        c.Restore();
    }

    public static void DrawBadge(SKCanvas c, string category, SKColor color, int size)
    {
        var s = (float)size;
        var tile = Kit.RoundRect(s * 0.06f, s * 0.06f, s * 0.88f, s * 0.86f, s * 0.22f);
        Kit.SoftShadow(c, tile, 0, s * 0.03f, s * 0.025f, 90);
        Kit.Shape(c, tile, Palette.Lighter(color, 0.75f), s * 0.03f, Palette.Darker(color, 0.3f));
        switch (category)
        {
            case "number":
                Kit.Title(c, "123", "en", s / 2, s / 2, s * 0.36f, Palette.Lighter(color, 0.3f), color, Palette.Darker(color, 0.5f), s * 0.74f);
                break;
            case "car":
                Vehicles.Draw(c, "car", s / 2, s / 2, s * 0.72f);
                break;
            case "animal":
                Critters.DrawHead(c, "dog", s / 2, s / 2, s * 0.68f);
                break;
            default:
                InstrumentPictures.Draw(c, category, s / 2, s / 2, s * 0.7f);
                break;
        }
    }

    /// <summary>The keypad's backdrop pictures: tall phone, upright tablet, landscape.</summary>
    public static readonly IReadOnlyList<(string Name, int Width, int Height)> Backdrops =
        [("keypad_bg", 1080, 2400), ("keypad_bg_tablet", 1440, 1920), ("keypad_bg_wide", 2400, 1080)];

    public static void DrawBackdrop(SKCanvas c, int w, int h)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, w, h), new SKColor(0xC9, 0xB8, 0xFF), new SKColor(0xB8, 0xE8, 0xFF));
        // As many bits of confetti per area as the phone-sized picture had.
        Scenery.Confetti(c, w, h, seed: 21, count: (int)(40 * w * (float)h / (1080 * 1920)), alpha: 0.5f);
    }

    /// <summary>The phone's body: a rounded cream panel with a soft shadow, on a clear picture the size of the phone's screen.</summary>
    public static void DrawFrame(SKCanvas c, int w, int h)
    {
        var panel = Kit.RoundRect(w * 0.06f, h * 0.12f, w * 0.88f, h * 0.8f, w * 0.1f);
        Kit.SoftShadow(c, panel, 0, w * 0.015f, w * 0.02f, 70);
        Kit.Shape(c, panel, new SKColor(0xFF, 0xFB, 0xF2), w * 0.012f, new SKColor(0x9A, 0x86, 0xD8), light: 0.2f);
    }
}
