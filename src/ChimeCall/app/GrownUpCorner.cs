// The grown-up corner behind the info button and the kids lock: the content language, sounds, music, analytics, the camera, the daily play time, the child lock and the maker's other apps.
using System.Numerics;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// A screen of its own over the home screen, made at each opening and destroyed when closed. Its
/// settings are kept where their owners keep them; a new setting is one more entry in <see cref="MakeRows"/>.
/// </summary>
public sealed class GrownUpCorner : Component, ILangugaeChangeable
{
    public const string ObjectName = "GrownUpCorner";
    public const int SortingOrder = 25000;
    public const float CardWidth = 960f;
    public const float HeaderHeight = 200f;
    public const float RowGap = 22f;
    public const float BottomPadding = 48f;
    public const float ColumnGap = 40f;
    /// <summary>Two columns on a wide screen may grow up to this much beyond the phone size.</summary>
    public const float MaxWideScale = 1.5f;

    private sealed class Holder { public GrownUpCorner? corner; }
    private static readonly RunState<Holder> holder = new(_ => new Holder());

    public static GrownUpCorner? Instance => holder.Current.corner.IsAlive() ? holder.Current.corner : null;

    /// <summary>True while the corner is on screen.</summary>
    public static bool IsOpen => Instance is { } c && c.GameObject.ActiveInHierarchy;

    public readonly List<GrownUpRow> rows = new();
    private Text? title;

    /// <summary>The rows, top to bottom.</summary>
    private static IEnumerable<GrownUpRow> MakeRows()
    {
        yield return new GrownUpLanguageRow();
        yield return new GrownUpSwitchRow("Sound", "sound", "grownup_sound", () => !VTSoundManager.Instance.SoundOff, on => VTSoundManager.Instance.SetSoundOff(!on));
        yield return new GrownUpSwitchRow("Music", "music", "grownup_music", () => !VTSoundManager.Instance.MusicOff, on => VTSoundManager.Instance.SetMusicOff(!on));
        yield return new GrownUpSwitchRow("Analytics", "analytics", "grownup_analytics", () => AnalyticsSwitch.IsOn, AnalyticsSwitch.Set);
        yield return new GrownUpSwitchRow("Camera", "camera", "grownup_camera",
            () => VTPermissionOperator.CheckPermission(PermissionType.Camera) == PermissionState.Granted,
            on => VTPermissionOperator.SetAnswer(PermissionType.Camera, on));
        yield return new GrownUpPlayLimitRow();
        yield return new GrownUpSwitchRow("ChildLock", "childlock", "grownup_child_lock", () => ChildLock.IsOn, ChildLock.Set, "grownup_child_lock_note");
        yield return new GrownUpMoreAppsRow();
    }

    /// <summary>The info button: the kids lock in the device's language first, then the corner.</summary>
    public static void OpenBehindLock() => KidsLock.Open(ok =>
    {
        if (ok) Open();
    }, VTLanguageManager.SystemLanguage);

    /// <summary>Makes the corner afresh (one hidden by the back key is replaced).</summary>
    public static GrownUpCorner Open()
    {
        Instance?.GameObject.Destroy();
        var root = new GameObject(ObjectName, null, rect: true) { Tag = "PopUp" };
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var corner = root.AddComponent<GrownUpCorner>();
        holder.Current.corner = corner;
        corner.Build();
        corner.Runtime.Screen.Resized += corner.Refit;
        return corner;
    }

    protected override void OnDestroy() => Runtime.Screen.Resized -= Refit;

    /// <summary>
    /// A new window shape (turning the child lock on takes the window full screen): the corner is laid
    /// out again for it. The old parts are hidden at once, so look-ups by path find the new ones.
    /// </summary>
    private void Refit()
    {
        foreach (var child in GameObject.Children.ToArray())
        {
            child.SetActive(false);
            child.Name += " (old)";
            child.Destroy();
        }
        rows.Clear();
        Build();
    }

    private void Build()
    {
        GetComponent<CanvasScaler>()!.MatchWidthOrHeight = Runtime.Screen.Width < Runtime.Screen.Height ? 0f : 1f;
        var background = OverlayUi.Stretch("Background", GameObject);
        background.GameObject.AddComponent<Image>().Color = new Color(0.85f, 0.95f, 1f);
        var pattern = OverlayUi.Rect("Pattern", background.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1080, 1920), Vector2.Zero);
        var patternImage = pattern.GameObject.AddComponent<Image>();
        patternImage.Sprite = VTResourceLoader.Load<Sprite>("MoreApps/Images/bg");
        patternImage.RaycastTarget = false;
        pattern.GameObject.AddComponent<AspectRatioFitter>();

        rows.AddRange(MakeRows());
        // A wide screen gets two columns side by side, so the rows can be larger than on a phone.
        var screen = Runtime.Screen;
        var canvasScale = Math.Max(1e-3f, GetComponent<CanvasScaler>()!.ScaleFor(screen.Width, screen.Height));
        var (canvasWidth, canvasHeight) = (screen.Width / canvasScale, screen.Height / canvasScale);
        var split = canvasWidth >= 2 * CardWidth + 120 ? ColumnSplit(rows) : rows.Count;
        var columnHeights = new[] { ColumnHeight(rows.Take(split)), ColumnHeight(rows.Skip(split)) };
        var cardWidth = split < rows.Count ? 2 * GrownUpRow.Width + 3 * ColumnGap : CardWidth;
        var height = HeaderHeight + columnHeights.Max() + BottomPadding;
        var card = OverlayUi.Rect("Card", GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(cardWidth, height), Vector2.Zero);
        OverlayUi.Panel(card.GameObject, Color.White, 64).RaycastTarget = false;
        // A tall card on a short screen shrinks to fit, so every row stays reachable; two columns may also grow.
        var fit = Math.Min((canvasHeight - 60f) / height, (canvasWidth - 60f) / cardWidth);
        card.LocalScale = new Vector3(Math.Min(split < rows.Count ? MaxWideScale : 1f, fit));

        var header = OverlayUi.Rect("Header", card.GameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(cardWidth, HeaderHeight), Vector2.Zero, new Vector2(0.5f, 1));
        var close = OverlayUi.Rect("Btn_Close", header.GameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(140, 140), new Vector2(100, 0));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Sprite = VTResourceLoader.Load<Sprite>("images/main/buttons/btn_back");
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        closeButton.PressedScale = 0.92f;
        closeButton.OnClick.AddListener(Close);
        var titleRect = OverlayUi.Rect("Title", header.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(620, 130), new Vector2(50, 0));
        title = OverlayUi.Label(titleRect.GameObject, "", 62, new Color(0.23f, 0.16f, 0.42f), TextAnchor.MiddleCenter, bold: true);
        title.BestFit = true;
        title.MinSize = 34;

        var list = OverlayUi.Rect("Rows", card.GameObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var top = HeaderHeight;
        for (var i = 0; i < rows.Count; i++)
        {
            if (i == split) top = HeaderHeight;
            var x = split == rows.Count ? 0 : (i < split ? -1 : 1) * (GrownUpRow.Width + ColumnGap) / 2;
            rows[i].Build(list.GameObject, top, x);
            top += rows[i].RowHeight + RowGap;
        }
        Relabel();
    }

    private static float ColumnHeight(IEnumerable<GrownUpRow> column) => column.Sum(r => r.RowHeight + RowGap);

    /// <summary>How many rows go in the first column so that the taller column is as short as it can be.</summary>
    private static int ColumnSplit(IReadOnlyList<GrownUpRow> rows)
    {
        var best = rows.Count;
        var bestHeight = float.MaxValue;
        for (var k = 1; k < rows.Count; k++)
        {
            var tallest = Math.Max(ColumnHeight(rows.Take(k)), ColumnHeight(rows.Skip(k)));
            if (tallest < bestHeight) (best, bestHeight) = (k, tallest);
        }
        return best;
    }

    public void Close()
    {
        VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 0.7f);
        GameObject.Destroy();
    }

    private void Relabel()
    {
        if (title != null)
        {
            title.Value = LocalizationTable.GetText("grownup_title");
            title.Language = VTLanguageManager.ContentsLanguageCode;
        }
        foreach (var row in rows) row.Relabel();
    }

    /// <summary>A new content language: every text of the corner in it.</summary>
    public void LangugaeChange() => Relabel();
}
