// Renders a chat in progress, the profile panel before and after a shot, and the avatar with the kept shot, at five window shapes (build/screenshots/messages/).
using ChimeCall.Tests.Support;

namespace ChimeCall.Tests.Messages;

public sealed class MessageScreenshotTests
{
    public static string Folder => Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "messages");

    [Theory]
    [MemberData(nameof(WindowShapes.All), MemberType = typeof(WindowShapes))]
    public void A_chat_in_progress_and_the_profile_panel_render_at_every_shape(string shape, string size)
    {
        Directory.CreateDirectory(Folder);
        using var world = new MessageWorld(size);
        var screen = world.OpenAndSettle();
        foreach (var (page, index) in new[] { (0, 2), (0, 5), (1, 3) })
        {
            while (ChimeCall.Phone.MessageDepth.curState != page) { world.Swipe(-200); world.World.Seconds(0.5); }
            world.Tap(world.Sticker(page, index));
            Assert.True(world.World.RunUntil(() => screen.messageStep == null, 3));
        }
        world.World.Seconds(0.3);
        Assert.Null(world.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_chat.png")));
        world.Tap(MessageWorld.Obj("UserImage"));
        world.World.Seconds(0.5);
        Assert.Null(world.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_profile.png")));
        // A shot waiting for its answer, then the avatar showing it.
        world.Tap(MessageWorld.Obj("CaptureBtn"));
        Assert.True(world.WaitFor(() => Engine.GameObject.Find("OkBtn") != null));
        world.World.Seconds(0.3);
        Assert.Null(world.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_profile_shot.png")));
        world.Tap(MessageWorld.Obj("OkBtn"));
        Assert.True(world.WaitFor(() => ChimeCall.Photos.ProfileChange.tex != null));
        world.World.Seconds(0.3);
        Assert.Null(world.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_avatar.png")));
    }
}
