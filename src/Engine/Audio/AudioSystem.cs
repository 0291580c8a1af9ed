// Mixes every voice, through the mixers' groups and effects, into one output: the speakers, and a capture of recent output.
using SDL;
using static SDL.SDL3;

namespace Engine.Audio;

/// <summary>
/// All mixing happens here, in managed code, into one SDL audio stream. Summing ourselves is what
/// lets a group run an effect (a pitch shift) on its whole signal, and lets a headless run mix in
/// step with game time so tests hear exactly the same output every time.
///
/// Headless (or when no audio device opens) each frame mixes exactly the frame's length of sound
/// (unscaled frame time; a time-scale pause does not stop sound). On the desktop each frame tops
/// the device's queue up to a short latency, so voices advance with the sound card's clock.
/// </summary>
public sealed unsafe class AudioSystem : EngineSystem
{
    public const int OutputRate = 48000;
    private const int BlockFrames = 512;
    private const float DeviceLatencySeconds = 0.06f;
    private readonly List<Voice> voices = new();
    private readonly HashSet<AudioMixer> mixers = new();
    private readonly List<AudioMixer> active = new();
    private readonly float[] block = new float[BlockFrames * 2];
    private SDL_AudioStream* stream;
    private bool sdlAudioStarted;
    private double pendingFrames;

    public override int Order => 100;

    public AudioCapture Capture { get; private set; } = null!;
    /// <summary>True when sound goes to a real device.</summary>
    public bool HasDevice => stream != null;
    public IReadOnlyList<Voice> Voices => voices;

    protected override void OnAttached()
    {
        var seconds = Runtime.Options.Settings.TryGetValue("audio-capture-seconds", out var text) && float.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 20f;
        // 0 keeps nothing (the app as a program: nothing in its process reads the capture).
        Capture = new AudioCapture(OutputRate, seconds <= 0 ? 0 : Math.Clamp(seconds, 1f, 600f));
        if (!Runtime.Options.Headless) OpenDevice();
    }

    /// <summary>The "audio-driver" setting picks SDL's driver ("dummy" runs the device path on machines without sound).</summary>
    internal static void ApplyDriverSetting(Runtime runtime)
    {
        if (runtime.Options.Settings.TryGetValue("audio-driver", out var driver) && !string.IsNullOrWhiteSpace(driver))
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, driver);
    }

    private void OpenDevice()
    {
        ApplyDriverSetting(Runtime);
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Runtime.Log.Warning($"[Audio] no audio output ({SDL_GetError()}); sound is mixed in game time without a device");
            return;
        }
        sdlAudioStarted = true;
        var format = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = OutputRate };
        stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, null, IntPtr.Zero);
        if (stream == null)
        {
            Runtime.Log.Warning($"[Audio] cannot open the audio device ({SDL_GetError()}); sound is mixed in game time without a device");
            return;
        }
        SDL_ResumeAudioStreamDevice(stream);
        Runtime.Log.Info($"[Audio] output on '{SDL_GetCurrentAudioDriver()}' at {OutputRate} Hz");
    }

    public Voice CreateVoice(string name)
    {
        var voice = new Voice(name);
        voice.Started += OnVoiceStarted;
        voices.Add(voice);
        return voice;
    }

    public void RemoveVoice(Voice voice)
    {
        voice.Stop();
        voice.Started -= OnVoiceStarted;
        voices.Remove(voice);
    }

    private void OnVoiceStarted(Voice v) =>
        Runtime.Sounds.Add(v.Clip?.Name ?? "", ResourcePath(v.Clip), v.Volume, v.Name, v.OutputGroup?.Name, Runtime.Clock.Time);

    /// <summary>Where a clip was loaded from, as a resource path (no extension): it shows the language folder and the instrument.</summary>
    private static string ResourcePath(AudioClip? clip)
    {
        var source = clip?.SourcePath ?? "";
        var dot = source.LastIndexOf('.');
        return dot > source.LastIndexOf('/') && dot > 0 ? source[..dot] : source;
    }

    public override void EndFrame()
    {
        if (stream != null)
        {
            var queued = SDL_GetAudioStreamQueued(stream) / (2 * sizeof(float));
            var wanted = (int)(OutputRate * Math.Max(DeviceLatencySeconds, 3 * Runtime.Clock.UnscaledDeltaTime)) - queued;
            if (wanted > 0) Mix(wanted);
            return;
        }
        pendingFrames += Runtime.Clock.UnscaledDeltaTime * OutputRate;
        var frames = (int)pendingFrames;
        pendingFrames -= frames;
        if (frames > 0) Mix(frames);
    }

    /// <summary>Mixes <paramref name="frames"/> frames of output now (what a frame does; tests and benchmarks call it too).</summary>
    public void Mix(int frames)
    {
        while (frames > 0)
        {
            var n = Math.Min(frames, BlockFrames);
            MixBlock(n);
            frames -= n;
        }
    }

    private void MixBlock(int frames)
    {
        var output = block.AsSpan(0, frames * 2);
        output.Clear();

        // Mixers that have a voice now, plus those still ringing out a tail through their effects.
        foreach (var v in voices)
            if (v.IsPlaying && v.OutputGroup is { } g) mixers.Add(g.Mixer);
        active.Clear();
        foreach (var m in mixers) active.Add(m);
        foreach (var m in active)
        {
            m.PrepareBuffers(frames);
            m.SilentFrames += frames;
        }

        foreach (var v in voices)
        {
            if (!v.IsPlaying) continue;
            if (v.OutputGroup is { } g)
            {
                g.Mixer.SilentFrames = 0;
                v.MixInto(g.Buffer, frames, OutputRate);
            }
            else v.MixInto(output, frames, OutputRate);
        }

        foreach (var m in active)
        {
            m.Process(output, frames, OutputRate);
            if (m.SilentFrames > OutputRate / 2)
            {
                m.ResetEffects();
                mixers.Remove(m);
            }
        }

        for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        Capture.Write(output);
        if (stream != null)
            fixed (float* p = block) SDL_PutAudioStreamData(stream, (IntPtr)p, frames * 2 * sizeof(float));
    }

    public override void Shutdown()
    {
        if (stream != null) SDL_DestroyAudioStream(stream);
        stream = null;
        if (sdlAudioStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        sdlAudioStarted = false;
    }
}
