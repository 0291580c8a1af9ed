// The screen rectangle that `find` and `tap` use is where the UI system draws and hits the object, on every kind of canvas.
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScreenPlacementTests
{
    [Theory]
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, 1080, 1920)]
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, 1920, 1080)]
    [InlineData(CanvasRenderMode.ScreenSpaceCamera, 1080, 1920)]
    [InlineData(CanvasRenderMode.ScreenSpaceCamera, 1536, 2048)]
    public void A_rect_near_the_bottom_of_a_canvas_is_placed_where_it_is_hit(CanvasRenderMode mode, int width, int height)
    {
        using var rig = new UiRig(width, height);
        // A main camera is always there in the app; an overlay canvas must not go through it.
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = new Vector3(0, 0, -10);
        camObject.AddComponent<Camera>();
        rig.Canvas.RenderMode = mode;
        var scaler = rig.CanvasObject.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = width > height ? 1 : 0;
        // Like a toast: anchored at the bottom centre, 260 canvas pixels up, pivot at its bottom.
        var toast = new GameObject("Toast", rig.CanvasObject, rect: true);
        var rt = toast.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(700, 140);
        rt.AnchoredPosition = new Vector2(0, 260);
        toast.AddComponent<Image>();
        rig.Frame();

        var scale = width > height ? height / 1920f : width / 1080f;
        var rect = ScreenPlacement.ScreenRect(toast)!.Value;
        Assert.Equal(width / 2f - 350 * scale, rect.X, 1);
        Assert.Equal(260 * scale, rect.Y, 1);
        Assert.Equal(700 * scale, rect.Width, 1);
        Assert.Equal(140 * scale, rect.Height, 1);
        Assert.Equal("Toast", rig.Ui.Raycast(rect.Center)?.GameObject.Name);
    }
}
