// What a content step sees: where to write, which tools exist, and a record of the files it wrote.
using System.Diagnostics;

namespace ContentBuilder.Pipeline;

public sealed class BuildContext
{
    private readonly List<string> written = new();
    private readonly Lock writtenLock = new();

    public BuildContext(string repoRoot, string outputRoot)
    {
        RepoRoot = Path.GetFullPath(repoRoot);
        OutputRoot = Path.GetFullPath(outputRoot);
    }

    public string RepoRoot { get; }
    public string OutputRoot { get; }
    public string AssetsRoot => Path.Combine(RepoRoot, "assets");
    public string ResourcesRoot => Path.Combine(OutputRoot, "Resources");
    public string BundlesRoot => Path.Combine(OutputRoot, "Bundles");
    public string ServerRoot => Path.Combine(OutputRoot, "Server");

    /// <summary>Staging folder per bundle key (BundleSources/&lt;key&gt;/); the bundle step packs each one.</summary>
    public string BundleSourcesRoot => Path.Combine(OutputRoot, "BundleSources");

    /// <summary>Where the runner keeps one stamp per step (fingerprint and files written).</summary>
    public string StampsRoot => Path.Combine(OutputRoot, ".stamps");

    /// <summary>Files written by the current step, relative to <see cref="OutputRoot"/>.</summary>
    public IReadOnlyList<string> Written
    {
        get { lock (writtenLock) return written.ToArray(); }
    }

    internal void BeginStep()
    {
        lock (writtenLock) written.Clear();
    }

    /// <summary>Writes a file under the output root (path relative to it, '/' separated), creating folders.</summary>
    public void WriteFile(string relativePath, ReadOnlySpan<byte> bytes)
    {
        var full = FullPath(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes.ToArray());
        RecordWritten(relativePath);
    }

    /// <summary>Records a file that a tool (ffmpeg, espeak-ng) wrote directly at <see cref="FullPath"/>.</summary>
    /// <remarks>Safe to call from several threads: steps may render in parallel.</remarks>
    public void RecordWritten(string relativePath)
    {
        var normal = relativePath.Replace('\\', '/');
        lock (writtenLock) written.Add(normal);
    }

    public string FullPath(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(OutputRoot, relativePath));
        if (!full.StartsWith(OutputRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"output path escapes the output folder: {relativePath}");
        return full;
    }

    /// <summary>Fails with a clear message when a program the build needs is not installed.</summary>
    public static string RequireTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new ContentBuildException(
            $"'{name}' is not installed; install the Debian package that provides it (./run and ./test do this).");
    }

    /// <summary>Runs a program to completion; throws with its error output when it fails.</summary>
    public static void RunTool(string name, IEnumerable<string> arguments, byte[]? standardInput = null)
    {
        var psi = new ProcessStartInfo(RequireTool(name))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = standardInput != null,
            UseShellExecute = false,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new ContentBuildException($"could not start {name}");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (standardInput != null)
        {
            p.StandardInput.BaseStream.Write(standardInput);
            p.StandardInput.Close();
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new ContentBuildException($"{name} failed ({p.ExitCode}): {stderr.Result.Trim()}");
        _ = stdout.Result;
    }
}

public sealed class ContentBuildException(string message) : Exception(message);
