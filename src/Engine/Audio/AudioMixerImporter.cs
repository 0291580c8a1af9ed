// Loads "*.mixer.json" files as mixers.
namespace Engine.Audio;

/// <summary>
/// Reads the stream's whole text and has AudioMixer.Parse build the mixer; nothing is caught here,
/// so a parsing exception reaches the caller.
/// </summary>
internal sealed class AudioMixerImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".mixer.json"];
    public Type AssetType => typeof(AudioMixer);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        // Disposing the reader also closes the stream it wraps.
        using var reader = new StreamReader(open());
        var mixer = AudioMixer.Parse(reader.ReadToEnd(), name);
        mixer.SourcePath = sourcePath;
        return mixer;
    }
}
