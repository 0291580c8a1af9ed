// Clip decoding: WAV in each sample format, OGG Vorbis, loading through the resource store, and reading from an offset.
using Engine.Audio;

namespace Engine.Tests.Media;

public class AudioClipTests
{
    // Samples narrower than floats are made into floats when first read, and can be let go and made again.
    [Theory]
    [InlineData(8, false, 1, 22050, 0.02f, true)]
    [InlineData(16, false, 2, 44100, 0.001f, true)]
    [InlineData(32, false, 1, 48000, 0.001f, false)]
    [InlineData(32, true, 2, 16000, 0.0001f, false)]
    public void WaveFilesOfEachSampleFormatDecodeToTheirLengthAndValues(int bits, bool floatingPoint, int channels, int rate, float tolerance, bool deferred)
    {
        var mono = MediaFixtures.Sine(440, 1.5f, rate, 0.6f);
        var interleaved = new float[mono.Length * channels];
        for (var i = 0; i < mono.Length; i++)
            for (var c = 0; c < channels; c++) interleaved[i * channels + c] = c == 0 ? mono[i] : -mono[i];

        var clip = WaveFile.Read(MediaFixtures.Wave(interleaved, channels, rate, bits, floatingPoint), "tone");

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(mono.Length, clip.Samples);
        Assert.Equal(1.5f, clip.Length, 3);
        Assert.Equal(!deferred, clip.IsDecoded);
        var read = new float[interleaved.Length];
        clip.GetData(read, 0);
        for (var i = 0; i < read.Length; i += 97) Assert.InRange(read[i] - interleaved[i], -tolerance, tolerance);

        Assert.Equal(deferred, clip.ReleaseDecoded());
        Assert.Equal(mono.Length, clip.Samples);
        var again = new float[interleaved.Length];
        clip.GetData(again, 0);
        Assert.Equal(read, again);
        // Written samples are the clip's only copy: they stay.
        clip.SetData([0.25f], 0);
        Assert.False(clip.ReleaseDecoded());
        clip.GetData(again, 0);
        Assert.Equal(0.25f, again[0]);
    }

    [Fact]
    public void BrokenWaveFilesAreRejectedWithAReason()
    {
        Assert.Throws<InvalidDataException>(() => WaveFile.Read("not a wave file at all"u8, "x"));
        var good = MediaFixtures.Wave(new float[100], 1, 8000, 16);
        // Cut inside the fmt chunk: there is no data chunk.
        Assert.Throws<InvalidDataException>(() => WaveFile.Read(good.AsSpan(0, 50), "x"));
        // Cut inside the data chunk: what arrived is kept.
        var truncated = WaveFile.Read(good.AsSpan(0, good.Length - 40), "x");
        Assert.Equal(80, truncated.Samples);
    }

    [Fact]
    public void OggAndWaveLoadThroughTheResourceStoreByPathWithoutExtension()
    {
        var root = MediaFixtures.TempFolder("clips");
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        File.WriteAllBytes(Path.Combine(root, "Sounds", "beep.wav"), MediaFixtures.Wave(MediaFixtures.Sine(880, 0.25f, 44100), 1, 44100, 16));
        var ogg = Path.Combine(root, "Sounds", "title.ogg");
        MediaFixtures.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "sine=frequency=523:duration=2.5:sample_rate=44100", "-ac", "2", "-c:a", "libvorbis", ogg);
        File.WriteAllText(Path.Combine(root, "Sounds", "broken.ogg"), "OggS but nothing else");

        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [root] });
        var title = Resources.Load<AudioClip>("Sounds/title");
        var beep = Resources.Load<AudioClip>("Sounds/beep");

        Assert.NotNull(title);
        Assert.Equal("title", title.Name);
        Assert.Equal(2, title.Channels);
        Assert.Equal(44100, title.Frequency);
        Assert.InRange(title.Length, 2.49f, 2.51f);
        Assert.InRange(MediaFixtures.DominantFrequency(ChannelZero(title), 44100), 520f, 526f);
        Assert.NotNull(beep);
        Assert.Equal(0.25f, beep.Length, 3);
        Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
        Assert.True(rt.Log.Contains("Sounds/broken"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/none"));
    }

    [Fact]
    public void GetDataFromAnOffsetWrapsPastTheEndLikeALoopingRecording()
    {
        var clip = AudioClip.Create("ramp", [0, 1, 2, 3, 4, 5], 1, 8000);
        var window = new float[4];

        Assert.True(clip.GetData(window, 4));
        Assert.Equal([4f, 5f, 0f, 1f], window);
        Assert.True(clip.GetData(window, 7));
        Assert.Equal([1f, 2f, 3f, 4f], window);
        Assert.False(clip.GetData(window, -1));
    }

    private static float[] ChannelZero(AudioClip clip)
    {
        var all = new float[clip.Samples * clip.Channels];
        clip.GetData(all, 0);
        var mono = new float[clip.Samples];
        for (var i = 0; i < mono.Length; i++) mono[i] = all[i * clip.Channels];
        return mono;
    }
}
