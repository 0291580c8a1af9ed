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
/// the file when they start playing (<see cref="isOpenFile"/>). A call's song is decoded in the
/// background while the call rings and let go when the call ends, so no song stays in memory at home.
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
    /// <summary>One entry per song of the content language, in button order; a clip set here plays instead of loading the song.</summary>
    public List<AudioClip?> audioClips = new();
    public bool isOpenFile;
    public GameObject? go_swipeTest;

    // The content language's songs by resource path, in button order. A song is decoded only for its
    // call (half a minute of samples is about 10 MB), so the home screen holds none of them.
    private List<string> songPaths = new();
    private Task<AudioClip?>? songLoad;
    private int songLoadIndex = -1;

    /// <summary>The resource paths of the content language's songs, in button order.</summary>
    public IReadOnlyList<string> SongPaths => songPaths;

    /// <summary>The call video of clip <paramref name="clipName"/>: the English copy serves every language.</summary>
    public static string VideoFilePath(string clipName) =>
        Path.Combine(VTPatcherLocalFileManager.localFolderPath, VTContentsDownloader.downloadFolderName, clipName + "_EN.mp4");

    protected override void Start()
    {
        go_swipeTest = GameObject.Find("SwipeTest");
        ListSongs();
        audioSource = GetComponent<AudioSource>();
        videoPlayer = GetComponent<VideoPlayer>();
        if (!first.Current.player.IsAlive()) first.Current.player = this;
    }

    /// <summary>Lists the content language's songs in the order the folder lists them (the button order); nothing is decoded yet.</summary>
    private void ListSongs()
    {
        var folder = VTResourceLoader.GetCombineResourcePath(SongFolder, VTLanguageManager.ContentsLanguage);
        songPaths = Runtime.Resources.PathsIn(folder);
        audioClips = songPaths.Select(_ => (AudioClip?)null).ToList();
        songLoad = null;
        songLoadIndex = -1;
    }

    public void LangugaeChange() => ListSongs();

    /// <summary>Starts decoding song <paramref name="n"/> in the background (a song takes a good part of a second), unless it is set or already loading.</summary>
    private void PrepareSong(int n)
    {
        if (n < 0 || n >= songPaths.Count || audioClips[n] != null || (songLoad != null && songLoadIndex == n)) return;
        var path = songPaths[n];
        var resources = Runtime.Resources;
        songLoadIndex = n;
        songLoad = Task.Run(() => resources.Load<AudioClip>(path));
    }

    private static int SongIndex(string clipName) =>
        int.TryParse(clipName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : -1;

    /// <summary>Points the player at the clip's video; the first call also opens it here, well before it plays.</summary>
    public IEnumerator corVideoSyncSetup(string clipName)
    {
        if (videoPlayer == null) yield break;
        videoPlayer.Url = VideoFilePath(clipName);
        if (!isOpenFile) videoPlayer.Prepare();
        // The song decodes while the call rings.
        PrepareSong(SongIndex(clipName));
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
        var n = SongIndex(clipName);
        var clip = n >= 0 && n < audioClips.Count ? audioClips[n] : null;
        if (clip == null)
        {
            PrepareSong(n);
            if (songLoad is { } load && songLoadIndex == n)
            {
                while (!load.IsCompleted) yield return null;
                if (load.IsCompletedSuccessfully) clip = load.Result;
                else Log.Error($"[Error] the song of call {clipName} could not be loaded: {load.Exception?.InnerException?.Message}");
            }
        }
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
        // The song goes with the call, so its samples can be let go.
        if (audioSource != null) audioSource.Clip = null;
        songLoad = null;
        songLoadIndex = -1;
        StopAllSteps();
        StopCallCamera();
    }

    /// <summary>
    /// The child's camera goes off with the call when it is showing in this call's corner (the next
    /// call plays it again; the corner keeps the last picture meanwhile); a feed another screen shows
    /// is left alone. Off means stopped: a paused feed would keep the camera open and its pictures.
    /// </summary>
    private void StopCallCamera()
    {
        var corner = GetComponentInParent<VideoDepth>()?.CameraImage;
        if (DeviceCam.Instance is { } camera && corner != null && camera.curRawImage.IsAlive() && camera.curRawImage.GameObject == corner)
            camera.webcamTexture?.Stop();
    }
}
