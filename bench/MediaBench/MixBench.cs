// Mixer cost: 32 voices of different clips, rates and pitches mixed for 20 seconds of output, as a share of one core.
using System.Diagnostics;
using Engine;
using Engine.Audio;

internal static class MixBench
{
    public static double Run(bool withEffects)
    {
        using var rt = new Runtime(new RuntimeOptions { Headless = true });
        var audio = rt.GetOrAddSystem<AudioSystem>();
        var mixer = new AudioMixer("bench");
        var high = mixer.AddGroup("HighPitch");
        high.Effects.Add(new PitchShiftEffect(1.5f));
        var tune = mixer.AddGroup("AutoTune");
        tune.Effects.Add(new AutoTuneEffect());
        var random = new Random(3);
        for (var i = 0; i < 32; i++)
        {
            var rate = i % 3 == 0 ? 44100 : i % 3 == 1 ? 48000 : 22050;
            var channels = i % 2 + 1;
            var length = 1 + i % 5;
            var data = new float[rate * length * channels];
            for (var k = 0; k < data.Length; k++) data[k] = (float)(random.NextDouble() - 0.5) * 0.05f;
            var source = new GameObject("voice " + i).AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("clip" + i, data, channels, rate);
            source.Loop = true;
            source.Pitch = 0.8f + 0.05f * (i % 8);
            source.Volume = 0.5f;
            if (withEffects && i < 4) source.OutputAudioMixerGroup = high;
            else if (withEffects && i < 8) source.OutputAudioMixerGroup = tune;
            source.Play();
        }
        const int seconds = 20;
        audio.Mix(AudioSystem.OutputRate); // warm-up
        var sw = Stopwatch.StartNew();
        // Mixed in the frame-sized pieces a 60 fps run asks for.
        for (var f = 0; f < seconds * 60; f++) audio.Mix(AudioSystem.OutputRate / 60);
        sw.Stop();
        // The loop runs on one thread, so its wall time over the audio's length is the share of one core.
        return sw.Elapsed.TotalSeconds / seconds;
    }
}
