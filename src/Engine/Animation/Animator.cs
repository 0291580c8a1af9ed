// Plays a controller's states on an object: clips, triggers, transitions, events and normalized time.
using Engine.Graphics;

namespace Engine.Animation;

/// <summary>
/// One layer (layer 0). Each frame the current state's time advances by delta time × <see cref="Speed"/>
/// × the state's speed; a set trigger that a transition from the current state (or any state)
/// listens for switches state first and is used up; a state that has played through once follows
/// its clip-end transition. The clip's pose is written each frame; properties that other states
/// animate but this one does not go back to their defaults on entering it. An event fires once per
/// pass of the clip, when time crosses it (an event at 0 fires when the state starts); a speed of 0
/// freezes time, pose and events. Enabling the animator again starts over in the default state.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, AnimatedProperty), TrackBinding> bindings = new();
    private readonly HashSet<string> unanswered = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    private AnimatorSystem? system;
    private AnimatorStateDefinition? state;
    /// <summary>Seconds into the current state.</summary>
    private double time;
    /// <summary>Events at or before this time have fired; starts just before the entry time.</summary>
    private double firedUpTo;
    private bool bound;
    private bool entryPending;
    private int stateVersion;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            RestoreDefaults();
            // The new controller's clips bind afresh; the old ones' properties are left as restored.
            bindings.Clear();
            controller = value;
            bound = false;
            if (IsActiveAndEnabled) EnterState(controller?.FindState(controller.DefaultState), 0);
        }
    }

    /// <summary>Multiplies every state's speed; 0 freezes the animator.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => state?.Name;

    /// <summary>The current state of layer 0 (an empty name when there is no controller).</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (state == null) return new AnimatorStateInfo("", 0, false, 0);
        return new AnimatorStateInfo(state.Name, state.Length, state.Loop, (float)(time / state.Length));
    }

    /// <summary>Normalized time of the current state on layer 0.</summary>
    public float NormalizedTime => GetCurrentState().NormalizedTime;

    /// <summary>Starts <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0: its beginning), even when it is already playing; its pose is written at once.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer is not (0 or -1))
        {
            Runtime.Log.Error($"[Error] animator on '{GameObject.Name}' has only layer 0, not {layer}");
            return;
        }
        var target = controller?.FindState(stateName);
        if (target == null)
        {
            Runtime.Log.Error($"[Error] animator on '{GameObject.Name}' has no state '{stateName}'");
            return;
        }
        EnterState(target, Math.Max(0f, normalizedTime) * target.Length);
        // Code that starts a state runs after the animators in a frame: its first pose shows in this
        // frame's picture, rather than a frame of the old pose (or of the defaults after a rebind).
        if (!IsActiveAndEnabled || controller == null) return;
        if (!bound) Bind();
        EnterPose();
    }

    public void SetTrigger(string name)
    {
        if (!string.IsNullOrEmpty(name)) triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Puts every animated property back to its default, clears triggers and returns to the default state at its start.</summary>
    public void Rebind()
    {
        RestoreDefaults();
        bindings.Clear();
        bound = false;
        triggers.Clear();
        EnterState(controller?.FindState(controller.DefaultState), 0);
    }

    protected internal override void OnEnable()
    {
        system = Runtime.GetOrAddSystem<AnimatorSystem>();
        system.Add(this);
        triggers.Clear();
        EnterState(controller?.FindState(controller.DefaultState), 0);
    }

    protected internal override void OnDisable() => system?.Remove(this);

    private void EnterState(AnimatorStateDefinition? next, double startTime)
    {
        state = next;
        time = startTime;
        firedUpTo = startTime - 1e-6;
        entryPending = true;
        stateVersion++;
    }

    internal void Advance(float deltaTime)
    {
        if (controller == null || state == null) return;
        if (!bound) Bind();
        var version = stateVersion;
        if (TakeTriggeredTransition() is { } triggered)
        {
            EnterState(triggered, 0);
            version = stateVersion;
        }
        if (entryPending) EnterPose();

        var step = deltaTime * Speed * state.Speed;
        if (!(step > 0)) return;
        time += step;
        FireEvents(version);
        if (version != stateVersion) return;   // an event started another state

        if (time >= state.Length && FindEndTransition() is { } next)
        {
            EnterState(next, 0);
            EnterPose();
            FireEvents(stateVersion);   // events at 0 of the new state
            return;
        }
        ApplyPose();
    }

    private AnimatorStateDefinition? TakeTriggeredTransition()
    {
        if (triggers.Count == 0) return null;
        foreach (var t in controller!.Transitions)
        {
            if (t.Trigger == null || !triggers.Contains(t.Trigger)) continue;
            if (t.From != AnimatorTransition.AnyState && t.From != state!.Name) continue;
            triggers.Remove(t.Trigger);
            return controller.FindState(t.To);
        }
        return null;
    }

    private AnimatorStateDefinition? FindEndTransition()
    {
        foreach (var t in controller!.Transitions)
            if (t.OnEnd && t.Trigger == null && t.From == state!.Name) return controller.FindState(t.To);
        return null;
    }

    /// <summary>On entering a state: defaults for what it leaves alone, then its first pose.</summary>
    private void EnterPose()
    {
        entryPending = false;
        var clip = state!.Clip;
        foreach (var (key, binding) in bindings)
            if (clip == null || !clip.Tracks.Any(t => t.Path == key.Item1 && t.Property == key.Item2)) binding.RestoreDefault();
        ApplyPose();
    }

    private void ApplyPose()
    {
        if (state!.Clip is not { } clip) return;
        var local = ClipTime(time);
        foreach (var track in clip.Tracks)
            if (bindings.TryGetValue((track.Path, track.Property), out var binding)) binding.Apply(track, local);
    }

    private float ClipTime(double t)
    {
        var length = state!.Length;
        if (!state.Loop) return (float)Math.Min(t, length);
        var local = t % length;
        // The end of a looping pass shows the clip's last pose, not its first.
        return (float)(local == 0 && t > 0 ? length : local);
    }

    /// <summary>Fires the events whose time lies in (firedUpTo, time], one pass after another for a looping state.</summary>
    private void FireEvents(int version)
    {
        if (state!.Clip is not { Events.Count: > 0 } clip) { firedUpTo = time; return; }
        var length = state.Length;
        var from = firedUpTo;
        var to = time;
        firedUpTo = time;
        if (!state.Loop)
        {
            foreach (var e in clip.Events)
            {
                if (e.Time > from && e.Time <= to && !Fire(e, version)) return;
            }
            return;
        }
        var firstPass = (long)Math.Floor(Math.Max(0, from) / length);
        var lastPass = (long)Math.Floor(to / length);
        // A huge step (a stalled frame on a tiny clip) fires at most a few passes.
        firstPass = Math.Max(firstPass, lastPass - 8);
        for (var pass = firstPass; pass <= lastPass; pass++)
            foreach (var e in clip.Events)
            {
                var at = pass * length + e.Time;
                if (at > from && at <= to && !Fire(e, version)) return;
            }
    }

    /// <summary>Calls the event; false when it changed the state (the rest of the old state's events are dropped).</summary>
    private bool Fire(AnimationEvent e, int version)
    {
        var received = AnimationEventInvoker.Invoke(GameObject, e, Runtime);
        if (received == 0 && unanswered.Add(e.Function))
            Runtime.Log.Error($"[Error] animation event '{e.Function}' has no receiver on '{GameObject.Name}'");
        return version == stateVersion && IsActiveAndEnabled;
    }

    private void Bind()
    {
        bound = true;
        foreach (var s in controller!.States)
        {
            if (s.Clip == null) continue;
            foreach (var track in s.Clip.Tracks)
            {
                var key = (track.Path, track.Property);
                if (bindings.ContainsKey(key)) continue;
                var binding = new TrackBinding(GameObject, track.Path, track.Property, LoadSprite);
                if (binding.Target == null && unanswered.Add("path:" + track.Path))
                    Runtime.Log.Error($"[Error] animator on '{GameObject.Name}': no object at '{track.Path}'");
                bindings[key] = binding;
            }
        }
    }

    private Sprite? LoadSprite(string path)
    {
        // A controller from a bundle finds the pictures packed with it; the built-in resources come next.
        var sprite = controller?.Source?.Load<Sprite>(path) ?? Runtime.Resources.Load<Sprite>(path);
        if (sprite == null && unanswered.Add("sprite:" + path))
            Runtime.Log.Error($"[Error] animator on '{GameObject.Name}': sprite '{path}' not found");
        return sprite;
    }

    private void RestoreDefaults()
    {
        foreach (var binding in bindings.Values) binding.RestoreDefault();
    }
}
