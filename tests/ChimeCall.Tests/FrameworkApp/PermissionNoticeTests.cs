// The permission notice on the built content: rows and heights, the stopped clock, confirmation, and who places it.
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Tests.Support;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.FrameworkApp;

public class PermissionNoticeTests
{
    /// <summary>A stand-in for the title screen.</summary>
    public sealed class TitleStandIn : Component, ITitleScreen
    {
        public int mainSceneCalls;
        public void DoMainScene() => mainSceneCalls++;
    }

    private static TitleStandIn Title() => new GameObject("Title").AddComponent<TitleStandIn>();

    /// <summary>
    /// Null once the notice has closed, or when none was placed, so tests use it to check both.
    /// </summary>
    private static VTPermissionNotice? Notice() => Objects.FindObjectOfType<VTPermissionNotice>();

    [Theory]
    [InlineData(1080, 2400)]
    [InlineData(840, 2100)]
    [InlineData(1536, 2048)]
    [InlineData(2560, 1600)]
    [InlineData(1920, 1080)]
    public void TheCardKeepsAMarginOnEverySideAtEveryShapeAndAfterAResize(int width, int height)
    {
        using var w = new AppWorld("--language", "ko_KR", "--size", $"{width}x{height}");
        Title();
        VTNativePopupController.ShowPermissionNotice();
        w.Frames(2);
        AssertMargins(w, Notice()!);
        Assert.Null(w.Host.Screenshot(Path.Combine(PopupTests.ShotFolder, $"permission_notice_{width}x{height}.png")));
        // Turned while it waits: the card fits the new shape too.
        w.Host.ResizeWindow(height, width);
        w.Frames(2);
        AssertMargins(w, Notice()!);
    }

    private static void AssertMargins(AppWorld w, VTPermissionNotice notice)
    {
        var card = ScreenPlacement.ScreenRect(notice.contents!.GameObject)!.Value;
        var unit = notice.GetComponent<CanvasScaler>()!.ScaleFor(w.Runtime.Screen.Width, w.Runtime.Screen.Height);
        // CardMargin is in canvas units, so it is multiplied by the scaler's factor to get screen
        // pixels. One pixel is taken off to allow for rounding.
        var margin = VTPermissionNotice.CardMargin * unit - 1f;
        Assert.True(card.X >= margin && card.Y >= margin && card.XMax <= w.Runtime.Screen.Width - margin && card.YMax <= w.Runtime.Screen.Height - margin,
            $"the card at {card} comes closer than {margin:0} px to an edge of {w.Runtime.Screen.Width}x{w.Runtime.Screen.Height}");
    }

    [Fact]
    public void DefaultSettingsShowTwoRequiredRowsAndHoldTheClock()
    {
        using var w = new AppWorld("--language", "ko_KR");
        var title = Title();
        VTNativePopupController.ShowPermissionNotice();
        w.Frames(2);
        var notice = Notice()!;
        // One bit per permission: 0b11 is the two rows listed below, and 0 means no optional ones.
        Assert.Equal(0b11, notice.nRequire);
        Assert.Equal(0, notice.nOptional);
        // 30 plus 221 for each row: 30 + 2 × 221 = 472. The rows themselves are 200 high.
        Assert.Equal(472f, notice.requiredList!.SizeDelta.Y);
        Assert.Equal(["vtpermission_internet", "vtpermission_network_state"], notice.requiredList.GameObject.Children.Select(c => c.Name));
        Assert.All(notice.requiredList.GameObject.Children, c => Assert.Equal(new System.Numerics.Vector2(900, 200), c.RectTransform!.SizeDelta));
        // With no optional rows, the heading, the description and the spacer of that section must
        // be gone too, or the card would show an empty part.
        Assert.Null(GameObject.Find("Optional_title"));
        Assert.Null(GameObject.Find("Optional_desc"));
        Assert.Null(GameObject.Find("Optional_offset"));
        Assert.True(notice.noticeImage!.GameObject.ActiveSelf);
        Assert.False(notice.noticeText!.GameObject.ActiveSelf);
        // Time stands still while the notice waits, and the title has not been called yet. Both
        // change on the tap below.
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);
        Assert.Equal(0.38f, notice.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        // Half a centimetre at 96 pixels per inch: 96 × 0.5 / 2.54 is about 18.9, cut to 18 on
        // both sides.
        Assert.Equal((int)(96 * 0.5 / 2.54), (int)GameObject.Find("PermissionEventSystem")!.GetComponent<EventSystem>()!.DragThreshold);
        Assert.Equal(0, title.mainSceneCalls);

        var shot = w.Host.Screenshot(Path.Combine(PopupTests.ShotFolder, "permission_notice_phone_ko.png"));
        Assert.Null(shot);

        PopupTests.Tap(w.Runtime, w.Frames, notice.button!.GameObject);
        Assert.Equal(1, title.mainSceneCalls);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        // This stored value is what lets the next ShowPermissionNotice go straight to the title,
        // raising the count from 1 to 2.
        Assert.Equal(1, w.Runtime.Preferences.GetInt(VTPermissionNotice.NoticeKey));
        Assert.Null(Notice());

        // Later placements confirm at once.
        VTNativePopupController.ShowPermissionNotice();
        w.Frames(2);
        Assert.Equal(2, title.mainSceneCalls);
        Assert.Null(Notice());
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void OptionalRowsAndALandscapeScreen()
    {
        // The country matters here, not the language: with KR the notice appears in English beside
        // a title, while plain en_US with a title skips it.
        using var w = new AppWorld("--language", "en_US", "--country", "KR", "--size", "2048x1536");
        // Must be in place before the notice is asked for. Settings that the JSON leaves out keep
        // their defaults, so internet and network state stay required.
        VTSettingAppInfomation.SetInstance(w.Runtime, VTProjectAppSettings.Parse(
            """{"RequireCamera":true,"OptionalRecord":true,"OptionalWriteExternal":true}""", BuildSettings.Current));
        Title();
        VTNativePopupController.ShowPermissionNotice();
        w.Frames(2);
        var notice = Notice()!;
        // Three required bits: the two defaults and the camera. The recording and external storage
        // rows take the two bits above them.
        Assert.Equal(0b00111, notice.nRequire);
        Assert.Equal(0b11000, notice.nOptional);
        // The same sum as for two rows, now 30 + 3 × 221 = 693; the optional list with its two
        // rows is 472.
        Assert.Equal(30 + 3 * 221f, notice.requiredList!.SizeDelta.Y);
        Assert.Equal(30 + 2 * 221f, notice.optionalList!.SizeDelta.Y);
        Assert.Equal(["vtpermission_record", "vtpermission_write_external"], notice.optionalList.GameObject.Children.Select(c => c.Name));
        Assert.NotNull(GameObject.Find("Optional_title"));
        // Landscape scales by height alone, where the portrait phone used 0.38.
        Assert.Equal(1f, notice.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Null(w.Host.Screenshot(Path.Combine(PopupTests.ShotFolder, "permission_notice_tablet_landscape_en.png")));
        // The back key confirms the notice as its one button does.
        w.Runtime.Input.KeyDown(Key.Back);
        w.Frames(2);
        Assert.Null(Notice());
        Assert.Equal(1, w.Runtime.Preferences.GetInt(VTPermissionNotice.NoticeKey));
    }

    [Fact]
    public void TabletPortraitNotice()
    {
        using var w = new AppWorld("--language", "es_ES", "--size", "1536x2048");
        // No title is placed here, and without one the notice is shown whatever the country, as in
        // the last row of WhoSeesTheNotice.
        VTNativePopupController.ShowPermissionNotice();
        w.Frames(2);
        Assert.NotNull(Notice());
        Assert.Null(w.Host.Screenshot(Path.Combine(PopupTests.ShotFolder, "permission_notice_tablet_es.png")));
    }

    [Fact]
    public void NoRowsGoesStraightOn()
    {
        using var w = new AppWorld();
        // Turning off both default rows leaves nothing to list, so the title is called once and
        // the clock is back at 1 without a tap.
        VTSettingAppInfomation.SetInstance(w.Runtime, VTProjectAppSettings.Parse("""{"RequireInternet":false,"RequireNetworkState":false}""", BuildSettings.Current));
        var title = Title();
        VTNativePopupController.ShowPermissionNotice();
        w.Frames(2);
        Assert.Null(Notice());
        Assert.Equal(1, title.mainSceneCalls);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// With a title present, a Korean device sees the notice and a US one goes straight to
    /// DoMainScene. Without a title, the US device sees it too.
    /// </summary>
    [Theory]
    [InlineData("ko_KR", true, true)]
    [InlineData("en_US", true, false)]
    [InlineData("en_US", false, true)]
    public void WhoSeesTheNotice(string locale, bool withTitle, bool noticeShown)
    {
        using var w = new AppWorld("--language", locale);
        var title = withTitle ? Title() : null;
        VTNativePopupController.ShowPermissionNotice();
        w.Frames(1);
        Assert.Equal(noticeShown, Notice() != null);
        // Either the notice waits and the title has no call, or it is skipped and the title has
        // exactly one.
        if (title != null) Assert.Equal(noticeShown ? 0 : 1, title.mainSceneCalls);
    }

    [Fact]
    public void TitleFoundByItsMethodWithoutTheInterface()
    {
        using var w = new AppWorld("--language", "en_US");
        var title = new GameObject("Title").AddComponent<MethodOnlyTitle>();
        VTNativePopupController.ShowPermissionNotice();
        // No frame is run before this check, so the call must happen inside ShowPermissionNotice
        // itself.
        Assert.Equal(1, title.calls);
    }

    /// <summary>
    /// Does not implement ITitleScreen on purpose: only the name DoMainScene can lead to it, so
    /// renaming the method would break the test.
    /// </summary>
    public sealed class MethodOnlyTitle : Component
    {
        public int calls;
        public void DoMainScene() => calls++;
    }

    [Fact]
    public void TemplatePathWorksWithEitherSlash()
    {
        using var w = new AppWorld();
        // The doubled backslash is one character in the path, and it must find the same template
        // as the forward slash.
        Assert.NotNull(VTResourceLoader.Load<Template>("Permission\\Prefabs\\PermissionCanvas"));
        Assert.NotNull(VTResourceLoader.Load<Template>("Permission/Prefabs/PermissionCanvas"));
    }
}
