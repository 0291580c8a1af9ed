// The message screen's sticker pictures: friends, farm animals, vehicles, food, instruments, sky and toys, many with faces.
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// Every sticker is drawn into a square and then given a thick white die-cut edge and a soft shadow,
/// so it reads as a sticker on any background. Things that are not animals get a small happy face.
/// </summary>
public static class Stickers
{
    /// <summary>The friends' poses on their page, in call-button order.</summary>
    private static readonly CharacterPose[] FriendPoses =
    [
        CharacterPose.Waving, CharacterPose.Joyful, CharacterPose.TalkingOpen, CharacterPose.Joyful,
        CharacterPose.Waving, CharacterPose.Joyful with { LeftArm = 40 }, CharacterPose.TalkingOpen, CharacterPose.Joyful,
    ];

    /// <summary>Draws sticker <paramref name="name"/> filling a <paramref name="size"/> square, die-cut edge included.</summary>
    public static void Draw(SKCanvas canvas, string name, int size)
    {
        // The subject goes into its own transparent bitmap first, because the shadow and the white
        // edge are both made from its alpha. Drawing it straight onto the target would leave no
        // separate shape to grow.
        using var subject = Kit.NewBitmap(size, size);
        using (var c = new SKCanvas(subject))
        {
            c.Clear(SKColors.Transparent);
            var edge = size * 0.07f;
            // The box is what remains after room for the edge and shadow. At size 100 it is 100 -
            // 14 - 4 = 82, which leaves 9 on each side.
            DrawSubject(c, name, size / 2f, size / 2f, size - 2 * edge - size * 0.04f);
        }
        using var image = SKImage.FromBitmap(subject);
        // Sets the reach of the edge. At size 100 it is 3.5, so the edge grows by about 5, inside
        // the margin of 9 kept free above.
        var r = size * 0.035f;
        // Three passes of the same image, bottom to top: the grown shape in dark, blurred again
        // and moved down by 2% of the size, then the grown shape in white, then the subject
        // itself. Another order would hide the subject or put the shadow over the white edge.
        using (var shadow = new SKPaint { IsAntialias = true, ImageFilter = SKImageFilter.CreateBlur(r, r, Edge(r, new SKColor(40, 20, 60), 0.35f)) })
            canvas.DrawImage(image, 0, size * 0.02f, shadow);
        using (var halo = new SKPaint { IsAntialias = true, ImageFilter = Edge(r, SKColors.White, 1f) })
            canvas.DrawImage(image, 0, 0, halo);
        canvas.DrawImage(image, 0, 0);
    }

    /// <summary>
    /// The die-cut edge: the subject's shape grown by about 1.5 × <paramref name="r"/> with round corners
    /// (a blur of its alpha cut at a low level), filled with one colour.
    /// </summary>
    private static SKImageFilter Edge(float r, SKColor colour, float opacity)
    {
        // Blurred alpha at or below the cut becomes zero, and the steep slope turns the rest solid
        // almost at once. At opacity 1 an alpha of 0.04 gives 24 × 0.04 - 0.96 = 0, and about
        // 0.082 already gives 1. The narrow band between the two keeps the edge smooth instead of
        // jagged.
        const float cut = 0.04f, steep = 24f;
        // Rows give red, green, blue and alpha; the last column is a constant on a 0 to 1 scale,
        // hence the division by 255. The colour rows ignore their input, so the subject's own
        // colours never tint the edge. Opacity multiplies both alpha terms, which keeps the zero
        // point at the cut.
        float[] matrix =
        [
            0, 0, 0, 0, colour.Red / 255f,
            0, 0, 0, 0, colour.Green / 255f,
            0, 0, 0, 0, colour.Blue / 255f,
            0, 0, 0, steep * opacity, -steep * cut * opacity,
        ];
        // The inner filter runs first: blur, then colour matrix. Across a long straight border, a
        // blur of 0.9 × r falls to the cut of 0.04 about 1.6 × r outside the shape. Thin parts
        // blur to a lower alpha and so grow less.
        return SKImageFilter.CreateColorFilter(SKColorFilter.CreateColorMatrix(matrix), SKImageFilter.CreateBlur(r * 0.9f, r * 0.9f));
    }

    /// <summary>
    /// Finds the painter for a name and draws the subject around (cx, cy) in a box of side s. The
    /// character kinds are tried first, then the critters, then the vehicles and last the switch,
    /// and the first match wins. A new name that also occurs in an earlier group would therefore
    /// never reach its case in the switch.
    /// </summary>
    private static void DrawSubject(SKCanvas c, string name, float cx, float cy, float s)
    {
        if (Enum.TryParse<CharacterKind>(name, ignoreCase: true, out var kind))
        {
            // The longer side of the figure's bounds is scaled to s, and the scaled middle of the
            // bounds is subtracted so that the middle lands on (cx, cy). Bounds 200 × 400 in a box
            // of 82 give a scale of 0.205 and a figure 41 × 82.
            var b = CharacterPainter.Bounds(kind);
            var scale = s / Math.Max(b.Width, b.Height);
            // The pose is looked up by the numeric value of the kind, so the pose list must keep
            // the order of the enum and have an entry for each value. The ground shadow stays off
            // because the edge filter would take it for part of the figure and outline it too.
            CharacterPainter.Draw(c, kind, FriendPoses[(int)kind], cx - b.MidX * scale, cy - b.MidY * scale, scale, groundShadow: false);
            return;
        }
        if (Critters.Names.Contains(name))
        {
            Critters.DrawHead(c, name, cx, cy, s * 0.95f);
            return;
        }
        if (Vehicles.Names.Contains(name))
        {
            // Lowered by 5% of the box; the critter heads above stay centred but are drawn at 95%.
            Vehicles.Draw(c, name, cx, cy + s * 0.05f, s);
            return;
        }
        // These names are matched exactly, including case, unlike the character kinds above. Each
        // method called here draws around (cx, cy) in fractions of s and adds its own face where
        // it has one.
        switch (name)
        {
            case "piano" or "violin" or "flute" or "xylophone": InstrumentPictures.Draw(c, name, cx, cy, s); break;
            // The glyph brings no face of its own here, so one is added afterwards, lower down, in
            // a darkened cone colour.
            case "ice_cream": Glyphs.IceCream(c, cx, cy + s * 0.08f, s * 0.85f); Face(c, cx, cy + s * 0.2f, s * 0.08f, Palette.Darker(new SKColor(0xF2, 0xB2, 0x5C), 0.6f)); break;
            case "bell": Glyphs.Bell(c, cx, cy, s * 0.85f, Palette.Yellow); break;
            case "chick": Chick(c, cx, cy, s); break;
            case "apple": Apple(c, cx, cy, s); break;
            case "cookie": Cookie(c, cx, cy, s); break;
            case "carrot": Carrot(c, cx, cy, s); break;
            case "milk": Milk(c, cx, cy, s); break;
            case "cake": Cake(c, cx, cy, s); break;
            case "banana": Banana(c, cx, cy, s); break;
            case "lollipop": Lollipop(c, cx, cy, s); break;
            case "guitar": Guitar(c, cx, cy, s); break;
            case "drum": Drum(c, cx, cy, s); break;
            case "music_box": Notes(c, cx, cy, s); break;
            case "sun": Sun(c, cx, cy, s); break;
            case "moon": Moon(c, cx, cy, s); break;
            case "star": Star(c, cx, cy, s); break;
            case "rainbow": Rainbow(c, cx, cy, s); break;
            case "cloud": CloudFace(c, cx, cy, s); break;
            case "balloon": Balloon(c, cx, cy, s); break;
            case "rocket": Rocket(c, cx, cy, s); break;
            case "flower": Flower(c, cx, cy, s); break;
            case "ball": Ball(c, cx, cy, s); break;
            case "toy_duck": ToyDuck(c, cx, cy, s); break;
            case "heart": Heart(c, cx, cy, s); break;
            case "gift": Gift(c, cx, cy, s); break;
            case "kite": Kite(c, cx, cy, s); break;
            case "blocks": Blocks(c, cx, cy, s); break;
            case "robot": Robot(c, cx, cy, s); break;
            case "spinning_top": SpinningTop(c, cx, cy, s); break;
            // Thrown while only the private bitmap has been touched, so an unknown name leaves the
            // caller's canvas as it was.
            default: throw new ArgumentException($"no picture for sticker {name}");
        }
    }

    /// <summary>Two shiny eyes, a smile and pink cheeks, centred at (cx, cy), about 2.6 × r wide.</summary>
    public static void Face(SKCanvas c, float cx, float cy, float r, SKColor ink, bool happy = false)
    {
        // The sizes all follow r. The cheeks reach furthest, to 1.35 + 0.3 = 1.65 × r on each
        // side, so a subject needs about 3.3 × r of free width: with r = 0.1 s that is 0.33 s.
        Kit.Eye(c, cx - r * 0.9f, cy - r * 0.2f, r * 0.42f, happy: happy, ink: ink);
        Kit.Eye(c, cx + r * 0.9f, cy - r * 0.2f, r * 0.42f, happy: happy, ink: ink);
        using (var blush = Kit.Fill(Palette.Blush.WithAlpha(150)))
        {
            c.DrawOval(cx - r * 1.35f, cy + r * 0.35f, r * 0.3f, r * 0.18f, blush);
            c.DrawOval(cx + r * 1.35f, cy + r * 0.35f, r * 0.3f, r * 0.18f, blush);
        }
        using var smile = Kit.Stroke(ink, r * 0.16f);
        var p = new SKPath();
        p.MoveTo(cx - r * 0.4f, cy + r * 0.3f);
        // The curve passes halfway between its ends and its control point, so the smile is lowest
        // at 0.525 × r below the centre, not at 0.75 × r.
        p.QuadTo(cx, cy + r * 0.75f, cx + r * 0.4f, cy + r * 0.3f);
        c.DrawPath(p, smile);
    }

    /// <summary>
    /// The common outline width, 2.8% of the box, which is about 2.3 for a box of 82. Callers
    /// multiply it by 0.4 to 0.8 for small parts, so that the outline does not swamp them.
    /// </summary>
    private static float O(float s) => s * 0.028f;

    /// <summary>
    /// The body is one circle that serves as head and belly. The two tufts, the beak and the wings
    /// are painted over it, so their outlines stay whole where they cross its rim. It has its own
    /// eyes and a beak instead of the shared face.
    /// </summary>
    private static void Chick(SKCanvas c, float cx, float cy, float s)
    {
        var body = Kit.Circle(cx, cy + s * 0.06f, s * 0.36f);
        Kit.Shape(c, body, Palette.Yellow, O(s));
        Kit.Shape(c, Kit.Ellipse(cx - s * 0.02f, cy - s * 0.33f, s * 0.05f, s * 0.08f), Palette.Yellow, O(s) * 0.8f);
        Kit.Shape(c, Kit.Ellipse(cx + s * 0.06f, cy - s * 0.31f, s * 0.04f, s * 0.07f), Palette.Yellow, O(s) * 0.8f);
        Kit.Eye(c, cx - s * 0.13f, cy - s * 0.02f, s * 0.08f);
        Kit.Eye(c, cx + s * 0.13f, cy - s * 0.02f, s * 0.08f);
        var beak = Kit.RoundPolygon([new(cx - s * 0.07f, cy + s * 0.08f), new(cx + s * 0.07f, cy + s * 0.08f), new(cx, cy + s * 0.18f)], s * 0.02f);
        Kit.Shape(c, beak, Palette.Orange, O(s) * 0.7f);
        Kit.Shape(c, Kit.Ellipse(cx - s * 0.33f, cy + s * 0.1f, s * 0.08f, s * 0.14f), Palette.Darker(Palette.Yellow, 0.05f), O(s) * 0.8f);
        Kit.Shape(c, Kit.Ellipse(cx + s * 0.33f, cy + s * 0.1f, s * 0.08f, s * 0.14f), Palette.Darker(Palette.Yellow, 0.05f), O(s) * 0.8f);
        Kit.Gloss(c, cx - s * 0.12f, cy - s * 0.18f, s * 0.12f, s * 0.07f);
    }

    /// <summary>
    /// Two overlapping circles give the apple its dip at the top. They cross at about 0.2 s above
    /// the centre, which is where the stem starts, so moving or resizing the circles means moving
    /// the stem as well.
    /// </summary>
    private static void Apple(SKCanvas c, float cx, float cy, float s)
    {
        var apple = new SKPath();
        apple.AddCircle(cx - s * 0.14f, cy + s * 0.06f, s * 0.3f);
        apple.AddCircle(cx + s * 0.14f, cy + s * 0.06f, s * 0.3f);
        // Merging the circles leaves only the outer contour; without it the outline would also run
        // along the arcs inside the fruit. If merging fails and returns null, the unmerged path is
        // used.
        Kit.Shape(c, apple.Simplify() ?? apple, Palette.Red, O(s));
        using (var stem = Kit.Stroke(new SKColor(0x7A, 0x4A, 0x2A), s * 0.05f)) c.DrawLine(cx, cy - s * 0.2f, cx + s * 0.03f, cy - s * 0.38f, stem);
        Kit.Shape(c, Kit.Ellipse(cx + s * 0.15f, cy - s * 0.33f, s * 0.12f, s * 0.06f), Palette.Green, O(s) * 0.7f);
        Face(c, cx, cy + s * 0.08f, s * 0.14f, Palette.Darker(Palette.Red, 0.65f));
        Kit.Gloss(c, cx - s * 0.2f, cy - s * 0.1f, s * 0.09f, s * 0.06f, 150);
    }

    /// <summary>
    /// A round biscuit with chips laid in a ring, leaving the middle free for the face.
    /// </summary>
    private static void Cookie(SKCanvas c, float cx, float cy, float s)
    {
        var dough = new SKColor(0xE8, 0xB0, 0x6A);
        Kit.Shape(c, Kit.Circle(cx, cy, s * 0.4f), dough, O(s));
        // Chip centres are offsets from the middle in fractions of s. The furthest is about 0.3
        // from it and a chip's radius is 0.04, so all stay inside the dough's 0.4.
        var chips = new (float X, float Y)[] { (-0.22f, -0.18f), (0.2f, -0.22f), (-0.26f, 0.14f), (0.26f, 0.12f), (0.02f, 0.28f), (0.02f, -0.3f) };
        foreach (var (x, y) in chips) Kit.Flat(c, Kit.Circle(cx + x * s, cy + y * s, s * 0.04f), new SKColor(0x6A, 0x3A, 0x22));
        Face(c, cx, cy, s * 0.12f, new SKColor(0x6A, 0x3A, 0x22));
    }

    /// <summary>
    /// Drawn upright and tilted as a whole, face included. The tilt also helps it fit: the middle
    /// leaf ends 0.53 s from the centre, but after 30 degrees that is only about 0.46 s upwards.
    /// </summary>
    private static void Carrot(SKCanvas c, float cx, float cy, float s)
    {
        c.Save();
        c.RotateDegrees(-30, cx, cy);
        // Each leaf turns about the middle of the root's top edge. The inner save and restore make
        // each angle start again from the tilted carrot; without them the turns would add up to
        // -25, -25 and 0, and two leaves would coincide.
        foreach (var a in new[] { -25f, 0f, 25f })
        {
            c.Save();
            c.RotateDegrees(a, cx, cy - s * 0.28f);
            Kit.Shape(c, Kit.Ellipse(cx, cy - s * 0.4f, s * 0.05f, s * 0.13f), Palette.Green, O(s) * 0.7f);
            c.Restore();
        }
        // Painted after the leaves so that it covers their lower ends.
        var root = Kit.RoundPolygon([new(cx - s * 0.17f, cy - s * 0.28f), new(cx + s * 0.17f, cy - s * 0.28f), new(cx, cy + s * 0.45f)], s * 0.1f);
        Kit.Shape(c, root, Palette.Orange, O(s));
        Face(c, cx, cy - s * 0.1f, s * 0.09f, Palette.Darker(Palette.Orange, 0.65f));
        c.Restore();
    }

    /// <summary>
    /// A glass with the milk as a smaller white shape inside it. The milk starts 0.16 s below the
    /// rim and leaves 0.05 s of glass at the sides and the bottom.
    /// </summary>
    private static void Milk(SKCanvas c, float cx, float cy, float s)
    {
        var glass = Kit.RoundRect(cx - s * 0.24f, cy - s * 0.36f, s * 0.48f, s * 0.74f, s * 0.08f);
        Kit.Shape(c, glass, new SKColor(0xDD, 0xF2, 0xFF), O(s), new SKColor(0x6A, 0x9A, 0xC8));
        Kit.Flat(c, Kit.RoundRect(cx - s * 0.19f, cy - s * 0.2f, s * 0.38f, s * 0.53f, s * 0.06f), Palette.White);
        // Painted over the milk, from just below its surface to above the rim, so the straw seems
        // to stand in the glass.
        using (var straw = Kit.Stroke(Palette.Pink, s * 0.05f)) c.DrawLine(cx + s * 0.06f, cy - s * 0.12f, cx + s * 0.2f, cy - s * 0.48f, straw);
        Face(c, cx, cy + s * 0.05f, s * 0.11f, new SKColor(0x4A, 0x6A, 0x9A));
    }

    /// <summary>
    /// Built from the bottom up: sponge, icing over its top edge, candle, flame, and the face on
    /// the sponge below the icing.
    /// </summary>
    private static void Cake(SKCanvas c, float cx, float cy, float s)
    {
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.38f, cy - s * 0.06f, s * 0.76f, s * 0.4f, s * 0.08f), new SKColor(0xF5, 0xC9, 0x8E), O(s));
        var icing = new SKPath();
        icing.AddRoundRect(new SKRect(cx - s * 0.4f, cy - s * 0.12f, cx + s * 0.4f, cy + s * 0.04f), s * 0.08f, s * 0.08f);
        // Five drips, 0.15 s apart from -0.3 s to 0.3 s, hang from the icing's lower edge at 0.04
        // s and end at 0.1 s. They belong to the icing's path, so that after merging one outline
        // runs round slab and drips together.
        for (var i = 0; i < 5; i++) icing.AddCircle(cx - s * 0.3f + i * s * 0.15f, cy + s * 0.05f, s * 0.05f);
        Kit.Shape(c, icing.Simplify() ?? icing, Palette.Pink, O(s));
        // The candle's foot is at -0.12 s, exactly the top of the icing, so the two have to move
        // together.
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.03f, cy - s * 0.36f, s * 0.06f, s * 0.24f, s * 0.03f), Palette.Blue, O(s) * 0.6f);
        Kit.Shape(c, Kit.Ellipse(cx, cy - s * 0.42f, s * 0.045f, s * 0.07f), Palette.Yellow, O(s) * 0.5f, Palette.Orange);
        Face(c, cx, cy + s * 0.18f, s * 0.1f, new SKColor(0x8A, 0x5A, 0x3A));
    }

    /// <summary>
    /// Two curves between the same two tips make the crescent: the first sags deeply for the outer
    /// side and the second returns with less sag for the inner side. In the middle they lie at
    /// about 0.21 s and 0.01 s below the centre, which puts the face, at 0.1 s, halfway between
    /// them.
    /// </summary>
    private static void Banana(SKCanvas c, float cx, float cy, float s)
    {
        var b = new SKPath();
        b.MoveTo(cx - s * 0.4f, cy - s * 0.2f);
        b.CubicTo(cx - s * 0.3f, cy + s * 0.35f, cx + s * 0.3f, cy + s * 0.35f, cx + s * 0.42f, cy - s * 0.22f);
        b.CubicTo(cx + s * 0.2f, cy + s * 0.08f, cx - s * 0.2f, cy + s * 0.08f, cx - s * 0.4f, cy - s * 0.2f);
        b.Close();
        Kit.Shape(c, b, Palette.Yellow, O(s));
        Kit.Flat(c, Kit.Circle(cx + s * 0.42f, cy - s * 0.23f, s * 0.035f), new SKColor(0x6A, 0x4A, 0x2A));
        Face(c, cx, cy + s * 0.1f, s * 0.08f, new SKColor(0x8A, 0x6A, 0x1A));
    }

    /// <summary>
    /// The stick goes first and starts inside the candy, whose lower edge is at 0.2 s, so the disc
    /// hides its top end.
    /// </summary>
    private static void Lollipop(SKCanvas c, float cx, float cy, float s)
    {
        using (var stick = Kit.Stroke(new SKColor(0xF2, 0xE6, 0xD0), s * 0.06f)) c.DrawLine(cx, cy + s * 0.05f, cx, cy + s * 0.48f, stick);
        Kit.Shape(c, Kit.Circle(cx, cy - s * 0.12f, s * 0.32f), Palette.Pink, O(s));
        using (var swirl = Kit.Stroke(Palette.White, s * 0.05f))
        {
            var p = new SKPath();
            // A spiral of three turns, drawn as short straight steps of 0.2 radians. The radius
            // grows from 0.02 s to about 0.28 s; with half the stroke added that is 0.31 s, just
            // inside the candy's 0.32 s. More turns or faster growth would run over the rim.
            for (var a = 0f; a < 6 * MathF.PI; a += 0.2f)
            {
                var r = s * 0.02f + a * s * 0.014f;
                var pt = new SKPoint(cx + r * MathF.Cos(a), cy - s * 0.12f + r * MathF.Sin(a));
                // The loop starts at exactly zero, so this comparison holds only for the first
                // point, which has to open the path.
                if (a == 0) p.MoveTo(pt); else p.LineTo(pt);
            }
            c.DrawPath(p, swirl);
        }
        Kit.Gloss(c, cx - s * 0.12f, cy - s * 0.26f, s * 0.08f, s * 0.05f, 160);
    }

    /// <summary>
    /// The neck is painted first and the body over its lower end; the sound hole and strings follow
    /// on top.
    /// </summary>
    private static void Guitar(SKCanvas c, float cx, float cy, float s)
    {
        c.Save();
        c.RotateDegrees(35, cx, cy);
        var wood = new SKColor(0xE0, 0x8A, 0x3A);
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.04f, cy - s * 0.5f, s * 0.08f, s * 0.48f, s * 0.03f), new SKColor(0x6A, 0x40, 0x28), O(s) * 0.7f);
        // Two circles of different size, merged into one contour, give the body its waist.
        var body = new SKPath();
        body.AddCircle(cx, cy + s * 0.2f, s * 0.22f);
        body.AddCircle(cx, cy - s * 0.04f, s * 0.16f);
        Kit.Shape(c, body.Simplify() ?? body, wood, O(s));
        Kit.Flat(c, Kit.Circle(cx, cy + s * 0.08f, s * 0.06f), new SKColor(0x5A, 0x30, 0x1A));
        using (var strings = Kit.Stroke(Palette.White.WithAlpha(200), s * 0.01f))
            for (var i = -1; i <= 1; i++) c.DrawLine(cx + i * s * 0.02f, cy - s * 0.46f, cx + i * s * 0.02f, cy + s * 0.3f, strings);
        c.Restore();
        // Drawn after the restore, so the note stays upright beside the tilted guitar.
        Kit.Note(c, cx - s * 0.3f, cy - s * 0.18f, s * 0.16f, Palette.Purple, O(s) * 0.6f);
    }

    /// <summary>
    /// The skin is painted after the side and its zigzag, covering the side's straight top edge so
    /// that the drum looks round. The sticks then lie on the skin, with their knobs over the upper
    /// ends.
    /// </summary>
    private static void Drum(SKCanvas c, float cx, float cy, float s)
    {
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.36f, cy - s * 0.1f, s * 0.72f, s * 0.4f, s * 0.08f), Palette.Red, O(s));
        using (var zig = Kit.Stroke(Palette.Yellow, s * 0.035f))
        {
            var p = new SKPath();
            p.MoveTo(cx - s * 0.34f, cy);
            // Even steps go down to 0.22 s and odd ones come back up, which makes three V shapes.
            // The half added to i makes the first leg half as wide as the others.
            for (var i = 0; i < 6; i++) p.LineTo(cx - s * 0.34f + (i + 0.5f) * s * 0.113f, i % 2 == 0 ? cy + s * 0.22f : cy);
            c.DrawPath(p, zig);
        }
        Kit.Shape(c, Kit.Ellipse(cx, cy - s * 0.1f, s * 0.36f, s * 0.1f), new SKColor(0xFF, 0xF4, 0xDC), O(s));
        using var stick = Kit.Stroke(new SKColor(0x9A, 0x6A, 0x3A), s * 0.04f);
        c.DrawLine(cx - s * 0.4f, cy - s * 0.46f, cx - s * 0.08f, cy - s * 0.14f, stick);
        c.DrawLine(cx + s * 0.4f, cy - s * 0.46f, cx + s * 0.1f, cy - s * 0.16f, stick);
        Kit.Shape(c, Kit.Circle(cx - s * 0.4f, cy - s * 0.46f, s * 0.05f), Palette.Yellow, O(s) * 0.6f);
        Kit.Shape(c, Kit.Circle(cx + s * 0.4f, cy - s * 0.46f, s * 0.05f), Palette.Yellow, O(s) * 0.6f);
    }

    /// <summary>
    /// Separate pieces with no common shape behind them. Each is grown by the edge filter on its
    /// own, and gaps narrower than about 3 × r in Draw, roughly 0.13 s, are closed by the white
    /// edge.
    /// </summary>
    private static void Notes(SKCanvas c, float cx, float cy, float s)
    {
        Kit.Note(c, cx - s * 0.18f, cy + s * 0.2f, s * 0.3f, Palette.Purple, O(s));
        Kit.Note(c, cx + s * 0.2f, cy + s * 0.05f, s * 0.24f, Palette.Pink, O(s));
        Kit.Sparkle(c, cx + s * 0.3f, cy - s * 0.32f, s * 0.1f, Palette.Yellow);
        Kit.Sparkle(c, cx - s * 0.34f, cy - s * 0.2f, s * 0.07f, Palette.Teal);
    }

    /// <summary>
    /// Eight rays, 45 degrees apart, run from 0.33 s to 0.46 s. The disc's radius is 0.27 s, so a
    /// small gap stays between disc and rays.
    /// </summary>
    private static void Sun(SKCanvas c, float cx, float cy, float s)
    {
        using (var ray = Kit.Stroke(Palette.Orange, s * 0.07f))
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                c.DrawLine(cx + MathF.Cos(a) * s * 0.33f, cy + MathF.Sin(a) * s * 0.33f, cx + MathF.Cos(a) * s * 0.46f, cy + MathF.Sin(a) * s * 0.46f, ray);
            }
        Kit.Shape(c, Kit.Circle(cx, cy, s * 0.27f), Palette.Sun, O(s), new SKColor(0xF5, 0xA6, 0x23));
        Face(c, cx, cy + s * 0.02f, s * 0.11f, new SKColor(0xA0, 0x5A, 0x10), happy: true);
    }

    /// <summary>
    /// The crescent is a disc with a second disc cut from its upper right; if the cut fails, the
    /// full disc is drawn. About 0.31 s remains at the thickest place, on the lower left, and the
    /// single eye and the smile are placed there.
    /// </summary>
    private static void Moon(SKCanvas c, float cx, float cy, float s)
    {
        var moon = Kit.Circle(cx, cy, s * 0.38f).Op(Kit.Circle(cx + s * 0.22f, cy - s * 0.12f, s * 0.32f), SKPathOp.Difference) ?? Kit.Circle(cx, cy, s * 0.38f);
        Kit.Shape(c, moon, new SKColor(0xFF, 0xE0, 0x7A), O(s), new SKColor(0xD0, 0x9A, 0x20));
        Kit.Eye(c, cx - s * 0.2f, cy + s * 0.02f, s * 0.05f, happy: true, ink: new SKColor(0x8A, 0x5A, 0x10));
        // The arc's box is centred 0.2 s to the left, straight under the eye. Angles run clockwise
        // from the right, so 20 to 140 degrees is the lower part of the oval, a smile.
        using (var smile = Kit.Stroke(new SKColor(0x8A, 0x5A, 0x10), s * 0.025f)) c.DrawArc(new SKRect(cx - s * 0.28f, cy + s * 0.06f, cx - s * 0.12f, cy + s * 0.2f), 20, 120, false, smile);
        Kit.Sparkle(c, cx + s * 0.3f, cy + s * 0.22f, s * 0.08f, Palette.Yellow);
        Kit.Sparkle(c, cx + s * 0.12f, cy + s * 0.36f, s * 0.05f, Palette.White);
    }

    /// <summary>
    /// The face's cheeks reach 0.165 s from its middle, inside the smaller of the star's two radii,
    /// 0.22 s, so the face stays off the points.
    /// </summary>
    private static void Star(SKCanvas c, float cx, float cy, float s)
    {
        Kit.Shape(c, Kit.Star(cx, cy + s * 0.03f, s * 0.46f, s * 0.22f), Palette.Yellow, O(s), Palette.Darker(Palette.Orange, 0.2f));
        Face(c, cx, cy + s * 0.06f, s * 0.1f, new SKColor(0x9A, 0x6A, 0x10));
    }

    /// <summary>
    /// The arcs share a centre 0.12 s below the middle of the box, because only the upper half of
    /// each circle is drawn.
    /// </summary>
    private static void Rainbow(SKCanvas c, float cx, float cy, float s)
    {
        SKColor[] bands = [Palette.Red, Palette.Orange, Palette.Yellow, Palette.Green, Palette.Blue, Palette.Purple];
        for (var i = 0; i < bands.Length; i++)
        {
            // Radii run from 0.44 s down to 0.165 s. The step of 0.055 s is a little less than the
            // stroke of 0.06 s, so the bands overlap and leave no seams.
            var r = s * (0.44f - i * 0.055f);
            using var band = Kit.Stroke(bands[i], s * 0.06f);
            band.StrokeCap = SKStrokeCap.Butt;
            c.DrawArc(new SKRect(cx - r, cy + s * 0.12f - r, cx + r, cy + s * 0.12f + r), 180, 180, false, band);
        }
        // The bands' middle radius is about 0.3 s, so each cloud sits on the middle of a foot and
        // is painted over the flat ends.
        Kit.Cloud(c, cx - s * 0.3f, cy + s * 0.16f, s * 0.36f);
        Kit.Cloud(c, cx + s * 0.3f, cy + s * 0.16f, s * 0.36f);
    }

    /// <summary>
    /// A flat-bottomed rounded bar with two puffs of different size on top, merged so that a single
    /// outline runs round the whole cloud.
    /// </summary>
    private static void CloudFace(SKCanvas c, float cx, float cy, float s)
    {
        var cloud = new SKPath();
        cloud.AddRoundRect(new SKRect(cx - s * 0.44f, cy - s * 0.04f, cx + s * 0.44f, cy + s * 0.26f), s * 0.15f, s * 0.15f);
        cloud.AddCircle(cx - s * 0.16f, cy - s * 0.06f, s * 0.2f);
        cloud.AddCircle(cx + s * 0.14f, cy - s * 0.12f, s * 0.25f);
        Kit.Shape(c, cloud.Simplify() ?? cloud, new SKColor(0xF4, 0xFA, 0xFF), O(s), new SKColor(0x7A, 0xB0, 0xE0));
        Face(c, cx, cy + s * 0.07f, s * 0.1f, new SKColor(0x4A, 0x6A, 0x9A));
        using var drop = Kit.Fill(Palette.SkyDeep);
        // The raindrops start 0.075 s below the cloud's lower edge and have no outline of their
        // own.
        foreach (var x in new[] { -0.2f, 0.05f, 0.28f }) c.DrawOval(cx + x * s, cy + s * 0.38f, s * 0.025f, s * 0.045f, drop);
    }

    /// <summary>
    /// The string is painted first and begins at the balloon's lowest point, 0.26 s. The knot is
    /// painted last and spans 0.24 s to 0.3 s, so it covers both the string's start and the join.
    /// </summary>
    private static void Balloon(SKCanvas c, float cx, float cy, float s)
    {
        using (var str = Kit.Stroke(Palette.Ink, s * 0.015f))
        {
            var p = new SKPath();
            p.MoveTo(cx, cy + s * 0.26f);
            p.CubicTo(cx - s * 0.08f, cy + s * 0.34f, cx + s * 0.08f, cy + s * 0.42f, cx, cy + s * 0.5f);
            c.DrawPath(p, str);
        }
        Kit.Shape(c, Kit.Ellipse(cx, cy - s * 0.08f, s * 0.29f, s * 0.34f), Palette.Red, O(s));
        Kit.Shape(c, Kit.RoundPolygon([new(cx - s * 0.05f, cy + s * 0.3f), new(cx + s * 0.05f, cy + s * 0.3f), new(cx, cy + s * 0.24f)], s * 0.01f), Palette.Red, O(s) * 0.6f);
        Kit.Gloss(c, cx - s * 0.12f, cy - s * 0.22f, s * 0.08f, s * 0.12f, 170);
    }

    /// <summary>
    /// Drawn upright around (cx, cy) and tilted as a whole. Flame and fins come before the body,
    /// which covers the fins' inner corners; the flame's flat top lies on the body's tail line at
    /// 0.28 s, so those two values belong together.
    /// </summary>
    private static void Rocket(SKCanvas c, float cx, float cy, float s)
    {
        c.Save();
        c.RotateDegrees(40, cx, cy);
        var flame = Kit.RoundPolygon([new(cx - s * 0.1f, cy + s * 0.28f), new(cx + s * 0.1f, cy + s * 0.28f), new(cx, cy + s * 0.5f)], s * 0.03f);
        Kit.Shape(c, flame, Palette.Orange, O(s) * 0.6f, Palette.Red);
        Kit.Shape(c, Kit.RoundPolygon([new(cx - s * 0.14f, cy + s * 0.05f), new(cx - s * 0.26f, cy + s * 0.3f), new(cx - s * 0.1f, cy + s * 0.26f)], s * 0.03f), Palette.Red, O(s));
        Kit.Shape(c, Kit.RoundPolygon([new(cx + s * 0.14f, cy + s * 0.05f), new(cx + s * 0.26f, cy + s * 0.3f), new(cx + s * 0.1f, cy + s * 0.26f)], s * 0.03f), Palette.Red, O(s));
        var body = new SKPath();
        body.MoveTo(cx, cy - s * 0.48f);
        // The two side curves are mirror images about cx. A change to one control point needs the
        // same change, with the sign of its x offset swapped, in the other curve.
        body.CubicTo(cx + s * 0.22f, cy - s * 0.3f, cx + s * 0.16f, cy + s * 0.1f, cx + s * 0.12f, cy + s * 0.28f);
        body.LineTo(cx - s * 0.12f, cy + s * 0.28f);
        body.CubicTo(cx - s * 0.16f, cy + s * 0.1f, cx - s * 0.22f, cy - s * 0.3f, cx, cy - s * 0.48f);
        body.Close();
        Kit.Shape(c, body, new SKColor(0xF0, 0xF4, 0xFF), O(s), new SKColor(0x6A, 0x7A, 0xA0));
        Kit.Shape(c, Kit.Circle(cx, cy - s * 0.12f, s * 0.08f), new SKColor(0xB8, 0xEC, 0xFF), O(s) * 0.8f, Palette.Blue);
        c.Restore();
    }

    /// <summary>
    /// Painted from back to front: stem, leaf, petals, centre and face. The lower petals cover the
    /// stem's top end.
    /// </summary>
    private static void Flower(SKCanvas c, float cx, float cy, float s)
    {
        using (var stem = Kit.Stroke(Palette.GrassDeep, s * 0.05f)) c.DrawLine(cx, cy + s * 0.1f, cx, cy + s * 0.48f, stem);
        Kit.Shape(c, Kit.Ellipse(cx + s * 0.12f, cy + s * 0.36f, s * 0.12f, s * 0.05f), Palette.Green, O(s) * 0.6f);
        // Six petals, 60 degrees apart, have their centres 0.2 s from the middle of the bloom.
        // Neighbours are therefore also 0.2 s apart, less than two radii of 0.13 s, so they
        // overlap. Each is outlined separately and lies over the one before.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            Kit.Shape(c, Kit.Circle(cx + MathF.Cos(a) * s * 0.2f, cy - s * 0.08f + MathF.Sin(a) * s * 0.2f, s * 0.13f), Palette.Pink, O(s) * 0.8f);
        }
        // The petals reach inwards to 0.07 s from the middle; this disc of 0.15 s covers those
        // inner ends and carries the face.
        Kit.Shape(c, Kit.Circle(cx, cy - s * 0.08f, s * 0.15f), Palette.Yellow, O(s) * 0.8f, Palette.Orange);
        Face(c, cx, cy - s * 0.07f, s * 0.06f, new SKColor(0x9A, 0x5A, 0x10));
    }

    /// <summary>
    /// The coloured wedges are filled without outlines; the hub hides the point where their tips
    /// meet, and the rim is stroked last over their outer edges.
    /// </summary>
    private static void Ball(SKCanvas c, float cx, float cy, float s)
    {
        var ball = Kit.Circle(cx, cy, s * 0.4f);
        var ink = new SKColor(0x8A, 0x7A, 0xB0);
        Kit.SoftShadow(c, ball, 0, s * 0.02f, s * 0.02f, 50);
        SKColor[] wedges = [Palette.Red, Palette.White, Palette.Yellow, Palette.White, Palette.Blue, Palette.White];
        var box = new SKRect(cx - s * 0.4f, cy - s * 0.4f, cx + s * 0.4f, cy + s * 0.4f);
        for (var i = 0; i < wedges.Length; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // Starts at the top and goes round clockwise in 60 degree pieces, so six wedges fill
            // the circle. Another number of colours needs another angle. Passing false joins the
            // arc to the centre point with a line instead of starting a new contour, which makes a
            // wedge and not just a cap.
            wedge.ArcTo(box, -90 + i * 60, 60, false);
            wedge.Close();
            using var fill = Kit.Fill(wedges[i]);
            c.DrawPath(wedge, fill);
        }
        Kit.Shape(c, Kit.Circle(cx, cy, s * 0.07f), Palette.White, O(s) * 0.6f, ink);
        using (var rim = Kit.Stroke(ink, O(s))) c.DrawPath(ball, rim);
        Kit.Gloss(c, cx - s * 0.16f, cy - s * 0.2f, s * 0.14f, s * 0.08f, 170);
    }

    /// <summary>
    /// A side view facing right, so it has one eye and no shared face. The body oval and the head
    /// circle overlap by 0.06 s in height and are merged, which removes the line between them.
    /// </summary>
    private static void ToyDuck(SKCanvas c, float cx, float cy, float s)
    {
        var body = new SKPath();
        body.AddOval(new SKRect(cx - s * 0.42f, cy - s * 0.02f, cx + s * 0.3f, cy + s * 0.36f));
        body.AddCircle(cx + s * 0.14f, cy - s * 0.16f, s * 0.2f);
        Kit.Shape(c, body.Simplify() ?? body, Palette.Yellow, O(s), Palette.Darker(Palette.Orange, 0.3f));
        // Painted after the head, overlapping its right rim, so the whole bill is visible.
        Kit.Shape(c, Kit.Ellipse(cx + s * 0.37f, cy - s * 0.12f, s * 0.1f, s * 0.05f), Palette.Orange, O(s) * 0.7f);
        Kit.Eye(c, cx + s * 0.18f, cy - s * 0.2f, s * 0.06f);
        Kit.Shape(c, Kit.Ellipse(cx - s * 0.08f, cy + s * 0.12f, s * 0.16f, s * 0.08f), Palette.Darker(Palette.Yellow, 0.08f), O(s) * 0.6f, Palette.Darker(Palette.Orange, 0.3f));
        Kit.Gloss(c, cx + s * 0.06f, cy - s * 0.28f, s * 0.07f, s * 0.04f, 170);
    }

    /// <summary>
    /// The happy variant of the face is used, in a dark red made from the heart's own colour.
    /// </summary>
    private static void Heart(SKCanvas c, float cx, float cy, float s)
    {
        Kit.Shape(c, Kit.Heart(cx, cy - s * 0.02f, s * 0.42f), Palette.Red, O(s));
        Face(c, cx, cy - s * 0.02f, s * 0.1f, Palette.Darker(Palette.Red, 0.65f), happy: true);
        Kit.Gloss(c, cx - s * 0.2f, cy - s * 0.2f, s * 0.08f, s * 0.05f, 160);
    }

    /// <summary>
    /// The lid is painted after the box and overlaps its top by 0.04 s. The ribbon has to follow
    /// both, as it runs from the lid's top at -0.2 s to the box's bottom at 0.36 s; the knot comes
    /// after the two loops to cover their inner ends.
    /// </summary>
    private static void Gift(SKCanvas c, float cx, float cy, float s)
    {
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.34f, cy - s * 0.08f, s * 0.68f, s * 0.44f, s * 0.05f), Palette.Purple, O(s));
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.4f, cy - s * 0.2f, s * 0.8f, s * 0.16f, s * 0.05f), Palette.Lighter(Palette.Purple, 0.2f), O(s));
        Kit.Flat(c, Kit.RoundRect(cx - s * 0.05f, cy - s * 0.2f, s * 0.1f, s * 0.56f, s * 0.02f), Palette.Yellow);
        Kit.Shape(c, Kit.Ellipse(cx - s * 0.12f, cy - s * 0.28f, s * 0.12f, s * 0.08f), Palette.Yellow, O(s) * 0.7f, Palette.Orange);
        Kit.Shape(c, Kit.Ellipse(cx + s * 0.12f, cy - s * 0.28f, s * 0.12f, s * 0.08f), Palette.Yellow, O(s) * 0.7f, Palette.Orange);
        Kit.Shape(c, Kit.Circle(cx, cy - s * 0.26f, s * 0.05f), Palette.Yellow, O(s) * 0.6f, Palette.Orange);
        Kit.Sparkle(c, cx + s * 0.38f, cy - s * 0.38f, s * 0.08f, Palette.Yellow);
    }

    /// <summary>
    /// The tail is painted first and starts at the kite's lower corner, with the sail over it.
    /// </summary>
    private static void Kite(SKCanvas c, float cx, float cy, float s)
    {
        using (var tail = Kit.Stroke(Palette.Ink, s * 0.015f))
        {
            var p = new SKPath();
            p.MoveTo(cx, cy + s * 0.22f);
            p.CubicTo(cx - s * 0.15f, cy + s * 0.32f, cx + s * 0.15f, cy + s * 0.4f, cx - s * 0.05f, cy + s * 0.5f);
            c.DrawPath(p, tail);
        }
        // The two bows are placed by hand beside the tail's curve, as offsets in fractions of s;
        // they do not follow if the curve is changed.
        foreach (var (x, y, col) in new[] { (-0.06f, 0.33f, Palette.Yellow), (0.04f, 0.42f, Palette.Green) })
            Kit.Shape(c, Kit.Ellipse(cx + x * s, cy + y * s, s * 0.05f, s * 0.025f), col, O(s) * 0.4f);
        var kite = Kit.RoundPolygon([new(cx, cy - s * 0.48f), new(cx + s * 0.3f, cy - s * 0.1f), new(cx, cy + s * 0.22f), new(cx - s * 0.3f, cy - s * 0.1f)], s * 0.04f);
        Kit.Shape(c, kite, Palette.Teal, O(s));
        using (var spar = Kit.Stroke(Palette.White.WithAlpha(200), s * 0.02f))
        {
            // Both spars stop 0.04 s short of the sail's corners, which are rounded, and cross at
            // the height of the side corners.
            c.DrawLine(cx, cy - s * 0.44f, cx, cy + s * 0.18f, spar);
            c.DrawLine(cx - s * 0.26f, cy - s * 0.1f, cx + s * 0.26f, cy - s * 0.1f, spar);
        }
        Face(c, cx, cy - s * 0.02f, s * 0.07f, Palette.Darker(Palette.Teal, 0.6f));
    }

    /// <summary>
    /// Two blocks side by side with a third centred above them. Centres 0.4 s apart and sides of
    /// 0.38 s leave gaps of 0.02 s, narrower than the outline's 0.028 s.
    /// </summary>
    private static void Blocks(SKCanvas c, float cx, float cy, float s)
    {
        // Draws a square of side w centred on (x, y), then hands the same three values to the
        // mark, so each symbol is centred and scaled with its block.
        void Block(float x, float y, float w, SKColor color, Action<float, float, float> mark)
        {
            Kit.Shape(c, Kit.RoundRect(x - w / 2, y - w / 2, w, w, w * 0.14f), color, O(s));
            mark(x, y, w);
        }
        Block(cx - s * 0.2f, cy + s * 0.2f, s * 0.38f, Palette.Red, (x, y, w) => Kit.Flat(c, Kit.Star(x, y, w * 0.3f, w * 0.14f), Palette.White));
        Block(cx + s * 0.2f, cy + s * 0.2f, s * 0.38f, Palette.Blue, (x, y, w) => Kit.Flat(c, Kit.Heart(x, y - w * 0.02f, w * 0.26f), Palette.White));
        Block(cx, cy - s * 0.2f, s * 0.38f, Palette.Green, (x, y, w) => Kit.Flat(c, Kit.Circle(x, y, w * 0.22f), Palette.White));
    }

    /// <summary>
    /// Uses its own glowing eyes on a dark visor in place of the shared face. The antenna line is
    /// painted before its bulb and the head, so both cover its ends; the ears are painted after the
    /// head and overlap its sides.
    /// </summary>
    private static void Robot(SKCanvas c, float cx, float cy, float s)
    {
        var metal = new SKColor(0xB8, 0xC8, 0xE8);
        using (var antenna = Kit.Stroke(new SKColor(0x6A, 0x7A, 0xA0), s * 0.03f)) c.DrawLine(cx, cy - s * 0.3f, cx, cy - s * 0.42f, antenna);
        Kit.Shape(c, Kit.Circle(cx, cy - s * 0.44f, s * 0.05f), Palette.Red, O(s) * 0.6f);
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.3f, cy - s * 0.3f, s * 0.6f, s * 0.44f, s * 0.1f), metal, O(s), new SKColor(0x5A, 0x6A, 0x90));
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.22f, cy + s * 0.16f, s * 0.44f, s * 0.28f, s * 0.06f), Palette.Lighter(metal, 0.2f), O(s), new SKColor(0x5A, 0x6A, 0x90));
        Kit.Shape(c, Kit.Circle(cx - s * 0.34f, cy - s * 0.08f, s * 0.06f), Palette.Orange, O(s) * 0.6f);
        Kit.Shape(c, Kit.Circle(cx + s * 0.34f, cy - s * 0.08f, s * 0.06f), Palette.Orange, O(s) * 0.6f);
        Kit.Flat(c, Kit.RoundRect(cx - s * 0.2f, cy - s * 0.22f, s * 0.4f, s * 0.2f, s * 0.06f), new SKColor(0x3B, 0x2A, 0x4A));
        using (var eye = Kit.Fill(new SKColor(0x7A, 0xFF, 0xD8)))
        {
            c.DrawCircle(cx - s * 0.09f, cy - s * 0.12f, s * 0.045f, eye);
            c.DrawCircle(cx + s * 0.09f, cy - s * 0.12f, s * 0.045f, eye);
        }
        // 20 to 160 degrees is even on both sides of straight down, so the smile is level; it lies
        // just under the visor.
        using (var smile = Kit.Stroke(new SKColor(0x5A, 0x6A, 0x90), s * 0.025f)) c.DrawArc(new SKRect(cx - s * 0.08f, cy - s * 0.02f, cx + s * 0.08f, cy + s * 0.08f), 20, 140, false, smile);
        // The buttons stand at 0.3 s, the middle height of the body, which runs from 0.16 s to
        // 0.44 s.
        foreach (var (x, col) in new[] { (-0.1f, Palette.Red), (0f, Palette.Yellow), (0.1f, Palette.Green) })
            Kit.Flat(c, Kit.Circle(cx + x * s, cy + s * 0.3f, s * 0.035f), col);
    }

    /// <summary>
    /// The handle goes first and ends at -0.2 s, a little below the crown of the top at about
    /// -0.245 s, so the join is hidden.
    /// </summary>
    private static void SpinningTop(SKCanvas c, float cx, float cy, float s)
    {
        using (var handle = Kit.Stroke(new SKColor(0x9A, 0x6A, 0x3A), s * 0.05f)) c.DrawLine(cx, cy - s * 0.46f, cx, cy - s * 0.2f, handle);
        var top = new SKPath();
        top.MoveTo(cx - s * 0.4f, cy - s * 0.08f);
        top.CubicTo(cx - s * 0.36f, cy - s * 0.3f, cx + s * 0.36f, cy - s * 0.3f, cx + s * 0.4f, cy - s * 0.08f);
        top.CubicTo(cx + s * 0.3f, cy + s * 0.16f, cx + s * 0.08f, cy + s * 0.3f, cx, cy + s * 0.44f);
        top.CubicTo(cx - s * 0.08f, cy + s * 0.3f, cx - s * 0.3f, cy + s * 0.16f, cx - s * 0.4f, cy - s * 0.08f);
        top.Close();
        Kit.Shape(c, top, Palette.Orange, O(s));
        // The bands are plain rectangles as wide as the whole box, so the clip is what gives them
        // the curved sides of the top. It has to be lifted before the sparkles, which lie outside
        // the shape.
        c.Save();
        c.ClipPath(top, antialias: true);
        using (var band = Kit.Fill(Palette.Purple)) c.DrawRect(cx - s * 0.5f, cy - s * 0.04f, s, s * 0.1f, band);
        using (var band2 = Kit.Fill(Palette.Yellow)) c.DrawRect(cx - s * 0.5f, cy + s * 0.12f, s, s * 0.06f, band2);
        c.Restore();
        // The bands have covered the inner part of the first outline, so the contour is stroked
        // once more on top of them.
        using (var rim = Kit.Stroke(Palette.Darker(Palette.Orange, 0.5f), O(s))) c.DrawPath(top, rim);
        Kit.Gloss(c, cx - s * 0.14f, cy - s * 0.14f, s * 0.12f, s * 0.05f, 140);
        Kit.Sparkle(c, cx - s * 0.36f, cy - s * 0.3f, s * 0.07f, Palette.Yellow);
        Kit.Sparkle(c, cx + s * 0.36f, cy - s * 0.26f, s * 0.05f, Palette.Teal);
    }
}
