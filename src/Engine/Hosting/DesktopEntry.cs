// A freedesktop desktop entry for a program: its menu entry and icon in the user's XDG data folder, and the link scheme it handles.
using System.Text;

namespace Engine.Hosting;

/// <summary>
/// Installs into $XDG_DATA_HOME (default ~/.local/share): applications/ID.desktop and
/// icons/hicolor/256x256/apps/ID.png, both written through a temporary file and a rename; the
/// scheme is registered with xdg-mime so that a link opens the program.
/// </summary>
public sealed class DesktopEntry
{
    public DesktopEntry(AppIdentity identity, string comment, IReadOnlyList<string> exec, string iconPng, string? scheme)
    {
        Identity = identity;
        Comment = comment;
        Exec = exec;
        IconPng = iconPng;
        Scheme = scheme is { Length: > 0 } ? OpenTargets.CheckedScheme(scheme) ?? throw new ArgumentException($"'{scheme}' is not a URL scheme", nameof(scheme)) : null;
        if (exec.Count == 0) throw new ArgumentException("a desktop entry needs a program to run", nameof(exec));
    }

    public AppIdentity Identity { get; }
    public string Comment { get; }
    /// <summary>The program and its arguments; the link is added as the last word ("%u").</summary>
    public IReadOnlyList<string> Exec { get; }
    public string IconPng { get; }
    public string? Scheme { get; }
    public string FileName => Identity.Id + ".desktop";

    /// <summary>The user's XDG data folder (XDG_DATA_HOME, else ~/.local/share).</summary>
    public static string DataHome(IReadOnlyDictionary<string, string>? environment = null)
    {
        var xdg = environment != null && environment.TryGetValue("XDG_DATA_HOME", out var given) ? given : System.Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    public string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", FileName);
    public string IconPath(string dataHome) => Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", Identity.Id + ".png");

    /// <summary>The entry's text.</summary>
    public string Text()
    {
        var b = new StringBuilder();
        b.Append("[Desktop Entry]\n");
        b.Append("Type=Application\n");
        b.Append("Version=1.5\n");
        b.Append("Name=").Append(Escape(Identity.Name)).Append('\n');
        b.Append("Comment=").Append(Escape(Comment)).Append('\n');
        b.Append("Exec=").Append(string.Join(' ', Exec.Select(ExecArgument))).Append(" %u\n");
        b.Append("Icon=").Append(Identity.Id).Append('\n');
        b.Append("Terminal=false\n");
        b.Append("Categories=Game;KidsGame;Education;\n");
        b.Append("StartupNotify=true\n");
        b.Append("SingleMainWindow=true\n");
        if (Scheme != null) b.Append("MimeType=x-scheme-handler/").Append(Scheme).Append(";\n");
        return b.ToString();
    }

    /// <summary>Writes the entry and the icon and registers the scheme; the lines say what was done or why it could not be.</summary>
    public List<string> Install(FreedesktopOpener opener, string dataHome)
    {
        var done = new List<string>();
        WriteAtomically(EntryPath(dataHome), Encoding.UTF8.GetBytes(Text()));
        done.Add("desktop entry: " + EntryPath(dataHome));
        WriteAtomically(IconPath(dataHome), File.ReadAllBytes(IconPng));
        done.Add("icon: " + IconPath(dataHome));
        if (Scheme != null)
        {
            var mime = "x-scheme-handler/" + Scheme;
            done.Add(opener.SetDefaultHandler(FileName, mime) ? $"{Scheme}: links open {Identity.Name}" : $"{Scheme}: xdg-mime could not register the handler");
        }
        // Menus read a cache of MIME types per folder; the helper may be missing on a minimal system.
        opener.RunHelper("update-desktop-database", [Path.Combine(dataHome, "applications")]);
        return done;
    }

    /// <summary>Removes the entry and the icon (the handler registration then points at nothing and is ignored).</summary>
    public List<string> Uninstall(FreedesktopOpener opener, string dataHome)
    {
        var done = new List<string>();
        foreach (var path in new[] { EntryPath(dataHome), IconPath(dataHome) })
        {
            if (!File.Exists(path)) continue;
            File.Delete(path);
            done.Add("removed: " + path);
        }
        opener.RunHelper("update-desktop-database", [Path.Combine(dataHome, "applications")]);
        return done;
    }

    /// <summary>One Exec word: quoted when it holds a character the entry format reserves, with the escapes the format asks for.</summary>
    public static string ExecArgument(string word)
    {
        if (word.Length == 0 || word.Any(char.IsControl)) throw new ArgumentException("an Exec word must be non-empty text without control characters", nameof(word));
        const string reserved = " \t\"'\\><~|&;$*?#()`";
        var text = word.Replace("%", "%%", StringComparison.Ordinal);
        if (text.IndexOfAny(reserved.ToCharArray()) >= 0)
        {
            var quoted = new StringBuilder("\"");
            foreach (var c in text)
            {
                if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
                quoted.Append(c);
            }
            text = quoted.Append('"').ToString();
        }
        // The value is itself a string of the entry format, whose own escape is the backslash.
        return text.Replace("\\", "\\\\", StringComparison.Ordinal);
    }

    private static string Escape(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);

    private static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp-" + System.Environment.ProcessId;
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
