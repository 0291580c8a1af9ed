// The title: counts the start, shows the picture for the device class, plays the title music and runs the patcher.
using System.Collections;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.App;

public sealed class TitleScene : Component, ITitleScreen
{
    /// <summary>The UI image on child 1 of the title object.</summary>
    public static Image? titleImage;

    public AudioClip? titleSound;
    /// <summary>The title music.</summary>
    public AudioClip? bgm;
    /// <summary>"pad", "phone" or "folderable".</summary>
    public string resolution = "";

    /// <summary>
    /// The device class by width / height: above 0.7 "pad", between 0.43 and 0.7 "phone", below 0.43
    /// "folderable". A ratio of exactly 0.7 counts as "pad" and exactly 0.43 as "phone".
    /// </summary>
    public static string DeviceClass(int width, int height)
    {
        var r = (float)width / height;
        if (r >= 0.7f) return "pad";
        if (r >= 0.43f) return "phone";
        return "folderable";
    }

    protected override void Start()
    {
        VTApplication.Instance.isFirstOpenToday = false;
        Runtime.Preferences.SetInt("NewBedge", Runtime.Preferences.GetInt("NewBedge") + 1);
        titleSound = VTResourceLoader.Load<AudioClip>("Sounds/title");
        titleImage = GameObject.ChildCount > 1 ? GameObject.GetChild(1).GetComponent<Image>() : null;
        resolution = DeviceClass(Runtime.Screen.Width, Runtime.Screen.Height);
        Log.Info("[Debug] title resolution: " + resolution);
        var picture = VTResourceLoader.Load<Sprite>("images/titleScene/" + resolution + "/titleImg", VTLanguageManager.SystemLanguage);
        if (titleImage.IsAlive() && picture != null)
        {
            titleImage.Sprite = picture;
            titleImage.SetNativeSize();
        }
        GameObject.DontDestroyOnLoad();
        StaticStepRunner.Instance.StartStep(FirstStep());
    }

    private IEnumerator FirstStep()
    {
        VTSoundManager.Instance.PlayBGM(bgm, 1.0f);
        if (this.IsAlive() && GameObject.ActiveInHierarchy) StartStep(LoadStep());
        yield break;
    }

    private IEnumerator LoadStep()
    {
        var t0 = Runtime.Clock.Time;
        VTSoundManager.Instance.PlaySound(titleSound, 1.0f);
        yield return VTPatcherModule.VTPatchInit();
        // Less than three seconds so far: wait the whole three seconds more.
        if (Runtime.Clock.Time - t0 < 3.0) yield return new WaitSeconds(3.0f);
        if (Runtime.Preferences.GetInt("permissionNotice") != 0) DoMainScene();
        else VTNativePopupController.ShowPermissionNotice();
    }

    /// <summary>
    /// The home screen removes the title; the class-wide image must not keep the removed title (its
    /// music and jingle, some 4 MB) alive for the rest of the run.
    /// </summary>
    protected override void OnDestroy()
    {
        if (titleImage != null && ReferenceEquals(titleImage.GameObject.Parent, GameObject)) titleImage = null;
    }

    public void DoMainScene()
    {
        Log.Info("[Debug] title done: loading MainScene");
        Runtime.Scenes.LoadScene("MainScene");
    }
}
