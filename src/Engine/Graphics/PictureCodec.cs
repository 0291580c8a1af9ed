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
        if (!GetPixels(codec, info, pixels, wholeOnly)) return null;
        width = info.Width;
        height = info.Height;
        return pixels;
    }

    /// <summary>
    /// Decodes a PNG or JPEG of exactly <paramref name="width"/> × <paramref name="height"/> into
    /// <paramref name="into"/> (rows from the top), as <see cref="Decode"/> would; false when it is not one.
    /// </summary>
    public static bool DecodeInto(ReadOnlySpan<byte> encoded, Span<byte> into, int width, int height)
    {
        if (encoded.IsEmpty || into.Length < width * height * 4) return false;
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width != width || codec.Info.Height != height) return false;
        // Rows a file cut short does not reach stay clear, as in a new buffer.
        into[..(width * height * 4)].Clear();
        return GetPixels(codec, new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), into, wholeOnly: false);
    }

    private static unsafe bool GetPixels(SKCodec codec, SKImageInfo info, Span<byte> into, bool wholeOnly)
    {
        SKCodecResult result;
        fixed (byte* p = into) result = codec.GetPixels(info, (IntPtr)p);
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return false;
        return !wholeOnly || result == SKCodecResult.Success;
    }

    /// <summary>Whether the bytes start like a PNG or JPEG (any format Skia reads) of a positive size, and that size; nothing is decoded.</summary>
    public static bool ReadSize(ReadOnlySpan<byte> encoded, out int width, out int height)
    {
        width = height = 0;
        if (encoded.IsEmpty) return false;
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return false;
        (width, height) = (codec.Info.Width, codec.Info.Height);
        return true;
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

    /// <summary>Writes straight-alpha RGBA rows from the top (<paramref name="rowBytes"/> apart, read in place) as a PNG file.</summary>
    public static void SavePng(string path, IntPtr rgba, int width, int height, int rowBytes)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixmap = new SKPixmap(info, rgba, rowBytes);
        using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("PNG encoding failed");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
