// Numbered log lines: kept in memory for automation, echoed to standard error and a log file.
namespace Engine;

public sealed class EngineLog : IDisposable
{
    private const int Keep = 5000;
    private readonly object gate = new();
    private readonly Queue<LogLine> recent = new();
    private readonly bool echo;
    // Unbuffered, so a line that cannot be written (a full disk) is dropped at once and nothing is
    // left to flush at the end; the in-memory lines go on.
    private FileStream? file;
    private bool fileFailed;
    private long count;

    public EngineLog(string? filePath = null, bool echoToStandardError = false)
    {
        echo = echoToStandardError;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Error] cannot open log file {filePath}: {e.Message}");
        }
    }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLine>? LineWritten;

    public long LineCount { get { lock (gate) return count; } }

    public void Info(string text) => Write(text);
    public void Warning(string text) => Write(text);
    public void Error(string text) => Write(text);

    public void Exception(Exception e, Component? where = null, string? context = null)
    {
        var at = where != null ? $" in {where.GetType().Name} on '{where.GameObjectOrNull?.Path}'" : context != null ? $" in {context}" : "";
        Write($"[Exception] {e.GetType().Name}{at}: {e.Message}\n{e.StackTrace}");
    }

    public void Write(string text)
    {
        LogLine line;
        lock (gate)
        {
            line = new LogLine(++count, text);
            recent.Enqueue(line);
            if (recent.Count > Keep) recent.Dequeue();
            WriteToFile(text);
        }
        if (echo) Console.Error.WriteLine(text);
        LineWritten?.Invoke(line);
    }

    private void WriteToFile(string text)
    {
        if (file == null) return;
        try
        {
            file.Write(System.Text.Encoding.UTF8.GetBytes(text + "\n"));
            fileFailed = false;
        }
        catch (IOException e)
        {
            // Said once per spell of failures, on standard error: the file is what failed.
            if (!fileFailed) Console.Error.WriteLine($"[Error] log file write failed: {e.Message}");
            fileFailed = true;
        }
    }

    /// <summary>Lines numbered after <paramref name="since"/> that are still kept.</summary>
    public List<LogLine> Since(long since)
    {
        lock (gate) return recent.Where(l => l.Number > since).ToList();
    }

    public bool Contains(string fragment)
    {
        lock (gate) return recent.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (IOException) { }
            file = null;
        }
    }
}

public readonly record struct LogLine(long Number, string Text);

/// <summary>The current runtime's log, for code that logs the way screens usually do.</summary>
public static class Log
{
    public static void Info(string text) => Sink()?.Info(text);
    public static void Warning(string text) => Sink()?.Warning(text);
    public static void Error(string text) => Sink()?.Error(text);
    public static void Exception(Exception e) => Sink()?.Exception(e);

    private static EngineLog? Sink()
    {
        if (Runtime.HasCurrent) return Runtime.Current.Log;
        return null;
    }
}
