// Times rasterising a text that changes every time at 48 px, against Skia drawing the same strings with fonts and a surface made once.
using System.Diagnostics;
using System.Globalization;
using Engine.UI;
using SkiaSharp;

namespace RenderBench;

public static class TextRasters
{
    private const float PixelSize = 48f;
    private const int Count = 400;
    private static readonly string[] Words = ["안녕하세요", "Hello!", "你好", "¡Hola!", "Olá!"];

    public static void Run(int runs)
    {
        var chain = FontLibrary.Chain(FontLibrary.DefaultFamily, FontStyle.Normal, "ko", null);
        var texts = Enumerable.Range(0, Count).Select(i => $"{Words[i % Words.Length]} {i.ToString(CultureInfo.InvariantCulture)}").ToArray();
        var engine = new List<double>();
        var floor = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            var perRaster = PerCall(texts, t => TextRasterizer.Rasterize(t, chain, PixelSize, float.PositiveInfinity, 0.5f, 1f));
            var perDraw = SkiaFloor(texts, chain);
            engine.Add(perRaster);
            floor.Add(perDraw);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"text run {run}: raster {perRaster * 1000:0.0} µs, Skia floor {perDraw * 1000:0.0} µs, ratio {perRaster / perDraw:0.0}"));
        }
        var ratios = engine.Zip(floor, (e, f) => e / f).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"changing text at {PixelSize} px: median {Median(engine):0.000} ms per raster (min {engine.Min():0.000}, max {engine.Max():0.000}); " +
            $"floor (Skia drawing it with fonts and surface made once) {Median(floor):0.000} ms; ratio {Median(ratios):0.0} (min {ratios.Min():0.0}, max {ratios.Max():0.0}); goal 0.1 ms"));
    }

    /// <summary>Median milliseconds of one call over several passes of every text.</summary>
    private static double PerCall(string[] texts, Action<string> action)
    {
        foreach (var t in texts.Take(20)) action(t);
        var passes = new List<double>();
        var clock = new Stopwatch();
        for (var pass = 0; pass < 5; pass++)
        {
            clock.Restart();
            foreach (var t in texts) action(t);
            passes.Add(clock.Elapsed.TotalMilliseconds / texts.Length);
        }
        return Median(passes);
    }

    /// <summary>The least any rasteriser must do: clear a surface of the text's size and draw the runs with fonts made once.</summary>
    private static double SkiaFloor(string[] texts, IReadOnlyList<SKTypeface> chain)
    {
        var fonts = chain.Select(f => new SKFont(f, PixelSize) { Subpixel = true, Edging = SKFontEdging.Antialias }).ToArray();
        using var surface = SKSurface.Create(new SKImageInfo(400, 80, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        try
        {
            return PerCall(texts, t =>
            {
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                // The word and the number come from different faces for the Latin words, as in the real raster.
                var space = t.IndexOf(' ', StringComparison.Ordinal);
                var first = fonts[0];
                canvas.DrawText(t[..space], 2, 60, SKTextAlign.Left, first, paint);
                canvas.DrawText(t[space..], 2 + first.MeasureText(t[..space]), 60, SKTextAlign.Left, fonts[^1], paint);
                canvas.Flush();
            });
        }
        finally
        {
            foreach (var f in fonts) f.Dispose();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
