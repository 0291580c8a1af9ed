// The window belongs to the host: resizing, the F11 full-screen switch, the automation window command, and the size kept for the next run.
using System.Text.Json.Nodes;
using Engine.Automation;
using Engine.Hosting;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class WindowTests
{
    private static HeadlessHost Host(params string[] extra)
    {
        var data = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        return new HeadlessHost(HostOptions.Parse(["--headless", "--data", data, "--size", "1080x1920", .. extra]));
    }

    private static void Press(HeadlessHost host, Key key)
    {
        host.Runtime.Input.KeyDown(key);
        host.StepFrame();
        host.Runtime.Input.KeyUp(key);
        host.StepFrame();
    }

    [Fact]
    public void F11_switches_full_screen_on_and_off_and_every_switch_resizes_the_screen()
    {
        using var host = Host("--display", "2560x1440");
        var sizes = new List<(int, int)>();
        host.Runtime.Screen.Resized += () => sizes.Add((host.Runtime.Screen.Width, host.Runtime.Screen.Height));
        Press(host, Key.F11);
        Assert.True(host.Fullscreen);
        Press(host, Key.F11);
        Assert.False(host.Fullscreen);
        host.ResizeWindow(1600, 1600);
        host.Fullscreen = true;
        host.ResizeWindow(1920, 1080); // leaves full screen
        Assert.False(host.Fullscreen);
        Assert.Equal([(2560, 1440), (1080, 1920), (1600, 1600), (2560, 1440), (1920, 1080)], sizes);
    }

    [Fact]
    public void The_window_command_reads_resizes_and_switches_full_screen()
    {
        using var host = Host();
        var commands = new AutomationCommands(host);
        JsonObject Run(string json) => commands.Run("window", (JsonObject)JsonNode.Parse(json)!).Reply!;
        Assert.Equal("""{"width":1080,"height":1920,"fullscreen":false}""", Run("{}").ToJsonString());
        Assert.Equal("""{"width":1920,"height":1080,"fullscreen":false}""", Run("""{"width":1920,"height":1080}""").ToJsonString());
        Assert.Equal("""{"width":1920,"height":1080,"fullscreen":true}""", Run("""{"fullscreen":true}""").ToJsonString());
        foreach (var bad in new[] { """{"width":1920}""", """{"width":8,"height":8}""", """{"width":100.5,"height":200}""", """{"fullscreen":"yes"}""" })
            Assert.Throws<AutomationException>(() => Run(bad));
    }

    [Fact]
    public void The_size_is_kept_in_the_preferences_and_a_damaged_one_is_not_used()
    {
        using var w = new TestWorld();
        var prefs = w.Runtime.Preferences;
        Assert.Null(WindowPlacement.Stored(prefs));
        WindowPlacement.RememberSize(prefs, 900, 1400);
        WindowPlacement.RememberFullscreen(prefs, true);
        Assert.Equal((900, 1400, true), WindowPlacement.Stored(prefs));
        WindowPlacement.RememberSize(prefs, 120, 80); // a window being minimised
        Assert.Equal((900, 1400, true), WindowPlacement.Stored(prefs));
        foreach (var (width, height) in new[] { (0, 900), (-5, 900), (900, 99999) })
        {
            prefs.SetInt(WindowPlacement.WidthKey, width);
            prefs.SetInt(WindowPlacement.HeightKey, height);
            Assert.Null(WindowPlacement.Stored(prefs));
        }
    }

    [Theory]
    [InlineData(1080, 1920, 2560, 1400, 787, 1400)]
    [InlineData(3000, 1000, 1920, 1080, 1920, 640)]
    [InlineData(800, 600, 1920, 1080, 800, 600)]
    [InlineData(800, 600, 0, 0, 800, 600)]
    public void A_kept_size_larger_than_the_display_shrinks_keeping_its_shape(int w, int h, int maxW, int maxH, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowPlacement.FitInside(w, h, maxW, maxH));

    [Fact]
    public void The_size_option_says_whether_it_was_given()
    {
        Assert.False(HostOptions.Parse([]).SizeGiven);
        var o = HostOptions.Parse(["--size", "700x900", "--display", "3840x2160"]);
        Assert.True(o.SizeGiven);
        Assert.Equal((700, 900, 3840, 2160), (o.Width, o.Height, o.DisplayWidth, o.DisplayHeight));
        Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--display", "big"]));
    }
}
