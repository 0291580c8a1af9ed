// The keypad's page cards (one tinted card per category, with its little motifs, behind its keys) and the call keys' glow.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Each category page of the keypad lies on its own card, in the category's colour, so a child sees
/// at a glance that a swipe brought a new set of sounds. The card fills the cream screen of the
/// keypad background; the motifs stay faint so the keys stand out.
/// </summary>
public sealed class KeypadPagesStep : PictureStep
{
    public const string Root = KeypadPicturesStep.Root + "/page";
    public const int Width = 912;
    public const int Height = 1500;

    public override string Name => "KeypadPages";
    protected override string Version => "pages-5";

    public static string PagePath(string category) => $"{Root}/{category}.png";

    /// <summary>The glow of the wide hello and bye keys: an even oval, brightest in its middle.</summary>
    public const string CallGlow = KeypadPicturesStep.Root + "/glow/call_key_glow.png";

    public override IReadOnlyList<PictureJob> Jobs() =>
    [
        .. KeypadPicturesStep.Categories.Select((c, i) => new PictureJob(PagePath(c.Name), Width, Height, canvas => DrawPage(canvas, c.Name, c.Color, i))),
        new(CallGlow, 420, 260, canvas => DrawOvalGlow(canvas, 420, 260)),
    ];

    /// <summary>A warm radial glow stretched to an oval; the gradient is laid out in the stretched space so it stays centred.</summary>
    public static void DrawOvalGlow(SKCanvas c, int w, int h)
    {
        var r = Math.Min(w, h) / 2f;
        c.Save();
        c.Scale(w / (2 * r), h / (2 * r));
        using var shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
            [new SKColor(255, 250, 200, 255), new SKColor(255, 236, 120, 200), new SKColor(255, 220, 80, 0)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(r, r, r, paint);
        c.Restore();
    }

    public static void DrawPage(SKCanvas c, string category, SKColor color, int seed)
    {
        const float w = Width, h = Height;
        var card = Kit.RoundRect(w * 0.015f, h * 0.01f, w * 0.97f, h * 0.975f, w * 0.09f);
        Kit.Shape(c, card, Palette.Lighter(color, 0.8f), w * 0.014f, Palette.Lighter(Palette.Darker(color, 0.2f), 0.2f), light: 0.25f);
        c.Save();
        c.ClipPath(card, antialias: true);
        Motifs(c, category, Palette.Lighter(color, 0.55f), w, h, seed);
        c.Restore();
    }

    /// <summary>Faint motifs scattered on a jittered grid (fixed seed): stars, clouds, hearts, or the instrument and notes.</summary>
    private static void Motifs(SKCanvas c, string category, SKColor ink, float w, float h, int seed)
    {
        var random = new Random(1000 + seed);
        const int cols = 4, rows = 7;
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < cols; col++)
            {
                // Kept off the card's rim, so no motif is cut by its edge.
                var x = Math.Clamp((col + 0.5f + (float)(random.NextDouble() - 0.5) * 0.6f) * w / cols, w * 0.14f, w * 0.86f);
                var y = (row + 0.5f + (float)(random.NextDouble() - 0.5) * 0.5f) * h / rows;
                var size = w * (0.035f + 0.02f * (float)random.NextDouble());
                var tone = ink.WithAlpha((byte)(110 + random.Next(60)));
                switch (category)
                {
                    case "number":
                        using (var star = Kit.Star(x, y, size, size * 0.5f, 5, -90 + random.Next(40)))
                            Kit.Flat(c, star, tone);
                        break;
                    case "car":
                        Kit.Cloud(c, x, y, size * 2.6f, 150);
                        break;
                    case "animal":
                        using (var heart = Kit.Heart(x, y, size))
                            Kit.Flat(c, heart, tone);
                        break;
                    default:
                        // The page's own instrument, faint, beside a note: the four instrument pages differ at a glance.
                        if ((row + col) % 2 == 0)
                        {
                            using var faint = new SKPaint { Color = SKColors.White.WithAlpha(90) };
                            c.SaveLayer(faint);
                            InstrumentPictures.Draw(c, category, x, y, size * 2.6f);
                            c.Restore();
                        }
                        else Kit.Note(c, x, y, size * 0.9f, tone);
                        break;
                }
            }
    }
}
