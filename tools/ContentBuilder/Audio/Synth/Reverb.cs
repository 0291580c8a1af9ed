// A small room reverb (parallel combs into series all-passes) that softens songs and chimes.
namespace ContentBuilder.Audio.Synth;

public sealed class Reverb
{
    private readonly Comb[] combs;
    private readonly AllPass[] allPasses;

    public Reverb(double roomSize = 0.75, double damping = 0.35)
    {
        int[] combLengths = [1116, 1188, 1277, 1356];
        int[] allPassLengths = [556, 441];
        combs = combLengths.Select(l => new Comb(l, roomSize, damping)).ToArray();
        allPasses = allPassLengths.Select(l => new AllPass(l)).ToArray();
    }

    public double Process(double x)
    {
        double sum = 0;
        foreach (var c in combs) sum += c.Process(x * 0.25);
        foreach (var a in allPasses) sum = a.Process(sum);
        return sum;
    }

    /// <summary>
    /// Mixes a reverberated copy into the buffer. When loop is set the buffer is treated as a
    /// loop: it is run through twice and the second pass is used, so the tail of the end is
    /// already sounding at the start and the seam stays seamless.
    /// </summary>
    public static void AddTo(float[] buffer, double wet, double roomSize = 0.75, bool loop = false)
    {
        var r = new Reverb(roomSize);
        var dry = (float[])buffer.Clone();
        if (loop)
            foreach (var s in dry) r.Process(s);
        for (int i = 0; i < buffer.Length; i++) buffer[i] += (float)(r.Process(dry[i]) * wet);
    }

    private sealed class Comb(int length, double feedback, double damping)
    {
        private readonly double[] line = new double[length];
        private int index;
        private double store;

        public double Process(double x)
        {
            double y = line[index];
            store = y * (1 - damping) + store * damping;
            line[index] = x + store * feedback;
            index = (index + 1) % line.Length;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] line = new double[length];
        private int index;

        public double Process(double x)
        {
            double delayed = line[index];
            double y = -x + delayed;
            line[index] = x + delayed * 0.5;
            index = (index + 1) % line.Length;
            return y;
        }
    }
}
