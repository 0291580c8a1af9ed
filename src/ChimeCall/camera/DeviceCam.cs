// The one camera of the app: the live feed shown in whichever screen image asks for it, the camera switch, the flash, and the four captures.
using System.Collections;
using System.Numerics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.Devices;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Photos;

/// <summary>
/// Camera 0 is the back camera and camera 1 the front one; a device that lists one camera uses it
/// for both (the feed then stays on the front side: switching needs two cameras). The feed is laid
/// out as a phone's camera delivers it and the view is turned back (back camera a quarter turn
/// clockwise; front camera mirrored and a quarter turn the other way), so the child sees an upright,
/// mirror-like picture, and the framed photos are composed with the same turn. Composing, encoding
/// and writing run off the engine thread; the steps wait for them and go on in the engine thread.
/// </summary>
public sealed class DeviceCam : Component
{
    public const float PhotoHeight = 1440f;
    public const float CallHeight = 1080f;
    public const int RequestedWidth = 1920;
    /// <summary>Frame alpha below which the camera shows through: framed photo, puzzle photo.</summary>
    public const float FrameThreshold = 0.7f;
    public const float PuzzleThreshold = 0.9f;
    public const string StorageFolder = "Storage";
    public const string ScreenShotFolder = "ScreenShot";
    public const string GalleryAlbum = "chimecall";
    public const string PreviewTemplate = "Prefabs/preview";
    public const string StorageFile = "/storage.png";
    public const string PuzzleFile = "/puzzle.png";

    private sealed class ClassState
    {
        public DeviceCam? instance;
        public int localCaptureSaveState;
    }

    private static readonly RunState<ClassState> state = new(_ => new ClassState());

    /// <summary>The camera component; set by the first one created (again once that one is gone).</summary>
    public static DeviceCam? Instance => state.Current.instance is { } cam && cam.IsAlive() ? cam : null;

    /// <summary>The child's answer to a profile capture: 0 not yet, 1 keep, -1 throw away.</summary>
    public static int localCaptureSaveState
    {
        get => state.Current.localCaptureSaveState;
        set => state.Current.localCaptureSaveState = value;
    }

    /// <summary>The live feed: made on first use, then kept for the whole run.</summary>
    public CameraFeed? webcamTexture;
    /// <summary>The platform's camera list, read once.</summary>
    public IReadOnlyList<CameraDevice>? webCamDevices;
    /// <summary>The image that shows the feed now.</summary>
    public RawImage? curRawImage;
    // The feed was stopped because its image was hidden, not gone: showing that image again plays it again.
    private bool stoppedWhileHidden;
    public Engine.Camera? cam;
    /// <summary>The "ScreenShot" folder (profile pictures) and the "Storage" folder (framed and puzzle photos).</summary>
    public string path = "";
    public string storagePath = "";
    public AudioClip? cameraClip;
    /// <summary>Full-screen layer for the flash and the dim.</summary>
    public Image? flashImage;
    public GameObject? profileOKBtn;
    public GameObject? profileDeleteBtn;
    /// <summary>The frame picture for the next framed photo.</summary>
    public Texture2D? tempTexture;
    /// <summary>Feed width before the last start or switch.</summary>
    public float oldCamSizeX;
    public bool isFrontFace;
    /// <summary>Wanted picture height: 1440, or 1080 for video calls.</summary>
    public float m_Camsize = PhotoHeight;

    /// <summary>The camera the feed is on: 0 back, 1 front, -1 none yet.</summary>
    private int feedCamera = -1;
    private TimedStep? profileCapture;

    /// <summary>A profile capture is being taken or waits for the child's answer.</summary>
    public bool ProfileCaptureRunning => profileCapture is { IsDone: false };

    /// <summary>True unless the camera permission is denied (asking counts as permitted).</summary>
    public static bool IsPermitted() => VTPermissionOperator.CheckPermission(PermissionType.Camera) != PermissionState.Denied;

    protected override void Awake()
    {
        if (Instance != null) return;
        cam = GetComponent<Engine.Camera>();
        path = Path.Combine(Runtime.DataPath, ScreenShotFolder);
        storagePath = Path.Combine(Runtime.DataPath, StorageFolder);
        state.Current.instance = this;
    }

    protected override void OnDestroy()
    {
        if (state.Current.instance != this) return;
        webcamTexture?.Stop();
        state.Current.instance = null;
    }

    /// <summary>Keeps the showing image on the feed's picture, which exists from the first camera frame on.</summary>
    protected override void Update()
    {
        // Once the screen that showed the feed is gone the camera goes off (the next screen that
        // shows it plays it again): no camera runs, nor holds its pictures, while the child is home.
        if (!curRawImage.IsAlive())
        {
            if (webcamTexture is { IsOpen: true } idle) idle.Stop();
            stoppedWhileHidden = false;
            return;
        }
        // A screen that is only put away (the message screen stays in the home scene) hides its image:
        // the camera goes off too, and on again if the same image shows once more.
        if (!curRawImage.GameObject.ActiveInHierarchy)
        {
            if (webcamTexture is { IsOpen: true } hidden)
            {
                // Only a feed that was playing comes back by itself; a paused one waits for its screen.
                stoppedWhileHidden = hidden.IsPlaying;
                hidden.Stop();
            }
            return;
        }
        if (stoppedWhileHidden)
        {
            stoppedWhileHidden = false;
            if (IsPermitted()) webcamTexture?.Play();
        }
        if (webcamTexture?.Texture is not { } picture || curRawImage.Texture == picture) return;
        curRawImage.Texture = picture;
        curRawImage.Enabled = true;
    }

    public Engine.Camera? GetCam() => cam;
    public string GetPath() => path;

    /// <summary>Shows the feed in the screen image named <paramref name="name"/>, on the front camera, at the wanted height of a call or a photo.</summary>
    public void SetCameraTexture(string name, bool isCall)
    {
        m_Camsize = isCall ? CallHeight : PhotoHeight;
        if (IsPermitted()) StartStep(ShowFeed(name));
    }

    private IEnumerator ShowFeed(string name)
    {
        yield return WaitEndOfFrame.Instance;
        var target = GameObject.Find(name);
        if (target?.GetComponent<RawImage>() is not { } image) yield break;
        curRawImage = image;
        stoppedWhileHidden = false;
        if (image.Texture == null) image.Enabled = false;
        if (!IsPermitted()) yield break;
        if (webcamTexture == null)
        {
            // The first screen that uses the camera decides the requested size for the whole run.
            webcamTexture = new CameraFeed(Runtime, RequestedWidth, (int)m_Camsize) { Layout = CameraFrameLayout.PhoneFront };
            oldCamSizeX = webcamTexture.Width;
            isFrontFace = true;
            StartStep(corChangeSizeCheck());
        }
        webCamDevices ??= CameraDevices.Devices.ToArray();
        if (webCamDevices.Count > 0)
        {
            PutOn(1);
            if (!webcamTexture.IsPlaying) webcamTexture.Play();
            if (webcamTexture.Texture != null) { image.Texture = webcamTexture.Texture; image.Enabled = true; }
            CurFaceCheck();
        }
        yield return null;
        SizeView();
    }

    /// <summary>Puts the feed on camera 0 (back) or 1 (front); with one camera that one serves as both.</summary>
    private void PutOn(int camera)
    {
        if (webcamTexture == null || webCamDevices is not { Count: > 0 } devices) return;
        feedCamera = camera;
        isFrontFace = camera != 0;
        webcamTexture.Layout = camera == 0 ? CameraFrameLayout.PhoneBack : CameraFrameLayout.PhoneFront;
        webcamTexture.DeviceName = devices[Math.Min(camera, devices.Count - 1)].Name;
    }

    /// <summary>The view's size: the feed's, enlarged to the wanted height when the feed is lower.</summary>
    private void SizeView()
    {
        if (webcamTexture == null || !curRawImage.IsAlive()) return;
        float w = webcamTexture.Width, h = webcamTexture.Height;
        curRawImage.RectTransform.SizeDelta = m_Camsize > h ? new Vector2(w * m_Camsize / h, m_Camsize) : new Vector2(w, h);
    }

    /// <summary>The view's turn: a quarter turn clockwise for the back camera; mirrored and a quarter turn anticlockwise for the front one.</summary>
    public void CurFaceCheck()
    {
        if (!IsPermitted() || !curRawImage.IsAlive()) return;
        var view = curRawImage.Transform;
        view.LocalEulerAngles = Vector3.Zero;
        view.LocalScale = Vector3.One;
        if (feedCamera == 0)
        {
            view.LocalEulerAngles = new Vector3(0, 0, -90);
        }
        else
        {
            view.LocalScale = new Vector3(1, -1, 1);
            view.LocalEulerAngles = new Vector3(0, 0, 90);
        }
    }

    /// <summary>Switches between the back and the front camera (when there are two).</summary>
    public void Change()
    {
        if (webcamTexture != null) oldCamSizeX = webcamTexture.Width;
        if (!IsPermitted()) return;
        if (webcamTexture != null && webCamDevices is { Count: > 1 })
        {
            webcamTexture.Stop();
            var toFront = feedCamera == 0;
            PutOn(toFront ? 1 : 0);
            isFrontFace = toFront;
            CurFaceCheck();
            webcamTexture.Play();
        }
        StartStep(corChangeSizeCheck());
    }

    /// <summary>Back to the front camera when the feed is on the back one.</summary>
    public void SetFrontFace()
    {
        if (IsPermitted() && webcamTexture != null && webCamDevices is { Count: >= 2 } && feedCamera != 1) Change();
    }

    public bool IsFrontFace()
    {
        if (!IsPermitted()) return false;
        if (webcamTexture != null) isFrontFace = feedCamera != 0;
        return isFrontFace;
    }

    /// <summary>Sizes the view again once a new camera's first pictures show its size (for at most 1.5 s).</summary>
    public IEnumerator corChangeSizeCheck()
    {
        var t = 0f;
        while (true)
        {
            if (webcamTexture != null && webcamTexture.Width != oldCamSizeX)
            {
                // The same size rule as the show-feed step, so a feed of any height fills the wanted height.
                SizeView();
                oldCamSizeX = webcamTexture.Width;
                yield break;
            }
            if (t > 1.5f) yield break;
            t += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>Waits for the end of the frame, then asks for the camera permission when it has not been asked yet.</summary>
    public IEnumerator corPermissionCheck()
    {
        yield return WaitEndOfFrame.Instance;
        yield return VTPermissionOperator.corPermissionRequest(PermissionType.Camera);
    }

    /// <summary>The shutter sound and a white flash that fades in about 0.9 s.</summary>
    public IEnumerator corFlash()
    {
        if (!IsPermitted()) yield break;
        VTSoundManager.Instance.PlaySound(cameraClip, 1.0f);
        if (!flashImage.IsAlive()) yield break;
        flashImage.GameObject.SetActive(true);
        flashImage.Color = Color.White;
        yield return new WaitSeconds(0.2f);
        while (flashImage.IsAlive() && flashImage.Color.A > 0.1f)
        {
            flashImage.Color = flashImage.Color.WithAlpha(flashImage.Color.A - Time.DeltaTime);
            yield return null;
        }
        if (flashImage.IsAlive()) flashImage.GameObject.SetActive(false);
    }

    /// <summary>Half-dark layer over the frozen picture while a capture is taken.</summary>
    private void Dim()
    {
        if (!flashImage.IsAlive()) return;
        flashImage.GameObject.SetActive(true);
        flashImage.Color = new Color(0, 0, 0, 0.5f);
    }

    private void PauseFeed() => webcamTexture?.Pause();
    private void PlayFeed() => webcamTexture?.Play();

    /// <summary>Freezes the picture, flashes and opens the preview; the chosen frame waits in <see cref="tempTexture"/>.</summary>
    public IEnumerator corSpawnPriview(Texture2D? frame)
    {
        tempTexture = frame;
        PauseFeed();
        Dim();
        yield return corFlash();
        var template = VTResourceLoader.Load<Template>(PreviewTemplate);
        if (template == null) Log.Error($"[Error] no preview template '{PreviewTemplate}'");
        else template.Instantiate();
    }

    /// <summary>The framed photo: composed into <see cref="tempTexture"/>, written as "storage.png" and handed to the gallery.</summary>
    public IEnumerator corCapture()
    {
        if (!IsPermitted()) yield break;
        yield return null;
        var compose = StartCompose(tempTexture, FrameThreshold);
        if (compose != null) yield return compose;
        yield return WaitEndOfFrame.Instance;
        if (Composed(compose, "framed photo") is { } png)
        {
            var name = "photoFrame_" + DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + "_{0}.png";
            var gallery = DesktopGallery.Current;
            var save = Task.Run(() => SaveFramedPhoto(png, storagePath + StorageFile, name, gallery));
            yield return save;
            var (ok, line) = save.Result;
            if (ok) Log.Info(line);
            else Log.Error(line);
        }
        PlayFeed();
        tempTexture = null;
        yield return WaitEndOfFrame.Instance;
    }

    /// <summary>Writes the framed photo to storage and to the gallery; whether both worked, and the log line that says so.</summary>
    private static (bool Ok, string Line) SaveFramedPhoto(byte[] png, string storageFile, string galleryName, DesktopGallery gallery)
    {
        var stored = WritePicture(storageFile, png);
        var result = gallery.Save(png, GalleryAlbum, galleryName);
        var saved = result.Saved
            ? $"photo saved to the gallery: {result.Path}"
            : $"photo not saved to the gallery ({result.Error}); {Path.GetFileName(storageFile)} keeps it";
        if (stored != null) return (false, $"[Error] {stored}; {saved}");
        return (result.Saved, (result.Saved ? "[Debug] " : "[Error] ") + saved);
    }

    /// <summary>The puzzle photo: the frozen picture composed into the puzzle's mask and written as "puzzle.png".</summary>
    public IEnumerator corPuzzleCatprue(Texture2D? mask)
    {
        if (!IsPermitted()) yield break;
        PauseFeed();
        Dim();
        yield return null;
        var compose = StartCompose(mask, PuzzleThreshold);
        if (compose != null) yield return compose;
        yield return WaitEndOfFrame.Instance;
        if (Composed(compose, "puzzle photo") is { } png)
        {
            var file = storagePath + PuzzleFile;
            var write = Task.Run(() => WritePicture(file, png));
            yield return write;
            if (write.Result is { } error) Log.Error("[Error] " + error);
        }
        yield return new WaitSeconds(0.2f);
        yield return corFlash();
        yield return WaitEndOfFrame.Instance;
        PlayFeed();
    }

    /// <summary>
    /// Starts composing the current camera picture into <paramref name="frame"/> off the engine
    /// thread (inputs copied first); null when there is no feed or no frame. The picture is enlarged
    /// to the wanted height when the feed is lower, as the live view is.
    /// </summary>
    private Task<byte[]>? StartCompose(Texture2D? frame, float threshold)
    {
        if (webcamTexture == null || frame == null || frame.IsDestroyed) return null;
        // Neither picture is copied on the engine thread: the camera lends its picture until the
        // photo is made, and the frame is a loaded picture that nothing writes to.
        var feed = webcamTexture.TakeSnapshot();
        var (cw, ch) = PhotoComposer.EnlargedSize(feed.Width, feed.Height, m_Camsize);
        var framePixels = frame.PixelMemory;
        int tw = frame.Width, th = frame.Height;
        var front = isFrontFace;
        return Task.Run(() =>
        {
            using (feed)
            {
                var composed = PhotoComposer.Compose(feed.Pixels, feed.Width, feed.Height, cw, ch, framePixels, tw, th, threshold, front);
                return PictureCodec.EncodePng(composed, tw, th);
            }
        });
    }

    private static byte[]? Composed(Task<byte[]>? compose, string what)
    {
        if (compose == null)
        {
            Log.Error($"[Error] {what} not taken: no camera picture or no frame");
            return null;
        }
        if (compose.IsCompletedSuccessfully) return compose.Result;
        Log.Error($"[Error] {what} not composed: {compose.Exception?.GetBaseException().Message}");
        return null;
    }

    /// <summary>Writes a picture through a temporary file, making its folder; the reason when it could not.</summary>
    private static string? WritePicture(string file, byte[] png)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.WriteAllBytes(file, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{file} not written: {e.Message}";
        }
    }

    /// <summary>The profile picture: the camera's own pixels, kept or thrown away by the child.</summary>
    public void LocalCapture()
    {
        if (!IsPermitted()) return;
        profileCapture = StartStep(ProfileCapture(IsFrontFace() ? "/curImg_Front" : "/curImg_Back"));
    }

    private IEnumerator ProfileCapture(string name)
    {
        Dim();
        PauseFeed();
        yield return null;
        var pending = path + name + "Determine.png";
        // The camera's picture, lent until it is written (no copy on the engine thread).
        var snapshot = webcamTexture?.TakeSnapshot();
        yield return WaitEndOfFrame.Instance;
        if (snapshot != null)
        {
            var write = Task.Run(() =>
            {
                using (snapshot) return WritePicture(pending, PictureCodec.EncodePng(Opaque(snapshot.Pixels.Span), snapshot.Width, snapshot.Height));
            });
            yield return write;
            if (write.Result is { } error) Log.Error("[Error] " + error);
        }
        yield return corFlash();

        if (profileOKBtn.IsAlive()) profileOKBtn.SetActive(true);
        if (profileDeleteBtn.IsAlive()) profileDeleteBtn.SetActive(true);
        while (localCaptureSaveState == 0) yield return null;
        if (localCaptureSaveState == -1)
        {
            AtomicFile.TryDelete(pending);
        }
        else if (localCaptureSaveState == 1)
        {
            KeepProfilePicture(pending);
            ProfileChange.UserImageCheck();
        }
        localCaptureSaveState = 0;
        PlayFeed();
    }

    /// <summary>An opaque copy of a camera picture, not turned: the profile screen turns it as the live view does.</summary>
    private static byte[] Opaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = rgba.ToArray();
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return pixels;
    }

    /// <summary>
    /// Only one profile picture exists: the pending file takes its name, and only then does the
    /// earlier picture of the other camera go, so a failed rename never leaves the avatar with none.
    /// </summary>
    private void KeepProfilePicture(string pending)
    {
        if (!File.Exists(pending))
        {
            Log.Error("[Error] profile picture not kept: it was not written; the earlier one stays");
            return;
        }
        try
        {
            var kept = pending.Replace("Determine.png", ".png", StringComparison.Ordinal);
            File.Move(pending, kept, overwrite: true);
            foreach (var earlier in new[] { path + ProfileChange.FrontFile, path + ProfileChange.BackFile })
                if (earlier != kept) AtomicFile.TryDelete(earlier);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Error] profile picture not kept: {e.Message}");
        }
    }
}
