// Giving back at a screen change: the resources let go of large assets kept only for a later load and of the samples of sounds nobody plays, whether or not the runtime owns the process.
using System.Runtime.CompilerServices;
using Engine.Audio;

namespace Engine.Tests.Media;

public class UnusedAssetsTests
{
    // Out of line, so no reference to the clip stays in the test's own frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadUnheld(Runtime rt) => new(rt.Resources.Load<AudioClip>("Sounds/tone") ?? throw new InvalidOperationException("no clip"));

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Theory]
    [InlineData("on")]
    [InlineData("off")]
    public void AClipNobodyHoldsGoesAndOneThatIsHeldStays(string giveBack)
    {
        var folder = MediaFixtures.TempFolder("unused-assets");
        Directory.CreateDirectory(Path.Combine(folder, "Sounds"));
        // One second of sound: far above the size the cache keeps for good.
        File.WriteAllBytes(Path.Combine(folder, "Sounds", "tone.wav"), MediaFixtures.Wave(MediaFixtures.Sine(440, 1f, 44100), 1, 44100, 16));
        File.WriteAllBytes(Path.Combine(folder, "Sounds", "held.wav"), MediaFixtures.Wave(MediaFixtures.Sine(660, 1f, 44100), 1, 44100, 16));
        File.WriteAllBytes(Path.Combine(folder, "Sounds", "playing.wav"), MediaFixtures.Wave(MediaFixtures.Sine(550, 3f, 44100), 1, 44100, 16));
        var options = new RuntimeOptions { ResourceRoots = [folder] };
        options.Settings[UnusedAssets.Setting] = giveBack;
        using var rt = new Runtime(options);
        var unheld = LoadUnheld(rt);
        var held = rt.Resources.Load<AudioClip>("Sounds/held");
        Collect();
        Assert.True(unheld.IsAlive, "a recent large asset is kept for a later load");

        // A held clip that no voice plays lets go of its samples; one that plays keeps them.
        var playing = rt.Resources.Load<AudioClip>("Sounds/playing")!;
        var voice = rt.Audio().CreateVoice("music");
        voice.Clip = playing;
        voice.Play();
        rt.Tick(1 / 60.0);
        held!.GetData(new float[16], 0);
        Assert.True(held.IsDecoded);

        UnusedAssets.Unload(rt, []);
        Collect();
        Assert.False(unheld.IsAlive);
        Assert.Same(held, rt.Resources.Load<AudioClip>("Sounds/held"));
        Assert.NotNull(rt.Resources.Load<AudioClip>("Sounds/tone"));
        Assert.False(held.IsDecoded);
        Assert.True(playing.IsDecoded);
        // Played again, the let-go clip sounds as before.
        var samples = new float[held.Samples];
        held.GetData(samples, 0);
        Assert.True(MediaFixtures.Rms(samples) > 0.1f);
    }
}
