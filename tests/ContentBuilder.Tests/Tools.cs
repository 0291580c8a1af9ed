// Helpers for tests that run programs: ffprobe on a video, or the builder itself as a child process.
using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace ContentBuilder.Tests;

public static class Tools
{
    public static (int Exit, string Out, string Err) Run(string program, IEnumerable<string> args,
        string? workingDirectory = null, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>ffprobe's view of a media file: its streams and format, as JSON.</summary>
    public static JsonElement Probe(string path)
    {
        var (exit, output, err) = Run("ffprobe", ["-v", "error", "-print_format", "json", "-show_streams", "-show_format", path]);
        Assert.True(exit == 0, $"ffprobe failed on {path}: {err}");
        return JsonDocument.Parse(output).RootElement.Clone();
    }

    public static JsonElement Stream(JsonElement probe, string type) =>
        probe.GetProperty("streams").EnumerateArray().First(s => s.GetProperty("codec_type").GetString() == type);

    public static double Duration(JsonElement probe) =>
        double.Parse(probe.GetProperty("format").GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The dotnet host that runs this test, to start the builder's own assembly with it.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
