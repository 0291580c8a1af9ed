// Plays a built-in video clip or a file by absolute path into a texture, with its sound track on a voice.
using Engine.Audio;
using Engine.Graphics;

namespace Engine.Video;

/// <summary>
/// Prepare opens the file in the background (size, rate and length from ffprobe, frames from an
/// ffmpeg child process as YUV planes that the renderer converts, the sound track decoded to a clip). Once <see cref="IsPrepared"/>, Play
/// shows the frames at the file's rate as frame time passes (unscaled, so a paused game clock does
/// not freeze a video) and plays the sound with it. A missing or undecodable file never prepares:
/// the reason is logged once and nothing else happens. Disabling the component stops it.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoSession? session;
    private string? failedFile;
    private Voice? voice;
    private bool playRequested;
    private bool ended;
    private bool rewinding;
    private double time;
    private long shownIndex = -1;
    private VideoClip? clip;
    private string url = "";

    public VideoSource Source { get; set; } = VideoSource.VideoClip;

    /// <summary>Setting a clip makes it the source.</summary>
    public VideoClip? Clip
    {
        get => clip;
        set { clip = value; Source = VideoSource.VideoClip; }
    }

    /// <summary>An absolute file path; setting it makes the path the source.</summary>
    public string Url
    {
        get => url;
        set { url = value ?? ""; Source = VideoSource.Url; }
    }

    public bool IsLooping { get; set; }
    public bool PlayOnAwake { get; set; }
    public float AudioVolume { get => voiceVolume; set { voiceVolume = Math.Clamp(value, 0f, 1f); if (voice != null) voice.Volume = voiceVolume; } }
    private float voiceVolume = 1f;
    public bool AudioMute { get => voiceMute; set { voiceMute = value; if (voice != null) voice.Mute = value; } }
    private bool voiceMute;
    public AudioMixerGroup? AudioOutputGroup { get; set; }
    /// <summary>Leaves the file's sound track out (not even decoded): the picture only, for a video whose sound plays elsewhere.</summary>
    public bool SkipAudioTrack { get; set; }

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Seconds into the video.</summary>
    public double Time => time;
    public double Length => session?.Info?.Duration ?? 0;
    public int Width => session?.Info?.Width ?? 0;
    public int Height => session?.Info?.Height ?? 0;
    public double FrameRate => session?.Info?.FrameRate ?? 0;
    public long FrameCount => session?.Info?.FrameCount ?? 0;
    /// <summary>The number of the frame on show; -1 before the first.</summary>
    public long Frame => shownIndex;
    /// <summary>Frames shown since the player was made, counting each upload once.</summary>
    public long FramesShown { get; private set; }
    /// <summary>Decoded frames never shown because a later one was already due (the screen fell behind).</summary>
    public long FramesDropped { get; private set; }
    /// <summary>Updates in which the frame due was not decoded yet, so an older picture stayed up (the decoder fell behind).</summary>
    public long LateUpdates { get; private set; }
    /// <summary>The picture, made when the first frame arrives and updated in place after that.</summary>
    public Texture2D? Texture { get; private set; }

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? PlayStarted;
    /// <summary>Raised each time the end is reached (also on every pass of a loop).</summary>
    public event Action<VideoPlayer>? LoopPointReached;
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The file the current source points at, or null.</summary>
    public string? SourceFile => Source == VideoSource.Url ? (url.Length > 0 ? url : null) : clip?.FilePath;

    public void Prepare()
    {
        var file = SourceFile;
        if (file == null)
        {
            Runtime.Log.Error("[Error] video player has nothing to prepare (no clip or path)");
            return;
        }
        if (session != null && session.File == file) return;
        if (file == failedFile) return;
        Release();
        var system = Runtime.GetOrAddSystem<VideoSystem>();
        if (!system.CheckTools())
        {
            failedFile = file;
            return;
        }
        session = new VideoSession(system.Tools, file, withSound: !SkipAudioTrack);
    }

    /// <summary>Plays when prepared; prepares first when not, then starts by itself.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (!IsPrepared || session?.File != SourceFile)
        {
            playRequested = true;
            Prepare();
            return;
        }
        if (IsPlaying) return;
        if (ended)
        {
            Restart();
            ended = false;
        }
        IsPlaying = true;
        var resumed = IsPaused;
        IsPaused = false;
        if (voice != null)
        {
            if (resumed && voice.IsPaused) voice.UnPause();
            else voice.PlayFrom((float)time);
        }
        if (!resumed)
        {
            Runtime.GetOrAddSystem<VideoSystem>().RecordPlay(session!.File);
            Runtime.Log.Info($"[Video] play {Path.GetFileName(session.File)}");
            PlayStarted?.Invoke(this);
        }
    }

    public void Pause()
    {
        playRequested = false;
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        voice?.Pause();
    }

    /// <summary>Stops and lets go of the decoder; the next Play prepares again from the start. The last picture stays.</summary>
    public void Stop()
    {
        playRequested = false;
        Release();
    }

    /// <summary>
    /// Stops, forgets the path or clip, and blanks the picture: one clear pixel, so a cleared player
    /// (a call's, kept with its screen) holds no frame; the next video gives it its size again.
    /// </summary>
    public void Clear()
    {
        Stop();
        url = "";
        clip = null;
        failedFile = null;
        Texture?.UpdatePixels(stackalloc byte[4], 1, 1);
    }

    private void Release()
    {
        session?.Dispose();
        session = null;
        IsPrepared = false;
        IsPlaying = false;
        IsPaused = false;
        ended = false;
        rewinding = false;
        time = 0;
        shownIndex = -1;
        if (voice != null)
        {
            voice.Stop();
            voice.Clip = null;
        }
    }

    private void Restart()
    {
        time = 0;
        shownIndex = -1;
        session!.Rewind();
        rewinding = true;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && SourceFile != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        if (voice != null) Runtime.GetSystem<AudioSystem>()?.RemoveVoice(voice);
        voice = null;
    }

    protected internal override void Update()
    {
        var s = session;
        if (s == null) return;
        if (s.Error != null)
        {
            Fail(s);
            return;
        }
        if (!IsPrepared)
        {
            if (!s.IsReady && Runtime.Options.Headless) WaitUntil(() => s.IsReady || s.Error != null, HeadlessWaitMilliseconds);
            if (s.Error != null) { Fail(s); return; }
            if (!s.IsReady) return;
            BecomePrepared(s);
            if (!IsPrepared) return;
            if (playRequested)
            {
                playRequested = false;
                Play();
            }
            return;
        }
        if (!IsPlaying) return;
        var reader = s.Reader;
        if (rewinding)
        {
            // The decoder for the next pass starts in the background; the clock waits for its first frame.
            if (reader == null || (reader.Queued == 0 && !reader.Finished)) return;
            rewinding = false;
            voice?.PlayFrom(0);
        }
        if (reader == null) return;
        // A second before the end (half-way through a short clip) the next pass starts decoding, so a loop does not pause.
        if (IsLooping && time >= s.Info!.Duration - Math.Min(1.0, s.Info.Duration / 2)) s.PrepareRewind();
        time += Runtime.Clock.UnscaledDeltaTime;
        ShowFramesUpTo(reader, (long)Math.Floor(time * s.Info!.FrameRate + 1e-6));
        if (time >= s.Info.Duration - 1e-6) ReachEnd();
    }

    private void BecomePrepared(VideoSession s)
    {
        IsPrepared = true;
        if (s.SoundError != null) Runtime.Log.Error($"[Error] video '{s.File}': {s.SoundError}; playing without sound");
        if (s.Sound != null)
        {
            // The sound is known by its video: the clip's resource path, or the file played by address.
            s.Sound.SourcePath = Source == VideoSource.Url ? s.File : clip?.SourcePath is { Length: > 0 } resource ? resource : s.File;
            voice ??= Runtime.GetOrAddSystem<AudioSystem>().CreateVoice(GameObject.Name);
            voice.Clip = s.Sound;
            voice.Volume = voiceVolume;
            voice.Mute = voiceMute;
            voice.OutputGroup = AudioOutputGroup;
        }
        else if (voice != null) voice.Clip = null;
        if (s.Reader != null) ShowFramesUpTo(s.Reader, 0);
        Prepared?.Invoke(this);
    }

    private void Fail(VideoSession s)
    {
        var reason = $"[Error] video '{s.File}' cannot be played: {s.Error}";
        failedFile = s.File;
        Release();
        playRequested = false;
        Runtime.Log.Error(reason);
        ErrorReceived?.Invoke(this, reason);
    }

    private void ReachEnd()
    {
        LoopPointReached?.Invoke(this);
        if (session == null) return;
        if (IsLooping)
        {
            Restart();
            return;
        }
        IsPlaying = false;
        ended = true;
        time = session.Info!.Duration;
        voice?.Stop();
    }

    /// <summary>How long a headless frame waits for the decoder before it goes on without a new picture.</summary>
    private const int HeadlessWaitMilliseconds = 5000;

    private static void WaitUntil(Func<bool> condition, int milliseconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.ElapsedMilliseconds < milliseconds) Thread.Sleep(1);
    }

    private void ShowFramesUpTo(VideoFrameReader reader, long index)
    {
        VideoFrame latest = default;
        var got = false;
        // Headless frames run faster than real time; each waits for the decoder so a run shows the same frames every time.
        var wait = Runtime.Options.Headless ? HeadlessWaitMilliseconds : 0;
        while (shownIndex < index && (reader.TryTake(out var frame) || (wait > 0 && !reader.Finished && reader.TryTake(out frame, wait))))
        {
            if (got)
            {
                reader.Recycle(latest);
                FramesDropped++;
            }
            latest = frame;
            got = true;
            shownIndex = frame.Index;
        }
        if (shownIndex < index && !reader.Finished) LateUpdates++;
        if (!got) return;
        if (Texture == null) Texture = new Texture2D(latest.Width, latest.Height) { Name = GameObject.Name + " video" };
        // The decoder's planes go to the renderer as they are; it converts them while drawing.
        if (latest.Format == VideoFrameFormat.Yuv420) Texture.UpdateYuv420(latest.Pixels, latest.Width, latest.Height);
        else Texture.UpdatePixels(latest.Pixels, latest.Width, latest.Height);
        FramesShown++;
        reader.Recycle(latest);
    }
}

public enum VideoSource
{
    VideoClip,
    Url,
}
