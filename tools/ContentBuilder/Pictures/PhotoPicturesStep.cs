// The camera screen's pictures: twelve frames and their buttons, the shutter and switch, the backgrounds (into the photo bundle), the preview's buttons and the title per language.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Lists and draws the camera screen's pictures, at fixed pixel sizes. Jobs only records closures;
/// the inherited Run calls them later and in parallel, so what a closure captures must not change
/// after the list is built. Small round buttons go through RoundButton, which paints the disc and
/// then calls a sign delegate for the symbol. PuzzlePicturesStep reuses several of the drawing
/// methods for its own bundle, so a change to FrameButton, SelectedMark, Shutter, Switch or
/// NoCamera calls for a new Version in both steps.
/// </summary>
public sealed class PhotoPicturesStep : PictureStep
{
    public const string Root = "BundleSources/photo/images/photo";
    public const string PreviewRoot = "images/photo/preview";
    public const string Title = "images/photo/title/img_camera_title";
    /// <summary>
    /// FrameButton and Switch draw to this size whatever canvas they get, so jobs that use them,
    /// here and in PuzzlePicturesStep, must ask for the same size.
    /// </summary>
    public const int ButtonSize = 200;

    public override string Name => "PhotoPictures";
    protected override string Version => "photo-1";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>();
        for (var i = 0; i < PhotoFrames.Count; i++)
        {
            // A for loop has one variable for all its rounds, so closures over i would later all
            // see PhotoFrames.Count. The copy keeps each frame's own index: i = 0 gives
            // photo_frame_01 and draws frame 0.
            var index = i;
            jobs.Add(new($"{Root}/frames/photo_frame_{i + 1:00}.png", (int)PhotoFrames.Size, (int)PhotoFrames.Size, c => PhotoFrames.Draw(c, index)));
            jobs.Add(new($"{Root}/buttons/frame_btn_{i + 1:00}.png", ButtonSize, ButtonSize, c => FrameButton(c, index)));
        }
        jobs.Add(new($"{Root}/buttons/frame_selected.png", 240, 240, SelectedMark));
        jobs.Add(new($"{Root}/buttons/btn_shutter.png", 300, 300, Shutter));
        jobs.Add(new($"{Root}/buttons/btn_switch.png", ButtonSize, ButtonSize, Switch));
        jobs.Add(new($"{Root}/photo_bg.png", 1080, 1920, Background));
        jobs.Add(new($"{Root}/no_camera.png", 800, 800, NoCamera));
        // The size appears twice, for the canvas and for RoundButton's proportions; if they
        // differ, the button is cut off or sits small in a corner.
        jobs.Add(new(ResourcePath.Png($"{PreviewRoot}/btn_save"), 240, 240, c => RoundButton(c, 240, Palette.Green, SaveSign)));
        jobs.Add(new(ResourcePath.Png($"{PreviewRoot}/btn_saved"), 240, 240, c => RoundButton(c, 240, Palette.Yellow, SavedSign)));
        jobs.Add(new(ResourcePath.Png($"{PreviewRoot}/btn_close"), 240, 240, c => RoundButton(c, 240, Palette.Red, CloseSign)));
        jobs.AddRange(ResourcePath.WithLanguageCopies(Title, 640, 180, TitlePicture));
        return jobs;
    }

    /// <summary>A round cream button showing its frame small, window and all.</summary>
    public static void FrameButton(SKCanvas c, int index)
    {
        const float s = ButtonSize;
        using var disc = Kit.RoundRect(s * 0.06f, s * 0.06f, s * 0.88f, s * 0.88f, s * 0.2f);
        Kit.SoftShadow(c, disc, 0, s * 0.03f, s * 0.03f, 80);
        Kit.Shape(c, disc, Palette.Cream, s * 0.03f, Palette.Darker(Palette.Cream, 0.4f));
        c.Save();
        // The clip is set in button pixels (24 to 176) before the move and scale, and it stays in
        // force after the path is disposed, until Restore.
        using (var clip = Kit.RoundRect(s * 0.12f, s * 0.12f, s * 0.76f, s * 0.76f, s * 0.14f)) c.ClipPath(clip, antialias: true);
        c.Translate(s * 0.12f, s * 0.12f);
        // Shrinks the full-size frame to 152 pixels. Coming after Translate, it leaves the offset
        // of 24 unscaled.
        c.Scale(s * 0.76f / PhotoFrames.Size);
        PhotoFrames.Draw(c, index);
        c.Restore();
        // A smiley where the photo will be, so the window reads as "you go here".
        using var face = Kit.Circle(s / 2, s / 2, s * 0.13f);
        Kit.Flat(c, face, Palette.Yellow.WithAlpha(200), s * 0.015f, Palette.Darker(Palette.Yellow, 0.5f));
        Kit.Eye(c, s * 0.46f, s * 0.48f, s * 0.018f);
        Kit.Eye(c, s * 0.54f, s * 0.48f, s * 0.018f);
        using var smile = Kit.Stroke(Palette.Darker(Palette.Orange, 0.4f), s * 0.014f);
        // Angles run clockwise from three o'clock, so 20 to 160 degrees passes through the bottom
        // and makes a smile.
        c.DrawArc(new SKRect(s * 0.45f, s * 0.47f, s * 0.55f, s * 0.56f), 20, 140, false, smile);
    }

    public static void SelectedMark(SKCanvas c)
    {
        const float s = 240;
        // The glow is clear out to 74 pixels, strongest at 96 and gone at 120. The ring's sides
        // also lie 96 from the centre, so the light surrounds the ring; change the stop at 0.8
        // along with the ring's inset.
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s / 2, [Palette.Yellow.WithAlpha(0), Palette.Yellow.WithAlpha(0), Palette.Yellow.WithAlpha(230), Palette.Yellow.WithAlpha(0)], [0f, 0.62f, 0.8f, 1f], SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, s, s, glow);
        using var ring = Kit.RoundRect(s * 0.1f, s * 0.1f, s * 0.8f, s * 0.8f, s * 0.2f);
        using var stroke = Kit.Stroke(Palette.Orange, s * 0.05f);
        c.DrawPath(ring, stroke);
        Kit.Sparkle(c, s * 0.86f, s * 0.14f, s * 0.1f, Palette.White);
        Kit.Sparkle(c, s * 0.14f, s * 0.84f, s * 0.07f, Palette.White);
    }

    internal static void RoundButton(SKCanvas c, float s, SKColor colour, Action<SKCanvas, float, SKColor> sign)
    {
        // Centre 2% high: at 240 the disc ends at 216, which leaves 24 pixels below for the
        // shadow.
        using var disc = Kit.Circle(s / 2, s / 2 - s * 0.02f, s * 0.42f);
        Kit.SoftShadow(c, disc, 0, s * 0.03f, s * 0.03f, 90);
        Kit.Shape(c, disc, colour, s * 0.035f, Palette.Darker(colour, 0.45f), light: 0.45f);
        Kit.Gloss(c, s * 0.42f, s * 0.3f, s * 0.22f, s * 0.09f, 110);
        // Last, so that the symbol lies over the gloss; it gets a dark shade of the button colour
        // for its outline.
        sign(c, s, Palette.Darker(colour, 0.5f));
    }

    /// <summary>A big pink shutter with a white camera on it.</summary>
    public static void Shutter(SKCanvas c)
    {
        const float s = 300;
        using var ring = Kit.Circle(s / 2, s / 2, s * 0.46f);
        Kit.SoftShadow(c, ring, 0, s * 0.03f, s * 0.03f, 90);
        Kit.Shape(c, ring, Palette.White, s * 0.025f, Palette.Darker(Palette.Pink, 0.4f));
        // Radius 111 inside the ring's 138 leaves a white band of 27 pixels.
        using var disc = Kit.Circle(s / 2, s / 2, s * 0.37f);
        Kit.Shape(c, disc, Palette.Pink, s * 0.02f, Palette.Darker(Palette.Pink, 0.4f), light: 0.5f);
        using var camera = Glyphs.Camera(s / 2, s / 2, s * 0.42f);
        Kit.Flat(c, camera, Palette.White, s * 0.02f, Palette.Darker(Palette.Pink, 0.5f));
        Kit.Gloss(c, s * 0.4f, s * 0.28f, s * 0.2f, s * 0.08f, 120);
    }

    /// <summary>Two chasing arrows on blue: turn the camera round.</summary>
    public static void Switch(SKCanvas c)
    {
        RoundButton(c, ButtonSize, Palette.Blue, (canvas, s, ink) =>
        {
            using var arc = Kit.Stroke(Palette.White, s * 0.075f);
            arc.StrokeCap = SKStrokeCap.Round;
            var box = new SKRect(s * 0.3f, s * 0.3f, s * 0.7f, s * 0.7f);
            // The arcs cover 200 to 330 and 20 to 150 degrees, leaving two gaps of 50 degrees for
            // the heads.
            canvas.DrawArc(box, 200, 130, false, arc);
            canvas.DrawArc(box, 20, 130, false, arc);
            // The second head is the first turned half round the centre: (0.67, 0.36) becomes
            // (0.33, 0.64) and 30 degrees becomes 210.
            foreach (var (x, y, turn) in new[] { (s * 0.67f, s * 0.36f, 30f), (s * 0.33f, s * 0.64f, 210f) })
            {
                canvas.Save();
                canvas.RotateDegrees(turn, x, y);
                using var head = Kit.RoundPolygon([new(x - s * 0.09f, y - s * 0.05f), new(x + s * 0.09f, y - s * 0.05f), new(x, y + s * 0.08f)], s * 0.02f);
                Kit.Flat(canvas, head, Palette.White);
                // Without this the second turn would add to the first.
                canvas.Restore();
            }
        });
    }

    private static void SaveSign(SKCanvas c, float s, SKColor ink)
    {
        using var heart = Kit.Heart(s / 2, s * 0.5f, s * 0.42f);
        Kit.Flat(c, heart, Palette.White, s * 0.025f, ink);
    }

    private static void SavedSign(SKCanvas c, float s, SKColor ink)
    {
        using var star = Kit.Star(s / 2, s * 0.49f, s * 0.26f, s * 0.12f);
        Kit.Flat(c, star, Palette.White, s * 0.025f, ink);
        Kit.Sparkle(c, s * 0.75f, s * 0.25f, s * 0.07f, Palette.White);
    }

    internal static void CloseSign(SKCanvas c, float s, SKColor ink)
    {
        // The bars cross at (0.5, 0.48), the raised centre of RoundButton's disc.
        using var a = Kit.Capsule(new SKPoint(s * 0.36f, s * 0.34f), new SKPoint(s * 0.64f, s * 0.62f), s * 0.055f);
        using var b = Kit.Capsule(new SKPoint(s * 0.64f, s * 0.34f), new SKPoint(s * 0.36f, s * 0.62f), s * 0.055f);
        Kit.Flat(c, a, Palette.White, s * 0.02f, ink);
        Kit.Flat(c, b, Palette.White, s * 0.02f, ink);
    }

    /// <summary>Soft pink with confetti: the camera screen's own background.</summary>
    private static void Background(SKCanvas c)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, 1080, 1920), new SKColor(0xFF, 0xE3, 0xF1), new SKColor(0xFF, 0xF0, 0xD9), new SKColor(0xE6, 0xE0, 0xFF));
        Scenery.Confetti(c, 1080, 1920, 42, 70, 0.5f);
    }

    /// <summary>Shown where the camera picture would be when there is none: the bear smiling from behind a big camera.</summary>
    public static void NoCamera(SKCanvas c)
    {
        const float s = 800;
        using var disc = Kit.Circle(s / 2, s / 2, s * 0.46f);
        Kit.Shape(c, disc, Palette.Lighter(Palette.Sky, 0.3f), s * 0.015f, Palette.SkyDeep);
        CharacterPainter.DrawHead(c, CharacterKind.Bear, new CharacterPose { Happy = true, MouthOpen = 0.4f }, s / 2, s * 0.4f, 1.5f);
        // Drawn after the head, so that the camera lies in front where the two overlap.
        using var camera = Glyphs.Camera(s / 2, s * 0.7f, s * 0.34f);
        Kit.Shape(c, camera, Palette.Pink, s * 0.012f);
        Kit.Sparkle(c, s * 0.72f, s * 0.2f, s * 0.05f, Palette.White);
        Kit.Sparkle(c, s * 0.25f, s * 0.3f, s * 0.035f, Palette.White);
    }

    /// <summary>
    /// Needs an entry for each language that WithLanguageCopies passes to TitlePicture; a missing
    /// one throws KeyNotFoundException while drawing.
    /// </summary>
    private static readonly Dictionary<string, string> CameraWord = new(StringComparer.Ordinal)
    {
        ["en"] = "Camera", ["ko"] = "카메라", ["zh"] = "相机", ["es"] = "Cámara", ["pt"] = "Câmera",
    };

    /// <summary>A pink camera and the word for camera in the language (for grown-ups; children see the camera).</summary>
    private static void TitlePicture(SKCanvas c, string language)
    {
        using var camera = Glyphs.Camera(95, 92, 130);
        Kit.Shape(c, camera, Palette.Pink, 6);
        Kit.Title(c, CameraWord[language], language, 390, 92, 104, Palette.Yellow, Palette.Orange, Palette.Darker(Palette.Pink, 0.35f), 440);
    }
}
