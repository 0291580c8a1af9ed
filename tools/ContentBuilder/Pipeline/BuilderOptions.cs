// Command-line options of the content builder.
namespace ContentBuilder.Pipeline;

/// <summary>
/// Turns the command line into an options object and finds the repository the builder works in.
/// Parse walks the arguments once and lets Value take the argument after an option that needs one;
/// the setters are private, so the result is fixed for callers. Bad arguments raise UsageException,
/// a missing repository ContentBuildException.
/// </summary>
public sealed class BuilderOptions
{
    /// <summary>
    /// Null when --out is absent; Parse applies no default.
    /// </summary>
    public string? OutputDirectory { get; private set; }
    public string? Only { get; private set; }
    public bool Force { get; private set; }
    public bool List { get; private set; }
    public bool Help { get; private set; }

    public const string Usage =
        "usage: ContentBuilder [--out DIR] [--only STEP] [--force] [--list]\n" +
        "  --out DIR    output folder (default: build/content under the repository root)\n" +
        "  --only STEP  run just this step (see --list)\n" +
        "  --force      rebuild even when a step's stamp says it is up to date\n" +
        "  --list       print the steps in run order and exit";

    /// <summary>
    /// An empty list gives the defaults, and a repeated option keeps its last value. --help does
    /// not end the loop, so an unknown option after it still throws.
    /// </summary>
    public static BuilderOptions Parse(IReadOnlyList<string> args)
    {
        var options = new BuilderOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--out":
                    options.OutputDirectory = Value(args, ref i);
                    break;
                case "--only":
                    options.Only = Value(args, ref i);
                    break;
                case "--force":
                    options.Force = true;
                    break;
                case "--list":
                    options.List = true;
                    break;
                case "-h":
                case "--help":
                    options.Help = true;
                    break;
                default:
                    throw new UsageException($"unknown option '{args[i]}'");
            }
        }
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // Refusing "--" makes "--out --force" an error instead of a folder named --force.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{args[i]} needs a value");
        // Moves the caller's index onto the value, so its loop continues with the next option.
        return args[++i];
    }

    /// <summary>The repository root: the nearest folder at or above <paramref name="start"/> holding ChimeCall.slnx.</summary>
    public static string FindRepositoryRoot(string start)
    {
        // Parent is null at the file system's root, which ends the climb.
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
        throw new ContentBuildException($"no ChimeCall.slnx found at or above {start}; run the builder inside the repository");
    }
}

public sealed class UsageException(string message) : Exception(message);
