// One-to-one copies drawn straight onto the offscreen surface give the renderer's own bytes.
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class DirectBlitTests
{
    /// <summary>Random pixels of every kind: clear, opaque and see-through, so any difference in the blend shows.</summary>
    private static Texture2D Noise(int width, int height, int seed, bool opaque = false)
    {
        var random = new Random(seed);
        var t = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var kind = random.Next(4);
                var alpha = opaque || kind == 1 ? 255 : kind == 0 ? 0 : random.Next(1, 255);
                t.SetPixel32(x, y, new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)alpha));
            }
        return t;
    }

    private static SpriteRenderer Sprite(Texture2D picture, float x, float y, Color color, float degrees = 0, int order = 0)
    {
        var go = new GameObject("Sprite");
        go.Transform.Position = new Vector3(x, y, 0);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Graphics.Sprite.Create(picture);
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Sprites half off every edge at fractional positions (odd widths, so the last pixels of a row
    /// go one by one), an opaque one, a steady tint (baked), a fading one (modulated), a turned one,
    /// a sliced panel, a text, and two pictures cut by a mask (one at its own size, one stretched to a
    /// new size every frame, which the renderer scales), over a half see-through background.
    /// </summary>
    private static (OffscreenRig Rig, SpriteRenderer Fading, RectTransform Stretched) Scene(bool direct)
    {
        var rig = new OffscreenRig(300, 240);
        rig.Device.UseDirectBlits = direct;
        rig.Camera!.BackgroundColor = new Color(0.2f, 0.4f, 0.3f, 0.5f);
        var noise = Noise(61, 37, 1);
        Sprite(noise, -1.37f, 0.21f, Color.White);
        Sprite(noise, 1.374f, -1.05f, Color.White, order: 1);
        Sprite(noise, 0.013f, 1.13f, Color.White, order: 2);
        Sprite(noise, -0.6f, -0.4f, new Color(1f, 0.6f, 0.8f, 0.7f), order: 3);
        Sprite(Noise(40, 40, 2, opaque: true), 1.4f, 1.1f, Color.White, order: 4);
        Sprite(Noise(33, 21, 3), 0.3f, -0.2f, Color.White, degrees: 33.3f, order: 5);
        var fading = Sprite(Noise(50, 30, 4), 0.5f, 0.4f, Color.White, order: 6);

        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas, rect: true);
        panel.RectTransform!.SizeDelta = new Vector2(130, 70);
        panel.RectTransform.AnchoredPosition = new Vector2(-60, 50);
        var image = panel.AddComponent<Image>();
        image.Sprite = Engine.Graphics.Sprite.Create(Noise(24, 24, 5), new Rect(0, 0, 24, 24), new Vector2(0.5f, 0.5f), 100, new Vector4(8));
        image.ImageType = ImageType.Sliced;
        image.Color = new Color(0.5f, 0.8f, 1f, 0.9f);
        var label = new GameObject("Label", canvas, rect: true);
        label.RectTransform!.SizeDelta = new Vector2(160, 50);
        label.RectTransform.AnchoredPosition = new Vector2(40, -70);
        var text = label.AddComponent<Text>();
        text.Value = "Hello 123";
        text.FontSize = 30;
        text.Color = new Color(1f, 0.9f, 0.2f);
        var mask = new GameObject("Mask", canvas, rect: true);
        mask.RectTransform!.SizeDelta = new Vector2(45, 35);
        mask.RectTransform.AnchoredPosition = new Vector2(100, 60);
        mask.AddComponent<RectMask>();
        var inside = new GameObject("Inside", mask, rect: true);
        inside.RectTransform!.SizeDelta = new Vector2(61, 37);
        inside.RectTransform.AnchoredPosition = new Vector2(9.6f, -7.3f);
        inside.AddComponent<RawImage>().Texture = noise;
        var stretched = new GameObject("Stretched", mask, rect: true);
        stretched.RectTransform!.AnchoredPosition = new Vector2(-12.4f, 6.2f);
        stretched.AddComponent<RawImage>().Texture = Noise(30, 20, 6);
        return (rig, fading, stretched.RectTransform);
    }

    [Fact]
    public void Copies_drawn_straight_onto_the_surface_match_the_renderers_own_blits_byte_for_byte()
    {
        var (direct, fadingDirect, stretchedDirect) = Scene(direct: true);
        var (renderer, fadingRenderer, stretchedRenderer) = Scene(direct: false);
        using var a = direct;
        using var b = renderer;
        // A few frames: the steady tint and the panel's sizes get their copies; the fading one changes every frame.
        for (var frame = 0; frame < 4; frame++)
        {
            fadingDirect.Color = fadingRenderer.Color = new Color(1, 1, 1, 0.3f + 0.15f * frame);
            stretchedDirect.SizeDelta = stretchedRenderer.SizeDelta = new Vector2(47 + 5 * frame, 33 + 3 * frame);
            var mine = direct.Frame();
            var theirs = renderer.Frame();
            var differing = Enumerable.Range(0, mine.Length / 4).Count(p => BitConverter.ToUInt32(mine, p * 4) != BitConverter.ToUInt32(theirs, p * 4));
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ");
        }
        Assert.True(direct.Device.DirectBlitCount > 20, $"only {direct.Device.DirectBlitCount} copies went straight onto the surface");
        Assert.Equal(0, renderer.Device.DirectBlitCount);
    }
}
