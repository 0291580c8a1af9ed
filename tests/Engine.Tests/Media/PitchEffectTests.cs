// Group effects: pitch shift up and down and auto-tune, measured on generated tones; mixer files loaded as resources.
using Engine.Audio;

namespace Engine.Tests.Media;

/// <summary>
/// Measures what the group effects do to sound by comparing frequencies, energy and level before
/// and after. Most tests build or load a mixer, play a generated sine through one of its groups
/// with PlayThrough, and examine the captured output with DominantFrequency, EnergyNear and Rms.
/// The speech test instead calls the effect directly, block by block, and follows the pitch of
/// input and output with two detectors. Tolerances are relative, since pitch is heard as a ratio.
/// </summary>
public class PitchEffectTests
{
    private const int Rate = AudioSystem.OutputRate;

    /// <summary>
    /// Runs the tone in frame time and returns the left channel of the captured output. With the
    /// default 1.5 s it ticks 90 frames and reads back the last 1.2 s. The clip is half a second
    /// longer than the run, so its end cannot fall inside the measured stretch.
    /// </summary>
    private static float[] PlayThrough(Runtime rt, AudioMixerGroup group, float frequency, float seconds = 1.5f)
    {
        var source = new GameObject("Voice").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("tone", MediaFixtures.Sine(frequency, seconds + 0.5f, 44100), 1, 44100);
        source.OutputAudioMixerGroup = group;
        source.Play();
        for (var i = 0; i < seconds * 60; i++) rt.Tick(1 / 60.0);
        // Skip the start, where the shifter's delay line is still filling.
        return MediaFixtures.Left(rt.Audio().Capture.ReadLast(seconds - 0.3f));
    }

    /// <summary>Share of the signal's energy within 3 % of <paramref name="frequency"/>: low values mean a smeared, buzzing result.</summary>
    private static double EnergyNear(float[] mono, float frequency)
    {
        // The probes rise by 1 % each, so the band of 3 % either side holds about six of them at
        // any target in range. Silence gives 0 / 0, which is NaN and fails the caller's
        // comparison.
        double near = 0, total = 0;
        for (var f = 50f; f < 4000f; f *= 1.01f)
        {
            var e = Goertzel(mono, f);
            total += e;
            if (Math.Abs(f / frequency - 1) < 0.03) near += e;
        }
        return near / total;
    }

    /// <summary>
    /// Goertzel's recurrence: one pass over the samples gives the squared magnitude at a single
    /// frequency, which need not fall on an FFT bin. The result is not normalised and grows with
    /// the length of the input, so only values from the same array can be compared. The samples
    /// must be at Rate.
    /// </summary>
    private static double Goertzel(float[] x, float f)
    {
        var w = 2 * Math.PI * f / Rate;
        var c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            var s = v + c * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }

    [Theory]
    [InlineData(300f, 1.5f)]
    [InlineData(300f, 0.75f)]
    [InlineData(220f, 2.0f)]
    [InlineData(440f, 0.5f)]
    public void PitchShiftMovesTheDominantFrequencyByTheRatio(float input, float ratio)
    {
        using var rt = new Runtime();
        var mixer = new AudioMixer("voices");
        var group = mixer.AddGroup("Shifted");
        group.Effects.Add(new PitchShiftEffect(ratio));

        var heard = PlayThrough(rt, group, input);

        var measured = MediaFixtures.DominantFrequency(heard, Rate);
        // For 300 Hz and a ratio of 1.5 the target is 450 Hz, and 441 to 459 Hz passes.
        Assert.InRange(measured / (input * ratio), 0.98f, 1.02f);
        Assert.True(EnergyNear(heard, input * ratio) > 0.6, $"energy near target {EnergyNear(heard, input * ratio):F2}");
        // Level is kept: a 0.5 amplitude sine has an RMS of about 0.35.
        Assert.InRange(MediaFixtures.Rms(heard), 0.25f, 0.4f);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(0.75f)]
    public void ASpokenPhraseComesBackHigherOrLowerByTheRatioThroughout(float ratio)
    {
        // A real voice, with its gliding pitch and its consonants, made by the speech synthesiser.
        var file = Path.Combine(MediaFixtures.TempFolder("speech"), "hello.wav");
        MediaFixtures.Run("espeak-ng", "-w", file, "-s", "140", "Hello my little friend, shall we sing a song together today?");
        using var stream = File.OpenRead(file);
        var clip = WaveFile.Read(stream, "hello");
        var mono = new float[clip.Samples];
        clip.GetData(mono, 0);
        var stereo = new float[mono.Length * 2];
        for (var i = 0; i < mono.Length; i++) stereo[2 * i] = stereo[2 * i + 1] = mono[i];

        var effect = new PitchShiftEffect(ratio);
        // One effect instance takes the blocks in order, because it carries its delay line from
        // one call to the next. Samples are interleaved, hence the doubled offsets, and the last
        // block may be shorter than 512 frames. The output replaces the input in stereo, while
        // mono keeps the untouched voice for comparison.
        for (var s = 0; s < mono.Length; s += 512)
        {
            var n = Math.Min(512, mono.Length - s);
            effect.Process(stereo.AsSpan(2 * s, 2 * n), n, clip.Frequency);
        }

        // Compare the pitch of input and output frame by frame (the output lags by about one grain).
        var lag = (int)(0.03f * clip.Frequency);
        // Each detector is fed all samples of its own signal without gaps; only the estimate is
        // limited to one in 512. The output is read lag samples ahead, 661 at 22050 Hz, so both
        // describe the same moment of speech.
        var before = new PitchDetector(clip.Frequency);
        var after = new PitchDetector(clip.Frequency);
        var ratios = new List<float>();
        for (var i = 0; i + lag < mono.Length; i++)
        {
            before.Add(mono[i]);
            after.Add(stereo[2 * (i + lag)]);
            if (i % 512 != 0) continue;
            var a = before.Estimate();
            var b = after.Estimate();
            // Pairs without a pitch on both sides are left out, as in pauses and consonants, where
            // a ratio would mean nothing.
            if (a > 0 && b > 0) ratios.Add(b / a);
        }
        ratios.Sort();
        // Sorting lets the quartiles be read by index: of 40 ratios, numbers 10, 20 and 30. The
        // count check comes first, so that the indexing has enough voiced frames behind it.
        Assert.True(ratios.Count > 25, $"{ratios.Count} voiced frames");
        Assert.InRange(ratios[ratios.Count / 2] / ratio, 0.98f, 1.02f);
        // Most frames are on the ratio, not just the middle one: no warble between grains.
        Assert.InRange(ratios[ratios.Count / 4] / ratio, 0.97f, 1.03f);
        Assert.InRange(ratios[3 * ratios.Count / 4] / ratio, 0.97f, 1.03f);
    }

    /// <summary>
    /// 452 Hz lies 0.47 semitones above 440 Hz, just short of the midpoint near 452.9 Hz, so it
    /// must go down. The other rows are 0.3 to 0.5 semitones off their targets. Each input is more
    /// than 1 % from its expected note, so sound passed through unchanged would fail.
    /// </summary>
    [Theory]
    [InlineData(452f, 440f)]
    [InlineData(432f, 440f)]
    [InlineData(300f, 293.66f)]
    [InlineData(190f, 185.00f)]
    public void AutoTuneSnapsToTheNearestSemitone(float input, float expected)
    {
        using var rt = new Runtime();
        var mixer = new AudioMixer("voices");
        var group = mixer.AddGroup("AutoTune");
        var effect = new AutoTuneEffect();
        group.Effects.Add(effect);

        var heard = PlayThrough(rt, group, input);

        Assert.InRange(effect.DetectedFrequency / input, 0.99f, 1.01f);
        Assert.InRange(MediaFixtures.DominantFrequency(heard, Rate) / expected, 0.99f, 1.01f);
    }

    [Fact]
    public void AMixerFileLoadsWithItsGroupsEffectsAndExposedParameters()
    {
        var root = MediaFixtures.TempFolder("mixers");
        Directory.CreateDirectory(Path.Combine(root, "Common"));
        File.WriteAllText(Path.Combine(root, "Common", "AudioMixer.mixer.json"), """
            {
              "groups": [
                { "name": "Master" },
                { "name": "Voices", "volume": -6 },
                { "name": "Normal", "parent": "Voices" },
                { "name": "HighPitch", "parent": "Voices", "effects": [ { "type": "PitchShift", "pitch": 1.5 } ] },
                { "name": "LowPitch", "parent": "Voices", "effects": [ { "type": "PitchShift", "pitch": 0.75 } ] },
                { "name": "AutoTune", "parent": "Voices", "effects": [ { "type": "AutoTune" } ] }
              ],
              "exposed": [
                { "name": "Volume", "group": "Master", "parameter": "volume" },
                { "name": "HighAmount", "group": "HighPitch", "parameter": "pitch" }
              ]
            }
            """);
        // A parent that does not exist makes the whole file unusable: Load gives null instead of
        // throwing, and the log names the missing group.
        File.WriteAllText(Path.Combine(root, "Common", "Broken.mixer.json"), """{ "groups": [ { "name": "X", "parent": "Nowhere" } ] }""");
        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [root] });

        var mixer = Resources.Load<AudioMixer>("Common/AudioMixer");

        Assert.NotNull(mixer);
        Assert.Equal(["Master", "Voices", "Normal", "HighPitch", "LowPitch", "AutoTune"], mixer.FindMatchingGroups("Master").Select(g => g.Name));
        // Voices names no parent in the file, yet its path begins with Master: groups without a
        // parent hang below the master group.
        Assert.Equal("Master/Voices/HighPitch", mixer.FindGroup("HighPitch")!.Path);
        Assert.Equal(-6f, mixer.FindGroup("Voices")!.VolumeDecibels);
        Assert.True(mixer.GetFloat("HighAmount", out var amount));
        Assert.Equal(1.5f, amount);
        // An exposed name is a handle on the group's own value, so setting it shows up in
        // Master.VolumeDecibels.
        Assert.True(mixer.SetFloat("Volume", -12f));
        Assert.Equal(-12f, mixer.Master.VolumeDecibels);
        Assert.Null(Resources.Load<AudioMixer>("Common/Broken"));
        Assert.True(rt.Log.Contains("Nowhere"));

        // Through the loaded tree, the high group is heard a fifth up.
        var heard = PlayThrough(rt, mixer.FindGroup("HighPitch")!, 330f);
        // Master at -12 dB and Voices at -6 dB leave the tone about an eighth as strong, so only
        // its frequency is compared: 330 × 1.5 = 495 Hz.
        Assert.InRange(MediaFixtures.DominantFrequency(heard, Rate) / 495f, 0.98f, 1.02f);
    }
}
