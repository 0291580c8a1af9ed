// The message icon of the home screen: after the camera permission check it shows the message screen in the strip.
using System.Numerics;
using ChimeCall.App;
using Engine;

namespace ChimeCall.Phone;

/// <summary>
/// Opened from the icon (home, depth 0 to 1) the screen sits in its app depth; opened from a surprise
/// message while another app is open (depth 1 to 2) it sits one page further, where the inner screens
/// go, and the inner depth moves one page on so the two do not overlap.
/// </summary>
public sealed class Message : SceneScreenIcon
{
    private TimedStep? opening;

    protected override string CountName => "main_Message";
    protected override string? ScreenViewName => "message";

    /// <summary>Opens after the camera permission check (the message screen shows the camera).</summary>
    public override void Swipe(bool flag)
    {
        if (swipeStep is { IsDone: false } || opening is { IsDone: false }) return;
        opening = StartStep(CameraPermissionGate.ThenSwipe(flag, OpenAndPlace));
    }

    private void OpenAndPlace(bool flag)
    {
        base.Swipe(flag);
        PlaceScreen();
    }

    /// <summary>Puts the screen on the page of the depth now in view, and the inner depth past it when an app is open below.</summary>
    private void PlaceScreen()
    {
        Setting();
        if (screen.IsAlive()) screen.Transform.LocalPosition = new Vector3(x * (curState - 1), 0, 0);
        if (Depth2.IsAlive() && Depth3.IsAlive() && (Depth2.ChildCount > 2 || (Depth2.ChildCount > 0 && Depth2.GetChild(0).ActiveSelf)))
            Depth3.Transform.LocalPosition = new Vector3(x * (curState + 1), 70, 0);
    }
}
