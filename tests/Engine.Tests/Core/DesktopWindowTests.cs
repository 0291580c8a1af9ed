// The desktop host in a real window: resized freely in every direction, and opened again at the size it had when it was closed.
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>
/// Runs the desktop program on a virtual display to check resizing and the remembered window size.
/// The test starts it three times over one data folder, so each run sees the preferences left by
/// the one before. Size changes are not assumed to be immediate: WaitForSize polls until the window
/// reports the wanted size.
/// </summary>
public class DesktopWindowTests
{
    private static string Assets => Path.Combine(TestWorld.RepositoryRoot(), "assets");

    /// <summary>
    /// Asks for the window's state every 50 ms until both dimensions match or 10 seconds have
    /// passed. It does not throw on a timeout but returns the last reply, so callers must assert on
    /// the size themselves.
    /// </summary>
    private static JsonObject WaitForSize(AppProcess app, int width, int height)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        JsonObject reply;
        do
        {
            Thread.Sleep(50);
            reply = app.Send("""{"cmd":"window"}""");
        } while (((int)reply["width"]! != width || (int)reply["height"]! != height) && clock.Elapsed < TimeSpan.FromSeconds(10));
        return reply;
    }

    [Fact]
    public void A_window_resized_in_every_direction_opens_next_time_at_the_size_it_had()
    {
        // Declared first so that it is disposed last, after the programs that draw on it.
        using var display = VirtualDisplay.Start();
        var data = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        var options = new[] { "--data", data, "--resources", Assets, "--scene", "demo/core" };
        using (var app = AppProcess.StartDemoDesktop(display.Name, [.. options, "--size", "540x960"]))
        {
            Assert.Equal(540, (int)WaitForSize(app, 540, 960)["width"]!);
            // Goes through wide, square and tall shapes. The order matters at its end: 700 by 900
            // is the size the file and the second run are checked against.
            foreach (var (w, h) in new[] { (960, 540), (800, 800), (540, 960), (700, 900) })
            {
                app.Send(new JsonObject { ["cmd"] = "window", ["width"] = w, ["height"] = h });
                var reply = WaitForSize(app, w, h);
                Assert.Equal((w, h), ((int)reply["width"]!, (int)reply["height"]!));
                Assert.False((bool)reply["fullscreen"]!);
            }
            app.Send("""{"cmd":"quit"}""");
            Assert.Equal(0, app.WaitForExit());
        }
        // Read after the program has exited, so the size stored on closing is in the file. Each
        // preference is an object keyed by its type, as in {"int": 700}.
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))!;
        Assert.Equal(700, (int)prefs[WindowPlacement.WidthKey]!["int"]!);
        Assert.Equal(900, (int)prefs[WindowPlacement.HeightKey]!["int"]!);

        // Without --size the next run opens as the last one closed; with it, the option wins.
        using (var again = AppProcess.StartDemoDesktop(display.Name, options))
        {
            Assert.Equal(700, (int)WaitForSize(again, 700, 900)["width"]!);
            again.Send("""{"cmd":"quit"}""");
            again.WaitForExit();
        }
        using (var sized = AppProcess.StartDemoDesktop(display.Name, [.. options, "--size", "600x600"]))
        {
            Assert.Equal(600, (int)WaitForSize(sized, 600, 600)["height"]!);
            sized.Send("""{"cmd":"quit"}""");
            sized.WaitForExit();
        }
    }
}
