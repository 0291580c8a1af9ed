// Triangles (radial fills) blend by their vertex colours whatever state an earlier draw left on their picture.
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class TriangleBlendingTests
{
    /// <summary>
    /// Triangles blend by their vertex colours' alpha even when their picture has no see-through pixel
    /// and was just drawn elsewhere as an opaque copy (which draws it without blending).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_radial_fill_of_an_opaque_picture_blends_by_its_colour_after_the_picture_was_copied(bool directBlits)
    {
        using var rig = new OffscreenRig(200, 200);
        rig.Device.UseDirectBlits = directBlits;
        rig.Camera!.BackgroundColor = Color.Black;
        var red = OffscreenRig.Solid(40, 40, new Color32(255, 0, 0));
        var go = new GameObject("Copied");
        go.Transform.Position = new Vector3(-0.6f, 0, 0);
        go.AddComponent<SpriteRenderer>().Sprite = Engine.Graphics.Sprite.Create(red);
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var fill = new GameObject("Fill", canvas, rect: true);
        fill.RectTransform!.SizeDelta = new Vector2(60, 60);
        fill.RectTransform.AnchoredPosition = new Vector2(50, 0);
        var image = fill.AddComponent<Image>();
        image.Sprite = Engine.Graphics.Sprite.Create(red);
        image.ImageType = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 1f;
        image.Color = new Color(1, 1, 1, 0.5f);
        var frame = rig.Frame();
        Assert.Equal(new Color32(255, 0, 0), rig.At(frame, 40, 100));
        Assert.InRange(rig.At(frame, 150, 100).R, 120, 135);
    }
}
