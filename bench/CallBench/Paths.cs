// Where the repository is, and the machine's load (other work on the machine moves the figures).
namespace CallBench;

internal static class Paths
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    public static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
