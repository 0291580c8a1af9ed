// Pictures drawn at a steady size other than their own go through a resized copy on the software renderer.
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class ScaledCopyTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);

    [Fact]
    public void A_steady_scaled_picture_looks_the_same_through_its_copy_and_a_changing_one_is_not_copied()
    {
        using var rig = new OffscreenRig(400, 400);
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var t = new Texture2D(64, 64);
        for (var y = 0; y < 64; y++) for (var x = 0; x < 64; x++) t.SetPixel32(x, y, x < 32 ? Red : Blue);
        var go = new GameObject("Picture", canvas, rect: true);
        go.RectTransform!.SizeDelta = new Vector2(200, 150);
        var raw = go.AddComponent<RawImage>();
        raw.Texture = t;
        raw.Color = new Color(1, 1, 1, 0.5f);

        var scaledBlit = rig.Frame();
        var copiesBefore = rig.Device.Textures.ScaleBakeCount;
        rig.Frame();
        var throughCopy = rig.Frame();
        Assert.Equal(copiesBefore + 1, rig.Device.Textures.ScaleBakeCount);
        foreach (var (x, y) in new[] { (120, 200), (180, 140), (260, 250), (290, 270), (50, 50) })
        {
            var a = rig.At(scaledBlit, x, y);
            var b = rig.At(throughCopy, x, y);
            Assert.True(Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3, $"({x},{y}): {a} vs {b}");
        }

        // A size that changes every frame (a tween) keeps the scaled blit.
        var before = rig.Device.Textures.ScaleBakeCount;
        for (var i = 0; i < 5; i++)
        {
            go.RectTransform.SizeDelta = new Vector2(200 + 10 * i, 150);
            rig.Frame();
        }
        Assert.Equal(before, rig.Device.Textures.ScaleBakeCount);
    }

    /// <summary>
    /// A backdrop many screens wide is cut to the view before it is drawn; what shows must be the
    /// same part of the picture as when the whole of it was scaled: four stripes, the boundary
    /// between the second and the third falling in the middle of the screen.
    /// </summary>
    [Fact]
    public void A_picture_far_larger_than_the_screen_shows_the_right_part_of_itself()
    {
        using var rig = new OffscreenRig(400, 400);
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var green = new Color32(0, 255, 0);
        var white = new Color32(255, 255, 255);
        var t = new Texture2D(1024, 8);
        for (var y = 0; y < 8; y++) for (var x = 0; x < 1024; x++) t.SetPixel32(x, y, (x / 256) switch { 0 => Red, 1 => Blue, 2 => green, _ => white });
        var go = new GameObject("Backdrop", canvas, rect: true);
        // 16 000 pixels wide: each stripe 4 000 wide (about 16 to a source pixel, so filtering blurs
        // a boundary by a few pixels only); the middle of the picture sits 100 px right of the screen's.
        go.RectTransform!.SizeDelta = new Vector2(16000, 800);
        go.RectTransform.AnchoredPosition = new Vector2(100, 0);
        go.AddComponent<RawImage>().Texture = t;
        var frame = rig.Frame();
        Assert.Equal(Blue, rig.At(frame, 250, 200));
        Assert.Equal(Blue, rig.At(frame, 20, 200));
        Assert.Equal(green, rig.At(frame, 350, 200));
        Assert.Equal(green, rig.At(frame, 399, 10));
    }
}
