// Automation commands that need frames: advancing time, taps, drags and key presses.
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Hosting;

namespace Engine.Automation;

/// <summary>Runs frames for the given game time (headless) or waits that long in real time (desktop).</summary>
internal sealed class AdvanceJob : AutomationJob
{
    private readonly EngineHost host;
    private readonly int frames;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double seconds;
    private int ran;

    public AdvanceJob(EngineHost host, double seconds)
    {
        this.host = host;
        this.seconds = seconds;
        frames = (int)Math.Ceiling(seconds / HeadlessHost.FrameSeconds - 1e-6);
    }

    public override bool AfterFrame()
    {
        ran++;
        return host.FixedFrameTime ? ran >= frames : clock.Elapsed.TotalSeconds >= seconds;
    }

    public override JsonObject Result() => new()
    {
        ["frames"] = ran,
        ["time"] = host.Runtime.Clock.Time,
        ["scene"] = host.Runtime.Scenes.ActiveScene.Name,
    };
}

/// <summary>Finger down for one frame, then up at the same place.</summary>
internal sealed class TapJob : AutomationJob
{
    private readonly InputState input;
    private readonly int finger;
    private readonly Vector2 at;
    private int frame;

    public TapJob(InputState input, int finger, Vector2 at)
    {
        this.input = input;
        this.finger = finger;
        this.at = at;
        input.FingerDown(finger, at.X, at.Y);
    }

    public override bool AfterFrame()
    {
        if (++frame == 1) { input.FingerUp(finger, at.X, at.Y); return false; }
        return true;
    }

    public override JsonObject Result() => new() { ["x"] = at.X, ["y"] = at.Y };
}

/// <summary>Finger down at the start, moved every frame in a straight line, up at the end.</summary>
internal sealed class DragJob : AutomationJob
{
    private readonly EngineHost host;
    private readonly int finger;
    private readonly Vector2 from;
    private readonly Vector2 to;
    private readonly int steps;
    private int frame;

    public DragJob(EngineHost host, int finger, Vector2 from, Vector2 to, double seconds)
    {
        this.host = host;
        this.finger = finger;
        this.from = from;
        this.to = to;
        steps = Math.Max(1, (int)Math.Round(seconds / HeadlessHost.FrameSeconds));
        host.Runtime.Input.FingerDown(finger, from.X, from.Y);
    }

    public override bool AfterFrame()
    {
        frame++;
        var input = host.Runtime.Input;
        if (frame <= steps)
        {
            var p = Vector2.Lerp(from, to, frame / (float)steps);
            if (frame < steps) input.FingerMove(finger, p.X, p.Y);
            else input.FingerUp(finger, p.X, p.Y);
            return false;
        }
        return true;
    }
}

/// <summary>A key pressed for one frame, then released.</summary>
internal sealed class KeyJob : AutomationJob
{
    private readonly InputState input;
    private readonly Key key;
    private int frame;

    public KeyJob(InputState input, Key key)
    {
        this.input = input;
        this.key = key;
        input.KeyDown(key);
    }

    public override bool AfterFrame()
    {
        if (++frame == 1) { input.KeyUp(key); return false; }
        return true;
    }
}
