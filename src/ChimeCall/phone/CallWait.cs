// The calling screen (the character's picture while the phone rings) and the main step of a call, from the calling screen to the video's start.
using System.Collections;
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Photos;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Phone;

/// <summary>
/// The ringing and the video set-up run on this screen, so the end of a back slide
/// (<see cref="CallWaitStopAllSteps"/>) ends a call that has not started playing yet.
/// </summary>
public sealed class CallWait : Component
{
    private static readonly Framework.App.RunState<Holder> first = new(_ => new Holder());

    private sealed class Holder { public CallWait? instance; }

    /// <summary>The first calling screen that started.</summary>
    public static CallWait? Instance
    {
        get
        {
            var found = first.Current.instance;
            return found.IsAlive() ? found : null;
        }
    }

    /// <summary>The calling picture of each clip number.</summary>
    public List<Sprite> callSprites = new();
    /// <summary>The ring tone.</summary>
    public AudioClip? audioClip;
    public Image? tidewellCall;
    public BaseFramework? baseFramework;

    /// <summary>The video screen's image that shows the child's camera during a call.</summary>
    public const string CameraImageName = "CameraImage";

    /// <summary>The song id of each clip name, for the "enter_song" event.</summary>
    public static string SongId(string clipName) => clipName switch
    {
        "0" => "tune_a",
        "1" => "tune_b",
        "2" => "tune_c",
        "3" => "tune_d",
        "4" => "tune_e",
        "5" => "tune_f",
        "6" => "tune_g",
        "7" => "tune_h",
        _ => clipName,
    };

    protected override void Start()
    {
        var holder = first.Current;
        if (!holder.instance.IsAlive())
        {
            holder.instance = this;
            baseFramework = GameObject.Find("VTBaseFrameWork")?.GetComponent<BaseFramework>();
        }
        GameObject.SetActive(false);
    }

    public void CallWaitActivate() => GameObject.SetActive(true);

    /// <summary>Ends the ringing and the video set-up, hides the calling screen, and stops the video and the song.</summary>
    public static void CallWaitStopAllSteps()
    {
        if (Instance is { } screen)
        {
            screen.StopAllSteps();
            VTSoundManager.instance?.StopSoundOnce(screen.audioClip);
            screen.GameObject.SetActive(false);
        }
        CallVideoPlayer.instance?.ClearVideoTexture();
    }

    /// <summary>
    /// The whole call up to the video's start, run on the caller's object: the calling screen, the
    /// ringing (or, for a surprise call taken, one second), then the video and its song.
    /// </summary>
    public IEnumerator DoVideo(string videoClipName, bool immediately)
    {
        SendEnterSong(videoClipName);
        baseFramework?.ParticlePrototype()?.GetComponent<TouchParticle>()?.SpriteChange(videoClipName);
        if (int.TryParse(videoClipName, out var n) && n >= 0 && n < callSprites.Count && tidewellCall.IsAlive())
            tidewellCall.Sprite = callSprites[n];
        CallWaitActivate();
        DeviceCam.Instance?.SetFrontFace();
        var player = CallVideoPlayer.instance;
        if (player != null) StartStep(player.corVideoSyncSetup(videoClipName));
        AutoCall.CanRandomCall = false;
        VTSoundManager.Instance.StopBGM();
        if (VTApplication.Instance.application.IsPermission(VTPermissionDefine.Camera))
            DeviceCam.Instance?.SetCameraTexture(CameraImageName, true);
        var ringing = StartStep(immediately ? WaitOneSecond() : Ring());
        yield return ringing;
        // A back move during the ringing ended it: the call does not start.
        if (ringing.WasStopped || player == null) yield break;
        yield return player.CorVideoPlay(videoClipName);
        yield return new WaitSeconds(0.5f);
        if (!IsDestroyed) GameObject.SetActive(false);
    }

    private static IEnumerator WaitOneSecond()
    {
        yield return new WaitSeconds(1.0f);
    }

    /// <summary>Two rings of the ring tone, each played to its end.</summary>
    private IEnumerator Ring()
    {
        yield return new WaitSeconds(0.2f);
        yield return VTSoundManager.Instance.CorPlaySoundAsync(audioClip, 1.0f);
        yield return new WaitSeconds(0.5f);
        yield return VTSoundManager.Instance.CorPlaySoundAsync(audioClip, 1.0f);
    }

    /// <summary>The "enter_song" event with the song's id; a failure to send is logged and the call goes on.</summary>
    public static void SendEnterSong(string clipName)
    {
        try
        {
            if (VTAnalyticsManager.IsAmazonBuild) return;
            VTAnalyticsManager.SendEventLog("enter_song", new Dictionary<string, object?> { ["song_name"] = "song_" + SongId(clipName) });
        }
        catch (Exception e)
        {
            Log.Error("[Error] enter_song not sent");
            Log.Exception(e);
        }
    }
}
