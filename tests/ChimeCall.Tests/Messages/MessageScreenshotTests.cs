// Renders a chat in progress and the profile panel at phone, tall, narrow, tablet and landscape shapes (build/screenshots/messages/).
using ChimeCall.Tests.Support;

namespace ChimeCall.Tests.Messages;

public sealed class MessageScreenshotTests
{
    public static string Folder => Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "messages");

    [Theory]
    [InlineData("phone", "1080x1920")]
    [InlineData("tall", "1080x2400")]
    [InlineData("narrow", "840x2100")]
    [InlineData("tablet", "1536x2048")]
    [InlineData("landscape", "1920x1080")]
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
    }
}
