// Runs the engine's demo scenes on the desktop or headless host, with the hosts' own command line and nothing of the app.
using Engine.Hosting;

namespace Engine.Demo;

public static class Program
{
    public const string FirstScene = "demo/core";

    public static int Main(string[] args)
    {
        var commandLine = new HostCommandLine(new AppIdentity("Engine demo", "engine-demo"), "The engine's demo scenes: demo/core (the default), demo/2d and demo/media.");
        return commandLine.Run(args, (options, _) =>
        {
            try
            {
                using EngineHost host = options.Headless ? new HeadlessHost(options) : new DesktopHost(options);
                host.LoadFirstScene(FirstScene);
                return host.Run();
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"engine-demo: {e.Message}");
                return 1;
            }
        });
    }
}
