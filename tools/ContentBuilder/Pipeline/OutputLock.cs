// Keeps two builders from writing into the same output folder at once (their files would overwrite each other).
namespace ContentBuilder.Pipeline;

public sealed class OutputLock : IDisposable
{
    private readonly FileStream stream;

    private OutputLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock, waiting while another build holds it; the wait is announced once.
    /// The lock is an open file, so it is released when the process ends, however it ends.
    /// </summary>
    public static OutputLock Acquire(string outputRoot, TimeSpan timeout, Action<string> say)
    {
        Directory.CreateDirectory(outputRoot);
        var path = Path.Combine(outputRoot, ".build.lock");
        var deadline = DateTime.UtcNow + timeout;
        var announced = false;
        while (true)
        {
            try
            {
                return new OutputLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException)
            {
                if (DateTime.UtcNow > deadline)
                    throw new ContentBuildException($"another content build has held {outputRoot} for more than {timeout.TotalMinutes:0} minutes");
                if (!announced) say($"waiting for another content build in {outputRoot} to finish ...");
                announced = true;
                Thread.Sleep(500);
            }
        }
    }

    public void Dispose() => stream.Dispose();
}
