// The call app's pictures: the eight call-list buttons, the calling pictures, the touch-effect shapes and the button glow.
using ContentBuilder.Art;
using ContentBuilder.Pipeline;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Button i of the call list shows "images/call/callList/list_0" + (i + 1), with a copy per content
/// language in which the character says hello in that language (the neutral picture is the English one).
/// The backdrops are square and soft so that they can cover any window shape.
/// </summary>
public sealed class CallPicturesStep : PictureStep
{
    public const int ListSize = 420;
    public const int CallingSize = 800;
    public const int TouchSize = 128;
    public const int BackdropSize = 1440;
    public const int ButtonSize = 300;

    /// <summary>"Hello" as the characters say it on the call list, per content language.</summary>
    public static readonly IReadOnlyDictionary<string, string> Hello = new Dictionary<string, string>
    {
        ["ko"] = "안녕!", ["en"] = "Hi!", ["zh"] = "你好!", ["es"] = "¡Hola!", ["pt"] = "Oi!",
    };

    public override string Name => "CallPictures";
    protected override string Version => "call-7";

    public static string ListPath(int button) => $"images/call/callList/list_0{button + 1}";
    public static string CallingPath(CharacterKind kind) => $"images/call/calling/call_{(int)kind}";

    /// <summary>
    /// The touch effect's shapes. The effect picks entry k for call k = 0 to 4, entry 0 for call 5,
    /// 1 for call 6 and 3 for call 7, so five entries are needed.
    /// </summary>
    public static readonly IReadOnlyList<string> TouchShapes = ["star", "heart", "note", "bubble", "sparkle"];

    /// <summary>Pictures drawn to be stretched: their corners keep their size (the sprite border), in canvas pixels.</summary>
    public static readonly IReadOnlyList<(string Path, int Width, int Height, int Border)> Sliced =
    [
        ("images/call/callList/bar_track", 120, 48, 24),
        ("images/call/callList/bar_fill", 120, 48, 24),
        ("images/call/video/cam_frame", 240, 240, 80),
        ("images/call/video/video_frame", 240, 240, 80),
    ];

    /// <summary>Draws the pictures, then writes the sheet beside each stretchable one with its border.</summary>
    public override void Run(BuildContext context, IProgress<double> progress)
    {
        base.Run(context, progress);
        foreach (var (path, w, h, border) in Sliced)
        {
            var sheet = new System.Text.Json.Nodes.JsonObject
            {
                ["pixelsPerUnit"] = 100,
                ["sprites"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject
                {
                    ["name"] = path[(path.LastIndexOf('/') + 1)..],
                    ["rect"] = new System.Text.Json.Nodes.JsonArray(0, 0, w, h),
                    ["border"] = new System.Text.Json.Nodes.JsonArray(border, border, border, border),
                }),
            };
            context.WriteFile($"Resources/{path}.sheet.json", Packaging.Json.Bytes(sheet));
        }
    }

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>();
        foreach (var kind in Enum.GetValues<CharacterKind>())
        {
            jobs.AddRange(ResourcePath.WithLanguageCopies(ListPath((int)kind), ListSize, ListSize, (c, code) => DrawListButton(c, kind, ListSize, code)));
            jobs.Add(new PictureJob(ResourcePath.Png(CallingPath(kind)), CallingSize, CallingSize, c => DrawCalling(c, kind, CallingSize)));
        }
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/bg/list_bg"), BackdropSize, BackdropSize, c => DrawListBackdrop(c, BackdropSize)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/bg/calling_bg"), BackdropSize, BackdropSize, c => DrawCallingBackdrop(c, BackdropSize)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/bg/video_bg"), BackdropSize, BackdropSize, c => DrawVideoBackdrop(c, BackdropSize)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/callList/bar_track"), 120, 48, c => DrawBar(c, 120, 48, track: true)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/callList/bar_fill"), 120, 48, c => DrawBar(c, 120, 48, track: false)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/video/cam_frame"), 240, 240, c => DrawTileFrame(c, 240, Palette.White)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/video/video_frame"), 240, 240, c => DrawTileFrame(c, 240, Palette.Yellow)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/video/cam_empty"), 540, 960, c => DrawCameraPlaceholder(c, 540, 960)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/auto/btn_take"), ButtonSize, ButtonSize, c => DrawRoundCallButton(c, ButtonSize, take: true)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/auto/btn_decline"), ButtonSize, ButtonSize, c => DrawRoundCallButton(c, ButtonSize, take: false)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/auto/btn_glow"), ButtonSize + 100, ButtonSize + 100, c => DrawButtonGlow(c, ButtonSize + 100)));
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/auto/message_card"), CallingSize, CallingSize, c => DrawMessageCard(c, CallingSize)));
        for (var i = 0; i < TouchShapes.Count; i++)
        {
            var shape = TouchShapes[i];
            jobs.Add(new PictureJob(ResourcePath.Png($"images/call/touch/touch_{i}"), TouchSize, TouchSize, c => DrawTouch(c, shape, TouchSize)));
        }
        jobs.Add(new PictureJob(ResourcePath.Png("images/call/callList/list_glow"), ListSize + 80, ListSize + 80, c => DrawGlowRing(c, ListSize + 80)));
        return jobs;
    }

    /// <summary>A rounded card in the character's colour with its waving portrait, a green call badge and a hello bubble.</summary>
    public static void DrawListButton(SKCanvas c, CharacterKind kind, int size, string language)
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
        using (var white = Kit.Fill(Palette.White))
            foreach (var p in parts) c.DrawPath(p, white);
        DrawHelloBubble(c, s, look.Backdrop, language);
    }

    /// <summary>A small white speech bubble at the card's top right with "hello" in the language.</summary>
    private static void DrawHelloBubble(SKCanvas c, float s, SKColor tint, string language)
    {
        var bubble = Glyphs.SpeechBubble(s * 0.73f, s * 0.2f, s * 0.38f);
        bubble.Transform(SKMatrix.CreateScale(-1, 1, s * 0.73f, s * 0.2f));
        Kit.SoftShadow(c, bubble, 0, s * 0.01f, s * 0.012f, 70);
        Kit.Flat(c, bubble, Palette.White, s * 0.012f, Palette.Darker(tint, 0.45f));
        var ink = Palette.Darker(tint, 0.55f);
        Kit.Title(c, Hello[language], language, s * 0.73f, s * 0.185f, s * 0.1f, Palette.Lighter(ink, 0.3f), ink, Palette.White, s * 0.3f);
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

    /// <summary>
    /// Touch-effect shapes are white so that the effect can tint them with the character's colour; a soft
    /// dark shadow under each keeps it visible on light parts of a video.
    /// </summary>
    public static void DrawTouch(SKCanvas c, string shape, int size)
    {
        var s = (float)size;
        using (var layer = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, s * 0.02f, s * 0.035f, s * 0.035f, new SKColor(60, 30, 90, 150)) })
        {
            c.SaveLayer(layer);
            DrawTouchShape(c, shape, s * 0.86f, s * 0.07f);
            c.Restore();
        }
    }

    private static void DrawTouchShape(SKCanvas c, string shape, float s, float offset)
    {
        c.Save();
        c.Translate(offset, offset);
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
        c.Restore();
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

    /// <summary>The call list's backdrop: a mint-to-sky wash with soft dots, little hearts and stars.</summary>
    public static void DrawListBackdrop(SKCanvas c, int size)
    {
        var s = (float)size;
        Kit.VerticalGradient(c, new SKRect(0, 0, s, s), new SKColor(0xC8, 0xF5, 0xE4), new SKColor(0xBF, 0xE8, 0xFF));
        DrawDots(c, s, new SKColor(255, 255, 255, 90), 12);
        var rng = new Random(21);
        for (var i = 0; i < 26; i++)
        {
            var x = (float)rng.NextDouble() * s;
            var y = (float)rng.NextDouble() * s;
            var r = s * (0.012f + 0.014f * (float)rng.NextDouble());
            if (i % 2 == 0) Kit.Flat(c, Kit.Heart(x, y, r * 1.6f), Palette.WithAlpha(Palette.Pink, 90));
            else Kit.Flat(c, Kit.Star(x, y, r * 1.6f, r * 0.75f), Palette.WithAlpha(Palette.Yellow, 120));
        }
    }

    /// <summary>The calling screen's backdrop: a warm violet glow with rings spreading from the middle.</summary>
    public static void DrawCallingBackdrop(SKCanvas c, int size)
    {
        var s = (float)size;
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s * 0.72f,
                   [new SKColor(0xFF, 0xC9, 0xF0), new SKColor(0xB9, 0x8C, 0xFF), new SKColor(0x7A, 0x6C, 0xF0)], [0, 0.55f, 1], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
            c.DrawRect(0, 0, s, s, paint);
        for (var i = 1; i <= 6; i++)
        {
            using var ring = Kit.Stroke(new SKColor(255, 255, 255, (byte)(70 - i * 9)), s * 0.012f);
            c.DrawCircle(s / 2, s / 2, s * (0.12f + i * 0.075f), ring);
        }
        var rng = new Random(5);
        for (var i = 0; i < 22; i++)
            Kit.Sparkle(c, (float)rng.NextDouble() * s, (float)rng.NextDouble() * s, s * (0.008f + 0.01f * (float)rng.NextDouble()), new SKColor(255, 255, 255, 170));
    }

    /// <summary>Behind the video where the window is wider than the video: a calm blue with soft dots.</summary>
    public static void DrawVideoBackdrop(SKCanvas c, int size)
    {
        var s = (float)size;
        Kit.VerticalGradient(c, new SKRect(0, 0, s, s), new SKColor(0x9E, 0xDB, 0xFF), new SKColor(0x7C, 0xB8, 0xF8));
        DrawDots(c, s, new SKColor(255, 255, 255, 70), 10);
    }

    private static void DrawDots(SKCanvas c, float s, SKColor color, int perRow)
    {
        using var dot = Kit.Fill(color);
        var step = s / perRow;
        for (var row = 0; row < perRow; row++)
            for (var col = 0; col < perRow; col++)
                c.DrawCircle((col + (row % 2) * 0.5f) * step, (row + 0.5f) * step, step * 0.16f, dot);
    }

    /// <summary>A download bar part, drawn as a capsule to be stretched sideways (sliced at its round ends).</summary>
    public static void DrawBar(SKCanvas c, int w, int h, bool track)
    {
        var pill = Kit.RoundRect(2, 2, w - 4, h - 4, (h - 4) / 2f);
        if (track) Kit.Flat(c, pill, new SKColor(255, 255, 255, 210), 3, new SKColor(0x5A, 0x7A, 0x9A, 200));
        else
        {
            Kit.Shape(c, pill, Palette.Green, 0, light: 0.5f);
            Kit.Gloss(c, w / 2f, h * 0.3f, w * 0.4f, h * 0.12f, 120);
        }
    }

    /// <summary>A rounded frame around a picture tile: its inner hole has rounded corners that cover a square picture's corners.</summary>
    public static void DrawTileFrame(SKCanvas c, int size, SKColor color)
    {
        var s = (float)size;
        var border = s * 0.1f;
        var outer = Kit.RoundRect(0, 0, s, s, s * 0.3f);
        var hole = Kit.RoundRect(border, border, s - 2 * border, s - 2 * border, s * 0.2f);
        using var ring = outer.Op(hole, SKPathOp.Difference) ?? outer;
        Kit.Shape(c, ring, color, s * 0.012f, Palette.Darker(color, 0.3f), light: 0.6f);
    }

    /// <summary>What the camera corner shows without a camera picture: a smiling child's face on a soft colour.</summary>
    public static void DrawCameraPlaceholder(SKCanvas c, int w, int h)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, w, h), new SKColor(0xFF, 0xE9, 0xC7), new SKColor(0xFF, 0xD0, 0xA8));
        var cx = w / 2f;
        var cy = h * 0.46f;
        var r = w * 0.3f;
        Kit.Shape(c, Kit.Ellipse(cx, cy + r * 1.55f, r * 1.25f, r * 0.7f), Palette.Teal, w * 0.012f);
        Kit.Shape(c, Kit.Circle(cx, cy, r), new SKColor(0xFF, 0xD8, 0xB0), w * 0.012f, Palette.Darker(new SKColor(0xE0, 0xA0, 0x70), 0.3f));
        Kit.Flat(c, Kit.Ellipse(cx, cy - r * 0.72f, r * 0.9f, r * 0.42f), new SKColor(0x8A, 0x5A, 0x3A));
        Kit.Eye(c, cx - r * 0.38f, cy, r * 0.14f);
        Kit.Eye(c, cx + r * 0.38f, cy, r * 0.14f);
        using (var smile = Kit.Stroke(Palette.MouthDark, w * 0.018f))
        {
            smile.StrokeCap = SKStrokeCap.Round;
            c.DrawArc(new SKRect(cx - r * 0.35f, cy + r * 0.05f, cx + r * 0.35f, cy + r * 0.55f), 20, 140, false, smile);
        }
        Kit.Flat(c, Kit.Circle(cx - r * 0.62f, cy + r * 0.3f, r * 0.13f), Palette.WithAlpha(Palette.Blush, 150));
        Kit.Flat(c, Kit.Circle(cx + r * 0.62f, cy + r * 0.3f, r * 0.13f), Palette.WithAlpha(Palette.Blush, 150));
    }

    /// <summary>The big round take (green, handset lifted) and decline (red, handset down) buttons of a surprise call or message.</summary>
    public static void DrawRoundCallButton(SKCanvas c, int size, bool take)
    {
        var s = (float)size;
        var color = take ? Palette.Green : Palette.Red;
        var disc = Kit.Circle(s / 2, s / 2, s * 0.44f);
        Kit.SoftShadow(c, disc, 0, s * 0.03f, s * 0.03f, 90);
        Kit.Shape(c, disc, color, s * 0.035f, Palette.Darker(color, 0.45f), light: 0.5f);
        var parts = Glyphs.Handset(s / 2, s * 0.5f, s * 0.56f, take ? -22 : Glyphs.HungUpTilt);
        using (var rim = Kit.Stroke(Palette.Darker(color, 0.35f), s * 0.04f))
            foreach (var p in parts) c.DrawPath(p, rim);
        using (var white = Kit.Fill(Palette.White))
            foreach (var p in parts) c.DrawPath(p, white);
        Kit.Gloss(c, s * 0.42f, s * 0.24f, s * 0.22f, s * 0.08f, 110);
    }

    /// <summary>The glow behind a surprise screen's button while it is pressed.</summary>
    public static void DrawButtonGlow(SKCanvas c, int size)
    {
        var s = (float)size;
        using var shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s / 2,
            [new SKColor(255, 255, 230, 255), new SKColor(255, 240, 150, 200), new SKColor(255, 220, 80, 0)], [0.55f, 0.75f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(s / 2, s / 2, s / 2, paint);
    }

    /// <summary>An incoming message: a big speech bubble with a heart, a sticker star and a little bell.</summary>
    public static void DrawMessageCard(SKCanvas c, int size)
    {
        var s = (float)size;
        using (var wave = Kit.Stroke(Palette.White.WithAlpha(150), s * 0.02f))
        {
            c.DrawCircle(s / 2, s / 2, s * 0.47f, wave);
            c.DrawCircle(s / 2, s / 2, s * 0.43f, wave);
        }
        var bubble = Glyphs.SpeechBubble(s / 2, s * 0.52f, s * 0.72f);
        Kit.SoftShadow(c, bubble, 0, s * 0.02f, s * 0.02f, 90);
        Kit.Shape(c, bubble, Palette.Orange, s * 0.025f, Palette.Darker(Palette.Orange, 0.45f), light: 0.5f);
        Kit.Shape(c, Kit.Heart(s * 0.42f, s * 0.45f, s * 0.16f), Palette.Pink, s * 0.015f, Palette.White);
        Kit.Shape(c, Kit.Star(s * 0.62f, s * 0.44f, s * 0.1f, s * 0.05f), Palette.Yellow, s * 0.012f, Palette.White);
        Glyphs.Bell(c, s * 0.78f, s * 0.2f, s * 0.2f, Palette.Yellow);
        Kit.Sparkle(c, s * 0.2f, s * 0.22f, s * 0.04f, Palette.White);
    }
}
