// A state machine as data: named states playing clips, and transitions on triggers or at a clip's end.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Animation;

/// <summary>
/// File format (".controller.json"):
/// <code>
/// { "defaultState": "idle",
///   "states": [
///     { "name": "idle", "clip": "Animations/buddy/idle", "loop": true },
///     { "name": "tap", "clip": "Animations/buddy/tap", "speed": 1.5 } ],
///   "transitions": [
///     { "from": "idle", "to": "tap", "trigger": "tap" },
///     { "from": "any", "to": "tap", "trigger": "poke" },
///     { "from": "tap", "to": "idle", "onEnd": true } ] }
/// </code>
/// A state's "clip" is a resource path of an ".anim.json" file or an inline clip object; without
/// one the state holds still for a second. "loop" defaults to false, "speed" to 1, "defaultState"
/// to the first state. "from": "any" leaves every state. Transitions are tried in file order.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly Dictionary<string, AnimatorStateDefinition> byName;

    public AnimatorController(IReadOnlyList<AnimatorStateDefinition> states, IReadOnlyList<AnimatorTransition> transitions, string? defaultState = null)
    {
        if (states.Count == 0) throw new InvalidDataException("a controller needs at least one state");
        States = states;
        Transitions = transitions;
        byName = new Dictionary<string, AnimatorStateDefinition>(StringComparer.Ordinal);
        foreach (var s in states)
            if (!byName.TryAdd(s.Name, s)) throw new InvalidDataException($"state '{s.Name}' is defined twice");
        foreach (var t in transitions)
        {
            if (t.From != AnimatorTransition.AnyState && !byName.ContainsKey(t.From)) throw new InvalidDataException($"a transition leaves the unknown state '{t.From}'");
            if (!byName.ContainsKey(t.To)) throw new InvalidDataException($"a transition goes to the unknown state '{t.To}'");
            if (t.Trigger == null && !t.OnEnd) throw new InvalidDataException($"the transition {t.From} → {t.To} needs a trigger or \"onEnd\"");
        }
        DefaultState = defaultState ?? states[0].Name;
        if (!byName.ContainsKey(DefaultState)) throw new InvalidDataException($"the default state '{DefaultState}' is not a state");
    }

    public IReadOnlyList<AnimatorStateDefinition> States { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
    public string DefaultState { get; }

    /// <summary>Where the controller was loaded from (the resources, or a bundle): its clips' sprites are looked up there first.</summary>
    public IAssetSource? Source { get; init; }

    public AnimatorStateDefinition? FindState(string name) => byName.GetValueOrDefault(name);

    /// <summary>Reads a controller; <paramref name="loadClip"/> finds clips named by resource path, <paramref name="source"/> is where it came from.</summary>
    public static AnimatorController Parse(string json, string name, Func<string, AnimationClip?> loadClip, IAssetSource? source = null)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"{name}: not valid JSON: {e.Message}"); }
        if (root is not JsonObject o || o["states"] is not JsonArray stateArray) throw new InvalidDataException($"{name}: a controller is an object with a \"states\" array");
        var states = new List<AnimatorStateDefinition>();
        for (var i = 0; i < stateArray.Count; i++)
        {
            var where = $"{name}.states[{i}]";
            if (stateArray[i] is not JsonObject s) throw new InvalidDataException($"{where}: a state is an object");
            var stateName = JsonRead.String(s["name"], where + ".name");
            if (string.IsNullOrEmpty(stateName)) throw new InvalidDataException($"{where}: a state needs a \"name\"");
            AnimationClip? clip = null;
            switch (s["clip"])
            {
                case null: break;
                case JsonObject inline: clip = AnimationClip.FromJson(inline, $"{name}/{stateName}"); break;
                case JsonValue v when v.TryGetValue<string>(out var path):
                    clip = loadClip(path) ?? throw new InvalidDataException($"{where}: clip '{path}' not found");
                    break;
                default: throw new InvalidDataException($"{where}: \"clip\" is a resource path or a clip object");
            }
            var speed = JsonRead.Number(s["speed"], where + ".speed", 1f);
            var loop = s["loop"] != null && JsonRead.Bool(s["loop"], where + ".loop");
            states.Add(new AnimatorStateDefinition(stateName, clip, speed, loop));
        }
        var transitions = new List<AnimatorTransition>();
        if (o["transitions"] is JsonArray transitionArray)
            for (var i = 0; i < transitionArray.Count; i++)
            {
                var where = $"{name}.transitions[{i}]";
                if (transitionArray[i] is not JsonObject t) throw new InvalidDataException($"{where}: a transition is an object");
                var from = JsonRead.String(t["from"], where + ".from") ?? throw new InvalidDataException($"{where}: needs \"from\"");
                var to = JsonRead.String(t["to"], where + ".to") ?? throw new InvalidDataException($"{where}: needs \"to\"");
                var onEnd = t["onEnd"] != null && JsonRead.Bool(t["onEnd"], where + ".onEnd");
                transitions.Add(new AnimatorTransition(from, to, JsonRead.String(t["trigger"], where + ".trigger"), onEnd));
            }
        try
        {
            return new AnimatorController(states, transitions, JsonRead.String(o["defaultState"], name + ".defaultState")) { Name = name, Source = source };
        }
        catch (InvalidDataException e) { throw new InvalidDataException($"{name}: {e.Message}"); }
    }
}

/// <summary>A named state: the clip it plays, at what speed, looping or once.</summary>
public sealed record AnimatorStateDefinition(string Name, AnimationClip? Clip, float Speed, bool Loop)
{
    /// <summary>Seconds of one pass: the clip's length, or one second for a state without a clip (or an empty one).</summary>
    public float Length => Clip is { Length: > 0 } c ? c.Length : 1f;
}

/// <summary>Leaves <see cref="From"/> (or any state) for <see cref="To"/> when <see cref="Trigger"/> is set, or when the state has played through once.</summary>
public sealed record AnimatorTransition(string From, string To, string? Trigger, bool OnEnd)
{
    public const string AnyState = "any";
}
