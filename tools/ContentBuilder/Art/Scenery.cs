// Backgrounds shared by pictures and videos: a sunny sky with clouds over rolling green hills.
using SkiaSharp;

namespace ContentBuilder.Art;

public static class Scenery
{
    /// <summary>
    /// Sky, sun, clouds and two hills with flowers; <paramref name="horizon"/> is the hills' top as a fraction of
    /// the height. Wide pictures may ask for more clouds and flowers so the sky and the grass are not bare, and
    /// for the sun further in (<paramref name="sunX"/>, a fraction of the width), since their sides are often cut off.
    /// </summary>
    public static void Meadow(SKCanvas canvas, int width, int height, int seed, float horizon = 0.72f, float cloudShift = 0, int clouds = 5, int flowers = 14, float sunX = 0.82f)
    {
        Kit.VerticalGradient(canvas, new SKRect(0, 0, width, height), Palette.SkyDeep, Palette.Sky, new SKColor(0xD8, 0xF6, 0xFF));
        var unit = Math.Min(width, height) / 1080f;
        // Low enough that its glow stays whole in a wide, short picture.
        Sun(canvas, width * sunX, Math.Max(height * 0.1f, 190 * unit), 110 * unit);

        var random = new Random(seed);
        for (var i = 0; i < clouds; i++)
        {
            var w = (220 + random.Next(160)) * unit;
            var x = (float)((random.NextDouble() * 1.2 - 0.1) * width + cloudShift * w * (0.5 + i * 0.2)) % (width + w);
            var y = (float)(height * (0.06 + random.NextDouble() * (horizon - 0.3)));
            Kit.Cloud(canvas, x, y, w, 235);
        }

        var top = height * horizon;
        Hill(canvas, width, height, top, Palette.GrassDeep, -0.25f, 1.5f);
        Hill(canvas, width, height, top + 70 * unit, Palette.Grass, 0.2f, 1.3f);
        for (var i = 0; i < flowers; i++)
        {
            var x = (float)(random.NextDouble() * width);
            var y = (float)(top + (120 + random.NextDouble() * 0.9 * (height - top - 120)) * 1);
            if (y > height - 20 * unit) continue;
            Flower(canvas, x, y, (14 + random.Next(10)) * unit, i);
        }
    }

    public static void Sun(SKCanvas canvas, float cx, float cy, float r)
    {
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r * 2.2f,
                [new SKColor(255, 240, 150, 160), new SKColor(255, 240, 150, 0)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r * 2.2f, glow);
        }
        Kit.Shape(canvas, Kit.Circle(cx, cy, r), Palette.Sun, r * 0.06f, new SKColor(0xF5, 0xA6, 0x23));
    }

    private static void Hill(SKCanvas canvas, int width, int height, float top, SKColor color, float phase, float stretch)
    {
        var p = new SKPath();
        p.MoveTo(0, height);
        p.LineTo(0, top + 40);
        for (var x = 0; x <= width; x += 20)
            p.LineTo(x, top + 40 * MathF.Sin(x / (float)width * MathF.PI * stretch + phase * 6));
        p.LineTo(width, height);
        p.Close();
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, top - 40), new SKPoint(0, height),
            [Palette.Lighter(color, 0.15f), color], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(p, paint);
    }

    public static void Flower(SKCanvas canvas, float x, float y, float r, int index)
    {
        SKColor[] petals = [Palette.Pink, Palette.Yellow, Palette.White, Palette.Purple, Palette.Red];
        using var petal = Kit.Fill(petals[index % petals.Length]);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2 / 5;
            canvas.DrawCircle(x + MathF.Cos(a) * r * 0.75f, y + MathF.Sin(a) * r * 0.75f, r * 0.55f, petal);
        }
        using var middle = Kit.Fill(Palette.Orange);
        canvas.DrawCircle(x, y, r * 0.45f, middle);
    }

    /// <summary>Soft confetti dots and twinkles scattered over a picture, for a festive look.</summary>
    public static void Confetti(SKCanvas canvas, int width, int height, int seed, int count, float alpha = 1)
    {
        var random = new Random(seed);
        SKColor[] colors = [Palette.Pink, Palette.Yellow, Palette.Teal, Palette.Orange, Palette.Purple, Palette.White];
        var unit = Math.Min(width, height) / 1080f;
        for (var i = 0; i < count; i++)
        {
            var x = (float)random.NextDouble() * width;
            var y = (float)random.NextDouble() * height;
            var c = colors[random.Next(colors.Length)].WithAlpha((byte)(220 * alpha));
            if (i % 3 == 0) Kit.Sparkle(canvas, x, y, (14 + random.Next(14)) * unit, c);
            else
            {
                using var dot = Kit.Fill(c);
                canvas.DrawCircle(x, y, (6 + random.Next(8)) * unit, dot);
            }
        }
    }
}
