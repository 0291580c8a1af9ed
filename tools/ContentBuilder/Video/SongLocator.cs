// Finds a character's song among the sounds the audio steps wrote, so a call video can carry it.
using ContentBuilder.Art;

namespace ContentBuilder.Video;

public static class SongLocator
{
    /// <summary>
    /// The song WAV of a character, or null: Resources/Sounds/songs/&lt;name&gt;.wav, else entry n (file-name
    /// order) of the English songs folder Sounds/song/res-en/songs, else of the neutral Sounds/song/songs.
    /// </summary>
    public static string? Find(string outputRoot, CharacterKind kind)
    {
        var resources = Path.Combine(outputRoot, "Resources");
        var named = Path.Combine(resources, "Sounds", "songs", CharacterLook.FileName(kind) + ".wav");
        if (File.Exists(named)) return named;
        foreach (var folder in new[] { Path.Combine("Sounds", "song", "res-en", "songs"), Path.Combine("Sounds", "song", "songs") })
        {
            var dir = Path.Combine(resources, folder);
            if (!Directory.Exists(dir)) continue;
            var songs = Directory.GetFiles(dir, "*.wav");
            Array.Sort(songs, StringComparer.Ordinal);
            if ((int)kind < songs.Length) return songs[(int)kind];
        }
        return null;
    }
}
