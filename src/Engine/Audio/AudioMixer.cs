// A mixer: a tree of groups under "Master", their effects, and parameters exposed by name for code to set.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Audio;

/// <summary>
/// Loaded from a "*.mixer.json" file or built in code. Voices routed to any of its groups are
/// summed bottom-up: each group adds its children, runs its effects, applies its volume and passes
/// the result to its parent; the master group's output goes to the speakers.
/// </summary>
public sealed class AudioMixer : Asset
{
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, ExposedParameter> exposed = new(StringComparer.Ordinal);
    /// <summary>Children before parents, so one pass sums the tree.</summary>
    private AudioMixerGroup[] processOrder = Array.Empty<AudioMixerGroup>();

    public AudioMixer(string name = "AudioMixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
        Reorder();
    }

    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyCollection<string> ExposedParameters => exposed.Keys;

    /// <summary>Frames mixed since a voice last sounded into this mixer; effects are reset once it falls silent.</summary>
    internal long SilentFrames;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(group);
        Reorder();
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Groups whose path ("Master/Voices/HighPitch") contains <paramref name="subPath"/>: "Master" gives the whole tree.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();

    /// <summary>Exposes a group's "volume" (dB) or an effect's parameter ("pitch") under a name.</summary>
    public void Expose(string name, AudioMixerGroup group, string parameter)
    {
        if (group.Mixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        exposed[name] = new ExposedParameter(group, parameter);
    }

    /// <summary>Sets an exposed parameter (volumes in dB); false when no parameter has that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!exposed.TryGetValue(name, out var p)) return false;
        if (p.Parameter.Equals("volume", StringComparison.OrdinalIgnoreCase))
        {
            p.Group.VolumeDecibels = value;
            return true;
        }
        foreach (var e in p.Group.Effects)
            if (e.TrySetParameter(p.Parameter, value)) return true;
        return false;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0;
        if (!exposed.TryGetValue(name, out var p)) return false;
        if (p.Parameter.Equals("volume", StringComparison.OrdinalIgnoreCase))
        {
            value = p.Group.VolumeDecibels;
            return true;
        }
        foreach (var e in p.Group.Effects)
            if (e.TryGetParameter(p.Parameter, out value)) return true;
        return false;
    }

    /// <summary>
    /// Sums one block: every group's buffer already holds the voices routed to it. Adds the
    /// master's result to <paramref name="output"/>.
    /// </summary>
    internal void Process(Span<float> output, int frames, int sampleRate)
    {
        var length = frames * 2;
        foreach (var g in processOrder)
        {
            var buffer = g.Buffer.AsSpan(0, length);
            foreach (var e in g.Effects) e.Process(buffer, frames, sampleRate);
            var gain = Decibels.ToGain(g.VolumeDecibels);
            var target = g.Parent == null ? output : g.Parent.Buffer.AsSpan(0, length);
            for (var i = 0; i < length; i++) target[i] += buffer[i] * gain;
        }
    }

    internal void PrepareBuffers(int frames)
    {
        var length = frames * 2;
        foreach (var g in groups)
        {
            if (g.Buffer.Length < length) g.Buffer = new float[length];
            else Array.Clear(g.Buffer, 0, length);
        }
    }

    internal void ResetEffects()
    {
        foreach (var g in groups)
            foreach (var e in g.Effects) e.Reset();
    }

    private void Reorder()
    {
        var order = new List<AudioMixerGroup>();
        void Visit(AudioMixerGroup g)
        {
            foreach (var c in g.Children) Visit(c);
            order.Add(g);
        }
        Visit(Master);
        processOrder = order.ToArray();
    }

    /// <summary>
    /// Reads a mixer file: {"groups":[{"name","parent","volume","effects":[{"type","pitch"}]}],
    /// "exposed":[{"name","group","parameter"}]}. Groups are listed parents first; "Master" exists already.
    /// </summary>
    public static AudioMixer Parse(string json, string name)
    {
        try { return ParseUnchecked(json, name); }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // A value of the wrong kind ("volume": "loud") is a broken file, reported like any other.
            throw new InvalidDataException($"mixer '{name}': {e.Message}", e);
        }
    }

    private static AudioMixer ParseUnchecked(string json, string name)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"mixer '{name}': {e.Message}", e); }
        var mixer = new AudioMixer(name);
        foreach (var node in root?["groups"]?.AsArray() ?? new JsonArray())
        {
            var groupName = node?["name"]?.GetValue<string>() ?? throw new InvalidDataException($"mixer '{name}': a group has no name");
            var group = groupName == "Master" ? mixer.Master : null;
            if (group == null)
            {
                var parentName = node!["parent"]?.GetValue<string>() ?? "Master";
                var parent = mixer.FindGroup(parentName) ?? throw new InvalidDataException($"mixer '{name}': group '{groupName}' names unknown parent '{parentName}'");
                group = mixer.AddGroup(groupName, parent);
            }
            if (node!["volume"] is { } v) group.VolumeDecibels = v.GetValue<float>();
            foreach (var effect in node["effects"]?.AsArray() ?? new JsonArray())
                group.Effects.Add(MakeEffect(effect!, name, groupName));
        }
        foreach (var node in root?["exposed"]?.AsArray() ?? new JsonArray())
        {
            var paramName = node?["name"]?.GetValue<string>() ?? throw new InvalidDataException($"mixer '{name}': an exposed parameter has no name");
            var groupName = node!["group"]?.GetValue<string>() ?? "Master";
            var group = mixer.FindGroup(groupName) ?? throw new InvalidDataException($"mixer '{name}': parameter '{paramName}' names unknown group '{groupName}'");
            mixer.Expose(paramName, group, node["parameter"]?.GetValue<string>() ?? "volume");
        }
        return mixer;
    }

    private static AudioEffect MakeEffect(JsonNode node, string mixer, string group)
    {
        var type = node["type"]?.GetValue<string>() ?? "";
        return type switch
        {
            "PitchShift" => new PitchShiftEffect(node["pitch"]?.GetValue<float>() ?? 1f),
            "AutoTune" => new AutoTuneEffect(),
            _ => throw new InvalidDataException($"mixer '{mixer}': group '{group}' has unknown effect '{type}'"),
        };
    }

    private readonly record struct ExposedParameter(AudioMixerGroup Group, string Parameter);
}
