// One camera as the device list reports it: its name and which way it faces.
namespace Engine.Devices;

/// <summary>
/// <see cref="IsFrontFacing"/> is what the system says where it knows; otherwise it follows the
/// list order, where index 0 is taken as the back camera and index 1 as the front camera.
/// </summary>
public readonly record struct CameraDevice(string Name, bool IsFrontFacing, bool FacingKnown);

/// <summary>Whether the operating system lets the app use a camera.</summary>
public enum CameraApproval
{
    Pending,
    Approved,
    Denied,
}

/// <summary>Which way a camera faces, as the system reports it; the order is the device list's order.</summary>
public enum CameraFacing
{
    Back,
    Unknown,
    Front,
}
