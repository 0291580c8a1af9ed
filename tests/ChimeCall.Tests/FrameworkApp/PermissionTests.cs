// Permissions: states and stored marks, the request that waits for the in-app dialog, presets from the command line, the camera check flow, and the notice.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Checks how a permission goes from ShouldAsk to Granted or Denied, and what can supply the
/// answer: a dialog button, the back key or a command-line preset. Each test opens its own
/// FrameworkWorld first, because the operator, the overlay and the application are then reached
/// through static members. Most tests start the operator's request as a step, advance frames by
/// hand and read the state afterwards. The last two go through PermissionCheck on the application
/// object, which reports to a callback instead of a step.
/// </summary>
public class PermissionTests
{
    private sealed class Runner : Component;

    /// <summary>
    /// The request runs as a step on a throwaway component, so callers have to advance frames
    /// before they look for the dialog or expect IsDone.
    /// </summary>
    private static TimedStep Request(FrameworkWorld w, PermissionType type)
    {
        var go = new GameObject("caller");
        return go.AddComponent<Runner>().StartStep(VTPermissionOperator.corPermissionRequest(type));
    }

    /// <summary>
    /// Picks the alert opened last. The index fails when no alert is open, so call it only once the
    /// dialog had frames to appear.
    /// </summary>
    private static NativePopupOverlay.AlertView Dialog() => NativePopupOverlay.Instance.Alerts[^1];

    [Theory]
    [InlineData(true, PermissionState.Granted)]
    [InlineData(false, PermissionState.Denied)]
    public void FirstUseAsksWaitsForTheAnswerAndRemembersIt(bool allow, PermissionState after)
    {
        // Both worlds below use this folder, which is how the second one gets to see the first
        // one's answer. The random name keeps the two theory cases apart.
        var data = Path.Combine(Path.GetTempPath(), "chimecall-fw-tests", Guid.NewGuid().ToString("N"));
        using (var w = new FrameworkWorld(["language", "en_US"], dataPath: data))
        {
            Assert.Equal(PermissionState.ShouldAsk, VTPermissionOperator.CheckPermission(PermissionType.Camera));
            // The 2 is the fallback for a missing key, so reading 2 back proves that nothing is
            // stored yet.
            Assert.Equal(2, w.Runtime.Preferences.GetInt("Camera", 2));
            var step = Request(w, PermissionType.Camera);
            // A long wait without an answer must leave the request pending; it may not time out
            // into a decision.
            w.Frames(120);
            Assert.False(step.IsDone);
            Assert.True(NativePopupOverlay.Instance.IsShowingAlert);
            Assert.Equal("Allow ChimeCall to use the camera?", Dialog().Message);
            if (allow) Dialog().Ok(); else Dialog().Cancel();
            w.Frames(3);
            Assert.True(step.IsDone);
            Assert.Equal(after, VTPermissionOperator.CheckPermission(PermissionType.Camera));
            // The mark is 0 after either answer, so it records that the question was put, not
            // whether it was allowed.
            Assert.Equal(0, w.Runtime.Preferences.GetInt("Camera", 2));
            Assert.Equal(PermissionState.ShouldAsk, VTPermissionOperator.CheckPermission(PermissionType.Mic));
            Assert.Equal(VTPermissionOperator.ObjectName, VTPermissionOperator.Instance.GameObject.Name);
        }
        // Opening a second world on the same data folder stands for a restart of the app.
        using (var w = new FrameworkWorld(dataPath: data))
        {
            Assert.Equal(after, VTPermissionOperator.CheckPermission(PermissionType.Camera));
            // An answered permission is not asked again.
            var step = Request(w, PermissionType.Camera);
            w.Frames(20);
            Assert.True(step.IsDone);
            // Exists comes first so that Instance is not touched when no overlay was made.
            Assert.False(NativePopupOverlay.Exists && NativePopupOverlay.Instance.IsShowingAlert);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void BackKeyOnTheDialogDoesNotAllow()
    {
        using var w = new FrameworkWorld();
        var step = Request(w, PermissionType.Mic);
        w.Frames(30);
        // Back acts as Cancel here, so the request finishes with Denied rather than staying open.
        w.Runtime.Input.KeyDown(Key.Back);
        w.Frames(3);
        Assert.True(step.IsDone);
        Assert.Equal(PermissionState.Denied, VTPermissionOperator.CheckPermission(PermissionType.Mic));
    }

    [Fact]
    public void PresetAnswersNeedNoDialog()
    {
        // Arguments come as name and value pairs, and one value may list several permissions with
        // commas.
        using var w = new FrameworkWorld(["grant", "camera,storage", "deny", "mic"]);
        // Granted outside the app: granted even though the operator never asked.
        Assert.Equal(PermissionState.Granted, VTPermissionOperator.CheckPermission(PermissionType.Camera));
        Assert.Equal(PermissionState.Granted, VTPermissionOperator.CheckPermission(PermissionType.Storage));
        // A denied preset is not visible up front: the state stays ShouldAsk until a request runs,
        // which then ends in Denied without opening the overlay.
        Assert.Equal(PermissionState.ShouldAsk, VTPermissionOperator.CheckPermission(PermissionType.Mic));
        var step = Request(w, PermissionType.Mic);
        w.Frames(30);
        Assert.True(step.IsDone);
        Assert.False(NativePopupOverlay.Exists);
        Assert.Equal(PermissionState.Denied, VTPermissionOperator.CheckPermission(PermissionType.Mic));
        Assert.True(VTApplication.Instance.application.IsPermission(VTPermissionDefine.Camera));
        Assert.True(VTApplication.Instance.application.IsPermission(VTPermissionDefine.StorageRead));
        Assert.False(VTApplication.Instance.application.IsPermission(VTPermissionDefine.Mic));
    }

    [Fact]
    public void UnknownPresetIsLogged()
    {
        // One unknown name does not spoil the list: camera is still granted and telepathy only
        // leaves a log line.
        using var w = new FrameworkWorld(["grant", "camera,telepathy"]);
        Assert.Equal(PermissionState.Granted, VTPermissionOperator.CheckPermission(PermissionType.Camera));
        Assert.True(w.Logged("--grant: unknown permission 'telepathy'"));
    }

    [Fact]
    public void CameraCheckShowsTheMessageThenAsks()
    {
        using var w = new FrameworkWorld(["language", "en_US"]);
        var results = new List<bool>();
        var app = VTApplication.Instance.application;
        app.PermissionCheck(VTPermissionDefine.Camera, results.Add);
        // Kept in a variable because Dialog() returns a different alert once the permission dialog
        // has opened.
        var message = Dialog();
        Assert.Equal("Message", message.Title);
        Assert.False(message.IsTwoButton);
        Assert.Equal("ok", message.OkText);
        // The C# literal is a backslash followed by n, so this catches an escape shown to the user
        // instead of a line break.
        Assert.DoesNotContain("\\n", message.Message, StringComparison.Ordinal);
        Assert.Empty(results);
        message.Ok();
        w.Frames(30);
        Assert.Empty(results);
        Dialog().Ok();
        w.Frames(2);
        Assert.Equal([true], results);
        // Camera is granted by now, so the callback runs inside the call, with no frames and no
        // message.
        app.PermissionCheck(VTPermissionDefine.Camera, results.Add);
        Assert.Equal([true, true], results);
    }

    [Fact]
    public void MicCheckAsksWithoutAMessageAndNotificationNeverAnswers()
    {
        using var w = new FrameworkWorld();
        var results = new List<bool>();
        var app = VTApplication.Instance.application;
        app.PermissionCheck(VTPermissionDefine.Notification, results.Add);
        Assert.False(NativePopupOverlay.Exists);
        app.PermissionCheck(VTPermissionDefine.Mic, results.Add);
        w.Frames(30);
        Assert.Contains("microphone", Dialog().Message, StringComparison.Ordinal);
        Dialog().Cancel();
        w.Frames(2);
        // The single entry comes from the microphone; a reply for the notification check would
        // have made it two.
        Assert.Equal([false], results);
    }
}
