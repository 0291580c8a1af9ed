// The built app from its home screen over automation: the Message icon opens the chat, three stickers get three answers, the avatar takes a photo.
using System.Text.Json.Nodes;
using ChimeCall.Tests.Support;
using Engine.Tests.Support;

namespace ChimeCall.Tests.Messages;

/// <summary>
/// Runs the built app through AppProcess and steers it with JSON commands, so the test sees only
/// what the replies and the data folder show. The one test keeps a fixed order: seed the
/// preferences, start the app, open the chat, send stickers, then replace the avatar. App time
/// moves with the "advance" commands, while the camera shot and the stored file are polled for with
/// Until. Bubbles and Active turn the replies into the values that the steps compare.
/// </summary>
public sealed class MessageFromHomeTests
{
    /// <summary>
    /// The path has to match the scene's object names letter for letter, "Parant" and
    /// "MeessageDepth" included; "/Sticker_1" and the like are appended to it.
    /// </summary>
    private const string Page0 = "Canvas_BG/Phone/Parant/Depth2/MeessageDepth/Stickers/Viewport/Contents/Page_0";

    /// <summary>The names of the bubbles now in the chat column, oldest first.</summary>
    private static List<string> Bubbles(AppProcess app)
    {
        var tree = app.Send("""{"cmd":"tree","object":"Talking"}""")["tree"]!;
        return tree["children"]!.AsArray().Select(c => c!["name"]!.GetValue<string>()).ToList();
    }

    /// <summary>
    /// A reply without an "active" value counts as false, so an object can be polled for before it
    /// can be found.
    /// </summary>
    private static bool Active(AppProcess app, string name) =>
        app.Send(new JsonObject { ["cmd"] = "find", ["object"] = name })["active"]?.GetValue<bool>() ?? false;

    [Fact]
    public async Task Three_stickers_sent_from_the_message_app_get_three_answers_and_the_avatar_keeps_a_photo()
    {
        var work = Path.Combine(Path.GetTempPath(), "chimecall-tests", "e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A second start: the policy was agreed and the permission notice confirmed before.
            var data = Path.Combine(work, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{"policy_agree": {"int": 1}, "permissionNotice": {"int": 1}}""");
            using var app = AppProcess.Start("--data", data, "--resources", AppWorld.ResourcesRoot, "--camera", "virtual", "--grant", "camera", "--language", "en", "--country", "US");
            var opened = false;
            // The reply to the tap is ignored because the icon may not be ready yet; the round is
            // simply repeated. Forty rounds of 0.5 and 1 second give the app at most 60 seconds of
            // its own time.
            for (var i = 0; i < 40 && !opened; i++)
            {
                app.Send("""{"cmd":"advance","seconds":0.5}""");
                app.Send("""{"cmd":"tap","object":"Message"}""");
                app.Send("""{"cmd":"advance","seconds":1}""");
                opened = Active(app, "MeessageDepth") && Bubbles(app).Count == 1;
            }
            Assert.True(opened, "the message screen did not open: " + string.Join("\n", app.ErrorLines.TakeLast(10)));
            Assert.Equal(["PongMessage"], Bubbles(app));
            // Taken before the first sticker, so that the later query leaves out the sounds of the
            // start and the opening.
            var mark = (long)app.Send("""{"cmd":"sounds","since":0}""")["last"]!;

            foreach (var sticker in new[] { 1, 4, 6 })
            {
                Assert.True((bool)app.Send(new JsonObject { ["cmd"] = "tap", ["object"] = $"{Page0}/Sticker_{sticker}" })["ok"]!);
                // Gives the answer time to arrive before the next sticker; the strict alternation
                // checked below depends on it.
                app.Send("""{"cmd":"advance","seconds":1.2}""");
            }
            Assert.Equal(["PongMessage", "UserMessage", "PongMessage", "UserMessage", "PongMessage", "UserMessage", "PongMessage"], Bubbles(app));
            var played = app.Send(new JsonObject { ["cmd"] = "sounds", ["since"] = mark })["sounds"]!.AsArray()
                .Select(s => s!["path"]!.GetValue<string>()).Where(p => p.StartsWith("Sounds/message/stickers/", StringComparison.Ordinal)).ToList();
            Assert.Equal(6, played.Count);
            // Positions 0, 2 and 4 are the sent stickers, whose sounds are fixed. The sounds
            // between them are only counted, not named.
            Assert.Equal(["Sounds/message/stickers/0_1_bunny", "Sounds/message/stickers/0_4_frog", "Sounds/message/stickers/0_6_dog"], played.Where((_, i) => i % 2 == 0));

            // The avatar: the panel opens, the shutter takes the shot, the tick keeps it.
            app.Send("""{"cmd":"tap","object":"UserImage"}""");
            app.Send("""{"cmd":"advance","seconds":0.3}""");
            Assert.True((bool)app.Send("""{"cmd":"tap","object":"CaptureBtn"}""")["ok"]!);
            Assert.True(await app.Until(() => Active(app, "OkBtn")));
            Assert.True((bool)app.Send("""{"cmd":"tap","object":"OkBtn"}""")["ok"]!);
            var stored = Path.Combine(data, "ScreenShot", "curImg_Front.png");
            Assert.True(await app.Until(() => File.Exists(stored)));
            app.Send("""{"cmd":"advance","seconds":0.2}""");
            var sprite = app.Send("""{"cmd":"get","object":"UserImage","component":"Image","field":"Sprite"}""")["value"]!.GetValue<string>();
            Assert.Equal("curImg_Front", sprite);
            app.Send(new JsonObject { ["cmd"] = "quit" });
        }
        finally
        {
            // The app is declared inside the try block, so it is disposed before this delete runs.
            // A file that is still held must not hide the test's own result, hence the ignored
            // IOException.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

}
