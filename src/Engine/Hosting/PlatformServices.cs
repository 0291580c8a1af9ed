// What the program asks of the machine through its host: opening addresses and files, the handler of a scheme, links handed over by a second launch.
namespace Engine.Hosting;

/// <summary>One address or file the program asked to open, in the order asked.</summary>
public readonly record struct OpenRequest(string Kind, string Target, bool Opened);

/// <summary>
/// Every request that passes the checks of <see cref="OpenTargets"/> is logged and recorded (what
/// tests and the automation "opened" command read). Only a host that <see cref="Launches"/> (the
/// desktop) hands it to the system's opener; the headless host answers as if it had, when a handler
/// is registered, and starts nothing.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>How many requests are kept (the oldest go first).</summary>
    public const int MaxRecorded = 1000;

    private readonly EngineLog log;
    private readonly List<OpenRequest> opened = new();

    public PlatformServices(EngineLog log, bool launches)
    {
        this.log = log;
        Launches = launches;
        Opener = new FreedesktopOpener { Error = log.Error };
    }

    /// <summary>True when requests reach the system's opener; false in headless runs.</summary>
    public bool Launches { get; }
    public FreedesktopOpener Opener { get; set; }

    public IReadOnlyList<OpenRequest> Opened { get { lock (opened) return opened.ToList(); } }

    /// <summary>A link handed to the running program (by a second launch); raised on the main thread.</summary>
    public event Action<string>? LinkReceived;
    /// <summary>A second launch, with or without a link: the window comes to the front. Raised on the main thread.</summary>
    public event Action? ComeForward;

    /// <summary>The desktop file that handles the scheme of an address (or a bare scheme), or null when none is registered or the check fails.</summary>
    public string? HandlerFor(string? urlOrScheme)
    {
        var scheme = OpenTargets.CheckedScheme(urlOrScheme);
        if (scheme == null)
        {
            log.Error("[Error] refused URL scheme: " + OpenTargets.Shorten(urlOrScheme));
            return null;
        }
        return Opener.DefaultHandler("x-scheme-handler/" + scheme);
    }

    /// <summary>Opens the address in the program registered for its scheme; false when it is refused, nothing handles it, or the opener failed.</summary>
    public bool OpenUrl(string? url)
    {
        var target = OpenTargets.CheckedUrl(url);
        if (target == null)
        {
            log.Error("[Error] refused to open: " + OpenTargets.Shorten(url));
            return false;
        }
        var ok = HandlerFor(target) != null && (!Launches || Opener.Launch(target));
        Record("url", target, ok);
        return ok;
    }

    /// <summary>Opens an existing file in the program registered for its type; false when it is refused or the opener failed.</summary>
    public bool OpenFile(string? path)
    {
        var target = OpenTargets.CheckedFile(path);
        if (target == null)
        {
            log.Error("[Error] refused to open the file: " + OpenTargets.Shorten(path));
            return false;
        }
        var ok = !Launches || Opener.Launch(target);
        Record("file", target, ok);
        return ok;
    }

    /// <summary>Gives the program a link that reached it from outside (empty: a launch without one); call on the main thread.</summary>
    public void ReceiveLink(string url)
    {
        log.Info(url.Length == 0 ? "[Debug] launched again without a link" : "[Debug] link received: " + OpenTargets.Shorten(url));
        ComeForward?.Invoke();
        if (url.Length > 0) LinkReceived?.Invoke(url);
    }

    private void Record(string kind, string target, bool ok)
    {
        log.Info($"[Debug] open {kind}{(Launches ? "" : " (headless, not started)")}: {OpenTargets.Shorten(target)}{(ok ? "" : " — failed")}");
        lock (opened)
        {
            if (opened.Count == MaxRecorded) opened.RemoveAt(0);
            opened.Add(new OpenRequest(kind, target, ok));
        }
    }
}
