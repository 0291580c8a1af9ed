// The message screen's pictures: every sticker, the sticker tile, the two bubbles, page dots, avatar, mirror and friend, and the profile panel's.
using ContentBuilder.Art;
using ContentBuilder.Audio;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// The round avatar and the rounded mirror are square camera views with a frame picture on top: the
/// frame is the header's colour outside its window, so <see cref="HeaderColour"/> must be the colour
/// the screen's header band uses (likewise <see cref="ProfileColour"/> for the profile panel).
/// </summary>
public sealed class MessagePicturesStep : PictureStep
{
    public const string Root = "images/message";
    public const int StickerSize = 280;
    public static readonly SKColor HeaderColour = new(0xFF, 0xE3, 0xF1);
    public static readonly SKColor ProfileColour = new(0xFF, 0xF1, 0xD6);

    public override string Name => "MessagePictures";
    protected override string Version => "message-3";

    /// <summary>The resource path of sticker <paramref name="index"/> on <paramref name="page"/>: "images/message/stickers/0_3_duck".</summary>
    public static string StickerPath(int page, int index) => $"{Root}/stickers/{page}_{index}_{StickerCatalog.Pages[page][index].Name}";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>();
        for (var page = 0; page < StickerCatalog.Pages.Count; page++)
            for (var i = 0; i < StickerCatalog.Pages[page].Count; i++)
            {
                var name = StickerCatalog.Pages[page][i].Name;
                jobs.Add(new(ResourcePath.Png(StickerPath(page, i)), StickerSize, StickerSize, c => Stickers.Draw(c, name, StickerSize)));
            }
        jobs.Add(new(ResourcePath.Png($"{Root}/sticker_tile"), 240, 240, Tile));
        jobs.Add(new(ResourcePath.Png($"{Root}/bubble_user"), 330, 300, c => Bubble(c, 330, 300, new SKColor(0xFF, 0xF3, 0xA8), tailLeft: true)));
        jobs.Add(new(ResourcePath.Png($"{Root}/bubble_pong"), 330, 300, c => Bubble(c, 330, 300, Palette.White, tailLeft: false)));
        jobs.Add(new(ResourcePath.Png($"{Root}/dot"), 64, 64, Dot));
        jobs.Add(new(ResourcePath.Png($"{Root}/avatar_default"), 300, 300, DefaultAvatar));
        jobs.Add(new(ResourcePath.Png($"{Root}/avatar_ring"), 300, 300, c => Window(c, 300, 300, HeaderColour, Palette.Pink, round: true)));
        jobs.Add(new(ResourcePath.Png($"{Root}/avatar_badge"), 120, 120, Badge));
        jobs.Add(new(ResourcePath.Png($"{Root}/mirror_ring"), 340, 340, c => Window(c, 340, 340, HeaderColour, Palette.Blue, round: false)));
        jobs.Add(new(ResourcePath.Png($"{Root}/mirror_empty"), 300, 300, c => EmptyMirror(c, 300)));
        jobs.Add(new(ResourcePath.Png($"{Root}/friend"), 300, 300, Friend));
        jobs.Add(new(ResourcePath.Png($"{Root}/profile/profile_ring"), 900, 900, c => Window(c, 900, 900, ProfileColour, Palette.Orange, round: false)));
        jobs.Add(new(ResourcePath.Png($"{Root}/profile/profile_empty"), 800, 800, c => EmptyMirror(c, 800)));
        jobs.Add(new(ResourcePath.Png($"{Root}/profile/btn_capture"), 300, 300, PhotoPicturesStep.Shutter));
        jobs.Add(new(ResourcePath.Png($"{Root}/profile/btn_change"), PhotoPicturesStep.ButtonSize, PhotoPicturesStep.ButtonSize, PhotoPicturesStep.Switch));
        jobs.Add(new(ResourcePath.Png($"{Root}/profile/btn_ok"), 260, 260, c => PhotoPicturesStep.RoundButton(c, 260, Palette.Green, Tick)));
        jobs.Add(new(ResourcePath.Png($"{Root}/profile/btn_delete"), 260, 260, c => PhotoPicturesStep.RoundButton(c, 260, Palette.Red, PhotoPicturesStep.CloseSign)));
        return jobs;
    }

    /// <summary>A soft white pad under each sticker of a page.</summary>
    private static void Tile(SKCanvas c)
    {
        const float s = 240;
        using var pad = Kit.RoundRect(s * 0.05f, s * 0.04f, s * 0.9f, s * 0.9f, s * 0.24f);
        Kit.SoftShadow(c, pad, 0, s * 0.025f, s * 0.03f, 70);
        Kit.Shape(c, pad, new SKColor(0xFF, 0xFB, 0xFF), s * 0.02f, new SKColor(0xC9, 0xB8, 0xF0), light: 0.2f);
    }

    /// <summary>A round speech bubble with its tail at the bottom, on the speaker's side.</summary>
    private static void Bubble(SKCanvas c, int w, int h, SKColor colour, bool tailLeft)
    {
        var body = new SKPath();
        body.AddRoundRect(new SKRect(w * 0.06f, h * 0.05f, w * 0.94f, h * 0.86f), h * 0.22f, h * 0.22f);
        var tx = tailLeft ? w * 0.2f : w * 0.8f;
        var tip = tailLeft ? w * 0.04f : w * 0.96f;
        var tail = Kit.RoundPolygon([new(tx - w * 0.08f, h * 0.8f), new(tx + w * 0.08f, h * 0.8f), new(tip, h * 0.97f)], w * 0.02f);
        body.AddPath(tail);
        using var shape = body.Simplify() ?? body;
        Kit.SoftShadow(c, shape, 0, h * 0.02f, h * 0.025f, 60);
        Kit.Shape(c, shape, colour, w * 0.018f, Palette.Darker(colour, 0.3f), light: 0.25f);
    }

    /// <summary>A page dot: white with a soft rim, so it shows white or tinted pink on the panel.</summary>
    private static void Dot(SKCanvas c)
    {
        using var dot = Kit.Circle(32, 32, 24);
        Kit.SoftShadow(c, dot, 0, 2, 3, 60);
        Kit.Flat(c, dot, Palette.White, 4, new SKColor(0x9A, 0x8A, 0xC8));
    }

    /// <summary>The avatar before the child has taken a photo: a smiling child's face.</summary>
    private static void DefaultAvatar(SKCanvas c)
    {
        const float s = 300;
        Kit.VerticalGradient(c, new SKRect(0, 0, s, s), Palette.Lighter(Palette.Sky, 0.4f), Palette.Sky);
        var skin = new SKColor(0xFF, 0xD6, 0xB0);
        using var body = Kit.Ellipse(s / 2, s * 1.02f, s * 0.36f, s * 0.24f);
        Kit.Shape(c, body, Palette.Orange, s * 0.02f);
        using var face = Kit.Circle(s / 2, s * 0.48f, s * 0.27f);
        Kit.Shape(c, face, skin, s * 0.02f, new SKColor(0xC0, 0x80, 0x60));
        // Hair: a soft cap with a fringe of round locks and a little curl on top.
        using var hair = new SKPath();
        hair.AddArc(new SKRect(s * 0.22f, s * 0.19f, s * 0.78f, s * 0.7f), 180, 180);
        hair.Close();
        for (var i = 0; i < 5; i++) hair.AddCircle(s * (0.29f + i * 0.105f), s * 0.43f - MathF.Abs(i - 2) * s * 0.02f, s * 0.07f);
        hair.AddCircle(s * 0.56f, s * 0.19f, s * 0.05f);
        Kit.Shape(c, hair.Simplify() ?? hair, new SKColor(0x8A, 0x5A, 0x3A), s * 0.02f);
        Stickers.Face(c, s / 2, s * 0.57f, s * 0.085f, new SKColor(0x6A, 0x3A, 0x2A));
    }

    /// <summary>A square of the surrounding colour with a round or rounded-square window, framed by a bright ring.</summary>
    private static void Window(SKCanvas c, int w, int h, SKColor outside, SKColor ring, bool round)
    {
        var inset = w * 0.1f;
        var rect = new SKRect(inset, inset, w - inset, h - inset);
        using var hole = new SKPath();
        if (round) hole.AddOval(rect);
        else hole.AddRoundRect(rect, w * 0.16f, w * 0.16f);
        using var frame = new SKPath();
        frame.AddRect(new SKRect(0, 0, w, h));
        using var surround = frame.Op(hole, SKPathOp.Difference) ?? frame;
        Kit.Flat(c, surround, outside);
        using (var white = Kit.Stroke(Palette.White, w * 0.05f)) c.DrawPath(hole, white);
        using (var edge = Kit.Stroke(ring, w * 0.025f))
        {
            using var outer = new SKPath();
            var o = new SKRect(rect.Left - w * 0.03f, rect.Top - w * 0.03f, rect.Right + w * 0.03f, rect.Bottom + w * 0.03f);
            if (round) outer.AddOval(o);
            else outer.AddRoundRect(o, w * 0.18f, w * 0.18f);
            c.DrawPath(outer, edge);
        }
        Kit.Sparkle(c, w * 0.86f, h * 0.14f, w * 0.06f, Palette.Yellow);
    }

    /// <summary>Where the live camera picture goes while there is none: a soft sky with a smiling camera.</summary>
    private static void EmptyMirror(SKCanvas c, float s)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, s, s), Palette.Lighter(Palette.Sky, 0.55f), Palette.Lighter(Palette.Sky, 0.15f));
        using var camera = Glyphs.Camera(s / 2, s * 0.52f, s * 0.42f);
        Kit.Shape(c, camera, Palette.Pink, s * 0.015f);
        Kit.Sparkle(c, s * 0.74f, s * 0.26f, s * 0.06f, Palette.White);
        Kit.Sparkle(c, s * 0.27f, s * 0.3f, s * 0.04f, Palette.White);
    }

    /// <summary>A little camera on the avatar: tap your picture to take a new one.</summary>
    private static void Badge(SKCanvas c)
    {
        const float s = 120;
        using var disc = Kit.Circle(s / 2, s / 2, s * 0.42f);
        Kit.SoftShadow(c, disc, 0, s * 0.03f, s * 0.03f, 80);
        Kit.Shape(c, disc, Palette.Pink, s * 0.04f, Palette.Darker(Palette.Pink, 0.45f));
        using var camera = Glyphs.Camera(s / 2, s / 2, s * 0.48f);
        Kit.Flat(c, camera, Palette.White);
    }

    /// <summary>The chat friend: the bunny waving from a round pink plate.</summary>
    private static void Friend(SKCanvas c)
    {
        const float s = 300;
        using var plate = Kit.Circle(s / 2, s / 2, s * 0.44f);
        Kit.SoftShadow(c, plate, 0, s * 0.02f, s * 0.03f, 80);
        Kit.Shape(c, plate, Palette.Lighter(Palette.Pink, 0.6f), s * 0.03f, Palette.Pink, light: 0.3f);
        c.Save();
        c.ClipPath(plate, antialias: true);
        CharacterPainter.Draw(c, CharacterKind.Bunny, CharacterPose.Waving, s / 2, s * 0.82f, 0.44f, groundShadow: false);
        c.Restore();
        using var rim = Kit.Stroke(Palette.Pink, s * 0.03f);
        c.DrawPath(plate, rim);
    }

    private static void Tick(SKCanvas c, float s, SKColor ink)
    {
        using var tick = new SKPath();
        tick.MoveTo(s * 0.32f, s * 0.5f);
        tick.LineTo(s * 0.45f, s * 0.63f);
        tick.LineTo(s * 0.69f, s * 0.36f);
        using (var rim = Kit.Stroke(ink, s * 0.13f)) c.DrawPath(tick, rim);
        using var white = Kit.Stroke(Palette.White, s * 0.09f);
        c.DrawPath(tick, white);
    }
}
