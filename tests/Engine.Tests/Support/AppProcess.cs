// Runs the built app (or the engine's demo program) as a child process and talks to it over the automation protocol (the app tests link this file too).
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Engine.Tests.Support;

public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> errors = new();

    private AppProcess(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the app headless with automation; extra options follow.</summary>
    public static AppProcess Start(params string[] options) => Start(AppDll(), true, null, options);

    /// <summary>Starts the app in a real window on <paramref name="display"/> (an X display such as ":5"), with automation.</summary>
    public static AppProcess StartDesktop(string display, params string[] options) => Start(AppDll(), false, Desktop(display), options);

    /// <summary>Starts another build of a program (by its .dll) headless with automation.</summary>
    public static AppProcess StartBuild(string dll, params string[] options) => Start(dll, true, null, options);

    /// <summary>Starts the engine's demo program (the demo scenes, no app) headless with automation.</summary>
    public static AppProcess StartDemo(params string[] options) => Start(DemoDll(), true, null, options);

    /// <summary>Starts the engine's demo program in a real window on <paramref name="display"/>, with automation.</summary>
    public static AppProcess StartDemoDesktop(string display, params string[] options) => Start(DemoDll(), false, Desktop(display), options);

    private static Dictionary<string, string> Desktop(string display) => new() { ["DISPLAY"] = display, ["SDL_VIDEODRIVER"] = "x11", ["SDL_AUDIODRIVER"] = "dummy" };

    private static AppProcess Start(string dll, bool headless, IReadOnlyDictionary<string, string>? environment, string[] options)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        psi.ArgumentList.Add(dll);
        if (headless) psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--automation");
        foreach (var o in options) psi.ArgumentList.Add(o);
        return new AppProcess(Process.Start(psi) ?? throw new InvalidOperationException("could not start the app"));
    }

    /// <summary>The app built in the same configuration as these tests.</summary>
    public static string AppDll() => Built("ChimeCall", "ChimeCall");

    /// <summary>The engine's demo program built in the same configuration as these tests.</summary>
    public static string DemoDll() => Built("Engine.Demo", "Engine.Demo");

    private static string Built(string project, string assembly)
    {
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(RepositoryRoot(), "src", project, "bin", config, "net10.0", assembly + ".dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"build the solution first: {dll}");
    }

    /// <summary>The folder holding ChimeCall.slnx, above the test program (this file is shared by the test projects).</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    public IReadOnlyList<string> ErrorLines { get { lock (errors) return errors.ToList(); } }

    /// <summary>The app's process id (benchmarks read its memory in /proc).</summary>
    public int Id => process.Id;

    /// <summary>Sends one command and returns its reply (within the time limit).</summary>
    public JsonObject Send(JsonObject command, int timeoutMs = 30000)
    {
        process.StandardInput.WriteLine(command.ToJsonString());
        process.StandardInput.Flush();
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(timeoutMs)) throw new TimeoutException($"no reply to {command.ToJsonString()}; stderr: {string.Join("\n", ErrorLines.TakeLast(20))}");
        var line = read.Result ?? throw new InvalidOperationException($"the app closed its output; stderr: {string.Join("\n", ErrorLines.TakeLast(20))}");
        return (JsonObject)JsonNode.Parse(line)!;
    }

    public JsonObject Send(string json) => Send((JsonObject)JsonNode.Parse(json)!);

    public int WaitForExit(int timeoutMs = 10000)
    {
        if (!process.WaitForExit(timeoutMs)) { process.Kill(true); throw new TimeoutException("the app did not exit"); }
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.StandardInput.Close(); } catch (IOException) { }
            if (!process.WaitForExit(5000)) process.Kill(true);
        }
        process.Dispose();
    }
}
