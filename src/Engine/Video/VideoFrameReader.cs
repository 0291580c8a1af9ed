// Streams decoded frames from an ffmpeg child process on a background thread into a small queue: YUV planes as decoded, or converted to RGBA.
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Graphics;

namespace Engine.Video;

/// <summary>
/// ffmpeg decodes the file at a constant frame rate and writes whole YUV 4:2:0 frames to its
/// output (less than half the bytes of RGBA, and no single-threaded colour conversion inside
/// ffmpeg); a reader thread cuts them apart and queues a few, as they are (<see cref="VideoFrameFormat.Yuv420"/>,
/// for a renderer that converts them itself) or converted to RGBA on several cores. When the queue
/// is full the thread waits, the pipe fills and ffmpeg pauses, so memory stays bounded however long
/// the video. The main thread only takes finished frames (<see cref="TryTake(out VideoFrame)"/>) and never waits on the process.
/// </summary>
public sealed class VideoFrameReader : IDisposable
{
    private readonly BlockingCollection<VideoFrame> queue;
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly CancellationTokenSource cancel = new();
    private readonly Process process;
    private readonly int frameBytes;
    private readonly int yuvBytes;
    private readonly byte[][] yuv = new byte[2][];
    private readonly Queue<string> errorLines = new();
    private long delivered;

    public VideoFrameReader(string ffmpeg, string file, VideoInfo info, int queueLength = 4, VideoFrameFormat format = VideoFrameFormat.Rgba)
    {
        Info = info;
        Format = format;
        yuvBytes = Yuv420.Size(info.Width, info.Height);
        frameBytes = format == VideoFrameFormat.Rgba ? info.Width * info.Height * 4 : yuvBytes;
        // Two input buffers: one frame is read from the pipe while the one before is converted.
        if (format == VideoFrameFormat.Rgba)
            for (var i = 0; i < 2; i++) yuv[i] = new byte[yuvBytes];
        queue = new BlockingCollection<VideoFrame>(queueLength);
        var rate = info.FrameRate.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
        var start = MediaTools.StartInfo(ffmpeg,
        [
            "-v", "error", "-nostdin", "-threads", "0", "-i", MediaTools.SafeInput(file),
            "-an", "-sn", "-map", "0:v:0", "-fps_mode", "cfr", "-r", rate,
            "-f", "rawvideo", "-pix_fmt", "yuv420p", "pipe:1",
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
    /// <summary>What the frames' pixels hold.</summary>
    public VideoFrameFormat Format { get; }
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
        Task<VideoFrame>? converting = null;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                var planar = Format == VideoFrameFormat.Yuv420;
                // Planes as decoded go straight into a frame buffer; for RGBA they are read beside the conversion of the frame before.
                byte[]? buffer = null;
                if (planar && !spare.TryTake(out buffer)) buffer = new byte[frameBytes];
                var input = planar ? buffer! : yuv[index & 1];
                if (!ReadWhole(output, input, yuvBytes)) break;
                var number = index;
                index++;
                if (planar)
                {
                    Deliver(new VideoFrame(input, Info.Width, Info.Height, number, number / Info.FrameRate, VideoFrameFormat.Yuv420));
                    continue;
                }
                if (converting != null) Deliver(converting.Result);
                if (!spare.TryTake(out var rgba)) rgba = new byte[frameBytes];
                converting = Task.Run(() =>
                {
                    Yuv420.ToRgba(input, rgba, Info.Width, Info.Height);
                    return new VideoFrame(rgba, Info.Width, Info.Height, number, number / Info.FrameRate);
                });
            }
            if (converting != null) Deliver(converting.Result);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) { }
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

    /// <summary>Reads exactly <paramref name="count"/> bytes; false when the stream ends first.</summary>
    private static bool ReadWhole(Stream output, byte[] into, int count)
    {
        var got = 0;
        while (got < count)
        {
            var n = output.Read(into, got, count - got);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    private void Deliver(VideoFrame frame)
    {
        queue.Add(frame, cancel.Token);
        Interlocked.Exchange(ref delivered, frame.Index + 1);
    }

    public void Dispose()
    {
        cancel.Cancel();
        VideoInfo.TryKill(process);
        process.Dispose();
    }
}

/// <summary>One decoded picture (RGBA rows from the top, or I420 planes), its number and its time in the video.</summary>
public readonly record struct VideoFrame(byte[] Pixels, int Width, int Height, long Index, double Time, VideoFrameFormat Format = VideoFrameFormat.Rgba);

public enum VideoFrameFormat
{
    /// <summary>RGBA rows from the top.</summary>
    Rgba,
    /// <summary>The decoder's planes (<see cref="Graphics.Yuv420"/>), for a renderer that converts them itself.</summary>
    Yuv420,
}
