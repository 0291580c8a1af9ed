// Measures update plus render per frame for a busy 2D screen drawn offscreen at 1080 × 1920.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace RenderBench;

/// <summary>
/// Measures frame cost by building the same seeded scene in a fresh runtime and offscreen device,
/// then ticking it at a fixed step. Main picks a mode from the arguments: text only, a pixel dump,
/// the turning scene alone, or by default a comparison of four variants, followed by changing texts
/// and the text timings. RunOnce creates the runtime first, sets the device switches, calls
/// BuildScene, and only then times the ticks. During each tick, Drift moves the sprites. The first
/// frame is reported apart from the steady figures, so a run needs at least two frames.
/// </summary>
public static class Program
{
    private const int Width = 1080;
    private const int Height = 1920;

    public static int Main(string[] args)
    {
        // RenderBench [frames] [runs] [--text | --scene [--renderer-blits] | --pixels FILE]: --text times only text rasters;
        // --scene draws only the turning scene (nothing else runs), for a profiler; --renderer-blits leaves one-to-one
        // copies to the renderer; --pixels writes the turning scene's last frame as RGBA bytes.
        var numbers = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var frames = numbers.Length > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 600;
        var runs = numbers.Length > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : 5;
        if (args.Contains("--text"))
        {
            TextRasters.Run(runs);
            return 0;
        }
        // The pattern binds the index and tests it in one step. When --pixels is the last argument
        // there is no file name to read, and control falls through to the modes below.
        if (Array.IndexOf(args, "--pixels") is var at and >= 0 && at + 1 < args.Length)
        {
            // The turning scene's last frame as RGBA bytes, to compare two builds' pictures byte for byte.
            using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = Width, ScreenHeight = Height });
            using var device = GraphicsDevice.Offscreen(Width, Height);
            runtime.AddSystem(new RenderSystem(device) { DrawEveryFrame = true });
            BuildScene(turning: true);
            // The step is fixed rather than measured, so motion depends on the frame count and not
            // on machine speed. With 600 frames the scene always advances ten simulated seconds.
            for (var i = 0; i < frames; i++) runtime.Tick(1 / 60.0);
            File.WriteAllBytes(args[at + 1], device.ReadPixels());
            return 0;
        }
        if (args.Contains("--scene"))
        {
            for (var run = 1; run <= runs; run++)
            {
                var r = RunOnce(frames, turning: true, directBlits: !args.Contains("--renderer-blits"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {run}: frame median {r.MedianMs:0.000} ms (process CPU {r.CpuMsPerFrame:0.000}) = engine {r.EngineMs:0.000} ms (draw submission {r.SubmitMs:0.000}) + software pixel fill {r.PresentMs:0.000} ms"));
            }
            return 0;
        }
        Console.WriteLine($"RenderBench: 500 sprites (100 of them turning), 100 texts, 50 UI images; {frames} frames offscreen at {Width} x {Height}; {runs} runs, each: " +
            "the scene, the same with turned pictures turned while drawing (no turned copies), the same with one-to-one copies left to the renderer's own blits, " +
            "and the still scene (nothing turning) as the floor");
        var results = new List<Result>();
        var direct = new List<Result>();
        var rendererBlits = new List<Result>();
        var floors = new List<Result>();
        // Running the variants in turn within each run lets a slow change in machine speed touch
        // them alike, so each ratio compares measurements taken close together.
        for (var run = 1; run <= runs; run++)
        {
            var r = RunOnce(frames, turning: true);
            var d = RunOnce(frames, turning: true, turnedCopies: false);
            var b = RunOnce(frames, turning: true, directBlits: false);
            var f = RunOnce(frames, turning: false);
            results.Add(r);
            direct.Add(d);
            rendererBlits.Add(b);
            floors.Add(f);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run}: frame median {r.MedianMs:0.000} ms (p90 {r.P90Ms:0.000}, first {r.FirstMs:0.0}; process CPU {r.CpuMsPerFrame:0.000}) = " +
                $"engine {r.EngineMs:0.000} ms (of which draw submission {r.SubmitMs:0.000}) + software pixel fill {r.PresentMs:0.000} ms; " +
                $"re-uploads {r.UploadsAfter}; draw calls {r.DrawCalls}; turned copies made {r.TurnedCopiesMade}; " +
                $"turned while drawing {d.MedianMs:0.000} ms; renderer's own blits {b.MedianMs:0.000} ms (ratio {r.MedianMs / b.MedianMs:0.00}); " +
                $"still floor {f.MedianMs:0.000} ms; ratio to the floor {r.MedianMs / f.MedianMs:0.00}"));
        }
        // Ratios are formed run by run and then summarised, which differs from dividing the
        // medians. Frames of 4, 6 and 5 ms over floors of 2, 2 and 5 ms give ratios 2, 3 and 1,
        // median 2, while the medians would give 5 / 2 = 2.5.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"whole frame: median {Stats(results.Select(r => r.MedianMs))}; turned while drawing {Stats(direct.Select(r => r.MedianMs))}; " +
            $"renderer's own blits {Stats(rendererBlits.Select(r => r.MedianMs))}, ratio {Stats(results.Zip(rendererBlits, (r, b) => r.MedianMs / b.MedianMs), "0.00", "")}; " +
            $"still floor {Stats(floors.Select(r => r.MedianMs))}; ratio to the floor {Stats(results.Zip(floors, (r, f) => r.MedianMs / f.MedianMs), "0.00", "")}; goal 4 ms"));
        // The two medians are picked independently and may come from different runs, so they need
        // not add up to the whole-frame median.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"of which engine (update + draw submission) {Median(results.Select(r => r.EngineMs)):0.000} ms, software pixel fill {Median(results.Select(r => r.PresentMs)):0.000} ms"));
        // The same screen with every text changing every frame: what a changing text costs in the whole frame.
        var changing = new List<Result>();
        // Half the runs, rounded down, but at least one, because the report reads changing[0]: 5
        // runs give 2, and 1 run still gives 1.
        for (var run = 1; run <= Math.Max(1, runs / 2); run++) changing.Add(RunOnce(frames, turning: true, changeTexts: true));
        var steadyEngine = Median(results.Select(r => r.EngineMs));
        var changingEngine = Median(changing.Select(r => r.EngineMs));
        // Both engine times exclude the pixel fill, and the difference is shared among the 100
        // texts. For example, 5 ms against 3 ms comes to 0.020 ms per changed text.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"with all 100 texts changing every frame: engine {changingEngine:0.000} ms ({changing[0].RastersAfter} rasters after frame 1), " +
            $"{(changingEngine - steadyEngine) / 100:0.000} ms per changed text (raster, upload, copy) over the unchanged-text engine time {steadyEngine:0.000} ms"));
        TextRasters.Run(runs);
        return 0;
    }

    /// <summary>"median (min a, max b)" of per-run figures.</summary>
    private static string Stats(IEnumerable<double> values, string format = "0.000", string unit = " ms")
    {
        // The list runs the lazy query once, since the median, minimum and maximum each walk the
        // values.
        var list = values.ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{Median(list).ToString(format, CultureInfo.InvariantCulture)}{unit} (min {list.Min().ToString(format, CultureInfo.InvariantCulture)}, max {list.Max().ToString(format, CultureInfo.InvariantCulture)})");
    }

    /// <summary>
    /// The median, p90, CPU, engine, submit and present figures leave out the first frame, which
    /// FirstMs holds alone. RastersAfter and UploadsAfter also count from the second frame on,
    /// DrawCalls is read after the last frame, and TurnedCopiesMade has no first-frame baseline
    /// subtracted.
    /// </summary>
    private sealed record Result(double MedianMs, double P90Ms, double FirstMs, double CpuMsPerFrame, int RastersFirstFrame, int RastersAfter, long UploadsAfter, int DrawCalls,
        double EngineMs, double SubmitMs, double PresentMs, long TurnedCopiesMade);

    /// <summary>
    /// Takes the element at half the count, so an even count yields the upper of the two middle
    /// values: of four sorted values, the third. The input must not be empty.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Runs one variant from scratch and returns its figures. Each call has its own runtime and
    /// device, so the device's counters start anew and no objects are passed on from the variant
    /// before.
    /// </summary>
    private static Result RunOnce(int frames, bool turning, bool turnedCopies = true, bool changeTexts = false, bool directBlits = true)
    {
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = Width, ScreenHeight = Height });
        using var device = GraphicsDevice.Offscreen(Width, Height);
        // Both switches are set before the first tick, so the whole run, including the first
        // frame, uses one drawing path.
        device.UseTurnedCopies = turnedCopies;
        device.UseDirectBlits = directBlits;
        var renderer = new RenderSystem(device) { DrawEveryFrame = true };
        runtime.AddSystem(renderer);
        var texts = BuildScene(turning);

        var times = new double[frames];
        var presents = new double[frames];
        var submits = new double[frames];
        var watch = new Stopwatch();
        var process = Process.GetCurrentProcess();
        var rastersFirst = 0;
        long uploadsAfterFirst = 0;
        var cpuStart = TimeSpan.Zero;
        for (var i = 0; i < frames; i++)
        {
            // The counters are cumulative, so their values after frame 0 become the baselines that
            // are subtracted at the end. This keeps the work of the first frame out of the steady
            // counts and the CPU time.
            if (i == 1)
            {
                rastersFirst = texts.Sum(t => t.RasterizeCount);
                uploadsAfterFirst = device.Textures.UploadCount;
                // Refresh drops process figures that may be cached, so the CPU time is read anew
                // here and again after the loop.
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            // The new strings hold the frame number, so each text differs from its value one frame
            // earlier. They are set before the stopwatch restarts: building them is not in the
            // frame time, though it does count in the process CPU time.
            if (changeTexts)
                for (var k = 0; k < texts.Count; k++) texts[k].Value = "Frame " + i.ToString(CultureInfo.InvariantCulture) + " · " + k.ToString(CultureInfo.InvariantCulture);
            watch.Restart();
            runtime.Tick(1 / 60.0);
            watch.Stop();
            times[i] = watch.Elapsed.TotalMilliseconds;
            // The renderer keeps only the latest frame's seconds, so they must be copied after
            // each tick, here converted to milliseconds.
            presents[i] = renderer.LastPresentSeconds * 1000;
            submits[i] = renderer.LastSubmitSeconds * 1000;
        }
        process.Refresh();
        // The baseline was taken after frame 0, so the CPU time covers frames - 1 frames. It sums
        // the time of all threads and can therefore exceed the elapsed frame time.
        var cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / (frames - 1);
        var rastersAfter = texts.Sum(t => t.RasterizeCount) - rastersFirst;
        // With 600 frames, 599 values remain: the median is at index 299 and the p90 at index 539.
        var steady = times.Skip(1).OrderBy(t => t).ToArray();
        // The subtraction comes before Skip, so k still names the same frame in both arrays.
        // Skipping first would pair each tick with the present time of the frame before it.
        var engine = times.Select((t, k) => t - presents[k]).Skip(1).OrderBy(t => t).ToArray();
        return new Result(steady[steady.Length / 2], steady[(int)(steady.Length * 0.9)], times[0], cpu, rastersFirst, rastersAfter,
            device.Textures.UploadCount - uploadsAfterFirst, renderer.LastDrawCalls,
            engine[engine.Length / 2], Median(submits.Skip(1)), Median(presents.Skip(1)), device.TurnedCopies.MadeCount);
    }

    /// <summary>
    /// Creates the camera, sprites, images and texts, and returns the texts so that RunOnce can
    /// change them and sum their raster counts.
    /// </summary>
    private static List<Text> BuildScene(bool turning)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        // The fixed seed gives each variant the same positions, speeds and fades. The turning flag
        // draws no random numbers, so the still floor differs from the turning scene only in
        // rotation.
        var random = new Random(7);
        var pictures = Enumerable.Range(0, 5).Select(i => Disc(64, i)).ToArray();
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("Sprite" + i);
            // Starts lie within 5.1 across and 9.3 up or down, inside the limits of 5.4 and 9.6
            // where Drift wraps.
            go.Transform.Position = new Vector3(random.NextSingle() * 10.2f - 5.1f, random.NextSingle() * 18.6f - 9.3f, 0);
            var r = go.AddComponent<SpriteRenderer>();
            // Five textures are shared by all 500 sprites. The picture, the fade and the turning
            // all follow i % 5, so the 100 turning sprites all show picture 0 and the faded ones
            // picture 1.
            r.Sprite = Sprite.Create(pictures[i % pictures.Length]);
            // Since 7 and 5 share no factor, every sorting layer mixes all five pictures.
            r.SortingOrder = i % 7;
            // One in five is see-through (a fade in progress); the rest are drawn as they are.
            if (i % 5 == 1) r.Color = new Color(1, 1, 1, 0.5f + 0.4f * random.NextSingle());
            var drift = go.AddComponent<Drift>();
            // A fifth of them turn as well, which is the slower path.
            drift.Turn = i % 5 == 0 && turning ? 90f : 0f;
            drift.Speed = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0);
        }

        var canvasObject = new GameObject("Canvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var panel = Panel();
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("Image" + i, canvasObject, rect: true);
            go.RectTransform!.SizeDelta = new Vector2(180, 120);
            // Five columns, with the row from integer division: image 7 is in column 2 and row 1,
            // at x = -450 + 450 = 0 and y = 860 - 190 = 670.
            go.RectTransform.AnchoredPosition = new Vector2(-450 + i % 5 * 225, 860 - i / 5 * 190);
            var image = go.AddComponent<Image>();
            image.Sprite = panel;
            image.ImageType = ImageType.Sliced;
            image.Color = new Color(0.4f + i % 3 * 0.2f, 0.7f, 1f, 0.9f);
        }
        string[] words = ["안녕하세요", "Hello!", "你好", "¡Hola!", "Olá!"];
        var texts = new List<Text>();
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject("Text" + i, canvasObject, rect: true);
            go.RectTransform!.SizeDelta = new Vector2(200, 60);
            // The same layout with tighter rows: 20 rows of five run from y = 900 down to 900 - 19
            // * 95 = -905.
            go.RectTransform.AnchoredPosition = new Vector2(-440 + i % 5 * 220, 900 - i / 5 * 95);
            var text = go.AddComponent<Text>();
            // The number makes all 100 strings distinct, although only five words are used.
            text.Value = $"{words[i % words.Length]} {i}";
            text.FontSize = 36;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleCenter;
            texts.Add(text);
        }
        return texts;
    }

    /// <summary>
    /// Draws a filled circle whose edge fades over about one pixel. The hueIndex must be 0 to 4, as
    /// it indexes the five colours.
    /// </summary>
    private static Texture2D Disc(int size, int hueIndex)
    {
        var t = new Texture2D(size, size);
        var c = new[] { new Color32(255, 107, 107), new Color32(255, 166, 43), new Color32(63, 195, 128), new Color32(77, 166, 255), new Color32(167, 123, 255) }[hueIndex];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Adding 0.5 measures from the centre of the pixel, which keeps the disc symmetric
                // in the texture.
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // For size 64 the radius is 32: a distance of 31 or less is opaque, 31.5 gives 0.5
                // and so alpha 127, and 32 or more is clear.
                var a = Math.Clamp(r - d, 0f, 1f);
                t.SetPixel32(x, y, c with { A = (byte)(a * 255) });
            }
        return t;
    }

    private static Sprite Panel()
    {
        var t = new Texture2D(64, 64);
        for (var y = 0; y < 64; y++) for (var x = 0; x < 64; x++) t.SetPixel32(x, y, new Color32(255, 255, 255));
        return Sprite.Create(t, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new Vector4(16));
    }
}

/// <summary>Moves (and optionally turns) its object every frame, wrapping at the screen edges.</summary>
public sealed class Drift : Component
{
    public Vector3 Speed { get; set; }
    public float Turn { get; set; }

    protected override void Update()
    {
        var p = Transform.Position + Speed * Time.DeltaTime;
        // The shift equals the full width of the range, so an object leaving on one side enters on
        // the other at the same overshoot: 5.45 becomes -5.35. One shift is enough as long as a
        // step is shorter than that width.
        if (p.X > 5.4f) p.X -= 10.8f; else if (p.X < -5.4f) p.X += 10.8f;
        if (p.Y > 9.6f) p.Y -= 19.2f; else if (p.Y < -9.6f) p.Y += 19.2f;
        Transform.Position = p;
        // The remainder keeps the angle below a full turn: 359.5 + 1.5 becomes 1.
        if (Turn != 0) Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = (Transform.LocalEulerAngles.Z + Turn * Time.DeltaTime) % 360f };
    }
}
