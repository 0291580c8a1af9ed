// The camera steps a call takes before it starts: the camera permission, asked when needed.
using System.Collections;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Phone;

internal static class CallCamera
{
    /// <summary>Waits for the end of the frame, then asks for the camera when it has not been answered yet.</summary>
    public static IEnumerator PermissionCheck()
    {
        yield return WaitEndOfFrame.Instance;
        yield return VTPermissionOperator.corPermissionRequest(PermissionType.Camera);
    }

    public static bool IsGranted() => VTPermissionOperator.CheckPermission(PermissionType.Camera) == PermissionState.Granted;
}
