// The permission operator: may the app use the camera, microphone or storage now, and the request that waits for the answer.
using System.Collections;
using Engine;

namespace ChimeCall.Framework.App;

public sealed class VTPermissionOperator : Component
{
    public const string ObjectName = "PermissionObj";

    private sealed class State
    {
        public VTPermission? vtPermission;
        public GameObject? permissionObj;
        public VTPermissionOperator? instance;
    }

    private static readonly RunState<State> state = new(_ => new State());

    /// <summary>The operator, made with its persistent object "PermissionObj" on first use.</summary>
    public static VTPermissionOperator Instance
    {
        get
        {
            var s = state.Current;
            if (s.instance.IsAlive()) return s.instance;
            s.permissionObj = new GameObject(ObjectName);
            s.permissionObj.DontDestroyOnLoad();
            s.instance = s.permissionObj.AddComponent<VTPermissionOperator>();
            s.vtPermission ??= new VTDesktopPermission();
            return s.instance;
        }
    }

    /// <summary>The permission implementation in use.</summary>
    public static VTPermission vtPermission
    {
        get { _ = Instance; return state.Current.vtPermission!; }
        set => state.Current.vtPermission = value;
    }

    public static GameObject? permissionObj => state.Current.permissionObj;

    public static PermissionState CheckPermission(PermissionType type) => vtPermission.CheckPermission(type);

    public static void SetAnswer(PermissionType type, bool granted) => vtPermission.SetAnswer(type, granted);

    /// <summary>Runs the request on the operator's object and ends when it has; callers check the state afterwards.</summary>
    public static IEnumerator corPermissionRequest(PermissionType type)
    {
        var op = Instance;
        yield return op.StartStep(vtPermission.corRequestPermission(type));
    }
}
