// The first-use agreement after the intro, its links behind the kids lock, the link underline and the marketing question in Korea.
using ChimeCall.App;
using ChimeCall.Framework.App;
using Engine;
using Engine.Tests.Support;
using Engine.UI;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Runs the agreement popup and the push question on a headless app, tapping scene objects by path
/// and reading back preferences, scenes, alerts and toasts. The popup is reached through IntroScene
/// in one test and by PolicyPopup.Open in others, with two frames to build itself. For the push
/// question, StartDialog puts a PushRecorder in the platform's place, adds the dialog and returns
/// the recorder, so a test can compare what was handed over with what was stored. Tests that need
/// the app own a GateWorld and dispose it at their end.
/// </summary>
public sealed class PolicyPopupTests
{
    private const string Checklist = "PolicyCanvas/root/checklist";

    /// <summary>
    /// Looked up again at each use, so an assertion reads the toggle that is in the scene at that
    /// moment.
    /// </summary>
    private static Toggle Box(string item) => GateWorld.Obj($"{Checklist}/{item}/check_btn").GetComponent<Toggle>()!;
    private static Button Confirm => GateWorld.Obj("PolicyCanvas/root/ok_btn").GetComponent<Button>()!;

    [Fact]
    public void On_first_use_the_intro_waits_for_the_popup_whose_confirm_unlocks_only_with_all_three_ticks()
    {
        using var g = new GateWorld();
        g.Runtime.Preferences.SetInt("permissionNotice", 1);
        g.Runtime.Scenes.LoadScene("IntroScene");
        g.World.Seconds(7);
        // After seven seconds the scene is still IntroScene, so it is the open popup that holds
        // back the change to SplashScene.
        Assert.Equal("IntroScene", g.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(PolicyPopup.Instacne);
        Assert.Equal("Terms and Privacy Policy", GateWorld.Obj("PolicyCanvas/root/txt_title").GetComponent<Text>()!.Value);
        Assert.Equal("Read more", GateWorld.Obj($"{Checklist}/terms/link_btn/txt").GetComponent<Text>()!.Value);

        // Two of the three boxes are ticked first, out of list order, so the lock is tested one
        // tick short of complete.
        g.Tap($"{Checklist}/privacy/check_btn");
        g.Tap($"{Checklist}/terms/check_btn");
        Assert.False(Confirm.Interactable);
        // A locked confirm does nothing.
        g.Tap("PolicyCanvas/root/ok_btn");
        Assert.NotNull(PolicyPopup.Instacne);
        g.Tap($"{Checklist}/terms_app/check_btn");
        Assert.True(Confirm.Interactable);
        // Taking back one tick must lock the button again, which shows that the state is worked
        // out from all the boxes and not latched once reached.
        g.Tap($"{Checklist}/terms/check_btn");
        Assert.False(Box("terms").IsOn);
        Assert.False(Confirm.Interactable);
        g.Tap($"{Checklist}/terms/check_btn");
        Assert.True(Confirm.Interactable);
        // Ticks alone store nothing: the key still reads 0 until the confirm is tapped.
        Assert.Equal(0, g.Runtime.Preferences.GetInt(PolicyPopup.AgreeKey));

        g.Tap("PolicyCanvas/root/ok_btn");
        Assert.Equal(1, g.Runtime.Preferences.GetInt(PolicyPopup.AgreeKey));
        // The popup's removal and the scene change need frames to take effect, so neither is
        // checked straight after the tap.
        g.World.Frames(3);
        Assert.Null(GameObject.Find("PolicyCanvas"));
        Assert.Equal("SplashScene", g.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_link_opens_its_page_only_after_the_kids_lock_answers_true()
    {
        // Stops the test with an install hint when the desktop's link opener is missing, since a
        // link could not reach the registry without it.
        Assert.True(PrivateSchemeRegistry.HasXdgUtils, "xdg-utils is needed (apt-get install xdg-utils)");
        using var registry = new PrivateSchemeRegistry("http", "https");
        using var g = new GateWorld();
        registry.Use(g.Runtime);
        var answers = new List<bool>();
        PolicyPopup.Open(answers.Add);
        g.World.Frames(2);

        g.Tap($"{Checklist}/terms/link_btn");
        g.WaitLockOpen();
        g.FailLock();
        // A wrong answer closes the lock, and the missing marker file shows that no page was
        // opened.
        Assert.False(KidsLock.IsShowing);
        Assert.False(File.Exists(registry.Marker));

        g.Tap($"{Checklist}/privacy/link_btn");
        g.WaitLockOpen();
        g.TypeAnswer();
        g.World.Seconds(0.2);
        // Comparing the whole list also proves that the terms link, refused earlier, did not open
        // late or alongside this one.
        Assert.Equal([BuildSettings.Current.PrivacyPolicyUrl], registry.Opened());
        // The agreement itself is untouched by reading a page.
        Assert.Empty(answers);
        Assert.False(Box("privacy").IsOn);
    }

    /// <summary>
    /// The ratio is turned into a width and back: 4.5 gives 90 / 20 = 4.5 and rounds to 4, while
    /// 5.5 gives 110 / 20 and rounds to 6. Rounding halves upwards would give 5 for the first.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 4)]
    [InlineData(5.5f, 6)]
    [InlineData(1.2f, 1)]
    [InlineData(0.4f, 0)]
    public void The_underline_holds_the_width_ratio_rounded_halves_to_even(float ratio, int expected) =>
        Assert.Equal(expected, CustomTextUnderline.UnderscoreCount(ratio * 20f, 20f));

    [Fact]
    public void The_link_underline_spans_its_text()
    {
        using var g = new GateWorld();
        PolicyPopup.Open(null);
        g.World.Frames(2);
        var link = GateWorld.Obj($"{Checklist}/terms/link_btn/txt").GetComponent<Text>()!;
        var line = link.GameObject.FindChild("underline")!.GetComponent<Text>()!;
        // At least four underscores are required because the width check below would be too tight
        // for a shorter line.
        Assert.Matches("^_{4,}$", line.Value);
        Assert.InRange(line.PreferredWidth, link.PreferredWidth * 0.85f, link.PreferredWidth * 1.15f);
    }

    /// <summary>The desktop platform with the push setting recorded.</summary>
    private sealed class PushRecorder : IVTApplication
    {
        /// <summary>
        /// Keeps the values in call order, so comparing the list checks the number of calls as well
        /// as the setting.
        /// </summary>
        public readonly List<bool> Push = new();
        public string GetDataPath() => "";
        /// <summary>
        /// Answers at once, inside the call, so no test has to wait for a permission.
        /// </summary>
        public void PermissionCheck(VTPermissionDefine permissionDefine, Action<bool> result) => result(true);
        public bool IsPermission(VTPermissionDefine permissionDefine) => true;
        public bool IsTestMode() => false;
        public bool IsTestModeNonMessage() => false;
        public string GetDeeplinkURL() => "";
        public bool CheckAvailableStorageSpace(ulong checkSize) => true;
        /// <summary>
        /// Despite its name this receives the setting: it records the argument and returns it
        /// unchanged.
        /// </summary>
        public bool IsPushEnabled(bool isPushEnabled)
        {
            Push.Add(isPushEnabled);
            return isPushEnabled;
        }
    }

    /// <summary>
    /// The recorder is installed before the dialog is added, because the dialog may hand over its
    /// answer as soon as it starts. Each call makes a new recorder, so the list of a second start
    /// begins empty.
    /// </summary>
    private static PushRecorder StartDialog(GateWorld g)
    {
        var recorder = new PushRecorder();
        VTApplication.Instance.application = recorder;
        new GameObject("PushAgreeDialog").AddComponent<PushAgreeDialog>();
        g.World.Frames(2);
        return recorder;
    }

    [Fact]
    public void In_Korea_the_first_start_asks_and_the_answer_is_stored_toasted_and_handed_to_the_platform()
    {
        using var g = new GateWorld(language: "ko_KR", country: "KR");
        var first = StartDialog(g);
        // Single fails on no alert as well as on two, so the question is asked exactly once.
        var alert = NativePopupOverlay.Instance.Alerts.Single();
        Assert.Equal(PushAgreeDialog.Title, alert.Title);
        Assert.Equal(("동의함", "동의안함"), (alert.OkText, alert.CancelText));
        alert.Cancel();
        Assert.Equal([false], first.Push);
        // The default of -1 tells a stored refusal (0) from a missing key.
        Assert.Equal(0, g.Runtime.Preferences.GetInt("isPushAgree", -1));
        var toast = NativePopupOverlay.Instance.Toast!.Message;
        Assert.StartsWith(DateTime.Now.ToString("yyyy.MM.dd", System.Globalization.CultureInfo.InvariantCulture) + "\n차임콜의 광고성 정보 알림 수신을 거부하셨습니다.", toast);
        Assert.EndsWith("(알림 수신은 설정 > 알림에서 변경 가능합니다.)", toast);
        Assert.True(NativePopupOverlay.Instance.Toast!.Seconds >= NativePopupOverlay.LongToastSeconds);

        // A later start asks nothing and hands over the stored answer.
        var second = StartDialog(g);
        Assert.Empty(NativePopupOverlay.Instance.Alerts);
        // The refusal comes from the stored 0 this time, as there was no alert to answer.
        Assert.Equal([false], second.Push);
    }

    [Fact]
    public void Outside_Korea_nothing_is_asked_and_push_stays_on_until_an_answer_is_stored()
    {
        using var g = new GateWorld(language: "en_US", country: "US");
        var recorder = StartDialog(g);
        // Exists is tested first, so Instance is read only when there is an overlay.
        Assert.False(NativePopupOverlay.Exists && NativePopupOverlay.Instance.IsShowingAlert);
        Assert.Equal([true], recorder.Push);
        // Push being on is a default here and must not be written down as if the user had
        // answered.
        Assert.False(g.Runtime.Preferences.HasKey("isPushAgree"));
    }
}
