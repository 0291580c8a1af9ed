// A gentle motion that keeps a ringing picture or button alive: it breathes (scale) and rocks (turn) while shown.
using System.Numerics;
using Engine;

namespace ChimeCall.Phone;

public sealed class RingMotion : Component
{
    /// <summary>How much the size swings either way (0.06 = 6 %).</summary>
    public float scaleAmount = 0.05f;
    /// <summary>How far it rocks either way, in degrees.</summary>
    public float turnDegrees;
    /// <summary>Swings per second.</summary>
    public float speed = 1.6f;

    private float t;
    private Vector3 restScale = Vector3.One;

    protected override void OnEnable()
    {
        t = 0;
        restScale = Transform.LocalScale;
    }

    protected override void OnDisable()
    {
        Transform.LocalScale = restScale;
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        var wave = MathF.Sin(t * speed * 2 * MathF.PI);
        var s = 1 + scaleAmount * wave;
        Transform.LocalScale = new Vector3(restScale.X * s, restScale.Y * s, restScale.Z);
        // The rocking comes in short bursts, like a phone buzzing.
        var burst = MathF.Sin(t * speed * MathF.PI) > 0 ? MathF.Sin(t * speed * 8 * MathF.PI) : 0;
        Transform.LocalEulerAngles = new Vector3(0, 0, turnDegrees * burst);
    }
}
