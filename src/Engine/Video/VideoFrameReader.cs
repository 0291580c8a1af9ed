// Streams raw RGBA frames from an ffmpeg child process on a background thread into a small queue.
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Video;

/// <summary>
/// ffmpeg decodes the file at a constant frame rate and writes whole RGBA frames to its output;
/// a reader thread cuts them apart and queues a few. When the queue is full the thread waits, the
/// pipe fills and ffmpeg pauses, so memory stays bounded however long the video. The main thread
/// only takes finished frames (<see cref="TryTake"/>) and never waits on the process.
/// </summary>
public sealed class VideoFrameReader : IDisposable
{
    private readonly BlockingCollection<VideoFrame> queue;
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly CancellationTokenSource cancel = new();
    private readonly Process process;
    private readonly int frameBytes;
    private readonly Queue<string> errorLines = new();
    private long delivered;

    public VideoFrameReader(string ffmpeg, string file, VideoInfo info, int queueLength = 4)
    {
        Info = info;
        frameBytes = info.Width * info.Height * 4;
        queue = new BlockingCollection<VideoFrame>(queueLength);
        var rate = info.FrameRate.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
        var start = MediaTools.StartInfo(ffmpeg,
        [
            "-v", "error", "-nostdin", "-threads", "0", "-i", MediaTools.SafeInput(file),
            "-an", "-sn", "-map", "0:v:0", "-fps_mode", "cfr", "-r", rate,
            "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
        ]);
        process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (errorLines)
            {
                errorLines.Enqueue(e.Data);
                if (errorLines.Count > 20) errorLines.Dequeue();
            }
        };
        process.BeginErrorReadLine();
        new Thread(ReadLoop) { IsBackground = true, Name = "video frames " + Path.GetFileName(file) }.Start();
    }

    public VideoInfo Info { get; }
    /// <summary>The stream has ended (all frames queued, or the decoder failed).</summary>
    public bool Finished { get; private set; }
    /// <summary>Why decoding ended early; null while fine.</summary>
    public string? Error { get; private set; }
    /// <summary>Frames decoded so far.</summary>
    public long Decoded => Interlocked.Read(ref delivered);
    public int Queued => queue.Count;

    /// <summary>The oldest waiting frame, if one is ready. Give it back with <see cref="Recycle"/> when done.</summary>
    public bool TryTake(out VideoFrame frame) => queue.TryTake(out frame!);

    /// <summary>Waits for the next frame (background users only, such as the benchmark and the camera's file source).</summary>
    public bool TryTake(out VideoFrame frame, int milliseconds) => queue.TryTake(out frame!, milliseconds);

    public void Recycle(VideoFrame frame)
    {
        if (frame.Pixels.Length == frameBytes && spare.Count < 4) spare.Add(frame.Pixels);
    }

    private void ReadLoop()
    {
        var output = process.StandardOutput.BaseStream;
        long index = 0;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                if (!spare.TryTake(out var buffer)) buffer = new byte[frameBytes];
                var got = 0;
                while (got < frameBytes)
                {
                    var n = output.Read(buffer, got, frameBytes - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < frameBytes) break;
                queue.Add(new VideoFrame(buffer, Info.Width, Info.Height, index, index / Info.FrameRate), cancel.Token);
                index++;
                Interlocked.Exchange(ref delivered, index);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        try
        {
            if (!cancel.IsCancellationRequested && process.WaitForExit(5000) && process.ExitCode != 0 && index == 0)
                lock (errorLines) Error = errorLines.Count > 0 ? string.Join(" / ", errorLines) : $"ffmpeg failed with code {process.ExitCode}";
        }
        catch (InvalidOperationException) { }
        if (index == 0 && Error == null && !cancel.IsCancellationRequested) Error = "the video has no frames ffmpeg can decode";
        Finished = true;
        queue.CompleteAdding();
    }

    public void Dispose()
    {
        cancel.Cancel();
        VideoInfo.TryKill(process);
        process.Dispose();
    }
}

/// <summary>One decoded picture: RGBA rows from the top, its number and its time in the video.</summary>
public readonly record struct VideoFrame(byte[] Pixels, int Width, int Height, long Index, double Time);
