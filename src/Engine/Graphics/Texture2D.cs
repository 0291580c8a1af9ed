// A picture in memory: RGBA pixels that code can read and write (or a video frame's YUV planes), drawn by the renderer.
namespace Engine.Graphics;

/// <summary>
/// Pixel coordinates for <see cref="GetPixel"/> and <see cref="SetPixel"/> start at the bottom-left
/// corner (y up, like the screen). The raw buffer (<see cref="RawPixels"/>, <see cref="UpdatePixels"/>)
/// holds rows from the top, as files, cameras and videos deliver them. Every change bumps
/// <see cref="Version"/>; the renderer uploads a picture once and again only when the version moved.
/// A video frame may be given as YUV planes (<see cref="UpdateYuv420"/>): the renderer then hands them
/// to a YUV texture and converts them itself, and RGBA pixels are made from them only when code reads them.
/// </summary>
public sealed class Texture2D : Asset, IDisposable
{
    // Guards the pixels between the engine thread and work that reads them elsewhere (a decode, a release).
    private readonly Lock gate = new();
    // The pixels once decoded or written; a picture read from a file keeps only its file's bytes
    // (often a tenth of the size) until something first needs its pixels. While nothing has written
    // to it (pristine), it keeps the file's bytes too, so the pixels can be let go and decoded again.
    private byte[]? decoded;
    private byte[]? encoded;
    private bool pristine;
    // The planes of the last video frame, when that is what the picture holds; the RGBA pixels are made from them on demand.
    private byte[]? planes;
    private bool rgbaStale;
    // The pixels are a buffer the picture's source keeps as well (a stopped camera's last frame):
    // anything that writes gives the picture a buffer of its own first.
    private bool borrowed;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32, bool mipmaps = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs a positive size, not {width} x {height}");
        Width = width;
        Height = height;
        Format = format;
        Mipmaps = mipmaps;
        decoded = new byte[width * height * 4];
        if (format == TextureFormat.Rgb24) FillOpaqueAlpha(decoded);
    }

    private Texture2D(int width, int height, byte[] file, bool isEncoded)
    {
        Width = width;
        Height = height;
        if (isEncoded) { encoded = file; pristine = true; }
        else decoded = file;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }
    /// <summary>Recorded for callers that ask; the 2D renderer draws without mipmaps.</summary>
    public bool Mipmaps { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>Changes whenever the pixels or the size change.</summary>
    public int Version { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The pixels as RGBA bytes, rows from the top. Call <see cref="Apply"/> after writing into it.</summary>
    public Span<byte> RawPixels => Writable();

    /// <summary>The pixels for reading only (the renderer's uploads): the picture stays as its file, so its pixels can be let go.</summary>
    internal ReadOnlySpan<byte> ReadOnlyPixels => Pixels;

    /// <summary>
    /// Writes the pixels into <paramref name="into"/> (the renderer's uploads). A picture still as its
    /// file and not decoded is decoded straight into it and keeps no decoded copy of its own.
    /// </summary>
    internal void CopyPixelsTo(Span<byte> into)
    {
        lock (gate)
        {
            if (decoded == null && planes == null && encoded != null && PictureCodec.DecodeInto(encoded, into, Width, Height)) return;
            Pixels.AsSpan(0, Width * Height * 4).CopyTo(into);
        }
    }

    /// <summary>The pixels' size once decoded.</summary>
    public override long PayloadBytes => (long)Width * Height * 4;

    /// <summary>Whether the pixels are in memory (false for a picture from a file nothing has read yet).</summary>
    public bool IsDecoded => decoded != null;

    /// <summary>True while the picture holds a video frame's YUV planes (<see cref="YuvPlanes"/>).</summary>
    public bool IsYuv => planes != null;

    /// <summary>The I420 planes of the video frame the picture holds; empty when it holds RGBA pixels.</summary>
    public ReadOnlySpan<byte> YuvPlanes => planes;

    /// <summary>
    /// Replaces the picture with a video frame given as I420 planes (<see cref="Yuv420"/>); the picture
    /// takes the frame's size. The renderer converts the planes; reading pixels converts them here.
    /// </summary>
    public void UpdateYuv420(ReadOnlySpan<byte> yuv, int width, int height)
    {
        var size = Yuv420.Size(width, height);
        if (width <= 0 || height <= 0 || yuv.Length < size)
            throw new ArgumentException($"a {width} x {height} YUV frame needs {Math.Max(0, size)} bytes, got {yuv.Length}");
        lock (gate)
        {
            // The RGBA pixels are made only if code reads them; a file's bytes no longer apply.
            if (width != Width || height != Height || borrowed) decoded = null;
            borrowed = false;
            Width = width;
            Height = height;
            encoded = null;
            pristine = false;
        }
        if (planes == null || planes.Length != size) planes = new byte[size];
        yuv[..size].CopyTo(planes);
        rgbaStale = true;
        Changed();
    }

    /// <summary>
    /// The pixels as they are now, without a copy, for work off the engine thread on a picture that
    /// does not change meanwhile (a loaded frame or mask). A new size or a decode gives the picture a
    /// new buffer and leaves this one as it was.
    /// </summary>
    public ReadOnlyMemory<byte> PixelMemory => Pixels;

    /// <summary>
    /// Shows <paramref name="rgba"/> itself as the pixels, without a copy, for a source that keeps its
    /// last frame anyway (a stopped camera), so the frame is held once. It must be the frame last given
    /// to <see cref="UpdatePixels"/>, and opaque for an <see cref="TextureFormat.Rgb24"/> picture: the
    /// pixels do not change, so neither does <see cref="Version"/>. The next write copies it first.
    /// </summary>
    internal void ShowBorrowed(byte[] rgba)
    {
        lock (gate)
        {
            if (IsDestroyed || planes != null || rgba.Length != Width * Height * 4) return;
            decoded = rgba;
            encoded = null;
            pristine = false;
            borrowed = true;
        }
    }

    /// <summary>Decodes a PNG or JPEG; null when the bytes are not a picture (or, with <paramref name="wholeOnly"/>, one cut short).</summary>
    public static Texture2D? FromEncoded(ReadOnlySpan<byte> encoded, string name = "", bool wholeOnly = false)
    {
        var rgba = PictureCodec.Decode(encoded, out var w, out var h, wholeOnly);
        return rgba == null ? null : new Texture2D(w, h, rgba, isEncoded: false) { Name = name };
    }

    /// <summary>
    /// A picture from the PNG or JPEG bytes of a built resource; null when they do not start like one.
    /// Only the size is read now: the pixels are decoded when something first needs them, and let go
    /// again while the renderer does not draw it (a damaged file then gives clear pixels and a log line).
    /// </summary>
    public static Texture2D? FromEncodedDeferred(ReadOnlySpan<byte> encoded, string name = "")
    {
        if (!PictureCodec.ReadSize(encoded, out var w, out var h)) return null;
        return new Texture2D(w, h, encoded.ToArray(), isEncoded: true) { Name = name };
    }

    private byte[] Pixels => planes != null ? FromPlanes() : decoded ?? Decode();

    /// <summary>The RGBA pixels of the video frame the picture holds, converted when the frame is newer than they are.</summary>
    private byte[] FromPlanes()
    {
        lock (gate)
        {
            if (decoded == null || decoded.Length != Width * Height * 4) (decoded, rgbaStale) = (new byte[Width * Height * 4], true);
            if (rgbaStale && planes != null) Yuv420.ToRgba(planes, decoded, Width, Height);
            rgbaStale = false;
            return decoded;
        }
    }

    private byte[] Decode()
    {
        lock (gate)
        {
            if (decoded != null) return decoded;
            var rgba = encoded == null ? null : PictureCodec.Decode(encoded, out var w, out var h) is { } d && w == Width && h == Height ? d : null;
            if (rgba == null)
            {
                if (Runtime.HasCurrent) Runtime.Current.Log.Error($"[Error] picture '{Name}' could not be decoded; it shows as clear");
                pristine = false;
                encoded = null;
            }
            decoded = rgba ?? new byte[Width * Height * 4];
            return decoded;
        }
    }

    /// <summary>The pixels for code that may write them: from now on they are the picture's only copy.</summary>
    private byte[] Writable()
    {
        // Under the gate, so the renderer cannot let the pixels go between the decode and the write.
        lock (gate)
        {
            if (borrowed && decoded != null) decoded = decoded.ToArray();
            borrowed = false;
            var pixels = Pixels;
            pristine = false;
            encoded = null;
            // What is written goes into the RGBA pixels, which are the picture from now on.
            planes = null;
            return pixels;
        }
    }

    /// <summary>
    /// Lets go of the decoded pixels of a picture that is still as its file was (the renderer calls it
    /// when it lets go of its own copy); they are decoded again when next needed. False when they must stay.
    /// </summary>
    public bool ReleaseDecoded()
    {
        lock (gate)
        {
            if (!pristine || encoded == null || decoded == null) return false;
            decoded = null;
            return true;
        }
    }

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG; false (picture unchanged) when the bytes are not one.</summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        var rgba = PictureCodec.Decode(encoded, out var w, out var h);
        if (rgba == null) return false;
        planes = null;
        rgbaStale = false;
        Width = w;
        Height = h;
        decoded = rgba;
        borrowed = false;
        this.encoded = null;
        pristine = false;
        if (Format == TextureFormat.Rgb24) FillOpaqueAlpha(decoded);
        Changed();
        return true;
    }

    public byte[] EncodeToPng() => PictureCodec.EncodePng(Pixels, Width, Height);

    public Color32 GetPixel32(int x, int y)
    {
        var i = Index(x, y);
        var pixels = Pixels;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    public void SetPixel32(int x, int y, Color32 c)
    {
        var i = Index(x, y);
        var pixels = Writable();
        pixels[i] = c.R;
        pixels[i + 1] = c.G;
        pixels[i + 2] = c.B;
        pixels[i + 3] = Format == TextureFormat.Rgb24 ? (byte)255 : c.A;
        Changed();
    }

    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, Color32.FromColor(c));

    /// <summary>Every pixel, bottom row first, left to right.</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[Width * Height];
        var pixels = Pixels;
        for (var y = 0; y < Height; y++)
        {
            var row = (Height - 1 - y) * Width * 4;
            for (var x = 0; x < Width; x++)
            {
                var i = row + x * 4;
                result[y * Width + x] = new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
            }
        }
        return result;
    }

    /// <summary>Sets every pixel from an array laid out as <see cref="GetPixels32"/> gives it.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"expected {Width * Height} pixels, got {colors.Length}");
        var opaque = Format == TextureFormat.Rgb24;
        var pixels = Writable();
        for (var y = 0; y < Height; y++)
        {
            var row = (Height - 1 - y) * Width * 4;
            for (var x = 0; x < Width; x++)
            {
                var c = colors[y * Width + x];
                var i = row + x * 4;
                pixels[i] = c.R;
                pixels[i + 1] = c.G;
                pixels[i + 2] = c.B;
                pixels[i + 3] = opaque ? (byte)255 : c.A;
            }
        }
        Changed();
    }

    /// <summary>
    /// Replaces the pixels with a frame of RGBA rows from the top (camera and video frames); the
    /// picture takes the frame's size. Stable entry point for media sources, called once per new frame.
    /// </summary>
    public void UpdatePixels(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"a {width} x {height} frame needs {Math.Max(0, width * height * 4)} bytes, got {rgba.Length}");
        planes = null;
        rgbaStale = false;
        // A new frame replaces every pixel: a picture not decoded yet needs no decoding first.
        if (width != Width || height != Height || decoded == null || borrowed)
        {
            Width = width;
            Height = height;
            decoded = new byte[width * height * 4];
            borrowed = false;
        }
        var pixels = Writable();
        rgba[..pixels.Length].CopyTo(pixels);
        if (Format == TextureFormat.Rgb24) FillOpaqueAlpha(pixels);
        Changed();
    }

    /// <summary>Marks the pixels changed after writing into <see cref="RawPixels"/>, so the next frame shows them.</summary>
    public void Apply()
    {
        // What was written went into the RGBA pixels, which are the picture from now on.
        planes = null;
        Changed();
    }

    /// <summary>Scales the picture in place to <paramref name="width"/> × <paramref name="height"/> with bilinear filtering.</summary>
    public void ResizeBilinear(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot resize to {width} x {height}");
        decoded = PixelOps.ResizeBilinear(Writable(), Width, Height, width, height);
        Width = width;
        Height = height;
        Changed();
    }

    /// <summary>Frees the picture; drawing it afterwards draws nothing.</summary>
    public void Dispose()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        decoded = [];
        borrowed = false;
        encoded = null;
        pristine = false;
        planes = null;
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width} x {Height} picture");
        return ((Height - 1 - y) * Width + x) * 4;
    }

    private void Changed() => Version++;

    private static void FillOpaqueAlpha(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
    }
}
