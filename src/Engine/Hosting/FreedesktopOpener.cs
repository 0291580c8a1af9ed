// The freedesktop handler registry and opener (xdg-mime, xdg-open), run as child processes with time limits.
using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Arguments always go through the argument list, never a shell, and every run has a time limit:
/// a query that hangs is ended; an opener still running after its grace time is taken as started
/// (some openers stay until the program they started is closed).
/// </summary>
public sealed class FreedesktopOpener
{
    private const int StillRunning = int.MinValue;

    /// <summary>Environment values for the child processes (tests point XDG_* at a private registry).</summary>
    public Dictionary<string, string> Environment { get; } = new(StringComparer.Ordinal);
    public TimeSpan QueryTimeout { get; set; } = TimeSpan.FromSeconds(3);
    /// <summary>How long an opener may take to report a failure before it counts as started.</summary>
    public TimeSpan OpenGrace { get; set; } = TimeSpan.FromSeconds(2);
    /// <summary>Where a missing program or a failed run is reported.</summary>
    public Action<string>? Error { get; set; }

    /// <summary>The desktop file registered for a MIME type such as "x-scheme-handler/https", or null.</summary>
    public string? DefaultHandler(string mimeType)
    {
        var (code, output) = Run("xdg-mime", ["query", "default", mimeType], QueryTimeout, keepRunningOnTimeout: false);
        var handler = output.Trim();
        return code == 0 && handler.Length > 0 ? handler : null;
    }

    /// <summary>Makes a desktop file the handler of a MIME type; false when xdg-mime failed.</summary>
    public bool SetDefaultHandler(string desktopFile, string mimeType) =>
        Run("xdg-mime", ["default", desktopFile, mimeType], QueryTimeout, keepRunningOnTimeout: false).Code == 0;

    /// <summary>Runs a helper program that may be missing (update-desktop-database); false when it is or it failed.</summary>
    public bool RunHelper(string program, IReadOnlyList<string> arguments) => Run(program, arguments, QueryTimeout, keepRunningOnTimeout: false, quietWhenMissing: true).Code == 0;

    /// <summary>Hands an already checked address or file path to xdg-open; true when it started the handler.</summary>
    public bool Launch(string target)
    {
        var (code, _) = Run("xdg-open", [target], OpenGrace, keepRunningOnTimeout: true);
        return code == 0 || code == StillRunning;
    }

    private (int Code, string Output) Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, bool keepRunningOnTimeout, bool quietWhenMissing = false)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) info.Environment[k] = v;
        try
        {
            using var process = Process.Start(info);
            if (process == null) return (-1, "");
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                if (!keepRunningOnTimeout) try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return (StillRunning, "");
            }
            return (process.ExitCode, output.Wait(timeout) ? output.Result : "");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            if (!quietWhenMissing) Error?.Invoke($"[Error] {program} is not available ({e.Message}); install xdg-utils");
            return (-1, "");
        }
    }
}
