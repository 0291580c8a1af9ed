// Microphone capture: the device list, and recordings written into looping clips once per frame.
using SDL;
using static SDL.SDL3;

namespace Engine.Audio;

/// <summary>
/// Devices are the system's recording devices (desktop only) and, when the "mic" setting names a
/// sound file, a virtual microphone that plays that file in a loop; the virtual one is listed first,
/// so it is also the default. The default device is asked for with an empty name.
/// </summary>
public sealed unsafe class MicrophoneSystem : EngineSystem
{
    public const string VirtualDeviceName = "Virtual microphone";
    private const int MaximumSeconds = 3600;
    private readonly Dictionary<string, Recording> recordings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SDL_AudioDeviceID> deviceIds = new(StringComparer.Ordinal);
    private string[] names = Array.Empty<string>();
    private string? virtualFile;
    private Task<AudioClip>? virtualClip;
    private bool sdlAudioStarted;
    private float[] scratch = new float[4096];

    public override int Order => 90;

    protected override void OnAttached()
    {
        if (Runtime.Options.Settings.TryGetValue("mic", out var file) && !string.IsNullOrWhiteSpace(file))
        {
            virtualFile = file;
            virtualClip = Task.Run(() =>
            {
                using var stream = File.OpenRead(file);
                return WaveFile.Read(stream, Path.GetFileNameWithoutExtension(file));
            });
        }
        if (!Runtime.Options.Headless)
        {
            AudioSystem.ApplyDriverSetting(Runtime);
            if (SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) sdlAudioStarted = true;
            else Runtime.Log.Warning($"[Audio] no recording devices ({SDL_GetError()})");
        }
        Refresh();
    }

    /// <summary>Reads the device list again (devices come and go).</summary>
    public void Refresh()
    {
        var list = new List<string>();
        deviceIds.Clear();
        if (virtualFile != null) list.Add(VirtualDeviceName);
        if (sdlAudioStarted)
        {
            int count;
            var ids = SDL_GetAudioRecordingDevices(&count);
            if (ids != null)
            {
                for (var i = 0; i < count; i++)
                {
                    var name = SDL_GetAudioDeviceName(ids[i]) ?? $"Microphone {i + 1}";
                    // Two devices of the same name stay apart.
                    var unique = name;
                    for (var n = 2; list.Contains(unique); n++) unique = $"{name} ({n})";
                    list.Add(unique);
                    deviceIds[unique] = ids[i];
                }
                SDL_free(ids);
            }
        }
        names = list.ToArray();
    }

    /// <summary>Finishes when the virtual microphone's file has been read (at once when there is none).</summary>
    public Task VirtualMicrophoneLoaded => virtualClip ?? Task.CompletedTask;

    public string[] DeviceNames => (string[])names.Clone();

    /// <summary>Both 0: the device takes any rate (the system converts).</summary>
    public void GetDeviceCaps(string? device, out int minimumFrequency, out int maximumFrequency)
    {
        minimumFrequency = 0;
        maximumFrequency = 0;
    }

    /// <summary>Starts capturing into a new clip of <paramref name="lengthSeconds"/> at <paramref name="frequency"/>; null when the device cannot start.</summary>
    public AudioClip? Start(string? device, bool loop, int lengthSeconds, int frequency)
    {
        var name = Resolve(device);
        if (name == null)
        {
            Runtime.Log.Error($"[Audio] no microphone '{device}'");
            return null;
        }
        if (lengthSeconds < 1 || lengthSeconds > MaximumSeconds || frequency < 1 || frequency > 384000)
        {
            Runtime.Log.Error($"[Audio] cannot record {lengthSeconds} s at {frequency} Hz");
            return null;
        }
        End(name);
        // An empty name follows the system's default recording device rather than the first listed.
        var source = Open(name, frequency, systemDefault: string.IsNullOrEmpty(device));
        if (source == null) return null;
        var clip = new AudioClip("Microphone", lengthSeconds * frequency, 1, frequency) { SourcePath = "microphone:" + name };
        recordings[name] = new Recording(clip, loop, source);
        return clip;
    }

    public void End(string? device)
    {
        var name = Resolve(device);
        if (name == null || !recordings.Remove(name, out var r)) return;
        r.Source.Dispose();
    }

    public bool IsRecording(string? device) => Resolve(device) is { } name && recordings.ContainsKey(name);

    /// <summary>The frame the next captured sample goes to; 0 when not recording.</summary>
    public int GetPosition(string? device) => Resolve(device) is { } name && recordings.TryGetValue(name, out var r) ? r.Position : 0;

    private string? Resolve(string? device)
    {
        if (string.IsNullOrEmpty(device)) return names.Length > 0 ? names[0] : null;
        return Array.IndexOf(names, device) >= 0 ? device : null;
    }

    private IMicrophoneSource? Open(string name, int frequency, bool systemDefault)
    {
        if (name == VirtualDeviceName)
        {
            // The file is read in the background; a start before it is ready records silence until then.
            if (virtualClip!.IsFaulted)
            {
                Runtime.Log.Error($"[Audio] virtual microphone cannot read '{virtualFile}': {virtualClip.Exception!.InnerException?.Message}");
                return null;
            }
            return new VirtualMicrophone(virtualClip, frequency);
        }
        var opened = DeviceMicrophone.Open(systemDefault ? SDL_AUDIO_DEVICE_DEFAULT_RECORDING : deviceIds[name], frequency, out var error);
        if (opened == null) Runtime.Log.Error($"[Audio] microphone '{name}' cannot start: {error}");
        return opened;
    }

    public override void BeforeUpdate()
    {
        if (recordings.Count == 0) return;
        var dt = Runtime.Clock.UnscaledDeltaTime;
        foreach (var (name, r) in recordings.ToArray())
        {
            var most = r.Source.MaximumRead(dt);
            if (scratch.Length < most) scratch = new float[most];
            var n = r.Source.Read(scratch.AsSpan(0, most), dt);
            var samples = r.Clip.Samples;
            if (!r.Loop && r.Position + n >= samples)
            {
                // A one-shot recording stops when its clip is full.
                r.Clip.WriteWrapped(scratch.AsSpan(0, samples - r.Position), r.Position);
                End(name);
                continue;
            }
            // More than a clip's worth at once keeps only the newest samples.
            var keep = scratch.AsSpan(Math.Max(0, n - samples), Math.Min(n, samples));
            var at = (int)((r.Position + (long)(n - keep.Length)) % samples);
            r.Clip.WriteWrapped(keep, at);
            r.Position = (int)((r.Position + (long)n) % samples);
        }
    }

    public override void Shutdown()
    {
        foreach (var r in recordings.Values) r.Source.Dispose();
        recordings.Clear();
        if (sdlAudioStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        sdlAudioStarted = false;
    }

    private sealed class Recording(AudioClip clip, bool loop, IMicrophoneSource source)
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public IMicrophoneSource Source { get; } = source;
        public int Position { get; set; }
    }
}
