// The main canvas's start: removes the title, loads the click sound and the logo, fits the canvas, runs the app-open action.
using System.Collections;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Framework.Popups;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.App;

public sealed class AutoCanvasScaler : Component, ILangugaeChangeable
{
    public const string LogoPath = "images/main/title/main_img_logo";

    /// <summary>The shared click sound "Sounds/common/mover".</summary>
    public static AudioClip? btnClip;
    public static float width, height, t;

    /// <summary>The home music; screens with music of their own play it again when they close.</summary>
    public AudioClip? bgmClip;
    public CanvasScaler? canvasScaler;
    /// <summary>The home logo.</summary>
    public Image? titleImg;
    // Null until the arrival has fitted the canvas; from then on every change of the screen's shape refits it.
    private CanvasFit? fit;

    protected override void Awake()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        StartStep(Arrive());
    }

    private IEnumerator Arrive()
    {
        yield return null;
        if (Objects.FindObjectOfType<TitleScene>() is { } title) title.GameObject.Destroy();
        btnClip = VTResourceLoader.Load<AudioClip>("Sounds/common/mover");
        SetLogo();
        fit = new CanvasFit();
        Refit();
        AppOpenAction();
    }

    protected override void Update() => Refit();

    private void Refit()
    {
        if (fit?.Follow(canvasScaler, Runtime.Screen) is { } f) (width, height, t) = f;
    }

    private void SetLogo()
    {
        if (titleImg.IsAlive()) titleImg.Sprite = VTResourceLoader.Load<Sprite>(LogoPath, VTLanguageManager.ContentsLanguage);
    }

    /// <summary>A deep link's action, or once per pass through the title the event popups.</summary>
    private static void AppOpenAction()
    {
        var app = VTApplication.Instance;
        var link = new VTDeepLinkParser();
        if (link.IsVaildAction())
        {
            link.Action();
            link.SetVaildState(false);
        }
        else if (!app.isFirstOpenToday)
        {
            new VTEventPopupModule().ShowPopup();
        }
        app.isFirstOpenToday = true;
    }

    public void LangugaeChange() => SetLogo();
}
