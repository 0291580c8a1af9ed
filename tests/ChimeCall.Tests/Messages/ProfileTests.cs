// The profile panel and the avatar driven by touches: keep and throw away, the camera side, a busy chat, a stored picture good, small or damaged.
using System.Numerics;
using ChimeCall.Phone;
using ChimeCall.Photos;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Tests.Messages;

/// <summary>
/// Opens the profile panel from the chat's avatar, takes shots with the virtual camera and checks
/// what is left afterwards. OpenPanel comes first, then Shoot presses the shutter and gives the
/// answer; the outcome is read from the avatar's sprite, the static state of ProfileChange and
/// DeviceCam, and the files in the screenshot folder. Tests about an earlier run write their file
/// after the world is built but before the message screen opens, so that the opening finds it. Each
/// test builds its own MessageWorld and with it starts a fresh app.
/// </summary>
public sealed class ProfileTests
{
    /// <summary>
    /// Looked up again at each use, and Obj throws when no active "UserImage" exists.
    /// </summary>
    private static Image Avatar => MessageWorld.Obj("UserImage").GetComponent<Image>()!;
    /// <summary>
    /// Can be null while the panel is closed, which is why the checks for a closed panel read a
    /// missing one as not active.
    /// </summary>
    private static GameObject? Panel => GameObject.Find("Panel");

    private static string ScreenShots(MessageWorld world) => Path.Combine(world.World.DataPath, DeviceCam.ScreenShotFolder);

    /// <summary>
    /// A missing folder gives an empty list, so "nothing stored" can be checked before any shot has
    /// created it. Ordinal order keeps the comparison independent of the file system and the
    /// culture.
    /// </summary>
    private static string[] StoredFiles(MessageWorld world) =>
        Directory.Exists(ScreenShots(world)) ? Directory.GetFiles(ScreenShots(world)).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>Taps the avatar and lets the camera come onto the panel's view.</summary>
    private static void OpenPanel(MessageWorld world)
    {
        world.Tap(MessageWorld.Obj("UserImage"));
        world.World.Frames(4);
        Assert.True(Panel is { ActiveSelf: true }, "the profile panel did not open");
    }

    /// <summary>The shutter, then the answer once the keep and throw-away buttons have come.</summary>
    private static void Shoot(MessageWorld world, string answer)
    {
        world.Tap(MessageWorld.Obj("CaptureBtn"));
        // Reached through its parent, since Obj throws for a button that has just been hidden.
        Assert.False(MessageWorld.Obj("Buttons").FindChild("CaptureBtn")!.ActiveSelf);
        Assert.True(world.WaitFor(() => GameObject.Find(answer) != null), "the answer buttons did not come");
        world.Tap(MessageWorld.Obj(answer));
        // The capture goes on after the answer is tapped. Files and avatar are only worth checking
        // once it has ended.
        Assert.True(world.WaitFor(() => !MessageWorld.Cam.ProfileCaptureRunning), "the capture did not end");
    }

    private static void AssertShutterShown()
    {
        var buttons = MessageWorld.Obj("Buttons");
        // The expected values follow the order of the names: the shutter and the side switch are
        // shown, the two answer buttons hidden.
        Assert.Equal([true, true, false, false], new[] { "CaptureBtn", "ChangeBtn", "OkBtn", "DeleteBtn" }.Select(b => buttons.FindChild(b)!.ActiveSelf));
    }

    [Fact]
    public void A_front_shot_then_a_back_shot_leave_only_the_back_picture_shown_mirrored_both_ways()
    {
        using var world = new MessageWorld();
        world.OpenAndSettle();
        var mark = world.SoundMark;
        OpenPanel(world);
        Assert.Equal(["Sounds/common/mover"], world.SoundsSince(mark));
        // Random calls are held off while the panel is open and must be allowed again once it
        // closes, as checked below.
        Assert.False(AutoCall.CanRandomCall);
        Assert.True(MessageWorld.Cam.IsFrontFace());
        Shoot(world, "OkBtn");
        Assert.False(Panel?.ActiveSelf ?? false);
        Assert.True(AutoCall.CanRandomCall);
        Assert.Equal(["curImg_Front.png"], StoredFiles(world));
        Assert.Same(ProfileChange.spr, Avatar.Sprite);
        // The picture is turned by 90 degrees and flipped in Y for both sides. Only X tells them
        // apart: 1 for the front camera, -1 for the back.
        Assert.Equal(new Vector3(1, -1, 1), Avatar.Transform.LocalScale);
        Assert.Equal(90, Avatar.Transform.LocalEulerAngles.Z, 0.01f);
        var feed = MessageWorld.Cam.webcamTexture!;
        // Width and height are not swapped for the 90-degree turn; the size is that of the
        // unrotated picture.
        Assert.Equal(new Vector2(feed.Width, feed.Height) * ProfileChange.SizeFactor, Avatar.RectTransform.SizeDelta);

        OpenPanel(world);
        world.Tap(MessageWorld.Obj("ChangeBtn"));
        world.World.Frames(3);
        Assert.False(MessageWorld.Cam.IsFrontFace());
        Shoot(world, "OkBtn");
        // Keeping a back shot also has to remove the front file, so one picture is left for a
        // later start to find.
        Assert.Equal(["curImg_Back.png"], StoredFiles(world));
        Assert.False(ProfileChange.isFront);
        Assert.Equal(new Vector3(-1, -1, 1), Avatar.Transform.LocalScale);
        Assert.True(MessageWorld.Cam.IsFrontFace(), "the camera went back to the front side with the panel");
    }

    [Fact]
    public void A_thrown_away_shot_leaves_the_avatar_and_keeps_the_panel_open_for_another()
    {
        using var world = new MessageWorld();
        world.OpenAndSettle();
        OpenPanel(world);
        Shoot(world, "OkBtn");
        var kept = Avatar.Sprite;
        // The content is compared as well as the name, because a discarded shot that overwrote the
        // file would leave the same list of files.
        var bytes = File.ReadAllBytes(Path.Combine(ScreenShots(world), "curImg_Front.png"));
        OpenPanel(world);
        Shoot(world, "DeleteBtn");
        Assert.True(Panel?.ActiveSelf);
        AssertShutterShown();
        Assert.Same(kept, Avatar.Sprite);
        Assert.Equal(["curImg_Front.png"], StoredFiles(world));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(ScreenShots(world), "curImg_Front.png")));
        // The live picture must be running again, or the next shot could not be framed.
        Assert.True(MessageWorld.Cam.webcamTexture!.IsPlaying);
    }

    [Fact]
    public void Tapping_the_avatar_while_the_chat_is_busy_opens_nothing_and_leaves_the_chat_going()
    {
        using var world = new MessageWorld();
        // Open and not OpenAndSettle: the first round needs the opening reply still pending.
        var screen = world.Open();
        // During the opening wait, then while a sent sticker scrolls in.
        foreach (var send in new[] { false, true })
        {
            if (send)
            {
                Assert.True(world.World.RunUntil(() => screen.messageStep == null, 2));
                world.Tap(world.Sticker(0, 3));
            }
            Assert.NotNull(screen.messageStep);
            var step = screen.messageStep;
            world.Tap(MessageWorld.Obj("UserImage"));
            Assert.False(Panel?.ActiveSelf ?? false);
            // The same step object proves that the tap neither ended the running step nor replaced
            // it with a new one.
            Assert.Same(step, screen.messageStep);
        }
        Assert.True(world.World.RunUntil(() => screen.messageStep == null, 2));
        // The opening reply, the sent sticker and its answer make three, so the refused taps cost
        // no bubble.
        Assert.Equal(3, world.Bubbles.Count);
    }

    [Theory]
    [InlineData("back button")]
    [InlineData("back key")]
    public void Leaving_the_panel_after_switching_to_the_back_camera_brings_the_front_camera_back(string how)
    {
        using var world = new MessageWorld();
        world.OpenAndSettle();
        OpenPanel(world);
        world.Tap(MessageWorld.Obj("ChangeBtn"));
        world.World.Frames(3);
        // Confirms the switch first; otherwise the front-camera check at the end would pass
        // without anything having been switched back.
        Assert.False(MessageWorld.Cam.IsFrontFace());
        if (how == "back button")
        {
            world.Tap(MessageWorld.Obj("BackBtn"));
            world.World.Seconds(0.6);
            // The back button closes the panel only; the chat stays in view.
            Assert.Equal(1, ChimeCall.App.SwipeTest.curState);
        }
        else
        {
            // One watcher of the back key lets surprise events come again, the other closes the panel and moves home.
            world.Back();
            Assert.Equal(0, ChimeCall.App.SwipeTest.curState);
        }
        // From here on both ways of leaving must give the same result; they differ only in the
        // page that stays in view.
        Assert.False(Panel?.ActiveSelf ?? false);
        Assert.True(MessageWorld.Cam.IsFrontFace());
        Assert.True(AutoCall.CanRandomCall);
    }

    [Fact]
    public void A_shot_left_unanswered_when_the_panel_closes_is_thrown_away_and_the_camera_runs_again()
    {
        using var world = new MessageWorld();
        world.OpenAndSettle();
        OpenPanel(world);
        world.Tap(MessageWorld.Obj("CaptureBtn"));
        Assert.True(world.WaitFor(() => GameObject.Find("OkBtn") != null));
        world.Tap(MessageWorld.Obj("BackBtn"));
        // No answer was given, so closing the panel alone has to end the waiting capture.
        Assert.True(world.WaitFor(() => !MessageWorld.Cam.ProfileCaptureRunning));
        Assert.Empty(StoredFiles(world));
        Assert.Equal(0, DeviceCam.localCaptureSaveState);
        Assert.True(MessageWorld.Cam.webcamTexture!.IsPlaying);
        Assert.Equal("avatar_default", Avatar.Sprite!.Name);

        // The second visit shows that the unanswered shot left no answer buttons on the panel and
        // does not stop a new one from being kept.
        OpenPanel(world);
        AssertShutterShown();
        Shoot(world, "OkBtn");
        Assert.Equal(["curImg_Front.png"], StoredFiles(world));
    }

    [Fact]
    public void Without_the_camera_permission_the_chat_works_and_the_panel_opens_with_a_shutter_that_does_nothing()
    {
        using var world = new MessageWorld(permission: "deny");
        var screen = world.OpenAndSettle();
        Assert.False(MessageWorld.Obj("CameraImage").GetComponent<RawImage>()!.Enabled);
        world.Tap(world.Sticker(0, 0));
        Assert.True(world.World.RunUntil(() => screen.messageStep == null, 3));
        Assert.Equal(3, world.Bubbles.Count);
        OpenPanel(world);
        Assert.Null(MessageWorld.Cam.webcamTexture);
        world.Tap(MessageWorld.Obj("CaptureBtn"));
        // Nothing is expected to happen, so there is no condition to wait for; a fixed time gives
        // a wrongly started capture the chance to show itself.
        world.World.Seconds(1.5);
        AssertShutterShown();
        Assert.Empty(StoredFiles(world));
        Assert.Equal("avatar_default", Avatar.Sprite!.Name);
    }

    /// <summary>A picture of a size as a camera of the run before wrote it.</summary>
    private static void Store(MessageWorld world, string file, int width, int height)
    {
        // Setting every seventh pixel is enough to give the file some content. The byte casts keep
        // only the low eight bits, so x = 259 is stored as 3.
        var picture = new Texture2D(width, height);
        for (var y = 0; y < height; y += 7)
            for (var x = 0; x < width; x += 7)
                picture.SetPixel32(x, y, new Color32((byte)x, (byte)y, 200));
        Directory.CreateDirectory(ScreenShots(world));
        File.WriteAllBytes(Path.Combine(ScreenShots(world), file), picture.EncodeToPng());
    }

    /// <summary>
    /// The expected mirror follows the file name: -1 for Back, 1 for Front. The shown size equals
    /// the stored size with the default camera as well as with a set one, so the picture and not
    /// the camera decides the sprite's rectangle.
    /// </summary>
    [Theory]
    [InlineData(null, "curImg_Back.png", 1920, 1440, 1920, 1440, -1)]
    [InlineData(null, "curImg_Front.png", 1920, 1440, 1920, 1440, 1)]
    [InlineData("1280x720", "curImg_Back.png", 1280, 720, 1280, 720, -1)]
    [InlineData(null, "curImg_Back.png", 1280, 720, 1280, 720, -1)]
    public void A_picture_stored_by_an_earlier_run_is_the_avatar_shown_whole(string? cameraSize, string file, int width, int height, int shownWidth, int shownHeight, int mirror)
    {
        using var world = new MessageWorld(extra: cameraSize == null ? [] : ["--camera-size", cameraSize]);
        Store(world, file, width, height);
        world.OpenAndSettle();
        var sprite = Avatar.Sprite!;
        // The sprite must use the very texture held by ProfileChange, not another one of equal
        // size.
        Assert.Same(ProfileChange.tex, sprite.Texture);
        Assert.Equal(new Rect(0, 0, shownWidth, shownHeight), sprite.Rect);
        Assert.Equal(new Vector3(mirror, -1, 1), Avatar.Transform.LocalScale);
        Assert.Equal(90, Avatar.Transform.LocalEulerAngles.Z, 0.01f);
    }

    /// <summary>
    /// The cases fail at different depths: a third of a real PNG still begins with a valid
    /// signature, the text has none, and the empty file has no bytes at all.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var picture = new Texture2D(640, 480);
        var png = picture.EncodeToPng();
        return new TheoryData<string, byte[]>
        {
            { "cut short", png[..(png.Length / 3)] },
            { "not a picture", "not a picture at all"u8.ToArray() },
            { "empty", [] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_stored_picture_that_cannot_be_read_shows_the_default_avatar_and_the_screen_works(string what, byte[] bytes)
    {
        using var world = new MessageWorld();
        Directory.CreateDirectory(ScreenShots(world));
        File.WriteAllBytes(Path.Combine(ScreenShots(world), "curImg_Front.png"), bytes);
        var screen = world.OpenAndSettle();
        Assert.Equal("avatar_default", Avatar.Sprite!.Name);
        // The default avatar must not take on the flip that camera pictures get.
        Assert.Equal(Vector3.One, Avatar.Transform.LocalScale);
        Assert.Null(ProfileChange.tex);
        // A damaged file is reported in the log with its name, not passed over in silence.
        Assert.Contains(world.Log, l => l.StartsWith("[Error] stored profile picture", StringComparison.Ordinal) && l.Contains("curImg_Front.png"));
        // The rest of the screen is unharmed: the chat answers and the panel opens and keeps a new shot.
        world.Tap(world.Sticker(0, 0));
        // The case name serves as the failure message, so a failing run tells which kind of damage
        // caused it.
        Assert.True(world.World.RunUntil(() => screen.messageStep == null, 3), what);
        Assert.Equal(3, world.Bubbles.Count);
        OpenPanel(world);
        Shoot(world, "OkBtn");
        Assert.Same(ProfileChange.spr, Avatar.Sprite);
        Assert.NotNull(ProfileChange.tex);
    }
}
