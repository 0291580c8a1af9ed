// A headless app whose microphone plays a sound file, with the microphone permission granted, and a frame-by-frame record of the listener's states.
using ChimeCall.Talking;
using ChimeCall.Tests.Support;
using Engine.Audio;

namespace ChimeCall.Tests.Talking;

public sealed class RecorderWorld : IDisposable
{
    private readonly List<string> log = new();

    public RecorderWorld(string micFile, bool grant = true)
    {
        World = new AppWorld("--mic", micFile, grant ? "--grant" : "--deny", "mic");
        World.Runtime.Log.LineWritten += line => { lock (log) log.Add(line.Text); };
        var loaded = World.Runtime.GetOrAddSystem<MicrophoneSystem>().VirtualMicrophoneLoaded;
        Assert.True(loaded.Wait(TimeSpan.FromSeconds(10)), "the microphone file was not read");
        AudioRecController.onStartRec = () => Events.Add(("start", Now));
        AudioRecController.onEndRec = () => Events.Add(("end", Now));
    }

    public AppWorld World { get; }
    public double Now => World.Runtime.Clock.Time;

    /// <summary>Every listener state change seen at a frame's end, with the game time.</summary>
    public List<(MicState State, double Time)> States { get; } = new();
    /// <summary>The controller's take observers: ("start" | "end", game time).</summary>
    public List<(string Kind, double Time)> Events { get; } = new();

    public IReadOnlyList<string> Log { get { lock (log) return log.ToList(); } }

    public MicState? State => AudioRecController.Listener?.CurrentMicState;

    /// <summary>Runs frames for <paramref name="seconds"/> of game time, noting each state change.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / AppWorld.Frame);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs until the state is <paramref name="state"/> (at most <paramref name="maxSeconds"/>), and gives the time.</summary>
    public double RunUntil(MicState state, double maxSeconds = 10)
    {
        for (var i = 0; i < maxSeconds / AppWorld.Frame && State != state; i++) Frame();
        Assert.True(State == state, $"the listener never reached {state}; it is {State}");
        return Now;
    }

    private void Frame()
    {
        World.Frames(1);
        if (State is { } s && (States.Count == 0 || States[^1].State != s)) States.Add((s, Now));
    }

    public void Dispose() => World.Dispose();
}
