// Canvas scale arithmetic at the screen sizes the app meets, and how the canvas root follows it.
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Checks how the canvas scale factor is derived from screen size and match value, and that a live
/// canvas obeys it. The first test calls the scaling function alone with tabulated results. The
/// others build a UiRig, set the match on its CanvasScaler and run a frame before reading any
/// sizes, because the canvas root takes its scale and size during the frame.
/// </summary>
public class CanvasScalerTests
{
    // Expected values worked out by hand: w/1080, h/1920 and their geometric mean.
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1536, 2048, 0f, 1.422222f)]
    [InlineData(1536, 2048, 1f, 1.066667f)]
    [InlineData(1536, 2048, 0.5f, 1.231700f)]
    [InlineData(1920, 1080, 0f, 1.777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1.0f)]
    [InlineData(840, 2100, 0f, 0.777778f)]
    [InlineData(840, 2100, 1f, 1.09375f)]
    [InlineData(840, 2100, 0.5f, 0.922331f)]
    public void ScaleBlendsWidthAndHeightInLogSpace(int w, int h, float match, float expected)
    {
        // The blend is geometric, not linear: for 1536 × 2048 at 0.5 the result is sqrt(1.422222 ×
        // 1.066667) = 1.2317, where a plain average would give 1.2444.
        Assert.Equal(expected, CanvasScaler.ScaleWithScreenSize(w, h, new Vector2(1080, 1920), match), 4);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(840, 2100, 0f)]
    public void AnOverlayCanvasCoversTheScreenInCanvasPixels(int w, int h, float match)
    {
        using var rig = new UiRig(w, h);
        rig.CanvasObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        rig.Frame();
        var scale = CanvasScaler.ScaleWithScreenSize(w, h, new Vector2(1080, 1920), match);
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        var size = rig.Canvas.RectTransform.Size;
        // Canvas size times scale must give back the screen: 1920 × 1080 at match 1 has scale
        // 0.5625 and a canvas of 3413.33 × 1920.
        Assert.Equal(w / scale, size.X, 2);
        Assert.Equal(h / scale, size.Y, 2);
        var corners = rig.Canvas.RectTransform.GetWorldCorners();
        Assert.Equal(0f, corners[0].X, 2);
        Assert.Equal(0f, corners[0].Y, 2);
        Assert.Equal(w, corners[2].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    [Fact]
    public void MatchingTheHeightOnALandscapeScreenKeepsTheFullReferenceHeight()
    {
        using var rig = new UiRig(1920, 1080);
        rig.CanvasObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1;
        // A full-height strip anchored to the canvas edges.
        var strip = rig.AddImage("Strip", Vector2.Zero, Vector2.Zero);
        strip.RectTransform.AnchorMin = new Vector2(0, 0);
        strip.RectTransform.AnchorMax = new Vector2(1, 1);
        rig.Frame();
        Assert.Equal(1920f, strip.RectTransform.Size.Y, 2);
        // Scale is 1080 / 1920 = 0.5625, so the width is 1920 / 0.5625 = 3413.33 canvas pixels.
        Assert.Equal(1920f * 1920f / 1080f, strip.RectTransform.Size.X, 1);

        // A screen resize is followed on the next frame.
        rig.Runtime.Screen.Resize(1080, 1920);
        // Match is still 1, so the new scale is 1920 / 1920 = 1 and the stretched strip narrows to
        // 1080.
        rig.Frame();
        Assert.Equal(1f, rig.Canvas.ScaleFactor, 4);
        Assert.Equal(1080f, strip.RectTransform.Size.X, 2);
    }
}
