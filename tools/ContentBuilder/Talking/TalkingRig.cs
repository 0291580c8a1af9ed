// The talking character as a cut-out puppet: which pieces it has, where they hang, and the pictures each piece can show.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Talking;

/// <summary>
/// The puppet is the bear of the art kit, cut into pieces that turn around their joints: the body
/// squashes and stretches from the feet, the head tilts at the neck, the arms swing from the
/// shoulders, the feet step. Eyes and snout are pictures swapped frame by frame (blinks, chewing).
/// Painter space is the art kit's (body centre at the origin, y down); puppet space is canvas
/// pixels with the origin on the ground between the feet and y up.
/// </summary>
public static class TalkingRig
{
    public const CharacterKind Kind = CharacterKind.Bear;
    /// <summary>Canvas pixels per painter unit: the bear stands about 900 pixels tall.</summary>
    public const float Scale = 1.75f;
    public const string BundleKey = "talking";
    public const string BundleRoot = "BundleSources/" + BundleKey;
    public const string ImageRoot = "images/talking";

    /// <summary>Where the feet stand inside the "PlayerCharctor" rectangle (its centre is the origin).</summary>
    public static readonly SKPoint RigOrigin = new(0, -420);
    public static readonly SKSize PlayerSize = new(800, 1000);

    /// <summary>The joints in painter body space.</summary>
    public static readonly SKPoint Ground = new(0, CharacterPainter.GroundY);
    public static readonly SKPoint Neck = new(0, -30);
    public static SKPoint HeadCentre => CharacterPainter.HeadCentre;
    public static SKPoint Shoulder(int side) => CharacterPainter.Shoulder(side);
    public static SKPoint Foot(int side) => CharacterPainter.FootCentre(side);
    /// <summary>Where the food sits, from the shoulder along the arm (just past the hand, so it reaches the mouth).</summary>
    public const float FoodReach = 100;

    /// <summary>A painter vector as a puppet vector (pixels, y up).</summary>
    public static SKPoint ToPuppet(SKPoint painterDelta) => new(painterDelta.X * Scale, -painterDelta.Y * Scale);

    /// <summary>A body-space point relative to a joint, in puppet pixels.</summary>
    public static SKPoint Between(SKPoint joint, SKPoint point) => ToPuppet(point - joint);

    /// <summary>The arm's angle (0 hanging, more = out and up, negative = across the body) that points the arm at a body-space point.</summary>
    public static float ArmAngleTowards(int side, SKPoint target)
    {
        var d = target - Shoulder(side);
        // Painter: hand = shoulder + (side·sin a, cos a)·length.
        return MathF.Atan2(side * d.X, d.Y) * 180 / MathF.PI;
    }

    /// <summary>The mouth in body space (the middle of the snout's mouth).</summary>
    public static SKPoint Mouth => HeadCentre + new SKPoint(0, 60);
    public static SKPoint Belly => new(0, 50);

    /// <summary>One picture of a piece: its sprite path (resource path in the bundle), its painter-space box and how to draw it there.</summary>
    public sealed record Piece(string Sprite, SKRect Box, Action<SKCanvas> Draw)
    {
        public int Width => (int)MathF.Ceiling(Box.Width * Scale);
        public int Height => (int)MathF.Ceiling(Box.Height * Scale);
        public string File => $"{BundleRoot}/{Sprite}.png";
        /// <summary>The box's centre in the piece's own space, for placing its image.</summary>
        public SKPoint Centre => new(Box.MidX, Box.MidY);
    }

    private static readonly CharacterPose Rest = new();

    // Body-space pieces, boxes around the shapes the painter draws (outlines included).
    public static readonly Piece Tail = new($"{ImageRoot}/char/tail", new SKRect(52, 68, 116, 132),
        c => CharacterPainter.DrawLayer(c, Kind, Rest, CharacterLayer.Tail));
    public static readonly Piece Torso = new($"{ImageRoot}/char/torso", new SKRect(-100, -50, 100, 140),
        c => CharacterPainter.DrawLayer(c, Kind, Rest, CharacterLayer.Body));
    public static Piece FootPiece(int side) => new($"{ImageRoot}/char/foot_{(side < 0 ? "l" : "r")}",
        new SKRect(side * 50 - 54, 100, side * 50 + 54, 168),
        c => CharacterPainter.DrawLayer(c, Kind, Rest, side < 0 ? CharacterLayer.FootLeft : CharacterLayer.FootRight));

    /// <summary>An arm hanging straight down from its shoulder; the puppet turns it at the shoulder.</summary>
    public static Piece ArmPiece(int side)
    {
        var s = Shoulder(side);
        return new($"{ImageRoot}/char/arm_{(side < 0 ? "l" : "r")}", new SKRect(s.X - 36, s.Y - 32, s.X + 36, s.Y + 118),
            c => CharacterPainter.DrawLayer(c, Kind, new CharacterPose { LeftArm = 0, RightArm = 0 }, side < 0 ? CharacterLayer.ArmLeft : CharacterLayer.ArmRight));
    }

    // Head-space pieces (head centre at the origin).
    public static readonly Piece Head = new($"{ImageRoot}/char/head", new SKRect(-138, -136, 138, 128),
        c => CharacterPainter.DrawLayer(c, Kind, Rest, CharacterLayer.Head));
    public static readonly Piece Cheeks = new($"{ImageRoot}/char/cheeks", new SKRect(-124, 0, 124, 82), DrawCheeks);

    public static readonly SKRect EyesBox = new(-100, -98, 100, 26);
    public static readonly SKRect SnoutBox = new(-70, -4, 70, 100);

    /// <summary>The eye pictures by name: open, blinking, looking about, and the strong feelings.</summary>
    public static readonly IReadOnlyList<(string Name, CharacterPose Pose)> EyeShapes =
    [
        ("open", new() { Brows = 0.1f }),
        ("half", new() { EyeOpen = 0.45f, Brows = 0 }),
        ("closed", new() { EyeOpen = 0, Brows = 0 }),
        ("happy", new() { Happy = true, Brows = 0.5f }),
        ("look_left", new() { LookX = -1, LookY = 0.2f, Brows = 0.1f }),
        ("look_right", new() { LookX = 1, LookY = 0.2f, Brows = 0.1f }),
        ("look_up", new() { LookY = -1, Brows = 0.7f }),
        ("look_down", new() { LookY = 1, LookX = -0.4f, Brows = 0.5f }),
        ("wide", new() { Eyes = EyeStyle.Wide, Brows = 1 }),
        ("dizzy", new() { Eyes = EyeStyle.Dizzy, Brows = -0.3f }),
        ("hearts", new() { Eyes = EyeStyle.Hearts, Brows = 0.8f }),
        ("squeeze", new() { Eyes = EyeStyle.Squeeze, Brows = -0.6f }),
        ("stars", new() { Eyes = EyeStyle.Stars, Brows = 0.8f }),
    ];

    /// <summary>The snout pictures by name: smiles, open mouths for talking and eating, laughing, chewing, and the rest.</summary>
    public static readonly IReadOnlyList<(string Name, CharacterPose Pose)> SnoutShapes =
    [
        ("smile", new()),
        ("open_s", new() { MouthOpen = 0.3f }),
        ("open", new() { MouthOpen = 0.65f }),
        ("wide", new() { MouthOpen = 1.0f }),
        ("grin", new() { Happy = true, MouthOpen = 0.75f }),
        ("laugh", new() { Happy = true, MouthOpen = 0.35f }),
        ("o", new() { Mouth = MouthStyle.O }),
        ("tongue", new() { Mouth = MouthStyle.Tongue }),
        ("chew", new() { Mouth = MouthStyle.Chew }),
        ("wobble", new() { Mouth = MouthStyle.Wobble }),
    ];

    public static string EyesSprite(string name) => $"{ImageRoot}/face/eyes_{name}";
    public static string SnoutSprite(string name) => $"{ImageRoot}/face/snout_{name}";

    public static IEnumerable<Piece> FacePieces()
    {
        foreach (var (name, pose) in EyeShapes)
            yield return new Piece(EyesSprite(name), EyesBox, c => CharacterPainter.DrawLayer(c, Kind, pose, CharacterLayer.Eyes));
        foreach (var (name, pose) in SnoutShapes)
            yield return new Piece(SnoutSprite(name), SnoutBox, c => CharacterPainter.DrawLayer(c, Kind, pose, CharacterLayer.Snout));
    }

    /// <summary>Cheeks stuffed with food: two round bulges in the body colour with a blush on each.</summary>
    private static void DrawCheeks(SKCanvas c)
    {
        var look = CharacterLook.For(Kind);
        foreach (var side in new[] { -1, 1 })
        {
            Kit.Shape(c, Kit.Circle(side * 84, 40, 34), look.Body, outline: 7);
            using var blush = Kit.Fill(Palette.Blush.WithAlpha(170));
            c.DrawOval(side * 86, 46, 19, 12, blush);
        }
    }

    /// <summary>Every picture of the puppet's own pieces.</summary>
    public static IEnumerable<Piece> AllPieces()
    {
        yield return Tail;
        yield return Torso;
        yield return FootPiece(-1);
        yield return FootPiece(1);
        yield return ArmPiece(-1);
        yield return ArmPiece(1);
        yield return Head;
        yield return Cheeks;
        foreach (var p in FacePieces()) yield return p;
    }
}
