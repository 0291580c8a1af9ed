// A throw-away PostgreSQL cluster made by the repository's script, for runs that are not given a database.
using System.Diagnostics;

/// <summary>
/// Start takes whatever the script's start action prints, trimmed, as the connection string. The
/// holder must dispose the instance, because Dispose is what runs the stop action on the same
/// folder.
/// </summary>
public sealed class TestCluster : IDisposable
{
    private readonly string script;
    private readonly string folder;

    private TestCluster(string script, string folder, string connectionString)
    {
        this.script = script;
        this.folder = folder;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static TestCluster Start(string repositoryRoot)
    {
        var script = Path.Combine(repositoryRoot, "scripts", "test-postgres.sh");
        // Eight hex digits of a new GUID keep the folders of simultaneous runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "chimecall-pg-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var (exit, output, errors) = Run(script, "start", folder);
        if (exit != 0)
        {
            // A failed start can leave a partly made cluster, so stop runs before the throw; its
            // own result is ignored, and the error reported is the one from start.
            Run(script, "stop", folder);
            throw new InvalidOperationException("PostgreSQL could not be started: " + errors.Trim());
        }
        return new TestCluster(script, folder, output.Trim());
    }

    public void Dispose() => Run(script, "stop", folder);

    private static (int Exit, string Output, string Errors) Run(string script, string action, string folder)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { script, action, folder }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start bash");
        // Standard error is read in the background while standard output is read here: a script
        // that filled an unread pipe would block and never finish.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            return (1, output, "the cluster script did not finish in 10 minutes");
        }
        return (process.ExitCode, output, errors.Result);
    }
}
