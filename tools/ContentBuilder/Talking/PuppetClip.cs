// One animation state of the talking bear as the builder describes it: motion over time, face pictures, the food, and cues.
namespace ContentBuilder.Talking;

public sealed class PuppetClip(string name, float length, bool loop, Func<float, PuppetPose> motion)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public Func<float, PuppetPose> Motion { get; } = motion;

    /// <summary>Eye and snout pictures from each time on (the names of <see cref="TalkingRig.EyeShapes"/> and <see cref="TalkingRig.SnoutShapes"/>).</summary>
    public List<(float T, string Name)> Eyes { get; } = [(0, "open")];
    public List<(float T, string Name)> Snout { get; } = [(0, "smile")];
    /// <summary>When the stuffed cheeks show.</summary>
    public List<(float T, bool On)> Cheeks { get; } = [];
    /// <summary>The food eaten in this clip (one of <see cref="Art.Foods.Names"/>), when it shows and which stage.</summary>
    public string? Food { get; init; }
    public List<(float T, bool On)> FoodShown { get; } = [];
    public List<(float T, int Stage)> FoodStage { get; } = [];
    /// <summary>Animation events: the cue component's method and its argument.</summary>
    public List<(float T, string Function, object? Argument)> Events { get; } = [];

    public PuppetClip Eye(float t, string name) { Eyes.Add((t, name)); return this; }
    public PuppetClip Mouth(float t, string name) { Snout.Add((t, name)); return this; }
    public PuppetClip Cue(float t, string function, object? argument = null) { Events.Add((t, function, argument)); return this; }

    /// <summary>A blink starting at <paramref name="t"/>, back to <paramref name="after"/> eyes.</summary>
    public PuppetClip Blink(float t, string after = "open") =>
        Eye(t, "half").Eye(t + 0.05f, "closed").Eye(t + 0.12f, "half").Eye(t + 0.17f, after);

    /// <summary>Chewing from <paramref name="from"/> to <paramref name="to"/>: lips pressed and a little open in turn.</summary>
    public PuppetClip Chew(float from, float to, float step = 0.11f)
    {
        var open = false;
        for (var t = from; t < to - 0.01f; t += step, open = !open) Mouth(t, open ? "open_s" : "chew");
        return this;
    }
}
