// One unit of content generation; the pipeline finds every implementation by reflection.
namespace ContentBuilder.Pipeline;

public interface IContentStep
{
    /// <summary>Shown in the progress display and used as the key of the step's stamp file.</summary>
    string Name { get; }

    /// <summary>Steps run in ascending order; packaging (bundles, server copies) runs after the generators.</summary>
    int Order { get; }

    /// <summary>
    /// A text that changes whenever the output would change (a generator version number plus the
    /// contents of any authored input files). The step is skipped when it equals the last run's
    /// fingerprint and every file it wrote last time still exists.
    /// </summary>
    string Fingerprint(BuildContext context);

    /// <summary>Writes the step's files through <paramref name="context"/>; reports 0..1 progress.</summary>
    void Run(BuildContext context, IProgress<double> progress);
}
