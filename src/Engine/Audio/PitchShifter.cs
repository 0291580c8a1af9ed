// A streaming time-domain pitch shifter: Hann-windowed grains read at the pitch ratio, overlapped by half, each aligned to the last (WSOLA-style).
namespace Engine.Audio;

/// <summary>
/// Every half window a new grain starts. A grain reads the recent input at <see cref="Ratio"/>
/// times the input speed for one window; the windows of two overlapping grains sum to one, so
/// the level is kept and the length of the sound is unchanged: only its pitch moves.
///
/// Where a new grain starts in the input is searched within a few milliseconds around a fixed
/// delay, for the start whose waveform best matches what the fading grain is about to play. Lining
/// the grains up that way keeps the periods of a voice continuous, instead of the buzz and
/// warble a plain two-tap shifter adds at the grain rate.
/// </summary>
public sealed class PitchShifter
{
    private readonly float[] left;
    private readonly float[] right;
    private readonly int mask;
    private readonly int window;
    private readonly int hop;
    private readonly int search;
    private readonly int compare;
    private readonly float[] previousShape;
    private readonly Grain[] grains = { new(), new() };
    private long written;
    private int sinceGrain;
    private int nextGrain;

    public PitchShifter(int sampleRate, float windowSeconds = 0.04f, float searchSeconds = 0.012f)
    {
        window = Math.Max(64, (int)(sampleRate * windowSeconds)) & ~1;
        hop = window / 2;
        search = Math.Max(8, (int)(sampleRate * searchSeconds));
        compare = window / 4;
        previousShape = new float[compare];
        var size = 1;
        while (size < 4 * window + 2 * search + compare * 4 + 16) size <<= 1;
        left = new float[size];
        right = new float[size];
        mask = size - 1;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Output frequency over input frequency (2 = an octave up), 0.25 to 4; taken at each grain's start.</summary>
    public float Ratio { get; set; } = 1f;

    public void Reset()
    {
        Array.Clear(left);
        Array.Clear(right);
        foreach (var g in grains) g.Active = false;
        written = 0;
        sinceGrain = 0;
    }

    /// <summary>Shifts interleaved stereo samples in place.</summary>
    public void Process(Span<float> buffer, int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            var index = (int)(written & mask);
            left[index] = buffer[2 * f];
            right[index] = buffer[2 * f + 1];
            if (sinceGrain == 0) StartGrain();
            if (++sinceGrain >= hop) sinceGrain = 0;

            float l = 0, r = 0;
            foreach (var g in grains)
            {
                if (!g.Active) continue;
                var s = Math.Sin(Math.PI * g.Age / window);
                var weight = (float)(s * s);
                Read(g.Position, out var gl, out var gr);
                l += gl * weight;
                r += gr * weight;
                g.Position += g.Ratio;
                if (++g.Age >= window) g.Active = false;
            }
            buffer[2 * f] = l;
            buffer[2 * f + 1] = r;
            written++;
        }
    }

    private void StartGrain()
    {
        var ratio = Math.Clamp(Ratio, 0.25f, 4f);
        // The latest start that never reads input not yet written, over the grain's life and the comparison.
        var latest = written - (long)Math.Ceiling(Math.Max((ratio - 1) * window, ratio * compare)) - 2;
        var ideal = latest - search / 2;
        var start = ideal;
        var fading = grains[nextGrain ^ 1];
        if (fading.Active && written > 4 * window) start = BestMatch(fading, latest - search, latest, ratio, ideal);
        var grain = grains[nextGrain];
        grain.Active = true;
        grain.Age = 0;
        grain.Position = start;
        grain.Ratio = ratio;
        nextGrain ^= 1;
    }

    /// <summary>The start in [from, to] whose waveform best matches the fading grain's next stretch.</summary>
    private long BestMatch(Grain fading, long from, long to, float ratio, long ideal)
    {
        // What the fading grain plays next, limited to input that exists.
        var available = (int)Math.Min(compare, (written - 1 - fading.Position) / fading.Ratio);
        if (available < 16) return ideal;
        double energy = 0;
        for (var k = 0; k < available; k++)
        {
            previousShape[k] = Mono(fading.Position + fading.Ratio * k);
            energy += previousShape[k] * previousShape[k];
        }
        if (energy < 1e-8) return ideal;

        // A coarse pass over every other start, then the neighbours of the best one.
        var best = ideal;
        var bestScore = double.NegativeInfinity;
        for (var s = from; s <= to; s += 2) Consider(s, available, ratio, ref best, ref bestScore);
        var coarse = best;
        if (coarse - 1 >= from) Consider(coarse - 1, available, ratio, ref best, ref bestScore);
        // Never later than the latest start: past it the grain would read input not yet written.
        if (coarse + 1 <= to) Consider(coarse + 1, available, ratio, ref best, ref bestScore);
        return best;
    }

    private void Consider(long start, int available, float ratio, ref long best, ref double bestScore)
    {
        double dot = 0, own = 0;
        for (var k = 0; k < available; k += 2)
        {
            var v = Mono(start + ratio * k);
            dot += v * previousShape[k];
            own += v * v;
        }
        var score = dot / Math.Sqrt(own + 1e-9);
        if (score <= bestScore) return;
        bestScore = score;
        best = start;
    }

    private float Mono(double position)
    {
        var i = (int)((long)position & mask);
        return left[i] + right[i];
    }

    private void Read(double position, out float l, out float r)
    {
        var whole = (long)Math.Floor(position);
        var frac = (float)(position - whole);
        var i0 = (int)(whole & mask);
        var i1 = (i0 + 1) & mask;
        l = left[i0] + (left[i1] - left[i0]) * frac;
        r = right[i0] + (right[i1] - right[i0]) * frac;
    }

    private sealed class Grain
    {
        public bool Active;
        public int Age;
        public double Position;
        public float Ratio;
    }
}
