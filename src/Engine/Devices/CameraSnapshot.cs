// A camera picture lent without a copy: unchanged until it is given back.
namespace Engine.Devices;

/// <summary>
/// RGBA rows from the top, <see cref="Width"/> × <see cref="Height"/>, as the feed had them when
/// the snapshot was taken. Disposing gives the picture back to the feed (from any thread); reading
/// it afterwards may see a newer picture.
/// </summary>
public sealed class CameraSnapshot : IDisposable
{
    private Action? giveBack;

    internal CameraSnapshot(byte[] pixels, int width, int height, Action giveBack)
    {
        Pixels = pixels.AsMemory(0, width * height * 4);
        Width = width;
        Height = height;
        this.giveBack = giveBack;
    }

    public ReadOnlyMemory<byte> Pixels { get; }
    public int Width { get; }
    public int Height { get; }

    public void Dispose() => Interlocked.Exchange(ref giveBack, null)?.Invoke();
}
