// A UI text: laid out in its rectangle, rasterised once per change, drawn tinted by its colour.
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// The text is rasterised at the screen resolution it is drawn at, and again only when the string,
/// font, size, style, wrapping width or that resolution (in steps of about a fifth) change; a colour
/// change costs nothing. <see cref="FontSize"/> is in canvas pixels. A font that cannot be found
/// logs once and the text draws nothing.
/// </summary>
public sealed class Text : Graphic
{
    private Texture2D? raster;
    private RasterKey? rasterKey;
    private float rasterScale = 1f;
    private bool fontWarned;

    public string Value { get; set; } = "";
    public Font? Font { get; set; }
    /// <summary>A built-in family ("Sans") used when <see cref="Font"/> is empty.</summary>
    public string FontName { get; set; } = FontLibrary.DefaultFamily;
    public int FontSize { get; set; } = 36;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Shrinks the size (down to <see cref="MinSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public int MinSize { get; set; } = 10;
    /// <summary>Language of the text ("ko", "en", "zh", "es", "pt"): picks the glyph shapes of shared CJK characters.</summary>
    public string? Language { get; set; }

    /// <summary>How many times this text has been rasterised (benchmarks and tests read it).</summary>
    public int RasterizeCount { get; private set; }
    /// <summary>The size in canvas pixels the last raster covers (what set-native-size uses).</summary>
    public Vector2 RenderedSize { get; private set; }

    /// <summary>The string under the name scene files and screens use for it; same as <see cref="Value"/>.</summary>
#pragma warning disable IDE1006
    public string text { get => Value; set => Value = value; }
#pragma warning restore IDE1006

    public override Vector2? NativeSize => RenderedSize;

    /// <summary>The width in canvas pixels the text takes on one line at its own size (no wrapping, no best fit); 0 without a font.</summary>
    public float PreferredWidth
    {
        get
        {
            if (string.IsNullOrEmpty(Value)) return 0f;
            var chain = FontLibrary.Chain(FontName, FontStyle, Language, Font);
            return chain.Count == 0 ? 0f : TextRasterizer.Measure(Value, chain, FontSize, float.PositiveInfinity, LineSpacing).Width;
        }
    }

    protected internal override void OnDestroy()
    {
        raster?.Dispose();
        raster = null;
    }

    protected internal override void OnDraw(DrawContext context, Color color)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var rt = RectTransform;
        var scale = MathF.Abs(Transform.LossyScale.X) * context.PixelsPerUnit;
        if (scale <= 1e-6f) return;
        if (!EnsureRaster(rt.Rect, scale, context)) return;
        var size = new Vector2(raster!.Width, raster.Height) / rasterScale;
        var pad = TextRasterizer.Padding / rasterScale;
        var r = rt.Rect;
        var h = (int)Alignment % 3 * 0.5f;
        var v = (int)Alignment / 3 * 0.5f;
        var inner = size - new Vector2(pad * 2);
        var x = r.X + (r.Width - inner.X) * h - pad;
        var y = r.YMax - inner.Y - (r.Height - inner.Y) * v - pad;
        context.DrawQuad(raster, new Rect(0, 0, raster.Width, raster.Height), new Rect(x, y, size.X, size.Y), rt.LocalToWorldMatrix, color);
    }

    private bool EnsureRaster(Rect rect, float scale, DrawContext context)
    {
        // Resolution steps of 2^(1/4): a scale tween re-rasterises a few times, not every frame.
        var step = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(scale) * 4f - 1e-4f) / 4f);
        var key = new RasterKey(Value, Font, FontName, FontSize, FontStyle, Language, HorizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Round(rect.Width, 1) : -1,
            (int)Alignment % 3, LineSpacing, BestFit ? MathF.Round(rect.Height, 1) : -1, BestFit ? MinSize : 0, step);
        if (raster != null && rasterKey == key) return true;
        var chain = FontLibrary.Chain(FontName, FontStyle, Language, Font);
        if (chain.Count == 0)
        {
            if (!fontWarned)
            {
                fontWarned = true;
                context.Runtime.Log.Error($"[Error] Text on '{GameObject.Path}': font '{Font?.Name ?? FontName}' not found; drawing nothing");
            }
            return false;
        }
        var maxWidth = HorizontalOverflow == HorizontalWrapMode.Wrap && rect.Width > 0 ? rect.Width * step : float.PositiveInfinity;
        var size = (float)FontSize;
        if (BestFit)
        {
            while (size > MinSize)
            {
                var (w, hgt) = TextRasterizer.Measure(Value, chain, size * step, maxWidth, LineSpacing);
                if (hgt <= rect.Height * step + 0.5f && (HorizontalOverflow == HorizontalWrapMode.Wrap || w <= rect.Width * step + 0.5f)) break;
                size = Math.Max(MinSize, size - 2);
            }
        }
        var result = TextRasterizer.Rasterize(Value, chain, size * step, maxWidth, (int)Alignment % 3 * 0.5f, LineSpacing);
        if (raster != null && raster.Width == result.Width && raster.Height == result.Height) raster.UpdatePixels(result.Rgba, result.Width, result.Height);
        else
        {
            raster?.Dispose();
            raster = new Texture2D(result.Width, result.Height) { Name = "text " + GameObject.Name };
            raster.UpdatePixels(result.Rgba, result.Width, result.Height);
        }
        rasterKey = key;
        rasterScale = step;
        RasterizeCount++;
        RenderedSize = new Vector2(result.Width - TextRasterizer.Padding * 2, result.Height - TextRasterizer.Padding * 2) / step;
        return true;
    }

    private sealed record RasterKey(string Text, Font? Font, string FontName, int Size, FontStyle Style, string? Language, float WrapWidth,
        int Align, float LineSpacing, float FitHeight, int MinSize, float Scale);
}
