// Cameras: the device order and back/front choice for any number of cameras, and the virtual feeds' size and moving pictures.
using Engine.Devices;
using Engine.Graphics;

namespace Engine.Tests.Media;

public class CameraTests
{
    private static Runtime WithCamera(string mode)
    {
        var options = new RuntimeOptions();
        options.Settings["camera"] = mode;
        return new Runtime(options);
    }

    public static TheoryData<(string, CameraFacing)[], string[], int, int> Lists => new()
    {
        { [], [], -1, -1 },
        { [("Webcam", CameraFacing.Unknown)], ["Webcam"], 0, 0 },
        { [("Front", CameraFacing.Front)], ["Front"], 0, 0 },
        { [("Front", CameraFacing.Front), ("Back", CameraFacing.Back)], ["Back", "Front"], 0, 1 },
        { [("USB A", CameraFacing.Unknown), ("USB B", CameraFacing.Unknown)], ["USB A", "USB B"], 0, 1 },
        { [("Front", CameraFacing.Front), ("Wide", CameraFacing.Back), ("Tele", CameraFacing.Back)], ["Wide", "Tele", "Front"], 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void BackAndFrontChoiceWorksWithAnyNumberOfCameras((string, CameraFacing)[] found, string[] order, int back, int front)
    {
        var devices = CameraSystem.Arrange(found);
        Assert.Equal(order, devices.Select(d => d.Name));
        Assert.Equal(back, CameraSystem.IndexFor(devices, front: false));
        Assert.Equal(front, CameraSystem.IndexFor(devices, front: true));
    }

    [Theory]
    [InlineData(1920, 1080, 1440, 1920, 555, 0, 810, 1080)]   // a wide webcam: the middle 3 : 4 stands up
    [InlineData(1440, 1920, 1440, 1920, 0, 0, 1440, 1920)]    // already the scene's shape: all of it
    [InlineData(640, 480, 1080, 1920, 185, 0, 270, 480)]      // a call's tall scene
    [InlineData(480, 960, 1440, 1920, 0, 160, 480, 640)]      // taller than the scene: cut top and bottom
    public void APhoneLayoutKeepsTheMiddleOfTheUprightPictureInTheScenesShape(int w, int h, int sw, int sh, int x, int y, int cw, int ch) =>
        Assert.Equal((x, y, cw, ch), CameraFrameTurn.Crop(w, h, sw, sh));

    [Theory]
    [InlineData(null, 1920, 1440)]
    [InlineData("1280x960", 1280, 960)]
    public void AFeedInAPhoneLayoutHasTheRequestedLandscapeSize(string? size, int w, int h)
    {
        var options = new RuntimeOptions();
        options.Settings["camera"] = "virtual";
        if (size != null) options.Settings["camera-size"] = size;
        using var rt = new Runtime(options);
        var feed = new CameraFeed(1920, 1440) { DeviceName = CameraDevices.Devices[1].Name, Layout = CameraFrameLayout.PhoneFront };
        feed.Play();
        rt.Tick(1 / 60.0);
        Assert.Equal((w, h), (feed.Width, feed.Height));
        AssertBrightAndColourful(feed.GetPixels());
    }

    [Fact]
    public void TheVirtualCameraHasTheNearestSizeAndAPictureThatMoves()
    {
        using var rt = WithCamera("virtual");
        Assert.Equal([CameraSystem.VirtualBackName, CameraSystem.VirtualFrontName], CameraDevices.Devices.Select(d => d.Name));
        Assert.Equal(1, CameraDevices.IndexFor(front: true));

        var feed = new CameraFeed(1920, 1440) { DeviceName = CameraDevices.Devices[1].Name };
        Assert.Equal((16, 16), (feed.Width, feed.Height));
        feed.Play();
        rt.Tick(1 / 60.0);
        Assert.True(feed.IsPlaying);
        Assert.True(feed.DidUpdateThisFrame);
        Assert.Equal((1920, 1440), (feed.Width, feed.Height));
        Assert.Equal((1920, 1440), (feed.Texture!.Width, feed.Texture.Height));
        var first = feed.GetPixels();
        AssertBrightAndColourful(first);

        for (var i = 0; i < 10; i++) rt.Tick(1 / 60.0);
        var later = feed.GetPixels();
        Assert.True(Difference(first, later) > 0.01, "the picture should move");
        Assert.Equal(later, feed.Texture.RawPixels.ToArray());
        Assert.Equal(feed.Texture.GetPixels32(), feed.GetPixels32());

        feed.Pause();
        for (var i = 0; i < 10; i++) rt.Tick(1 / 60.0);
        Assert.Equal(later, feed.GetPixels());
        Assert.False(feed.DidUpdateThisFrame);

        // Moving to the back camera while playing, at a smaller requested size.
        var back = new CameraFeed(1280, 720);
        back.Play();
        rt.Tick(1 / 60.0);
        Assert.Equal(CameraSystem.VirtualBackName, back.ActiveDeviceName);
        Assert.Equal((1280, 720), (back.Width, back.Height));
        AssertBrightAndColourful(back.GetPixels());
        back.DeviceName = CameraSystem.VirtualFrontName;
        rt.Tick(1 / 60.0);
        Assert.True(back.IsPlaying);
        Assert.Equal(CameraSystem.VirtualFrontName, back.ActiveDeviceName);
        back.Stop();
        Assert.False(back.IsPlaying);
    }

    [Theory]
    [InlineData(CameraFrameLayout.Upright)]
    [InlineData(CameraFrameLayout.PhoneFront)]
    public void APictureLentToASnapshotStaysAsItWasWhileTheFeedMovesOn(CameraFrameLayout layout)
    {
        using var rt = WithCamera("virtual");
        var feed = new CameraFeed(1280, 960) { DeviceName = CameraSystem.VirtualFrontName, Layout = layout };
        feed.Play();
        rt.Tick(1 / 60.0);
        var snapshot = feed.TakeSnapshot();
        var taken = snapshot.Pixels.ToArray();
        Assert.Equal(feed.GetPixels(), taken);
        Assert.Equal((feed.Width, feed.Height), (snapshot.Width, snapshot.Height));

        // New pictures arrive and show, the lent one is not written over (read here as from another thread).
        var received = feed.FramesReceived;
        for (var i = 0; i < 10; i++) rt.Tick(1 / 60.0);
        Assert.True(feed.FramesReceived > received);
        Assert.True(Difference(taken, feed.GetPixels()) > 0.01, "the feed should have moved on");
        Assert.Equal(taken, snapshot.Pixels.ToArray());
        Assert.Equal(feed.GetPixels(), feed.Texture!.RawPixels.ToArray());

        // Given back, the feed goes on as before.
        snapshot.Dispose();
        snapshot.Dispose();
        received = feed.FramesReceived;
        for (var i = 0; i < 4; i++) rt.Tick(1 / 60.0);
        Assert.True(feed.FramesReceived > received);
        AssertBrightAndColourful(feed.GetPixels());
    }

    [Fact]
    public void AStoppedFeedKeepsItsLastPictureOnceAndPlaysOnFromIt()
    {
        using var rt = WithCamera("virtual");
        var feed = new CameraFeed(1280, 960) { DeviceName = CameraSystem.VirtualFrontName };
        feed.Play();
        for (var i = 0; i < 3; i++) rt.Tick(1 / 60.0);
        var last = feed.GetPixels();
        var version = feed.Texture!.Version;
        Assert.False(feed.Pixels.Overlaps(feed.Texture.PixelMemory.Span));

        // Stopped: readers and views see the same last picture, held in one buffer, with nothing to upload again.
        feed.Stop();
        Assert.Equal(last, feed.GetPixels());
        Assert.Equal(last, feed.Texture.PixelMemory.ToArray());
        Assert.True(feed.Pixels.Overlaps(feed.Texture.PixelMemory.Span));
        Assert.Equal(version, feed.Texture.Version);
        var snapshot = feed.TakeSnapshot();

        // Playing again: new pictures in buffers of their own; the lent one stays as it was.
        var received = feed.FramesReceived;
        feed.Play();
        for (var i = 0; i < 10; i++) rt.Tick(1 / 60.0);
        Assert.True(feed.FramesReceived > received);
        Assert.True(Difference(last, feed.GetPixels()) > 0.01, "the feed should have moved on");
        Assert.Equal(feed.GetPixels(), feed.Texture.PixelMemory.ToArray());
        Assert.False(feed.Pixels.Overlaps(feed.Texture.PixelMemory.Span));
        Assert.Equal(last, snapshot.Pixels.ToArray());
        snapshot.Dispose();

        // Code that writes into the stopped feed's texture changes the texture, not the feed's picture.
        feed.Stop();
        var stopped = feed.GetPixels();
        feed.Texture.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        Assert.Equal(stopped, feed.GetPixels());
        Assert.Equal(new Color32(255, 0, 0, 255), feed.Texture.GetPixel32(0, 0));
    }

    [Fact]
    public void WithoutCamerasAFeedDoesNotPlayAndAnUnknownNameFallsBackToTheFirst()
    {
        using (var rt = new Runtime())
        {
            Assert.Empty(CameraDevices.Devices);
            Assert.Equal(-1, CameraDevices.IndexFor(front: true));
            var feed = new CameraFeed(640, 480);
            feed.Play();
            rt.Tick(1 / 60.0);
            Assert.False(feed.IsPlaying);
            Assert.Equal((16, 16), (feed.Width, feed.Height));
        }
        using (var rt = WithCamera("virtual"))
        {
            var feed = new CameraFeed(640, 480) { DeviceName = "Camera that is not there" };
            feed.Play();
            rt.Tick(1 / 60.0);
            Assert.True(feed.IsPlaying);
            Assert.Equal(CameraSystem.VirtualBackName, feed.ActiveDeviceName);
            Assert.Equal((640, 480), (feed.Width, feed.Height));
        }
    }

    [Fact]
    public void AVideoFileServesAsTheFrontCamera()
    {
        var file = Path.Combine(MediaFixtures.TempFolder("camera-file"), "me.mp4");
        MediaFixtures.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=duration=1:size=320x240:rate=30", "-c:v", "libx264", "-pix_fmt", "yuv420p", file);
        using var rt = WithCamera(file);
        var feed = new CameraFeed(1920, 1080) { DeviceName = CameraSystem.VirtualFrontName };
        feed.Play();
        var pictures = new List<byte[]>();
        var lastUpdate = 0;
        for (var i = 0; i < 150; i++)
        {
            rt.TickAtWindowPace();
            if (!feed.DidUpdateThisFrame) continue;
            pictures.Add(feed.GetPixels());
            lastUpdate = i;
        }
        Assert.Equal((320, 240), (feed.Width, feed.Height));
        // The one-second file keeps coming round: pictures still arrive well after its first pass.
        Assert.True(pictures.Count >= 20, $"{pictures.Count} pictures");
        Assert.InRange(lastUpdate, 90, 149);
        Assert.True(Difference(pictures[0], pictures[5]) > 0.001);
    }

    private static double Difference(byte[] a, byte[] b)
    {
        long changed = 0;
        for (var i = 0; i < a.Length; i += 4) if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) changed++;
        return changed / (a.Length / 4.0);
    }

    private static void AssertBrightAndColourful(byte[] rgba)
    {
        double brightness = 0;
        var hues = new HashSet<int>();
        var count = 0;
        for (var i = 0; i < rgba.Length; i += 4 * 97, count++)
        {
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            Assert.Equal(255, rgba[i + 3]);
            brightness += (r + g + b) / (3 * 255.0);
            int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
            if (max - min > 60) hues.Add((r / 64) * 16 + (g / 64) * 4 + b / 64);
        }
        Assert.True(brightness / count > 0.5, $"brightness {brightness / count:F2}");
        Assert.True(hues.Count >= 4, $"{hues.Count} colours");
    }
}
