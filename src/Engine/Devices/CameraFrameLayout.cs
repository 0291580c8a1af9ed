// How a feed lays out its pictures: as the camera delivers them, or as a phone held upright delivers them.
namespace Engine.Devices;

/// <summary>
/// A phone's camera sensor lies sideways in the phone: held upright, its pictures are landscape
/// pictures of a portrait scene, turned a quarter turn, and screens turn them back when they show
/// them (the back camera's picture a quarter turn clockwise; the front one's mirrored and a quarter
/// turn the other way, which shows it mirror-like). A feed in a phone layout delivers desktop
/// cameras' upright pictures the same way, so code written for phone pictures shows them upright.
/// </summary>
public enum CameraFrameLayout
{
    /// <summary>The pictures as the camera delivers them.</summary>
    Upright,
    /// <summary>As a phone's back camera: the upright scene turned a quarter turn anticlockwise.</summary>
    PhoneBack,
    /// <summary>As a phone's front camera: the upright scene mirrored across its diagonal.</summary>
    PhoneFront,
}

/// <summary>Turns upright pictures into a phone layout.</summary>
public static class CameraFrameTurn
{
    /// <summary>
    /// The portrait part of an upright picture (<paramref name="width"/> × <paramref name="height"/>)
    /// that a phone layout keeps: the centred rectangle of aspect <paramref name="sceneWidth"/> :
    /// <paramref name="sceneHeight"/>, as large as fits.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Crop(int width, int height, int sceneWidth, int sceneHeight)
    {
        int w = width, h = height;
        if ((long)width * sceneHeight > (long)height * sceneWidth)
            w = Math.Clamp((int)Math.Round((double)height * sceneWidth / sceneHeight), 1, width);
        else
            h = Math.Clamp((int)Math.Round((double)width * sceneHeight / sceneWidth), 1, height);
        return ((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>
    /// Writes the crop of <paramref name="upright"/> (RGBA rows from the top) into
    /// <paramref name="turned"/> in <paramref name="layout"/>: a picture crop height wide and crop width high.
    /// </summary>
    public static void Turn(ReadOnlySpan<byte> upright, int uprightWidth, (int X, int Y, int Width, int Height) crop, CameraFrameLayout layout, Span<byte> turned)
    {
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(upright);
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(turned);
        // The turned picture has one row per crop column and one column per crop row.
        int width = crop.Height, height = crop.Width;
        for (var row = 0; row < height; row++)
        {
            var line = dst.Slice(row * width, width);
            if (layout == CameraFrameLayout.PhoneBack)
            {
                // Row r holds crop column (w - 1 - r), read from the crop's top down.
                var column = crop.X + crop.Width - 1 - row;
                for (var x = 0; x < width; x++) line[x] = src[(crop.Y + x) * uprightWidth + column];
            }
            else
            {
                // Row r holds crop column r, read from the crop's bottom up.
                var column = crop.X + row;
                for (var x = 0; x < width; x++) line[x] = src[(crop.Y + crop.Height - 1 - x) * uprightWidth + column];
            }
        }
    }
}
