// The command line: options as documented, and --check as a content gate with an exit code.
namespace ContentServer.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void OptionsAreReadAsDocumented()
    {
        var parsed = CommandLine.Parse(["--root", "r", "--db", "d.sqlite", "--urls", "http://127.0.0.1:1;http://[::1]:2",
            "--base-url", "http://cdn.example", "--allow-non-loopback", "--check"]);
        Assert.Equal("r", parsed.Options.Root);
        Assert.Equal("d.sqlite", parsed.Options.DatabasePath);
        Assert.Equal(["http://127.0.0.1:1", "http://[::1]:2"], parsed.Options.Urls);
        Assert.Equal("http://cdn.example", parsed.Options.BaseUrl);
        Assert.True(parsed.Options.AllowNonLoopback);
        Assert.True(parsed.CheckOnly);

        var defaults = CommandLine.Parse([]).Options;
        Assert.Equal(Path.Combine("build", "content", "Server"), defaults.Root);
        Assert.Equal(Path.Combine("build", "server-data", "events.sqlite"), defaults.DatabasePath);
        Assert.False(defaults.AllowNonLoopback);
    }

    [Theory]
    [InlineData("--root")]
    [InlineData("--bogus")]
    public void BadArgumentsAreRefused(string arg) => Assert.Throws<ArgumentException>(() => CommandLine.Parse([arg]));

    [Fact]
    public async Task CheckExitsZeroForAGoodRootAndOneForABrokenOne()
    {
        using var files = FixtureRoot.Create();
        Assert.Equal(0, await Program.Main(["--root", files.Root, "--check"]));
        File.Delete(files.PathOf("media/0_EN.mp4"));
        Assert.Equal(1, await Program.Main(["--root", files.Root, "--check"]));
        Assert.Equal(1, await Program.Main(["--root", Path.Combine(files.Folder, "nowhere"), "--check"]));
    }
}
