// Media demo: the microphone played back half a second later, a fifth higher, with a level bar that follows the voice.
using Engine.Audio;

namespace Engine.Demo;

/// <summary>
/// Records into a looping clip and plays that same clip on a voice that trails the write position
/// by <see cref="Delay"/>, through a mixer group that shifts the pitch: the child hears its own
/// voice come back higher. With no microphone it does nothing.
/// </summary>
public sealed class MediaDemoEcho : Component
{
    private const int Rate = 44100;
    private const int Seconds = 10;
    private readonly float[] window = new float[1024];
    private AudioSource? voice;
    private AudioClip? recording;

    public float Delay { get; set; } = 0.5f;
    public float Pitch { get; set; } = 1.5f;
    /// <summary>The bar whose width shows the microphone level (0 to its full width).</summary>
    public RectTransform? Meter { get; set; }
    public float MeterWidth { get; set; } = 640;
    public float Level { get; private set; }

    protected override void Start()
    {
        recording = Microphone.Start("", true, Seconds, Rate);
        if (recording == null) return;
        var mixer = new AudioMixer("echo");
        var high = mixer.AddGroup("HighPitch");
        high.Effects.Add(new PitchShiftEffect(Pitch));
        voice = GameObject.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.Clip = recording;
        voice.Loop = true;
        voice.OutputAudioMixerGroup = high;
    }

    protected override void Update()
    {
        if (recording == null || voice == null) return;
        var written = Microphone.GetPosition("");
        var trail = (int)(Delay * Rate);
        var samples = recording.Samples;
        var wanted = ((written - trail) % samples + samples) % samples;
        if (!voice.IsPlaying)
        {
            if (written < trail) return;
            voice.TimeSamples = wanted;
            voice.Play();
        }
        else
        {
            // Keep the voice trailing the microphone; the two clocks drift apart on a real device.
            var drift = ((voice.TimeSamples - wanted) % samples + samples) % samples;
            if (drift > samples / 2) drift -= samples;
            if (Math.Abs(drift) > Rate / 10)
            {
                voice.Stop();
                voice.TimeSamples = wanted;
                voice.Play();
            }
        }

        recording.GetData(window, Math.Max(0, written - window.Length));
        var level = MathF.Sqrt(window.Sum(s => s * s) / window.Length);
        Level = Math.Clamp(level * 4, 0, 1);
        if (Meter != null) Meter.SizeDelta = new System.Numerics.Vector2(MeterWidth * Math.Max(0.04f, Level), Meter.SizeDelta.Y);
    }

    protected override void OnDestroy() => Microphone.End("");
}
