// Turns the loading ring while it is shown, so a wait is seen to be a wait.
using System.Numerics;
using Engine;

namespace ChimeCall.Framework.MoreApps;

public sealed class LoadingSpinner : Component
{
    /// <summary>Degrees per second, clockwise.</summary>
    public float speed = 240f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z - speed * Time.DeltaTime) % 360f);
    }
}
