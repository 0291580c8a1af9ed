// Plays a call: the character's video from the download folder and its song, and hangs up when the song ends.
using System.Collections;
using System.Globalization;
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Photos;
using Engine;
using Engine.Audio;
using Engine.Video;

namespace ChimeCall.Phone;

/// <summary>
/// The song decides how long a call lasts, whatever the video's length; the video's own sound
/// track stays muted. The first call of a run plays the file its set-up opened, later calls open
/// the file when they start playing (<see cref="isOpenFile"/>). The songs are decoded in the
/// background (eight half-minute songs take more than a second), so the home screen does not stall.
/// </summary>
public sealed class CallVideoPlayer : Component, ILangugaeChangeable
{
    public const string SongFolder = "Sounds/song/songs";
    /// <summary>Songs played per call.</summary>
    public const int clipsCnt = 1;
    /// <summary>How long the song waits for the video's first picture, so the character's mouth moves with it.</summary>
    public const float VideoStartWait = 2f;

    private static readonly RunState<Holder> first = new(_ => new Holder());

    private sealed class Holder { public CallVideoPlayer? player; }

    /// <summary>The first video player that started.</summary>
    public static CallVideoPlayer? instance
    {
        get
        {
            var found = first.Current.player;
            return found.IsAlive() ? found : null;
        }
    }

    public VideoPlayer? videoPlayer;
    public AudioSource? audioSource;
    public List<AudioClip> audioClips = new();
    public bool isOpenFile;
    public GameObject? go_swipeTest;

    // The songs being decoded for the content language; a language change replaces the load.
    private Task<List<AudioClip>>? loadingSongs;

    /// <summary>The content language's songs are in <see cref="audioClips"/>.</summary>
    public bool SongsLoaded => loadingSongs == null;

    /// <summary>The call video of clip <paramref name="clipName"/>: the English copy serves every language.</summary>
    public static string VideoFilePath(string clipName) =>
        Path.Combine(VTPatcherLocalFileManager.localFolderPath, VTContentsDownloader.downloadFolderName, clipName + "_EN.mp4");

    protected override void Start()
    {
        go_swipeTest = GameObject.Find("SwipeTest");
        LoadSongs();
        audioSource = GetComponent<AudioSource>();
        videoPlayer = GetComponent<VideoPlayer>();
        if (!first.Current.player.IsAlive()) first.Current.player = this;
    }

    /// <summary>Starts decoding the content language's songs; they are appended in the order the folder lists them (the button order).</summary>
    private void LoadSongs()
    {
        var folder = VTResourceLoader.GetCombineResourcePath(SongFolder, VTLanguageManager.ContentsLanguage);
        var resources = Runtime.Resources;
        loadingSongs = Task.Run(() => resources.LoadAll<AudioClip>(folder));
    }

    protected override void Update()
    {
        if (loadingSongs is not { IsCompleted: true } done) return;
        loadingSongs = null;
        if (done.IsCompletedSuccessfully) audioClips.AddRange(done.Result);
        else Log.Error($"[Error] the call songs could not be loaded: {done.Exception?.InnerException?.Message}");
    }

    public void LangugaeChange()
    {
        audioClips.Clear();
        LoadSongs();
    }

    /// <summary>Points the player at the clip's video; the first call also opens it here, well before it plays.</summary>
    public IEnumerator corVideoSyncSetup(string clipName)
    {
        if (videoPlayer == null) yield break;
        videoPlayer.Url = VideoFilePath(clipName);
        if (!isOpenFile) videoPlayer.Prepare();
    }

    /// <summary>Starts the video (opening it first on every call after the first) and the song step.</summary>
    public IEnumerator CorVideoPlay(string clipName)
    {
        if (videoPlayer == null) yield break;
        if (isOpenFile)
        {
            videoPlayer.Prepare();
            yield return null;
        }
        else isOpenFile = true;
        videoPlayer.Play();
        StartStep(SongStep(clipName));
        yield return null;
    }

    private IEnumerator SongStep(string clipName)
    {
        Runtime.Screen.SleepTimeout = ScreenInfo.NeverSleep;
        // A call in the first second of a run may come before its song is decoded.
        while (!SongsLoaded) yield return null;
        var n = int.TryParse(clipName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : -1;
        var clip = n >= 0 && n < audioClips.Count ? audioClips[n] : null;
        var waited = 0f;
        while (videoPlayer != null && !videoPlayer.IsPlaying && waited < VideoStartWait)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        if (clip != null && audioSource != null)
        {
            audioSource.Loop = false;
            audioSource.Clip = clip;
            audioSource.Play();
            for (var i = 0; i < clipsCnt; i++) yield return new WaitSeconds(clip.Length);
        }
        else
        {
            // Without its song the call lasts as long as its video.
            Log.Error($"[Error] no song {clipName} in {SongFolder}; the call lasts as long as its video");
            while (videoPlayer != null && videoPlayer.IsPlaying) yield return null;
        }
        Runtime.Screen.SleepTimeout = ScreenInfo.SystemSetting;
        AutoCall.canAutocallParticle = false;
        ClearVideoTexture();
        go_swipeTest?.GetComponent<SwipeTest>()?.Swipe(false);
    }

    /// <summary>Forgets the video's path, stops the video and the song, and ends the song step.</summary>
    public void ClearVideoTexture()
    {
        videoPlayer?.Clear();
        audioSource?.Stop();
        StopAllSteps();
        PauseCallCamera();
    }

    /// <summary>
    /// The child's camera goes off with the call when it is showing in this call's corner (the next
    /// call plays it again); a feed another screen shows is left alone.
    /// </summary>
    private void PauseCallCamera()
    {
        var corner = GetComponentInParent<VideoDepth>()?.CameraImage;
        if (DeviceCam.Instance is { } camera && corner != null && camera.curRawImage.IsAlive() && camera.curRawImage.GameObject == corner)
            camera.webcamTexture?.Pause();
    }
}
