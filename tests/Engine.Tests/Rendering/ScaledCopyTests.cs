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
}
