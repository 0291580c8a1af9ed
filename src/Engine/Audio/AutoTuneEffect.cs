// A group effect that snaps the pitch of a voice to the nearest semitone of the equal-tempered scale.
namespace Engine.Audio;

/// <summary>
/// Measures the fundamental every few milliseconds, works out the ratio to the nearest semitone
/// (A = 440 Hz) and glides the pitch shifter to it quickly, which gives the familiar stepped,
/// "sung" voice. Unvoiced or silent stretches glide back to no shift.
/// </summary>
public sealed class AutoTuneEffect : AudioEffect
{
    private const int HopFrames = 256;
    private PitchShifter? shifter;
    private PitchDetector? detector;
    private float target = 1f;
    private float current = 1f;
    private int sinceEstimate;

    public override string Kind => "AutoTune";

    /// <summary>Seconds to move most of the way to a new note (smaller is more robotic).</summary>
    public float Glide { get; set; } = 0.02f;

    /// <summary>The last measured fundamental in Hz (0: none), for tests and meters.</summary>
    public float DetectedFrequency { get; private set; }

    public override void Process(Span<float> buffer, int frames, int sampleRate)
    {
        if (shifter == null || shifter.SampleRate != sampleRate)
        {
            shifter = new PitchShifter(sampleRate);
            detector = new PitchDetector(sampleRate);
        }
        var smoothing = 1f - MathF.Exp(-1f / (Math.Max(Glide, 0.001f) * sampleRate));
        var start = 0;
        while (start < frames)
        {
            var n = Math.Min(frames - start, HopFrames - sinceEstimate);
            for (var f = 0; f < n; f++)
                detector!.Add(0.5f * (buffer[2 * (start + f)] + buffer[2 * (start + f) + 1]));
            sinceEstimate += n;
            if (sinceEstimate >= HopFrames)
            {
                sinceEstimate = 0;
                DetectedFrequency = detector!.Estimate();
                target = DetectedFrequency > 0 ? NearestSemitone(DetectedFrequency) / DetectedFrequency : 1f;
            }
            // The glide is applied per hop; within a hop the ratio is constant.
            current += (target - current) * (1f - MathF.Pow(1f - smoothing, n));
            shifter.Ratio = current;
            shifter.Process(buffer.Slice(2 * start, 2 * n), n);
            start += n;
        }
    }

    public static float NearestSemitone(float frequency)
    {
        var note = MathF.Round(12f * MathF.Log2(frequency / 440f));
        return 440f * MathF.Pow(2f, note / 12f);
    }

    public override void Reset()
    {
        shifter?.Reset();
        target = current = 1f;
    }
}
