// The app's command line: --help lists every option with its default, unknown options and bad values end with exit code 2, and given values reach the settings.
using System.CommandLine;
using System.Diagnostics;
using System.Text.RegularExpressions;
using ChimeCall.Tests.Support;
using Engine.Hosting;
using Engine.Tests.Support;

namespace ChimeCall.Tests.App;

public partial class CommandLineTests
{
    /// <summary>
    /// Starts the built app as a child process through dotnet and returns its exit code with all it
    /// wrote to both streams. This covers the real entry point, which RunInProcess leaves out, at
    /// the price of a process start for each call.
    /// </summary>
    private static (int Code, string Output, string Error) RunApp(params string[] args)
    {
        // Redirected streams and the environment changes below both need UseShellExecute off.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppProcess.AppDll());
        // ArgumentList passes each word as one argument, so values with spaces or an ampersand
        // need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No window may open: a mistyped --headless must not fall back to the desktop host.
        psi.Environment["DISPLAY"] = "";
        psi.Environment["WAYLAND_DISPLAY"] = "";
        using var p = Process.Start(psi)!;
        // Closing standard input gives the child an end of input at once, so it can't sit waiting
        // for a command.
        p.StandardInput.Close();
        // Both reads start before the wait. A child that filled one pipe while nobody read it
        // would block, and the wait would then run into its limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // After 30 seconds the child and the processes it started are killed, so a hung app fails
        // the test and doesn't outlive it.
        if (!p.WaitForExit(30000)) { p.Kill(true); throw new TimeoutException("the app did not end"); }
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Runs the parser inside the test process. The callback only keeps the options and returns 0,
    /// so no host starts here. Options stays null when parsing refuses the arguments before the
    /// callback, which is how the tests tell a refusal from a run.
    /// </summary>
    private static (int Code, string Output, string Error, HostOptions? Options) RunInProcess(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        HostOptions? read = null;
        var code = new ChimeCallCommandLine().Run(args, (o, _) => { read = o; return 0; }, output, error);
        return (code, output.ToString(), error.ToString(), read);
    }

    [Fact]
    public void The_built_app_answers_help_and_refuses_a_mistyped_option_and_a_bad_value_with_code_2()
    {
        var help = RunApp("--help");
        Assert.Equal(0, help.Code);
        // Each name must start an indented line of the help text with "Default" later on that same
        // line, because the dot in the pattern doesn't match a line break.
        foreach (var name in new[] { "--headless", "--automation", "--size", "--data", "--scene", "--language", "--country", "--camera", "--mic", "--grant", "--deny", "--server", "--pictures", "--deeplink", "--test-mode", "--install-desktop" })
            Assert.Matches(new Regex($@"^\s+{Regex.Escape(name)}\b.*Default", RegexOptions.Multiline), help.Output);

        var typo = RunApp("--headles", "--seconds", "1");
        Assert.Equal(2, typo.Code);
        Assert.Contains("unknown option '--headles'", typo.Error);
        Assert.Contains("--help", typo.Error);
        // The word "window" in the error text would hint that the app went on to the desktop host
        // despite the typo.
        Assert.DoesNotContain("window", typo.Error, StringComparison.OrdinalIgnoreCase);

        var value = RunApp("--headless", "--size", "big");
        Assert.Equal(2, value.Code);
        Assert.Contains("--size must be WxH", value.Error);
    }

    [Fact]
    public void Every_option_in_help_says_what_it_does_and_its_default()
    {
        var line = new ChimeCallCommandLine();
        // The command line library adds --help and --version itself, with its own descriptions, so
        // they are left out of the check.
        foreach (var option in line.Line.Root.Options.Where(o => o.Name is not ("--help" or "--version")))
        {
            Assert.False(string.IsNullOrWhiteSpace(option.Description), option.Name);
            Assert.Contains("Default", option.Description!, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row holds an option, a refused value and a part of the expected message. Some values
    /// are malformed ("soon"), others are well formed but out of range: 0 where the dpi starts at
    /// 1, or 9999 where the limit is 600.
    /// </summary>
    [Theory]
    [InlineData("--size", "10x10", "--size must be WxH")]
    [InlineData("--display", "1920", "--display must be WxH")]
    [InlineData("--seconds", "-1", "--seconds must be a number")]
    [InlineData("--seconds", "soon", "--seconds must be a number")]
    [InlineData("--camera", "/no/such/video.mp4", "--camera must be virtual, none or a video file")]
    [InlineData("--mic", "/no/such.wav", "--mic: no such file")]
    [InlineData("--grant", "camera,telepathy", "--grant: unknown permission 'telepathy'")]
    [InlineData("--deny", ",", "--deny needs one or more of")]
    [InlineData("--server", "ftp://example.org", "--server must be an http or https address")]
    [InlineData("--server", "127.0.0.1:8765", "--server must be an http or https address")]
    [InlineData("--country", "Korea", "--country must be two letters")]
    [InlineData("--language", "12", "--language must be a locale")]
    [InlineData("--deeplink", "chimecall://a b", "--deeplink must be an address")]
    [InlineData("--dpi", "0", "--dpi must be a number from 1")]
    [InlineData("--audio-capture-seconds", "9999", "must be a number from 1 to 600")]
    [InlineData("--scene", "", "--scene needs a value")]
    [InlineData("--max-bytes-event-list", "0", "--max-bytes-event-list must be a number above 0")]
    public void A_bad_value_names_its_option_and_ends_with_code_2(string option, string value, string message)
    {
        var run = RunInProcess("--headless", option, value);
        Assert.Equal(HostCommandLine.UsageError, run.Code);
        // Null options prove that the callback was never reached, so a bad value stops the run
        // before any host could start.
        Assert.Null(run.Options);
        Assert.Contains(message, run.Error);
    }

    /// <summary>
    /// The rows cover a misspelt option, an option without its value, a stray word, two links, and
    /// a word starting with @. The library can read such a word as the name of a file with more
    /// arguments; here it must be refused as an ordinary word.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headles" }, "unknown option '--headles'")]
    [InlineData(new[] { "--size" }, "Required argument missing for option: '--size'")]
    [InlineData(new[] { "hello" }, "'hello' is neither an option nor a link")]
    [InlineData(new[] { "--deeplink", "chimecall://api?a=1", "chimecall://api?b=2" }, "give the link once")]
    [InlineData(new[] { "@/etc/passwd" }, "neither an option nor a link")]
    public void Words_that_are_no_option_end_with_code_2(string[] args, string message)
    {
        var run = RunInProcess(args);
        Assert.Equal(HostCommandLine.UsageError, run.Code);
        Assert.Contains(message, run.Error);
    }

    [Fact]
    public void Given_values_reach_the_host_options_and_the_settings_and_a_last_word_link_is_the_deep_link()
    {
        // --resources is given twice to show that its values add up in order, and the link comes
        // last with no option name before it.
        var run = RunInProcess("--headless", "--size", "700x900", "--resources", "/a", "--resources", "/b", "--grant", "camera,mic", "--test-mode",
            "--language", "ko_KR", "--seconds", "2.5", "chimecall://api?a=1&b=2");
        Assert.Equal(0, run.Code);
        var o = run.Options!;
        Assert.True(o.Headless);
        Assert.Equal((700, 900, true), (o.Width, o.Height, o.SizeGiven));
        Assert.Equal(["/a", "/b"], o.ResourceRoots);
        Assert.Equal(2.5, o.RunSeconds);
        Assert.Equal("camera,mic", o.Settings["grant"]);
        Assert.Equal("true", o.Settings["test-mode"]);
        Assert.Equal("ko_KR", o.Settings["language"]);
        Assert.Equal("chimecall://api?a=1&b=2", o.Settings["deeplink"]);
        // An option that wasn't given has no key in the settings at all, so code that reads them
        // can tell "not given" from any value.
        Assert.False(o.Settings.ContainsKey("country"));
        Assert.Equal(ChimeCallCommandLine.Identity, o.Identity);
        Assert.EndsWith(Path.Combine("logs", "chimecall.log"), o.ToRuntimeOptions().LogFile);

        // Defaults: nothing given is in the settings, and the size is the host's own.
        var bare = RunInProcess("--headless").Options!;
        Assert.Empty(bare.Settings.Keys.Except(["headless"]));
        Assert.Equal((1080, 1920, false), (bare.Width, bare.Height, bare.SizeGiven));
        // An explicit false is stored as the text "false", which differs from the missing key of
        // the bare run above.
        Assert.Equal("false", RunInProcess("--test-mode", "false").Options!.Settings["test-mode"]);
    }

    [Fact]
    public void The_readme_option_table_names_exactly_the_options_of_help()
    {
        var readme = File.ReadAllText(Path.Combine(AppWorld.RepositoryRoot(), "README.md"));
        var start = readme.IndexOf("| option | meaning |", StringComparison.Ordinal);
        Assert.True(start >= 0, "README has no option table");
        // The table ends at the first line that doesn't start with a bar, so text further down in
        // the README can't add names.
        var table = readme[start..].Split('\n').TakeWhile(l => l.StartsWith('|')).ToList();
        // Only the first cell of a row is searched, and it may name several options. The heading
        // and the dashes under it give no match, because the pattern wants a letter after the two
        // dashes.
        var inReadme = table.SelectMany(row => OptionName().Matches(row.Split('|')[1]).Select(m => m.Value)).ToHashSet();
        var inHelp = new ChimeCallCommandLine().Line.Root.Options.Select(o => o.Name).ToHashSet();
        // Both sets are sorted since a set has no fixed order. --help and --version count here, so
        // the README has to list them too.
        Assert.Equal(inHelp.Order(), inReadme.Order());
    }

    /// <summary>
    /// Matches two dashes, a lower-case letter, then letters or dashes: "--size WxH" gives
    /// "--size". A digit or capital in an option name would cut the match short.
    /// </summary>
    [GeneratedRegex(@"--[a-z][a-z-]*")]
    private static partial Regex OptionName();
}
