// Reduced video builds probe as H.264 yuv420p MP4 of the intended size and length, with the song when there is one.
using ContentBuilder.Art;
using ContentBuilder.Video;
using Xunit;

namespace ContentBuilder.Tests;

public class VideoTests
{
    [Fact]
    public void Intro_videos_have_the_four_shapes()
    {
        using var output = new TempOutput();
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
            Assert.InRange(Tools.Duration(probe), 1.4, 1.6);
            Assert.DoesNotContain(probe.GetProperty("streams").EnumerateArray(), s => s.GetProperty("codec_type").GetString() == "audio");
        }
        // The shapes the intro picks by screen ratio, at full size.
        Assert.Equal([(1920, 1080), (1440, 1080), (1080, 1440), (1080, 1920)], IntroVideoStep.Shapes.Select(s => (s.Width, s.Height)));
        Assert.All(IntroVideoStep.Shapes, s => Assert.True(Math.Abs((float)s.Width / s.Height - ShapeRatio(s.Path)) < 0.01));
    }

    private static float ShapeRatio(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path).Split('_');
        return float.Parse(name[0]) / float.Parse(name[1]);
    }

    [Fact]
    public void Call_video_without_a_song_is_silent_and_as_long_as_asked()
    {
        using var output = new TempOutput();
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
        var song = output.Full("Resources/Sounds/songs/bear.wav");
        WriteTone(song, seconds: 2.5);
        var step = new CallVideoStep([CharacterKind.Bear], seconds: null, width: 270, height: 480);
        var before = step.Fingerprint(output.Context);
        output.Runner().Run(step);

        var probe = Tools.Probe(output.Full(CallVideoStep.MediaPath(CharacterKind.Bear)));
        Assert.Equal("aac", Tools.Stream(probe, "audio").GetProperty("codec_name").GetString());
        Assert.InRange(Tools.Duration(probe), 2.4, 2.65);

        // A new song means a new video.
        WriteTone(song, seconds: 3);
        Assert.NotEqual(before, step.Fingerprint(output.Context));
    }

    /// <summary>A PCM16 mono WAV with a pulsing tone, like a short song.</summary>
    private static void WriteTone(string path, double seconds)
    {
        const int rate = 22050;
        var samples = (int)(seconds * rate);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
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
            w.Write((short)(12000 * Math.Sin(2 * Math.PI * 440 * t) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 3 * t))));
        }
    }
}
