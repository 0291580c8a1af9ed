// The call app's pictures: the eight call-list buttons, the calling pictures, the touch-effect shapes and the button glow.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Button i of the call list shows "images/call/callList/list_0" + (i + 1); none of these pictures holds
/// words, so they have no language copies (the loader falls back to the neutral picture).
/// </summary>
public sealed class CallPicturesStep : PictureStep
{
    public const int ListSize = 420;
    public const int CallingSize = 800;
    public const int TouchSize = 128;

    public override string Name => "CallPictures";
    protected override string Version => "call-3";

    public static string ListPath(int button) => $"images/call/callList/list_0{button + 1}";
    public static string CallingPath(CharacterKind kind) => $"images/call/calling/call_{(int)kind}";

    /// <summary>
    /// The touch effect's shapes. The effect picks entry k for call k = 0 to 4, entry 0 for call 5,
    /// 1 for call 6 and 3 for call 7, so five entries are needed.
    /// </summary>
    public static readonly IReadOnlyList<string> TouchShapes = ["star", "heart", "note", "bubble", "sparkle"];

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>();
        foreach (var kind in Enum.GetValues<CharacterKind>())
        {
            jobs.Add(new PictureJob(ResourcePath.Png(ListPath((int)kind)), ListSize, ListSize, c => DrawListButton(c, kind, ListSize)));
            jobs.Add(new PictureJob(ResourcePath.Png(CallingPath(kind)), CallingSize, CallingSize, c => DrawCalling(c, kind, CallingSize)));
        }
        for (var i = 0; i < TouchShapes.Count; i++)
        {
            var shape = TouchShapes[i];
            jobs.Add(new PictureJob(ResourcePath.Png($"images/call/touch/touch_{i}"), TouchSize, TouchSize, c => DrawTouch(c, shape, TouchSize)));
        }
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/callList/list_glow"), ListSize + 80, ListSize + 80, c => DrawGlowRing(c, ListSize + 80)));
        return jobs;
    }

    /// <summary>A rounded card in the character's colour with its waving portrait and a green call badge.</summary>
    public static void DrawListButton(SKCanvas c, CharacterKind kind, int size)
    {
        var s = (float)size;
        var look = CharacterLook.For(kind);
        var card = Kit.RoundRect(s * 0.05f, s * 0.05f, s * 0.9f, s * 0.88f, s * 0.2f);
        Kit.SoftShadow(c, card, 0, s * 0.03f, s * 0.025f, 80);
        Kit.Shape(c, card, look.Backdrop, s * 0.025f, Palette.Darker(look.Backdrop, 0.4f), light: 0.5f);
        c.Save();
        c.ClipPath(card, antialias: true);
        // Head and shoulders: the figure is drawn large and cut off by the card's bottom edge.
        var scale = s / 560f;
        var headTop = kind == CharacterKind.Bunny ? 0.55f : 0.6f;
        CharacterPainter.Draw(c, kind, CharacterPose.Waving, s / 2, s * headTop + 140 * scale * 1.0f, scale * 1.25f, groundShadow: false);
        c.Restore();
        using (var rim = Kit.Stroke(Palette.Darker(look.Backdrop, 0.4f), s * 0.025f)) c.DrawPath(card, rim);
        var badge = Kit.Circle(s * 0.2f, s * 0.78f, s * 0.11f);
        Kit.Shape(c, badge, Palette.Green, s * 0.015f, Palette.Darker(Palette.Green, 0.45f));
        var parts = Glyphs.Handset(s * 0.2f, s * 0.79f, s * 0.13f);
        using var white = Kit.Fill(Palette.White);
        foreach (var p in parts) c.DrawPath(p, white);
    }

    /// <summary>The ringing picture: the character in a round frame with ring waves around it.</summary>
    public static void DrawCalling(SKCanvas c, CharacterKind kind, int size)
    {
        var s = (float)size;
        var look = CharacterLook.For(kind);
        using (var wave = Kit.Stroke(Palette.White.WithAlpha(150), s * 0.02f))
        {
            c.DrawCircle(s / 2, s / 2, s * 0.47f, wave);
            c.DrawCircle(s / 2, s / 2, s * 0.43f, wave);
        }
        var frame = Kit.Circle(s / 2, s / 2, s * 0.39f);
        Kit.SoftShadow(c, frame, 0, s * 0.015f, s * 0.02f, 80);
        Kit.Shape(c, frame, look.Backdrop, s * 0.02f, Palette.White, light: 0.5f);
        c.Save();
        c.ClipPath(frame, antialias: true);
        CharacterPainter.Draw(c, kind, CharacterPose.Waving, s / 2, s * 0.64f, s / 560f * 0.82f, groundShadow: false);
        c.Restore();
        using (var rim = Kit.Stroke(Palette.White, s * 0.025f)) c.DrawPath(frame, rim);
    }

    /// <summary>Touch-effect shapes are white so that the effect can tint them with the character's colour.</summary>
    public static void DrawTouch(SKCanvas c, string shape, int size)
    {
        var s = (float)size;
        switch (shape)
        {
            case "star": Kit.Flat(c, Kit.Star(s / 2, s / 2 + s * 0.03f, s * 0.46f, s * 0.22f), Palette.White); break;
            case "heart": Kit.Flat(c, Kit.Heart(s / 2, s / 2, s * 0.42f), Palette.White); break;
            case "note": Kit.Note(c, s * 0.42f, s * 0.72f, s * 0.4f, Palette.White); break;
            case "sparkle": Kit.Sparkle(c, s / 2, s / 2, s * 0.46f, Palette.White); break;
            default:
                Kit.Flat(c, Kit.Circle(s / 2, s / 2, s * 0.4f), Palette.White.WithAlpha(110), s * 0.05f, Palette.White);
                Kit.Flat(c, Kit.Ellipse(s * 0.38f, s * 0.34f, s * 0.1f, s * 0.06f), Palette.White);
                break;
        }
    }

    public static void DrawGlowRing(SKCanvas c, int size)
    {
        var s = (float)size;
        using var shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s / 2,
            [new SKColor(255, 240, 150, 0), new SKColor(255, 240, 150, 0), new SKColor(255, 236, 120, 220), new SKColor(255, 220, 80, 0)],
            [0, 0.72f, 0.86f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(s / 2, s / 2, s / 2, paint);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            Kit.Sparkle(c, s / 2 + MathF.Cos(a) * s * 0.42f, s / 2 + MathF.Sin(a) * s * 0.42f, s * 0.04f, Palette.White);
        }
    }
}
