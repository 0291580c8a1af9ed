// Shows one line per step: rewritten in place on a terminal, plain lines in logs and pipes.
namespace ContentBuilder.Pipeline;

public sealed class ProgressDisplay
{
    private readonly TextWriter output;
    private readonly bool interactive;
    private readonly TimeProvider time;
    private readonly Lock sync = new();

    /// <summary><paramref name="time"/> paces the updates (the system's clock unless a test gives its own).</summary>
    public ProgressDisplay(TextWriter output, bool interactive, TimeProvider? time = null)
    {
        this.output = output;
        this.interactive = interactive;
        this.time = time ?? TimeProvider.System;
    }

    public static ProgressDisplay ForConsole() => new(Console.Out, !Console.IsOutputRedirected);

    public StepProgress Begin(string stepName) => new(this, stepName);

    public void Line(string text)
    {
        lock (sync) output.WriteLine(text);
    }

    /// <summary>Progress of one running step; thread-safe, so parallel renderers may report into it.</summary>
    public sealed class StepProgress : IProgress<double>
    {
        private readonly ProgressDisplay display;
        private readonly string name;
        private readonly DateTimeOffset started;
        private DateTimeOffset lastShown = DateTimeOffset.MinValue;
        private double value;
        private int lastPlainPercent = -1;

        internal StepProgress(ProgressDisplay display, string name)
        {
            this.display = display;
            this.name = name;
            started = display.time.GetUtcNow();
            if (display.interactive) Show(force: true);
            else lastShown = started; // in logs the first line comes after five seconds, so quick steps print one line
        }

        public void Report(double fraction)
        {
            lock (display.sync)
            {
                // Parallel workers may report out of order; the shown value only grows.
                fraction = Math.Clamp(fraction, 0, 1);
                if (fraction <= value) return;
                value = fraction;
                Show(force: false);
            }
        }

        public void Done(string outcome)
        {
            lock (display.sync)
            {
                var seconds = (display.time.GetUtcNow() - started).TotalSeconds;
                var text = $"  {name,-22} {outcome} ({seconds:0.0} s)";
                if (display.interactive) display.output.Write("\r" + text.PadRight(70) + "\n");
                else display.output.WriteLine(text);
                display.output.Flush();
            }
        }

        private void Show(bool force)
        {
            var percent = (int)Math.Floor(value * 100);
            var now = display.time.GetUtcNow();
            if (display.interactive)
            {
                if (!force && (now - lastShown).TotalMilliseconds < 100) return;
                var bar = new string('#', percent / 5).PadRight(20, '.');
                display.output.Write($"\r  {name,-22} [{bar}] {percent,3}%");
                display.output.Flush();
            }
            else
            {
                // In logs: the start, then at most one line every five seconds.
                if (!force && (now - lastShown).TotalSeconds < 5) return;
                if (percent == lastPlainPercent) return;
                lastPlainPercent = percent;
                display.output.WriteLine($"  {name,-22} {percent,3}%");
            }
            lastShown = now;
        }
    }
}
