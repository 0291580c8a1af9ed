// A more-apps button: shows a random icon of a promoted app and opens the more-apps page.
using System.Collections;
using ChimeCall.Framework.App;
using ChimeCall.Sound;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Framework.MoreApps;

/// <summary>
/// The button stays disabled until its icon step has run. The icons whose pictures are cached are
/// gathered once per run; the first button only enables itself, later ones show a random icon.
/// </summary>
public sealed class MoreAppsButtonManager : Component
{
    public const string PageScene = "MoreAppsScene";
    public const string ClickPath = "MoreApps/Sounds/Click";

    private sealed class Holder { public List<VTIconData>? useableList; }
    private static readonly RunState<Holder> holder = new(_ => new Holder());

    /// <summary>The icons whose pictures are in the cache; null until first built in this run.</summary>
    public static List<VTIconData>? useableList
    {
        get => holder.Current.useableList;
        set => holder.Current.useableList = value;
    }

    public string sceneName = PageScene;
    public Image? iconImage;
    public Button? iconButton;
    public MoreAppsDataManager? dataManager;

    protected override void Start()
    {
        dataManager = MoreAppsDataManager.instance;
        if (iconButton != null)
        {
            iconButton.Interactable = false;
            var from = Runtime.Scenes.ActiveScene.Name;
            iconButton.OnClick.AddListener(() => OnButtonClick(from));
        }
        // The step also loads a list that is not there yet, so every button ends up enabled.
        if (iconImage != null) StartStep(IconStep());
        else if (iconButton != null) iconButton.Interactable = true;
    }

    private IEnumerator IconStep()
    {
        var data = dataManager!;
        if (useableList == null)
        {
            if (!data.HasList) yield return data.SetData(SystemLanguage.Unknown);
            var usable = new List<VTIconData>();
            foreach (var icon in data.m_iconData.Values)
            {
                var cached = false;
                yield return MoreAppsDataManager.CheckAndUpdateFile(icon, MoreAppsDataManager.localFolderPath, ok => cached = ok);
                if (cached) usable.Add(icon);
            }
            useableList = usable;
        }
        else if (useableList.Count > 0 && iconImage.IsAlive())
        {
            var icon = useableList[Random.Shared.Next(useableList.Count)];
            if (MoreAppsDataManager.Picture(icon, MoreAppsDataManager.localFolderPath) is { } picture)
                iconImage.Sprite = Sprite.Create(picture, new Rect(0, 0, picture.Width, picture.Height), System.Numerics.Vector2.Zero, 100f);
        }
        if (iconButton.IsAlive()) iconButton.Interactable = true;
    }

    public void OnButtonClick(string currentSceneName) => OpenPage(currentSceneName, sceneName);

    /// <summary>Opens the more-apps page when the network is reachable; without it nothing happens.</summary>
    public static bool OpenPage(string currentSceneName, string pageScene = PageScene)
    {
        if (!MoreAppsDataManager.EnableInternet()) return false;
        VTSoundManager.Instance.PlaySound(ClickPath, 1f);
        MoreAppsDataManager.preScenePath = currentSceneName;
        Runtime.Current.Scenes.LoadScene(pageScene);
        return true;
    }
}
