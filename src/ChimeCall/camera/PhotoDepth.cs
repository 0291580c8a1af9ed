// The camera screen: the live camera under the chosen frame, the shutter that opens the preview, and the screen's own backdrop.
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using Engine;
using Engine.UI;

namespace ChimeCall.Photos;

/// <summary>
/// The screen lives in the home strip's app depth, inside the phone's frame. Its <see cref="backdrop"/>
/// moves behind the phone while the screen is open, so window shapes wider or taller than the phone
/// show the camera screen's colours around it rather than the home wallpaper; it fades in and out
/// with the slide.
/// </summary>
public sealed class PhotoDepth : PhotoPlay
{
    public const string CameraViewName = "PhotoDepthCamera";
    /// <summary>Seconds the backdrop takes to fade in or out (about one slide).</summary>
    public const float BackdropFade = 0.3f;

    /// <summary>The frame's content id by the last two characters of its picture's name.</summary>
    public static readonly IReadOnlyDictionary<string, string> FrameContentIds = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["01"] = "frame_a", ["02"] = "frame_b", ["03"] = "frame_c", ["04"] = "frame_d", ["05"] = "frame_e", ["06"] = "frame_f",
        ["07"] = "frame_g", ["08"] = "frame_h", ["09"] = "frame_i", ["10"] = "frame_j", ["11"] = "frame_k", ["12"] = "frame_l",
    };

    /// <summary>The contents language last seen.</summary>
    public SystemLanguage curLangugage;
    /// <summary>Full-window colour of the screen, shown behind the phone while the screen is open.</summary>
    public Image? backdrop;

    private TimedStep? shooting;

    protected override void Start()
    {
        curLangugage = VTLanguageManager.ContentsLanguage;
        if (backdrop.IsAlive() && GameObject.Find("Canvas_BG") is { } canvas && GameObject.Find("Canvas_BG/Wallpaper") is { } wallpaper)
        {
            backdrop.GameObject.SetParent(canvas, worldPositionStays: false);
            backdrop.GameObject.Transform.SetSiblingIndex(wallpaper.Transform.GetSiblingIndex() + 1);
            backdrop.Color = backdrop.Color.WithAlpha(0);
        }
    }

    protected override void OnEnable()
    {
        curLangugage = VTLanguageManager.ContentsLanguage;
        DeviceCam.Instance?.SetCameraTexture(CameraViewName, false);
    }

    protected override void Update()
    {
        if (!backdrop.IsAlive()) return;
        // Shown while the strip is on (or sliding to) an app, gone as it slides home.
        var target = SwipeTest.curState > 0 ? 1f : 0f;
        var a = backdrop.Color.A;
        if (a != target) backdrop.Color = backdrop.Color.WithAlpha(a < target ? MathF.Min(target, a + Time.DeltaTime / BackdropFade) : MathF.Max(target, a - Time.DeltaTime / BackdropFade));
    }

    protected override void OnDisable()
    {
        if (!isFront)
        {
            DeviceCam.Instance?.Change();
            isFront = true;
        }
        GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (targetFrameImage.IsAlive()) targetFrameImage.Sprite = null;
        FrameSprites.Clear();
        if (backdrop.IsAlive()) backdrop.GameObject.Destroy();
    }

    /// <summary>The shutter: freezes the picture, flashes and opens the preview with the chosen frame; once at a time.</summary>
    public override void Capture()
    {
        if (!DeviceCam.IsPermitted() || DeviceCam.Instance is not { } cam) return;
        if (shooting is { IsDone: false } || Objects.FindObjectOfType<Preview>() != null) return;
        var frame = targetFrameImage?.Sprite?.Texture;
        shooting = cam.StartStep(cam.corSpawnPriview(frame));
        SendFrameEvent(frame?.Name ?? "");
    }

    /// <summary>"photo_frame" with the frame's content id (or its last two characters when it has none).</summary>
    public static string FrameEventName(string frameName)
    {
        var last = frameName.Length >= 2 ? frameName[^2..] : frameName;
        return "photo_" + (FrameContentIds.TryGetValue(last, out var id) ? id : last);
    }

    private static void SendFrameEvent(string frameName) =>
        ChimeCallLogSender.SendAnalyticsLogCount("photo_name", "photo_frame", FrameEventName(frameName));
}
