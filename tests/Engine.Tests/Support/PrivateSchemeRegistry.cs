// A private freedesktop handler registry for tests: chosen URL schemes open a script that writes the address it got into a marker file.
using Engine.Hosting;

namespace Engine.Tests.Support;

public sealed class PrivateSchemeRegistry : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "chimecall-xdg", Guid.NewGuid().ToString("N"));

    /// <summary>Registers one handler for every scheme in <paramref name="schemes"/>; each address it is given is appended to <see cref="Marker"/>, one per line.</summary>
    public PrivateSchemeRegistry(params string[] schemes)
    {
        Marker = Path.Combine(root, "marker");
        Directory.CreateDirectory(Path.Combine(root, "data", "applications"));
        Directory.CreateDirectory(Path.Combine(root, "config"));
        Directory.CreateDirectory(Path.Combine(root, "empty"));
        var handler = Path.Combine(root, "handler.sh");
        File.WriteAllText(handler, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{Marker}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var mime = string.Concat(schemes.Select(s => $"x-scheme-handler/{s};"));
        File.WriteAllText(Path.Combine(root, "data", "applications", "chimetest.desktop"),
            $"[Desktop Entry]\nType=Application\nName=Chime test\nExec={handler} %u\nMimeType={mime}\n");
        File.WriteAllText(Path.Combine(root, "config", "mimeapps.list"),
            "[Default Applications]\n" + string.Concat(schemes.Select(s => $"x-scheme-handler/{s}=chimetest.desktop\n")));
    }

    /// <summary>The file the handler writes the addresses it opened into.</summary>
    public string Marker { get; }

    public static bool HasXdgUtils => File.Exists("/usr/bin/xdg-mime") && File.Exists("/usr/bin/xdg-open");

    /// <summary>Gives the runtime a platform that looks schemes up in this registry only and really starts their handler.</summary>
    public PlatformServices Use(Runtime runtime)
    {
        var platform = new PlatformServices(runtime.Log, launches: true);
        var handlers = platform.Opener;
        handlers.Environment["HOME"] = root;
        handlers.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
        handlers.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
        handlers.Environment["XDG_CONFIG_DIRS"] = Path.Combine(root, "empty");
        handlers.Environment["XDG_DATA_DIRS"] = Path.Combine(root, "empty");
        handlers.Environment["XDG_CURRENT_DESKTOP"] = "";
        handlers.Environment["DISPLAY"] = ":99";
        runtime.Platform = platform;
        return platform;
    }

    /// <summary>An empty folder (a PATH on which no program is found).</summary>
    public string EmptyFolder => Path.Combine(root, "empty");

    /// <summary>The addresses opened so far, waiting a little for a handler that is still writing.</summary>
    public List<string> Opened(int expected = 1)
    {
        for (var i = 0; i < 100 && Read().Count < expected; i++) Thread.Sleep(50);
        return Read();
    }

    private List<string> Read() => File.Exists(Marker) ? File.ReadAllLines(Marker).Where(l => l.Length > 0).ToList() : [];

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
