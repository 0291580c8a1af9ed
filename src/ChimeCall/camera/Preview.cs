// The photo preview: the frozen picture grows in under the chosen frame; the child saves it (storage and gallery) or closes it.
using System.Collections;
using System.Numerics;
using ChimeCall.Phone;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Photos;

/// <summary>
/// Sits on the preview's backdrop, a child of the preview's root; closing or saving destroys the
/// root. The back key hides the root (it carries the "PopUp" tag), which closes the preview too.
/// </summary>
public sealed class Preview : Component
{
    public const string CaptureImageName = "captureImage";
    /// <summary>The picture's size relative to the camera picture, and the height it is shown at.</summary>
    public const float PictureScale = 0.696f;
    public const float BackdropAlpha = 0.6f;

    public AudioClip? tapSound;
    public RawImage? captureImg;
    /// <summary>Shows the chosen frame over the picture.</summary>
    public Image? layout;
    /// <summary>The button bar: child 0 saves, child 1 closes.</summary>
    public GameObject? privew;
    /// <summary>The save button's picture once saved.</summary>
    public Sprite? saved;
    public Image? previewDeam;
    public PhotoDepth? photoDepth;
    public Texture2D? tex;
    public Transform? captureImageParentar;

    private bool saving;
    private bool closed;

    protected override void Awake()
    {
        captureImg = GameObject.Find(CaptureImageName)?.GetComponent<RawImage>();
        captureImageParentar = captureImg?.Transform.Parent;
        photoDepth = GameObject.Find(App.Photo.ScreenName)?.GetComponent<PhotoDepth>();
        var feed = DeviceCam.Instance?.webcamTexture;
        if (captureImg.IsAlive() && feed != null) captureImg.RectTransform.SizeDelta = new Vector2(feed.Width, feed.Height) * PictureScale;
        if (privew.IsAlive() && privew.ChildCount > 1)
        {
            privew.GetChild(1).GetComponent<Button>()?.OnClick.AddListener(Close);
            privew.GetChild(0).GetComponent<Button>()?.OnClick.AddListener(Save);
        }
        previewDeam = GetComponent<Image>();
        AutoCall.CanRandomCall = false;
        if (captureImageParentar != null) captureImageParentar.LocalScale = Vector3.Zero;
        ShowPicture();
        StartStep(Appear());
    }

    private void ShowPicture()
    {
        if (layout.IsAlive()) layout.Sprite = photoDepth?.targetFrameImage?.Sprite;
        if (!captureImg.IsAlive() || DeviceCam.Instance is not { webcamTexture: { } feed } cam) return;
        tex = new Texture2D(feed.Width, feed.Height) { Name = "preview" };
        tex.UpdatePixels(feed.GetPixels(), feed.Width, feed.Height);
        captureImg.Texture = tex;
        captureImg.UvRect = new Rect(0, 0, 1, 1);
        captureImg.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        if (feed.Height < DeviceCam.PhotoHeight)
            captureImg.RectTransform.SizeDelta = new Vector2(feed.Width, feed.Height) * (DeviceCam.PhotoHeight / feed.Height * PictureScale);
        // The same turn as the live view: mirrored and a quarter turn for the front camera, three quarters for the back.
        captureImg.Transform.LocalEulerAngles = cam.IsFrontFace() ? new Vector3(0, 180, 90) : new Vector3(180, 180, 90);
    }

    /// <summary>The backdrop darkens, then the picture and the frame grow in together.</summary>
    private IEnumerator Appear()
    {
        while (previewDeam.IsAlive() && previewDeam.Color.A < BackdropAlpha)
        {
            previewDeam.Color = previewDeam.Color.WithAlpha(previewDeam.Color.A + Time.DeltaTime);
            yield return null;
        }
        if (!captureImg.IsAlive() || !layout.IsAlive()) yield break;
        // The picture's parent was shrunk to nothing while the backdrop darkened; the picture grows in it now.
        if (captureImageParentar != null) captureImageParentar.LocalScale = Vector3.One;
        captureImg.GameObject.SetActive(true);
        layout.GameObject.SetActive(true);
        captureImg.Transform.LocalScale = Vector3.Zero;
        layout.Transform.LocalScale = Vector3.Zero;
        while (layout.Transform.LocalScale.X < 1)
        {
            var grow = Vector3.One * (3 * Time.DeltaTime);
            captureImg.Transform.LocalScale += grow;
            layout.Transform.LocalScale += grow;
            yield return null;
        }
        captureImg.Transform.LocalScale = Vector3.One;
        layout.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Close button: the camera goes on and the preview goes away (not while a save runs).</summary>
    public void Close()
    {
        if (saving || closed) return;
        closed = true;
        DeviceCam.Instance?.webcamTexture?.Play();
        if (DeviceCam.Instance is { } cam) cam.tempTexture = null;
        VTSoundManager.Instance.PlaySound(tapSound, 1.0f);
        Finish();
    }

    /// <summary>Save button: once only; saves the framed photo, then closes half a second later.</summary>
    public void Save()
    {
        if (saving || closed) return;
        saving = true;
        StartStep(Saving());
    }

    private IEnumerator Saving()
    {
        var button = privew?.GetChild(0);
        if (button?.GetComponent<Button>() is { } b) b.Interactable = false;
        VTSoundManager.Instance.PlaySound(tapSound, 1.0f);
        if (button?.GetComponent<Image>() is { } picture && saved != null) picture.Sprite = saved;
        // The capture runs on the camera's object, so it finishes even if the preview goes first.
        if (DeviceCam.Instance is { } cam) yield return cam.StartStep(cam.corCapture());
        yield return new WaitSeconds(0.5f);
        closed = true;
        Finish();
    }

    private void Finish()
    {
        tex?.Dispose();
        tex = null;
        if (layout.IsAlive()) layout.Sprite = null;
        if (captureImg.IsAlive()) captureImg.Texture = null;
        (GameObject.Parent ?? GameObject).Destroy();
    }

    /// <summary>Hidden by the back key: the same as closing.</summary>
    protected override void OnDisable()
    {
        if (!closed && !saving) Close();
    }

    protected override void OnDestroy() => AutoCall.CanRandomCall = true;
}
