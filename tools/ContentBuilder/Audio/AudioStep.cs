// Shared body of the sound steps: render a group of clips in parallel, then write their files in a fixed order.
using ContentBuilder.Pipeline;

namespace ContentBuilder.Audio;

public abstract class AudioStep : IContentStep
{
    // Bump when the output format changes in a way the source hash would not show.
    private const string Version = "audio-1";

    public abstract string Name { get; }
    public int Order => StepOrder.Generate;

    /// <summary>The clips this step writes.</summary>
    public abstract IReadOnlyList<ClipSpec> Clips();

    /// <summary>Extra fingerprint input, e.g. the speech synthesiser's version.</summary>
    protected virtual string ToolVersion(BuildContext context) => "";

    public string Fingerprint(BuildContext context) => Pipeline.Fingerprint.Of(Version, Name,
        Pipeline.Fingerprint.OfDirectory(Path.Combine(context.RepoRoot, "tools", "ContentBuilder", "Audio")),
        ToolVersion(context));

    public void Run(BuildContext context, IProgress<double> progress)
    {
        var clips = Clips();
        var files = RenderAll(clips, progress);
        foreach (var (path, bytes) in files) context.WriteFile(path, bytes);
    }

    /// <summary>Renders and encodes every clip; the result lists each output file in catalogue order.</summary>
    public static IReadOnlyList<(string Path, byte[] Bytes)> RenderAll(IReadOnlyList<ClipSpec> clips, IProgress<double>? progress = null)
    {
        var results = new (string, byte[])[clips.Count][];
        int done = 0;
        var gate = new object();
        // Longest first keeps all cores busy to the end.
        var order = Enumerable.Range(0, clips.Count).OrderByDescending(i => clips[i].MaxSeconds).ToArray();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            results[i] = Render(clips[i]);
            lock (gate) progress?.Report(++done / (double)clips.Count);
        });
        return results.SelectMany(r => r).ToList();
    }

    /// <summary>Renders one clip and encodes it for each of its outputs (an encoding is done once per format).</summary>
    public static (string Path, byte[] Bytes)[] Render(ClipSpec clip)
    {
        var samples = clip.Render();
        var encoded = new Dictionary<ClipEncoding, byte[]>();
        return clip.Outputs.Select(o =>
        {
            if (!encoded.TryGetValue(o.Encoding, out var bytes))
                encoded[o.Encoding] = bytes = ClipEncoder.Encode(samples, o.Encoding);
            return (o.RelativePath, bytes);
        }).ToArray();
    }
}
