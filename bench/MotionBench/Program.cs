// Measures the frame cost of the motion systems in a headless runtime; each figure is the median of several runs.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Tweening;

// Each frame scenario is a set-up callback that fills a new runtime; Measure then ticks that
// runtime in fixed steps of 1/60 s, as fast as it can, and Report prints the median and range.
// Work done in the callback is not timed, which lets a scenario bring its world into the wanted
// state first. The point query has its own loop because it times calls, not frames. The empty
// frame shows what a tick costs before any scenario adds to it.
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
Console.WriteLine($"motion systems, median of {runs} runs (min .. max)");

Report("empty frame (baseline)", Measure(runs, 600, _ => { }));

Report("physics: 200 boxes falling into a pile (first 3 s)", Measure(runs, 180, rt =>
{
    Ground();
    // Remainder and whole-number division lay out 20 columns and 10 rows: box 25 is column 5, row
    // 1, at (-1.9, -4.9). The 0.42 spacing leaves a small gap between boxes 0.4 wide.
    for (var i = 0; i < 200; i++) Box(new Vector2(-4 + i % 20 * 0.42f, -6 + i / 20 * 1.1f), 0.4f);
}));

var asleep = 0;
Report("physics: the same 200 boxes 14 s later, at rest", Measure(runs, 600, rt =>
{
    Ground();
    var bodies = new List<Rigidbody2D>();
    for (var i = 0; i < 200; i++) bodies.Add(Box(new Vector2(-4 + i % 20 * 0.42f, -6 + i / 20 * 1.1f), 0.4f)!);
    // These 840 ticks belong to the set-up, so the pile settles off the clock.
    for (var i = 0; i < 60 * 14; i++) rt.Tick(1 / 60.0);
    // Overwritten by every run, so the count printed afterwards is the last run's, taken just
    // before its timing began.
    asleep = bodies.Count(b => b.IsSleeping);
}));
Console.WriteLine($"    ({asleep} of 200 asleep when measured)");

var queryMicros = new List<double>();
for (var r = 0; r < runs; r++)
{
    using var rt = new Runtime();
    var world = rt.GetOrAddSystem<PhysicsWorld2D>();
    // Centres span 0 to 0.45 across and 0 to 0.95 up, and each box reaches 1 from its centre, so
    // the point (0.5, 0.5) lies inside all 200.
    for (var i = 0; i < 200; i++) Box(new Vector2((i % 10) * 0.05f, (i / 10) * 0.05f), 2f, dynamic: false);
    rt.Tick(1 / 60.0);
    // Untimed queries first, so that first-call costs stay out of the figure.
    for (var i = 0; i < 200; i++) world.OverlapPointAll(new Vector2(0.5f, 0.5f));
    var sw = Stopwatch.StartNew();
    const int queries = 2000;
    var hits = 0;
    for (var i = 0; i < queries; i++) hits += world.OverlapPointAll(new Vector2(0.5f, 0.5f)).Count;
    // Total milliseconds become microseconds per query: 10 ms over 2,000 queries is 5 µs.
    queryMicros.Add(sw.Elapsed.TotalMilliseconds * 1000 / queries);
    if (hits != queries * 200) throw new InvalidOperationException($"expected every query to find 200 colliders, got {hits / queries}");
}
Report("point query: all 200 overlapping colliders, sorted", queryMicros, "µs per query");

Report("tweens: 2,000 running (restarted as they end)", Measure(runs, 600, rt =>
{
    for (var i = 0; i < 2000; i++) Restart(new GameObject("t" + i).Transform, i);
}));

var clip = new AnimationClip(1f,
[
    new PropertyTrack("", AnimatedProperty.Position, [0f, 0.5f, 1f], [Vector4.Zero, new(0, 1, 0, 0), Vector4.Zero]),
    new PropertyTrack("", AnimatedProperty.Scale, [0f, 1f], [Vector4.One, new(1.2f, 0.8f, 1, 0)]),
    new PropertyTrack("", AnimatedProperty.Rotation, [0f, 1f], [Vector4.Zero, new(0, 0, 360, 0)]),
], [new AnimationEvent(0.5f, "Cue", 1.0)]);
// One controller and clip serve all 500 animators in every run, so building them is never timed.
var controller = new AnimatorController([new AnimatorStateDefinition("loop", clip, 1f, true)], []);
Report("animators: 500 looping a 3-track clip with an event", Measure(runs, 600, rt =>
{
    for (var i = 0; i < 500; i++)
    {
        var go = new GameObject("a" + i);
        go.AddComponent<CueSink>();
        go.AddComponent<Animator>().Controller = controller;
    }
}));

Report("particles: 50 bursts of 40, replayed as they end", Measure(runs, 600, rt =>
{
    for (var i = 0; i < 50; i++)
    {
        var burst = new GameObject("p" + i).AddComponent<ParticleBurst>();
        burst.Count = 40;
        // Seeds 1 to 50 differ between bursts but repeat from run to run.
        burst.Seed = i + 1;
        burst.GameObject.AddComponent<Replayer>();
    }
}));

// A floor between two walls, so that the whole pile stays in and can come to rest.
static void Ground()
{
    // The floor's top is at -7.5 and the walls' inner faces are at -4.75 and 4.75, so the grid of
    // boxes starts above the one and between the others.
    var g = new GameObject("ground");
    g.Transform.Position = new Vector3(0, -8, 0);
    g.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
    foreach (var x in new[] { -5f, 5f })
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(x, -2, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 12);
    }
}

// Without a body the box is a collider only and the result is null; callers that use the result
// must leave dynamic on.
static Rigidbody2D? Box(Vector2 at, float size, bool dynamic = true)
{
    var go = new GameObject("box");
    go.Transform.Position = new Vector3(at, 0);
    go.AddComponent<BoxCollider2D>().Size = new Vector2(size);
    return dynamic ? go.AddComponent<Rigidbody2D>() : null;
}

// Each completion starts the next move with i one higher, which keeps the number of running tweens
// steady. For i = 12 the target is (5, 2) in 0.6 s, then (6, 3) in 0.65 s.
static void Restart(Transform t, int i) =>
    t.LocalMoveTo(new Vector3(i % 7, i % 5, 0), 0.5f + i % 10 * 0.05f).SetEase(Ease.OutBack).OnComplete(() => Restart(t, i + 1));

// Runs the frames in a fresh runtime per run and returns milliseconds per frame.
static List<double> Measure(int runs, int frames, Action<Runtime> setUp)
{
    var result = new List<double>();
    for (var r = 0; r < runs + 1; r++)
    {
        // Disposed at the end of each pass, before the next runtime is created.
        using var rt = new Runtime();
        setUp(rt);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) rt.Tick(1 / 60.0);
        // The first run warms up the JIT and is not counted.
        if (r > 0) result.Add(sw.Elapsed.TotalMilliseconds / frames);
    }
    return result;
}

static void Report(string what, List<double> values, string unit = "ms per frame")
{
    // Sorts the caller's list in place; the first and last entries are then the range, and the
    // median of 7 is the fourth.
    values.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {what}: {values[values.Count / 2]:0.000} {unit} ({values[0]:0.000} .. {values[^1]:0.000})"));
}

internal sealed class CueSink : Component
{
    public int cues;
    public void Cue(int n) => cues += n;
}

/// <summary>
/// Checks its burst on every update and plays it again once it has ended, so particles keep coming
/// for all measured frames. It must sit on the same object as the burst, and its lookup is part of
/// the measured cost.
/// </summary>
internal sealed class Replayer : Component
{
    protected override void Update()
    {
        var burst = GetComponent<ParticleBurst>()!;
        if (!burst.IsPlaying) burst.Play();
    }
}
