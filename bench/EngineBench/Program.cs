// Measures how many frames per second the headless frame loop runs for 2,000 updating objects and 200 steps.
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;

// Builds a scene of Mover objects under one root, gives some of them a running step, and times how
// fast the host gets through frames. After a warm-up, each run steps a fixed number of frames and
// turns the elapsed time into frames per second. All runs go on with the same scene, so the load
// has to stay constant throughout.
const int Objects = 2000;
const int Steps = 200;
const int FramesPerRun = 3000;
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;

var data = Path.Combine(Path.GetTempPath(), "engine-bench-" + Environment.ProcessId);
using var host = HeadlessHost.ForTests(data);
var rt = host.Runtime;
var root = new GameObject("Root");
for (var i = 0; i < Objects; i++)
{
    var go = new GameObject("Mover" + i, root);
    go.AddComponent<Mover>().phase = i;
}
// Each step runs on a different child, so Steps must not exceed Objects.
for (var i = 0; i < Steps; i++) root.GetChild(i).GetComponent<Mover>()!.StartStep(Mover.Wander(i));

for (var i = 0; i < 300; i++) host.StepFrame(); // warm up the JIT

var fps = new List<double>();
for (var r = 0; r < runs; r++)
{
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < FramesPerRun; i++) host.StepFrame();
    fps.Add(FramesPerRun / sw.Elapsed.TotalSeconds);
}
// Sorting in place makes the first value the minimum, the last the maximum and, with seven runs,
// fps[3] the median.
fps.Sort();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"headless frame loop, {Objects} objects with Update, {Steps} running steps, {FramesPerRun} frames x {runs} runs"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frames per second: median {fps[fps.Count / 2]:0} (min {fps[0]:0}, max {fps[^1]:0}); live updates {rt.Lifecycle.LiveUpdateCount}, steps {rt.Steps.RunningCount}"));
Directory.Delete(data, true);

internal sealed class Mover : Component
{
    public float phase;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        // The position is written anew each frame, and the phase keeps the objects from moving in
        // unison.
        Transform.LocalPosition = p with { X = MathF.Sin((float)Runtime.Clock.Time + phase) };
    }

    /// <summary>
    /// Never ends, so the steps do not run out during the measurement. It cycles through three
    /// kinds of wait, built once and reused; the timed one lasts 0.05 to 0.09 s, for example 0.07 s
    /// for seed 7.
    /// </summary>
    public static IEnumerator Wander(int seed)
    {
        var waits = new object?[] { null, new WaitSeconds(0.05f + seed % 5 * 0.01f), WaitEndOfFrame.Instance };
        for (var i = 0; ; i++) yield return waits[i % waits.Length];
    }
}
