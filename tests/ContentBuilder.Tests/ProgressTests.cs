// The progress display: lines rewritten in place on a terminal, plain lines in logs.
using ContentBuilder.Pipeline;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace ContentBuilder.Tests;

/// <summary>
/// Captures what a progress display writes in a StringWriter and checks the text for a log and for
/// a terminal. A test begins a step, reports fractions of the work from 0 to 1, ends it with Done
/// and then reads the whole output back. The timed tests hand the display a FakeTimeProvider, so
/// its clock moves only through Advance and the results don't depend on how fast the machine is.
/// </summary>
public class ProgressTests
{
    [Fact]
    public void In_a_log_a_quick_step_prints_one_line()
    {
        var log = new StringWriter();
        var step = new ProgressDisplay(log, interactive: false).Begin("Quick");
        step.Report(0.5);
        step.Report(1);
        step.Done("built, 3 file(s)");
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("Quick", lines[0]);
        Assert.Contains("built, 3 file(s)", lines[0]);
        Assert.DoesNotContain('\r', log.ToString());
    }

    [Fact]
    public void On_a_terminal_the_line_is_rewritten_at_most_ten_times_a_second_and_never_goes_backwards()
    {
        var time = new FakeTimeProvider();
        var screen = new StringWriter();
        var step = new ProgressDisplay(screen, interactive: true, time).Begin("Videos");
        // 150 ms is more than the 100 ms that ten redraws a second allow, so the next report may
        // be drawn.
        time.Advance(TimeSpan.FromMilliseconds(150));
        step.Report(0.8);
        step.Report(0.9); // too soon after the last one to be drawn
        time.Advance(TimeSpan.FromMilliseconds(150));
        step.Report(0.3); // a slower worker reporting late
        time.Advance(TimeSpan.FromSeconds(2));
        step.Done("built");
        var text = screen.ToString();
        Assert.StartsWith("\r", text);
        Assert.Contains(" 80%", text);
        Assert.DoesNotContain(" 90%", text);
        Assert.DoesNotContain(" 30%", text);
        // The clock was advanced by 150 ms + 150 ms + 2 s, which is the 2.3 s printed here.
        Assert.Contains("built (2.3 s)", text);
        // Redraws start with a carriage return and add no newline, so splitting on newlines still
        // gives one line.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void In_a_log_a_long_step_prints_a_percentage_at_most_every_five_seconds()
    {
        var time = new FakeTimeProvider();
        var log = new StringWriter();
        var step = new ProgressDisplay(log, interactive: false, time).Begin("Calls");
        // No time has passed since Begin, so this 10% must not show up in the log.
        step.Report(0.1);
        time.Advance(TimeSpan.FromSeconds(5));
        step.Report(0.4);
        time.Advance(TimeSpan.FromSeconds(1));
        step.Report(0.5);
        time.Advance(TimeSpan.FromSeconds(4));
        // Five seconds have now passed since the 40% line, whereas the 50% report came after just
        // one.
        step.Report(0.7);
        step.Done("built");
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Skip(1) drops the step's name, which works because "Calls" is a single word; the total
        // is 5 + 1 + 4 = 10 s.
        Assert.Equal(["40%", "70%", "built (10.0 s)"], lines.Select(l => l.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)).Select(w => string.Join(' ', w.Skip(1))));
    }
}
