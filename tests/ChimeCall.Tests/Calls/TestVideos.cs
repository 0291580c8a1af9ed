// Small call videos for tests, made once per test run with ffmpeg: a portrait test picture of a chosen length.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace ChimeCall.Tests.Calls;

public static class TestVideos
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "chimecall-test-videos", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    private static readonly ConcurrentDictionary<double, string> Made = new();

    /// <summary>A 180 × 320, 24 fps H.264 file of <paramref name="seconds"/> with a silent sound track.</summary>
    public static string OfLength(double seconds) => Made.GetOrAdd(seconds, s =>
    {
        Directory.CreateDirectory(Folder);
        var file = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"call_{s:0.###}s.mp4"));
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        var length = s.ToString(CultureInfo.InvariantCulture);
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=size=180x320:rate=24:duration={length}",
                     "-f", "lavfi", "-i", $"anullsrc=r=44100:cl=mono", "-t", length, "-c:v", "libx264", "-preset", "ultrafast",
                     "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", file })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make a test video: " + err);
        return file;
    });
}
