// Reduced video builds probe as H.264 yuv420p MP4 of the intended size and length, with the song when there is one.
using ContentBuilder.Art;
using ContentBuilder.Video;
using Xunit;

namespace ContentBuilder.Tests;

/// <summary>
/// Builds small, short videos with the real steps and reads the results back through ffprobe, so
/// these tests need ffmpeg and ffprobe installed. Codec, pixel format, size and length are compared
/// with what the step was asked for. The jingle test skips video altogether and measures loudness
/// in the rendered samples. For the call video with a song, WriteTone makes a WAV file in the
/// output folder, where the step picks it up.
/// </summary>
public class VideoTests
{
    [Fact]
    public void Intro_videos_have_the_four_shapes()
    {
        using var output = new TempOutput();
        // An eighth of the size and 1.5 s keep the encoding quick; the sizes checked below come
        // from the step's own jobs.
        var step = new IntroVideoStep(seconds: 1.5, sizeDivisor: 8);
        output.Runner().Run(step);
        foreach (var job in step.Jobs())
        {
            var probe = Tools.Probe(output.Full(job.Path));
            var video = Tools.Stream(probe, "video");
            Assert.Equal("h264", video.GetProperty("codec_name").GetString());
            Assert.Equal("yuv420p", video.GetProperty("pix_fmt").GetString());
            Assert.Equal(job.Width, video.GetProperty("width").GetInt32());
            Assert.Equal(job.Height, video.GetProperty("height").GetInt32());
            // Encoded streams end on whole frames, so the length may be off by up to 0.1 s.
            Assert.InRange(Tools.Duration(probe), 1.4, 1.6);
            // The jingle rides along as the video's own sound.
            var audio = Tools.Stream(probe, "audio");
            Assert.Equal("aac", audio.GetProperty("codec_name").GetString());
            // This is the sound stream's own length, which the container's duration above would
            // not reveal if the sound were cut short. ffprobe writes a decimal point, hence the
            // invariant culture.
            Assert.InRange(double.Parse(audio.GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture), 1.4, 1.6);
        }
        // The shapes the intro picks by screen ratio, at full size.
        Assert.Equal([(1920, 1080), (1440, 1080), (1080, 1440), (1080, 1920)], IntroVideoStep.Shapes.Select(s => (s.Width, s.Height)));
        // The file name states the ratio that the width and height must match.
        Assert.All(IntroVideoStep.Shapes, s => Assert.True(Math.Abs((float)s.Width / s.Height - ShapeRatio(s.Path)) < 0.01));
    }

    [Fact]
    public void The_intro_jingle_is_heard_and_has_rung_out_before_the_picture_fades_and_the_title_music_starts()
    {
        var track = IntroJingle.Render(IntroVideoStep.Seconds);
        Assert.Equal(ContentBuilder.Audio.Synth.AudioFormat.Samples(IntroVideoStep.Seconds), track.Length);
        // Finds the loudest sample between two times in seconds. The second argument of AsSpan is
        // a length, hence to - from.
        double Peak(double from, double to) =>
            ContentBuilder.Audio.Synth.Mixer.Peak(track.AsSpan(ContentBuilder.Audio.Synth.AudioFormat.Samples(from), ContentBuilder.Audio.Synth.AudioFormat.Samples(to - from)));
        Assert.True(Peak(0, 1) > 0.3, "the bell's drop is silent");
        Assert.True(Peak(1.2, 3.4) > 0.3, "the friends hop up in silence");
        Assert.True(Peak(3.6, 4.2) > 0.3, "no final chord");
        // The picture fades for its last 0.7 s; by then, and up to the title's music, all is quiet.
        Assert.True(IntroJingle.SoundSeconds <= IntroVideoStep.Seconds - 0.7);
        // From the end of the jingle's sound to the end of the video the level must be practically
        // zero.
        Assert.True(Peak(IntroJingle.SoundSeconds, IntroVideoStep.Seconds) < 1e-4);
        // A shortened test video gets a shortened jingle that still ends softly.
        var short1 = IntroJingle.Render(1.5);
        Assert.Equal(ContentBuilder.Audio.Synth.AudioFormat.Samples(1.5), short1.Length);
        // A last sample near zero means that the shortened jingle is not cut off mid-wave, which
        // would click.
        Assert.True(Math.Abs(short1[^1]) < 1e-3);
    }

    private static float ShapeRatio(string path)
    {
        // A name such as 16_9.mp4 splits into "16" and "9" and gives about 1.78, so names must
        // begin with two numbers joined by an underscore.
        var name = Path.GetFileNameWithoutExtension(path).Split('_');
        return float.Parse(name[0]) / float.Parse(name[1]);
    }

    [Fact]
    public void Call_video_without_a_song_is_silent_and_as_long_as_asked()
    {
        using var output = new TempOutput();
        // The fresh output folder holds no song, so the length comes from the seconds given here.
        output.Runner().Run(new CallVideoStep([CharacterKind.Frog], seconds: 2, width: 270, height: 480));
        var probe = Tools.Probe(output.Full(CallVideoStep.MediaPath(CharacterKind.Frog)));
        var video = Tools.Stream(probe, "video");
        Assert.Equal("h264", video.GetProperty("codec_name").GetString());
        Assert.Equal("yuv420p", video.GetProperty("pix_fmt").GetString());
        Assert.Equal((270, 480), (video.GetProperty("width").GetInt32(), video.GetProperty("height").GetInt32()));
        Assert.InRange(Tools.Duration(probe), 1.9, 2.1);
        Assert.EndsWith("Server/media/4_EN.mp4", CallVideoStep.MediaPath(CharacterKind.Frog));
    }

    [Fact]
    public void Call_video_carries_the_song_and_lasts_as_long_as_it()
    {
        using var output = new TempOutput();
        // The song must be in place before the fingerprint is taken and the step is run, since
        // both depend on it.
        var song = output.Full("Resources/Sounds/songs/bear.wav");
        WriteTone(song, seconds: 2.5);
        // With seconds left null, the song's 2.5 s decide how long the video is.
        var step = new CallVideoStep([CharacterKind.Bear], seconds: null, width: 270, height: 480);
        var before = step.Fingerprint(output.Context);
        output.Runner().Run(step);

        var probe = Tools.Probe(output.Full(CallVideoStep.MediaPath(CharacterKind.Bear)));
        Assert.Equal("aac", Tools.Stream(probe, "audio").GetProperty("codec_name").GetString());
        Assert.InRange(Tools.Duration(probe), 2.4, 2.65);

        // A new song means a new video.
        WriteTone(song, seconds: 3);
        // The path is the same and the song's content differs, so the fingerprint has to depend on
        // the file's content or size, not just on its name.
        Assert.NotEqual(before, step.Fingerprint(output.Context));
    }

    /// <summary>A PCM16 mono WAV with a pulsing tone, like a short song.</summary>
    private static void WriteTone(string path, double seconds)
    {
        const int rate = 22050;
        // 2.5 s at 22050 samples a second makes 55125 samples of two bytes each.
        var samples = (int)(seconds * rate);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size leaves out the file's first 8 bytes: a 44-byte header less 8 is 36, plus
        // the data. For 55125 samples that is 110286.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        // The format block is 16 bytes long: PCM (1), one channel, sample rate, bytes per second,
        // bytes per sample and bits per sample. BinaryWriter writes little-endian, as WAV
        // requires.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            var t = i / (double)rate;
            // A 440 Hz tone whose loudness swings between 0 and 1 three times a second. Its peak
            // of 12000 is well within a short, so the cast can't overflow.
            w.Write((short)(12000 * Math.Sin(2 * Math.PI * 440 * t) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 3 * t))));
        }
    }
}
