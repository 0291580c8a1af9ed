// The desktop's picture gallery: albums are folders in the user's pictures folder, and saved pictures never replace one another.
using System.Text.RegularExpressions;
using Engine;

namespace ChimeCall.Framework.App;

/// <summary>
/// The pictures folder is "--pictures DIR" when given; otherwise the headless host keeps pictures in
/// the data folder's "Pictures" (tests and automation never fill the user's own), and the window
/// host uses the XDG_PICTURES_DIR of user-dirs.dirs, else ~/Pictures. Saves run on any thread, one
/// at a time, each through a temporary file renamed to the first free name.
/// </summary>
public sealed partial class DesktopGallery
{
    /// <summary>The highest number tried for "{0}" before a save gives up.</summary>
    public const int MaxNumber = 100000;

    private static readonly RunState<DesktopGallery> current = new(r => new DesktopGallery(ResolvePicturesFolder(r)));
    private readonly object saving = new();

    public DesktopGallery(string picturesFolder) => PicturesFolder = picturesFolder;

    public static DesktopGallery Current => current.Current;
    public static void SetCurrent(Runtime runtime, DesktopGallery gallery) => current.Set(runtime, gallery);

    public string PicturesFolder { get; }

    /// <summary>The outcome of a save: the file written, or why nothing was.</summary>
    public readonly record struct SaveResult(bool Saved, string Path, string Error);

    /// <summary>
    /// Saves <paramref name="bytes"/> as <paramref name="fileName"/> in the album folder; "{0}" in the
    /// name becomes the first number from 1 that makes it unique. Without "{0}" an existing file of
    /// that name is replaced. Never throws: failures come back as the result.
    /// </summary>
    public Task<SaveResult> SaveAsync(byte[] bytes, string album, string fileName) => Task.Run(() => Save(bytes, album, fileName));

    public SaveResult Save(byte[] bytes, string album, string fileName)
    {
        if (!IsPlainName(album) || !IsPlainName(fileName.Replace("{0}", "0", StringComparison.Ordinal)))
            return new SaveResult(false, "", $"refused album or file name '{album}/{fileName}'");
        var folder = Path.Combine(PicturesFolder, album);
        lock (saving)
        {
            string? temp = null;
            try
            {
                Directory.CreateDirectory(folder);
                temp = AtomicFile.WriteTemporary(folder, bytes);
                if (!fileName.Contains("{0}", StringComparison.Ordinal))
                {
                    var target = Path.Combine(folder, fileName);
                    File.Move(temp, target, overwrite: true);
                    return new SaveResult(true, target, "");
                }
                for (var n = 1; n <= MaxNumber; n++)
                {
                    var target = Path.Combine(folder, fileName.Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
                    if (File.Exists(target)) continue;
                    try
                    {
                        // Moving without replacing fails if another program took the name meanwhile; then the next number.
                        File.Move(temp, target, overwrite: false);
                        return new SaveResult(true, target, "");
                    }
                    catch (IOException) when (File.Exists(target)) { }
                }
                return new SaveResult(false, "", $"no free name for '{fileName}' in {folder}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return new SaveResult(false, "", $"{folder}: {e.Message}");
            }
            finally
            {
                if (temp != null) AtomicFile.TryDelete(temp);
            }
        }
    }

    /// <summary>One name without folders, dots only inside, no control characters.</summary>
    private static bool IsPlainName(string name) => name.Length is > 0 and <= 200 && PlainName().IsMatch(name) && name != "." && name != "..";

    [GeneratedRegex(@"^[^/\\\x00-\x1F]+$")]
    private static partial Regex PlainName();

    /// <summary>The pictures folder this run uses (see the class summary).</summary>
    public static string ResolvePicturesFolder(Runtime runtime)
    {
        if (runtime.Options.Settings.TryGetValue("pictures", out var given) && !string.IsNullOrWhiteSpace(given) && given != "true")
            return Path.GetFullPath(given);
        if (runtime.Options.Headless) return Path.Combine(runtime.DataPath, "Pictures");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var userDirs = Path.Combine(string.IsNullOrEmpty(config) ? Path.Combine(home, ".config") : config, "user-dirs.dirs");
        string? text = null;
        try
        {
            if (File.Exists(userDirs)) text = File.ReadAllText(userDirs);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return PicturesFolderFrom(text, home);
    }

    /// <summary>XDG_PICTURES_DIR from the text of user-dirs.dirs ("$HOME/..." or an absolute path), else ~/Pictures.</summary>
    public static string PicturesFolderFrom(string? userDirs, string home)
    {
        foreach (var raw in (userDirs ?? "").Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            value = value.Replace("\\\"", "\"", StringComparison.Ordinal);
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            // Only absolute paths count; "$HOME" alone means the user turned the folder off.
            if (Path.IsPathRooted(value) && Path.GetFullPath(value).TrimEnd('/') != Path.GetFullPath(home).TrimEnd('/'))
                return Path.GetFullPath(value);
        }
        return Path.Combine(home, "Pictures");
    }
}
