// Frames of the intro: the bell drops in and rings, the eight friends hop up to wave, then the sky fills the screen.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Video;

public sealed class IntroVideoDrawer : IFrameDrawer
{
    private static readonly CharacterKind[] Order =
    [
        CharacterKind.Bear, CharacterKind.Bunny, CharacterKind.Elephant, CharacterKind.Duck,
        CharacterKind.Frog, CharacterKind.Cat, CharacterKind.Dog, CharacterKind.Lion,
    ];

    private readonly VideoJob job;
    private readonly SKImage backdrop;

    public IntroVideoDrawer(VideoJob job)
    {
        this.job = job;
        using var surface = SKSurface.Create(new SKImageInfo(job.Width, job.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Scenery.Meadow(surface.Canvas, job.Width, job.Height, seed: 5, horizon: 0.68f);
        backdrop = surface.Snapshot();
    }

    public void Draw(SKCanvas canvas, int frame)
    {
        var w = job.Width;
        var h = job.Height;
        var t = frame / (float)job.Fps;
        var length = (float)job.Seconds;
        var unit = Math.Min(w, h) / 1080f;
        var landscape = w > h;

        canvas.DrawImage(backdrop, 0, 0);

        // The bell drops in, then swings and rings with sparkles.
        var drop = Motion.OutBack(t / 0.9f);
        var bellY = Motion.Lerp(-300 * unit, h * (landscape ? 0.3f : 0.27f), drop);
        var swing = t < 0.9f ? 0 : 18 * MathF.Sin((t - 0.9f) * 9) * MathF.Exp(-(t - 0.9f) * 0.5f);
        canvas.Save();
        canvas.RotateDegrees(swing, w / 2f, bellY - 200 * unit);
        Glyphs.Bell(canvas, w / 2f, bellY, (landscape ? 320 : 400) * unit, Palette.Yellow);
        canvas.Restore();
        if (t > 0.9f)
        {
            var ring = (t - 0.9f) % 1.2f;
            using var wave = Kit.Stroke(Palette.White.WithAlpha((byte)(220 * (1 - ring / 1.2f))), 10 * unit);
            var r = 200 * unit + ring * 260 * unit;
            canvas.DrawArc(new SKRect(w / 2f - r, bellY - r, w / 2f + r, bellY + r), 200, 50, false, wave);
            canvas.DrawArc(new SKRect(w / 2f - r, bellY - r, w / 2f + r, bellY + r), -70, 50, false, wave);
            var random = new Random(3);
            for (var i = 0; i < 10; i++)
            {
                var a = (float)(random.NextDouble() * Math.PI * 2);
                var d = (160 + random.Next(220)) * unit;
                var twinkle = 0.5f + 0.5f * MathF.Sin(t * 6 + i);
                Kit.Sparkle(canvas, w / 2f + MathF.Cos(a) * d, bellY + MathF.Sin(a) * d * 0.8f, (18 + 16 * twinkle) * unit, Palette.White);
            }
        }

        // The friends hop up one after another.
        var perRow = landscape ? 8 : 4;
        var rows = Order.Length / perRow;
        // A screen taller than the video's shape shows it cut at the sides (it covers the screen at its own
        // shape): on tall videos the friends keep to the middle that a 2:5 phone still shows.
        var tall = h > w * 1.6f;
        var span = landscape ? w * 0.9f : tall ? w * 0.68f : w * 0.92f;
        var scale = landscape ? 0.42f * h / 1080f : tall ? 0.56f * unit : 0.62f * unit;
        for (var i = 0; i < Order.Length; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            var appear = 1.2f + i * 0.28f;
            if (t < appear) continue;
            var k = Motion.OutBack((t - appear) / 0.45f);
            var x = (w - span) / 2 + span * (col + 0.5f) / perRow;
            var groundY = landscape ? h * 0.8f : h * (rows == 1 ? 0.8f : (h > w * 1.5f ? 0.64f : 0.6f) + row * (h > w * 1.5f ? 0.17f : 0.22f));
            var y = Motion.Lerp(h + 400 * unit, groundY, k);
            var settled = t - appear;
            var pose = settled < 0.6f
                ? CharacterPose.Joyful
                : CharacterPose.Waving with { RightArm = 136 + 18 * MathF.Sin(t * 12 + i), Hop = 10 * MathF.Abs(MathF.Sin(t * 5 + i)) };
            CharacterPainter.Draw(canvas, Order[i], pose, x, y, scale);
        }

        // The last moments fade to the sky colour that the app's camera clears to after the intro.
        var fade = Motion.Smooth((t - (length - 0.7f)) / 0.6f);
        if (fade > 0)
        {
            using var veil = Kit.Fill(Palette.Sky.WithAlpha((byte)(255 * fade)));
            canvas.DrawRect(0, 0, w, h, veil);
        }
    }

    public void Dispose() => backdrop.Dispose();
}
