// One video to render: target path (relative to the output root), size, frame rate, length, drawing and sound.
using SkiaSharp;

namespace ContentBuilder.Video;

public sealed record VideoJob(string Path, int Width, int Height, int Fps, int FrameCount, int Crf,
    Func<VideoJob, IFrameDrawer> CreateDrawer, string? AudioPath = null)
{
    public double Seconds => FrameCount / (double)Fps;
}

/// <summary>Draws the frames of one video; may keep read-only pre-rendered layers, and is called from several threads at once.</summary>
public interface IFrameDrawer : IDisposable
{
    void Draw(SKCanvas canvas, int frame);
}
