// Renders the 2D demo scene headless at portrait and landscape sizes and drives its widgets.
using Engine.Demo;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// Opens the 2D demo scene in a headless host and checks it from outside, through its screenshot,
/// its log and its reaction to touches. Both tests start from Open, which finds the assets by way
/// of RepositoryRoot, loads the scene at once and hands the host over for the test to dispose. Time
/// passes only when a test calls Advance or StepFrame, so input has to be set before the frame that
/// is to see it.
/// </summary>
public class DemoSceneTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds the solution file. Above the
    /// drive root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private static HeadlessHost Open(int width, int height)
    {
        var root = RepositoryRoot();
        var roots = new List<string> { Path.Combine(root, "assets") };
        // Set to build/content/Resources to see the demo with the generated art; without it, drawn shapes stand in.
        if (Environment.GetEnvironmentVariable("CHIMECALL_DEMO_CONTENT") is { Length: > 0 } content) roots.Add(content);
        // The Guid gives each host a folder of its own, so one test's files cannot reach another.
        var host = HeadlessHost.ForTests(Path.Combine(Path.GetTempPath(), "chimecall-demo-" + Guid.NewGuid().ToString("N")), roots, width, height);
        host.Runtime.Scenes.LoadSceneNow("demo/2d", host.Runtime.Resources.Load<SceneAsset>("Scenes/demo/2d")!.Data);
        return host;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(1536, 2048)]
    [InlineData(840, 2100)]
    public void TheDemoRendersWithoutErrorsAndShowsItsWidgets(int width, int height)
    {
        using var host = Open(width, height);
        host.Advance(0.5);
        var path = Path.Combine(RepositoryRoot(), "build", "screenshots", $"demo-2d-{width}x{height}.png");
        Assert.Null(host.Screenshot(path));
        Assert.True(File.Exists(path));
        var errors = host.Runtime.Log.Since(0).Where(l => l.Text.StartsWith("[Error]", StringComparison.Ordinal) || l.Text.StartsWith("[Exception]", StringComparison.Ordinal)).ToList();
        Assert.Empty(errors);
        // Every language label rasterised once, however many frames ran.
        var labels = host.Runtime.Scenes.FindObjectsOfType<Text>().Where(t => t.Language != null).ToList();
        // Five is the number of texts in the scene with a Language set; adding or removing such a
        // label means changing it here.
        Assert.Equal(5, labels.Count);
        Assert.All(labels, t => Assert.Equal(1, t.RasterizeCount));
    }

    [Fact]
    public void TappingTheButtonCountsAndTheToggleStopsTheStar()
    {
        using var host = Open(1080, 1920);
        host.Advance(0.1);
        var rt = host.Runtime;
        var ui = UserInterfaceSystem.For(rt);
        var button = GameObject.Find("TapButton")!;
        var centre = ScreenGeometry.ScreenRect(button.RectTransform!).Center;
        // Checks first that nothing covers the button's centre, since the taps below go to
        // whatever lies on top there.
        Assert.Equal("TapButton", ui.Raycast(centre)?.GameObject.Name);
        for (var i = 0; i < 3; i++)
        {
            // Press and release each get a frame of their own; three such rounds must bring the
            // counter to 3.
            rt.Input.FingerDown(0, centre.X, centre.Y);
            host.StepFrame();
            rt.Input.FingerUp(0, centre.X, centre.Y);
            host.StepFrame();
        }
        Assert.Equal("3", GameObject.Find("Count")!.GetComponent<Text>()!.Value);

        var spinner = GameObject.Find("Star")!.GetComponent<Spinner>()!;
        Assert.True(spinner.Enabled);
        var toggle = ScreenGeometry.ScreenRect(GameObject.Find("SpinToggle")!.RectTransform!).Center;
        rt.Input.FingerDown(0, toggle.X, toggle.Y);
        host.StepFrame();
        rt.Input.FingerUp(0, toggle.X, toggle.Y);
        host.StepFrame();
        Assert.False(spinner.Enabled);
    }
}
