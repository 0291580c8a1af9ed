// Renders the camera screen with several frames and the preview at phone, tall, tablet and landscape shapes (build/screenshots/camera/).
using System.Security.Cryptography;
using ChimeCall.Photos;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.Photos;

/// <summary>
/// Writes pictures of frames 1, 4 and 10, the back camera and the preview for each window shape,
/// for people to look at. Little is checked automatically: each screenshot call must return null,
/// the preview must open, and the three frame pictures must differ.
/// </summary>
public sealed class CameraScreenshotTests
{
    public static string Folder => Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "camera");

    [Theory]
    [InlineData("phone", "1080x1920")]
    [InlineData("tall", "1080x2400")]
    [InlineData("tablet", "1536x2048")]
    [InlineData("landscape", "1920x1080")]
    public void The_camera_screen_and_the_preview_render_at_every_shape(string shape, string size)
    {
        Directory.CreateDirectory(Folder);
        using var world = new CameraWorld(extra: ["--size", size]);
        world.HomeWithPhotoApp();
        var screen = world.OpenCameraScreen();
        world.World.Seconds(0.5);
        // Add returns false for a hash already in the set, so a tap that left the old frame on
        // screen fails the test.
        var hashes = new HashSet<string>();
        foreach (var frame in new[] { 0, 3, 9 })
        {
            // The screen opens on frame 0, and tapping the chosen frame does nothing, so that tap
            // is left out.
            if (frame != screen.curIdx) world.Tap(screen.SwapBtn!.GetChild(frame));
            world.World.Frames(2);
            var path = Path.Combine(Folder, $"{shape}_frame_{frame + 1:00}.png");
            Assert.Null(world.World.Host.Screenshot(path));
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))), $"frame {frame + 1} looks like another");
        }
        world.Tap("CameraSwitch");
        world.World.Seconds(0.5);
        Assert.Null(world.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_back_camera.png")));
        world.Tap("Shutter");
        Assert.True(world.WaitFor(() => Objects.FindObjectOfType<Preview>() != null));
        // Lets the preview finish opening, so the picture does not catch it halfway.
        world.World.Seconds(1.5);
        Assert.Null(world.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_preview.png")));
    }
}
