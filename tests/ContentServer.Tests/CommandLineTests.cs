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
    [InlineData("--export", "out")]
    public void BadArgumentsAreRefused(params string[] args) => Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));

    [Theory]
    [InlineData("build/server-data/events.sqlite", false)]
    [InlineData("/tmp/host=1/events.sqlite", false)]
    [InlineData("postgres://u@db.example/events", true)]
    [InlineData("postgresql://u@db.example/events", true)]
    [InlineData("Host=db.example;Database=events", true)]
    [InlineData("Server=db.example;Database=events", true)]
    public void TheDbValueNamesASqliteFileOrAPostgresDatabase(string value, bool postgres) =>
        Assert.Equal(postgres, ContentServer.Stores.EventDatabase.IsPostgres(value));

    [Fact]
    public void APostgresAddressBecomesAConnectionString()
    {
        var settings = new Npgsql.NpgsqlConnectionStringBuilder(ContentServer.Stores.EventDatabase.ToConnectionString(
            "postgres://chime%40call:p%3Ass%2Fw@db.example:6543/chimecall_events?sslmode=require&Maximum%20Pool%20Size=50"));
        Assert.Equal(("db.example", 6543, "chimecall_events"), (settings.Host, settings.Port, settings.Database));
        Assert.Equal(("chime@call", "p:ss/w"), (settings.Username, settings.Password));
        Assert.Equal((Npgsql.SslMode.Require, 50), (settings.SslMode, settings.MaxPoolSize));
        Assert.Equal(5432, new Npgsql.NpgsqlConnectionStringBuilder(ContentServer.Stores.EventDatabase.ToConnectionString("postgresql://[::1]/e")).Port);
        Assert.Throws<ArgumentException>(() => ContentServer.Stores.EventDatabase.ToConnectionString("postgres://h/e?no_such_setting=1"));
    }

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
