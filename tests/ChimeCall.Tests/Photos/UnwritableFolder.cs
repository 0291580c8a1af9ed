// A pictures folder nobody can write into: read-only (immutable for root, who ignores modes), or a file where the folder should be.
using System.Diagnostics;

namespace ChimeCall.Tests.Photos;

/// <summary>
/// Makes a path that refuses new files for as long as the object lives, and clears it away on
/// Dispose. The constructor proves the folder refuses a write before a test relies on it.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnwritableFolder : IDisposable
{
    private readonly string path;
    private readonly bool immutable;

    public UnwritableFolder(string path, bool fileInstead)
    {
        this.path = path;
        if (fileInstead)
        {
            File.WriteAllText(path, "a file where the pictures folder should be");
            return;
        }
        Directory.CreateDirectory(path);
        // Read and execute bits without a write bit: the folder can still be listed and entered,
        // but nothing can be created in it.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            immutable = Chattr("+i");
            Assert.True(immutable, "chattr +i is needed to make a folder read-only for root");
        }
        Assert.ThrowsAny<UnauthorizedAccessException>(() => File.WriteAllText(Path.Combine(path, "probe"), "x"));
    }

    private bool Chattr(string flag)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true });
        p!.WaitForExit(10000);
        return p.ExitCode == 0;
    }

    public void Dispose()
    {
        if (File.Exists(path)) { File.Delete(path); return; }
        // The immutable flag has to go first, since it blocks both the mode change and the delete.
        // The write bit must then be back before the folder's contents can be removed.
        if (immutable) Chattr("-i");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(path, recursive: true);
    }
}
