// Draws the eight animal characters from code: round bodies, big eyes and a few features each.
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// The pieces of a figure for cut-out animation, drawn one at a time by <see cref="CharacterPainter.DrawLayer"/>.
/// Body-space pieces are placed around the body's centre, head-space pieces around the head's centre.
/// </summary>
public enum CharacterLayer
{
    /// <summary>Body space.</summary>
    Tail,
    /// <summary>
    /// Body space. Left is the side of negative x, the viewer's left and not the animal's own; Foot
    /// gets it as side -1.
    /// </summary>
    FootLeft,
    FootRight,
    /// <summary>
    /// Body space, without feet, arms or tail. The pose's Stretch changes its height but not its
    /// width.
    /// </summary>
    Body,
    /// <summary>Head space: ears, the head, its gloss and the cheeks' blush.</summary>
    Head,
    /// <summary>Head space: both eyes (and brows).</summary>
    Eyes,
    /// <summary>Head space: muzzle, nose and mouth (or bill, or trunk).</summary>
    Snout,
    /// <summary>Body space, hanging at the pose's arm angle from the shoulder.</summary>
    ArmLeft,
    /// <summary>
    /// Body space, the mirror of ArmLeft: side +1, with its angle taken from the pose's RightArm.
    /// </summary>
    ArmRight,
}

/// <summary>
/// Local units: the head has radius 120 and is centred at (0, -140); the body's centre is the origin and
/// the feet stand on y = 160. <see cref="Draw"/> maps that space onto the canvas.
/// </summary>
public static class CharacterPainter
{
    private const float HeadY = -140;
    /// <summary>
    /// Only the round heads use this radius; the frog and the elephant have ellipses of their own
    /// in HeadShape.
    /// </summary>
    private const float HeadR = 120;
    /// <summary>
    /// Y grows downwards, so this lies below the body's centre. It is also the pivot of the body's
    /// tilt, which makes the figure lean from its feet.
    /// </summary>
    public const float GroundY = 160;

    /// <summary>The full figure's extent in local units (ears included), for framing.</summary>
    public static SKRect Bounds(CharacterKind kind) => kind switch
    {
        CharacterKind.Bunny => new SKRect(-210, -470, 210, 185),
        CharacterKind.Elephant => new SKRect(-250, -300, 250, 185),
        CharacterKind.Lion => new SKRect(-220, -320, 220, 185),
        _ => new SKRect(-215, -330, 215, 185),
    };

    /// <summary>Draws the character with its body centre at (x, y), <paramref name="scale"/> pixels per local unit.</summary>
    public static void Draw(SKCanvas canvas, CharacterKind kind, CharacterPose pose, float x, float y, float scale, bool groundShadow = true)
    {
        var look = CharacterLook.For(kind);
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(scale);
        if (groundShadow)
        {
            // The shadow shrinks as the figure rises, down to half size: a hop of 30 gives 0.75,
            // and from 60 upwards it stays at 0.5. A negative hop leaves it at full size.
            var shrink = 1 - Math.Clamp(pose.Hop / 120f, 0, 0.5f);
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(40, 20, 60, 60), MaskFilter = blur };
            // Drawn before the hop and the tilt are applied, so the shadow stays flat on the
            // ground while the figure moves above it.
            canvas.DrawOval(0, GroundY + 10, 125 * shrink, 20 * shrink, shadow);
        }
        // The hop comes before the rotation, so the pivot at the feet rises with the figure. In
        // the other order a leaning figure would hop along its own slanted axis.
        canvas.Translate(0, -pose.Hop);
        canvas.RotateDegrees(pose.BodyTilt, 0, GroundY);

        // Later pieces cover earlier ones: the tail lies behind everything, the body covers the
        // tops of the feet, and the head overlaps the body.
        Tail(canvas, kind, look, pose);
        Feet(canvas, kind, look);
        Body(canvas, kind, look, pose);
        canvas.Save();
        // The head follows the body's squash only in part. At Stretch 0.9 the body's top sinks by
        // 17.6 units but the head by 6, so the two overlap a little less; at 1.1 the head rises by
        // 6.
        canvas.Translate(0, HeadY + (1 - pose.Stretch) * 60);
        // The pivot lies 100 below the head's centre, near the top of the body, so the head nods
        // from the neck instead of spinning around its middle.
        canvas.RotateDegrees(pose.HeadTilt, 0, 100);
        Head(canvas, kind, look, pose);
        canvas.Restore();
        // The arms come after the head's Restore, so they ignore the head's tilt, and being drawn
        // last they pass in front of the head when raised.
        Arm(canvas, kind, look, -1, pose.LeftArm);
        Arm(canvas, kind, look, +1, pose.RightArm);
        canvas.Restore();
    }

    /// <summary>Where the head's centre sits in body space, and the shoulders, for placing the pieces of <see cref="DrawLayer"/>.</summary>
    public static SKPoint HeadCentre => new(0, HeadY);
    /// <summary>
    /// Side is -1 for the viewer's left and +1 for the right. Arm works out the same point for
    /// itself, so change both together or separately placed arms will turn around the wrong spot.
    /// </summary>
    public static SKPoint Shoulder(int side) => new(side * 76, -8);
    /// <summary>
    /// Matches the centre of the ellipse in Foot, (±50, 134); keep the two in step.
    /// </summary>
    public static SKPoint FootCentre(int side) => new(side * 50, GroundY - 26);

    /// <summary>One piece of the figure in local units at the canvas's current transform (see <see cref="CharacterLayer"/>).</summary>
    public static void DrawLayer(SKCanvas canvas, CharacterKind kind, CharacterPose pose, CharacterLayer layer)
    {
        // Nothing here moves the canvas for the hop, the body's tilt or the head's place and tilt:
        // the caller positions each piece. The pose still shapes the piece itself, such as the
        // arm's angle, the body's stretch, the tail's wag and the face.
        var look = CharacterLook.For(kind);
        switch (layer)
        {
            case CharacterLayer.Tail: Tail(canvas, kind, look, pose); break;
            case CharacterLayer.FootLeft: Foot(canvas, kind, look, -1); break;
            case CharacterLayer.FootRight: Foot(canvas, kind, look, +1); break;
            case CharacterLayer.Body: Body(canvas, kind, look, pose); break;
            case CharacterLayer.Head:
                // The same order as in Head: ears or mane first, so the head covers their roots.
                // The blush belongs to this piece so that it lies under a snout placed on top.
                BackFeatures(canvas, kind, look, pose);
                HeadShape(canvas, kind, look);
                Blush(canvas, kind);
                break;
            case CharacterLayer.Eyes: Eyes(canvas, kind, pose, Ink(look)); break;
            case CharacterLayer.Snout:
                // The muzzle must come first, because the nose and mouth are drawn on it.
                MuzzleShape(canvas, kind, look);
                NoseAndMouth(canvas, kind, look, pose, Ink(look));
                break;
            case CharacterLayer.ArmLeft: Arm(canvas, kind, look, -1, pose.LeftArm); break;
            case CharacterLayer.ArmRight: Arm(canvas, kind, look, +1, pose.RightArm); break;
        }
    }

    /// <summary>Only the head, centred at (x, y), for portraits and round buttons.</summary>
    public static void DrawHead(SKCanvas canvas, CharacterKind kind, CharacterPose pose, float x, float y, float scale)
    {
        var look = CharacterLook.For(kind);
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(scale);
        // The neck pivot is the same as in Draw, so a tilted head leaves (x, y): a tilt of 10
        // degrees moves its centre about 17 units to the right. Leave room for that in a round
        // frame.
        canvas.RotateDegrees(pose.HeadTilt, 0, 100);
        Head(canvas, kind, look, pose);
        canvas.Restore();
    }

    private static void Body(SKCanvas canvas, CharacterKind kind, CharacterLook look, CharacterPose pose)
    {
        // Stretch 1 gives a half height of 88. The width does not change in return.
        var ry = 88 * pose.Stretch;
        // Keeps the body's bottom at y = 133 whatever the stretch, so it grows and shrinks from
        // the feet. At 1.1, ry is 96.8 and cy 36.2: the bottom is still 133 while the top goes
        // from -43 to -60.6.
        var cy = 45 + 88 - ry;
        var body = Kit.Ellipse(0, cy, kind == CharacterKind.Duck ? 98 : 92, ry);
        Kit.Shape(canvas, body, look.Body);
        // The belly's height is a share of ry, so it stretches along with the body. At Stretch 1
        // it runs from about 5 to 115, inside the body's -43 to 133.
        Kit.Flat(canvas, Kit.Ellipse(0, cy + 15, 58, ry * 0.62f), look.Belly);
        if (kind == CharacterKind.Bear || kind == CharacterKind.Lion || kind == CharacterKind.Dog)
            Kit.Gloss(canvas, -25, cy - 10, 22, 14, 70);
    }

    private static void Feet(SKCanvas canvas, CharacterKind kind, CharacterLook look)
    {
        foreach (var side in new[] { -1, 1 }) Foot(canvas, kind, look, side);
    }

    private static void Foot(SKCanvas canvas, CharacterKind kind, CharacterLook look, int side)
    {
        // The duck's feet take the accent colour; the others are a shade darker than the body,
        // which sets them apart from it.
        var color = kind is CharacterKind.Duck ? look.Accent : Palette.Darker(look.Body, 0.06f);
        // The bottom edge is at 161, one unit past GroundY, so the figure stands on the line and
        // does not float above it.
        var foot = Kit.Ellipse(side * 50, GroundY - 26, 46, 27);
        Kit.Shape(canvas, foot, color);
        if (kind is not CharacterKind.Duck and not CharacterKind.Frog)
            Kit.Flat(canvas, Kit.Ellipse(side * 50, GroundY - 24, 20, 12), Palette.Lighter(look.Accent, 0.2f));
    }

    private static void Arm(SKCanvas canvas, CharacterKind kind, CharacterLook look, int side, float angle)
    {
        // Raised arms reach further out, so that hands never cover the face.
        var length = 82 + 16 * Math.Clamp(angle / 130f, 0, 1);
        // The same point as Shoulder(side), where the capsule starts at every angle.
        var shoulder = new SKPoint(side * 76, -8);
        var a = angle * MathF.PI / 180;
        // Angle 0 hangs straight down, 90 points outwards and 180 straight up; side mirrors it. On
        // the right, 0 puts the hand at (76, 74) and 130, with the full length of 98, at about
        // (151, -71). A negative angle swings the arm inwards across the body.
        var hand = new SKPoint(shoulder.X + side * MathF.Sin(a) * length, shoulder.Y + MathF.Cos(a) * length);
        var arm = Kit.Capsule(shoulder, hand, kind == CharacterKind.Duck ? 28 : 24);
        // The duck's wing is one wider capsule with no round hand at its end.
        if (kind == CharacterKind.Duck) Kit.Shape(canvas, arm, look.Body);
        else Kit.ShapeGroup(canvas, [arm, Kit.Circle(hand.X, hand.Y, 28)], look.Body);
    }

    private static void Tail(SKCanvas canvas, CharacterKind kind, CharacterLook look, CharacterPose pose)
    {
        // Leaning and hopping both swing the tail: a tilt of 5 with a hop of 10 gives 14. At rest
        // the result is 0 and the tails keep the coordinates written below.
        var wag = pose.BodyTilt * 2 + pose.Hop * 0.4f;
        // The frog has no case, so no tail is drawn for it.
        switch (kind)
        {
            case CharacterKind.Bear:
                Kit.Shape(canvas, Kit.Circle(84, 100, 24), look.Body);
                break;
            case CharacterKind.Bunny:
                // White fill with an outline mixed from the body colour, so the tuft still matches
                // the bunny's other edges.
                Kit.Shape(canvas, Kit.Circle(88, 98, 30), Palette.White, outlineColor: Palette.Darker(look.Body, 0.45f));
                break;
            case CharacterKind.Cat:
                // Only the last two points move with the wag, so the root stays fixed to the body.
                // A wag of 14 takes the tip from x = 135 to 149 and the control point before it by
                // 7, which bends the tail instead of sliding it.
                StrokeTail(canvas, look.Body, [new(70, 95), new(150, 90), new(165 + wag * 0.5f, 10), new(135 + wag, -20)], 22);
                break;
            case CharacterKind.Dog:
                StrokeTail(canvas, look.Body, [new(70, 85), new(120, 70), new(140 + wag, 20), new(150 + wag, -5)], 22);
                break;
            case CharacterKind.Lion:
                StrokeTail(canvas, look.Body, [new(70, 100), new(140, 115), new(170, 80), new(170 + wag * 0.5f, 45)], 16);
                // The tuft uses the same wag term as the tail's end point above; change one
                // without the other and the tuft comes off the tail.
                Kit.Shape(canvas, Kit.Circle(170 + wag * 0.5f, 40, 24), look.Accent);
                break;
            case CharacterKind.Elephant:
                StrokeTail(canvas, look.Body, [new(80, 90), new(110, 100), new(125, 110), new(135 + wag * 0.3f, 130)], 10);
                break;
            case CharacterKind.Duck:
                // The wag moves only the tail's tip, and vertically: 14 lowers it by 4.2. The two
                // corners next to the body stay put.
                Kit.Shape(canvas, Kit.RoundPolygon([new(70, 60), new(140, 30 + wag * 0.3f), new(100, 110)], 14), look.Body);
                break;
        }
    }

    /// <summary>
    /// Needs four points: the start, two control points and the end of one cubic curve. With fewer,
    /// the indexing throws; further points would be ignored.
    /// </summary>
    private static void StrokeTail(SKCanvas canvas, SKColor color, SKPoint[] p, float width)
    {
        var path = new SKPath();
        path.MoveTo(p[0]);
        path.CubicTo(p[1], p[2], p[3]);
        // The outline is a darker, wider stroke under the coloured one: the extra 2 × Outline
        // leaves one Outline showing on each side.
        using (var rim = Kit.Stroke(Palette.Darker(color, 0.5f), width + Kit.Outline * 2)) canvas.DrawPath(path, rim);
        using (var fill = Kit.Stroke(color, width)) canvas.DrawPath(path, fill);
    }

    private static void Head(SKCanvas canvas, CharacterKind kind, CharacterLook look, CharacterPose pose)
    {
        // The order is the layering: ears or mane behind, then the head over their roots, then the
        // face on top.
        BackFeatures(canvas, kind, look, pose);
        HeadShape(canvas, kind, look);
        FrontFeatures(canvas, kind, look, pose);
    }

    private static void HeadShape(SKCanvas canvas, CharacterKind kind, CharacterLook look)
    {
        // The two upper circles are the bumps that carry the frog's eyes. EyePlace puts the eyes
        // at (±62, -80), almost on the bumps' centres, so move both together.
        if (kind == CharacterKind.Frog)
            Kit.ShapeGroup(canvas, [Kit.Ellipse(0, 5, 138, 108), Kit.Circle(-62, -78, 50), Kit.Circle(62, -78, 50)], look.Body);
        else Kit.Shape(canvas, kind == CharacterKind.Elephant ? Kit.Ellipse(0, 0, 118, 112) : Kit.Circle(0, 0, HeadR), look.Body);
        // One highlight position serves every head shape, so a new shape must cover the area
        // around (-45, -70).
        Kit.Gloss(canvas, -45, -70, 40, 24, 110);
    }

    /// <summary>
    /// Lines of the face are a very dark tone of the body colour and not black, so each animal's
    /// drawing keeps its own tint.
    /// </summary>
    private static SKColor Ink(CharacterLook look) => Palette.Darker(look.Body, 0.72f);

    private static void BackFeatures(SKCanvas canvas, CharacterKind kind, CharacterLook look, CharacterPose pose)
    {
        // The duck and the frog get nothing behind the head. The dog's ears hang over its face and
        // are drawn by DogEars.
        switch (kind)
        {
            case CharacterKind.Bear:
                foreach (var s in new[] { -1, 1 })
                {
                    Kit.Shape(canvas, Kit.Circle(s * 86, -84, 44), look.Body);
                    Kit.Flat(canvas, Kit.Circle(s * 86, -84, 24), look.Accent);
                }
                break;
            case CharacterKind.Lion:
            {
                // The disc fills the middle; the loop adds the scalloped edge. Both are centred 8
                // below the head's centre.
                var mane = new List<SKPath> { Kit.Circle(0, 8, 150) };
                for (var i = 0; i < 16; i++)
                {
                    var a = i * MathF.PI * 2 / 16;
                    // Neighbouring circles are 22.5 degrees, about 55 units, apart and 92 wide, so
                    // they overlap without gaps. The edge reaches 186 from the mane's centre,
                    // which puts its top at -318 in body space, just under the -320 in Bounds: a
                    // bigger mane needs bigger bounds.
                    mane.Add(Kit.Circle(MathF.Cos(a) * 140, MathF.Sin(a) * 140 + 8, 46));
                }
                Kit.ShapeGroup(canvas, mane, look.Accent);
                foreach (var s in new[] { -1, 1 })
                {
                    // After the mane and before the head, so the ears stand on the mane while the
                    // head hides their lower part.
                    Kit.Shape(canvas, Kit.Circle(s * 84, -84, 32), look.Body);
                    Kit.Flat(canvas, Kit.Circle(s * 84, -84, 16), Palette.Darker(look.Accent, 0.05f));
                }
                break;
            }
            case CharacterKind.Bunny:
                foreach (var s in new[] { -1, 1 })
                {
                    canvas.Save();
                    // The tilt is inside the product with the side, so the ears open and close as
                    // a mirrored pair: a head tilt of 10 spreads each by 17 degrees, -10 by 7.
                    // Save and Restore around each ear keep the first rotation out of the second.
                    canvas.RotateDegrees(s * (12 + pose.HeadTilt * 0.5f), s * 45, -100);
                    Kit.Shape(canvas, Kit.Ellipse(s * 48, -200, 36, 105), look.Body);
                    Kit.Flat(canvas, Kit.Ellipse(s * 48, -192, 18, 78), look.Accent);
                    canvas.Restore();
                }
                break;
            case CharacterKind.Cat:
                foreach (var s in new[] { -1, 1 })
                {
                    // The two base corners lie within the head's radius of 120, so HeadShape
                    // covers them and only the tip, far outside, stands out.
                    var ear = Kit.RoundPolygon([new(s * 30, -95), new(s * 112, -150), new(s * 108, -40)], 22);
                    Kit.Shape(canvas, ear, look.Body);
                    var inner = Kit.RoundPolygon([new(s * 52, -90), new(s * 100, -122), new(s * 98, -62)], 12);
                    Kit.Flat(canvas, inner, look.Accent);
                }
                break;
            case CharacterKind.Elephant:
                foreach (var s in new[] { -1, 1 })
                {
                    // The tilt goes into the sine as radians after scaling, so the flap stays
                    // between -6 and 6 however far the head tilts. A tilt of 5 gives sin(1) × 6,
                    // about 5, and moves both ears outwards.
                    var flap = MathF.Sin(pose.HeadTilt * 0.2f) * 6;
                    // The inner edge is about 46 from the middle, well behind the head's half
                    // width of 118, so the flap never opens a gap.
                    Kit.Shape(canvas, Kit.Ellipse(s * (128 + flap), 5, 82, 96), look.Body);
                    Kit.Flat(canvas, Kit.Ellipse(s * (134 + flap), 8, 54, 68), look.Accent);
                }
                break;
        }
    }

    private static void FrontFeatures(SKCanvas canvas, CharacterKind kind, CharacterLook look, CharacterPose pose)
    {
        var ink = Ink(look);
        Blush(canvas, kind);
        MuzzleShape(canvas, kind, look);
        // The eyes come after the muzzle but before the nose and mouth, so a bill or trunk can
        // overlap them.
        Eyes(canvas, kind, pose, ink);
        NoseAndMouth(canvas, kind, look, pose, ink);
        // Drawn last because these ears hang in front of the head and cheeks.
        if (kind == CharacterKind.Dog) DogEars(canvas, look, pose);
    }

    /// <summary>Cheeks first, so noses and whiskers sit on top of them.</summary>
    private static void Blush(SKCanvas canvas, CharacterKind kind)
    {
        using var blush = Kit.Fill(Palette.Blush.WithAlpha(150));
        // The frog's wide head puts its cheeks further out and a little higher.
        var cx = kind == CharacterKind.Frog ? 92f : 74f;
        var cy = kind == CharacterKind.Frog ? 25f : 32f;
        canvas.DrawOval(-cx, cy, 21, 13, blush);
        canvas.DrawOval(cx, cy, 21, 13, blush);
    }

    private static void MuzzleShape(SKCanvas canvas, CharacterKind kind, CharacterLook look)
    {
        // The frog, duck and elephant have no muzzle patch: their mouth, bill or trunk sits
        // straight on the head.
        switch (kind)
        {
            case CharacterKind.Bear:
            case CharacterKind.Lion:
            case CharacterKind.Dog:
                Kit.Shape(canvas, Kit.Ellipse(0, 44, 60, 44), look.Belly, outline: 6, light: 0.5f);
                break;
            case CharacterKind.Cat:
            case CharacterKind.Bunny:
                Kit.Shape(canvas, Kit.Ellipse(0, 42, 46, 32), look.Belly, outline: 6, light: 0.5f);
                break;
        }
    }

    /// <summary>
    /// X is the distance from the middle, as a positive number; Eyes multiplies it by the side to
    /// get both eyes.
    /// </summary>
    private static (float X, float Y, float R) EyePlace(CharacterKind kind) => (
        kind switch { CharacterKind.Frog => 62f, CharacterKind.Duck => 46f, _ => 48f },
        kind switch { CharacterKind.Frog => -80f, CharacterKind.Duck => -34f, _ => -20f },
        kind == CharacterKind.Frog ? 36f : 33f);

    private static void Eyes(SKCanvas canvas, CharacterKind kind, CharacterPose pose, SKColor ink)
    {
        var (eyeX, eyeY, eyeR) = EyePlace(kind);
        foreach (var s in new[] { -1, 1 })
        {
            // EyeOpen, Happy and the look direction affect only the Normal style; a fancy style
            // has a fixed drawing and ignores them.
            if (pose.Eyes == EyeStyle.Normal) Kit.Eye(canvas, s * eyeX, eyeY, eyeR, pose.EyeOpen, pose.Happy, pose.LookX, pose.LookY, ink);
            else FancyEye(canvas, s, s * eyeX, eyeY, eyeR, pose.Eyes, ink);
            // Null means no brows at all, while 0 still draws them in their neutral position.
            if (pose.Brows is { } lift) Brow(canvas, s, s * eyeX, eyeY, eyeR, lift, ink);
        }
    }

    private static void NoseAndMouth(SKCanvas canvas, CharacterKind kind, CharacterLook look, CharacterPose pose, SKColor ink)
    {
        switch (kind)
        {
            case CharacterKind.Bear:
            case CharacterKind.Lion:
            case CharacterKind.Dog:
            {
                var noseW = kind == CharacterKind.Dog ? 26f : 21f;
                Kit.Shape(canvas, Kit.Ellipse(0, 22, noseW, noseW * 0.7f), Palette.Darker(look.Body, 0.7f), outline: 0, light: 0.6f);
                // The tongue hangs out only on a happy dog. Happy also forces the mouth open, so
                // Mouth always gets as far as the tongue unless a mouth style takes over.
                Mouth(canvas, 0, 50, 48, pose, ink, tongue: kind == CharacterKind.Dog && pose.Happy);
                break;
            }
            case CharacterKind.Cat:
                Kit.Flat(canvas, Kit.RoundPolygon([new(-13, 22), new(13, 22), new(0, 36)], 5), look.Accent);
                Mouth(canvas, 0, 44, 38, pose, ink);
                using (var whisker = Kit.Stroke(ink, 4))
                    foreach (var s in new[] { -1, 1 })
                    {
                        canvas.DrawLine(s * 50, 36, s * 112, 26, whisker);
                        canvas.DrawLine(s * 50, 46, s * 114, 50, whisker);
                    }
                break;
            case CharacterKind.Bunny:
                Kit.Flat(canvas, Kit.Ellipse(0, 26, 14, 10), look.Accent);
                // The front teeth belong to the resting face. They are drawn before the mouth, so
                // the smile's line runs across them.
                if (pose.MouthOpen < 0.1f && !pose.Happy)
                {
                    Kit.Flat(canvas, Kit.RoundRect(-12, 44, 11, 16, 4), Palette.White, 3, ink);
                    Kit.Flat(canvas, Kit.RoundRect(1, 44, 11, 16, 4), Palette.White, 3, ink);
                }
                Mouth(canvas, 0, 42, 36, pose, ink);
                break;
            case CharacterKind.Frog:
                using (var nostril = Kit.Fill(ink))
                {
                    canvas.DrawCircle(-14, -6, 5, nostril);
                    canvas.DrawCircle(14, -6, 5, nostril);
                }
                Mouth(canvas, 0, 22, 120, pose, ink, wide: true);
                break;
            case CharacterKind.Duck:
                // The duck's bill replaces Mouth, so it follows MouthOpen and Happy but not the
                // mouth styles.
                Bill(canvas, look, pose);
                foreach (var i in new[] { -1, 0, 1 })
                {
                    canvas.Save();
                    // Three feathers fan out at -22, 0 and 22 degrees from one point near the top
                    // of the head.
                    canvas.RotateDegrees(i * 22, 0, -110);
                    Kit.Shape(canvas, Kit.Ellipse(0, -132, 13, 30), look.Body, outline: 6);
                    canvas.Restore();
                }
                break;
            case CharacterKind.Elephant:
                // The mouth is moved aside for the trunk: it spans x from -65 to -31, while the
                // trunk's coloured part starts at -22.
                Mouth(canvas, -48, 62, 34, pose, ink);
                Trunk(canvas, look, pose);
                break;
        }
    }

    private static void DogEars(SKCanvas canvas, CharacterLook look, CharacterPose pose)
    {
        foreach (var s in new[] { -1, 1 })
        {
            canvas.Save();
            // Unlike the bunny's ears, the tilt is added outside the side factor, so both ears
            // swing the same way: at a tilt of 10 the left is at 22 degrees and the right at -6 -
            // 4 = -10.
            canvas.RotateDegrees(s * -16 + pose.HeadTilt * 0.6f, s * 100, -70);
            Kit.Shape(canvas, Kit.Ellipse(s * 112, -5, 40, 82), look.Accent);
            canvas.Restore();
        }
    }

    /// <summary>Eyes for strong feelings: wide with surprise, dizzy spirals, hearts, squeezed shut with laughter, stars.</summary>
    private static void FancyEye(SKCanvas canvas, int side, float x, float y, float r, EyeStyle style, SKColor ink)
    {
        // Normal has no case and would draw nothing; Eyes sends that style to Kit.Eye instead. All
        // sizes are shares of r, so every style scales with the eye.
        switch (style)
        {
            case EyeStyle.Wide:
                using (var white = Kit.Fill(Palette.White)) canvas.DrawOval(x, y, r * 0.98f, r * 1.12f, white);
                using (var rim = Kit.Stroke(ink, r * 0.16f)) canvas.DrawOval(x, y, r * 0.98f, r * 1.12f, rim);
                using (var pupil = Kit.Fill(ink)) canvas.DrawCircle(x, y + r * 0.1f, r * 0.36f, pupil);
                using (var shine = Kit.Fill(Palette.White)) canvas.DrawCircle(x - r * 0.12f, y - r * 0.04f, r * 0.13f, shine);
                break;
            case EyeStyle.Dizzy:
            {
                using (var white = Kit.Fill(Palette.White)) canvas.DrawCircle(x, y, r * 0.95f, white);
                using (var rim = Kit.Stroke(ink, r * 0.16f)) canvas.DrawCircle(x, y, r * 0.95f, rim);
                var spiral = new SKPath();
                for (var i = 0; i <= 60; i++)
                {
                    // Sixty steps make two and a half turns. The side's sign makes the two spirals
                    // wind in opposite directions.
                    var a = i / 60f * MathF.PI * 5 * side;
                    // The radius grows evenly from 0 to 0.72 r, so the spiral ends inside the
                    // white disc of 0.95 r.
                    var rr = r * 0.72f * i / 60f;
                    var p = new SKPoint(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
                    if (i == 0) spiral.MoveTo(p); else spiral.LineTo(p);
                }
                using var line = Kit.Stroke(ink, r * 0.14f);
                canvas.DrawPath(spiral, line);
                break;
            }
            case EyeStyle.Hearts:
            {
                var heart = Kit.Heart(x, y, r * 0.95f);
                Kit.Shape(canvas, heart, Palette.Red, r * 0.14f, Palette.Darker(Palette.Red, 0.45f), light: 0.5f);
                using var shine = Kit.Fill(Palette.White.WithAlpha(220));
                canvas.DrawOval(x - r * 0.38f, y - r * 0.3f, r * 0.18f, r * 0.12f, shine);
                break;
            }
            case EyeStyle.Squeeze:
            {
                // Laughing hard: a ">" on the left eye and a "<" on the right, pointing at the nose.
                var point = new SKPoint(x + side * -r * 0.55f, y);
                var path = new SKPath();
                // On a right eye at x = 48 with r = 33, the open ends are at about x = 66 and the
                // point at 30.
                path.MoveTo(x + side * r * 0.55f, y - r * 0.6f);
                path.LineTo(point);
                path.LineTo(x + side * r * 0.55f, y + r * 0.6f);
                using var line = Kit.Stroke(ink, r * 0.3f);
                canvas.DrawPath(path, line);
                break;
            }
            case EyeStyle.Stars:
            {
                var star = Kit.Star(x, y, r * 1.08f, r * 0.5f);
                Kit.Shape(canvas, star, Palette.Yellow, r * 0.14f, Palette.Darker(Palette.Orange, 0.3f), light: 0.5f);
                using var shine = Kit.Fill(Palette.White.WithAlpha(230));
                canvas.DrawCircle(x - r * 0.2f, y - r * 0.22f, r * 0.14f, shine);
                break;
            }
            case EyeStyle.Asleep:
            {
                // A relaxed lid curving down, with two short lashes: peaceful rather than squeezed shut.
                using var lid = Kit.Stroke(ink, r * 0.26f);
                var p = new SKPath();
                p.MoveTo(x - r * 0.8f, y - r * 0.1f);
                // A quadratic curve goes only halfway to its control point, so the lid's lowest
                // point is about 0.33 r below y, not 0.75 r.
                p.QuadTo(x, y + r * 0.75f, x + r * 0.8f, y - r * 0.1f);
                canvas.DrawPath(p, lid);
                using var lash = Kit.Stroke(ink, r * 0.16f);
                // The lashes start within the thickness of the lid's stroke, so no gap shows
                // between them.
                canvas.DrawLine(x - r * 0.35f, y + r * 0.28f, x - r * 0.5f, y + r * 0.6f, lash);
                canvas.DrawLine(x + r * 0.35f, y + r * 0.28f, x + r * 0.5f, y + r * 0.6f, lash);
                break;
            }
        }
    }

    /// <summary>An eyebrow arched over the eye; raised (<paramref name="lift"/> 1) its inner end goes up, knitted (-1) it goes down.</summary>
    private static void Brow(SKCanvas canvas, int side, float x, float y, float r, float lift, SKColor ink)
    {
        // Lift moves the whole brow as well as tilting it. With y = -20 and r = 33, lift 1 puts
        // the inner end at about -81 and the outer at -68; lift -1 puts them at about -48 and -56.
        var baseY = y - r * 1.4f - lift * r * 0.28f;
        // Subtracting the side's share moves towards the nose on both eyes, which makes this the
        // inner end.
        var inner = new SKPoint(x - side * r * 0.62f, baseY - lift * r * 0.22f + r * 0.05f);
        var outer = new SKPoint(x + side * r * 0.62f, baseY + lift * r * 0.1f + r * 0.12f);
        var brow = new SKPath();
        brow.MoveTo(inner);
        brow.QuadTo(x, baseY - r * 0.32f, outer.X, outer.Y);
        using var line = Kit.Stroke(ink, r * 0.22f);
        canvas.DrawPath(brow, line);
    }

    /// <summary>A small round "oh", a tongue poked out, lips pressed while chewing, or a wobbly dizzy line.</summary>
    private static bool StyledMouth(SKCanvas canvas, float cx, float cy, float w, MouthStyle style, SKColor ink)
    {
        // True means the style has drawn the whole mouth; false leaves it to Mouth to draw one
        // from MouthOpen.
        switch (style)
        {
            case MouthStyle.O:
            {
                var o = Kit.Ellipse(cx, cy + w * 0.3f, w * 0.24f, w * 0.3f);
                Kit.Flat(canvas, o, Palette.MouthDark);
                canvas.Save();
                // The tongue reaches lower than the opening, so the clip cuts it to the lips'
                // shape. The clip must be undone before the rim, or the outer half of that stroke
                // would be lost.
                canvas.ClipPath(o, antialias: true);
                using (var t = Kit.Fill(Palette.Tongue)) canvas.DrawOval(cx, cy + w * 0.52f, w * 0.2f, w * 0.12f, t);
                canvas.Restore();
                using (var rim = Kit.Stroke(ink, 6)) canvas.DrawPath(o, rim);
                return true;
            }
            case MouthStyle.Tongue:
            {
                // The tongue starts above the middle of the smile, whose line is drawn afterwards
                // and hides the join.
                var tongue = Kit.RoundRect(cx - w * 0.22f, cy + w * 0.05f, w * 0.44f, w * 0.62f, w * 0.22f);
                Kit.Shape(canvas, tongue, Palette.Tongue, 5, ink, light: 0.45f);
                using (var mid = Kit.Stroke(Palette.Darker(Palette.Tongue, 0.25f), 4)) canvas.DrawLine(cx, cy + w * 0.18f, cx, cy + w * 0.45f, mid);
                var smile = new SKPath();
                smile.MoveTo(cx - w / 2, cy);
                smile.QuadTo(cx, cy + w * 0.3f, cx + w / 2, cy);
                using (var line = Kit.Stroke(ink, 7)) canvas.DrawPath(smile, line);
                return true;
            }
            case MouthStyle.Chew:
            {
                var lips = new SKPath();
                lips.MoveTo(cx - w * 0.38f, cy + w * 0.12f);
                lips.QuadTo(cx - w * 0.19f, cy + w * 0.26f, cx, cy + w * 0.12f);
                lips.QuadTo(cx + w * 0.19f, cy + w * 0.26f, cx + w * 0.38f, cy + w * 0.12f);
                using var line = Kit.Stroke(ink, 7);
                canvas.DrawPath(lips, line);
                return true;
            }
            case MouthStyle.Wobble:
            {
                var wobble = new SKPath();
                wobble.MoveTo(cx - w * 0.45f, cy + w * 0.15f);
                // Six steps of 0.15 w cross the full 0.9 w. Odd steps are low and even ones high,
                // so the line ends level with its start.
                for (var i = 1; i <= 6; i++)
                    wobble.LineTo(cx - w * 0.45f + i * w * 0.15f, cy + w * (i % 2 == 1 ? 0.3f : 0.15f));
                using var line = Kit.Stroke(ink, 6);
                canvas.DrawPath(wobble, line);
                return true;
            }
        }
        return false;
    }

    /// <summary>A smile when closed, a round open mouth with a tongue when talking or singing.</summary>
    private static void Mouth(SKCanvas canvas, float cx, float cy, float w, CharacterPose pose, SKColor ink,
        bool tongue = false, bool wide = false)
    {
        // A style wins over everything else: MouthOpen, Happy and the tongue flag are then
        // ignored.
        if (StyledMouth(canvas, cx, cy, w, pose.Mouth, ink)) return;
        // Happy sets a lower limit, not a fixed value: 0.2 becomes 0.55, while 0.8 stays. A happy
        // face therefore never gets the closed smile below.
        var open = pose.Happy ? MathF.Max(pose.MouthOpen, 0.55f) : pose.MouthOpen;
        if (open < 0.08f)
        {
            var smile = new SKPath();
            smile.MoveTo(cx - w / 2, cy);
            smile.QuadTo(cx, cy + w * (wide ? 0.3f : 0.5f), cx + w / 2, cy);
            using var line = Kit.Stroke(ink, 7);
            canvas.DrawPath(smile, line);
            return;
        }
        // Even a barely open mouth gets a base depth. With w = 48 and open = 0.55 the depth is
        // 14.4 + 14.5, about 29; a wide mouth uses smaller shares because its w is much larger.
        var depth = w * (wide ? 0.16f : 0.3f) + open * w * (wide ? 0.34f : 0.55f);
        var mouth = new SKPath();
        mouth.MoveTo(cx - w / 2, cy);
        mouth.QuadTo(cx, cy + w * 0.08f, cx + w / 2, cy);
        // Runs back from right to left as the lower lip. The curve reaches three quarters of
        // depth, so a depth of 29 opens about 22 below the corners.
        mouth.CubicTo(cx + w * 0.45f, cy + depth, cx - w * 0.45f, cy + depth, cx - w / 2, cy);
        mouth.Close();
        Kit.Flat(canvas, mouth, Palette.MouthDark);
        canvas.Save();
        canvas.ClipPath(mouth, antialias: true);
        using (var t = Kit.Fill(Palette.Tongue)) canvas.DrawOval(cx, cy + depth * 0.85f, w * 0.28f, depth * 0.4f, t);
        canvas.Restore();
        using (var rim = Kit.Stroke(ink, 6)) canvas.DrawPath(mouth, rim);
        // Drawn after the clip is gone and over the rim, so that it can hang out past the lower
        // lip.
        if (tongue)
            Kit.Shape(canvas, Kit.RoundRect(cx - 13, cy + depth * 0.6f, 26, 40, 13), Palette.Tongue, outline: 5, outlineColor: ink);
    }

    private static void Bill(SKCanvas canvas, CharacterLook look, CharacterPose pose)
    {
        var open = pose.Happy ? MathF.Max(pose.MouthOpen, 0.55f) : pose.MouthOpen;
        // The lower half drops as the bill opens: from y = 36 when shut to 52.5 at 0.55.
        var lower = Kit.Ellipse(0, 36 + open * 30, 50, 20);
        Kit.Shape(canvas, lower, Palette.Darker(look.Accent, 0.08f));
        // The dark opening lies between the halves: over the lower one, with its top hidden by the
        // upper one drawn next.
        if (open > 0.05f) Kit.Flat(canvas, Kit.Ellipse(0, 36 + open * 16, 40, 8 + open * 14), Palette.MouthDark);
        var upper = Kit.Ellipse(0, 26, 64, 25);
        Kit.Shape(canvas, upper, look.Accent);
        using var dots = Kit.Fill(Palette.Darker(look.Accent, 0.4f));
        canvas.DrawCircle(-14, 20, 4, dots);
        canvas.DrawCircle(14, 20, 4, dots);
    }

    private static void Trunk(SKCanvas canvas, CharacterLook look, CharacterPose pose)
    {
        // A talking or happy elephant raises its trunk: MouthOpen 1 with Happy gives 18, which
        // lifts the tip from y = 92 to 65.
        var lift = pose.MouthOpen * 8 + (pose.Happy ? 10 : 0);
        var path = new SKPath();
        path.MoveTo(0, 10);
        path.CubicTo(0, 60, 4, 100, 34, 116);
        // Only the end and the control point before it use lift, so the tip curls while the root
        // and the bend stay still.
        path.CubicTo(58, 126, 84, 112 - lift, 84, 92 - lift * 1.5f);
        using (var rim = Kit.Stroke(Palette.Darker(look.Body, 0.5f), 44 + Kit.Outline * 2)) canvas.DrawPath(path, rim);
        using (var fill = Kit.Stroke(look.Body, 44)) canvas.DrawPath(path, fill);
        using var line = Kit.Stroke(Palette.Darker(look.Body, 0.25f), 4);
        // Three creases, 18 apart, each a little further right to follow the trunk's curve.
        for (var i = 0; i < 3; i++) canvas.DrawLine(-16 + i, 40 + i * 18, 18 + i * 2, 38 + i * 18, line);
    }
}
