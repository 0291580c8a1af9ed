// One moment of the talking bear puppet: where its pieces are, how they turn and stretch.
namespace ContentBuilder.Talking;

/// <summary>
/// Offsets in canvas pixels (y up) and turns in degrees (counter-clockwise is positive), all from the
/// standing rest pose. Arms use the art kit's angle: 0 hanging, more is out and up, negative crosses the body.
/// </summary>
public sealed class PuppetPose
{
    public const float RestArm = 18;

    /// <summary>The whole body: a hop (Y), a step to the side (X), a lean, squash and stretch from the feet.</summary>
    public float X, Y, Lean;
    public float SquashX = 1, SquashY = 1;
    /// <summary>The chest breathing, from the hips.</summary>
    public float BreathX = 1, BreathY = 1;
    public float HeadX, HeadY, HeadTilt;
    public float ArmL = RestArm, ArmR = RestArm;
    public float FootLX, FootLY, FootLTilt, FootRX, FootRY, FootRTilt;
    public float CheekScale = 1;
    /// <summary>The held food's size, and its tilt from upright.</summary>
    public float FoodScale = 1, FoodTilt;

    /// <summary>Squash (y below 1) widens the body and stretch narrows it, keeping about the same bulk.</summary>
    public PuppetPose Squash(float y)
    {
        SquashY *= y;
        SquashX *= 1 + (1 - y) * 0.9f;
        return this;
    }
}
