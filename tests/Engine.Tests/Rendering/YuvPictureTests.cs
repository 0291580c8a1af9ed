// Video frames given as YUV planes: the renderer's YUV texture shows the same colours code reads, and writing RGBA pixels takes over.
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class YuvPictureTests
{
    /// <summary>An I420 picture of four colour bands, left to right (Y, U, V of each), with a brightness ramp down the picture.</summary>
    private static byte[] Bands(int w, int h)
    {
        (byte Y, byte U, byte V)[] bands = [(81, 90, 240), (145, 54, 34), (41, 240, 110), (180, 128, 128)];
        var planes = new byte[Yuv420.Size(w, h)];
        var cw = Yuv420.ChromaWidth(w);
        var ch = Yuv420.ChromaHeight(h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                planes[y * w + x] = (byte)Math.Clamp(bands[x * 4 / w].Y + (y * 40 / h) - 20, 16, 235);
        for (var y = 0; y < ch; y++)
            for (var x = 0; x < cw; x++)
            {
                var b = bands[x * 2 * 4 / w];
                planes[w * h + y * cw + x] = b.U;
                planes[w * h + cw * ch + y * cw + x] = b.V;
            }
        return planes;
    }

    [Fact]
    public void A_frame_drawn_from_its_planes_matches_the_pixels_code_reads_from_it()
    {
        using var rig = new OffscreenRig(320, 240);
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Video", canvas, rect: true);
        go.RectTransform!.SizeDelta = new Vector2(320, 240);
        var video = new Texture2D(2, 2);
        video.UpdateYuv420(Bands(320, 240), 320, 240);
        go.AddComponent<RawImage>().Texture = video;

        var drawn = rig.Frame();
        Assert.True(video.IsYuv); // drawing did not need the RGBA pixels
        var worst = 0;
        for (var y = 4; y < 240; y += 9)
            for (var x = 4; x < 320; x += 7)
            {
                // Stay off the band edges, where the renderer's chroma filtering may differ.
                if (x % 80 < 6 || x % 80 > 74) continue;
                var expected = video.GetPixel32(x, y);
                var got = rig.At(drawn, x, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(expected.R - got.R), Math.Max(Math.Abs(expected.G - got.G), Math.Abs(expected.B - got.B))));
            }
        Assert.InRange(worst, 0, 4);
        // The bands really are four different colours.
        Assert.Equal(4, new[] { 40, 120, 200, 280 }.Select(x => video.GetPixel32(x, 120)).Distinct().Count());
    }

    [Fact]
    public void Planes_are_replaced_by_rgba_writes_and_come_back_with_the_next_frame()
    {
        var t = new Texture2D(4, 4);
        var v = t.Version;
        t.UpdateYuv420(Bands(8, 6), 8, 6);
        Assert.True(t.IsYuv);
        Assert.Equal((8, 6), (t.Width, t.Height));
        Assert.NotEqual(v, t.Version);
        var read = t.GetPixel32(1, 5);
        Assert.Equal(255, read.A);
        Assert.NotEqual(new Color32(0, 0, 0, 255), read);

        t.SetPixel32(0, 0, new Color32(9, 8, 7));
        Assert.False(t.IsYuv);
        Assert.Equal(read, t.GetPixel32(1, 5)); // the rest of the frame stayed
        Assert.Equal(new Color32(9, 8, 7), t.GetPixel32(0, 0));

        t.UpdateYuv420(Bands(8, 6), 8, 6);
        Assert.True(t.IsYuv);
        t.UpdatePixels(new byte[8 * 6 * 4], 8, 6);
        Assert.False(t.IsYuv);
        Assert.Equal(new Color32(0, 0, 0, 0), t.GetPixel32(1, 5));
        Assert.Throws<ArgumentException>(() => t.UpdateYuv420(new byte[10], 8, 6));
    }
}
