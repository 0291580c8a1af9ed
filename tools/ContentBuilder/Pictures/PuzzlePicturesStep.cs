// The games screen's pictures: thumbnails of the ready-made puzzles, the screen's backdrop, frame, buttons and tabs (into the puzzle bundle), and the pieces' rim, sparkle and hint hand (built in).
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Builds the puzzle pictures in two places: the bundle under Root and the built-in resources under
/// BuiltIn. Jobs pairs each path with a closure, and the inherited Run draws them in parallel. The
/// drawing methods here take the canvas size as an argument and work by fractions of it, so the
/// size in the job and the size in the closure must match. Frames and camera buttons come from
/// PhotoFrames and PhotoPicturesStep, whose drawings are shared with the camera screen.
/// </summary>
public sealed class PuzzlePicturesStep : PictureStep
{
    public const string Root = "BundleSources/puzzle/images/game";
    public const string BuiltIn = "Resources/images/game";
    public const int ThumbSize = 240;
    /// <summary>The camera screen's frames the photo puzzle offers, by their index there.</summary>
    public static readonly IReadOnlyList<int> PhotoFrameThemes = [0, 1, 2, 3, 6, 9];

    public override string Name => "PuzzlePictures";
    /// <summary>
    /// The fingerprint does not see drawing code, so a change in PuzzleScenes, PhotoFrames or a
    /// borrowed PhotoPicturesStep method needs a new value here as well.
    /// </summary>
    protected override string Version => "puzzle-3";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>();
        for (var k = 0; k < PuzzleScenes.All.Count; k++)
        {
            // Taken out inside the loop body so that each closure holds its own scene; reading
            // All[k] while drawing would use the final k and run past the end. Thumbnails count
            // from 00, the frames below from 01.
            var scene = PuzzleScenes.All[k].Draw;
            jobs.Add(new PictureJob($"{Root}/thumbs/thumb_{k:00}.png", ThumbSize, ThumbSize, c => Thumbnail(c, ThumbSize, scene)));
        }
        jobs.Add(new PictureJob($"{Root}/ui/highlight.png", 300, 300, c => Highlight(c, 300)));
        jobs.Add(new PictureJob($"{Root}/ui/bg.png", 540, 960, c => Backdrop(c, 540, 960)));
        jobs.Add(new PictureJob($"{Root}/ui/frame.png", 1000, 1000, c => CandyFrame(c, 1000)));
        jobs.Add(new PictureJob($"{Root}/ui/btn_select.png", 400, 400, c => Buttons.Round(c, 400, Palette.Green, Buttons.CheckMark(400), filled: false)));
        jobs.Add(new PictureJob($"{Root}/ui/btn_start.png", 400, 400, c => Buttons.Round(c, 400, Palette.Orange, Buttons.PlayTriangle(400), filled: true)));
        jobs.Add(new PictureJob($"{Root}/ui/tab_image.png", 300, 300, c => Tab(c, 300, Palette.Pink, TabPicture, lit: true)));
        jobs.Add(new PictureJob($"{Root}/ui/photo_on.png", 300, 300, c => Tab(c, 300, Palette.Blue, TabCamera, lit: true)));
        jobs.Add(new PictureJob($"{Root}/ui/photo_off.png", 300, 300, c => Tab(c, 300, Palette.Blue, TabCamera, lit: false)));
        jobs.Add(new PictureJob($"{Root}/ui/celebrate.png", 800, 800, c => Celebration(c, 800)));
        for (var k = 0; k < PhotoFrameThemes.Count; k++)
        {
            // The list position names the file and the value picks the drawing: k = 4 writes
            // puzzle_frame_05 with frame 6, which the camera screen has as photo_frame_07.
            // Reordering PhotoFrameThemes therefore changes what existing names show.
            var theme = PhotoFrameThemes[k];
            jobs.Add(new PictureJob($"{Root}/frames/puzzle_frame_{k + 1:00}.png", (int)PhotoFrames.Size, (int)PhotoFrames.Size, c => PhotoFrames.Draw(c, theme)));
            jobs.Add(new PictureJob($"{Root}/frames/frame_btn_{k + 1:00}.png", PhotoPicturesStep.ButtonSize, PhotoPicturesStep.ButtonSize, c => PhotoPicturesStep.FrameButton(c, theme)));
        }
        jobs.Add(new PictureJob($"{Root}/ui/frame_selected.png", 240, 240, PhotoPicturesStep.SelectedMark));
        jobs.Add(new PictureJob($"{Root}/ui/btn_shutter.png", 300, 300, PhotoPicturesStep.Shutter));
        jobs.Add(new PictureJob($"{Root}/ui/btn_switch.png", PhotoPicturesStep.ButtonSize, PhotoPicturesStep.ButtonSize, PhotoPicturesStep.Switch));
        jobs.Add(new PictureJob($"{Root}/ui/no_camera.png", 800, 800, PhotoPicturesStep.NoCamera));
        jobs.Add(new PictureJob($"{BuiltIn}/piece_rim.png", 300, 300, c => PieceRim(c, 300)));
        jobs.Add(new PictureJob($"{BuiltIn}/sparkle.png", 96, 96, c => Kit.Sparkle(c, 48, 48, 44, Palette.White)));
        jobs.Add(new PictureJob($"{BuiltIn}/hint_hand.png", 300, 300, c => Glyphs.PointingHand(c, 300)));
        jobs.Add(new PictureJob($"{BuiltIn}/board_start.png", 400, 400, c => Buttons.Round(c, 400, Palette.Orange, Buttons.PlayTriangle(400), filled: true)));
        jobs.Add(new PictureJob($"{BuiltIn}/board_close.png", 400, 400, c => Buttons.Round(c, 400, Palette.Red, Buttons.Cross(400), filled: false)));
        // The same picture as ui/bg.png, since Backdrop's randomness is seeded.
        jobs.Add(new PictureJob($"{BuiltIn}/board_bg.png", 540, 960, c => Backdrop(c, 540, 960)));
        return jobs;
    }

    /// <summary>A ready-made picture on a rounded white tile.</summary>
    public static void Thumbnail(SKCanvas c, int s, Action<SKCanvas, float> scene)
    {
        var tile = Kit.RoundRect(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.14f);
        Kit.SoftShadow(c, tile, 0, s * 0.02f, s * 0.02f, 80);
        Kit.Flat(c, tile, Palette.White);
        var inner = Kit.RoundRect(s * 0.09f, s * 0.09f, s * 0.82f, s * 0.82f, s * 0.1f);
        c.Save();
        // Clipping comes before the move because the inner shape is in tile coordinates; the scene
        // then draws from (0, 0) at its own size, 196.8 for a tile of 240.
        c.ClipPath(inner, antialias: true);
        c.Translate(s * 0.09f, s * 0.09f);
        scene(c, s * 0.82f);
        c.Restore();
    }

    /// <summary>The chosen thumbnail's mark, laid over it: a glowing yellow ring with sparkles, clear in the middle.</summary>
    public static void Highlight(SKCanvas c, float s)
    {
        var box = new SKRect(s * 0.06f, s * 0.06f, s * 0.94f, s * 0.94f);
        using (var glow = Kit.Stroke(new SKColor(255, 236, 120, 150), s * 0.09f))
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.025f))
        {
            glow.MaskFilter = blur;
            c.DrawRoundRect(box, s * 0.17f, s * 0.17f, glow);
        }
        using (var ring = Kit.Stroke(Palette.Yellow, s * 0.045f))
            c.DrawRoundRect(box, s * 0.17f, s * 0.17f, ring);
        Kit.Sparkle(c, s * 0.1f, s * 0.12f, s * 0.08f, Palette.White);
        Kit.Sparkle(c, s * 0.9f, s * 0.86f, s * 0.06f, Palette.White);
    }

    /// <summary>A soft lilac-to-peach backdrop with puzzle pieces and stars floating in it.</summary>
    public static void Backdrop(SKCanvas c, int w, int h)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, w, h), new SKColor(0xD9, 0xC8, 0xFF), new SKColor(0xFF, 0xE0, 0xEC), new SKColor(0xFF, 0xEF, 0xD2));
        // The fixed seed repeats the same layout on each build. Position, size and angle are drawn
        // from one sequence, so adding, removing or reordering a NextDouble call shifts the pieces
        // that follow.
        var random = new Random(8);
        SKColor[] colors = [Palette.Pink, Palette.Yellow, Palette.Teal, Palette.Purple, Palette.Orange];
        for (var i = 0; i < 14; i++)
        {
            var x = (float)random.NextDouble() * w;
            var y = (float)random.NextDouble() * h;
            // 6% to 11% of the width, doubled below: 65 to 119 pixels at a width of 540.
            var size = w * (0.06f + (float)random.NextDouble() * 0.05f);
            c.Save();
            c.RotateDegrees((float)random.NextDouble() * 60 - 30, x, y);
            Kit.Flat(c, Glyphs.PuzzlePiece(x, y, size * 2), colors[i % colors.Length].WithAlpha(70));
            c.Restore();
        }
        Scenery.Confetti(c, w, h, seed: 31, count: 24, alpha: 0.45f);
    }

    /// <summary>A thick candy-striped frame around a board, with round gems at the corners.</summary>
    public static void CandyFrame(SKCanvas c, float s)
    {
        var outer = Kit.RoundRect(s * 0.01f, s * 0.01f, s * 0.98f, s * 0.98f, s * 0.08f);
        Kit.SoftShadow(c, outer, 0, s * 0.01f, s * 0.015f, 80);
        Kit.Shape(c, outer, Palette.Pink, s * 0.012f, Palette.Darker(Palette.Pink, 0.4f), light: 0.3f);
        c.Save();
        // Keeps the stripes inside the rounded frame; Restore must lift it before the gems, which
        // reach past the edge.
        c.ClipPath(outer, antialias: true);
        // Each stripe runs down and right at 45 degrees, 7% apart. Starting at -1.4 s is what
        // fills the lower left, since a line that starts at x reaches x + s at the bottom.
        using (var stripe = Kit.Stroke(Palette.White.WithAlpha(150), s * 0.025f))
            for (var i = -20; i < 20; i++) c.DrawLine(i * s * 0.07f, 0, i * s * 0.07f + s, s, stripe);
        c.Restore();
        // Not a real hole: an opaque cream panel that covers the stripes, so whatever lies under
        // this picture is hidden there too.
        var hole = Kit.RoundRect(s * 0.06f, s * 0.06f, s * 0.88f, s * 0.88f, s * 0.04f);
        Kit.Flat(c, hole, new SKColor(0xFF, 0xFB, 0xF4), s * 0.01f, Palette.Darker(Palette.Pink, 0.4f));
        SKColor[] gems = [Palette.Yellow, Palette.Teal, Palette.Purple, Palette.Orange];
        // Clockwise from the top left, matched to gems by index, so both lists need four entries.
        var corners = new[] { (0.05f, 0.05f), (0.95f, 0.05f), (0.95f, 0.95f), (0.05f, 0.95f) };
        for (var i = 0; i < 4; i++)
            Kit.Shape(c, Kit.Circle(s * corners[i].Item1, s * corners[i].Item2, s * 0.045f), gems[i], s * 0.008f);
    }

    /// <summary>A square tab button; an unlit one (the screen it opens is already showing) is paler and pressed in.</summary>
    public static void Tab(SKCanvas c, float s, SKColor color, Action<SKCanvas, float, SKColor> glyph, bool lit)
    {
        var face = lit ? color : Palette.Mix(color, Palette.White, 0.55f);
        // Unlit starts 4% lower, 27 instead of 15 pixels at 300, and has no shadow or gloss. The
        // glyph is placed the same in both states.
        var tile = Kit.RoundRect(s * 0.06f, s * (lit ? 0.05f : 0.09f), s * 0.88f, s * 0.86f, s * 0.22f);
        if (lit) Kit.SoftShadow(c, tile, 0, s * 0.03f, s * 0.025f, 90);
        Kit.Shape(c, tile, face, s * 0.03f, Palette.Darker(color, 0.4f), light: lit ? 0.45f : 0.2f);
        glyph(c, s, Palette.White);
        if (lit) Kit.Gloss(c, s * 0.4f, s * 0.22f, s * 0.22f, s * 0.07f, 100);
    }

    private static void TabPicture(SKCanvas c, float s, SKColor ink)
    {
        // The outline is a dark pink, fixed here to suit the tab's colour in Jobs; recolouring
        // that tab means changing this too.
        Kit.Flat(c, Glyphs.PuzzlePiece(s * 0.5f, s * 0.52f, s * 0.62f), ink, s * 0.02f, Palette.Darker(Palette.Pink, 0.4f));
    }

    private static void TabCamera(SKCanvas c, float s, SKColor ink) =>
        Kit.Flat(c, Glyphs.Camera(s * 0.5f, s * 0.52f, s * 0.6f), ink, s * 0.02f, Palette.Darker(Palette.Blue, 0.4f));

    /// <summary>"Well done": a big happy star in a ring of sparkles.</summary>
    public static void Celebration(SKCanvas c, float s)
    {
        for (var i = 0; i < 12; i++)
        {
            // Steps of 30 degrees, clockwise from the right as y grows downwards. Even ones are
            // larger, and 0, 3, 6 and 9 (right, bottom, left, top) are white.
            var a = i * MathF.PI * 2 / 12;
            Kit.Sparkle(c, s / 2 + MathF.Cos(a) * s * 0.42f, s / 2 + MathF.Sin(a) * s * 0.42f, s * (i % 2 == 0 ? 0.05f : 0.035f), i % 3 == 0 ? Palette.White : Palette.Yellow);
        }
        var star = Kit.Star(s / 2, s * 0.52f, s * 0.36f, s * 0.2f);
        Kit.SoftShadow(c, star, 0, s * 0.015f, s * 0.02f, 90);
        Kit.Shape(c, star, Palette.Yellow, s * 0.02f, new SKColor(0xE0, 0x8A, 0x10), light: 0.55f);
        Kit.Eye(c, s * 0.45f, s * 0.5f, s * 0.03f, happy: true);
        Kit.Eye(c, s * 0.55f, s * 0.5f, s * 0.03f, happy: true);
        var mouth = new SKPath();
        mouth.MoveTo(s * 0.46f, s * 0.55f);
        // A quadratic curve goes only halfway to its control point: the lip ends at 0.585 s, not
        // 0.62. Close adds the straight upper edge.
        mouth.QuadTo(s * 0.5f, s * 0.62f, s * 0.54f, s * 0.55f);
        mouth.Close();
        Kit.Flat(c, mouth, Palette.MouthDark);
        using var blush = Kit.Fill(Palette.Blush.WithAlpha(160));
        c.DrawOval(s * 0.41f, s * 0.56f, s * 0.025f, s * 0.015f, blush);
        c.DrawOval(s * 0.59f, s * 0.56f, s * 0.025f, s * 0.015f, blush);
    }

    /// <summary>Laid over a piece: a thin light rim and a soft shade just inside the edges, so the nine read as tiles.</summary>
    public static void PieceRim(SKCanvas c, float s)
    {
        // Half of the 5% stroke lies on each side of a line inset by 2.5%, so the shade fills the
        // outer 15 pixels of 300 and its blur fades inwards.
        using (var shade = Kit.Stroke(new SKColor(40, 20, 60, 60), s * 0.05f))
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.02f))
        {
            shade.MaskFilter = blur;
            c.DrawRoundRect(new SKRect(s * 0.025f, s * 0.025f, s * 0.975f, s * 0.975f), s * 0.05f, s * 0.05f, shade);
        }
        // Drawn over the shade, with the same arrangement: 2% wide on a 1% inset, so it ends at
        // the picture's edge.
        using var rim = Kit.Stroke(Palette.White.WithAlpha(200), s * 0.02f);
        c.DrawRoundRect(new SKRect(s * 0.01f, s * 0.01f, s * 0.99f, s * 0.99f), s * 0.04f, s * 0.04f, rim);
    }
}
