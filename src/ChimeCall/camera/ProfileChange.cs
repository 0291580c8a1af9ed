// The child's avatar: shows the stored profile picture (turned like the live view), and opens the profile panel when tapped.
using System.Numerics;
using ChimeCall.Framework.App;
using ChimeCall.Phone;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Photos;

/// <summary>
/// The picture is loaded once per run, and again after every kept shot, and shared by every avatar.
/// It holds the camera's pixels as captured, so it is shown turned and mirrored exactly as the live
/// view is. A picture that cannot be read (cut short, not a picture) is logged and the avatar shows
/// its default picture again. A picture smaller than the area to show is shown whole.
/// </summary>
public sealed class ProfileChange : Component
{
    public const string FrontFile = "/curImg_Front.png";
    public const string BackFile = "/curImg_Back.png";
    /// <summary>The avatar's size is the camera picture's, times 0.63 twice.</summary>
    public const float SizeFactor = 0.63f * 0.63f;
    /// <summary>A stored picture larger than this is not read (a sound one is a few megabytes).</summary>
    public const long MaxFileBytes = 32L << 20;

    private sealed class State
    {
        public Texture2D? tex;
        public Sprite? spr;
        public bool isFront;
        /// <summary>The size the picture is shown at (the feed's, when there is one).</summary>
        public Vector2 shownSize;
        public readonly List<ProfileChange> avatars = new();
    }

    private static readonly RunState<State> state = new(_ => new State());

    /// <summary>The loaded stored picture; null when none is loaded.</summary>
    public static Texture2D? tex => state.Current.tex;
    /// <summary>The avatar sprite cut from <see cref="tex"/>.</summary>
    public static Sprite? spr => state.Current.spr;
    /// <summary>The stored picture was taken with the front camera.</summary>
    public static bool isFront => state.Current.isFront;

    /// <summary>The profile panel.</summary>
    public GameObject? profileCanvasPannel;
    public MessageDepth? messageDepth;
    /// <summary>The avatar image.</summary>
    public Image? userImage;

    /// <summary>The template's own picture, size and turn, shown while no stored picture is loaded.</summary>
    private (Sprite? Sprite, Vector2 Size, Vector3 Euler, Vector3 Scale)? defaults;

    protected override void Start()
    {
        profileCanvasPannel ??= GameObject.Find("ProfileCanvas") is { ChildCount: > 0 } canvas ? canvas.GetChild(0) : null;
        userImage = GetComponent<Image>();
        if (userImage != null) defaults = (userImage.Sprite, userImage.RectTransform.SizeDelta, userImage.Transform.LocalEulerAngles, userImage.Transform.LocalScale);
        messageDepth ??= GetComponentInParent<MessageDepth>() ?? Objects.FindObjectOfType<MessageDepth>();
        var s = state.Current;
        if (!s.avatars.Contains(this)) s.avatars.Add(this);
        if (s.tex == null) UserImageCheck();
        else ImageRotateSetting();
    }

    protected override void OnDestroy() => state.Current.avatars.Remove(this);

    /// <summary>Loads the stored picture into every avatar; without a readable one the avatars show their default picture.</summary>
    public static void UserImageCheck()
    {
        var s = state.Current;
        if (s.tex != null) s.tex.Dispose();
        s.tex = null;
        s.spr = null;
        var folder = DeviceCam.Instance?.GetPath() is { Length: > 0 } camPath ? camPath : Path.Combine(Runtime.Current.DataPath, DeviceCam.ScreenShotFolder);
        string file;
        if (File.Exists(folder + FrontFile)) { s.isFront = true; file = folder + FrontFile; }
        else if (File.Exists(folder + BackFile)) { s.isFront = false; file = folder + BackFile; }
        else
        {
            Log.Info("[Debug] no stored profile picture: the avatar shows its default picture");
            ApplyAll(s);
            return;
        }
        s.tex = Read(file);
        if (s.tex != null) Cut(s);
        ApplyAll(s);
    }

    private static Texture2D? Read(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (info.Length > MaxFileBytes)
            {
                Log.Error($"[Error] stored profile picture {file} is {info.Length} bytes, more than a picture can be; the default avatar shows");
                return null;
            }
            var picture = Texture2D.FromEncoded(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file), wholeOnly: true);
            if (picture == null) Log.Error($"[Error] stored profile picture {file} is cut short or not a picture; the default avatar shows");
            return picture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Error] stored profile picture {file} could not be read ({e.Message}); the default avatar shows");
            return null;
        }
    }

    /// <summary>
    /// The sprite area: for a back-camera picture from a feed lower than 1080, the fixed 1920 × 1080
    /// area; else the feed's size. An area beyond the stored picture is cut to it (the whole picture
    /// shows), and without a feed the picture's own size stands for the feed's.
    /// </summary>
    private static void Cut(State s)
    {
        var picture = s.tex!;
        var feed = DeviceCam.Instance?.webcamTexture;
        float w = feed is { Width: > 0, Height: > 0 } ? feed.Width : picture.Width;
        float h = feed is { Width: > 0, Height: > 0 } ? feed.Height : picture.Height;
        var area = !s.isFront && h < 1080 ? new Vector2(1920, 1080) : new Vector2(w, h);
        area = Vector2.Min(area, new Vector2(picture.Width, picture.Height));
        s.spr = Sprite.Create(picture, new Rect(0, 0, area.X, area.Y), new Vector2(0.5f, 0.5f));
        s.shownSize = feed is { Width: > 0, Height: > 0 } ? new Vector2(w, h) : area;
    }

    private static void ApplyAll(State s)
    {
        foreach (var avatar in s.avatars.ToArray())
        {
            if (avatar.IsAlive()) avatar.ImageRotateSetting();
            else s.avatars.Remove(avatar);
        }
    }

    /// <summary>Shows the picture in the avatar, sized after the camera picture and turned as the live view turns it.</summary>
    public void ImageRotateSetting()
    {
        if (!userImage.IsAlive()) return;
        var s = state.Current;
        var view = userImage.Transform;
        if (s.spr == null)
        {
            if (defaults is not { } d) return;
            userImage.Sprite = d.Sprite;
            userImage.RectTransform.SizeDelta = d.Size;
            view.LocalEulerAngles = d.Euler;
            view.LocalScale = d.Scale;
            return;
        }
        userImage.Sprite = s.spr;
        userImage.RectTransform.SizeDelta = s.shownSize * SizeFactor;
        view.LocalEulerAngles = new Vector3(0, 0, 90);
        view.LocalScale = s.isFront ? new Vector3(1, -1, 1) : new Vector3(-1, -1, 1);
    }

    /// <summary>The avatar's tap: the profile panel opens only while the chat is idle, and the chat's steps stop first.</summary>
    public void ChangeUserImage()
    {
        if (messageDepth?.messageStep != null) return;
        messageDepth?.MessageStop();
        profileCanvasPannel?.SetActive(true);
    }
}
