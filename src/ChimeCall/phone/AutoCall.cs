// The surprise-call controller's class-wide flags, read and written by the screens that must not be interrupted.
using ChimeCall.App;

namespace ChimeCall.Phone;

/// <summary>
/// The flags are shared by every screen; the controller that rings and shows surprise calls and
/// messages is built on them (a depth controller, so it shares the strip and the back-key watcher).
/// </summary>
public class AutoCall : SwipeTest
{
    /// <summary>Surprise events may start; false while one is on screen or a screen forbids them.</summary>
    public static bool CanRandomCall = true;
    /// <summary>The message screen is shown; surprise events are then always calls.</summary>
    public static bool MessageOn;
    /// <summary>The call list is shown; no surprise event starts.</summary>
    public static bool isCallList;
    /// <summary>The touch effect shows although no inner screen is in view (a surprise call was taken).</summary>
    public static bool canAutocallParticle;
    /// <summary>The message app was opened from a surprise message while an app was already open.</summary>
    public static bool isMassageDepth3;

    /// <summary>Declines whatever surprise screen is up; with none up it only allows surprise events again.</summary>
    public virtual void AutoCallRed() => CanRandomCall = true;

    /// <summary>Restarts the surprise scheduler (the controller's own step); nothing runs without a controller.</summary>
    public virtual void ClearRandomCall() { }

    /// <summary>Back to the start-of-run values (a new main scene, tests).</summary>
    public static void ResetFlags()
    {
        CanRandomCall = true;
        MessageOn = false;
        isCallList = false;
        canAutocallParticle = false;
        isMassageDepth3 = false;
    }
}
