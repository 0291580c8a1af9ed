// Runs content steps in order, skipping those whose stamp says their output is up to date.
namespace ContentBuilder.Pipeline;

public enum StepOutcome
{
    Built,
    Skipped,
}

public sealed class StepRunner
{
    private readonly BuildContext context;
    private readonly ProgressDisplay display;

    public StepRunner(BuildContext context, ProgressDisplay display)
    {
        this.context = context;
        this.display = display;
    }

    /// <summary>Rebuild even when the stamp matches.</summary>
    public bool Force { get; init; }

    /// <summary>Sorts by order, then name, so that runs are repeatable whatever reflection returns.</summary>
    public static IReadOnlyList<IContentStep> Sort(IEnumerable<IContentStep> steps) =>
        steps.OrderBy(s => s.Order).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();

    public IReadOnlyDictionary<string, StepOutcome> RunAll(IEnumerable<IContentStep> steps)
    {
        var outcomes = new Dictionary<string, StepOutcome>(StringComparer.Ordinal);
        foreach (var step in Sort(steps)) outcomes[step.Name] = Run(step);
        return outcomes;
    }

    /// <summary>
    /// Deletes the files and stamps of steps that no longer exist (renamed or removed generators),
    /// so their old output does not linger in the build. Run it before the steps, with every step's name.
    /// </summary>
    public IReadOnlyList<string> RemoveOrphans(IEnumerable<string> stepNames)
    {
        var known = new HashSet<string>(stepNames.Select(Stamp.FileStem), StringComparer.Ordinal);
        var removed = new List<string>();
        if (!Directory.Exists(context.StampsRoot)) return removed;
        foreach (var file in Directory.GetFiles(context.StampsRoot, "*.json"))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            if (known.Contains(stem)) continue;
            var stamp = Stamp.Read(context, stem);
            if (stamp != null) RemoveStale(stamp.Files, []);
            File.Delete(file);
            removed.Add(stem);
            display.Line($"  {stem,-22} removed (no such step any more)");
        }
        return removed;
    }

    public StepOutcome Run(IContentStep step)
    {
        var fingerprint = step.Fingerprint(context);
        var previous = Stamp.Read(context, step.Name);
        if (!Force && previous != null && previous.Fingerprint == fingerprint &&
            previous.Files.All(Exists))
        {
            display.Line($"  {step.Name,-22} up to date");
            return StepOutcome.Skipped;
        }

        // Without its stamp a step that fails half-way is rebuilt next time instead of trusted.
        Stamp.Delete(context, step.Name);
        context.BeginStep();
        var progress = display.Begin(step.Name);
        try
        {
            step.Run(context, progress);
        }
        catch (Exception)
        {
            progress.Done("FAILED");
            throw;
        }

        var written = context.Written.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        if (previous != null) RemoveStale(previous.Files, written);
        new Stamp { Fingerprint = fingerprint, Files = written }.Write(context, step.Name);
        progress.Done($"built, {written.Count} file(s)");
        return StepOutcome.Built;
    }

    private bool Exists(string relative)
    {
        try
        {
            return File.Exists(context.FullPath(relative));
        }
        catch (ArgumentException)
        {
            return false; // a stamp naming a path outside the output is not trusted
        }
    }

    /// <summary>Deletes the files the step wrote last time but not this time, and folders left empty.</summary>
    private void RemoveStale(IEnumerable<string> before, IReadOnlyCollection<string> now)
    {
        var keep = new HashSet<string>(now, StringComparer.Ordinal);
        foreach (var relative in before)
        {
            if (keep.Contains(relative)) continue;
            string full;
            try
            {
                full = context.FullPath(relative);
            }
            catch (ArgumentException)
            {
                continue; // a hand-edited stamp never makes us delete outside the output folder
            }
            if (!File.Exists(full)) continue;
            File.Delete(full);
            PruneEmptyFolders(Path.GetDirectoryName(full)!);
        }
    }

    private void PruneEmptyFolders(string folder)
    {
        while (folder.Length > context.OutputRoot.Length &&
               folder.StartsWith(context.OutputRoot, StringComparison.Ordinal) &&
               Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Directory.Delete(folder);
            folder = Path.GetDirectoryName(folder)!;
        }
    }
}
