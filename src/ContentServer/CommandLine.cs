// Turns the server's command-line arguments into options.
namespace ContentServer;

/// <param name="ExportTo">With --export: the folder to write an object-store copy of the root into, instead of serving.</param>
public sealed record CommandLine(ContentServerOptions Options, bool CheckOnly, string? ExportTo = null)
{
    /// <summary>
    /// Ends the parsing errors and is the whole message for --help.
    /// </summary>
    public const string Usage =
        "usage: ContentServer [--root DIR] [--db FILE|postgres://…|CONNECTION] [--urls URL[;URL]] [--base-url URL] [--allow-non-loopback] [--check]\n" +
        "       ContentServer --export DIR --base-url URL [--root DIR]";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new ContentServerOptions { ConsoleLogging = true };
        var check = false;
        string? export = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current one and moves the loop's own index past it. For
            // "--root DIR" at index 0 it returns args[1] and leaves i at 1, so the loop goes on at
            // 2. The value is taken as it stands, even if it begins with dashes.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{arg} needs a value\n{Usage}");
                return args[++i];
            }
            switch (arg)
            {
                case "--root": options.Root = Value(); break;
                case "--db": options.DatabasePath = Value(); break;
                // Repeated --urls add up, while for the other options with a value the last one
                // wins. Empty pieces are dropped: "a; b;" adds two.
                case "--urls":
                    foreach (var url in Value().Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        options.Urls.Add(url);
                    break;
                case "--base-url": options.BaseUrl = Value(); break;
                case "--allow-non-loopback": options.AllowNonLoopback = true; break;
                case "--check": check = true; break;
                case "--export": export = Value(); break;
                // Help takes the same path as bad input, so the caller gets it as an exception.
                case "--help" or "-h": throw new ArgumentException(Usage);
                default: throw new ArgumentException($"unknown argument '{arg}'\n{Usage}");
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (export != null && options.BaseUrl == null)
            throw new ArgumentException($"--export needs --base-url: the address the exported files will be served from\n{Usage}");
        return new CommandLine(options, check, export);
    }
}
