// An X display of its own for a test (Xvfb on a free display number), so a real window can be driven without a screen.
using System.Diagnostics;

namespace Engine.Tests.Support;

public sealed class VirtualDisplay : IDisposable
{
    private readonly Process process;

    private VirtualDisplay(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    /// <summary>The display's name, e.g. ":7".</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb with a screen of <paramref name="width"/> × <paramref name="height"/>; it picks a free display number and reports it.</summary>
    public static VirtualDisplay Start(int width = 1920, int height = 1080)
    {
        const string xvfb = "/usr/bin/Xvfb";
        if (!File.Exists(xvfb)) throw new InvalidOperationException("Xvfb is needed (apt-get install xvfb; ./test installs it)");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        _ = process.StandardError.ReadToEndAsync();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out var number))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        return new VirtualDisplay(process, ":" + number);
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        process.Dispose();
    }
}
