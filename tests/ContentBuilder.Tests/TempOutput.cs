// A throw-away output folder with a build context and a quiet runner, deleted after the test.
using ContentBuilder.Pipeline;

namespace ContentBuilder.Tests;

/// <summary>
/// Gives a test its own output folder under the temp path, with a build context that reads from the
/// real repository and writes there. A GUID in the name keeps tests running side by side apart.
/// </summary>
public sealed class TempOutput : IDisposable
{
    public TempOutput()
    {
        Root = Path.Combine(Path.GetTempPath(), "cb-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Context = new BuildContext(RepoRoot, Root);
        Log = new StringWriter();
    }

    public string Root { get; }
    public BuildContext Context { get; }
    public StringWriter Log { get; }

    public static string RepoRoot => BuilderOptions.FindRepositoryRoot(AppContext.BaseDirectory);

    /// <summary>
    /// Each call makes a new runner on the same Context and Log, so what carries over between runs
    /// is the folder's content.
    /// </summary>
    public StepRunner Runner(bool force = false) => new(Context, new ProgressDisplay(Log, interactive: false)) { Force = force };

    public string Full(string relative) => Path.Combine(Root, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
