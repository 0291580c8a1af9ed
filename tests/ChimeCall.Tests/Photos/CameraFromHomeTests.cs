// The built app from its home screen over automation: the Photo icon opens the camera, the shutter and save put a new PNG in the pictures folder.
using System.Text.Json.Nodes;
using ChimeCall.Tests.Support;
using Engine.Tests.Support;

namespace ChimeCall.Tests.Photos;

public sealed class CameraFromHomeTests
{
    [Fact]
    public async Task A_photo_taken_from_the_home_screen_lands_in_the_pictures_folder()
    {
        await using var server = await ServerFixture.StartAsync();
        var work = Path.Combine(Path.GetTempPath(), "chimecall-tests", "e2e-" + Guid.NewGuid().ToString("N"));
        var pictures = Path.Combine(work, "pictures");
        try
        {
            // A second start: the policy was agreed and the permission notice confirmed before.
            var data = Path.Combine(work, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{"policy_agree": {"int": 1}, "permissionNotice": {"int": 1}}""");
            using var app = AppProcess.Start("--data", data, "--resources", AppWorld.ResourcesRoot, "--server", server.BaseUrl, "--camera", "virtual", "--grant", "camera", "--pictures", pictures, "--language", "en", "--country", "US");
            // Intro, title, home; the photo bundle downloads meanwhile and the icon opens once it is registered.
            var opened = false;
            for (var i = 0; i < 60 && !opened; i++)
            {
                app.Send("""{"cmd":"advance","seconds":0.5}""");
                app.Send("""{"cmd":"tap","object":"Photo"}""");
                app.Send("""{"cmd":"advance","seconds":1}""");
                opened = (bool)app.Send("""{"cmd":"find","object":"Shutter"}""")["found"]!;
                if (!opened) await Task.Delay(100);
            }
            Assert.True(opened, "the camera screen did not open: " + string.Join("\n", app.ErrorLines.TakeLast(10)));
            Assert.True((bool)app.Send("""{"cmd":"tap","object":"Shutter"}""")["ok"]!);
            Assert.True(await app.Until(() => (bool)app.Send("""{"cmd":"find","object":"Save"}""")["found"]!));
            app.Send("""{"cmd":"advance","seconds":1.5}""");
            Assert.True((bool)app.Send("""{"cmd":"tap","object":"Save"}""")["ok"]!);
            Assert.True(await app.Until(() => Directory.Exists(Path.Combine(pictures, "chimecall")) && Directory.GetFiles(Path.Combine(pictures, "chimecall"), "photoFrame_*.png").Length == 1));
            var photo = Directory.GetFiles(Path.Combine(pictures, "chimecall"))[0];
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(photo)[..4]);
            app.Send(new JsonObject { ["cmd"] = "quit" });
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }
}
