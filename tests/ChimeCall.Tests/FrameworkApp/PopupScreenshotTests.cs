// Renders the alerts, toasts and the permission dialog at phone and tablet shapes into build/screenshots/framework-app.
using ChimeCall.Framework.App;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Renders each popup kind over a bright backdrop and saves the pictures for people to look at,
/// with a rough automatic check that something was drawn. For each screen shape the test loads the
/// backdrop, stores its pixels as the baseline, then opens one popup at a time and compares. The
/// baseline has to be taken at the same size and before the first popup, because Shot compares
/// pixel by pixel.
/// </summary>
public class PopupScreenshotTests
{
    /// <summary>
    /// Each row fills the test's parameters in order: shape, width, height, locale.
    /// </summary>
    public static IEnumerable<object[]> Shapes() =>
    [
        ["phone", 1080, 1920, "en_US"],
        ["tablet", 1536, 2048, "ko_KR"],
        ["tablet_landscape", 2048, 1536, "zh_CN"],
    ];

    /// <summary>
    /// Shared between TakeBaseline and Shot, and overwritten for every shape, so a picture is only
    /// comparable with the backdrop of its own run.
    /// </summary>
    private static byte[]? baseline;

    /// <summary>Saves the screen and checks the popup changed a visible share of it against the bare backdrop.</summary>
    private static void Shot(AppWorld w, string name)
    {
        var path = Path.Combine(PopupTests.ShotFolder, name + ".png");
        var error = w.Host.Screenshot(path);
        Assert.Null(error);
        var pixels = Engine.Graphics.PictureCodec.Decode(File.ReadAllBytes(path), out _, out _)!;
        Assert.NotNull(baseline);
        Assert.Equal(baseline!.Length, pixels.Length);
        var changed = 0;
        // A pixel takes four bytes and the fourth is ignored. The three colour differences are
        // added: 10+10+10 does not count as changed, 11+10+10 does.
        for (var i = 0; i < pixels.Length; i += 4)
            if (Math.Abs(pixels[i] - baseline[i]) + Math.Abs(pixels[i + 1] - baseline[i + 1]) + Math.Abs(pixels[i + 2] - baseline[i + 2]) > 30) changed++;
        // Length / 4 is the pixel count and / 100 makes it one percent: 1080x1920 has 2073600
        // pixels, so more than 20736 must differ.
        Assert.True(changed > pixels.Length / 4 / 100, $"{name}: only {changed} pixels differ from the backdrop");
    }

    private static void TakeBaseline(AppWorld w)
    {
        var path = Path.Combine(PopupTests.ShotFolder, "backdrop.png");
        Assert.Null(w.Host.Screenshot(path));
        baseline = Engine.Graphics.PictureCodec.Decode(File.ReadAllBytes(path), out _, out _);
    }

    private static void Backdrop(AppWorld w)
    {
        // A bright screen behind, so the dimming and the card edges show.
        w.Runtime.Scenes.LoadSceneNow("backdrop", SceneFileData.Parse("""
            {"objects":[
              {"name":"Main Camera","tag":"MainCamera","position":[0,0,-10],"components":[{"type":"Camera","backgroundColor":"#BFE8FFFF"}]},
              {"name":"Canvas","rect":{},"components":[{"type":"Canvas"},{"type":"CanvasScaler"}]},
              {"name":"Band","parent":"Canvas","rect":{"anchorMin":[0,0.35],"anchorMax":[1,0.65],"size":[0,0]},"components":[{"type":"Image","color":"#FFD23FFF"}]}
            ]}
            """, "backdrop"));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AlertsToastAndPermissionDialog(string shape, int width, int height, string locale)
    {
        using var w = new AppWorld("--size", $"{width}x{height}", "--language", locale);
        Backdrop(w);
        w.Frames(2);
        TakeBaseline(w);
        VTNativePopupController.ShowPopupCustom(LocalizationTable.AppName, LocalizationTable.GetText("fatal_failed_to_connect_to_server"), null, null, () => { }, () => { });
        w.Frames(30);
        Shot(w, $"alert_two_buttons_{shape}");
        // Closes this alert so that it is not still on screen in the next picture.
        NativePopupOverlay.Instance.Alerts[^1].Cancel();

        VTNativePopupController.ShowPopupNormal("", "network_not_connected", () => { }, null);
        w.Frames(30);
        Shot(w, $"alert_one_button_{shape}");
        NativePopupOverlay.Instance.Alerts[^1].Ok();

        VTNativePopupController.ShowToast(LocalizationTable.GetText("exit_program"), false);
        w.Frames(30);
        Shot(w, $"toast_{shape}");
        // Waits until the short toast has gone, or it would show up in the permission picture.
        w.Seconds(3);

        VTNativePopupController.ShowPermissionRequest(AndroidPermissionString.Camera, _ => { });
        w.Frames(30);
        Shot(w, $"permission_dialog_{shape}");
    }
}
