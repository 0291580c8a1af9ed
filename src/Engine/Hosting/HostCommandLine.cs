// The command line of a program on the engine: the hosts' own options and those the program adds, with help, defaults and clear errors.
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// Every option is declared here or by the program (<see cref="Add{T}"/>), so an unknown option or a
/// bad value is an error that names it, and --help lists them all. An option that was given reaches
/// the runtime as the setting of its name without the dashes ("camera" → "virtual"); a flag as "true".
/// </summary>
public sealed class HostCommandLine
{
    /// <summary>The exit code of a command line that could not be read.</summary>
    public const int UsageError = 2;

    private readonly List<Option> settings = new();

    public HostCommandLine(AppIdentity identity, string description)
    {
        Identity = identity;
        Root = new RootCommand(description);
        // No "[suggest]"-style directives: every word of the command line is an option or a value.
        Root.Directives.Clear();

        Headless = Add(Flag("--headless", "No window: fixed 1/60 s frames as fast as the machine allows, offscreen rendering."));
        Automation = Add(Flag("--automation", "Take commands on standard input, one JSON line each (docs/automation.md)."));
        Size = Add(Text("--size", "WxH", "Window or screen size in pixels. Default: the size the window had when it was last closed, at first 540x960; headless 1080x1920.", SizeRule(16384)));
        Fullscreen = Add(Flag("--fullscreen", "Fill the screen (F11 switches full screen on and off)."));
        Display = Add(Text("--display", "WxH", "Headless only: the pretend display that full screen fills. Default: 1920x1080.", SizeRule(16384)));
        Data = Add(Text("--data", "DIR", $"The data folder: preferences, logs, downloads. Default: $XDG_DATA_HOME/{identity.Id}, else ~/.local/share/{identity.Id}.", NotEmpty));
        Resources = new Option<string[]>("--resources")
        {
            HelpName = "DIR",
            Description = "A folder of built-in resources; repeat for more. Default: build/content/Resources above the program or the working folder.",
            Arity = ArgumentArity.OneOrMore,
        };
        Add(Resources);
        Scene = Add(Text("--scene", "NAME", "Start in another scene by name. Default: the program's first scene.", NotEmpty));
        Seconds = Add(Text("--seconds", "S", "Headless without automation: stop after S seconds of game time. Default: run until the program quits.", NumberRule(0, double.MaxValue)));
        Camera = Add(Text("--camera", "virtual|none|FILE", "Cameras: generated back and front cameras (virtual), a video file as the front camera (FILE), or none. Default: the machine's cameras.", CameraRule));
        CameraSize = Add(Text("--camera-size", "WxH", "The picture size of the virtual cameras. Default: the common webcam size nearest to what the screen asks for.", SizeRule(8192)));
        Mic = Add(Text("--mic", "FILE", "A WAV file as the microphone. Default: the machine's microphones.", ExistingFile));
        AudioDriver = Add(Text("--audio-driver", "NAME", "The sound driver, e.g. dummy for a machine without sound. Default: the system's.", NotEmpty));
        AudioCaptureSeconds = Add(Text("--audio-capture-seconds", "S", "How much of the sound played is kept for code in the same process to listen to (1 to 600 s). Default: 20, or none where the program says so.", NumberRule(1, 600)));
        Ffmpeg = Add(Text("--ffmpeg", "FILE", "The ffmpeg program that decodes video. Default: ffmpeg on the PATH.", ExistingFile));
        Ffprobe = Add(Text("--ffprobe", "FILE", "The ffprobe program that reads video facts. Default: ffprobe on the PATH.", ExistingFile));
    }

    public AppIdentity Identity { get; }
    public RootCommand Root { get; }

    public Option<bool> Headless { get; }
    public Option<bool> Automation { get; }
    public Option<string> Size { get; }
    public Option<bool> Fullscreen { get; }
    public Option<string> Display { get; }
    public Option<string> Data { get; }
    public Option<string[]> Resources { get; }
    public Option<string> Scene { get; }
    public Option<string> Seconds { get; }
    public Option<string> Camera { get; }
    public Option<string> CameraSize { get; }
    public Option<string> Mic { get; }
    public Option<string> AudioDriver { get; }
    public Option<string> AudioCaptureSeconds { get; }
    public Option<string> Ffmpeg { get; }
    public Option<string> Ffprobe { get; }

    /// <summary>Adds an option; when given, its value reaches the runtime as the setting of its name without the dashes.</summary>
    public T Add<T>(T option) where T : Option
    {
        Root.Options.Add(option);
        settings.Add(option);
        return option;
    }

    /// <summary>Reads the words; response files (@FILE) are not expanded, since a link handler passes outside text.</summary>
    public ParseResult Parse(IReadOnlyList<string> args) =>
        Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

    /// <summary>The host options of a command line without errors.</summary>
    public HostOptions Read(ParseResult result)
    {
        if (result.Errors.Count > 0) throw new ArgumentException(result.Errors[0].Message);
        var o = new HostOptions
        {
            Identity = Identity,
            Headless = result.GetValue(Headless),
            Automation = result.GetValue(Automation),
            Fullscreen = result.GetValue(Fullscreen),
            DataPath = result.GetValue(Data),
            Scene = result.GetValue(Scene),
        };
        if (result.GetValue(Size) is { } size)
        {
            (o.Width, o.Height) = TryParseSize(size, 16384) ?? throw new ArgumentException($"--size must be WxH, got '{size}'");
            o.SizeGiven = true;
        }
        if (result.GetValue(Display) is { } display) (o.DisplayWidth, o.DisplayHeight) = TryParseSize(display, 16384) ?? throw new ArgumentException($"--display must be WxH, got '{display}'");
        if (result.GetValue(Seconds) is { } seconds) o.RunSeconds = ParseNumber(seconds);
        o.ResourceRoots.AddRange(result.GetValue(Resources) ?? []);
        foreach (var option in settings)
            if (GivenText(result, option) is { } text) o.Settings[option.Name.TrimStart('-')] = text;
        if (o.Width == 0) { o.Width = o.Headless ? 1080 : 540; o.Height = o.Headless ? 1920 : 960; }
        return o;
    }

    /// <summary>Parses and reads in one go; an error becomes an <see cref="ArgumentException"/> (for tests and benchmarks).</summary>
    public HostOptions ParseOptions(IReadOnlyList<string> args) => Read(Parse(args));

    /// <summary>
    /// Answers --help and --version (0) and a command line with errors (a message naming each, then
    /// <see cref="UsageError"/>); any other command line goes to <paramref name="run"/>.
    /// </summary>
    public int Run(IReadOnlyList<string> args, Func<HostOptions, ParseResult, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var result = Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine($"{Identity.Id}: {e.Message}");
            error.WriteLine($"Try '{Identity.Id} --help' for the options.");
            return UsageError;
        }
        if (result.Action != null) return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return run(Read(result), result);
    }

    /// <summary>The value given for an option as text ("true" for a flag given without one), or null when it was not given.</summary>
    public static string? GivenText(ParseResult result, Option option)
    {
        if (result.GetResult(option) is not { Implicit: false } given) return null;
        if (option is Option<bool> flag) return result.GetValue(flag) ? "true" : "false";
        return given.Tokens.Count == 0 ? "true" : given.Tokens[^1].Value;
    }

    // ---- option makers and value rules, for the program's own options too ----

    /// <summary>An option without a value; off unless given (the help says so unless the description names its own default).</summary>
    public static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description.Contains("Default:", StringComparison.Ordinal) ? description : description + " Default: off." };

    public static Option<string> Text(string name, string helpName, string description, Action<OptionResult>? rule = null)
    {
        var option = new Option<string>(name) { HelpName = helpName, Description = description };
        if (rule != null) option.Validators.Add(rule);
        return option;
    }

    /// <summary>The option's text, for rules.</summary>
    public static string Value(OptionResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";

    public static void NotEmpty(OptionResult result)
    {
        if (string.IsNullOrWhiteSpace(Value(result))) result.AddError($"{result.Option.Name} needs a value");
    }

    public static void ExistingFile(OptionResult result)
    {
        var value = Value(result);
        if (!File.Exists(value)) result.AddError($"{result.Option.Name}: no such file '{value}'");
    }

    public static Action<OptionResult> SizeRule(int max) => result =>
    {
        if (TryParseSize(Value(result), max) == null) result.AddError($"{result.Option.Name} must be WxH (16 to {max} each), got '{Value(result)}'");
    };

    public static Action<OptionResult> NumberRule(double min, double max) => result =>
    {
        var n = ParseNumber(Value(result));
        if (n is not { } v || v < min || v > max)
            result.AddError(max == double.MaxValue
                ? $"{result.Option.Name} must be a number of at least {min.ToString(CultureInfo.InvariantCulture)}, got '{Value(result)}'"
                : $"{result.Option.Name} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{Value(result)}'");
    };

    public static void PositiveNumber(OptionResult result)
    {
        if (ParseNumber(Value(result)) is not > 0) result.AddError($"{result.Option.Name} must be a number above 0, got '{Value(result)}'");
    }

    private static void CameraRule(OptionResult result)
    {
        var value = Value(result);
        if (value is "virtual" or "none") return;
        if (!File.Exists(value)) result.AddError($"--camera must be virtual, none or a video file, got '{value}'");
    }

    /// <summary>"WxH" with both sides from 16 to <paramref name="max"/>; null otherwise.</summary>
    public static (int Width, int Height)? TryParseSize(string? text, int max)
    {
        var parts = (text ?? "").Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w >= 16 && h >= 16 && w <= max && h <= max ? (w, h) : null;
    }

    public static double? ParseNumber(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;
}
