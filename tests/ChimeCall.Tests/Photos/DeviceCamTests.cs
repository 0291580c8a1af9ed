// The device camera on the main scene with virtual cameras: view size and turn, switching, captures into storage and the gallery, permission and failures.
using System.Numerics;
using System.Text.RegularExpressions;
using ChimeCall.Photos;
using Engine.Devices;
using Engine.Graphics;

namespace ChimeCall.Tests.Photos;

/// <summary>
/// Runs the DeviceCam component of the main scene against virtual cameras and checks the view, the
/// files it writes and the state it leaves. Most tests load the scene with MainScene, then call
/// ShowFeed, which creates the feed, and only then switch or capture. Captures are coroutines run
/// to their end with CameraWorld.Run, while LocalCapture is followed through its button and files.
/// A framed capture takes its frame from tempTexture and clears it, so the frame has to be set
/// before each one.
/// </summary>
public sealed class DeviceCamTests
{
    /// <summary>
    /// Lies between the two alpha limits used below, 0.7 for the framed photo and 0.9 for the
    /// puzzle, so the two pictures must treat this pixel differently.
    /// </summary>
    private static readonly Color32 Marked = new(10, 200, 30, 204); // alpha 0.8

    /// <summary>
    /// Both feeds are 4:3. The smaller one has to be enlarged by 1.5 to reach 1920x1440; the larger
    /// one already has that size.
    /// </summary>
    [Theory]
    [InlineData("1280x960", 1280, 960, true)]
    [InlineData("1920x1440", 1920, 1440, false)]
    public void The_feed_is_shown_at_the_wanted_height_and_both_framed_pictures_are_composed_from_it(string size, int w, int h, bool enlarged)
    {
        using var world = new CameraWorld(cameraSize: size);
        var cam = world.MainScene();
        world.ShowFeed();
        var feed = cam.webcamTexture!;
        Assert.Equal((w, h), (feed.Width, feed.Height));
        Assert.Equal(new Vector2(1920, 1440), CameraWorld.View.RectTransform.SizeDelta);
        Assert.Same(feed.Texture, CameraWorld.View.Texture);
        // The front camera: mirrored and a quarter turn anticlockwise.
        Assert.Equal(new Vector3(1, -1, 1), CameraWorld.View.Transform.LocalScale);
        Assert.Equal(90f, CameraWorld.View.Transform.LocalEulerAngles.Z);
        Assert.True(cam.IsFrontFace());
        // EnlargedSize gives back the feed's own size when nothing needs enlarging, so a
        // difference means enlargement.
        Assert.Equal(enlarged, PhotoComposer.EnlargedSize(w, h, cam.m_Camsize) != (w, h));

        var frame = CameraWorld.Frame(300, (150, 150, Marked));
        // Pausing first keeps the feed from moving on between this read and the capture, whose
        // output is compared byte for byte with a reference made from these pixels.
        feed.Pause();
        var pixels = feed.GetPixels();
        // corCapture reads its frame from this field, while corPuzzleCatprue gets it as an
        // argument.
        cam.tempTexture = frame;
        world.Run(cam.corCapture());
        world.Run(cam.corPuzzleCatprue(frame));

        var photo = CameraWorld.ReadPicture(Path.Combine(world.Storage, "storage.png"));
        var puzzle = CameraWorld.ReadPicture(Path.Combine(world.Storage, "puzzle.png"));
        Assert.Equal(PhotoComposerTests.Reference(pixels, w, h, DeviceCam.PhotoHeight, frame, 0.7f, front: true), photo.RawPixels.ToArray());
        Assert.Equal(PhotoComposerTests.Reference(pixels, w, h, DeviceCam.PhotoHeight, frame, 0.9f, front: true), puzzle.RawPixels.ToArray());
        // The pixel of alpha 0.8 keeps the frame's colour in the framed photo and shows the camera in the puzzle photo.
        Assert.Equal(Marked, photo.GetPixel32(150, 150));
        Assert.Equal(255, puzzle.GetPixel32(150, 150).A);
        // The puzzle pixel is opaque, so it is compared with the marked colour made opaque too;
        // against alpha 204 it would differ whatever its colour.
        Assert.NotEqual(Marked with { A = 255 }, puzzle.GetPixel32(150, 150));
        Assert.Null(cam.tempTexture);
        Assert.True(feed.IsPlaying);
    }

    [Fact]
    public void Switching_turns_the_view_for_the_back_camera_and_the_front_camera_comes_back()
    {
        using var world = new CameraWorld();
        var cam = world.MainScene();
        world.ShowFeed();
        var feed = cam.webcamTexture!;
        Assert.Equal(CameraSystem.VirtualFrontName, feed.ActiveDeviceName);

        cam.Change();
        // The frames let the switch take effect before the device name and the view's turn are
        // read.
        world.World.Frames(3);
        Assert.Equal(CameraSystem.VirtualBackName, feed.ActiveDeviceName);
        Assert.Equal(CameraFrameLayout.PhoneBack, feed.Layout);
        Assert.False(cam.IsFrontFace());
        Assert.Equal(Vector3.One, CameraWorld.View.Transform.LocalScale);
        Assert.Equal(-90f, CameraWorld.View.Transform.LocalEulerAngles.Z);

        cam.SetFrontFace();
        world.World.Frames(3);
        Assert.Equal(CameraSystem.VirtualFrontName, feed.ActiveDeviceName);
        Assert.True(cam.IsFrontFace());
        Assert.Equal(90f, CameraWorld.View.Transform.LocalEulerAngles.Z);

        // A new screen image takes the same feed, on the front camera.
        cam.Change();
        world.ShowFeed();
        Assert.Same(feed, cam.webcamTexture);
        Assert.Equal(CameraSystem.VirtualFrontName, feed.ActiveDeviceName);
        Assert.True(cam.isFrontFace);
    }

    [Theory]
    [InlineData(CameraFrameLayout.PhoneBack, -90f, 1f)]
    [InlineData(CameraFrameLayout.PhoneFront, 90f, -1f)]
    public void The_view_turn_shows_the_camera_scene_upright(CameraFrameLayout layout, float turn, float scaleY)
    {
        // An upright 6 x 4 picture whose pixels are numbered from the top left, turned as the feed turns it.
        const int uw = 6, uh = 4;
        var upright = new byte[uw * uh * 4];
        // Only the red byte carries the number, 0 to 23, which survives the turn and is read back
        // from the texture as R.
        for (var k = 0; k < uw * uh; k++) upright[k * 4] = (byte)k;
        var turned = new byte[upright.Length];
        CameraFrameTurn.Turn(upright, uw, (0, 0, uw, uh), layout, turned);
        // A quarter turn exchanges the sides, so the 6 x 4 picture becomes 4 wide and 6 high.
        var picture = new Texture2D(uh, uw);
        turned.CopyTo(picture.RawPixels);

        // Where the view (turned as the camera turns it) puts each texel on screen, read back row by row.
        var m = Matrix4x4.CreateScale(1, scaleY, 1) * Matrix4x4.CreateRotationZ(turn * MathF.PI / 180f);
        var seen = new int[uw * uh];
        for (var x = 0; x < uh; x++)
        for (var y = 0; y < uw; y++)
        {
            // Positions are taken from the picture's centre, with y upward. For the back camera
            // texel (0, 0) is (-1.5, -2.5), turns by -90 degrees to (-2.5, 1.5) and lands in
            // column 0, row 0. For the front camera the same texel lands in column 0, row 3.
            var p = Vector2.Transform(new Vector2(x - (uh - 1) / 2f, y - (uw - 1) / 2f), m);
            int column = (int)MathF.Round(p.X + (uw - 1) / 2f), rowFromTop = (int)MathF.Round((uh - 1) / 2f - p.Y);
            seen[rowFromTop * uw + column] = picture.GetPixel32(x, y).R;
        }
        // The back camera shows the scene as it is; the front camera shows it mirrored, as a mirror does.
        var expected = Enumerable.Range(0, uw * uh).Select(k => layout == CameraFrameLayout.PhoneBack ? k : k / uw * uw + (uw - 1 - k % uw));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Two_photos_in_one_second_give_two_gallery_files_and_storage_keeps_the_last()
    {
        using var world = new CameraWorld();
        var cam = world.MainScene();
        world.ShowFeed();
        var first = CameraWorld.Frame(120);
        // The opaque pixel at (60, 60) tells the second photo from the first, whose frame is
        // see-through there.
        var second = CameraWorld.Frame(120, (60, 60, new Color32(1, 2, 3)));
        cam.tempTexture = first;
        world.Run(cam.corCapture());
        cam.tempTexture = second;
        world.Run(cam.corCapture());

        var files = world.GalleryFiles();
        Assert.Equal(2, files.Length);
        Assert.All(files, f => Assert.Matches(@"^photoFrame_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_\d+\.png$", f));
        // Cuts the six characters of "_1.png" to leave the time. If the clock passed into the next
        // second between the shots, the two times differ and the numbering is not checked.
        var seconds = files.Select(f => f[..^6]).Distinct().Count();
        if (seconds == 1) Assert.Equal(["_1.png", "_2.png"], files.Select(f => Regex.Match(f, @"_\d+\.png$").Value));
        var stored = File.ReadAllBytes(Path.Combine(world.Storage, "storage.png"));
        // Storage must be byte for byte one of the gallery files; the pixel check after it shows
        // that it is the later one.
        Assert.Contains(files, f => File.ReadAllBytes(Path.Combine(world.Album, f)).SequenceEqual(stored));
        Assert.Equal(new Color32(1, 2, 3), CameraWorld.ReadPicture(Path.Combine(world.Storage, "storage.png")).GetPixel32(60, 60));
    }

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("a file in its place")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_gallery_that_cannot_be_written_keeps_storage_png_and_says_why(string how)
    {
        var blocked = Path.Combine(Path.GetTempPath(), "chimecall-tests", "blocked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocked)!);
        // Declared before the world and so disposed after it: the world's own attempt to delete
        // this folder meets the block still in place, and its Dispose swallows the access errors.
        using var block = new UnwritableFolder(blocked, how == "a file in its place");
        using var world = new CameraWorld(pictures: blocked);
        var cam = world.MainScene();
        world.ShowFeed();
        cam.tempTexture = CameraWorld.Frame(100);
        world.Run(cam.corCapture());
        Assert.True(File.Exists(Path.Combine(world.Storage, "storage.png")));
        Assert.Contains(world.Log, l => l.Contains("[Error] photo not saved to the gallery", StringComparison.Ordinal) && l.Contains("storage.png keeps it", StringComparison.Ordinal));
        Assert.True(cam.webcamTexture!.IsPlaying);
        Assert.Null(cam.tempTexture);
    }

    [Fact]
    public void A_denied_camera_does_nothing()
    {
        using var world = new CameraWorld(permission: "deny");
        var cam = world.MainScene();
        // The check must also end when permission is refused; Run fails if the step is still going
        // after 30 seconds.
        world.Run(cam.corPermissionCheck());
        Assert.False(DeviceCam.IsPermitted());
        world.ShowFeed();
        cam.Change();
        cam.tempTexture = CameraWorld.Frame(64);
        world.Run(cam.corCapture());
        world.Run(cam.corPuzzleCatprue(CameraWorld.Frame(64)));
        cam.LocalCapture();
        world.World.Frames(5);
        Assert.Null(cam.webcamTexture);
        Assert.Null(CameraWorld.View.Texture);
        Assert.False(cam.IsFrontFace());
        // Not even the folders may appear, so the refusal has to be noticed before anything is
        // prepared for writing.
        Assert.False(Directory.Exists(world.Storage));
        Assert.False(Directory.Exists(cam.path));
        Assert.Empty(world.GalleryFiles());
    }

    [Fact]
    public void Without_a_camera_the_feed_is_made_but_not_started_and_the_view_stays_empty()
    {
        using var world = new CameraWorld(camera: "none");
        var cam = world.MainScene();
        world.ShowFeed();
        // Unlike a refused permission, which leaves the feed null, a missing camera still yields a
        // feed object, so callers have to look at IsPlaying as well.
        Assert.NotNull(cam.webcamTexture);
        Assert.False(cam.webcamTexture.IsPlaying);
        Assert.False(CameraWorld.View.Enabled);
    }

    [Fact]
    public void One_profile_picture_stays_named_after_its_camera_and_a_thrown_away_shot_leaves_it()
    {
        using var world = new CameraWorld();
        var cam = world.MainScene();
        world.ShowFeed();
        // The keep button shows once the shot is written and waits for the child's answer.
        var keep = cam.profileOKBtn = new Engine.GameObject("ProfileOK");

        // Takes one profile shot and answers it: 1 keeps it, -1 throws it away. The button is
        // hidden first so that its return marks this shot as written. The camera sets the answer
        // back to 0 once it has acted on it, and the feed must then be running again.
        void Shoot(int answer)
        {
            keep.SetActive(false);
            cam.LocalCapture();
            Assert.True(world.WaitFor(() => keep.ActiveSelf));
            // Until the answer comes the shot lies under its own Determine name, so an earlier
            // kept picture is not touched.
            Assert.True(File.Exists(Path.Combine(cam.path, cam.IsFrontFace() ? "curImg_FrontDetermine.png" : "curImg_BackDetermine.png")));
            DeviceCam.localCaptureSaveState = answer;
            world.World.Frames(3);
            Assert.Equal(0, DeviceCam.localCaptureSaveState);
            Assert.True(cam.webcamTexture!.IsPlaying);
        }

        Shoot(1);
        // A single name in the folder also shows that the waiting Determine file is gone.
        Assert.Equal(["curImg_Front.png"], Directory.GetFiles(cam.path).Select(Path.GetFileName));
        var front = CameraWorld.ReadPicture(Path.Combine(cam.path, "curImg_Front.png"));
        Assert.Equal((cam.webcamTexture!.Width, cam.webcamTexture.Height), (front.Width, front.Height));
        // The kept shot is loaded as the avatar's picture at once.
        Assert.True(ProfileChange.isFront);
        Assert.Equal((front.Width, front.Height), (ProfileChange.tex!.Width, ProfileChange.tex.Height));

        cam.Change();
        world.World.Frames(3);
        Shoot(1);
        // Keeping a back shot removes curImg_Front.png, so there is one profile picture whichever
        // camera took it.
        Assert.Equal(["curImg_Back.png"], Directory.GetFiles(cam.path).Select(Path.GetFileName));
        Assert.False(ProfileChange.isFront);
        var avatar = ProfileChange.tex;

        Shoot(-1);
        Assert.Equal(["curImg_Back.png"], Directory.GetFiles(cam.path).Select(Path.GetFileName));
        // The same object, not just an equal picture: a discarded shot must not reload the avatar.
        Assert.Same(avatar, ProfileChange.tex);
    }
}
