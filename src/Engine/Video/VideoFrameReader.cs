// Streams raw RGBA frames from an ffmpeg child process on a background thread into a small queue.
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Video;

/// <summary>
/// ffmpeg decodes the file at a constant frame rate and writes whole YUV 4:2:0 frames to its
/// output (less than half the bytes of RGBA, and no single-threaded colour conversion inside
/// ffmpeg); a reader thread cuts them apart, converts them to RGBA on several cores and queues a few. When the queue is full the thread waits, the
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
    private readonly int chromaWidth;
    private readonly int chromaHeight;
    private readonly byte[][] yuv = new byte[2][];
    private readonly Queue<string> errorLines = new();
    private long delivered;

    public VideoFrameReader(string ffmpeg, string file, VideoInfo info, int queueLength = 4)
    {
        Info = info;
        frameBytes = info.Width * info.Height * 4;
        chromaWidth = (info.Width + 1) / 2;
        chromaHeight = (info.Height + 1) / 2;
        // Two input buffers: one frame is read from the pipe while the one before is converted.
        for (var i = 0; i < 2; i++) yuv[i] = new byte[info.Width * info.Height + 2 * chromaWidth * chromaHeight];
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
                var input = yuv[index & 1];
                var got = 0;
                while (got < input.Length)
                {
                    var n = output.Read(input, got, input.Length - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < input.Length) break;
                if (converting != null) Deliver(converting.Result);
                if (!spare.TryTake(out var buffer)) buffer = new byte[frameBytes];
                var number = index;
                converting = Task.Run(() =>
                {
                    ToRgba(input, buffer);
                    return new VideoFrame(buffer, Info.Width, Info.Height, number, number / Info.FrameRate);
                });
                index++;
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

    private void Deliver(VideoFrame frame)
    {
        queue.Add(frame, cancel.Token);
        Interlocked.Exchange(ref delivered, frame.Index + 1);
    }

    // BT.601 limited range (what ffmpeg assumes for untagged video), in fixed point through tables.
    private static readonly int[] LumaTable = Enumerable.Range(0, 256).Select(y => 298 * (y - 16) + 128).ToArray();
    private static readonly int[] RedFromV = Enumerable.Range(0, 256).Select(v => 409 * (v - 128)).ToArray();
    private static readonly int[] GreenFromU = Enumerable.Range(0, 256).Select(u => -100 * (u - 128)).ToArray();
    private static readonly int[] GreenFromV = Enumerable.Range(0, 256).Select(v => -208 * (v - 128)).ToArray();
    private static readonly int[] BlueFromU = Enumerable.Range(0, 256).Select(u => 516 * (u - 128)).ToArray();
    private const int ClampOffset = 512;
    private static readonly byte[] ClampTable = Enumerable.Range(-ClampOffset, 1536).Select(v => (byte)Math.Clamp(v, 0, 255)).ToArray();

    /// <summary>Converts one YUV 4:2:0 frame to RGBA, bands of rows in parallel.</summary>
    private unsafe void ToRgba(byte[] source, byte[] rgba)
    {
        var width = Info.Width;
        var height = Info.Height;
        var cw = chromaWidth;
        var uOffset = width * height;
        var vOffset = uOffset + cw * chromaHeight;
        const int band = 36;
        fixed (byte* src = source, dst = rgba)
        {
            var s = (IntPtr)src;
            var d = (IntPtr)dst;
            Parallel.For(0, (height + band - 1) / band, b =>
            {
                var yp = (byte*)s;
                var end = Math.Min(height, (b + 1) * band);
                fixed (int* luma = LumaTable, rv = RedFromV, gu = GreenFromU, gv = GreenFromV, bu = BlueFromU)
                fixed (byte* clampBase = ClampTable)
                {
                    var clamp = clampBase + ClampOffset;
                    for (var y = b * band; y < end; y++)
                    {
                        var row = yp + y * width;
                        var u = yp + uOffset + (y >> 1) * cw;
                        var v = yp + vOffset + (y >> 1) * cw;
                        var o = (uint*)((byte*)d + (long)y * width * 4);
                        for (var x = 0; x < width; x++)
                        {
                            var c = luma[row[x]];
                            var cu = u[x >> 1];
                            var cv = v[x >> 1];
                            uint r = clamp[(c + rv[cv]) >> 8];
                            uint g = clamp[(c + gu[cu] + gv[cv]) >> 8];
                            uint bl = clamp[(c + bu[cu]) >> 8];
                            // Bytes R, G, B, A in memory on a little-endian machine.
                            o[x] = r | g << 8 | bl << 16 | 0xFF000000u;
                        }
                    }
                }
            });
        }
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
