// The load benchmark's knobs, bounded so that a run always ends by itself.
using System.Globalization;

/// <summary>
/// Reads the benchmark's options as name and value pairs over a set of defaults; a later option
/// overrides an earlier one of the same name. Numbers outside their range are clamped, not refused:
/// "--servers 20" becomes 8. A missing value, an unknown name or a malformed number throws, and the
/// main program turns that into a message and exit code 2.
/// </summary>
public sealed record LoadOptions(int Clients, int Seconds, int EventsPerPost, int Servers, int Runs, int FloorSeconds, string? Database)
{
    public const string Usage =
        "usage: EventStoreLoad [--clients 200] [--seconds 60] [--events 5] [--servers 1] [--runs 3] [--floor-seconds 10] [--db CONNECTION]";

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions(Clients: 200, Seconds: 60, EventsPerPost: 5, Servers: 1, Runs: 3, FloorSeconds: 10, Database: null);
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Length) throw new ArgumentException($"{name} needs a value\n{Usage}");
            var value = args[++i];
            // Parses only when an option's case calls it, so the text given to --db is never read
            // as a number.
            int Number(int min, int max) => Math.Clamp(int.Parse(value, CultureInfo.InvariantCulture), min, max);
            options = name switch
            {
                "--clients" => options with { Clients = Number(1, 1000) },
                "--seconds" => options with { Seconds = Number(1, 600) },
                "--events" => options with { EventsPerPost = Number(1, 100) },
                "--servers" => options with { Servers = Number(1, 8) },
                "--runs" => options with { Runs = Number(1, 9) },
                "--floor-seconds" => options with { FloorSeconds = Number(1, 120) },
                "--db" => options with { Database = value },
                _ => throw new ArgumentException($"unknown option {name}\n{Usage}"),
            };
        }
        return options;
    }
}
