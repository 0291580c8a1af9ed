// A headless main scene with virtual cameras, a private gallery folder and a test view, and helpers to run the camera's steps.
using System.Collections;
using ChimeCall.App;
using ChimeCall.Phone;
using ChimeCall.Photos;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Tests.Photos;

public sealed class CameraWorld : IDisposable
{
    public const string ViewName = "TestView";
    private readonly List<string> log = new();

    /// <summary>
    /// <paramref name="camera"/> and <paramref name="cameraSize"/> set the virtual cameras; the
    /// camera permission is granted unless <paramref name="permission"/> says "deny".
    /// </summary>
    public CameraWorld(string camera = "virtual", string? cameraSize = null, string permission = "grant", string? pictures = null, params string[] extra)
    {
        AutoCall.ResetFlags();
        SwipeTest.curState = 0;
        SwipeTest.swipeStep = null;
        Pictures = pictures ?? Path.Combine(Path.GetTempPath(), "chimecall-tests", "pictures-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--camera", camera, "--" + permission, "camera", "--pictures", Pictures, "--language", "en", "--country", "US" };
        if (cameraSize != null) args.AddRange(["--camera-size", cameraSize]);
        args.AddRange(["--resources", PhotoBundle]);
        args.AddRange(extra);
        World = new AppWorld(args.ToArray());
        Runtime.Log.LineWritten += line => { lock (log) log.Add(line.Text); };
    }

    public AppWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public string Pictures { get; }
    public string Album => Path.Combine(Pictures, DeviceCam.GalleryAlbum);
    public string Storage => Path.Combine(World.DataPath, DeviceCam.StorageFolder);
    public IReadOnlyList<string> Log { get { lock (log) return log.ToList(); } }

    /// <summary>Loads the main scene and adds a camera view under its own canvas.</summary>
    public DeviceCam MainScene()
    {
        Runtime.Scenes.LoadScene("MainScene");
        World.Frames(3);
        var canvas = new GameObject("TestCanvas", rect: true);
        canvas.AddComponent<Canvas>();
        new GameObject(ViewName, canvas, rect: true).AddComponent<RawImage>();
        World.Frames(1);
        return Cam;
    }

    /// <summary>The photo bundle's staged files, used as a resource folder.</summary>
    public static string PhotoBundle => Path.Combine(AppWorld.RepositoryRoot(), "build", "content", "BundleSources", "photo");

    /// <summary>Loads the main scene with the photo template registered, as the game loader registers it after its download.</summary>
    public void HomeWithPhotoApp()
    {
        ChimecallGameLoader.Instance.addressTemplates["photo"] = Runtime.Resources.Load<Template>("photo")
            ?? throw new InvalidOperationException("no photo template in " + PhotoBundle);
        Runtime.Scenes.LoadScene("MainScene");
        World.Frames(3);
    }

    /// <summary>Taps the Photo icon and waits for the permission check and the slide.</summary>
    public PhotoDepth OpenCameraScreen()
    {
        Tap(GameObject.Find("Photo") ?? throw new InvalidOperationException("no Photo icon"));
        World.Seconds(0.8);
        return Objects.FindObjectOfType<PhotoDepth>() ?? throw new InvalidOperationException("the camera screen did not open");
    }

    public void Tap(GameObject go)
    {
        var at = (ScreenPlacement.ScreenRect(go) ?? throw new InvalidOperationException($"'{go.Name}' has no screen rectangle")).Center;
        Runtime.Input.FingerDown(0, at.X, at.Y);
        World.Frames(1);
        Runtime.Input.FingerUp(0, at.X, at.Y);
        World.Frames(1);
    }

    public void Tap(string name) => Tap(GameObject.Find(name) ?? throw new InvalidOperationException($"no active '{name}'"));

    public void BackKey()
    {
        Runtime.Input.KeyDown(Key.Back);
        World.Frames(1);
        Runtime.Input.KeyUp(Key.Back);
        World.Frames(1);
        World.Seconds(0.6);
    }

    public static DeviceCam Cam => DeviceCam.Instance ?? throw new InvalidOperationException("no camera component");
    public static RawImage View => GameObject.Find(ViewName)!.GetComponent<RawImage>()!;

    /// <summary>Shows the feed in the test view and lets the first pictures arrive.</summary>
    public void ShowFeed(bool isCall = false)
    {
        Cam.SetCameraTexture(ViewName, isCall);
        World.Frames(6);
    }

    /// <summary>Runs a step of the camera component to its end.</summary>
    public void Run(IEnumerator routine)
    {
        var step = Cam.StartStep(routine);
        Assert.True(WaitFor(() => step.IsDone), "the camera step did not end");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, for at most 30 s of real time: captures wait for work on other threads.</summary>
    public bool WaitFor(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (condition()) return true;
            World.Frames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>A frame picture: see-through (alpha 0) except a border of opaque pink and the given pixels.</summary>
    public static Texture2D Frame(int size, params (int X, int Y, Color32 Colour)[] pixels)
    {
        var frame = new Texture2D(size, size) { Name = "photo_frame_07" };
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var border = x < 8 || y < 8 || x >= size - 8 || y >= size - 8;
            frame.SetPixel32(x, y, border ? new Color32(255, 105, 180) : new Color32(0, 0, 0, 0));
        }
        foreach (var (x, y, colour) in pixels) frame.SetPixel32(x, y, colour);
        return frame;
    }

    public static Texture2D ReadPicture(string file) =>
        Texture2D.FromEncoded(File.ReadAllBytes(file)) ?? throw new InvalidOperationException($"{file} is not a picture");

    public string[] GalleryFiles() => Directory.Exists(Album) ? Directory.GetFiles(Album).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray() : [];

    public void Dispose()
    {
        World.Dispose();
        try { if (Directory.Exists(Pictures)) Directory.Delete(Pictures, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
