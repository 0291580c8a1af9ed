// Direct permission requests by define, for callers that do not go through the operator.
using Engine;

namespace ChimeCall.Framework.App;

public static class VTPermissionAnnounceManager
{
    /// <summary>Asks for the permission of a camera, microphone or storage define; other defines do nothing.</summary>
    public static void RequestPermissionAndroid(VTPermissionDefine permissionDefine)
    {
        var name = permissionDefine switch
        {
            VTPermissionDefine.Camera or VTPermissionDefine.Mic or VTPermissionDefine.StorageWrite or VTPermissionDefine.StorageRead => AndroidPermissionString.For(permissionDefine),
            _ => null,
        };
        if (name == null) return;
        Runtime.Current.GlobalSteps.StartStep(DesktopPermissionService.Current.Request(name));
    }

    public static void RequestPermissionIOS(VTPermissionDefine permissionDefine) { }
}
