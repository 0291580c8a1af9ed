// Permission checks and requests through the desktop permission service, with the app's "asked" marks.
using System.Collections;
using Engine;

namespace ChimeCall.Framework.App;

public sealed class VTDesktopPermission : VTPermission
{
    /// <summary>Stored under the type's name until the operator first asks.</summary>
    public const int NeverAsked = 2;

    /// <summary>The permission name handled last.</summary>
    public string p = "";

    public override PermissionState CheckPermission(PermissionType type)
    {
        var name = AndroidPermissionString.For(type);
        if (name != null && DesktopPermissionService.Current.IsGranted(name)) return PermissionState.Granted;
        return Preferences.GetInt(type.ToString(), NeverAsked) == NeverAsked ? PermissionState.ShouldAsk : PermissionState.Denied;
    }

    public override IEnumerator corRequestPermission(PermissionType type)
    {
        p = AndroidPermissionString.For(type) ?? "";
        if (p.Length > 0 && !DesktopPermissionService.Current.IsGranted(p))
        {
            yield return new WaitRealSeconds(0.2f);
            yield return DesktopPermissionService.Current.Request(p);
        }
        Preferences.SetInt(type.ToString(), 0);
        Preferences.Save();
    }

    public override void SetAnswer(PermissionType type, bool granted)
    {
        if (AndroidPermissionString.For(type) is not { } name) return;
        DesktopPermissionService.Current.SetAnswer(name, granted);
        Preferences.SetInt(type.ToString(), 0);
        Preferences.Save();
    }
}
