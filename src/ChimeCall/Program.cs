// Starts ChimeCall: parses the command line, opens the desktop or headless host and runs the first scene.
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using Engine.Hosting;

namespace ChimeCall;

public static class Program
{
    /// <summary>The scene shown when no --scene is given (the intro, then the title, then the home screen).</summary>
    public const string FirstScene = "IntroScene";

    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"chimecall: {e.Message}");
            Console.Error.WriteLine("usage: chimecall [--headless] [--automation] [--size WxH] [--fullscreen] [--data DIR] [--resources DIR] [--scene NAME] [--seconds S]");
            return 2;
        }
        try
        {
            using EngineHost host = options.Headless ? new HeadlessHost(options) : new DesktopHost(options);
            // The application layer and the analytics service start once per run, before the first scene.
            VTApplication.InitApplication();
            VTAnalyticsManager.InitRuntime();
            // The grown-up controls hold from the first frame: the child lock and the day's play time.
            ChildLock.Init(host.Runtime);
            PlayTimeKeeper.Init();
            host.LoadFirstScene(FirstScene);
            return host.Run();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"chimecall: {e.Message}");
            return 1;
        }
    }
}
