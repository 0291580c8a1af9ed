// Loads video files as clips that point at the file; the frames are decoded only when played.
namespace Engine.Video;

internal sealed class VideoClipImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".mp4", ".m4v", ".mov", ".webm", ".mkv"];
    public Type AssetType => typeof(VideoClip);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        var store = source as ResourceStore;
        // The source path may carry the file's ending or not.
        var bare = Extensions.FirstOrDefault(e => sourcePath.EndsWith(e, StringComparison.OrdinalIgnoreCase)) is { } ending ? sourcePath[..^ending.Length] : sourcePath;
        var file = store?.FilePath(sourcePath) ?? store?.FilePath(bare);
        if (file == null)
        {
            // A source without files of its own (a bundle): the video is copied out once so the decoder can read it.
            file = Path.Combine(Path.GetTempPath(), "engine-videos", Guid.NewGuid().ToString("N") + "-" + Path.GetFileName(bare) + (bare.Length < sourcePath.Length ? sourcePath[bare.Length..] : ".mp4"));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using var input = open();
            using var output = File.Create(file);
            input.CopyTo(output);
        }
        return new VideoClip(file) { Name = name, SourcePath = sourcePath };
    }
}
