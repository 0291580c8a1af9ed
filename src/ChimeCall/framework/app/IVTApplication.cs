// What the app asks of the platform it runs on: data path, permissions, test mode, deep link, free storage, push.
namespace ChimeCall.Framework.App;

[Flags]
public enum VTPermissionDefine
{
    Camera = 1,
    Mic = 2,
    StorageWrite = 4,
    StorageRead = 8,
    Notification = 16,
    DeviceConnect = 32,
    Network = 64,
}

public interface IVTApplication
{
    string GetDataPath();
    void PermissionCheck(VTPermissionDefine permissionDefine, Action<bool> result);
    bool IsPermission(VTPermissionDefine permissionDefine);
    bool IsTestMode();
    bool IsTestModeNonMessage();
    string GetDeeplinkURL();
    bool CheckAvailableStorageSpace(ulong checkSize);
    bool IsPushEnabled(bool isPushEnabled);
}
