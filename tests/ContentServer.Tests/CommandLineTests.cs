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

    /// <summary>Runs the built server with the arguments and returns its exit code and what it wrote to standard error.</summary>
    private static (int Code, string[] Errors) RunServer(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ContentServer.dll");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(psi)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the server did not end");
        return (process.ExitCode, errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("not on this machine")]
    [InlineData("port in use")]
    public void AListenAddressTheServerCannotUseEndsItWithOneLine(string situation)
    {
        using var files = FixtureRoot.Create();
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var url = situation == "port in use"
            ? $"http://127.0.0.1:{((System.Net.IPEndPoint)taken.LocalEndpoint).Port}"
            : "http://192.0.2.1:8080"; // a documentation address that no machine has
        var (code, errors) = RunServer("--root", files.Root, "--db", Path.Combine(files.Folder, "events.sqlite"), "--urls", url, "--allow-non-loopback");
        Assert.Equal(1, code);
        var line = Assert.Single(errors);
        Assert.StartsWith("content server: ", line);
        Assert.Contains(url, line);
        Assert.DoesNotContain("   at ", line);
    }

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
