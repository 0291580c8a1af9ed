// UI images on screen: raw images with UV rectangles, sliced borders, filled shares.
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// Draws UI images on a 400 × 400 offscreen screen and checks single pixels of the result. Each
/// test gets a rig and canvas from Make, adds a graphic with Add, changes its properties and calls
/// Frame again, since a frame's bytes only show the state at the time it was drawn. Sample points
/// are counted from the bottom-left and lie some pixels away from the colour boundaries, so edge
/// filtering does not decide a result.
/// </summary>
public class ImageDrawingTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);

    /// <summary>
    /// The caller owns the returned rig and must dispose it, which is why each test binds it to a
    /// using variable.
    /// </summary>
    private static (OffscreenRig Rig, GameObject Canvas) Make()
    {
        var rig = new OffscreenRig(400, 400);
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        return (rig, canvas);
    }

    private static T Add<T>(GameObject canvas, Vector2 size) where T : Graphic, new()
    {
        var go = new GameObject(typeof(T).Name, canvas, rect: true);
        // No position is set, so the graphic sits in the middle of the canvas: a width of 200 on
        // the 400-pixel screen covers x 100 to 300.
        go.RectTransform!.SizeDelta = size;
        return go.AddComponent<T>();
    }

    [Fact]
    public void ARawImageShowsItsUvRectAndMirrorsWithANegativeWidth()
    {
        var (rig, canvas) = Make();
        using var _ = rig;
        var t = new Texture2D(100, 100);
        for (var y = 0; y < 100; y++) for (var x = 0; x < 100; x++) t.SetPixel32(x, y, x < 50 ? Red : Blue);
        var raw = Add<RawImage>(canvas, new Vector2(200, 200));
        raw.Texture = t;
        var f = rig.Frame();
        // x 120 is a tenth of the way across the picture, in its red half; x 280 is nine tenths
        // across, in the blue half.
        Assert.Equal(Red, rig.At(f, 120, 200));
        Assert.Equal(Blue, rig.At(f, 280, 200));

        // Only the right half of the picture is shown, so x 120 now samples u = 0.5 + 0.1 × 0.5 =
        // 0.55, which is blue.
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        f = rig.Frame();
        Assert.Equal(Blue, rig.At(f, 120, 200));

        // Starting at u = 1 with width −1 runs backwards: x 120 samples u 0.9 (blue) and x 280
        // samples u 0.1 (red).
        raw.UvRect = new Rect(1, 0, -1, 1);
        f = rig.Frame();
        Assert.Equal(Blue, rig.At(f, 120, 200));
        Assert.Equal(Red, rig.At(f, 280, 200));

        raw.SetNativeSize();
        Assert.Equal(new Vector2(100, 100), raw.RectTransform.Size);
    }

    [Fact]
    public void SlicedImagesKeepTheirBordersAndFilledImagesShowTheirShare()
    {
        var (rig, canvas) = Make();
        using var _ = rig;
        // 30 × 30: a 10-pixel red frame around a blue centre.
        var t = new Texture2D(30, 30);
        for (var y = 0; y < 30; y++) for (var x = 0; x < 30; x++) t.SetPixel32(x, y, x is >= 10 and < 20 && y is >= 10 and < 20 ? Blue : Red);
        var sprite = Sprite.Create(t, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10));
        var image = Add<Image>(canvas, new Vector2(300, 100));
        image.Sprite = sprite;
        image.ImageType = ImageType.Sliced;
        var f = rig.Frame();
        // The image spans x 50..350, y 150..250: borders stay 10 pixels wide.
        Assert.Equal(Red, rig.At(f, 55, 200));
        // Stretched without slicing, the red border would be 100 pixels wide and this point, 15
        // pixels in, would still be red.
        Assert.Equal(Blue, rig.At(f, 65, 200));
        Assert.Equal(Blue, rig.At(f, 335, 200));
        Assert.Equal(Red, rig.At(f, 345, 200));
        Assert.Equal(Red, rig.At(f, 200, 245));

        image.Sprite = null;
        image.ImageType = ImageType.Filled;
        // Half of the 300-pixel width is filled from the left, x 50 to 200, so 190 is green and
        // 210 shows the black background.
        image.FillAmount = 0.5f;
        image.Color = new Color(0, 1, 0);
        f = rig.Frame();
        Assert.Equal(new Color32(0, 255, 0), rig.At(f, 190, 200));
        Assert.Equal(new Color32(0, 0, 0), rig.At(f, 210, 200));
        // Origin 1 fills from the right instead, x 200 to 350, which swaps the two results.
        image.FillOrigin = 1;
        f = rig.Frame();
        Assert.Equal(new Color32(0, 0, 0), rig.At(f, 190, 200));
        Assert.Equal(new Color32(0, 255, 0), rig.At(f, 210, 200));
    }
}
