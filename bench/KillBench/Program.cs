// Kill benchmark: SIGKILL at random moments of starts that download, on one data folder; each kill is followed by a start that must reach home on whole stored files.
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using ChimeCall.Tests.Support;
using ContentServer;

var rounds = 50;
var seed = 20261223;
// The loop stops one short of the end because a flag needs a value after it, so a flag in last
// place is ignored. A value that does not parse leaves the default, and rounds are held to 1 to
// 500: "--rounds 0" runs one.
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--rounds" && int.TryParse(args[i + 1], out var n)) rounds = Math.Clamp(n, 1, 500);
    if (args[i] == "--seed" && int.TryParse(args[i + 1], out var s)) seed = s;
}

var repo = FindRepository();
var builtServer = Path.Combine(repo, "build", "content", "Server");
var resources = Path.Combine(repo, "build", "content", "Resources");
var appDll = Path.Combine(repo, "src", "ChimeCall", "bin", "Release", "net10.0", "ChimeCall.dll");
// Both builds must exist beforehand. Exit code 2 marks a missing build, apart from 1 for a failed
// result.
if (!File.Exists(Path.Combine(builtServer, "bundles", "catalog.json")) || !File.Exists(appDll))
{
    Console.Error.WriteLine("build first: bash scripts/setup.sh (the app in Release and build/content)");
    return 2;
}

var work = Directory.CreateTempSubdirectory("killbench-").FullName;
var root = Path.Combine(work, "root");
var data = Path.Combine(work, "data");
// The server works on a copy, because ChangingContent adds archives and rewrites files under its
// root.
CopyDirectory(builtServer, root);
var content = new ChangingContent(root);

var options = new ContentServerOptions { Root = root, DatabasePath = Path.Combine(work, "events.sqlite") };
options.Urls.Add("http://127.0.0.1:0");
var server = await ContentServerApp.StartAsync(options);
// The seed fixes the sequence of random fractions, but the kill times also scale with the window
// measured below, so they shift with the machine's speed.
var random = new Random(seed);
var exit = 0;
try
{
    Console.WriteLine($"server {server.BaseUrl}; data folder {data}; {rounds} rounds, seed {seed}");
    Console.WriteLine("each start finds a changed version file, contents list and bundle catalogue, and new archives for every bundle");

    // The window the kills fall in: one clean start with downloads, from launch to home.
    content.Next(0);
    // This start finds an empty data folder and fills it, so the rounds that follow begin with
    // files already stored. Its time to home becomes the upper end of the kill times.
    var calibration = App.StartToHome(appDll, resources, data, server.BaseUrl);
    if (!calibration.Home) throw new InvalidOperationException("a clean start did not reach home: " + calibration.Error);
    var window = calibration.Seconds;
    Console.WriteLine(Invariant($"a clean start with downloads reaches home in {window:F2} s; kills fall between 0.05 s and that"));

    var kills = new List<double>();
    var homes = new List<double>();
    var phases = new Dictionary<string, int>(StringComparer.Ordinal);
    // The broken counters count rounds, at most one each per round, while the left counters add up
    // single files.
    int brokenAfterKill = 0, brokenAfterStart = 0, notHome = 0, leftAfterKill = 0, leftAfterStart = 0;
    for (var round = 1; round <= rounds; round++)
    {
        // Called once per round, so the killed start and the one after it are offered the same
        // content. Round 1 takes the other catalogue from the clean start's, and each later round
        // switches again.
        content.Next(round);
        // Spreads the kill evenly from 0.05 s up to the window: with a window of 4.05 s, a draw of
        // 0.5 gives 0.05 + 0.5 x 4 = 2.05 s.
        var at = 0.05 + random.NextDouble() * (window - 0.05);
        var killed = App.StartAndKill(appDll, resources, data, server.BaseUrl, at);
        kills.Add(at);
        phases[killed] = phases.GetValueOrDefault(killed) + 1;
        // The folder has to be inspected before the next start, which may replace or remove what
        // the kill left behind.
        var afterKill = StoredFiles.Problems(data);
        var tempsAfterKill = StoredFiles.Leftovers(data).Count;
        leftAfterKill += tempsAfterKill;
        if (afterKill.Count > 0) brokenAfterKill++;

        var start = App.StartToHome(appDll, resources, data, server.BaseUrl);
        var afterStart = StoredFiles.Problems(data);
        var tempsAfterStart = StoredFiles.Leftovers(data).Count;
        leftAfterStart += tempsAfterStart;
        if (afterStart.Count > 0) brokenAfterStart++;
        // Only starts that reached home and quit cleanly give a time, so failures do not distort
        // the median.
        if (start.Home) homes.Add(start.Seconds);
        else notHome++;
        Console.WriteLine(Invariant($"round {round,2}: killed at {at:F2} s ({killed}); ")
            + (afterKill.Count == 0 ? "stored files whole" : "BROKEN: " + string.Join("; ", afterKill))
            + Invariant($", {tempsAfterKill} temporary left; next start: ")
            + (start.Home ? Invariant($"home in {start.Seconds:F2} s") : "NOT HOME: " + start.Error)
            + (afterStart.Count == 0 ? ", stored files whole" : ", BROKEN: " + string.Join("; ", afterStart))
            + Invariant($", {tempsAfterStart} temporary left"));
    }

    Console.WriteLine();
    Console.WriteLine($"kills: {rounds}; by what the app had done: " + string.Join(", ", phases.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}")));
    Console.WriteLine($"starts after a kill that reached home: {homes.Count} of {rounds}");
    if (homes.Count > 0)
        Console.WriteLine(Invariant($"time to home after a kill: median {Median(homes):F2} s, min {homes.Min():F2} s, max {homes.Max():F2} s (clean start {window:F2} s)"));
    Console.WriteLine($"data folders with a broken stored file: {brokenAfterKill} right after a kill, {brokenAfterStart} after the next start");
    Console.WriteLine($"temporary files found: {leftAfterKill} right after the kills, {leftAfterStart} after the next starts");
    // Temporary files are reported but do not affect the exit code; one broken folder or one start
    // that misses home does.
    exit = notHome == 0 && brokenAfterKill == 0 && brokenAfterStart == 0 ? 0 : 1;
}
finally
{
    // The server stops before the folder is deleted, since its root and its database lie inside.
    await server.DisposeAsync();
    try { Directory.Delete(work, recursive: true); } catch (IOException) { }
}
return exit;

static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
    throw new InvalidOperationException("repository root not found");
}

static void CopyDirectory(string from, string to)
{
    foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
    // Needed when the source has no subfolders, as the loop above then creates nothing and
    // File.Copy does not make folders.
    Directory.CreateDirectory(to);
    foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
}

/// <summary>The built app as a child process, driven over the automation protocol.</summary>
internal static class App
{
    /// <summary>
    /// Error is empty when Home is true. Seconds runs from launch to home, or to the point of
    /// giving up; a start that reached home but quit badly keeps its time with Home false.
    /// </summary>
    public sealed record Start(bool Home, double Seconds, string Error);

    private static Process Launch(string appDll, string resources, string data, string server)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { appDll, "--headless", "--automation", "--data", data, "--resources", resources, "--server", server, "--country", "US" })
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        // Keeps the error pipe drained, so a talkative app cannot block on it; the text itself is
        // dropped.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Returns null when no line comes within the limit, when the app has closed its output, or
    /// when the reply is not a JSON object.
    /// </summary>
    private static JsonObject? Send(Process app, string command, TimeSpan limit)
    {
        app.StandardInput.WriteLine(command);
        app.StandardInput.Flush();
        var line = app.StandardOutput.ReadLineAsync();
        return line.Wait(limit) && line.Result is { } text ? JsonNode.Parse(text) as JsonObject : null;
    }

    /// <summary>A start to the home screen (the first-use answers given), then a clean quit.</summary>
    public static Start StartToHome(string appDll, string resources, string data, string server)
    {
        AnswerFirstUseQuestions(data);
        var clock = Stopwatch.StartNew();
        using var app = Launch(appDll, resources, data, server);
        try
        {
            while (clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                // App time moves half a second per command and the scene is checked after each, so
                // home is noticed at the end of the step in which it appears.
                var reply = Send(app, """{"cmd":"advance","seconds":0.5}""", TimeSpan.FromSeconds(30));
                // Exit code -1 in this message means that the process is still running but silent.
                if (reply == null) return new Start(false, clock.Elapsed.TotalSeconds, $"no reply (exit {(app.HasExited ? app.ExitCode : -1)})");
                if (reply["scene"]?.GetValue<string>() == "MainScene")
                {
                    // Taken before the extra seconds and the quit, so neither counts as time to
                    // home.
                    var seconds = clock.Elapsed.TotalSeconds;
                    // A few seconds at home, so the downloads of this start finish before it quits.
                    Send(app, """{"cmd":"advance","seconds":3}""", TimeSpan.FromSeconds(30));
                    Send(app, """{"cmd":"quit"}""", TimeSpan.FromSeconds(30));
                    if (!app.WaitForExit(30_000)) return new Start(false, seconds, "did not quit");
                    // Reaching home is not enough: a nonzero exit code turns the start into a
                    // failure.
                    return app.ExitCode == 0 ? new Start(true, seconds, "") : new Start(false, seconds, $"exit code {app.ExitCode}");
                }
            }
            return new Start(false, clock.Elapsed.TotalSeconds, "still not home after 90 s");
        }
        finally
        {
            // Disposing a Process only releases the handle, so an app still running after an early
            // return or an exception has to be killed here.
            if (!app.HasExited) app.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Starts the app and kills it (SIGKILL) after <paramref name="seconds"/>; says how far its log got.</summary>
    public static string StartAndKill(string appDll, string resources, string data, string server, double seconds)
    {
        AnswerFirstUseQuestions(data);
        var log = Path.Combine(data, "logs", "chimecall.log");
        // The log can hold lines of earlier starts. Its length before launch marks where this
        // start's lines begin, and Phase reads from there.
        var logStart = File.Exists(log) ? new FileInfo(log).Length : 0;
        using var app = Launch(appDll, resources, data, server);
        // The reply to this long advance is not awaited, so the kill can arrive while the app is
        // in the middle of its work.
        app.StandardInput.WriteLine("""{"cmd":"advance","seconds":40}""");
        app.StandardInput.Flush();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        if (!app.HasExited) app.Kill(entireProcessTree: true);
        // The process must be gone before the log and the stored files are looked at, or they
        // could still change.
        app.WaitForExit();
        return Phase(log, logStart);
    }

    /// <summary>Where the killed start was, from the lines its log got to write.</summary>
    private static string Phase(string log, long from)
    {
        if (!File.Exists(log)) return "before its log";
        string text;
        using (var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            // If the log is now shorter than it was before launch, reading begins at its end: a
            // mark of 800 in a log of 500 bytes seeks to 500, finds no text and yields "starting".
            stream.Seek(Math.Min(from, stream.Length), SeekOrigin.Begin);
            text = new StreamReader(stream).ReadToEnd();
        }
        var cached = text.Split('\n').Count(l => l.Contains("[Debug] bundle '", StringComparison.Ordinal) && l.Contains("' cached", StringComparison.Ordinal));
        // The latest stage is tested first, because the log keeps the lines of the earlier ones: a
        // start that got home can also have title and bundle lines.
        if (text.Contains("title done: loading MainScene", StringComparison.Ordinal)) return "at home";
        // Four cached bundles still count as arriving; from the fifth on they count as in.
        if (text.Contains("title resolution", StringComparison.Ordinal)) return cached < 5 ? "title, bundles arriving" : "title, bundles in";
        if (cached > 0) return "intro, bundles arriving";
        return text.Contains("bundle remote path", StringComparison.Ordinal) ? "intro, before any bundle" : "starting";
    }

    // The data folder is the grown-up's: the first-use questions are answered so a start goes home.
    private static void AnswerFirstUseQuestions(string data)
    {
        var prefs = Path.Combine(data, "preferences.json");
        // A previous copy alone also counts as answered. A kill may leave just that one, and
        // writing a fresh file beside it would hide how the app copes with it.
        if (File.Exists(prefs) || File.Exists(prefs + Engine.StoredPreferences.PreviousSuffix)) return;
        Directory.CreateDirectory(data);
        File.WriteAllText(prefs, """{"policy_agree":{"int":1},"permissionNotice":{"int":1}}""");
    }
}

/// <summary>
/// Makes each start find new content: the version file's number and the contents list change, and
/// the catalogue switches between the built archives and copies of them with one extra entry (other
/// bytes, so every bundle downloads again).
/// </summary>
internal sealed class ChangingContent
{
    private readonly string root;
    /// <summary>
    /// The catalogue text as built, served in even rounds.
    /// </summary>
    private readonly string catalogA;
    /// <summary>
    /// The same catalogue pointing at the "-b" archives, served in odd rounds.
    /// </summary>
    private readonly string catalogB;

    /// <summary>
    /// Makes all variant archives once, up front; after that a round only swaps small text files.
    /// The edits go to the parsed tree, so catalogA keeps the built text.
    /// </summary>
    public ChangingContent(string root)
    {
        this.root = root;
        var bundles = Path.Combine(root, "bundles");
        catalogA = File.ReadAllText(Path.Combine(bundles, "catalog.json"));
        var catalog = JsonNode.Parse(catalogA)!.AsObject();
        foreach (var entry in catalog["bundles"]!.AsArray())
        {
            var file = entry!["file"]!.GetValue<string>();
            var variant = Path.GetFileNameWithoutExtension(file) + "-b.bundle";
            var target = Path.Combine(bundles, variant);
            File.Copy(Path.Combine(bundles, file), target, overwrite: true);
            // The archive must be closed before its bytes are read below, because in update mode
            // the changes are written out on disposal. The writer is closed first, as it is the
            // inner of the two.
            using (var zip = ZipFile.Open(target, ZipArchiveMode.Update))
            using (var writer = new StreamWriter(zip.CreateEntry("variant.marker").Open()))
                writer.Write("b");
            var bytes = File.ReadAllBytes(target);
            entry["file"] = variant;
            // Size and hash come from the finished variant, so the catalogue describes exactly the
            // bytes that the server will send.
            entry["size"] = bytes.LongLength;
            entry["sha256"] = Convert.ToHexStringLower(SHA256.HashData(bytes));
        }
        catalog["catalogVersion"] = "b-" + catalog["catalogVersion"]!.GetValue<string>();
        catalogB = catalog.ToJsonString();
    }

    /// <summary>
    /// Must run before the app is launched for the round, so that the start sees all three changes
    /// together.
    /// </summary>
    public void Next(int round)
    {
        var version = Path.Combine(root, "version", "chimecall_phone");
        var v = JsonNode.Parse(File.ReadAllText(version))!.AsObject();
        // The number grows with each round, 2 for the clean start and 3 for round 1, so it never
        // repeats within a run.
        v["version"] = round + 2;
        Replace(version, v.ToJsonString());
        var list = Path.Combine(root, "contents", "list.json");
        var l = JsonNode.Parse(File.ReadAllText(list))!.AsObject();
        l["round"] = round;
        Replace(list, l.ToJsonString());
        // The clean start, as round 0, gets the built catalogue and round 1 the variant;
        // consecutive rounds therefore never share one.
        Replace(Path.Combine(root, "bundles", "catalog.json"), round % 2 == 0 ? catalogA : catalogB);
    }

    /// <summary>
    /// The server is running meanwhile, so the text is written to a neighbouring file and moved
    /// over the old one. A request then gets the old or the new content, not a half-written file.
    /// </summary>
    private static void Replace(string path, string text)
    {
        File.WriteAllText(path + ".new", text);
        File.Move(path + ".new", path, overwrite: true);
    }
}
