// The intro scene: starts the play-app downloads, plays the intro video for the screen's shape, then activates the title.
using System.Collections;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Video;

namespace ChimeCall.App;

public sealed class IntroScript : Component
{
    public const string Video_root = "Intro/Videos/";
    public const string landscape_folder = "Landscape/";
    public const string portrait_folder = "Portrait/";
    public const string phone_size = "16_9";
    public const string pad_size = "4_3";
    public const string pad_portrait_size = "3_4";
    public const string phone_portrait_size = "9_16";
    /// <summary>The camera's colour once the video has ended, behind the title as it comes in.</summary>
    public static readonly Color AfterVideoColor = new(0.48f, 0.87f, 1.0f, 1.0f);

    public bool skipIntro;
    public string nextSceneName = "SplashScene";
    public SceneLoadOperation? sceneAsync;
    public bool isLandscape;
    public VideoClip? introClip;
    public VideoPlayer? videoPlayer;
    public bool isWaitPolicyAgree = true;

    protected override void Awake() => ChimecallGameLoader.Instance.Setting();

    /// <summary>Intro/Videos/ + Landscape or Portrait + a size folder by the width/height ratio.</summary>
    public static string VideoPath(int width, int height, out bool landscape)
    {
        landscape = width > height;
        var r = (float)width / height;
        var size = landscape ? (r > 1.7f ? phone_size : pad_size) : (r > 0.7f ? pad_portrait_size : phone_portrait_size);
        return Video_root + (landscape ? landscape_folder : portrait_folder) + size;
    }

    protected override void Start()
    {
        if (skipIntro)
        {
            Runtime.Scenes.LoadScene(nextSceneName);
            return;
        }
        var path = VideoPath(Runtime.Screen.Width, Runtime.Screen.Height, out isLandscape);
        var language = VTLanguageManager.SystemLanguage;
        if (language == SystemLanguage.Japanese) language = SystemLanguage.English;
        introClip = VTResourceLoader.Load<VideoClip>(path, language);
        if (introClip == null)
        {
            Log.Error("인트로 파일 경로가 존재하지 않습니다. : " + path);
            Runtime.Scenes.LoadScene(nextSceneName);
            return;
        }
        sceneAsync = Runtime.Scenes.LoadSceneAsync(nextSceneName);
        videoPlayer = GetComponent<VideoPlayer>() ?? GameObject.AddComponent<VideoPlayer>();
        videoPlayer.Clip = introClip;
        StartStep(Play());
    }

    private IEnumerator Play()
    {
        var player = videoPlayer!;
        var failed = false;
        player.ErrorReceived += (_, _) => failed = true;
        yield return null;
        player.Prepare();
        // A video that cannot be decoded never prepares; the intro then goes on rather than stand still.
        while (!player.IsPrepared && !failed) yield return null;
        if (!failed)
        {
            player.Play();
            while (player.IsPlaying) yield return null;
        }
        if (Camera.Main is { } cam) cam.BackgroundColor = AfterVideoColor;
        player.Stop();
        if (Runtime.Preferences.GetInt(PolicyPopup.AgreeKey) == 0)
        {
            // Only a first use waits, and only for the popup's close, whatever it answers.
            isWaitPolicyAgree = true;
            PolicyPopup.Open(_ => isWaitPolicyAgree = false);
            while (isWaitPolicyAgree) yield return null;
        }
        while (sceneAsync!.Progress < 0.9f && !sceneAsync.IsDone) yield return null;
        sceneAsync.AllowSceneActivation = true;
        yield return null;
    }
}
