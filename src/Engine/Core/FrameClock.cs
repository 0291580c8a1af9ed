// Frame time, scaled game time and real time for one runtime.
namespace Engine;

public sealed class FrameClock
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (of the current fixed step inside FixedUpdate).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime * timeScale : deltaTime;
    private float deltaTime;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Real seconds since start (the host's clock: wall time on the desktop, frame time headless).</summary>
    public double RealtimeSinceStartup { get; private set; }
    public long FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 50f;
    /// <summary>Real frames are never longer than this in game time (a stall does not jump the game).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    internal bool InFixedStep { get; set; }

    /// <summary>0 pauses scaled time: scaled waits and tweens stop, real-time waits go on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = Math.Max(0f, value);
    }

    internal void BeginFrame(double realDelta)
    {
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        var clamped = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        UnscaledTime += clamped;
        deltaTime = clamped * timeScale;
        Time += deltaTime;
    }
}

/// <summary>The current runtime's clock, for code that reads time the way screens usually do.</summary>
public static class Time
{
    private static FrameClock Clock => Runtime.Current.Clock;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static long FrameCount => Clock.FrameCount;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
