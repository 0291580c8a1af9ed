// The load check's knobs, bounded so that a run always ends by itself.
using System.Globalization;

/// <summary>
/// Turns name and value pairs from the command line into the settings of the load check, starting
/// from defaults and clamping each number to its range. The lower bound of 1 matters to LoadRun,
/// which indexes into its sorted durations and so needs at least one download. "--mb 100" is cut to
/// 64, giving 67,108,864 bytes, which still fits an int.
/// </summary>
public sealed record LoadSettings(int FileBytes, int Downloads, int Concurrency, int Runs)
{
    public static LoadSettings Parse(string[] args)
    {
        var settings = new LoadSettings(FileBytes: 8 * 1024 * 1024, Downloads: 200, Concurrency: 50, Runs: 5);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            settings = args[i] switch
            {
                "--mb" => settings with { FileBytes = Math.Clamp(value, 1, 64) * 1024 * 1024 },
                "--downloads" => settings with { Downloads = Math.Clamp(value, 1, 2000) },
                "--concurrency" => settings with { Concurrency = Math.Clamp(value, 1, 200) },
                "--runs" => settings with { Runs = Math.Clamp(value, 1, 21) },
                _ => throw new ArgumentException($"unknown option {args[i]} (--mb, --downloads, --concurrency, --runs)"),
            };
        }
        return settings;
    }
}
