// Outlined words in pictures: the outline runs round the letters' outside, never into their counters.
using ContentBuilder.Art;
using SkiaSharp;
using Xunit;

namespace ContentBuilder.Tests;

public class OutlinedTextTests
{
    private static readonly SKColor Background = new(0x40, 0xC0, 0x60);
    private static readonly SKColor Outline = new(0x10, 0x30, 0x18);
    private const float Size = 72;

    [Theory]
    [InlineData("OK", "en", 'O')]
    [InlineData("0", "en", '0')]
    [InlineData("8", "en", '8')]
    [InlineData("확인", "ko", '인')]
    public void A_counter_shows_the_background_not_a_shape_of_the_outline(string text, string language, char holed)
    {
        // The confirm button's size: 72 px letters on a 560-wide picture.
        const int w = 560, h = 170;
        using var bitmap = new SKBitmap(w, h);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(Background);
            Kit.Title(canvas, text, language, w / 2f, h / 2f, Size, SKColors.White, SKColors.White, Outline, w * 0.9f);
        }
        // Every point of the counter a few pixels clear of the letter's ink must show the background.
        var counter = CounterPoints(text, language, holed, w, h);
        Assert.NotEmpty(counter);
        var wrong = counter.Where(p => !Near(bitmap.GetPixel((int)p.X, (int)p.Y), Background)).ToList();
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {counter.Count} points in the counter of '{holed}' do not show the background, e.g. {string.Join(", ", wrong.Take(3))}");
    }

    [Fact]
    public void The_silhouette_fills_the_holes_and_keeps_the_outside()
    {
        using var font = new SKFont(Fonts.For("en"), 200);
        using var path = font.GetTextPath("O", new SKPoint(0, 0));
        using var silhouette = Kit.Silhouette(path);
        var middle = new SKPoint(path.Bounds.MidX, path.Bounds.MidY);
        Assert.False(path.Contains(middle.X, middle.Y));
        Assert.True(silhouette.Contains(middle.X, middle.Y));
        Assert.False(silhouette.Contains(path.Bounds.Left - 2, path.Bounds.MidY));
        Assert.Equal(path.Bounds, silhouette.Bounds);
    }

    /// <summary>The points of the counters of <paramref name="holed"/>, 3 px or more from its ink, where <see cref="Kit.Title"/> draws the text.</summary>
    private static List<SKPoint> CounterPoints(string text, string language, char holed, int w, int h)
    {
        using var font = new SKFont(Fonts.For(language), Size) { Subpixel = true };
        var width = font.MeasureText(text);
        if (width > w * 0.9f) font.Size = Size * w * 0.9f / width;
        using var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        var shift = new SKPoint(w / 2f - b.MidX, h / 2f - b.MidY);
        var before = font.MeasureText(text[..text.IndexOf(holed)]);
        using var letter = font.GetTextPath(holed.ToString(), new SKPoint(before, 0));
        using var silhouette = Kit.Silhouette(letter);
        var lb = letter.Bounds;
        var points = new List<SKPoint>();
        for (var y = lb.Top; y <= lb.Bottom; y += 1)
            for (var x = lb.Left; x <= lb.Right; x += 1)
                if (!letter.Contains(x, y) && silhouette.Contains(x, y) && Depth(letter, x, y) >= 3)
                    points.Add(new SKPoint(x + shift.X, y + shift.Y));
        return points;
    }

    /// <summary>How far (up to 40 px) a point lies from the letter's ink along the eight compass directions, the smallest of them.</summary>
    private static float Depth(SKPath letter, float x, float y)
    {
        var depth = 40f;
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) })
            for (var d = 1; d < 40; d++)
                if (letter.Contains(x + dx * d, y + dy * d)) { depth = Math.Min(depth, d); break; }
        return depth;
    }

    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 40;
}
