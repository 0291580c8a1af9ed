// Entry point of the content builder: parses options, finds the steps and runs them.
using System.Diagnostics;
using ContentBuilder.Pipeline;

namespace ContentBuilder;

/// <summary>
/// Exit codes: 0 for a finished build, help or the list, 1 for a failed build, 2 for a bad option
/// or an unknown step name.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        BuilderOptions options;
        try
        {
            options = BuilderOptions.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(BuilderOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(BuilderOptions.Usage);
            return 0;
        }

        try
        {
            var steps = StepDiscovery.FindAll();
            // Listing returns before the lock is taken, so it neither waits for a running build
            // nor touches the output folder.
            if (options.List)
            {
                foreach (var s in steps) Console.WriteLine($"{s.Order,5}  {s.Name}");
                return 0;
            }
            if (options.Only != null)
            {
                // Narrows the list to the named step, ignoring case. RemoveOrphans must not see
                // this shorter list: it would take the other steps for removed ones and delete
                // their files.
                steps = steps.Where(s => string.Equals(s.Name, options.Only, StringComparison.OrdinalIgnoreCase)).ToList();
                if (steps.Count == 0)
                {
                    Console.Error.WriteLine($"error: no step named '{options.Only}' (see --list)");
                    return 2;
                }
            }

            var repoRoot = BuilderOptions.FindRepositoryRoot(Directory.GetCurrentDirectory());
            // A relative output folder is resolved against the current directory, the default
            // against the repository root.
            var outRoot = options.OutputDirectory != null
                ? Path.GetFullPath(options.OutputDirectory)
                : Path.Combine(repoRoot, "build", "content");
            var display = ProgressDisplay.ForConsole();
            // Held until the try block is left, also by an exception, so orphan removal and all
            // steps work under it.
            using var outputLock = OutputLock.Acquire(outRoot, TimeSpan.FromMinutes(15), display.Line);
            var context = new BuildContext(repoRoot, outRoot);
            display.Line($"content -> {outRoot}");
            var clock = Stopwatch.StartNew();
            var runner = new StepRunner(context, display) { Force = options.Force };
            // Before the steps run, so that a renamed step rewrites whatever it shares with its old name.
            if (options.Only == null) runner.RemoveOrphans(steps.Select(s => s.Name));
            var outcomes = runner.RunAll(steps);
            // A failing step throws out of RunAll, so each outcome is Built or Skipped: 12
            // outcomes with 3 built leave 9 up to date.
            var built = outcomes.Count(o => o.Value == StepOutcome.Built);
            display.Line($"done: {built} built, {outcomes.Count - built} up to date, {clock.Elapsed.TotalSeconds:0.0} s");
            return 0;
        }
        catch (Exception e) when (ErrorReport.BuildError(e) is { } error)
        {
            // Also reached when the build error is wrapped, as by parallel workers; its message is
            // enough, so no trace is printed.
            Console.Out.Flush();
            Console.Error.WriteLine("error: " + error.Message);
            return 1;
        }
        catch (Exception e)
        {
            // A fault in a generator: say so plainly, with the trace for whoever fixes it.
            Console.Out.Flush();
            Console.Error.WriteLine($"error: content build failed: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
