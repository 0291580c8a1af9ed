// A missing ffmpeg or espeak-ng must stop the build with a clear message and a non-zero exit.
using ContentBuilder.Pipeline;
using Xunit;

namespace ContentBuilder.Tests;

/// <summary>
/// Checks how the builder stops: on a missing program, on bad options and when another build holds
/// the output folder. Some tests start the built ContentBuilder.dll as a child process, because
/// exit codes and what goes to stdout or stderr can only be seen from outside. The lock tests call
/// OutputLock directly within one process.
/// </summary>
public class ToolTests
{
    [Fact]
    public void RequireTool_names_the_missing_program()
    {
        var e = Assert.Throws<ContentBuildException>(() => BuildContext.RequireTool("no-such-tool-for-chimecall"));
        Assert.Contains("'no-such-tool-for-chimecall' is not installed", e.Message);
    }

    [Fact]
    public void Builder_exits_non_zero_with_the_tool_name_when_ffmpeg_is_missing()
    {
        using var output = new TempOutput();
        // With PATH pointing at this empty folder alone, the child finds no ffmpeg even on a
        // machine that has it.
        var emptyPath = Path.Combine(output.Root, "empty-path");
        Directory.CreateDirectory(emptyPath);
        var builder = Path.Combine(AppContext.BaseDirectory, "ContentBuilder.dll");
        var (exit, stdout, stderr) = Tools.Run(Tools.DotnetHost(), [builder, "--out", output.Root, "--only", "IntroVideos"],
            TempOutput.RepoRoot, new Dictionary<string, string> { ["PATH"] = emptyPath });
        Assert.Equal(1, exit);
        Assert.Contains("error: 'ffmpeg' is not installed", stderr);
        // The failure must be caught and reported as a plain message, not escape as a crash with a
        // stack trace.
        Assert.DoesNotContain("Unhandled exception", stderr);
        Assert.Contains("FAILED", stdout);
        // Without a stamp, the step runs again once the tool is installed.
        Assert.False(File.Exists(output.Full(".stamps/IntroVideos.json")));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "--out" }, 2)]
    [InlineData(new[] { "--only", "NoSuchStep" }, 2)]
    [InlineData(new[] { "--list" }, 0)]
    public void Builder_rejects_bad_options(string[] args, int expectedExit)
    {
        var builder = Path.Combine(AppContext.BaseDirectory, "ContentBuilder.dll");
        var (exit, stdout, stderr) = Tools.Run(Tools.DotnetHost(), [builder, .. args], TempOutput.RepoRoot);
        Assert.Equal(expectedExit, exit);
        // Of these cases only --list succeeds, and it prints the step names. Bad options exit with
        // 2, which sets them apart from the 1 of a failed build.
        if (expectedExit == 0) Assert.Contains("CallVideos", stdout);
        else Assert.StartsWith("error:", stderr);
    }
}

public class OutputLockTests
{
    [Fact]
    public void A_second_build_into_the_same_folder_waits_for_the_first()
    {
        using var output = new TempOutput();
        var said = new List<string>();
        // The lock is held until this block ends, so the second Acquire inside it has to wait.
        using (OutputLock.Acquire(output.Root, TimeSpan.FromSeconds(5), said.Add))
        {
            var e = Assert.Throws<ContentBuildException>(() => OutputLock.Acquire(output.Root, TimeSpan.FromSeconds(1), said.Add));
            Assert.Contains("another content build", e.Message);
            // The first Acquire said nothing and the waiting one spoke once, however often it
            // retried within its second.
            Assert.Single(said);
        }
        using var again = OutputLock.Acquire(output.Root, TimeSpan.FromSeconds(1), said.Add);
        // Still one message: a free lock is taken without a word.
        Assert.Single(said);
    }
}
