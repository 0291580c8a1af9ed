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
    /// <summary>The shift that makes a lean turn about the middle (<see cref="TurnAboutMiddle"/>); the shadow does not follow it.</summary>
    public float SpinX, SpinY;
    public float SquashX = 1, SquashY = 1;
    /// <summary>The chest breathing, from the hips.</summary>
    public float BreathX = 1, BreathY = 1;
    public float HeadX, HeadY, HeadTilt;
    public float ArmL = RestArm, ArmR = RestArm;
    public float FootLX, FootLY, FootLTilt, FootRX, FootRY, FootRTilt;
    public float CheekScale = 1;
    /// <summary>The held food's size, and its tilt from upright.</summary>
    public float FoodScale = 1, FoodTilt;

    /// <summary>How high above the feet the middle of the bear is, in canvas pixels.</summary>
    public const float Middle = 430;

    /// <summary>Makes the lean a turn about the bear's middle instead of its feet (a spin in the air), by moving the body to match.</summary>
    public PuppetPose TurnAboutMiddle()
    {
        var a = Lean * MathF.PI / 180;
        SpinX = Middle * MathF.Sin(a);
        SpinY = Middle * (1 - MathF.Cos(a));
        return this;
    }

    /// <summary>Squash (y below 1) widens the body and stretch narrows it, keeping about the same bulk.</summary>
    public PuppetPose Squash(float y)
    {
        SquashY *= y;
        SquashX *= 1 + (1 - y) * 0.9f;
        return this;
    }
}
