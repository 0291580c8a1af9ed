// One content build from scratch in a child process, as a user runs it, with a time limit.
using System.Diagnostics;

public static class BuilderRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(20);

    /// <summary>Runs the builder into <paramref name="output"/>; null when it succeeded, else what went wrong.</summary>
    public static string? Build(string builderDll, string repoRoot, string output, string? only)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = repoRoot, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { builderDll, "--out", output }) psi.ArgumentList.Add(a);
        if (only != null) foreach (var a in new[] { "--only", only }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        var errors = process.StandardError.ReadToEndAsync();
        var lines = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            return $"no end after {Limit.TotalMinutes} minutes";
        }
        return process.ExitCode == 0 ? null : $"exit {process.ExitCode}: {errors.Result.Trim()}{Environment.NewLine}{lines.Result.Trim()}";
    }
}
