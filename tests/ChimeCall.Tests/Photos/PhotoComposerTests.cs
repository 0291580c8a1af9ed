// The fast composer against a slow, plainly written form of the compose rule: identical bytes on random frames and feeds.
using ChimeCall.Photos;
using Engine.Graphics;

namespace ChimeCall.Tests.Photos;

public sealed class PhotoComposerTests
{
    /// <summary>
    /// The rule step by step on whole pictures: an opaque copy of the feed, enlarged bilinearly to
    /// the wanted height when it is lower, the frame centred on it, and each see-through frame
    /// pixel taken from the turned camera coordinates with wrap-around.
    /// </summary>
    internal static byte[] Reference(byte[] feed, int w, int h, float wantedHeight, Texture2D frame, float threshold, bool front)
    {
        var c = new Texture2D(w, h, TextureFormat.Rgb24);
        c.UpdatePixels(feed, w, h);
        if (wantedHeight > h)
        {
            var s = wantedHeight / h;
            c.ResizeBilinear((int)(s * w), (int)(s * h));
        }
        int cw = c.Width, ch = c.Height, tw = frame.Width, th = frame.Height;
        var oy = ch / 2 - tw / 2;
        var ox = cw / 2 - th / 2;
        var r = new Texture2D(tw, th);
        for (var i = 0; i < tw; i++)
        {
            for (var j = 0; j < th; j++)
            {
                var p = frame.GetPixel(i, j);
                if (p.A < threshold)
                {
                    var u = oy + i;
                    var v = ox + j;
                    var x = (int)(-0.00238894f * u - 0.99999714f * v);
                    var y = (int)(0.99999714f * u - 0.00238894f * v);
                    if (front) x = -x;
                    r.SetPixel32(i, j, c.GetPixel32(((x % cw) + cw) % cw, ((y % ch) + ch) % ch));
                }
                else
                {
                    r.SetPixel32(i, j, frame.GetPixel32(i, j));
                }
            }
        }
        return r.RawPixels.ToArray();
    }

    private static byte[] RandomPicture(Random random, int w, int h, bool frame)
    {
        var pixels = new byte[w * h * 4];
        random.NextBytes(pixels);
        if (!frame) return pixels;
        // Frames are mostly see-through or opaque, with soft edges: every alpha value appears.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            var roll = random.Next(10);
            pixels[i] = roll < 4 ? (byte)0 : roll < 7 ? (byte)255 : pixels[i];
        }
        return pixels;
    }

    private static byte[] Fast(byte[] feed, int w, int h, float wantedHeight, Texture2D frame, float threshold, bool front)
    {
        var (cw, ch) = PhotoComposer.EnlargedSize(w, h, wantedHeight);
        return PhotoComposer.Compose(feed, w, h, cw, ch, frame.RawPixels.ToArray(), frame.Width, frame.Height, threshold, front);
    }

    public static TheoryData<int, int, int, int, float> Shapes => new()
    {
        // feed w, h; frame tw, th; wanted height
        { 64, 48, 70, 70, 72f },     // enlarged by 1.5, frame larger than the feed: coordinates wrap
        { 64, 48, 40, 40, 48f },     // the feed has the wanted height: not enlarged
        { 96, 72, 50, 30, 60f },     // higher than wanted: not enlarged; frame wider than high
        { 33, 21, 29, 47, 50f },     // odd sizes, enlargement by an awkward factor
        { 17, 40, 90, 12, 108f },    // a portrait feed and a very wide frame
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Random_frames_and_feeds_compose_to_the_same_bytes_as_the_plain_rule(int w, int h, int tw, int th, float wanted)
    {
        var random = new Random(w * 1000 + tw);
        for (var round = 0; round < 3; round++)
        {
            var feed = RandomPicture(random, w, h, frame: false);
            var frame = new Texture2D(tw, th);
            RandomPicture(random, tw, th, frame: true).CopyTo(frame.RawPixels);
            foreach (var front in new[] { false, true })
            foreach (var threshold in new[] { DeviceCam.FrameThreshold, DeviceCam.PuzzleThreshold })
                Assert.Equal(Reference(feed, w, h, wanted, frame, threshold, front), Fast(feed, w, h, wanted, frame, threshold, front));
        }
    }

    [Fact]
    public void A_full_size_frame_over_a_1280_x_960_feed_matches_the_plain_rule()
    {
        var random = new Random(7);
        var feed = RandomPicture(random, 1280, 960, frame: false);
        var frame = new Texture2D(1414, 1414);
        RandomPicture(random, 1414, 1414, frame: true).CopyTo(frame.RawPixels);
        Assert.Equal((1920, 1440), PhotoComposer.EnlargedSize(1280, 960, DeviceCam.PhotoHeight));
        Assert.Equal(Reference(feed, 1280, 960, DeviceCam.PhotoHeight, frame, DeviceCam.FrameThreshold, true),
            Fast(feed, 1280, 960, DeviceCam.PhotoHeight, frame, DeviceCam.FrameThreshold, true));
    }

    [Theory]
    [InlineData(0.7f, 178, true)]
    [InlineData(0.7f, 179, false)]   // 179 / 255 is just above 0.7
    [InlineData(0.9f, 229, true)]
    [InlineData(0.9f, 230, false)]
    [InlineData(0.9f, 204, true)]    // alpha 0.8: the puzzle shows the camera there
    [InlineData(0.7f, 204, false)]   // and the framed photo keeps the frame's colour
    public void The_threshold_compares_the_alpha_as_a_fraction(float threshold, int alpha, bool cameraShows) =>
        Assert.Equal(cameraShows, PhotoComposer.SeeThrough(threshold)[alpha]);
}
