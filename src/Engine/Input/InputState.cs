// The per-frame touch list and key states, built from the host's raw finger and key events.
using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>
/// Hosts and automation push raw events at any time (any thread); the input stage of each frame
/// turns them into this frame's touches. A finger changes phase at most once per frame: a press and
/// release that arrive together still give one frame of Began and then one of Ended.
/// </summary>
public sealed class InputState
{
    private readonly ConcurrentQueue<RawInput> incoming = new();
    private readonly List<RawInput> deferred = new();
    private readonly Dictionary<int, FingerState> fingers = new();
    private readonly List<Touch> touches = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> downThisFrame = new();
    private readonly HashSet<Key> upThisFrame = new();

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    /// <summary>Whether touches are being reported for more than one finger (the app may turn this off).</summary>
    public bool MultiTouchEnabled { get; set; } = true;
    /// <summary>Frames in which any input arrived; used by "time since last touch" style logic.</summary>
    public long LastInputFrame { get; private set; }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => upThisFrame.Contains(key);

    /// <summary>The first finger's position, or the last known one (mouse-style code).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => fingers.ContainsKey(0);

    public void FingerDown(int id, float x, float y) => incoming.Enqueue(new RawInput(RawKind.Down, id, new Vector2(x, y), default));
    public void FingerMove(int id, float x, float y) => incoming.Enqueue(new RawInput(RawKind.Move, id, new Vector2(x, y), default));
    public void FingerUp(int id, float x, float y) => incoming.Enqueue(new RawInput(RawKind.Up, id, new Vector2(x, y), default));
    public void FingerCancel(int id) => incoming.Enqueue(new RawInput(RawKind.Cancel, id, default, default));
    public void KeyDown(Key key) => incoming.Enqueue(new RawInput(RawKind.KeyDown, 0, default, key));
    public void KeyUp(Key key) => incoming.Enqueue(new RawInput(RawKind.KeyUp, 0, default, key));

    internal void BeginFrame(long frame)
    {
        touches.Clear();
        downThisFrame.Clear();
        upThisFrame.Clear();

        // Fingers that ended last frame are gone; the rest are stationary until an event says otherwise.
        foreach (var id in fingers.Where(f => f.Value.Phase is TouchPhase.Ended or TouchPhase.Canceled).Select(f => f.Key).ToList())
            fingers.Remove(id);
        foreach (var f in fingers.Values) { f.Phase = TouchPhase.Stationary; f.Delta = Vector2.Zero; f.ChangedThisFrame = false; }

        var pending = new List<RawInput>(deferred);
        deferred.Clear();
        while (incoming.TryDequeue(out var e)) pending.Add(e);
        var blockedFingers = new HashSet<int>();
        var blockedKeys = new HashSet<Key>();
        foreach (var e in pending)
        {
            if (e.Kind is RawKind.KeyDown or RawKind.KeyUp)
            {
                if (blockedKeys.Contains(e.Key)) { deferred.Add(e); continue; }
                Apply(e, blockedKeys);
                continue;
            }
            if (blockedFingers.Contains(e.Finger)) { deferred.Add(e); continue; }
            if (!ApplyFinger(e)) { blockedFingers.Add(e.Finger); deferred.Add(e); }
        }
        if (pending.Count > 0) LastInputFrame = frame;

        foreach (var (id, f) in fingers.OrderBy(p => p.Key))
        {
            if (!MultiTouchEnabled && touches.Count > 0) break;
            touches.Add(new Touch(id, f.Position, f.Delta, f.Phase, f.Start));
        }
        if (touches.Count > 0) PointerPosition = touches[0].Position;
    }

    private void Apply(RawInput e, HashSet<Key> blockedKeys)
    {
        if (e.Kind == RawKind.KeyDown)
        {
            if (held.Add(e.Key)) { downThisFrame.Add(e.Key); blockedKeys.Add(e.Key); }
        }
        else if (held.Remove(e.Key))
        {
            upThisFrame.Add(e.Key);
            blockedKeys.Add(e.Key);
        }
    }

    /// <summary>Applies one finger event; false when it must wait for the next frame.</summary>
    private bool ApplyFinger(RawInput e)
    {
        fingers.TryGetValue(e.Finger, out var f);
        switch (e.Kind)
        {
            case RawKind.Down:
                if (f != null && f.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                {
                    // Already down: treat as a move.
                    return ApplyFinger(e with { Kind = RawKind.Move });
                }
                if (f != null) return false; // ended this frame; press again next frame
                fingers[e.Finger] = new FingerState { Position = e.Position, Start = e.Position, Phase = TouchPhase.Began, ChangedThisFrame = true };
                return true;
            case RawKind.Move:
                if (f == null || f.Phase is TouchPhase.Ended or TouchPhase.Canceled) return f == null;
                f.Delta += e.Position - f.Position;
                f.Position = e.Position;
                if (f.Phase != TouchPhase.Began) f.Phase = f.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                return true;
            case RawKind.Up:
            case RawKind.Cancel:
                if (f == null) return true;
                if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
                if (f.Phase == TouchPhase.Began && f.ChangedThisFrame) return false; // give Began its frame
                if (e.Kind == RawKind.Up)
                {
                    f.Delta += e.Position - f.Position;
                    f.Position = e.Position;
                    f.Phase = TouchPhase.Ended;
                }
                else f.Phase = TouchPhase.Canceled;
                return true;
        }
        return true;
    }

    private sealed class FingerState
    {
        public Vector2 Position;
        public Vector2 Start;
        public Vector2 Delta;
        public TouchPhase Phase;
        public bool ChangedThisFrame;
    }

    private enum RawKind { Down, Move, Up, Cancel, KeyDown, KeyUp }

    private readonly record struct RawInput(RawKind Kind, int Finger, Vector2 Position, Key Key);
}

/// <summary>The current runtime's input, for code that reads touches the way screens usually do.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;
    public static int TouchCount => State.TouchCount;
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool MultiTouchEnabled { get => State.MultiTouchEnabled; set => State.MultiTouchEnabled = value; }
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static Vector2 PointerPosition => State.PointerPosition;
}
