// Other apps by URL scheme through the freedesktop handler registry (xdg-mime, xdg-open), with strictly checked arguments.
using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;

namespace ChimeCall.Framework.App;

public sealed partial class SchemeHandlers
{
    public const int MaxUrlLength = 2048;
    private static readonly RunState<SchemeHandlers> current = new(_ => new SchemeHandlers());

    // Schemes that would open local files or run script text rather than another app.
    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal) { "file", "data", "javascript", "vbscript", "about", "blob" };

    public static SchemeHandlers Current => current.Current;
    public static void SetCurrent(Runtime runtime, SchemeHandlers handlers) => current.Set(runtime, handlers);

    /// <summary>Environment values for the child processes (tests point XDG_* at a private registry).</summary>
    public Dictionary<string, string> Environment { get; } = new(StringComparer.Ordinal);
    public TimeSpan QueryTimeout { get; set; } = TimeSpan.FromSeconds(3);
    /// <summary>How long an opener may take to report a failure before it counts as started.</summary>
    public TimeSpan OpenGrace { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The scheme of an address (or a bare scheme such as "chimecall"), lower case, when it passes the check; else null.</summary>
    public static string? CheckedScheme(string? urlOrScheme)
    {
        if (string.IsNullOrEmpty(urlOrScheme) || urlOrScheme.Length > MaxUrlLength) return null;
        var colon = urlOrScheme.IndexOf(':');
        var scheme = (colon < 0 ? urlOrScheme : urlOrScheme[..colon]).ToLowerInvariant();
        if (!SchemePattern().IsMatch(scheme) || Refused.Contains(scheme)) return null;
        return scheme;
    }

    /// <summary>The address when it is one an opener may be given: absolute, checked scheme, no spaces or control characters.</summary>
    public static string? CheckedUrl(string? url)
    {
        if (CheckedScheme(url) == null || url == null) return null;
        foreach (var c in url) if (char.IsControl(c) || char.IsWhiteSpace(c)) return null;
        if (!url.Contains(':', StringComparison.Ordinal)) url += "://";
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) ? url : null;
    }

    /// <summary>The desktop file that handles the scheme, or null when none is registered (or the check fails).</summary>
    public string? DefaultHandler(string urlOrScheme)
    {
        var scheme = CheckedScheme(urlOrScheme);
        if (scheme == null)
        {
            Log.Error("[Error] refused URL scheme: " + Shorten(urlOrScheme));
            return null;
        }
        var (code, output) = Run("xdg-mime", ["query", "default", "x-scheme-handler/" + scheme], QueryTimeout, keepRunningOnTimeout: false);
        var handler = output.Trim();
        return code == 0 && handler.Length > 0 ? handler : null;
    }

    /// <summary>Opens the address with its handler; false when the address is refused, no handler is registered or the opener fails.</summary>
    public bool Open(string url)
    {
        var checkedUrl = CheckedUrl(url);
        if (checkedUrl == null)
        {
            Log.Error("[Error] refused to open: " + Shorten(url));
            return false;
        }
        if (DefaultHandler(checkedUrl) == null) return false;
        var (code, _) = Run("xdg-open", [checkedUrl], OpenGrace, keepRunningOnTimeout: true);
        // Still running after the grace time means the handler is up (some openers wait for it).
        return code == 0 || code == RunningCode;
    }

    private const int RunningCode = int.MinValue;

    private (int Code, string Output) Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, bool keepRunningOnTimeout)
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
                // A query that hangs is ended rather than left behind; an opener that is still running is the app it opened.
                if (!keepRunningOnTimeout) try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return (RunningCode, "");
            }
            return (process.ExitCode, output.Wait(timeout) ? output.Result : "");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Error($"[Error] {program} is not available ({e.Message}); install xdg-utils");
            return (-1, "");
        }
    }

    private static string Shorten(string? text) => text == null ? "" : text.Length > 80 ? text[..80] + "…" : text;

    [GeneratedRegex("^[a-z][a-z0-9+.-]{0,31}$")]
    private static partial Regex SchemePattern();
}
