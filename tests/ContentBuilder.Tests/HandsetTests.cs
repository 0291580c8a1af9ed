// The take and hang-up buttons of every screen: the hang-up one shows the handset put down, not the take button's handset.
using ContentBuilder.Pictures;
using SkiaSharp;
using Xunit;

namespace ContentBuilder.Tests;

public class HandsetTests
{
    public static TheoryData<string, Action<SKCanvas>, Action<SKCanvas>, int, int> Buttons => new()
    {
        { "surprise screen", c => CallPicturesStep.DrawRoundCallButton(c, 300, take: true), c => CallPicturesStep.DrawRoundCallButton(c, 300, take: false), 300, 300 },
        { "keypad", c => KeypadPicturesStep.DrawCallKey(c, 360, 200, hello: true), c => KeypadPicturesStep.DrawCallKey(c, 360, 200, hello: false), 360, 200 },
    };

    /// <summary>
    /// A handset put down lies level with both cups pointing down, so its white glyph is its own mirror picture
    /// left to right; the lifted handset of a take button runs corner to corner and is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_hang_up_button_shows_the_handset_put_down(string screen, Action<SKCanvas> take, Action<SKCanvas> hangUp, int w, int h)
    {
        var takeGlyph = WhiteGlyph(take, w, h);
        var hangUpGlyph = WhiteGlyph(hangUp, w, h);
        Assert.True(MirrorOverlap(hangUpGlyph) > 0.9, $"{screen}: the hang-up handset is not level ({MirrorOverlap(hangUpGlyph):0.00})");
        Assert.True(MirrorOverlap(takeGlyph) < 0.75, $"{screen}: the take handset is level like the hang-up one ({MirrorOverlap(takeGlyph):0.00})");
    }

    private static bool[,] WhiteGlyph(Action<SKCanvas> draw, int w, int h)
    {
        using var bitmap = SKBitmap.Decode(Art.Kit.Render(w, h, draw));
        var glyph = new bool[w, h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = bitmap.GetPixel(x, y);
                glyph[x, y] = c.Alpha == 255 && c.Red > 235 && c.Green > 235 && c.Blue > 235;
            }
        return glyph;
    }

    /// <summary>How much of the glyph covers itself when mirrored about the middle of its own bounds (1 = a perfect mirror picture).</summary>
    private static double MirrorOverlap(bool[,] glyph)
    {
        int w = glyph.GetLength(0), h = glyph.GetLength(1), left = w, right = -1;
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                if (glyph[x, y]) { left = Math.Min(left, x); right = Math.Max(right, x); }
        Assert.True(right > left, "no white glyph drawn");
        int both = 0, either = 0;
        for (var x = left; x <= right; x++)
            for (var y = 0; y < h; y++)
            {
                bool a = glyph[x, y], b = glyph[left + right - x, y];
                if (a && b) both++;
                if (a || b) either++;
            }
        return both / (double)either;
    }
}
