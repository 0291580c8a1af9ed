// What a character is doing in one picture or video frame; presets cover the still poses.
namespace ContentBuilder.Art;

public sealed record CharacterPose
{
    /// <summary>0 closed smile, 1 wide open (talking, singing).</summary>
    public float MouthOpen { get; init; }

    /// <summary>Closed, smiling eyes and a big grin.</summary>
    public bool Happy { get; init; }

    /// <summary>Arm angles in degrees from hanging down (0) outwards and up (180 straight up).</summary>
    public float LeftArm { get; init; } = 18;
    public float RightArm { get; init; } = 18;

    /// <summary>Head tilt in degrees (positive leans right) and the whole body's sway.</summary>
    public float HeadTilt { get; init; }
    public float BodyTilt { get; init; }

    /// <summary>Upward hop in local units; the ground shadow stays put.</summary>
    public float Hop { get; init; }

    /// <summary>1 eyes open, 0 shut (blinking).</summary>
    public float EyeOpen { get; init; } = 1;

    public float LookX { get; init; }
    public float LookY { get; init; }

    /// <summary>Squash (&lt;1) and stretch (&gt;1) of the body along y, for bouncy motion.</summary>
    public float Stretch { get; init; } = 1;

    /// <summary>The eyes' drawing; <see cref="EyeStyle.Normal"/> follows <see cref="EyeOpen"/>, <see cref="Happy"/> and the look.</summary>
    public EyeStyle Eyes { get; init; }

    /// <summary>The mouth's drawing; <see cref="MouthStyle.Normal"/> follows <see cref="MouthOpen"/> and <see cref="Happy"/>.</summary>
    public MouthStyle Mouth { get; init; }

    /// <summary>Eyebrows from -1 (knitted down) to 1 (raised high); none when null.</summary>
    public float? Brows { get; init; }

    public static readonly CharacterPose Portrait = new();
    public static readonly CharacterPose Waving = new() { RightArm = 140, HeadTilt = -6 };
    public static readonly CharacterPose TalkingOpen = new() { MouthOpen = 0.9f, LeftArm = 30, RightArm = 45 };
    public static readonly CharacterPose TalkingClosed = new() { MouthOpen = 0, LeftArm = 30, RightArm = 45 };
    public static readonly CharacterPose Joyful = new() { Happy = true, MouthOpen = 0.7f, LeftArm = 130, RightArm = 130, Hop = 10 };

    public static IReadOnlyList<(string Name, CharacterPose Pose)> Stills =>
    [
        ("portrait", Portrait), ("waving", Waving), ("talking_open", TalkingOpen),
        ("talking_closed", TalkingClosed), ("happy", Joyful),
    ];
}

/// <summary>Eye shapes beyond open and shut.</summary>
public enum EyeStyle { Normal, Wide, Dizzy, Hearts, Squeeze, Stars, Asleep }

/// <summary>Mouth shapes beyond the smile and the round open mouth.</summary>
public enum MouthStyle { Normal, O, Tongue, Chew, Wobble }

