// The built app in its desktop window as a child process, taking automation commands on standard input.
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace CallBench;

/// <summary>
/// Talks to the child one line at a time: Send writes a JSON command and takes the next output line
/// as its reply, so calls must not overlap. Start launches the app, Get wraps Send for one field,
/// Quit asks it to leave and Dispose kills it if it still runs. Error output is collected on
/// another thread, under a lock on the errors list.
/// </summary>
internal sealed class WindowApp : IDisposable
{
    private readonly Process process;
    private readonly List<string> errors = new();

    private WindowApp(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        // Reading standard error all along keeps its pipe from filling up, which would block the
        // app.
        process.BeginErrorReadLine();
    }

    public static WindowApp Start(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new WindowApp(Process.Start(psi) ?? throw new InvalidOperationException("the app did not start"));
    }

    public IReadOnlyList<string> Log { get { lock (errors) return errors.ToList(); } }

    public JsonObject Send(string json)
    {
        process.StandardInput.WriteLine(json);
        process.StandardInput.Flush();
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(60000)) throw new TimeoutException($"no reply to {json}");
        return (JsonObject)JsonNode.Parse(read.Result ?? throw new InvalidOperationException("the app closed: " + string.Join("\n", Log.TakeLast(10))))!;
    }

    public JsonNode? Get(string selector, string component, string field) =>
        Send(new JsonObject { ["cmd"] = "get", ["object"] = selector, ["component"] = component, ["field"] = field }.ToJsonString())["value"];

    /// <summary>User and system CPU seconds of the app and of its finished children (its decoders), from /proc.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        // The process name in parentheses may hold spaces, so fields are split after the last ')'.
        // That makes index 0 the third field, and 11 to 14 the user, system, children's user and
        // children's system ticks; at 100 ticks a second, 400 are 4.0 s.
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return Enumerable.Range(11, 4).Sum(i => long.Parse(f[i], CultureInfo.InvariantCulture)) / 100.0;
    }

    public void Quit()
    {
        // An app that closes before it answers makes Send throw this, which is acceptable when
        // quitting.
        try { Send("""{"cmd":"quit"}"""); } catch (InvalidOperationException) { }
        process.WaitForExit(10000);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(true);
        process.Dispose();
    }
}
