// Loads sound files as clips: WAV read directly, OGG Vorbis through NVorbis, both decoded once.
namespace Engine.Audio;

internal sealed class AudioClipImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".wav", ".ogg"];
    public Type AssetType => typeof(AudioClip);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        using var opened = open();
        // The format is told by the file's first bytes, so a mislabelled file still loads.
        using var stream = opened.CanSeek ? opened : Buffered(opened);
        var clip = IsOgg(stream) ? OggFile.Read(stream, name) : WaveFile.Read(stream, name);
        clip.SourcePath = sourcePath;
        return clip;
    }

    private static MemoryStream Buffered(Stream s)
    {
        var ms = new MemoryStream();
        s.CopyTo(ms);
        ms.Position = 0;
        return ms;
    }

    private static bool IsOgg(Stream stream)
    {
        Span<byte> head = stackalloc byte[4];
        var n = stream.ReadAtLeast(head, 4, throwOnEndOfStream: false);
        stream.Position = 0;
        return n == 4 && head.SequenceEqual("OggS"u8);
    }
}
