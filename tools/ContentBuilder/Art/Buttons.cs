// Round, glossy push buttons with a white symbol, and the symbols: again, go, yes, close.
using SkiaSharp;

namespace ContentBuilder.Art;

public static class Buttons
{
    /// <summary>A round, glossy push button with a white symbol, drawn filled or as a thick line.</summary>
    public static void Round(SKCanvas c, float s, SKColor color, SKPath symbol, bool filled)
    {
        var disc = Kit.Circle(s / 2, s / 2 - s * 0.01f, s * 0.44f);
        Kit.SoftShadow(c, disc, 0, s * 0.03f, s * 0.025f, 90);
        Kit.Shape(c, disc, color, s * 0.035f, Palette.Darker(color, 0.45f), light: 0.45f);
        using (var rim = Kit.Stroke(Palette.Darker(color, 0.4f), s * (filled ? 0.03f : 0.075f)))
        {
            rim.StrokeCap = SKStrokeCap.Round;
            rim.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(symbol, rim);
        }
        if (filled) Kit.Flat(c, symbol, Palette.White);
        else
        {
            using var white = Kit.Stroke(Palette.White, s * 0.045f);
            white.StrokeCap = SKStrokeCap.Round;
            white.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(symbol, white);
        }
        Kit.Gloss(c, s * 0.4f, s * 0.24f, s * 0.22f, s * 0.08f, 110);
    }

    /// <summary>A circular arrow: "again".</summary>
    public static SKPath ReplayArrow(float s)
    {
        var r = s * 0.2f;
        var p = new SKPath();
        p.AddArc(new SKRect(s / 2 - r, s / 2 - r, s / 2 + r, s / 2 + r), -60, 290);
        var tip = new SKPoint(s / 2 + r * MathF.Cos(-MathF.PI / 3), s / 2 + r * MathF.Sin(-MathF.PI / 3));
        p.MoveTo(tip.X - s * 0.09f, tip.Y - s * 0.035f);
        p.LineTo(tip.X, tip.Y);
        p.LineTo(tip.X - s * 0.02f, tip.Y + s * 0.09f);
        return p;
    }

    /// <summary>A rounded play triangle: "go".</summary>
    public static SKPath PlayTriangle(float s) =>
        Kit.RoundPolygon([new(s * 0.41f, s * 0.3f), new(s * 0.72f, s * 0.5f), new(s * 0.41f, s * 0.7f)], s * 0.04f);

    /// <summary>A tick: "yes, this one".</summary>
    public static SKPath CheckMark(float s)
    {
        var p = new SKPath();
        p.MoveTo(s * 0.3f, s * 0.52f);
        p.LineTo(s * 0.45f, s * 0.66f);
        p.LineTo(s * 0.71f, s * 0.36f);
        return p;
    }

    /// <summary>A cross: "close".</summary>
    public static SKPath Cross(float s)
    {
        var p = new SKPath();
        p.MoveTo(s * 0.35f, s * 0.35f);
        p.LineTo(s * 0.65f, s * 0.65f);
        p.MoveTo(s * 0.65f, s * 0.35f);
        p.LineTo(s * 0.35f, s * 0.65f);
        return p;
    }
}
