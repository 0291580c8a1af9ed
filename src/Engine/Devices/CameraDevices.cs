// The camera list as screens use it: names and facing, and the index of the back or front camera.
namespace Engine.Devices;

public static class CameraDevices
{
    private static CameraSystem System => Runtime.Current.GetOrAddSystem<CameraSystem>();

    public static IReadOnlyList<CameraDevice> Devices => System.Devices;

    /// <summary>Index of the back (false) or front (true) camera; with one camera that one, with none -1.</summary>
    public static int IndexFor(bool front) => System.IndexFor(front);
}
