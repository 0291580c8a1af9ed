// The app's command line: the hosts' options plus the app's own (locale, permissions, server, pictures, links, desktop entry).
using System.CommandLine;
using System.CommandLine.Parsing;
using ChimeCall.Framework.App;
using Engine.Hosting;

namespace ChimeCall;

/// <summary>
/// Builds the app's command line in the constructor, on top of what HostCommandLine brings, and
/// turns a parsed line into the HostOptions that the start-up works from. The rule methods and the
/// two validators report through AddError while the line is parsed, so bad values surface as
/// command-line errors before the options are used. Run and Parse both go through Read, which folds
/// the positional link into the settings. The options kept as properties are the keys for querying
/// a ParseResult, so use them with a result parsed by the same instance's Line.
/// </summary>
public sealed class ChimeCallCommandLine
{
    public static readonly AppIdentity Identity = new("ChimeCall", "chimecall");

    public ChimeCallCommandLine()
    {
        Line = new HostCommandLine(Identity, "ChimeCall, a pretend smartphone for children of two to five.");
        Line.Add(HostCommandLine.Text("--language", "LOCALE", "The device locale, e.g. ko_KR or pt-BR: the content language, and the country when --country is not given. Default: LC_ALL, LC_MESSAGES or LANG.", LocaleRule));
        Line.Add(HostCommandLine.Text("--country", "CC", "The device country, two letters, e.g. KR. Default: the locale's country.", CountryRule));
        Line.Add(HostCommandLine.Text("--grant", "LIST", $"Permissions granted in advance, comma-separated: {DesktopPermissionService.PresetNames}. Default: asked in the app's own dialog, the answer remembered.", PermissionListRule));
        Line.Add(HostCommandLine.Text("--deny", "LIST", "Permissions refused in advance, the same words as --grant. Default: asked in the app's own dialog.", PermissionListRule));
        Line.Add(HostCommandLine.Text("--server", "URL", $"The base address of the content services (version, downloads, logs, analytics). Default: the build settings' base, {BuildSettings.DefaultBase}.", WebAddressRule));
        Line.Add(HostCommandLine.Text("--pictures", "DIR", $"The gallery's pictures folder; photos go to DIR/{Photos.DeviceCam.GalleryAlbum}. Default: XDG_PICTURES_DIR of user-dirs.dirs, else ~/Pictures; headless runs <data>/Pictures.", HostCommandLine.NotEmpty));
        DeepLink = Line.Add(HostCommandLine.Text("--deeplink", "URL", "The link the app is opened with, e.g. chimecall://api?a=1; also taken as a last word without an option. Default: none.", LinkRule));
        Line.Add(HostCommandLine.Flag("--test-mode", "A test build: the version service's test address. Default: the build settings' test_mode."));
        Line.Add(HostCommandLine.Text("--dpi", "N", $"Screen dots per inch, for the permission notice's drag threshold. Default: {VTPermissionNotice.DefaultDpi}.", HostCommandLine.NumberRule(1, 10000)));
        Line.Add(HostCommandLine.Text("--app-version", "TEXT", "The version the app reports to the version service. Default: the build's own version.", HostCommandLine.NotEmpty));
        // One numeric option per build setting, its name made from the key: max_bytes_version_file
        // becomes --max-bytes-version-file. A key added to BuildSettings.CommandLineKeys gets its
        // option here without further code.
        foreach (var key in BuildSettings.CommandLineKeys)
            Line.Add(HostCommandLine.Text("--" + key.Replace('_', '-'), "N", $"{BuildSettingMeaning(key)} Default: the build settings' {key} ({BuildSettings.DefaultOf(key)} unless the file says otherwise).",
                HostCommandLine.PositiveNumber));
        InstallDesktop = Line.Add(HostCommandLine.Flag("--install-desktop", "Install a desktop entry with the app's icon in the XDG folders, make the app the handler of its links, and exit."));
        UninstallDesktop = Line.Add(HostCommandLine.Flag("--uninstall-desktop", "Remove what --install-desktop installed, and exit."));
        Link = new Argument<string?>("link") { Description = "A link to open (what a link handler passes); the same as --deeplink.", Arity = ArgumentArity.ZeroOrOne };
        // This argument takes the one loose word on the line, so a mistyped option can land here
        // too; the validator tells the two apart to word the error.
        Link.Validators.Add(result =>
        {
            // No token means that no link was given, which is allowed because the arity is zero or
            // one.
            if (result.Tokens.Count == 0 || IsLink(result.Tokens[0].Value)) return;
            var word = OpenTargets.Shorten(result.Tokens[0].Value);
            result.AddError(word.StartsWith('-') ? $"unknown option '{word}'" : $"'{word}' is neither an option nor a link");
        });
        Line.Root.Arguments.Add(Link);
        // The clash needs both results at once, so it is checked on the root and not on either
        // symbol.
        Line.Root.Validators.Add(result =>
        {
            // Implicit is true when the parser filled in the option without the user typing it;
            // only a typed --deeplink together with a loose link is refused.
            if (result.GetResult(DeepLink) is { Implicit: false } && result.GetValue(Link) != null) result.AddError("give the link once: as --deeplink or as the last word");
        });
    }

    public HostCommandLine Line { get; }
    public Option<string> DeepLink { get; }
    public Argument<string?> Link { get; }
    /// <summary>
    /// Program.Start looks at both flags before it claims the data folder. With both given it
    /// passes install as true, so installing wins.
    /// </summary>
    public Option<bool> InstallDesktop { get; }
    public Option<bool> UninstallDesktop { get; }

    /// <summary>The host options with the app's settings; a link given as the last word becomes the "deeplink" setting.</summary>
    public HostOptions Read(ParseResult result)
    {
        var options = Line.Read(result);
        // Stored under the key that Program.Start reads, so both ways of giving a link end in the
        // same place. Without a loose link the setting stays as Line.Read left it.
        if (result.GetValue(Link) is { } link) options.Settings["deeplink"] = link;
        return options;
    }

    /// <summary>Parses and reads in one go; an error becomes an <see cref="ArgumentException"/> (for tests and benchmarks).</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var line = new ChimeCallCommandLine();
        return line.Read(line.Line.Parse(args));
    }

    /// <summary>Answers --help, --version and bad command lines; otherwise <paramref name="run"/> gets the options.</summary>
    public int Run(IReadOnlyList<string> args, Func<HostOptions, ParseResult, int> run, TextWriter? output = null, TextWriter? error = null) =>
        Line.Run(args, (_, result) => run(Read(result), result), output, error);

    /// <summary>
    /// The text goes in front of "Default: ..." in the option's help. A key without a case of its
    /// own gets the general sentence, so a new setting still has help.
    /// </summary>
    private static string BuildSettingMeaning(string key) => key switch
    {
        "startup_request_timeout_seconds" => "How long the start-up waits on the network in all, in seconds.",
        "max_bytes_version_file" => "The largest version file accepted, in bytes.",
        "max_bytes_contents_list" => "The largest contents list accepted, in bytes.",
        "max_bytes_bundle_catalog" => "The largest bundle catalogue accepted, in bytes.",
        "max_bytes_event_list" => "The largest event-popup list accepted, in bytes.",
        "max_bytes_promotion_list" => "The largest more-apps promotion list accepted, in bytes.",
        _ => "A number of the build settings.",
    };

    /// <summary>
    /// The colon is required on top of CheckedUrl, so a bare word such as "hello" is never taken
    /// for a link.
    /// </summary>
    private static bool IsLink(string value) => OpenTargets.CheckedUrl(value) != null && value.Contains(':', StringComparison.Ordinal);

    private static void LinkRule(OptionResult result)
    {
        if (!IsLink(HostCommandLine.Value(result))) result.AddError($"--deeplink must be an address such as chimecall://api?a=1, got '{OpenTargets.Shorten(HostCommandLine.Value(result))}'");
    }

    private static void LocaleRule(OptionResult result)
    {
        var value = HostCommandLine.Value(result);
        // An empty Language in the parsed locale is the sign that the value was not understood.
        if (VTNativeManager.LocaleFrom(value).Language.Length == 0) result.AddError($"--language must be a locale such as ko_KR or en, got '{value}'");
    }

    private static void CountryRule(OptionResult result)
    {
        var value = HostCommandLine.Value(result).Trim();
        // Either case passes, so "KR" and "kr" are accepted, while "KOR", "K1" and letters outside
        // ASCII are refused. Spaces around the code are ignored by this check.
        if (value.Length != 2 || !value.All(char.IsAsciiLetter)) result.AddError($"--country must be two letters such as KR, got '{value}'");
    }

    /// <summary>
    /// Serves both --grant and --deny, so the messages take the option's name from the result.
    /// </summary>
    private static void PermissionListRule(OptionResult result)
    {
        var items = DesktopPermissionService.PresetItems(HostCommandLine.Value(result));
        // An empty list gets just this error, since the loop below then has nothing to visit;
        // otherwise each unknown word gets an error of its own.
        if (items.Length == 0) result.AddError($"{result.Option.Name} needs one or more of: {DesktopPermissionService.PresetNames}");
        foreach (var item in items)
            if (DesktopPermissionService.PermissionNamed(item) == null) result.AddError($"{result.Option.Name}: unknown permission '{item}' ({DesktopPermissionService.PresetNames})");
    }

    private static void WebAddressRule(OptionResult result)
    {
        var value = HostCommandLine.Value(result);
        // A host name without a scheme fails to parse as absolute, and an ftp address parses but
        // fails on its scheme. Uri lowers the scheme's letters, so "HTTPS" passes as well.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            result.AddError($"{result.Option.Name} must be an http or https address, got '{value}'");
    }
}
