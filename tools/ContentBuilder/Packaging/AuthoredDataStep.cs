// Copies the authored data in assets/ (scenes, templates, localisation, settings) into the build.
using ContentBuilder.Pipeline;

namespace ContentBuilder.Packaging;

/// <summary>
/// assets/&lt;path&gt; goes to Resources/&lt;path&gt; unchanged; assets/server/&lt;path&gt; to Server/&lt;path&gt;; assets/bundles/&lt;key&gt;/&lt;path&gt; goes to the
/// bundle staging folder BundleSources/&lt;key&gt;/&lt;path&gt;, so play-app templates end up in their bundle.
/// README.md files are notes for people and are not copied.
/// </summary>
public sealed class AuthoredDataStep : IContentStep
{
    private const string Version = "authored-1";

    public string Name => "AuthoredData";
    public int Order => StepOrder.Package;

    public string Fingerprint(BuildContext context) =>
        Pipeline.Fingerprint.Of(Version, Pipeline.Fingerprint.OfDirectory(context.AssetsRoot));

    public void Run(BuildContext context, IProgress<double> progress)
    {
        var files = Pipeline.Fingerprint.ListFiles(context.AssetsRoot);
        for (var i = 0; i < files.Count; i++)
        {
            var target = TargetFor(Path.GetRelativePath(context.AssetsRoot, files[i]).Replace('\\', '/'));
            if (target != null) context.WriteFile(target, File.ReadAllBytes(files[i]));
            progress.Report((i + 1.0) / files.Count);
        }
    }

    /// <summary>Where an authored file goes, relative to the output root; null for files that stay behind.</summary>
    public static string? TargetFor(string assetPath)
    {
        var name = assetPath[(assetPath.LastIndexOf('/') + 1)..];
        if (name.Equals("README.md", StringComparison.OrdinalIgnoreCase)) return null;
        const string bundles = "bundles/";
        if (assetPath.StartsWith(bundles, StringComparison.Ordinal))
        {
            var rest = assetPath[bundles.Length..];
            return rest.Contains('/') ? "BundleSources/" + rest : null;
        }
        // Authored files the content server serves as they are (remote configuration and the like).
        const string server = "server/";
        if (assetPath.StartsWith(server, StringComparison.Ordinal)) return "Server/" + assetPath[server.Length..];
        return "Resources/" + assetPath;
    }
}
