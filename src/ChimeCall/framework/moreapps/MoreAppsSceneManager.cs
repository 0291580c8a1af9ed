// The more-apps page: the maker's other apps as picture banners, two per row, in a scrolling grid laid out for the screen's orientation.
using System.Collections;
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Framework.MoreApps;

/// <summary>
/// Portrait pages scroll down, landscape pages to the side. A banner opens its app (or its store page)
/// only after the kids lock answers true; the back button and the back key return to the main scene.
/// </summary>
public sealed class MoreAppsSceneManager : Component
{
    public const string BannerTemplatePath = "MoreApps/Prefabs/BannerButton";
    public const string TitlePath = "MoreApps/Images/title";
    public const string ClickPath = "MoreApps/Sounds/Click";
    public const string MainSceneName = "MainScene";
    public const float TitleBarHeight = 286f;
    /// <summary>Room kept for a notch or a rounded corner on very tall or very wide screens.</summary>
    public const float NotchOffset = 123f;
    public const float RowHeight = 743f;
    public const float CellHeight = 693f;
    public const float ColumnWidth = 600f;
    public const float CellWidth = 550f;
    public const float GridEdge = 50f;
    public const float WideInset = 173f;
    /// <summary>Width / height beyond 161 : 90 (or below 90 : 161 in portrait) counts as a very wide (tall) screen.</summary>
    public const float WideRatio = 1.7888889f;
    public const float TallRatio = 0.5590062f;

    public GameObject? portraitCanvas;
    public GameObject? landscapeCanvas;
    public GameObject? mainCanvas;
    public bool isLandscape;
    public bool isIphoneXRatio;
    public Template? bannerPrafab;
    public RectTransform? bannerContainerRect;
    public bool isLoading;
    public MoreAppsDataManager? dataManager;

    private Button? backButton;
    private GameObject? loading;
    private RectTransform? viewport;
    /// <summary>The banners' length along the scroll direction (the grid is widened past it in a wider landscape view).</summary>
    private float gridLength;
    /// <summary>The grid's own side paddings and cell alignment in landscape, before any centring.</summary>
    private float insetLeft, insetRight;
    private TextAnchor alignment;

    /// <summary>The banner records laid out, in order, with whether their picture could be shown.</summary>
    public readonly List<(VTBannerData Data, GameObject Banner, bool Shown)> placed = new();

    protected override void Awake()
    {
        dataManager = MoreAppsDataManager.instance;
        var screen = Runtime.Screen;
        isLandscape = screen.Height < screen.Width;
        var ratio = (float)screen.Width / screen.Height;
        isIphoneXRatio = isLandscape ? ratio > WideRatio : ratio < TallRatio;
        Layout();
    }

    private void Layout()
    {
        bannerPrafab = VTResourceLoader.Load<Template>(BannerTemplatePath);
        mainCanvas = isLandscape ? landscapeCanvas : portraitCanvas;
        var other = isLandscape ? portraitCanvas : landscapeCanvas;
        other?.Destroy();
        if (mainCanvas == null) throw new InvalidOperationException("the more-apps scene has no canvas for this orientation");
        mainCanvas.SetActive(true);
        var scroll = mainCanvas.FindChild("Scroll View")?.RectTransform;
        var titleBar = mainCanvas.FindChild("Title Bar")?.RectTransform;
        var back = titleBar?.GameObject.FindChild("Btn_back")?.RectTransform;
        loading = mainCanvas.FindChild("Loading");
        if (titleBar?.GameObject.FindChild("Title")?.GetComponent<Image>() is { } title)
            title.Sprite = VTResourceLoader.Load<Sprite>(TitlePath, VTLanguageManager.ContentsLanguage);

        var grid = scroll?.GameObject.FindPath("Viewport/Content");
        if (!isLandscape && scroll != null)
        {
            var height = CanvasHeight() - TitleBarHeight;
            if (isIphoneXRatio)
            {
                if (titleBar != null) titleBar.AnchoredPosition -= new Vector2(0, NotchOffset);
                scroll.AnchoredPosition -= new Vector2(0, NotchOffset);
                height -= NotchOffset;
            }
            scroll.SizeDelta = new Vector2(scroll.SizeDelta.X, height);
        }
        else if (isLandscape && isIphoneXRatio)
        {
            if (grid?.GetComponent<GridLayoutGroup>() is { } layout) layout.Padding.Left = WideInset;
            if (back != null) back.AnchoredPosition += new Vector2(NotchOffset, 0);
        }
        backButton = back?.GameObject.GetComponent<Button>();
        backButton?.OnClick.AddListener(OnBackButtonClick);
        bannerContainerRect = grid?.RectTransform;
        if (isLandscape && bannerContainerRect?.GetComponent<GridLayoutGroup>() is { } gridLayout)
        {
            insetLeft = gridLayout.Padding.Left;
            insetRight = gridLayout.Padding.Right;
            alignment = gridLayout.ChildAlignment;
            viewport = bannerContainerRect.ParentRect;
            // A resized window changes the view's width: the banners stay centred in it.
            if (viewport != null) viewport.RectChanged += FitGridToView;
        }
    }

    protected override void OnDestroy()
    {
        if (viewport != null) viewport.RectChanged -= FitGridToView;
    }

    private float CanvasHeight()
    {
        var screen = Runtime.Screen;
        var scale = mainCanvas!.GetComponent<CanvasScaler>()?.ScaleFor(screen.Width, screen.Height) ?? 1f;
        return screen.Height / Math.Max(1e-3f, scale);
    }

    protected override void Start()
    {
        StartStep(ShowLoading());
        StartStep(Fill());
        StartStep(WatchBackKey());
    }

    private IEnumerator ShowLoading()
    {
        loading?.SetActive(true);
        isLoading = true;
        yield return new WaitSeconds(0.3f);
        while (isLoading) yield return null;
        loading?.SetActive(false);
    }

    private IEnumerator Fill()
    {
        yield return WaitEndOfFrame.Instance;
        var data = dataManager!;
        if (!data.HasList) yield return data.SetData(SystemLanguage.Unknown);
        yield return LayOutBanners(data.m_bannerData.Values.ToList());
        isLoading = false;
    }

    private IEnumerator LayOutBanners(IReadOnlyList<VTBannerData> banners)
    {
        if (banners.Count == 0)
        {
            Log.Error("배너리스트가 비어있거나 로드할 수 없습니다.");
            yield break;
        }
        var rows = banners.Count / 2 + banners.Count % 2;
        SetGridLength(isLandscape ? rows * ColumnWidth + GridEdge + (isIphoneXRatio ? NotchOffset : 0) : rows * RowHeight + GridEdge);
        var failed = 0;
        foreach (var banner in banners)
        {
            var shown = false;
            yield return PlaceBanner(banner, ok => shown = ok);
            if (!shown) failed++;
        }
        if (failed == 0) yield break;
        // Hidden banners leave the grid shorter: a whole row or column for every pair, and the edge.
        var pairs = failed / 2;
        SetGridLength(GridLength() - (isLandscape ? pairs * CellWidth + GridEdge : pairs * CellHeight + GridEdge));
    }

    /// <summary>The grid's length along its scroll direction: what the banners need, edges included.</summary>
    public float GridLength() => gridLength;

    private void SetGridLength(float length)
    {
        if (bannerContainerRect == null) return;
        gridLength = length;
        if (isLandscape) FitGridToView();
        else bannerContainerRect.SizeDelta = bannerContainerRect.SizeDelta with { Y = length };
    }

    /// <summary>
    /// In landscape the banners often need less width than a wide view has: the grid then fills the
    /// view, the width its columns are counted in stays the same (so they keep their columns), and the
    /// cells sit in the middle, never nearer the left edge than the grid's own inset. A grid wider than
    /// the view scrolls as laid out.
    /// </summary>
    private void FitGridToView()
    {
        if (bannerContainerRect == null || gridLength <= 0) return;
        var spare = viewport == null ? 0 : MathF.Max(0, viewport.Size.X - gridLength);
        var width = gridLength + spare;
        if (bannerContainerRect.GetComponent<GridLayoutGroup>() is { } layout)
        {
            var room = gridLength - insetLeft - insetRight;
            layout.Padding.Left = spare > 0 ? MathF.Max(insetLeft, (width - room) / 2) : insetLeft;
            layout.Padding.Right = width - room - layout.Padding.Left;
            // The same row of the alignment, its middle column.
            layout.ChildAlignment = spare > 0 ? (TextAnchor)((int)alignment / 3 * 3 + 1) : alignment;
        }
        if (bannerContainerRect.SizeDelta.X != width) bannerContainerRect.SizeDelta = bannerContainerRect.SizeDelta with { X = width };
    }

    private IEnumerator PlaceBanner(VTBannerData data, Action<bool> placedResult)
    {
        var banner = bannerPrafab?.Instantiate(bannerContainerRect?.GameObject);
        if (banner == null)
        {
            placedResult(false);
            yield break;
        }
        // Named by place, so scripts can tell the banners apart.
        banner.Name = "Banner_" + placed.Count;
        banner.Transform.LocalScale = Vector3.One;
        var button = banner.GetComponent<Button>();
        if (button != null) button.Interactable = false;
        var background = banner.GetComponent<Image>();
        if (background != null)
        {
            background.Sprite ??= OverlayUi.RoundedSprite(48);
            background.ImageType = ImageType.Sliced;
            background.Color = data.color.WithAlpha(0f);
            StartStep(FadeIn(background, 0.25f));
        }
        var image = banner.FindChild("Image")?.GetComponent<Image>();
        if (image != null) image.Color = new Color(1f, 1f, 1f, 0f);

        var available = false;
        yield return MoreAppsDataManager.CheckAndUpdateFile(data, MoreAppsDataManager.localFolderPath, ok => available = ok);
        var picture = available ? MoreAppsDataManager.Picture(data, MoreAppsDataManager.localFolderPath) : null;
        if (picture == null)
        {
            placedResult(false);
            banner.SetActive(false);
            placed.Add((data, banner, false));
            yield break;
        }
        placedResult(true);
        if (image != null)
        {
            image.Sprite = Sprite.Create(picture, new Rect(0, 0, picture.Width, picture.Height), Vector2.Zero, 100f);
            StartStep(FadeIn(image, 0.5f));
        }
        if (button != null)
        {
            button.OnClick.AddListener(() => BannerOnClick(banner, data));
            button.Interactable = true;
        }
        placed.Add((data, banner, true));
    }

    private static IEnumerator FadeIn(Graphic graphic, float seconds)
    {
        graphic.Color = graphic.Color.WithAlpha(0f);
        while (graphic.IsAlive() && graphic.Color.A < 1f)
        {
            yield return null;
            if (graphic.IsAlive()) graphic.Color = graphic.Color.WithAlpha(Math.Min(1f, graphic.Color.A + Time.DeltaTime / seconds));
        }
    }

    /// <summary>A banner: the kids lock in the device's language, then the app (or its store page).</summary>
    public void BannerOnClick(GameObject banner, VTBannerData bannerData)
    {
        VTSoundManager.Instance.PlaySound(ClickPath, 1f);
        KidsLock.Open(ok =>
        {
            if (ok) OpenBanner(banner, bannerData);
        }, VTLanguageManager.SystemLanguage);
    }

    public void OpenBanner(GameObject banner, VTBannerData bannerData)
    {
        SendClick();
        if (!VTNativeManager.DetectAppInstalledAndOpen(bannerData.urlScheme ?? ""))
        {
            var build = BuildSettings.Current;
            var pattern = VTSettingAppInfomation.GetCurrentAndroidPlatform() == AndroidPlatform.Amazon ? build.StorePageAmazon : build.StorePageGoogle;
            VTStorePage.Open(BuildSettings.StorePage(pattern, bannerData.stordId ?? ""));
        }
        SendClick();
    }

    private static void SendClick()
    {
        try { VTApplication.Instance.StartStep(VTLogSender.SendEventLog("moreapps_btn")); }
        catch (Exception e) when (e is InvalidOperationException or IOException) { Log.Error("[Exception] event 'moreapps_btn' not sent: " + e.Message); }
    }

    /// <summary>The back key: it first closes a kids lock that is up; otherwise it leaves the page.</summary>
    private IEnumerator WatchBackKey()
    {
        while (true)
        {
            if (Runtime.Input.GetKeyUp(Key.Back) && !VTNativePopupController.IsBackKeyTaken())
            {
                if (KidsLock.IsShowing)
                {
                    KidsLock.instance!.Close();
                    yield return new WaitSeconds(0.5f);
                    continue;
                }
                BackBtnClick();
                yield break;
            }
            yield return null;
        }
    }

    public void OnBackButtonClick() => BackBtnClick();

    /// <summary>Leaves for the main scene once; the button is locked against a double press.</summary>
    public void BackBtnClick()
    {
        if (backButton != null)
        {
            if (!backButton.Interactable) return;
            backButton.Interactable = false;
        }
        Runtime.Scenes.LoadScene(MainSceneName);
    }
}
