// Reproducibility check: the content built from scratch several times must give the same bytes in every file.
using System.Diagnostics;
using System.Globalization;
using ContentBuilder.Pipeline;

// Builds the content several times, each time into a new folder of its own, and compares the
// SHA-256 of each output file across the builds. BuilderRun does one build in a child process,
// OutputHashes.Of turns its output into a path-to-hash map, and OutputHashes.Differences compares
// the maps once all builds are done. The exit code is 0 when all files agree, 1 when a build
// failed or files differ, and 2 for an unknown option.
var runs = 3;
string? only = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        // At least two builds are needed for a comparison, so "--runs 1" becomes 2 and "--runs 50"
        // becomes 10.
        case "--runs": runs = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 2, 10); break;
        case "--only": only = args[i + 1]; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]} (--runs N, --only STEP)");
            return 2;
    }
}

var repoRoot = BuilderOptions.FindRepositoryRoot(AppContext.BaseDirectory);
var builder = typeof(BuildContext).Assembly.Location;
var folder = Path.Combine(repoRoot, "build", "reproducibility-" + Guid.NewGuid().ToString("N")[..8]);
Console.WriteLine($"{runs} builds from scratch{(only == null ? "" : " of " + only)} into {folder}");
try
{
    var builds = new List<IReadOnlyDictionary<string, string>>();
    var seconds = new List<double>();
    for (var run = 1; run <= runs; run++)
    {
        var output = Path.Combine(folder, run.ToString(CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        var error = BuilderRun.Build(builder, repoRoot, output, only);
        if (error != null)
        {
            Console.Error.WriteLine($"build {run} failed: {error}");
            return 1;
        }
        // The time is taken before hashing, so the figure covers the child process only.
        seconds.Add(clock.Elapsed.TotalSeconds);
        builds.Add(OutputHashes.Of(output));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"build {run}: {seconds[^1]:F1} s, {builds[^1].Count} files"));
    }

    var differing = OutputHashes.Differences(builds);
    var paths = builds.SelectMany(b => b.Keys).Distinct().Count();
    var ordered = seconds.Order().ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"build time median {ordered[ordered.Count / 2]:F1} s (min {ordered[0]:F1}, max {ordered[^1]:F1})"));
    Console.WriteLine($"{paths - differing.Count} of {paths} files identical in all {runs} builds");
    foreach (var path in differing) Console.WriteLine("  differs: " + path);
    return differing.Count == 0 ? 0 : 1;
}
finally
{
    // DirectoryNotFoundException is an IOException too, so a build that failed before creating the
    // folder still ends with its own exit code.
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}
