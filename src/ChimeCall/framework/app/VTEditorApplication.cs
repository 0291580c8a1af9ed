// The platform variant with fixed answers, for runs without a real platform (tests, tools).
using ChimeCall.App;

namespace ChimeCall.Framework.App;

public sealed class VTEditorApplication : SceneSingleton<VTEditorApplication>, IVTApplication
{
    public string GetDataPath() => "";
    public void PermissionCheck(VTPermissionDefine permissionDefine, Action<bool> result) { }
    public bool IsPermission(VTPermissionDefine permissionDefine) => true;
    public bool IsTestMode() => true;
    public bool IsTestModeNonMessage() => true;
    public string GetDeeplinkURL() => "";
    public bool CheckAvailableStorageSpace(ulong checkSize) => true;
    public bool IsPushEnabled(bool isPushEnabled) => true;
}
