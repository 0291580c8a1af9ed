// The virtual display the windows open on: Xvfb on the given display number, stopped at the end.
using System.Diagnostics;

namespace StartBench;

/// <summary>
/// Runs an Xvfb process for as long as the object lives. Start launches it, waits for its socket
/// and hands the process to the private constructor; Dispose then kills it, so the caller must
/// dispose the object once its windows are done.
/// </summary>
public sealed class Display : IDisposable
{
    private readonly Process process;

    private Display(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    public string Name { get; }

    public static Display Start(string name)
    {
        const string xvfb = "/usr/bin/Xvfb";
        if (!File.Exists(xvfb)) throw new InvalidOperationException("Xvfb is needed (apt-get install xvfb; ./test installs it)");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { name, "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        // Standard error is redirected, so it has to be drained, or Xvfb could block on a full
        // pipe.
        _ = process.StandardError.ReadToEndAsync();
        // Ready once its socket exists.
        var socket = "/tmp/.X11-unix/X" + name.TrimStart(':');
        // Polls for up to 100 * 50 ms, about five seconds; the name ":99" gives the socket X99.
        for (var i = 0; i < 100 && !File.Exists(socket); i++)
        {
            if (process.HasExited) throw new InvalidOperationException($"Xvfb could not start on {name} (is the display taken?)");
            Thread.Sleep(50);
        }
        return new Display(process, name);
    }

    public void Dispose()
    {
        // The process can exit between the check and Kill, which then may throw.
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        process.Dispose();
    }
}
