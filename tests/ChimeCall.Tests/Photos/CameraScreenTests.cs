// The camera screen from its home icon: frames and their marks, the switch and leaving, the shutter and the preview, permission.
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Phone;
using ChimeCall.Photos;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Devices;
using Engine.UI;

namespace ChimeCall.Tests.Photos;

/// <summary>
/// Drives the camera screen with taps and the back key on a headless main scene, then reads the
/// screen object, the sound log, the feed and rendered pixels. Each photo test builds its own
/// CameraWorld and calls HomeWithPhotoApp before OpenCameraScreen, because the Photo icon needs the
/// registered template to open anything. The feed hangs on the one DeviceCam instance and outlives
/// the screen, so tests hold on to it across leaving and reopening. OffAtHomeAndBackOnReopen
/// carries the steps that the photo and message screens share.
/// </summary>
public sealed class CameraScreenTests
{
    /// <summary>
    /// Found by position, as the first child of the frame's button, so a change in child order
    /// breaks it. The index counts from zero: 6 is the button of photo_frame_07.
    /// </summary>
    private static GameObject Mark(PhotoDepth screen, int frame) => screen.SwapBtn!.GetChild(frame).GetChild(0);

    [Fact]
    public void A_frame_button_shows_its_frame_and_moves_the_mark_and_the_chosen_one_does_nothing()
    {
        using var world = new CameraWorld();
        world.HomeWithPhotoApp();
        var screen = world.OpenCameraScreen();
        Assert.Equal(12, screen.FrameSprites.Count);
        Assert.Equal("photo_frame_01", screen.targetFrameImage!.Sprite!.Name);
        Assert.True(Mark(screen, 0).ActiveSelf);

        // Taking the count before the tap makes Since return only what this tap played, not the
        // sounds of opening the screen.
        var mark = world.Runtime.Sounds.Count;
        world.Tap(screen.SwapBtn!.GetChild(6));
        Assert.Equal(["mover"], world.Runtime.Sounds.Since(mark).Select(s => s.Clip));
        Assert.Equal(6, screen.curIdx);
        Assert.Equal("photo_frame_07", screen.targetFrameImage.Sprite!.Name);
        // Lists the lit marks among all twelve instead of checking number 6 alone, which also
        // proves that the mark of frame 0 went out.
        Assert.Equal([6], Enumerable.Range(0, 12).Where(i => Mark(screen, i).ActiveSelf));

        mark = world.Runtime.Sounds.Count;
        world.Tap(screen.SwapBtn.GetChild(6));
        Assert.Empty(world.Runtime.Sounds.Since(mark));
        Assert.Equal("photo_frame_07", screen.targetFrameImage.Sprite!.Name);
        Assert.Equal([6], Enumerable.Range(0, 12).Where(i => Mark(screen, i).ActiveSelf));
    }

    /// <summary>
    /// Numbers 1 to 12 become the letters a to l, so 07 gives g. A number past twelve keeps its
    /// digits, and a name without a number is kept whole after the prefix.
    /// </summary>
    [Theory]
    [InlineData("photo_frame_01", "photo_frame_a")]
    [InlineData("photo_frame_07", "photo_frame_g")]
    [InlineData("photo_frame_12", "photo_frame_l")]
    [InlineData("photo_frame_13", "photo_13")]
    [InlineData("x", "photo_x")]
    public void The_frame_event_names_the_frames_content_id(string frame, string expected) =>
        Assert.Equal(expected, PhotoDepth.FrameEventName(frame));

    [Fact]
    public void The_back_camera_returns_to_the_front_when_the_child_leaves_the_screen()
    {
        using var world = new CameraWorld();
        world.HomeWithPhotoApp();
        var screen = world.OpenCameraScreen();
        // Taken before the switch, since the same feed object has to be back on the front camera
        // after the screen itself is gone.
        var feed = CameraWorld.Cam.webcamTexture!;
        world.Tap("CameraSwitch");
        world.World.Frames(2);
        Assert.False(screen.isFront);
        Assert.Equal(CameraSystem.VirtualBackName, feed.ActiveDeviceName);

        world.BackKey();
        Assert.Equal(0, SwipeTest.curState);
        Assert.False(screen.IsAlive());
        Assert.Equal(CameraSystem.VirtualFrontName, feed.ActiveDeviceName);
        Assert.True(CameraWorld.Cam.IsFrontFace());

        world.OpenCameraScreen();
        Assert.Equal(CameraSystem.VirtualFrontName, feed.ActiveDeviceName);
    }

    [Fact]
    public void The_camera_goes_off_at_home_and_comes_back_with_its_picture_when_the_screen_opens_again()
    {
        using var world = new CameraWorld();
        world.HomeWithPhotoApp();
        world.OpenCameraScreen();
        world.World.Frames(2);
        // The reopen step runs three extra frames so that a new picture can arrive before the
        // received count is compared.
        OffAtHomeAndBackOnReopen(world.World, world.BackKey, () => { world.OpenCameraScreen(); world.World.Frames(3); }, PhotoDepth.CameraViewName);
    }

    [Fact]
    public void The_camera_goes_off_when_the_message_screen_is_put_away_and_plays_again_when_it_opens()
    {
        // The message screen is not destroyed at home, only hidden with its camera view.
        using var messages = new ChimeCall.Tests.Messages.MessageWorld();
        messages.OpenAndSettle();
        OffAtHomeAndBackOnReopen(messages.World, messages.Back, () => messages.OpenAndSettle(), MessageDepth.CameraViewName);
    }

    /// <summary>With a screen showing the camera: the back key turns the feed off (nothing arrives for a second), and reopening plays it on that screen's view again.</summary>
    private static void OffAtHomeAndBackOnReopen(AppWorld world, Action back, Action reopen, string viewName)
    {
        var feed = CameraWorld.Cam.webcamTexture!;
        Assert.True(feed.IsPlaying);

        back();
        Assert.Equal(0, SwipeTest.curState);
        Assert.False(feed.IsPlaying);
        // Counted after the back key's own frames have run, so a picture that arrived while the
        // screen was closing does not matter; the next second must add none.
        var received = feed.FramesReceived;
        world.Seconds(1);
        Assert.Equal(received, feed.FramesReceived);

        reopen();
        Assert.True(feed.IsPlaying);
        Assert.True(feed.FramesReceived > received);
        // Looked up again after reopening, because a screen destroyed at home comes back with a
        // new view object.
        var view = GameObject.Find(viewName)!.GetComponent<RawImage>()!;
        Assert.Same(feed.Texture, view.Texture);
        Assert.True(view.Enabled);
    }

    [Fact]
    public void With_the_camera_denied_the_shutter_and_the_switch_do_nothing()
    {
        using var world = new CameraWorld(permission: "deny");
        world.HomeWithPhotoApp();
        var screen = world.OpenCameraScreen();
        Assert.False(DeviceCam.IsPermitted());
        world.Tap("Shutter");
        world.Tap("CameraSwitch");
        // Gives a capture that was started in spite of the refusal time to show its preview;
        // checking at once would miss it.
        world.World.Seconds(2);
        Assert.Null(Objects.FindObjectOfType<Preview>());
        Assert.True(screen.isFront);
        Assert.Null(CameraWorld.Cam.webcamTexture);
        Assert.True(GameObject.Find("NoCamera") != null);

        // The no-camera picture shows: the live-camera image above it, which has no picture, draws nothing.
        var shot = Path.Combine(world.World.DataPath, "denied.png");
        Assert.Null(world.World.Host.Screenshot(shot));
        var view = AppWorld.ScreenRect(GameObject.Find("Viewfinder")!);
        var picture = CameraWorld.ReadPicture(shot);
        int white = 0, samples = 0;
        // Samples the middle 40 percent of the viewfinder in steps of 5 percent, about nine by
        // nine points. Rounding in the repeated addition can drop the last step, so the samples
        // are counted and not assumed.
        for (var dx = -0.2f; dx <= 0.2f; dx += 0.05f)
            for (var dy = -0.2f; dy <= 0.2f; dy += 0.05f)
            {
                var c = picture.GetPixel32((int)(view.Center.X + dx * view.Width), (int)(view.Center.Y + dy * view.Height));
                samples++;
                if (c.R > 245 && c.G > 245 && c.B > 245) white++;
            }
        // Less than a quarter may be white, which leaves room for light spots in the picture: of
        // 81 samples 20 pass (80 < 81) and 21 fail (84).
        Assert.True(white * 4 < samples, $"{white} of {samples} pixels in the middle of the viewfinder are white");
    }

    [Fact]
    public void The_shutter_opens_the_preview_sized_for_the_feed_and_save_closes_it_after_one_gallery_photo()
    {
        using var world = new CameraWorld(cameraSize: "1280x960");
        world.HomeWithPhotoApp();
        world.OpenCameraScreen();
        Assert.True(AutoCall.CanRandomCall);
        world.Tap("Shutter");
        Assert.True(world.WaitFor(() => Objects.FindObjectOfType<Preview>() != null));
        // Lets the opening of the preview finish, since the layout's scale is expected to be
        // exactly one below.
        world.World.Seconds(1.5);
        var preview = Objects.FindObjectOfType<Preview>()!;
        Assert.False(AutoCall.CanRandomCall);
        Assert.False(CameraWorld.Cam.webcamTexture!.IsPlaying);
        var picture = GameObject.Find(Preview.CaptureImageName)!.GetComponent<RawImage>()!;
        // The factor is 1.5 * 0.696 = 1.044, so a 1280x960 feed gives a picture of 1336.32 by
        // 1002.24.
        var expected = new Vector2(1280, 960) * (1440f / 960f * 0.696f);
        Assert.Equal(expected.X, picture.RectTransform.SizeDelta.X, 0.01f);
        Assert.Equal(expected.Y, picture.RectTransform.SizeDelta.Y, 0.01f);
        Assert.Equal(new Vector3(0, 180, 90), picture.Transform.LocalEulerAngles);
        Assert.Equal(Vector3.One, preview.layout!.Transform.LocalScale);

        world.Tap("Save");
        // The second tap comes while the first save is still running; the button must already
        // refuse it, or the gallery would end with two files.
        world.Tap("Save");
        Assert.False(GameObject.Find("Save")!.GetComponent<Button>()!.Interactable);
        Assert.True(world.WaitFor(() => Objects.FindObjectOfType<Preview>() == null));
        Assert.Single(world.GalleryFiles());
        Assert.True(CameraWorld.Cam.webcamTexture.IsPlaying);
        Assert.True(AutoCall.CanRandomCall);
        Assert.Null(CameraWorld.Cam.tempTexture);
    }
}
