// Frame cost of the ice-cream game with a 30-scoop tower, headless, against the home screen's frame in the same run.
using System.Diagnostics;
using System.Globalization;
using ChimeCall.App;
using ChimeCall.Games;
using ContentServer;
using Engine;
using Engine.Hosting;

var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
const int Scoops = 30;
const int Frames = 600;

var repo = FindRepository();
var resources = Path.Combine(repo, "build", "content", "Resources");
var work = Path.Combine(Path.GetTempPath(), "icecreambench-" + Guid.NewGuid().ToString("N"));
var options = new ContentServerOptions { Root = Path.Combine(repo, "build", "content", "Server"), DatabasePath = Path.Combine(work, "events.sqlite") };
// Port 0 lets the system choose a free port; the address actually bound is read from
// server.BaseUrl.
options.Urls.Add("http://127.0.0.1:0");
// The engine makes itself this thread's context: the server's awaits run on the thread pool.
var server = Task.Run(() => ContentServerApp.StartAsync(options)).GetAwaiter().GetResult();
var home = new List<double>();
var rest = new List<double>();
var falling = new List<double>();
var drawn = new List<double>();
var homeDrawn = new List<double>();
try
{
    Console.WriteLine($"ice-cream game, {Scoops}-scoop tower, headless 1080x1920; per run {Frames} frames; {runs} runs after one uncounted");
    // Run 0 goes through every step as a warm-up, and its figures are dropped near the end of the
    // loop. The five lists are filled together, so the same index means the same run in each,
    // which Report relies on.
    for (var run = 0; run <= runs; run++)
    {
        using var host = new HeadlessHost(ChimeCall.ChimeCallCommandLine.Parse(["--headless", "--data", Path.Combine(work, "data" + run), "--resources", resources,
            "--server", server.BaseUrl, "--country", "US"]));
        var rt = host.Runtime;
        // The seed depends only on the run number, so a repeated bench draws the same numbers run
        // by run.
        rt.Random = new Random(run + 1);
        rt.Preferences.SetInt(IceCreamDepth.FirstGameKey, IceCreamDepth.TutorialGames);
        var loader = ChimecallGameLoader.Instance;
        loader.LoadAssetUseAddressKey("icecream");
        // The bundle is fetched before any timing, so its download does not land in the measured
        // frames.
        if (!Until(host, () => loader.GetObject("icecream") != null, 30)) throw new InvalidOperationException("the icecream bundle did not arrive");
        rt.Scenes.LoadScene("MainScene");
        Step(host, 120);
        var homeUpdate = Time(host, Frames);
        host.Renderer!.DrawEveryFrame = true;
        // Drawn frames are averaged over a quarter of the count, 600 / 4 = 150.
        var homeDraw = Time(host, Frames / 4);
        // Drawing goes off again so that the falls and the tower at rest are timed as updates
        // only, like the floor they are compared with.
        host.Renderer.DrawEveryFrame = false;

        Tap(host, ScreenPlacement.ScreenRect(GameObject.Find("IceCream")!)!.Value.Center);
        if (!Until(host, () => Objects.FindObjectOfType<IceCreamDepth>() is { swing: not null }, 10)) throw new InvalidOperationException("the game did not start");
        var game = Objects.FindObjectOfType<IceCreamDepth>()!;
        var fallFrames = new List<double>();
        while (game.Stack!.ChildCount < Scoops)
        {
            // Drops only an untouched scoop that hangs within 30 units of the middle, so it comes
            // down on the tower; otherwise frames are stepped until the swing brings it there.
            if (!Until(host, () => game.swing != null && game.nowChunk is { isTouch: false } p && MathF.Abs(p.Transform.LocalPosition.X) < 30, 20))
                throw new InvalidOperationException("no scoop to drop");
            // The reference is kept because the loop below must follow this scoop even if nowChunk
            // moves on to another.
            var piece = game.nowChunk!;
            Tap(host, new System.Numerics.Vector2(540, 1500));
            // The frames of the fall and the settling, until the scoop has landed.
            while (!piece.isLanding)
            {
                // An active score object is taken as the end of the game. Without this check the
                // loop could wait forever for a landing.
                if (game.Score!.ActiveSelf) throw new InvalidOperationException($"the tower fell at {game.Stack.ChildCount} scoops");
                var sw = Stopwatch.StartNew();
                host.StepFrame();
                fallFrames.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        // Lets the next scoop appear, so the figure at rest includes one swinging.
        Until(host, () => game.swing != null, 5);
        var atRest = Time(host, Frames);
        host.Renderer.DrawEveryFrame = true;
        var withDrawing = Time(host, Frames / 4);
        if (run == 0) continue;
        home.Add(homeUpdate);
        homeDrawn.Add(homeDraw);
        rest.Add(atRest);
        falling.Add(fallFrames.Average());
        drawn.Add(withDrawing);
    }
    Report("home screen, update only (floor)", home, home);
    Report($"tower of {Scoops} at rest, a scoop swinging, update only", rest, home);
    Report($"while a scoop falls onto {Scoops - 1} and settles, update only", falling, home);
    Report("home screen, update + offscreen drawing", homeDrawn, homeDrawn);
    Report($"tower of {Scoops}, update + offscreen drawing", drawn, homeDrawn);
}
finally
{
    // Disposed through the thread pool for the same reason as the start: this thread blocks here,
    // so continuations posted to its context could not run.
    Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
    try { Directory.Delete(work, recursive: true); } catch (IOException) { }
}
return 0;

static void Report(string what, List<double> values, List<double> floor)
{
    // Each value is divided by the floor of its own run before the median is taken, so a run
    // slowed as a whole barely shifts the ratio: 3.0 ms over 1.5 ms and 6.0 over 3.0 both give 2.
    // A list passed as its own floor gives 1.
    var ratios = values.Zip(floor, (v, f) => v / f).ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {what,-56} median {Median(values),7:F3} ms (min {values.Min():F3}, max {values.Max():F3}); x{Median(ratios):F2} the floor of the same run"));
}

static double Median(List<double> v)
{
    // An even count averages the two middle values: 1, 2, 4, 8 gives 3. The list must not be
    // empty.
    var s = v.Order().ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

// Times the whole batch and divides, so the result is a mean and single slow frames are not
// visible in it.
static double Time(HeadlessHost host, int frames)
{
    var sw = Stopwatch.StartNew();
    Step(host, frames);
    return sw.Elapsed.TotalMilliseconds / frames;
}

static void Step(HeadlessHost host, int frames)
{
    for (var i = 0; i < frames; i++) host.StepFrame();
}

// The limit is counted in frames at 60 per second, so 10 means at most 600 frames whatever the
// real time. The short sleep on every fourth frame gives background work, such as a download, real
// time to proceed. The last check covers the state after the final step.
static bool Until(HeadlessHost host, Func<bool> condition, double seconds)
{
    for (var i = 0; i < seconds * 60; i++)
    {
        if (condition()) return true;
        host.StepFrame();
        if (i % 4 == 0) Thread.Sleep(1);
    }
    return condition();
}

// Press and release are given separate frames, so the game sees the finger down before it sees it
// lifted.
static void Tap(HeadlessHost host, System.Numerics.Vector2 at)
{
    host.Runtime.Input.FingerDown(0, at.X, at.Y);
    host.StepFrame();
    host.Runtime.Input.FingerUp(0, at.X, at.Y);
    host.StepFrame();
}

static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
    throw new InvalidOperationException("repository root not found");
}
