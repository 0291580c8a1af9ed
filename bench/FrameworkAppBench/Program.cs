// Measures the language-aware resource lookup against a plain load, opening and drawing an alert, and placing and drawing the permission notice.
using System.Diagnostics;
using System.Globalization;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;
using Engine.Hosting;

var root = FindRoot();
var resources = Path.Combine(root, "build", "content", "Resources");
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
var data = Path.Combine(Path.GetTempPath(), "fwbench-" + Environment.ProcessId);
using var host = new HeadlessHost(ChimeCall.ChimeCallCommandLine.Parse(["--headless", "--data", data, "--resources", resources, "--language", "ko_KR"]));
host.StepFrame();
// Every frame is drawn offscreen, as a window would be.
host.Renderer!.DrawEveryFrame = true;

// 1. Lookups (the engine caches loaded assets, so this is the lookup's own cost): a Korean copy that exists, a picture with only the neutral copy, and the same neutral picture loaded directly.
Report("load, language copy (Permission/Images/vtpermission_camera, ko)", Time(runs, () => VTResourceLoader.Load<Sprite>("Permission/Images/vtpermission_camera", SystemLanguage.Korean)));
Report("load, neutral through the loader (Permission/Images/vtpermission_camera, Thai -> en)", Time(runs, () => VTResourceLoader.Load<Sprite>("Permission/Images/vtpermission_camera", SystemLanguage.Thai)));
Report("load, plain resource (Permission/Images/vtpermission_camera)", Time(runs, () => Resources.Load<Sprite>("Permission/Images/vtpermission_camera")));

// 2. Two drawn frames with nothing opened (the base), then an alert: open, a drawn frame (text rasterised), answered, a drawn frame.
Report("base: two drawn frames", Time(Math.Max(10, runs / 10), () => { host.StepFrame(); host.StepFrame(); }));
Report("alert: open + two drawn frames", Time(Math.Max(10, runs / 10), () =>
{
    VTNativePopupController.ShowPopupCustom("ChimeCall", LocalizationTable.GetText("fatal_failed_to_connect_to_server"), null, null, () => { }, () => { });
    host.StepFrame();
    NativePopupOverlay.Instance.Alerts[^1].Cancel();
    host.StepFrame();
}));

// 3. The permission notice: placed from its template, one frame, drawn, then removed.
Report("permission notice: place + two drawn frames", Time(Math.Max(10, runs / 10), () =>
{
    host.Runtime.Preferences.DeleteKey(VTPermissionNotice.NoticeKey);
    VTNativePopupController.ShowPermissionNotice();
    host.StepFrame();
    Objects.FindObjectOfType<VTPermissionNotice>()!.OnClickConfirm();
    host.StepFrame();
}));

try { Directory.Delete(data, true); } catch (IOException) { }
return 0;

static List<double> Time(int n, Action a)
{
    for (var i = 0; i < Math.Min(5, n); i++) a();
    var list = new List<double>(n);
    for (var i = 0; i < n; i++)
    {
        var sw = Stopwatch.StartNew();
        a();
        list.Add(sw.Elapsed.TotalMilliseconds);
    }
    return list;
}

static void Report(string what, List<double> ms)
{
    ms.Sort();
    double P(double q) => ms[(int)Math.Min(ms.Count - 1, Math.Round(q * (ms.Count - 1)))];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: median {P(0.5):F4} ms, p90 {P(0.9):F4} ms, n={ms.Count}"));
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
    throw new InvalidOperationException("repository root not found");
}
