// The one sample format every generated clip is rendered in before it is written.
namespace ContentBuilder.Audio.Synth;

public static class AudioFormat
{
    public const int SampleRate = 44100;

    /// <summary>Number of samples in a span of seconds at <see cref="SampleRate"/>.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Seconds(int samples) => samples / (double)SampleRate;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10.0, db / 20.0);
}
