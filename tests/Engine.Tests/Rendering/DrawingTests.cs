// What the render system puts on screen: placement, sorting, canvases, tint, flips, uploads, failures.
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// Builds small scenes in an offscreen rig, renders a frame and reads single pixels back to see
/// what ended up on top and in which colour. The world origin falls on the centre of the frame and
/// one unit is 100 pixels, with y pointing up, so in a 400 × 400 rig world (1, 0) is pixel (300,
/// 200). A change to a component shows in the next Frame call, which is why the tests alternate
/// between changing and rendering. Where pixels cannot tell enough, they also read the draw order,
/// the upload counter, the device's state or the log.
/// </summary>
public class DrawingTests
{
    /// <summary>
    /// Pure channels at full strength, so that an unblended pixel can be compared exactly.
    /// </summary>
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0);

    /// <summary>
    /// Makes a sprite of one solid colour. At the default size of 100 pixels it covers one world
    /// unit, centred on the position.
    /// </summary>
    private static SpriteRenderer AddSprite(string name, Color32 colour, Vector3 position, int order = 0, GameObject? parent = null, int size = 100)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(OffscreenRig.Solid(size, size, colour));
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void ASpriteLandsAtItsWorldPositionAtOneHundredPixelsPerUnit()
    {
        using var rig = new OffscreenRig();
        AddSprite("s", Red, new Vector3(1, 2, 0));
        var f = rig.Frame();
        // Centre (540 + 100, 960 + 200), one unit square: x 590..690, y 1110..1210.
        Assert.Equal(Red, rig.At(f, 640, 1160));
        // Two pixels inside the lower left corner; the next two samples lie about three pixels
        // beyond the left and the top edge, where only the black background shows.
        Assert.Equal(Red, rig.At(f, 592, 1112));
        Assert.Equal(new Color32(0, 0, 0), rig.At(f, 587, 1160));
        Assert.Equal(new Color32(0, 0, 0), rig.At(f, 640, 1213));
    }

    [Fact]
    public void SortingOrderThenDistanceThenHierarchyDecideWhatIsOnTop()
    {
        using var rig = new OffscreenRig(400, 400);
        // Created first, so it comes earlier in the hierarchy than b and can win here only by its
        // higher order.
        var a = AddSprite("a", Red, Vector3.Zero, order: 5);
        var b = AddSprite("b", Blue, Vector3.Zero, order: 0);
        Assert.Equal(Red, rig.At(rig.Frame(), 200, 200));

        // Equal orders: later in the hierarchy on top.
        a.SortingOrder = 0;
        Assert.Equal(Blue, rig.At(rig.Frame(), 200, 200));
        // Equal orders, farther away (larger z) is drawn first.
        b.Transform.Position = new Vector3(0, 0, 1);
        Assert.Equal(Red, rig.At(rig.Frame(), 200, 200));
        // The layer outranks the order.
        b.SortingLayer = 1;
        a.SortingOrder = 100;
        // Both lower keys now favour a, with order 100 against 0 and the nearer position, so blue
        // can only come from the layer.
        Assert.Equal(Blue, rig.At(rig.Frame(), 200, 200));
    }

    [Fact]
    public void ASortingGroupSortsItsMembersAsOneUnit()
    {
        using var rig = new OffscreenRig(400, 400);
        var group = new GameObject("Group");
        group.AddComponent<SortingGroup>().SortingOrder = 1;
        AddSprite("inner back", Green, Vector3.Zero, order: -50, parent: group);
        AddSprite("inner top", Red, new Vector3(0.5f, 0, 0), order: 50, parent: group);
        AddSprite("outside", Blue, new Vector3(0.25f, 0, 0), order: 10);

        // The list runs from back to front: the last name is drawn last and ends on top.
        var order = RenderSystem.WorldDrawOrder(rig.Runtime).Select(d => ((Component)d).GameObject.Name).ToList();
        // The outside sprite's order 10 beats the group's 1, whatever the members' own orders.
        Assert.Equal(["inner back", "inner top", "outside"], order);
        var f = rig.Frame();
        // At x = 240 all three overlap: the members cover 150..250 and 200..300, the outside
        // sprite 175..275. Sorted one by one, the red member's order 50 would beat 10 and show
        // here instead of blue.
        Assert.Equal(Blue, rig.At(f, 200 + 40, 200));
    }

    [Fact]
    public void OverlayCanvasesDrawOverTheWorldAndCameraCanvasesSortWithSprites()
    {
        using var rig = new OffscreenRig(400, 400);
        // At 400 pixels the sprite fills the whole frame, so the centre shows either it or
        // something drawn over it.
        AddSprite("sprite", Red, Vector3.Zero, order: 0, size: 400);
        var cameraCanvas = new GameObject("World UI", rect: true);
        var canvas = cameraCanvas.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        var panel = new GameObject("Panel", cameraCanvas, rect: true);
        panel.AddComponent<Image>().Color = new Color(0, 0, 1);
        panel.RectTransform!.SizeDelta = new Vector2(100, 100);
        // The canvas sits behind the camera's sprites at equal order (it is farther away) ...
        Assert.Equal(Red, rig.At(rig.Frame(), 200, 200));
        // ... and in front of them with a higher order.
        canvas.SortingOrder = 1;
        Assert.Equal(Blue, rig.At(rig.Frame(), 200, 200));

        var overlay = new GameObject("Overlay", rect: true);
        overlay.AddComponent<Canvas>();
        var cover = new GameObject("Cover", overlay, rect: true);
        cover.AddComponent<Image>().Color = new Color(0, 1, 0);
        cover.RectTransform!.SizeDelta = new Vector2(50, 50);
        // Even an order of 1000 must not lift the camera canvas over the overlay, whose own order
        // is left untouched.
        canvas.SortingOrder = 1000;
        Assert.Equal(Green, rig.At(rig.Frame(), 200, 200));
    }

    [Fact]
    public void TintAlphaGroupsAndFlipsChangeThePixels()
    {
        using var rig = new OffscreenRig(400, 400);
        rig.Camera!.BackgroundColor = Color.White;
        // Left half red, right half blue.
        var t = new Texture2D(100, 100);
        for (var y = 0; y < 100; y++) for (var x = 0; x < 100; x++) t.SetPixel32(x, y, x < 50 ? Red : Blue);
        var go = new GameObject("s");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(t);
        var f = rig.Frame();
        // The picture covers x 150..250 with its colours meeting at 200, so 170 and 230 lie well
        // inside the two halves.
        Assert.Equal(Red, rig.At(f, 170, 200));
        Assert.Equal(Blue, rig.At(f, 230, 200));

        r.FlipX = true;
        f = rig.Frame();
        Assert.Equal(Blue, rig.At(f, 170, 200));
        Assert.Equal(Red, rig.At(f, 230, 200));

        // Half-transparent red (flipped to the right) over white: half-way colours.
        r.Color = new Color(1, 1, 1, 0.5f);
        // Green and blue are 0 × 0.5 + 255 × 0.5 = 127.5, and red is 255 in both picture and
        // background. The range leaves room for rounding.
        var p = rig.At(rig.Frame(), 230, 200);
        Assert.Equal(255, p.R);
        Assert.InRange(p.G, 120, 135);
        Assert.InRange(p.B, 120, 135);
        // A colour tint multiplies: a red picture tinted green is black.
        r.Color = new Color(0, 1, 0);
        Assert.Equal(new Color32(0, 0, 0), rig.At(rig.Frame(), 230, 200));

        // A canvas group's alpha multiplies the image's colour.
        var canvasObject = new GameObject("Canvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = new GameObject("I", canvasObject, rect: true);
        image.AddComponent<Image>().Color = new Color(0, 0, 0);
        image.RectTransform!.SizeDelta = new Vector2(40, 40);
        image.RectTransform.AnchoredPosition = new Vector2(-150, -150);
        // The image's centre is 150 pixels left of and below the middle, at (50, 50), and covers
        // 30..70, clear of the sprite. Black at half alpha over white gives about 127.
        var q = rig.At(rig.Frame(), 50, 50);
        Assert.InRange(q.R, 120, 135);
    }

    [Fact]
    public void ASteadyTintLooksTheSameWhenTheSoftwareRendererBakesIt()
    {
        using var rig = new OffscreenRig(400, 400);
        rig.Camera!.BackgroundColor = Color.White;
        var r = AddSprite("s", new Color32(200, 200, 255), Vector3.Zero);
        r.Color = new Color(1f, 0.5f, 0.25f, 0.6f);
        var first = rig.Frame();   // modulated
        rig.Frame();               // the tint is steady: baked from here on
        var later = rig.Frame();
        var a = rig.At(first, 200, 200);
        var b = rig.At(later, 200, 200);
        // Sums the differences of the three channels: modulating and baking may round differently,
        // but by no more than 3 steps in all.
        Assert.InRange(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B), 0, 3);
        // 200 × 1 × 0.6 + 255 × 0.4 = 222; 200 × 0.5 × 0.6 + 102 = 162; 255 × 0.25 × 0.6 + 102 = 140.
        Assert.InRange(b.R, 219, 225);
        Assert.InRange(b.G, 159, 165);
        Assert.InRange(b.B, 137, 143);
    }

    [Fact]
    public void ScaledPicturesWithTransparentSurroundingsGetNoDarkFringe()
    {
        using var rig = new OffscreenRig(400, 400);
        rig.Camera!.BackgroundColor = Color.White;
        // A white disc-like square on transparent black, drawn three times larger.
        var t = new Texture2D(20, 20);
        // Only texels 6..13 are set. Scaled by three around the centre, the white square covers
        // 188..212 and the whole picture 170..230, so the scan below crosses both borders.
        for (var y = 6; y < 14; y++) for (var x = 6; x < 14; x++) t.SetPixel32(x, y, new Color32(255, 255, 255));
        var go = new GameObject("s");
        go.Transform.LocalScale = new Vector3(3, 3, 1);
        go.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(t);
        // Filtering colour and alpha separately would show here: half-way between opaque white and
        // clear black lies grey 127 at alpha 0.5, which over white gives about 191, far below the
        // limit of 250.
        var f = rig.Frame();
        // Across the filtered edge every pixel stays white: nothing darker than the two colours blended.
        for (var x = 150; x < 250; x++) Assert.True(rig.At(f, x, 200).R >= 250, $"pixel {x} is {rig.At(f, x, 200)}");
    }

    [Fact]
    public void PicturesAreUploadedOnceAndAgainOnlyWhenTheirPixelsChange()
    {
        using var rig = new OffscreenRig(400, 400);
        var r = AddSprite("s", Red, Vector3.Zero);
        rig.Frame();
        // Taken after the first frame, so that the first upload is already counted and only later
        // ones make a difference.
        var uploads = rig.Device.Textures.UploadCount;
        for (var i = 0; i < 5; i++) rig.Frame();
        Assert.Equal(uploads, rig.Device.Textures.UploadCount);

        // The picture starts at pixel 150, so its texel (50, 50) lands on (200, 200), the pixel
        // read below. Changing one texel must cost exactly one more upload.
        r.Sprite!.Texture.SetPixel32(50, 50, Green);
        var f = rig.Frame();
        Assert.Equal(uploads + 1, rig.Device.Textures.UploadCount);
        Assert.Equal(Green, rig.At(f, 200, 200));
    }

    [Fact]
    public void BetweenScreenshotsTheOffscreenDeviceLetsGoOfItsSurfaceAndThenDrawsTheSameAgain()
    {
        using var rig = new OffscreenRig(400, 400);
        AddSprite("s", Red, Vector3.Zero);
        var first = rig.Frame();
        Assert.False(rig.Device.IsSuspended);
        // Frames that draw nothing, as a headless run between screenshots: soon the surface and its textures go.
        for (var i = 0; i < 40; i++) rig.Runtime.Tick(1 / 60.0);
        // Forty ticks without a Frame call are enough for the device to suspend itself and drop
        // its textures.
        Assert.True(rig.Device.IsSuspended);
        Assert.Equal(0, rig.Device.Textures.Count);

        var again = rig.Frame();
        Assert.False(rig.Device.IsSuspended);
        Assert.Equal((400, 400), (rig.Device.Width, rig.Device.Height));
        // Compares the whole frame byte by byte, so size, background and the picture uploaded anew
        // must all come back as they were.
        Assert.Equal(first, again);
    }

    [Fact]
    public void ADestroyedPictureDrawsNothingAndLogsOnceAndABrokenDrawableDoesNotStopTheFrame()
    {
        using var rig = new OffscreenRig(400, 400);
        var gone = AddSprite("gone", Red, Vector3.Zero);
        // The sprite keeps its reference to the disposed texture, so the renderer meets the loss
        // only while drawing.
        gone.Sprite!.Texture.Dispose();
        // Stands between the two sprites in the hierarchy at equal order and depth, so "fine" is
        // drawn after the exception and its blue pixel shows that the frame went on.
        new GameObject("broken").AddComponent<ThrowingDrawable>();
        AddSprite("fine", Blue, new Vector3(1, 0, 0));
        var f = rig.Frame();
        rig.Frame();
        rig.Frame();
        Assert.Equal(new Color32(0, 0, 0), rig.At(f, 200, 200));
        Assert.Equal(Blue, rig.At(f, 300, 200));
        // Three frames have been drawn by now, yet the message may appear only once.
        Assert.Equal(1, rig.Runtime.Log.Since(0).Count(l => l.Text.Contains("'gone' has no picture", StringComparison.Ordinal)));
        Assert.True(rig.Runtime.Log.Contains("draw failure"));

        // The same holds for an image whose sprite lost its picture.
        var canvasObject = new GameObject("Canvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        var image = new GameObject("I", canvasObject, rect: true).AddComponent<Image>();
        image.Sprite = gone.Sprite;
        rig.Frame();
        rig.Frame();
        // This message names the object by its path in the hierarchy, and again two frames must
        // give one line.
        Assert.Equal(1, rig.Runtime.Log.Since(0).Count(l => l.Text.Contains("Image on 'Canvas/I'", StringComparison.Ordinal)));
    }
}

/// <summary>
/// A drawable that fails whenever it is drawn. Layer and order 0 match a default sprite's, so it is
/// sorted in among the sprites of the test, and its message is what the test looks for in the log.
/// </summary>
public sealed class ThrowingDrawable : Component, IDrawable
{
    public int SortingLayer => 0;
    public int SortingOrder => 0;
    public void Draw(DrawContext context) => throw new InvalidOperationException("draw failure");
}
