// The intro's sound: a short cheerful jingle that follows the pictures, over before the title's music begins.
using ContentBuilder.Audio.Instruments;
using ContentBuilder.Audio.Music;
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Video;

/// <summary>
/// Timed to <see cref="IntroVideoDrawer"/>: three notes climb while the bell drops in, a chime as it
/// lands and rings, one xylophone note up the scale for each friend that hops up, and a bright
/// chord with a sparkle to finish. Everything has rung out before the picture fades to the sky, so
/// the title's music, which starts after the video, never plays over it.
/// </summary>
public static class IntroJingle
{
    /// <summary>When the last sound has died away, in seconds from the start.</summary>
    public const double SoundSeconds = 5.2;

    private const double FriendsStart = 1.2, FriendsStep = 0.28;

    /// <summary>The jingle as mono samples, padded with silence (or cut, for a shortened test video) to <paramref name="videoSeconds"/>.</summary>
    public static float[] Render(double videoSeconds)
    {
        var cache = new NoteCache();
        var buffer = Mixer.Silence(Math.Max(SoundSeconds, videoSeconds) + 1);
        void Play(IInstrument instrument, string note, double at, double gate, double level) =>
            Mixer.AddAt(buffer, cache.Get(instrument, Pitch.Parse(note), gate, 0.8), at, level);

        // The bell drops in: a quick climb.
        Play(Band.Xylophone, "G4", 0.15, 0.15, 0.6);
        Play(Band.Xylophone, "C5", 0.38, 0.15, 0.65);
        Play(Band.Xylophone, "E5", 0.6, 0.15, 0.7);
        // It lands and rings: a chime over a soft chord, and a softer one at each ring after.
        Play(Band.MusicBox, "C6", 0.9, 0.8, 0.7);
        Play(Band.MusicBox, "G6", 0.9, 0.8, 0.45);
        foreach (var note in new[] { "C4", "E4", "G4" }) Play(Band.Piano, note, 0.9, 0.9, 0.22);
        Play(Band.MusicBox, "E6", 2.1, 0.5, 0.3);
        // Each friend pops up with the next note of the scale.
        var scale = new[] { "C5", "D5", "E5", "F5", "G5", "A5", "B5", "C6" };
        for (var i = 0; i < scale.Length; i++) Play(Band.Xylophone, scale[i], FriendsStart + i * FriendsStep, 0.2, 0.75);
        // All together: a bright chord and a sparkle on top.
        const double end = 3.6;
        foreach (var note in new[] { "C4", "G4", "C5", "E5", "G5" }) Play(Band.Piano, note, end, 0.9, 0.3);
        Play(Band.Xylophone, "C6", end, 0.3, 0.7);
        Play(Band.MusicBox, "C7", end + 0.2, 0.4, 0.3);
        Play(Band.MusicBox, "E7", end + 0.35, 0.4, 0.25);
        Play(Band.MusicBox, "G7", end + 0.5, 0.5, 0.25);

        Reverb.AddTo(buffer, 0.18);
        var sound = buffer[..AudioFormat.Samples(SoundSeconds)];
        Mixer.Finish(sound, 0.005, 0.6);
        var track = new float[AudioFormat.Samples(videoSeconds)];
        Array.Copy(sound, track, Math.Min(sound.Length, track.Length));
        if (track.Length < sound.Length) Mixer.FadeEdges(track, 0, Math.Min(0.3, videoSeconds / 4));
        return track;
    }
}
