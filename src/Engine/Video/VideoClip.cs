// A built-in video: an asset that points at its file, which the player streams from disk.
namespace Engine.Video;

public sealed class VideoClip : Asset
{
    public VideoClip(string filePath) => FilePath = filePath;

    /// <summary>The file on disk the decoder reads.</summary>
    public string FilePath { get; }
}
