// Opening addresses and files is the host's: the headless host records and starts nothing, the desktop one runs the registered handler, unsafe targets reach neither.
using System.Text.Json.Nodes;
using Engine.Automation;
using Engine.Hosting;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>
/// Checks who may open addresses and files outside the program, and how links from outside come in.
/// A private scheme registry stands in for the desktop's own, so handler look-ups are real but stay
/// within the test. Headless builds a host that resolves handlers and records requests without
/// launching them; other tests build a launching PlatformServices over the same registry. A request
/// can therefore end in three ways: opened, recorded as having no handler, or refused and not
/// recorded at all.
/// </summary>
public sealed class PlatformServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no two cases share a
    /// registry or a data folder, and Dispose runs after each.
    /// </summary>
    private readonly PrivateSchemeRegistry registry = new("chimetest");
    private readonly string data = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => registry.Dispose();

    private HeadlessHost Headless()
    {
        var host = new HeadlessHost(HostOptions.Parse(["--headless", "--data", data]));
        // The private registry answers the handler queries, as the desktop's would.
        var platform = registry.Use(host.Runtime);
        // Keeps just the Opener of the platform set up by the registry and puts it in one with
        // launches off: handlers can be found but not started.
        host.Runtime.Platform = new PlatformServices(host.Runtime.Log, launches: false) { Opener = platform.Opener };
        return host;
    }

    [Fact]
    public void The_headless_host_records_what_it_was_asked_to_open_and_starts_no_handler()
    {
        // A missing tool fails the test with a hint instead of skipping it, so the coverage cannot
        // vanish unnoticed.
        Assert.True(PrivateSchemeRegistry.HasXdgUtils, "xdg-utils is needed (apt-get install xdg-utils)");
        using var host = Headless();
        var file = Path.Combine(data, "note.txt");
        File.WriteAllText(file, "hello");

        Assert.True(host.OpenUrl("chimetest://page?x=1"));
        // A well-formed address without a handler returns false but is still recorded, with its
        // last field false. Refused addresses differ: they leave no record.
        Assert.False(host.OpenUrl("nothere://page"));
        Assert.True(host.OpenFile(file));
        Assert.Equal(
            [new OpenRequest("url", "chimetest://page?x=1", true), new OpenRequest("url", "nothere://page", false), new OpenRequest("file", file, true)],
            host.Runtime.Platform.Opened);
        // No marker file means that the registered handler did not run, although OpenUrl returned
        // true.
        Assert.False(File.Exists(registry.Marker));
        Assert.True(host.Runtime.Log.Contains("open url (headless, not started): chimetest://page?x=1"));

        // The automation protocol lists the same requests.
        var commands = new AutomationCommands(host);
        var reply = commands.Run("opened", new JsonObject()).Reply!;
        var listed = reply["opened"]!.AsArray().Select(n => ((string)n!["kind"]!, (string)n["target"]!, (bool)n["opened"]!)).ToList();
        Assert.Equal([("url", "chimetest://page?x=1", true), ("url", "nothere://page", false), ("file", file, true)], listed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-chimetest://x")]
    [InlineData("chimetest://a b")]
    [InlineData("chimetest://a\nb")]
    [InlineData("x-scheme;rm://a")]
    public void Unsafe_addresses_are_refused_before_any_program_runs_and_are_not_recorded(string url)
    {
        using var host = Headless();
        // Launching is switched on here, so a refusal comes from the check of the address and not
        // from headless mode.
        var desktop = new PlatformServices(host.Runtime.Log, launches: true) { Opener = host.Runtime.Platform.Opener };
        // Set before the calls, so that any helper program they tried to start would not be found
        // and would leave a trace in the log.
        desktop.Opener.Environment["PATH"] = registry.EmptyFolder;
        Assert.False(desktop.OpenUrl(url));
        Assert.Null(desktop.HandlerFor(url));
        Assert.Empty(desktop.Opened);
        // A program started with an empty PATH would have logged that it is missing.
        Assert.False(host.Runtime.Log.Contains("is not available"));
        Assert.True(host.Runtime.Log.Contains("[Error] refused"));
    }

    [Theory]
    [InlineData("/no/such/file.txt")]
    [InlineData("")]
    [InlineData("note\u0007.txt")]
    public void Missing_files_and_names_with_control_characters_are_refused(string path)
    {
        using var host = Headless();
        Assert.False(host.OpenFile(path));
        Assert.Empty(host.Runtime.Platform.Opened);
        Assert.True(host.Runtime.Log.Contains("[Error] refused to open the file"));
    }

    [Fact]
    public void The_desktop_platform_hands_the_address_to_its_handler_as_one_argument()
    {
        Assert.True(PrivateSchemeRegistry.HasXdgUtils, "xdg-utils is needed (apt-get install xdg-utils)");
        using var runtime = new Runtime(new RuntimeOptions { DataPath = data });
        var platform = registry.Use(runtime);
        // A shell would expand $(id) and the backquotes and split at & and ;. The handler must
        // receive the text unchanged as one argument, which shows that no shell interpreted it on
        // the way.
        const string url = "chimetest://open?x=1&y=$(id)`id`;echo";
        Assert.True(platform.OpenUrl(url));
        Assert.Equal([url], registry.Opened());
        Assert.Equal([new OpenRequest("url", url, true)], platform.Opened);
    }

    /// <summary>
    /// PostLink may be called from any thread, but its effects wait for the next frame on the
    /// thread that steps the host.
    /// </summary>
    [Fact]
    public void Links_from_outside_reach_the_program_on_the_main_thread_and_bring_it_forward()
    {
        using var host = Headless();
        var links = new List<(string Link, int Thread)>();
        var forward = 0;
        host.Runtime.Platform.LinkReceived += l => links.Add((l, Environment.CurrentManagedThreadId));
        host.Runtime.Platform.ComeForward += () => forward++;
        var other = new Thread(() => { host.PostLink("chimetest://a"); host.PostLink(""); });
        other.Start();
        Assert.True(other.Join(5000));
        // Join has returned, so both posts are complete, and still nothing is delivered: the links
        // are queued, not raised on the posting thread.
        Assert.Empty(links);
        host.StepFrame();
        // The recorded thread is the test's own, since it called StepFrame. Both posts bring the
        // program forward, yet only the one with an address raises LinkReceived.
        Assert.Equal([("chimetest://a", Environment.CurrentManagedThreadId)], links);
        Assert.Equal(2, forward);
    }
}
