// Starts ChimeCall: reads the command line, hands a link to a ChimeCall already running on the data folder, or opens the desktop or headless host and runs the first scene.
using System.CommandLine;
using System.Net.Sockets;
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
        // The app's demo scene (demo/voice) is drawn with the engine's demo components: loaded here, scene files find them.
        _ = typeof(Engine.Demo.ShapeSprite).Assembly;
        var commandLine = new ChimeCallCommandLine();
        return commandLine.Run(args, (options, parsed) => Start(commandLine, options, parsed));
    }

    private static int Start(ChimeCallCommandLine commandLine, HostOptions options, ParseResult parsed)
    {
        if (parsed.GetValue(commandLine.InstallDesktop) || parsed.GetValue(commandLine.UninstallDesktop))
            return DesktopIntegration.Run(options, install: parsed.GetValue(commandLine.InstallDesktop));

        var dataPath = options.ResolveDataPath();
        var link = options.Settings.GetValueOrDefault("deeplink", "");
        SingleInstance? instance = null;
        try
        {
            switch (SingleInstance.Claim(dataPath, options.Identity, link, out instance))
            {
                case SingleInstance.Outcome.HandedOver:
                    Console.Error.WriteLine($"chimecall: ChimeCall is already running on {dataPath}; {(link.Length > 0 ? "the link went to it" : "it was brought forward")}.");
                    return 0;
                case SingleInstance.Outcome.NoAnswer:
                    Console.Error.WriteLine($"chimecall: another ChimeCall holds {dataPath} but did not answer; close it or choose another --data folder.");
                    return 1;
            }
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            // Without the socket a second launch cannot hand links over, but this one still runs.
            Console.Error.WriteLine($"chimecall: links from a second launch cannot reach this run ({e.Message})");
        }
        try
        {
            using (instance)
            {
                // Only tests that run the app in their own process listen to the mixed output: the program keeps none unless asked.
                options.Settings.TryAdd("audio-capture-seconds", "0");
                // This runtime owns the process: at home it may collect the whole heap and trim the C heap.
                options.Settings.TryAdd(Engine.UnusedAssets.Setting, "on");
                using EngineHost host = options.Headless ? new HeadlessHost(options) : new DesktopHost(options);
                instance?.Listen(host.PostLink, host.Runtime.Log.Error);
                // The application layer and the analytics service start once per run, before the first scene.
                VTApplication.InitApplication();
                VTAnalyticsManager.InitRuntime();
                // The grown-up controls hold from the first frame: the child lock and the day's play time.
                ChildLock.Init(host.Runtime);
                PlayTimeKeeper.Init();
                host.LoadFirstScene(FirstScene);
                return host.Run();
            }
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"chimecall: {e.Message}");
            return 1;
        }
    }
}
