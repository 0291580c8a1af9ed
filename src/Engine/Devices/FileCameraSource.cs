// A virtual camera that shows a video file's frames in a loop, decoded by ffmpeg off the main thread.
using Engine.Video;

namespace Engine.Devices;

/// <summary>
/// Plays a video file as an endless camera. The constructor probes the file and creates the first
/// reader on a background task; until then, or if that fails, TryGetFrame gives false. Each call
/// advances a clock and takes the frames due by then. When a pass has been decoded, a second reader
/// is prepared in upcoming, and it takes over once the first one's queue is empty.
/// </summary>
internal sealed class FileCameraSource : ICameraSource
{
    private readonly MediaTools tools;
    private readonly string file;
    private readonly CancellationTokenSource cancel = new();
    /// <summary>
    /// Background tasks write this and TryGetFrame reads it. As info is set before the first reader
    /// is published, whoever sees the reader also sees info.
    /// </summary>
    private volatile VideoFrameReader? reader;
    private Task<VideoFrameReader?>? upcoming;
    private VideoInfo? info;
    private double time;
    private long shown = -1;
    // The clock starts with the first decoded frame, so a slow decoder start drops no frames.
    private bool restarting = true;

    public FileCameraSource(MediaTools tools, string file, Action<string> logError)
    {
        this.tools = tools;
        this.file = file;
        if (!tools.Available)
        {
            logError(MediaTools.MissingMessage);
            return;
        }
        Task.Run(async () =>
        {
            try
            {
                info = await VideoInfo.ProbeAsync(tools.FfprobePath!, file, cancel.Token).ConfigureAwait(false);
                reader = new VideoFrameReader(tools.FfmpegPath!, file, info);
            }
            catch (OperationCanceledException) { }
            catch (Exception e) when (e is InvalidDataException or IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                logError($"[Error] virtual camera cannot play '{file}': {e.Message}");
            }
        });
    }

    public CameraApproval Approval => CameraApproval.Approved;

    public bool TryGetFrame(double frameSeconds, CameraFrameBuffer frame)
    {
        var r = reader;
        if (r == null || info == null) return false;
        if (restarting)
        {
            // A reader that finished with nothing queued is let through, so that the pass can end
            // instead of waiting forever.
            if (r.Queued == 0 && !r.Finished) return false;
            restarting = false;
        }
        time += frameSeconds;
        // At 30 frames per second, a time of 0.25 s gives 7.5, so frame 7 is wanted. If frame 4
        // was shown last, the loop takes 5, 6 and 7, and only 7 remains in the buffer.
        var wanted = (long)Math.Floor(time * info.FrameRate);
        var got = false;
        while (shown < wanted && r.TryTake(out var f))
        {
            frame.Resize(f.Width, f.Height);
            f.Pixels.AsSpan(0, frame.Pixels.Length).CopyTo(frame.Pixels);
            r.Recycle(f);
            shown = f.Index;
            got = true;
        }
        // The next pass starts decoding once this one has everything decoded, so the loop hardly pauses.
        if (r.Finished && upcoming == null)
        {
            var known = info;
            upcoming = Task.Run(() => cancel.IsCancellationRequested ? null : new VideoFrameReader(tools.FfmpegPath!, file, known));
        }
        if (r.Finished && r.Queued == 0 && upcoming != null)
        {
            reader = null;
            r.Dispose();
            time = 0;
            // With -1, frame 0 of the next pass is due at time 0.
            shown = -1;
            restarting = true;
            var next = upcoming;
            upcoming = null;
            next.ContinueWith(t =>
            {
                if (t.Status != TaskStatus.RanToCompletion || t.Result is not { } n) return;
                // If Dispose has already cancelled, the new reader has no user left and is
                // disposed here.
                if (cancel.IsCancellationRequested) n.Dispose();
                else reader = n;
            }, TaskScheduler.Default);
        }
        return got;
    }

    public void Dispose()
    {
        cancel.Cancel();
        // The next reader may still be under construction, so a continuation disposes it when it
        // is ready and Dispose does not wait.
        upcoming?.ContinueWith(t => { if (t.Status == TaskStatus.RanToCompletion) t.Result?.Dispose(); }, TaskScheduler.Default);
        reader?.Dispose();
        reader = null;
    }
}
