// One opened video file: probes it, starts the frame decoder and decodes the sound track, all in the background.
using Engine.Audio;

namespace Engine.Video;

/// <summary>
/// The main thread asks <see cref="IsReady"/> and <see cref="Error"/> each frame; nothing here
/// waits on it. "Ready" means the size, rate and length are known, the first frame is waiting and
/// the sound track (if any) is decoded.
/// </summary>
internal sealed class VideoSession : IDisposable
{
    private readonly MediaTools tools;
    private readonly CancellationTokenSource cancel = new();
    private readonly Task preparing;
    private volatile VideoFrameReader? reader;
    private Task<VideoFrameReader?>? upcoming;
    private readonly bool withSound;

    public VideoSession(MediaTools tools, string file, bool withSound = true)
    {
        this.tools = tools;
        File = file;
        this.withSound = withSound;
        preparing = Task.Run(PrepareAsync);
    }

    public string File { get; }
    public VideoInfo? Info { get; private set; }
    public AudioClip? Sound { get; private set; }
    public string? Error { get; private set; }
    public bool IsReady { get; private set; }
    public VideoFrameReader? Reader => reader;

    private async Task PrepareAsync()
    {
        try
        {
            if (!System.IO.File.Exists(File)) throw new FileNotFoundException("no such file");
            var info = await VideoInfo.ProbeAsync(tools.FfprobePath!, File, cancel.Token).ConfigureAwait(false);
            Info = info;
            var sound = info.HasAudio && withSound ? VideoAudioDecoder.DecodeAsync(tools.FfmpegPath!, File, cancel.Token) : Task.FromResult<AudioClip?>(null);
            var frames = new VideoFrameReader(tools.FfmpegPath!, File, info, format: VideoFrameFormat.Yuv420);
            reader = frames;
            if (cancel.IsCancellationRequested) { frames.Dispose(); return; }
            while (frames.Queued == 0 && !frames.Finished) await Task.Delay(2, cancel.Token).ConfigureAwait(false);
            if (frames.Error != null) throw new InvalidDataException(frames.Error);
            try { Sound = await sound.ConfigureAwait(false); }
            catch (InvalidDataException e) { Error = null; SoundError = e.Message; }
            IsReady = true;
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Error = e.Message;
        }
    }

    /// <summary>Set when the picture plays but the sound track could not be decoded.</summary>
    public string? SoundError { get; private set; }

    /// <summary>
    /// Starts a second decoder from the first frame in the background while the current one plays
    /// out its last frames, so a loop goes round without a pause.
    /// </summary>
    public void PrepareRewind()
    {
        if (Info is not { } info || upcoming != null) return;
        upcoming = Task.Run(() =>
        {
            if (cancel.IsCancellationRequested) return null;
            try { return new VideoFrameReader(tools.FfmpegPath!, File, info, format: VideoFrameFormat.Yuv420); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Error = e.Message;
                return null;
            }
        });
    }

    /// <summary>Starts decoding again from the first frame (after the end, for a loop or a replay); the new decoder starts in the background.</summary>
    public void Rewind()
    {
        var old = reader;
        reader = null;
        old?.Dispose();
        PrepareRewind();
        var next = upcoming;
        upcoming = null;
        next?.ContinueWith(t =>
        {
            if (t.Status != TaskStatus.RanToCompletion || t.Result is not { } r) return;
            if (cancel.IsCancellationRequested) { r.Dispose(); return; }
            reader = r;
            // Disposed between the check and the hand-over: this reader is nobody's, so it goes too.
            if (cancel.IsCancellationRequested && Interlocked.CompareExchange(ref reader, null, r) == r) r.Dispose();
        }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        cancel.Cancel();
        // The preparing task may still be making the reader; it disposes it itself when cancelled.
        preparing.ContinueWith(_ => reader?.Dispose(), TaskScheduler.Default);
        upcoming?.ContinueWith(t => { if (t.Status == TaskStatus.RanToCompletion) t.Result?.Dispose(); }, TaskScheduler.Default);
        reader?.Dispose();
    }
}
