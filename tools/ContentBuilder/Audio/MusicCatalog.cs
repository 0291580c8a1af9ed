// The music files: the character songs (for the call videos and the call screen's song folders), screen loops and dances.
using ContentBuilder.Audio.Music;

namespace ContentBuilder.Audio;

public static class MusicCatalog
{
    /// <summary>Longest a song may be; the arranger repeats the tune as often as fits.</summary>
    public const double MaxSongSeconds = 56;

    /// <summary>The song file the call videos are made with: Resources/Sounds/songs/&lt;character&gt;.wav.</summary>
    public static string SongPath(string characterId) => $"Sounds/songs/{characterId}";

    /// <summary>
    /// The call screen's songs, in each content language's copy of "Sounds/song/songs"; the number
    /// prefix keeps the folder's file-name order equal to the call button order.
    /// </summary>
    public static string SongFolderPath(string code, int index, string characterId) =>
        $"{ClipPaths.LanguageCopy("Sounds/song/songs", code)}/{index:00}_{characterId}";

    public static IReadOnlyList<ClipSpec> All()
    {
        var list = new List<ClipSpec>();
        for (int i = 0; i < MusicPieces.Songs.Count; i++)
        {
            var (id, tune, band) = MusicPieces.Songs[i];
            double seconds = Arranger.Plan(tune, MaxSongSeconds).Seconds;
            var outputs = new List<ClipOutput> { ClipPaths.Resource(SongPath(id)) };
            // The tunes have no words, so every language folder holds the same song; Vorbis keeps the five copies small.
            foreach (var code in ClipPaths.Languages)
                outputs.Add(ClipPaths.Resource(SongFolderPath(code, i, id), ClipEncoding.Ogg));
            list.Add(new ClipSpec(SongPath(id), $"song of {id}: {tune.Title}", () => Arranger.Song(tune, band, MaxSongSeconds),
                outputs, seconds - 0.01, seconds + 0.01));
        }
        foreach (var piece in MusicPieces.Loops)
        {
            double seconds = Score.Chords(piece.Chords).Sum(c => c.Beats) * 60.0 / piece.Tempo;
            list.Add(new ClipSpec(piece.Path, piece.Description + " (loop)",
                    () => Arranger.Loop(piece.Chords, piece.Tempo, piece.BeatsPerBar, piece.Band, piece.Pattern, piece.Step),
                    [ClipPaths.Resource(piece.Path)], seconds - 0.01, seconds + 0.01)
                { Loop = true });
        }
        // The dances play once and are long, so they are Vorbis; the loops stay WAV so their seam is sample-exact.
        foreach (var piece in MusicPieces.Dances)
        {
            double seconds = Arranger.DanceSeconds(piece.Chords, piece.Tempo, piece.BeatsPerBar, MusicPieces.DancePasses);
            list.Add(new ClipSpec(piece.Path, piece.Description,
                () => Arranger.Dance(piece.Chords, piece.Tempo, piece.BeatsPerBar, piece.Band, piece.Pattern, piece.Step, MusicPieces.DancePasses),
                [ClipPaths.Resource(piece.Path, ClipEncoding.Ogg)], seconds - 0.01, seconds + 0.01));
        }
        var (lullabyPath, lullaby, lullabyBand) = MusicPieces.Lullaby;
        double lullabySeconds = Arranger.Plan(lullaby, LullabySeconds).Seconds;
        list.Add(new ClipSpec(lullabyPath, "good-night lullaby", () => Arranger.Song(lullaby, lullabyBand, LullabySeconds),
            [ClipPaths.Resource(lullabyPath, ClipEncoding.Ogg)], lullabySeconds - 0.01, lullabySeconds + 0.01));
        return list;
    }

    /// <summary>Longest the lullaby may be: one pass of the tune.</summary>
    public const double LullabySeconds = 56;
}
