// Permission kinds, their states and the platform permission names the app uses.
namespace ChimeCall.Framework.App;

public enum PermissionType { Camera = 0, Mic = 1, Storage = 2, ATT = 3 }

public enum PermissionState { Denied = 0, Granted = 1, ShouldAsk = 2 }

public static class AndroidPermissionString
{
    public const string Camera = "android.permission.CAMERA";
    public const string Mic = "android.permission.RECORD_AUDIO";
    public const string StorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string StorageRead = "android.permission.READ_EXTERNAL_STORAGE";

    /// <summary>The permission name of a type; null for ATT, which has none.</summary>
    public static string? For(PermissionType type) => type switch
    {
        PermissionType.Camera => Camera,
        PermissionType.Mic => Mic,
        PermissionType.Storage => StorageWrite,
        _ => null,
    };

    /// <summary>The permission name of a define; null for the defines without one.</summary>
    public static string? For(VTPermissionDefine define) => define switch
    {
        VTPermissionDefine.Camera => Camera,
        VTPermissionDefine.Mic => Mic,
        VTPermissionDefine.StorageWrite => StorageWrite,
        VTPermissionDefine.StorageRead => StorageRead,
        _ => null,
    };
}

/// <summary>Checks and requests one kind of permission; the request is a timed step that ends when the user has answered.</summary>
public abstract class VTPermission
{
    public abstract System.Collections.IEnumerator corRequestPermission(PermissionType type);
    public abstract PermissionState CheckPermission(PermissionType type);
    /// <summary>A grown-up's answer from the settings: as if given to the question, and kept.</summary>
    public abstract void SetAnswer(PermissionType type, bool granted);
}
