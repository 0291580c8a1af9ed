// The voice recorder's demo scene on a virtual microphone: a held button records a take, the voice buttons play it back higher and lower, and on its own it listens and plays back.
using System.Numerics;
using ChimeCall.Talking;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Audio;

namespace ChimeCall.Tests.Talking;

public sealed class VoiceRecorderDemoTests
{
    private const float Hum = 300;

    /// <summary>A voice-like hum: a 300 Hz tone.</summary>
    private static float[] Tone(double seconds)
    {
        var samples = new float[(int)(seconds * MicFile.Rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.4f * MathF.Sin(2 * MathF.PI * Hum * i / MicFile.Rate);
        return samples;
    }

    private static Vector2 Centre(string path) => ScreenPlacement.ScreenRect(GameObject.Find(path)!)!.Value.Center;

    /// <summary>The main frequency of the last half second of what was heard, from its zero crossings.</summary>
    private static float HeardFrequency(Runtime rt)
    {
        var output = rt.GetSystem<AudioSystem>()!.Capture.ReadLast(0.5f);
        var crossings = 0;
        for (var i = 2; i < output.Length; i += 2)
            if (output[i - 2] < 0 != output[i] < 0) crossings++;
        return crossings / 2f / 0.5f;
    }

    [Fact]
    public void A_held_take_plays_back_higher_and_lower_and_listening_by_itself_plays_each_take_back()
    {
        // A hum to hold the button through, quiet, then a second hum for the recorder to find by itself.
        var mic = MicFile.Write(Tone(4), MicFile.Silence(6), Tone(1.5), MicFile.Silence(20));
        using var world = new AppWorld("--mic", mic, "--grant", "mic");
        var rt = world.Runtime;
        var loaded = rt.GetOrAddSystem<MicrophoneSystem>().VirtualMicrophoneLoaded;
        Assert.True(SpinWait.SpinUntil(() => loaded.IsCompleted, 10000));
        rt.Scenes.LoadScene("demo/voice");
        world.Frames(3);
        var demo = Objects.FindObjectOfType<VoiceRecorderDemo>()!;

        var record = Centre("Canvas/Record");
        rt.Input.FingerDown(0, record.X, record.Y);
        world.Seconds(1.5);
        Assert.Equal(MicState.StartRec, AudioRecController.Listener!.CurrentMicState);
        Assert.True(demo.level > 0.5f);
        rt.Input.FingerUp(0, record.X, record.Y);
        world.Frames(2);
        Assert.Equal(1, demo.takes);
        Assert.InRange(demo.lastTake!.PlayEndTime, 1.4, 1.55);
        Assert.Null(world.Host.Screenshot(Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "demo-voice-1080x1920.png")));

        var mark = rt.Sounds.Count;
        foreach (var (button, group, ratio) in new[] { ("Canvas/High", "HighPitch", 1.6f), ("Canvas/Low", "LowPitch", 0.7f), ("Canvas/Normal", "Normal", 1f) })
        {
            var at = Centre(button);
            rt.Input.FingerDown(0, at.X, at.Y);
            world.Frames(1);
            rt.Input.FingerUp(0, at.X, at.Y);
            world.Seconds(0.8);
            var heard = HeardFrequency(rt);
            Assert.InRange(heard, Hum * ratio * 0.9f, Hum * ratio * 1.1f);
            Assert.Equal(group, rt.Sounds.Since(mark).Last().Group);
            world.Seconds(1);
        }
        Assert.Equal(3, rt.Sounds.Since(mark).Count(s => s.Clip == "Microphone"));

        // On its own it finds the second hum and plays the take straight back in the voice chosen last.
        var auto = Centre("Canvas/Automatic");
        rt.Input.FingerDown(0, auto.X, auto.Y);
        world.Frames(1);
        rt.Input.FingerUp(0, auto.X, auto.Y);
        Assert.True(world.RunUntil(() => demo.takes == 2, 12), $"no second take; the listener is {AudioRecController.Listener.CurrentMicState}");
        Assert.Equal(RecMode.Auto, AudioRecController.RecordMode);
        Assert.InRange(demo.lastTake!.PlayEndTime, 2.4, 2.6);
        var played = rt.Sounds.Since(mark).Last();
        Assert.Equal(("Microphone", "Normal"), (played.Clip, played.Group));
        world.Seconds(0.5);
        Assert.InRange(HeardFrequency(rt), Hum * 0.9f, Hum * 1.1f);
    }
}
