// The progress display: lines rewritten in place on a terminal, plain lines in logs.
using ContentBuilder.Pipeline;
using Xunit;

namespace ContentBuilder.Tests;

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
    public void On_a_terminal_the_line_is_rewritten_and_never_goes_backwards()
    {
        var screen = new StringWriter();
        var step = new ProgressDisplay(screen, interactive: true).Begin("Videos");
        Thread.Sleep(150); // updates closer together than a tenth of a second are not drawn
        step.Report(0.8);
        Thread.Sleep(150);
        step.Report(0.3); // a slower worker reporting late
        step.Done("built");
        var text = screen.ToString();
        Assert.StartsWith("\r", text);
        Assert.Contains(" 80%", text);
        Assert.DoesNotContain(" 30%", text);
        Assert.EndsWith("\n", text);
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
