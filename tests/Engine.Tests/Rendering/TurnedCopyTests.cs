// Turned pictures on the software renderer are drawn from turned copies: the renderer's own turn at the nearest angle step.
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TurnedCopyTests
{
    /// <summary>A picture with a colour ramp, a see-through ramp (unless opaque) and fully clear corners, so a wrong turn, flip or blend shows.</summary>
    private static Texture2D Picture(int width, int height, bool opaque = false)
    {
        var t = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var corner = (x < 6 && y < 6) || (x >= width - 6 && y >= height - 6);
                var alpha = corner && !opaque ? 0 : opaque ? 255 : 90 + y * 165 / height;
                t.SetPixel32(x, y, new Color32((byte)(x * 255 / width), (byte)(y * 255 / height), (byte)(255 - x * 200 / width), (byte)alpha));
            }
        return t;
    }

    private static SpriteRenderer Sprite(Sprite picture, Vector3 position, float degrees, Color color, bool flipY = false, float scale = 1f)
    {
        var go = new GameObject("Turning");
        go.Transform.Position = position;
        go.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = picture;
        r.Color = color;
        r.FlipY = flipY;
        return r;
    }

    private static SpriteRenderer Sprite(Texture2D picture, Vector3 position, float degrees, Color color) =>
        Sprite(Engine.Graphics.Sprite.Create(picture), position, degrees, color);

    public static TheoryData<float, bool, float, float, bool, float> Turns => new()
    {
        // angle, mirrored, tint alpha (below 1: modulated in the first frame, baked once steady), x offset in world units, opaque, scale
        { 37.3f, false, 1f, 0.013f, false, 1f },
        { 123.6f, false, 0.6f, -0.377f, false, 1f },
        { -71.2f, true, 1f, 0.25f, false, 1f },
        { 200.4f, false, 1f, -1.005f, true, 1f },
        { 89.7f, true, 0.8f, 0f, false, 1f },
        { 14.6f, false, 1f, 0.31f, true, 1.37f },
        { -160.2f, false, 1f, 0.05f, false, 0.74f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turned_picture_is_the_renderers_own_turn_at_the_nearest_step(float degrees, bool mirrored, float alpha, float dx, bool opaque, float scale)
    {
        // Part of a larger picture, as a sprite sheet gives it.
        var sheet = Picture(110, 80, opaque);
        var picture = Engine.Graphics.Sprite.Create(sheet, new Rect(20, 15, 70, 45), new Vector2(0.5f, 0.5f), 100f);
        var colour = new Color(1f, 0.9f, 0.8f, alpha);
        var position = new Vector3(dx, 0.3f, 0);
        var background = new Color(0.2f, 0.4f, 0.3f);

        using var cached = new OffscreenRig(300, 300);
        cached.Camera!.BackgroundColor = background;
        Sprite(picture, position, degrees, colour, mirrored, scale);
        cached.Frame();
        var throughCopy = cached.Frame();
        Assert.True(cached.Device.TurnedCopies.MadeCount >= 1);

        using var direct = new OffscreenRig(300, 300);
        direct.Device.UseTurnedCopies = false;
        direct.Camera!.BackgroundColor = background;
        Sprite(picture, position, TurnedCopyCache.Quantize(degrees).Step * TurnedCopyCache.AngleStep, colour, mirrored, scale);
        direct.Frame();
        var turnedWhileDrawing = direct.Frame();
        Assert.Equal(0, direct.Device.TurnedCopies.MadeCount);

        // Blending the copy and blending the turned picture round a little differently: at most one step in a channel.
        // An opaque picture turned while drawing is copied, not blended, and the renderer then clears a thin seam
        // around it (alpha 0 in the frame); through the copy the background shows there instead.
        var seams = 0;
        var worst = 0;
        for (var p = 0; p < throughCopy.Length; p += 4)
        {
            if (turnedWhileDrawing[p + 3] == 0)
            {
                seams++;
                Assert.Equal(cached.At(throughCopy, 0, 0), new Color32(throughCopy[p], throughCopy[p + 1], throughCopy[p + 2], throughCopy[p + 3]));
                continue;
            }
            for (var k = 0; k < 4; k++) worst = Math.Max(worst, Math.Abs(throughCopy[p + k] - turnedWhileDrawing[p + k]));
        }
        Assert.InRange(worst, 0, opaque ? 0 : 1);
        if (!opaque) Assert.Equal(0, seams);
        // And the picture did land: some pixels differ from the background.
        Assert.Contains(Enumerable.Range(0, 300), x => cached.At(throughCopy, x, 180) != cached.At(throughCopy, 0, 0));
    }

    [Fact]
    public void A_turning_picture_reuses_its_copies_and_a_changed_picture_gets_new_ones()
    {
        using var rig = new OffscreenRig(300, 300);
        var picture = Picture(40, 40);
        var sprite = Sprite(picture, Vector3.Zero, 0, Color.White);
        // Two turns through ten steps: the second turn makes no copy.
        for (var pass = 0; pass < 2; pass++)
            for (var step = 1; step <= 10; step++)
            {
                sprite.Transform.LocalEulerAngles = new Vector3(0, 0, step * 3.01f);
                rig.Frame();
            }
        Assert.Equal(10, rig.Device.TurnedCopies.MadeCount);

        // New pixels show at once, not a copy of the old ones.
        for (var y = 0; y < 40; y++) for (var x = 0; x < 40; x++) picture.SetPixel32(x, y, new Color32(255, 0, 0));
        picture.Apply();
        var frame = rig.Frame();
        Assert.Equal(new Color32(255, 0, 0), rig.At(frame, 150, 150));
        Assert.Equal(11, rig.Device.TurnedCopies.MadeCount);
    }

    [Fact]
    public void Copies_stay_inside_their_pixel_budget_and_large_pictures_wait_for_a_steady_turn()
    {
        using var rig = new OffscreenRig(1200, 1200);
        var large = Sprite(Picture(600, 600), Vector3.Zero, 10, Color.White);
        rig.Frame();
        Assert.Equal(0, rig.Device.TurnedCopies.MadeCount);
        rig.Frame();
        Assert.Equal(1, rig.Device.TurnedCopies.MadeCount);

        // A large picture turning to a new step every frame gets no copy; small ones fill the budget, the least recently drawn going first.
        for (var step = 11; step < 20; step++)
        {
            large.Transform.LocalEulerAngles = new Vector3(0, 0, step);
            rig.Frame();
        }
        Assert.Equal(1, rig.Device.TurnedCopies.MadeCount);
        large.GameObject.Destroy();
        var small = Sprite(Picture(150, 150), Vector3.Zero, 0, Color.White);
        for (var step = 0; step < 200; step++)
        {
            small.Transform.LocalEulerAngles = new Vector3(0, 0, step * 1f);
            rig.Frame();
            Assert.InRange(rig.Device.TurnedCopies.Pixels, 1, 4L * 1024 * 1024);
        }
        Assert.Equal(201, rig.Device.TurnedCopies.MadeCount);
        Assert.InRange(rig.Device.TurnedCopies.Count, 50, 150);
    }
}
