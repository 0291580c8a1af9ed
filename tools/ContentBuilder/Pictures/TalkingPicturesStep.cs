// The talking screen's pictures, packed into its bundle: the bear's cut-out pieces and faces, the foods, the buttons, the stage and the effects.
using ContentBuilder.Art;
using ContentBuilder.Talking;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Pairs every output path and pixel size with the painter that fills it; Jobs only builds this
/// list, and drawing happens when a job's delegate runs. Job and Render adapt the painters to the
/// one-canvas delegate a PictureJob takes, and the public Draw methods can also be called directly
/// with a canvas. File paths carry the bundle root and ".png", while FoodSprite and ImagePath leave
/// both out, so the two forms have to stay in step. Painters share no mutable state and paint back
/// to front, which makes the order of their calls part of the picture. Random layouts use fixed
/// seeds, so a rebuild places things the same way.
/// </summary>
public sealed class TalkingPicturesStep : PictureStep
{
    public const string Root = TalkingRig.BundleRoot + "/" + TalkingRig.ImageRoot;
    /// <summary>The stage behind the bear: wide and tall enough to cover every window shape around its middle.</summary>
    public const int BackgroundWidth = 2304;
    /// <summary>
    /// DrawStage and Lawn divide by a literal 1800 to size clouds and flowers, so at this height
    /// their factor is 1; another height scales them but leaves the pixel constants in Lawn as they
    /// are.
    /// </summary>
    public const int BackgroundHeight = 1800;
    public const int ButtonSize = 220;
    public const int ModeButtonSize = 260;
    /// <summary>Painter units of a held food's picture (the food in its middle).</summary>
    public const float FoodBox = 132;
    /// <summary>Size of a food in painter units (about a third of the head).</summary>
    public const float FoodSize = 120;

    /// <summary>The music buttons, named by their clip under "Sounds/": the instrument that leads the piece and its colour.</summary>
    public static readonly IReadOnlyList<(string Music, string Instrument, SKColor Color)> Musics =
    [
        ("dance_01", "xylophone", Palette.Red), ("dance_02", "flute", Palette.Teal), ("dance_03", "piano", Palette.Blue),
        ("dance_04", "bell", Palette.Yellow), ("dance_05", "violin", Palette.Purple),
    ];

    public override string Name => "TalkingPictures";
    protected override string Version => "talking-2";

    /// <summary>
    /// Jobs adds the bundle root in front and ".png" behind this same string to name the file, so a
    /// change here moves the written picture and its sprite name together.
    /// </summary>
    public static string FoodSprite(string food, int stage) => $"{TalkingRig.ImageRoot}/food/{food}_{stage}";
    public static string ImagePath(string name) => $"{TalkingRig.ImageRoot}/{name}";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = TalkingRig.AllPieces().Select(Render).ToList();
        foreach (var food in Foods.Names)
            for (var stage = 0; stage < Foods.Stages; stage++)
            {
                // The jobs run after the loop has moved on, and a for variable is shared by all
                // its iterations: a lambda that captured stage itself would see Foods.Stages, one
                // past the last stage. The copies give each lambda its own values.
                var (f, st) = (food, stage);
                // The cast drops any fraction of a pixel; DrawHeldFood therefore works out its
                // scale from px again instead of using TalkingRig.Scale.
                var px = (int)(FoodBox * TalkingRig.Scale);
                jobs.Add(new PictureJob($"{TalkingRig.BundleRoot}/{FoodSprite(food, stage)}.png", px, px, c => DrawHeldFood(c, f, st, px)));
            }
        jobs.Add(Job("char/shadow", 520, 110, DrawShadow));
        jobs.Add(Job("char/rug", 860, 250, DrawRug));
        // The number in the file name is the food's place in Foods.Names plus one, in two digits
        // (index 0 gives food_eat_01), so reordering that list changes which food each file shows.
        for (var i = 0; i < Foods.Names.Count; i++)
        {
            var food = Foods.Names[i];
            jobs.Add(Job($"ui/food_eat_{i + 1:00}", ButtonSize, ButtonSize, (c, w, h) => DrawFoodButton(c, food, w)));
        }
        foreach (var (music, instrument, color) in Musics)
            jobs.Add(Job($"ui/music_{music}", ButtonSize, ButtonSize, (c, w, h) => DrawMusicButton(c, instrument, color, w)));
        jobs.Add(Job("ui/btn_eat", ModeButtonSize, ModeButtonSize, (c, w, h) => DrawModeButton(c, w, eat: true)));
        jobs.Add(Job("ui/btn_dance", ModeButtonSize, ModeButtonSize, (c, w, h) => DrawModeButton(c, w, eat: false)));
        jobs.Add(Job("ui/tray", 1040, 280, DrawTray));
        jobs.Add(Job("bg/stage", BackgroundWidth, BackgroundHeight, DrawStage));
        jobs.Add(Job("tutorial/hand", 260, 300, DrawHand));
        jobs.Add(Job("tutorial/ring", 300, 300, DrawRing));
        jobs.Add(Job("fx/pop", 256, 256, DrawPop));
        return jobs;
    }

    /// <summary>
    /// The size is passed once and serves both the picture and the painter, so the two cannot
    /// disagree. The name is relative to Root and has no extension.
    /// </summary>
    private static PictureJob Job(string name, int w, int h, Action<SKCanvas, int, int> draw) =>
        new($"{Root}/{name}.png", w, h, c => draw(c, w, h));

    /// <summary>A piece drawn in painter units, its box filling the picture.</summary>
    private static PictureJob Render(TalkingRig.Piece piece) => new(piece.File, piece.Width, piece.Height, c =>
    {
        // Scale comes before Translate so that the shift is counted in painter units: a point p
        // lands at (p - box corner) * Scale, which puts the box's top-left corner at pixel 0,0. In
        // the other order the shift would be in pixels.
        c.Scale(TalkingRig.Scale);
        c.Translate(-piece.Box.Left, -piece.Box.Top);
        piece.Draw(c);
    });

    /// <summary>A food as the bear holds it, in the middle of its picture (the puppet moves it so that its mouth point meets the mouth).</summary>
    public static void DrawHeldFood(SKCanvas c, string food, int stage, int px)
    {
        // After this scale the picture is FoodBox (132) units wide whatever px is, so the food
        // sits centred at 66,66 and its size of 120 leaves 6 units on each side. The scale stays
        // on the canvas when the method returns, so a caller that goes on drawing must save and
        // restore around it.
        c.Scale(px / FoodBox);
        Foods.Draw(c, food, stage, FoodBox / 2, FoodBox / 2, FoodSize);
    }

    private static void DrawShadow(SKCanvas c, int w, int h)
    {
        // The oval stops at 0.3 of the height from the centre, leaving 0.2 (22 of 110 pixels)
        // above and below for the blur to fade out before the picture's edge.
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.12f);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(40, 20, 60, 90), MaskFilter = blur };
        c.DrawOval(w / 2f, h / 2f, w * 0.4f, h * 0.3f, paint);
    }

    /// <summary>A round, dotted party rug the bear stands on.</summary>
    private static void DrawRug(SKCanvas c, int w, int h)
    {
        var rug = Kit.Ellipse(w / 2f, h / 2f, w * 0.47f, h * 0.42f);
        Kit.SoftShadow(c, rug, 0, h * 0.04f, h * 0.03f, 60);
        Kit.Shape(c, rug, Palette.Pink, h * 0.035f, Palette.Darker(Palette.Pink, 0.35f), light: 0.3f);
        Kit.Flat(c, Kit.Ellipse(w / 2f, h / 2f, w * 0.38f, h * 0.32f), Palette.Lighter(Palette.Yellow, 0.4f));
        Kit.Flat(c, Kit.Ellipse(w / 2f, h / 2f, w * 0.28f, h * 0.22f), Palette.Lighter(Palette.Teal, 0.55f));
        SKColor[] dots = [Palette.Purple, Palette.Orange, Palette.Blue, Palette.Green, Palette.Red];
        // The dots run along the middle of the pink rim: 0.425 of the width is halfway between the
        // yellow oval's 0.38 and the rug's 0.47, and 0.37 of the height halfway between 0.32 and
        // 0.42. With five colours, dot 13 is green and meets the purple dot 0; a count such as 16
        // would put two purple dots side by side.
        for (var i = 0; i < 14; i++)
        {
            var a = i * MathF.PI * 2 / 14;
            using var dot = Kit.Fill(dots[i % dots.Length]);
            c.DrawCircle(w / 2f + MathF.Cos(a) * w * 0.425f, h / 2f + MathF.Sin(a) * h * 0.37f, h * 0.035f, dot);
        }
    }

    /// <summary>
    /// The plate under the food and music buttons. The coloured disc sits 1% above the middle, so
    /// at 220 pixels it leaves 11 above and about 15 below, where the shadow falls; the pale inner
    /// disc stays centred and sets the drawing off from the rim, even a yellow bell on yellow.
    /// </summary>
    private static void Disc(SKCanvas c, float s, SKColor color)
    {
        var disc = Kit.Circle(s / 2, s / 2 - s * 0.01f, s * 0.44f);
        Kit.SoftShadow(c, disc, 0, s * 0.03f, s * 0.025f, 90);
        Kit.Shape(c, disc, color, s * 0.035f, Palette.Darker(color, 0.45f), light: 0.45f);
        Kit.Flat(c, Kit.Circle(s / 2, s / 2, s * 0.35f), Palette.Lighter(color, 0.75f));
    }

    public static void DrawFoodButton(SKCanvas c, string food, int size)
    {
        var s = (float)size;
        Disc(c, s, Palette.Orange);
        Foods.Draw(c, food, 0, s / 2, s / 2 + s * 0.02f, s * 0.62f);
        Kit.Gloss(c, s * 0.4f, s * 0.24f, s * 0.2f, s * 0.07f, 110);
    }

    public static void DrawMusicButton(SKCanvas c, string instrument, SKColor color, int size)
    {
        var s = (float)size;
        Disc(c, s, color);
        // The bell comes from Glyphs and every other name goes to InstrumentPictures, so the names
        // in Musics must match exactly, case included.
        if (instrument == "bell") Glyphs.Bell(c, s / 2, s / 2, s * 0.46f, Palette.Yellow);
        else InstrumentPictures.Draw(c, instrument, s / 2, s / 2 + s * 0.02f, s * 0.56f);
        Kit.Note(c, s * 0.73f, s * 0.3f, s * 0.09f, Palette.White, s * 0.02f);
        Kit.Gloss(c, s * 0.4f, s * 0.24f, s * 0.2f, s * 0.07f, 110);
    }

    /// <summary>The two mode buttons: an apple on a plate for food, a big note for music.</summary>
    public static void DrawModeButton(SKCanvas c, int size, bool eat)
    {
        var s = (float)size;
        var color = eat ? Palette.Green : Palette.Purple;
        // Built like Disc but a little larger and without the pale inner disc, because the white
        // note and the white plate need the full colour behind them.
        var disc = Kit.Circle(s / 2, s / 2 - s * 0.01f, s * 0.45f);
        Kit.SoftShadow(c, disc, 0, s * 0.035f, s * 0.03f, 100);
        Kit.Shape(c, disc, color, s * 0.04f, Palette.Darker(color, 0.45f), light: 0.5f);
        if (eat)
        {
            // The plate goes first so that the apple overlaps it and seems to stand on it.
            Kit.Shape(c, Kit.Ellipse(s / 2, s * 0.64f, s * 0.3f, s * 0.1f), Palette.White, s * 0.02f, Palette.Darker(color, 0.4f), light: 0.2f);
            Foods.Draw(c, "apple", 0, s / 2, s * 0.47f, s * 0.5f);
        }
        else
        {
            Kit.Note(c, s * 0.44f, s * 0.64f, s * 0.25f, Palette.White, s * 0.025f);
            Kit.Sparkle(c, s * 0.72f, s * 0.3f, s * 0.08f, Palette.Yellow);
            Kit.Sparkle(c, s * 0.26f, s * 0.34f, s * 0.05f, Palette.Yellow);
        }
        Kit.Gloss(c, s * 0.38f, s * 0.22f, s * 0.2f, s * 0.08f, 130);
    }

    /// <summary>The soft pill that the action buttons sit on when their group opens.</summary>
    private static void DrawTray(SKCanvas c, int w, int h)
    {
        // The radius is half of the pill's height (0.42 of 0.84), which makes the ends half
        // circles. The pill ends at 0.9 of the height, keeping the last tenth for the shadow.
        var pill = Kit.RoundRect(w * 0.02f, h * 0.06f, w * 0.96f, h * 0.84f, h * 0.42f);
        Kit.SoftShadow(c, pill, 0, h * 0.03f, h * 0.04f, 70);
        Kit.Shape(c, pill, new SKColor(0xFF, 0xFB, 0xF2), h * 0.03f, new SKColor(0xC9, 0xA8, 0xF5), light: 0.15f);
    }

    /// <summary>
    /// A party in the park at sunset-candy colours, laid out around the middle: bunting high up, a rainbow
    /// behind the bear, balloons at the sides, a mint lawn with flowers from a little below the middle.
    /// </summary>
    public static void DrawStage(SKCanvas c, int w, int h)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, w, h), new SKColor(0xA9, 0x9B, 0xFF), new SKColor(0xD7, 0xB8, 0xFF), new SKColor(0xFF, 0xD3, 0xE4), new SKColor(0xFF, 0xE8, 0xC8));
        var cx = w / 2f;
        var horizon = h * 0.545f;
        // The rainbow's feet end below the horizon so that the lawn, painted last, hides them: at
        // 1800 high the horizon is 981, the lawn's edge dips to 1007 at the lowest and the feet
        // are at 1035.
        Rainbow(c, cx, horizon + h * 0.03f, h * 0.36f, h * 0.05f);
        // The values are drawn in a fixed order (x, y, size), so an added or removed call moves
        // every cloud after it.
        var random = new Random(16);
        for (var i = 0; i < 7; i++)
        {
            var x = (float)(random.NextDouble() * w);
            var y = (float)(h * (0.08 + random.NextDouble() * 0.3));
            Kit.Cloud(c, x, y, (200 + random.Next(180)) * h / 1800f, 230);
        }
        Scenery.Confetti(c, w, (int)(horizon - h * 0.05f), seed: 7, count: 60, alpha: 0.55f);
        // The sine only scatters the heights in a repeatable way, between 0.33 and 0.41 of the
        // picture; x = 0.2 gives sin(4) = -0.76 and so about 0.34.
        foreach (var (x, color) in new[] { (0.2f, Palette.Red), (0.27f, Palette.Yellow), (0.73f, Palette.Teal), (0.8f, Palette.Orange), (0.08f, Palette.Purple), (0.93f, Palette.Pink) })
            Balloon(c, w * x, h * (0.37f + 0.04f * MathF.Sin(x * 20)), h * 0.05f, color);
        Bunting(c, w, h * 0.16f, h * 0.06f);
        Lawn(c, w, h, horizon);
    }

    private static void Rainbow(SKCanvas c, float cx, float cy, float r, float band)
    {
        SKColor[] colors = [Palette.Red, Palette.Orange, Palette.Yellow, Palette.Green, Palette.Blue, Palette.Purple];
        for (var i = 0; i < colors.Length; i++)
        {
            // Bands step inwards by one band width, so r must stay well above 5 * band: on the
            // stage 648 and 90 leave an innermost radius of 198. The extra pixel of stroke width
            // closes the seams between bands.
            var rr = r - i * band;
            using var pen = Kit.Stroke(colors[i].WithAlpha(200), band + 1);
            pen.StrokeCap = SKStrokeCap.Butt;
            c.DrawArc(new SKRect(cx - rr, cy - rr, cx + rr, cy + rr), 180, 180, false, pen);
        }
        // 2.5 bands in from the outer radius is the middle of the six bands, so each cloud is
        // centred over a foot.
        Kit.Cloud(c, cx - r + band * 2.5f, cy - band, r * 0.45f);
        Kit.Cloud(c, cx + r - band * 2.5f, cy - band, r * 0.45f);
    }

    private static void Balloon(SKCanvas c, float x, float y, float r, SKColor color)
    {
        var path = new SKPath();
        // The string is painted first and ends at 1.2 r; the knot, from 1.2 r up to 1.02 r, then
        // bridges the gap to the oval, whose lower edge is at 1.05 r.
        path.MoveTo(x, y + r * 2.6f);
        path.CubicTo(x - r * 0.3f, y + r * 2.0f, x + r * 0.3f, y + r * 1.6f, x, y + r * 1.2f);
        using (var pen = Kit.Stroke(new SKColor(0x8A, 0x7A, 0xB8), r * 0.06f)) c.DrawPath(path, pen);
        Kit.Shape(c, Kit.Ellipse(x, y, r * 0.86f, r * 1.05f), color, r * 0.08f, light: 0.55f);
        Kit.Flat(c, Kit.RoundPolygon([new(x - r * 0.14f, y + r * 1.2f), new(x + r * 0.14f, y + r * 1.2f), new(x, y + r * 1.02f)], r * 0.04f), Palette.Darker(color, 0.2f));
        Kit.Gloss(c, x - r * 0.3f, y - r * 0.4f, r * 0.2f, r * 0.3f, 170);
    }

    /// <summary>A string of triangle flags sagging across the whole width.</summary>
    private static void Bunting(SKCanvas c, int w, float y, float size)
    {
        SKColor[] colors = [Palette.Red, Palette.Yellow, Palette.Teal, Palette.Pink, Palette.Orange, Palette.Blue, Palette.Green, Palette.Purple];
        var span = w / 3f;
        for (var part = 0; part < 3; part++)
        {
            float X(float t) => part * span + t * span;
            // The sag is zero at t = 0 and t = 1, so the three ropes meet at the same height, and
            // is deepest, 0.9 of size, in the middle.
            float Y(float t) => y + MathF.Sin(t * MathF.PI) * size * 0.9f;
            using (var rope = Kit.Stroke(new SKColor(0x7A, 0x5A, 0xB0), size * 0.06f))
            {
                var path = new SKPath();
                path.MoveTo(X(0), Y(0));
                // Adding 0.05 twenty times may round to just over 1; the limit of 1.001 keeps that
                // last point, without which the rope would stop short of the next one.
                for (var t = 0.05f; t <= 1.001f; t += 0.05f) path.LineTo(X(t), Y(t));
                c.DrawPath(path, rope);
            }
            for (var i = 0; i < 9; i++)
            {
                var t = (i + 0.5f) / 9f;
                var fx = X(t);
                var fy = Y(t);
                var flag = Kit.RoundPolygon([new(fx - size * 0.42f, fy), new(fx + size * 0.42f, fy), new(fx, fy + size * 1.05f)], size * 0.08f);
                // The count runs on across the ropes: flag 8 of the first is red and the next rope
                // starts with yellow. With i alone it would start with red again.
                var color = colors[(part * 9 + i) % colors.Length];
                Kit.Shape(c, flag, color, size * 0.06f, light: 0.3f);
            }
        }
    }

    private static void Lawn(SKCanvas c, int w, int h, float top)
    {
        var back = new SKPath();
        back.MoveTo(0, h);
        // The edge is sampled every 24 pixels, so the width should be a multiple of 24 (2304 is 96
        // steps); otherwise the last side slants from the final sample to the bottom corner.
        for (var x = 0; x <= w; x += 24) back.LineTo(x, top + 26 * MathF.Sin(x / (float)w * MathF.PI * 5));
        back.LineTo(w, h);
        back.Close();
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, h),
                   [new SKColor(0x9C, 0xEB, 0xC0), new SKColor(0x5F, 0xD1, 0x9A)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = shader })
            c.DrawPath(back, paint);
        var random = new Random(11);
        for (var i = 0; i < 60; i++)
        {
            var x = (float)(random.NextDouble() * w);
            // The 60 pixels keep flower centres below the lowest dip of the edge (26), and the
            // range ends 20 pixels above the bottom.
            var y = (float)(top + 60 + random.NextDouble() * (h - top - 80));
            // Keep the middle, where the bear stands, clear of flowers.
            if (MathF.Abs(x - w / 2f) < h * 0.28f && y < top + h * 0.3f) continue;
            Scenery.Flower(c, x, y, (16 + random.Next(14)) * h / 1800f, i);
        }
    }

    /// <summary>
    /// A friendly pointing hand for the hint over the bear: the index finger reaches up and to the left
    /// from the side of the palm, the thumb beside it, the other fingers curled along the palm's top.
    /// </summary>
    private static void DrawHand(SKCanvas c, int w, int h)
    {
        var skin = new SKColor(0xFF, 0xE0, 0xC2);
        var ink = new SKColor(0x9A, 0x5A, 0x3A);
        // The hand is laid out upright in units of a 260 wide picture, then turned anticlockwise
        // about 130,170; the fingertip at 95,18 lands near 28,52, which matters to whatever places
        // the hand.
        c.Scale(w / 260f);
        c.RotateDegrees(-28, 130, 170);
        var palm = Kit.RoundRect(70, 130, 130, 120, 48);
        var finger = Kit.RoundRect(72, 18, 46, 150, 23);
        var thumb = Kit.Ellipse(58, 196, 26, 40);
        // This turn about the thumb's own centre cancels the canvas's -28 degrees, so the thumb
        // stands upright in the finished picture.
        thumb.Transform(SKMatrix.CreateRotationDegrees(28, 58, 196));
        var curled = new[] { Kit.Circle(136, 138, 24), Kit.Circle(170, 146, 23), Kit.Circle(196, 160, 21) };
        Kit.SoftShadow(c, palm, 0, 8, 8, 80);
        Kit.ShapeGroup(c, [palm, finger, thumb, .. curled], skin, 9, ink, light: 0.3f);
        using (var crease = Kit.Stroke(Palette.Darker(skin, 0.25f), 5))
            foreach (var x in new[] { 136f, 170f })
                c.DrawLine(x + 10, 150, x + 10, 166, crease);
        using var nail = Kit.Fill(new SKColor(0xFF, 0xF3, 0xEA));
        c.DrawRoundRect(84, 26, 22, 26, 10, 10, nail);
    }

    private static void DrawRing(SKCanvas c, int w, int h)
    {
        using var pen = Kit.Stroke(Palette.White.WithAlpha(230), w * 0.05f);
        c.DrawCircle(w / 2f, h / 2f, w * 0.38f, pen);
        using var inner = Kit.Stroke(Palette.Yellow.WithAlpha(200), w * 0.025f);
        c.DrawCircle(w / 2f, h / 2f, w * 0.3f, inner);
    }

    /// <summary>A burst of sparkles in a ring: what a touch on the background leaves behind for a moment.</summary>
    private static void DrawPop(SKCanvas c, int w, int h)
    {
        SKColor[] colors = [Palette.Yellow, Palette.Pink, Palette.Teal, Palette.White, Palette.Orange, Palette.Purple];
        // Eight sparkles stand 45 degrees apart; the six colours start again at the seventh, so
        // the last is pink beside the yellow first.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            Kit.Sparkle(c, w / 2f + MathF.Cos(a) * w * 0.34f, h / 2f + MathF.Sin(a) * h * 0.34f, w * 0.12f, colors[i % colors.Length]);
        }
        using var ring = Kit.Stroke(Palette.White.WithAlpha(220), w * 0.04f);
        c.DrawCircle(w / 2f, h / 2f, w * 0.2f, ring);
    }
}
