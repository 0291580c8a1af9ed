// Finds the system's ffmpeg and ffprobe programs and starts them as child processes with argument lists.
using System.Diagnostics;

namespace Engine.Video;

/// <summary>
/// The programs are looked for on PATH (or taken from the "ffmpeg" and "ffprobe" settings).
/// Arguments always go through <see cref="ProcessStartInfo.ArgumentList"/>, so a file name can
/// never be read as an option or a shell command.
/// </summary>
public sealed class MediaTools
{
    public MediaTools(string? ffmpeg, string? ffprobe)
    {
        FfmpegPath = ffmpeg != null ? (File.Exists(ffmpeg) ? ffmpeg : null) : FindOnPath("ffmpeg");
        FfprobePath = ffprobe != null ? (File.Exists(ffprobe) ? ffprobe : null) : FindOnPath("ffprobe");
    }

    public static MediaTools ForRuntime(Runtime runtime)
    {
        runtime.Options.Settings.TryGetValue("ffmpeg", out var ffmpeg);
        runtime.Options.Settings.TryGetValue("ffprobe", out var ffprobe);
        return new MediaTools(ffmpeg, ffprobe);
    }

    public string? FfmpegPath { get; }
    public string? FfprobePath { get; }
    public bool Available => FfmpegPath != null && FfprobePath != null;

    public const string MissingMessage = "[Error] video needs the ffmpeg and ffprobe programs, which were not found (install the Debian package 'ffmpeg')";

    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>A file input that ffmpeg takes neither for an option nor for another protocol, whatever the file is called.</summary>
    public static string SafeInput(string path) => "file:" + Path.GetFullPath(path);

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
            if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")) return candidate + ".exe";
        }
        return null;
    }
}
