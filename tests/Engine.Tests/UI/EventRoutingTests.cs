// Which UI object a touch lands on, and what the event system reports about fingers over UI.
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Places images at known canvas positions and checks which one a screen point hits, and which
/// fingers count as being over UI. Raycast gives the topmost hit or null, while RaycastAll lists
/// hits from top to bottom. A frame is run after the objects are built so that their rectangles are
/// laid out; later switches of flags, order or enabled state are queried straight away, without
/// another frame. The finger test differs: input is queued on the runtime and its effect is read
/// from the static EventSystem after the next frame.
/// </summary>
public class EventRoutingTests
{
    // Screen centre of the 1080 × 1920 rig: canvas (0, 0).
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void TheTopmostTargetWinsAndNonTargetsLetTouchesThrough()
    {
        using var rig = new UiRig();
        var below = rig.AddImage("Below", Vector2.Zero, new Vector2(400, 400));
        var above = rig.AddImage("Above", Vector2.Zero, new Vector2(200, 200));
        rig.Frame();

        Assert.Equal("Above", rig.Ui.Raycast(Centre)?.GameObject.Name);
        // Outside the smaller one, the larger one is hit.
        Assert.Equal("Below", rig.Ui.Raycast(Centre + new Vector2(150, 0))?.GameObject.Name);
        // Both images are centred on this point, and the later sibling comes first in the list
        // because it is drawn on top.
        Assert.Equal(["Above", "Below"], rig.Ui.RaycastAll(Centre).Select(h => h.GameObject.Name));

        // Turning off the raycast target affects only hit testing; the image itself stays enabled,
        // and the touch falls to the one behind it.
        above.RaycastTarget = false;
        Assert.Equal("Below", rig.Ui.Raycast(Centre)?.GameObject.Name);

        // A group that does not block lets touches through its whole subtree.
        above.RaycastTarget = true;
        above.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Equal("Below", rig.Ui.Raycast(Centre)?.GameObject.Name);

        // Moving the lower one last in the hierarchy puts it on top.
        above.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        // Blocking is restored first, so that the changed result can come only from the new
        // sibling order and not from the group.
        below.GameObject.SetAsLastSibling();
        Assert.Equal("Below", rig.Ui.Raycast(Centre)?.GameObject.Name);

        // Inactive objects and disabled graphics are never hit.
        below.Enabled = false;
        Assert.Equal("Above", rig.Ui.Raycast(Centre)?.GameObject.Name);
        // Below is already disabled, so with Above inactive no target is left and the result is
        // null.
        above.GameObject.SetActive(false);
        Assert.Null(rig.Ui.Raycast(Centre));
    }

    [Fact]
    public void OverlayCanvasesStackBySortingOrderThenHierarchy()
    {
        using var rig = new UiRig();
        rig.AddImage("OnFirst", Vector2.Zero, new Vector2(300, 300));
        var second = new GameObject("Second", rect: true);
        var secondCanvas = second.AddComponent<Canvas>();
        second.AddComponent<CanvasScaler>();
        rig.AddImage("OnSecond", Vector2.Zero, new Vector2(300, 300), second);
        rig.Frame();

        // Equal orders: the later canvas is on top.
        Assert.Equal("OnSecond", rig.Ui.Raycast(Centre)?.GameObject.Name);
        // A higher sorting order outranks hierarchy order, so the first canvas now beats the later
        // one.
        rig.Canvas.SortingOrder = 999;
        Assert.Equal("OnFirst", rig.Ui.Raycast(Centre)?.GameObject.Name);
        // Disabling the canvas component takes its images out of hit testing, although their game
        // objects stay active.
        secondCanvas.Enabled = false;
        Assert.Equal(["OnFirst"], rig.Ui.RaycastAll(Centre).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void AMaskHidesTargetsOutsideItsRectangle()
    {
        using var rig = new UiRig();
        var viewport = rig.AddImage("Viewport", Vector2.Zero, new Vector2(200, 200));
        // With the viewport's own image out of the way, only Item can be hit in this test.
        viewport.RaycastTarget = false;
        viewport.GameObject.AddComponent<RectMask>();
        rig.AddImage("Item", new Vector2(0, 150), new Vector2(100, 200), viewport.GameObject);
        rig.Frame();

        // Item spans y 50 to 250 around its centre at 150, and the viewport spans -100 to 100. A
        // point at 80 is inside both, while 180 is inside Item only.
        Assert.Equal("Item", rig.Ui.Raycast(Centre + new Vector2(0, 80))?.GameObject.Name);
        // The item reaches y = 250 but the viewport ends at 100.
        Assert.Null(rig.Ui.Raycast(Centre + new Vector2(0, 180)));
    }

    [Fact]
    public void PointerOverUserInterfaceIsReportedPerFingerForTheCurrentFrame()
    {
        using var rig = new UiRig();
        rig.AddImage("Panel", Vector2.Zero, new Vector2(400, 400));
        rig.Frame();

        rig.Runtime.Input.FingerDown(0, Centre.X, Centre.Y);
        // The panel covers screen x 340 to 740 and y 760 to 1160, so finger 0 starts on it and
        // finger 3 at (50, 50) starts outside.
        rig.Runtime.Input.FingerDown(3, 50, 50);
        rig.Frame();
        Assert.True(EventSystem.IsPointerOverGameObject(0));
        Assert.False(EventSystem.IsPointerOverGameObject(3));
        // Finger 7 was never pressed; asking about an unknown finger gives false and does not
        // throw.
        Assert.False(EventSystem.IsPointerOverGameObject(7));

        // Finger 0 slides off the panel: no longer over UI.
        rig.Runtime.Input.FingerMove(0, 50, 1800);
        rig.Frame();
        Assert.False(EventSystem.IsPointerOverGameObject(0));

        // A finger that went down outside the panel is reported once it slides onto it, so the
        // answer follows the present position and not the press point.
        rig.Runtime.Input.FingerMove(3, Centre.X, Centre.Y);
        rig.Frame();
        Assert.True(EventSystem.IsPointerOverGameObject(3));

        rig.Runtime.Input.FingerUp(0, 50, 1800);
        rig.Runtime.Input.FingerUp(3, Centre.X, Centre.Y);
        rig.Frame();
        // The lifted finger is checked after a second frame; what the frame of the release itself
        // reports is left open here.
        rig.Frame();
        Assert.False(EventSystem.IsPointerOverGameObject(3));
    }

    [Fact]
    public void ACameraSpaceCanvasLivesInWorldUnitsThatTheCameraMapsToScreenPixels()
    {
        using var rig = new UiRig(1536, 2048);
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObject.AddComponent<Camera>();
        rig.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        rig.CanvasObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1;
        var icon = rig.AddImage("Icon", new Vector2(300, -200), new Vector2(200, 100));
        rig.Frame();

        // With match 1 only the height counts: 2048 / 1920 = 1.066667 screen pixels per canvas
        // pixel.
        var scale = 2048f / 1920f;
        var corners = icon.RectTransform.GetWorldCorners();
        var bottomLeft = camera.WorldToScreenPoint(corners[0]);
        var topRight = camera.WorldToScreenPoint(corners[2]);
        // The icon's offset is scaled and added to the screen centre: 768 + 320 = 1088 across and
        // 1024 - 213.33 = 810.67 up.
        var expectedCentre = new Vector2(768 + 300 * scale, 1024 - 200 * scale);
        // Corner 0 is the bottom left and corner 2 the top right, each half of the 200 × 100 size
        // away from the centre.
        Assert.Equal(expectedCentre.X - 100 * scale, bottomLeft.X, 2);
        Assert.Equal(expectedCentre.Y - 50 * scale, bottomLeft.Y, 2);
        Assert.Equal(expectedCentre.X + 100 * scale, topRight.X, 2);
        Assert.Equal(expectedCentre.Y + 50 * scale, topRight.Y, 2);
        // In world units: at this height 1920 canvas pixels span the camera's 19.2 units.
        Assert.Equal(3.0f - 1.0f, corners[0].X, 3);
        // Hit testing takes screen pixels here too, although the canvas lives in world units, so
        // it has to go through the same camera mapping as the corners.
        Assert.Equal("Icon", rig.Ui.Raycast(expectedCentre)?.GameObject.Name);
        var screenRect = ScreenGeometry.ScreenRect(icon.RectTransform);
        Assert.Equal(expectedCentre.X, screenRect.Center.X, 2);
        Assert.Equal(expectedCentre.Y, screenRect.Center.Y, 2);
        Assert.Equal(200 * scale, screenRect.Width, 2);
        // The icon reaches 50 canvas pixels above its centre, so a point 60 above misses it.
        Assert.Null(rig.Ui.Raycast(expectedCentre + new Vector2(0, 60 * scale)));
    }
}
