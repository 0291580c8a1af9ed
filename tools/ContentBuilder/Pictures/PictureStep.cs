// Base of the steps that draw still pictures: lists its jobs, draws them in parallel, writes PNGs.
using ContentBuilder.Pipeline;

namespace ContentBuilder.Pictures;

public abstract class PictureStep : IContentStep
{
    /// <summary>Bump when the shared drawing kit or the characters change: every picture step redraws.</summary>
    public const string ArtVersion = "art-3";

    public abstract string Name { get; }
    public virtual int Order => StepOrder.Generate;

    /// <summary>Bump when this step's own drawings change.</summary>
    protected abstract string Version { get; }

    public abstract IReadOnlyList<PictureJob> Jobs();

    public string Fingerprint(BuildContext context) =>
        Pipeline.Fingerprint.Of([ArtVersion, Version, .. Jobs().Select(j => $"{j.Path}:{j.Width}x{j.Height}")]);

    public virtual void Run(BuildContext context, IProgress<double> progress)
    {
        var jobs = Jobs();
        var duplicate = jobs.GroupBy(j => j.Path, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null) throw new ContentBuildException($"{Name}: two pictures at {duplicate.Key}");
        var done = 0;
        Parallel.ForEach(jobs, job =>
        {
            context.WriteFile(job.Path, Art.Kit.Render(job.Width, job.Height, job.Draw));
            progress.Report(Interlocked.Increment(ref done) / (double)jobs.Count);
        });
    }
}
