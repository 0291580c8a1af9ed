// Decoding PNG/JPEG files to RGBA pixels and encoding pixels to PNG, through SkiaSharp.
using SkiaSharp;

namespace Engine.Graphics;

public static class PictureCodec
{
    /// <summary>
    /// Decodes a PNG or JPEG (any format Skia reads) into straight-alpha RGBA rows from the top; null when
    /// the bytes are not a picture. A file cut short gives the rows that arrived, unless
    /// <paramref name="wholeOnly"/> asks for null then too (a stored picture that must be all there).
    /// </summary>
    public static byte[]? Decode(ReadOnlySpan<byte> encoded, out int width, out int height, bool wholeOnly = false)
    {
        width = height = 0;
        if (encoded.IsEmpty) return null;
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (info.Width <= 0 || info.Height <= 0) return null;
        var pixels = new byte[info.Width * info.Height * 4];
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = pixels) result = codec.GetPixels(info, (IntPtr)p);
        }
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
        if (wholeOnly && result != SKCodecResult.Success) return null;
        width = info.Width;
        height = info.Height;
        return pixels;
    }

    /// <summary>Encodes straight-alpha RGBA rows from the top as a PNG.</summary>
    public static byte[] EncodePng(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"pixels do not fill a {width} x {height} picture");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)p, width * 4);
                using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                                 ?? throw new InvalidOperationException("PNG encoding failed");
                return data.ToArray();
            }
        }
    }
}
