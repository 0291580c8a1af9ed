// The intro video in the four screen shapes the intro chooses between, with its jingle as the sound. It holds no words, so no language copies.
using ContentBuilder.Pipeline;

namespace ContentBuilder.Video;

public sealed class IntroVideoStep : IContentStep
{
    private const string Version = "intro-video-6";
    public const int Fps = 30;
    public const double Seconds = 6;
    public const int Crf = 28;

    public static readonly IReadOnlyList<(string Path, int Width, int Height)> Shapes =
    [
        ("Resources/Intro/Videos/Landscape/16_9.mp4", 1920, 1080),
        ("Resources/Intro/Videos/Landscape/4_3.mp4", 1440, 1080),
        ("Resources/Intro/Videos/Portrait/3_4.mp4", 1080, 1440),
        ("Resources/Intro/Videos/Portrait/9_16.mp4", 1080, 1920),
    ];

    private readonly double seconds;
    private readonly int divisor;

    public IntroVideoStep() : this(Seconds, 1)
    {
    }

    /// <summary>A reduced build for tests: shorter, and every size divided by <paramref name="sizeDivisor"/>.</summary>
    public IntroVideoStep(double seconds, int sizeDivisor)
    {
        this.seconds = seconds;
        divisor = sizeDivisor;
    }

    public string Name => "IntroVideos";
    public int Order => StepOrder.Derived;

    // The jingle is made with the sound builder's instruments: a change there changes the intro too.
    public string Fingerprint(BuildContext context) =>
        Pipeline.Fingerprint.Of(Version, Pictures.PictureStep.ArtVersion, FrameEncoder.Settings, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), divisor.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Pipeline.Fingerprint.OfDirectory(Path.Combine(context.RepoRoot, "tools", "ContentBuilder", "Audio")));

    /// <summary>The four videos; <paramref name="jingle"/> is the WAV file they carry as their sound.</summary>
    public IReadOnlyList<VideoJob> Jobs(string? jingle = null) =>
        Shapes.Select(s => new VideoJob(s.Path, Even(s.Width / divisor), Even(s.Height / divisor), Fps,
            (int)Math.Round(seconds * Fps), Crf, job => new IntroVideoDrawer(job), jingle)).ToList();

    private static int Even(int v) => v - v % 2;

    public void Run(BuildContext context, IProgress<double> progress)
    {
        // One jingle for all four shapes, in a scratch file that lives only while they are encoded.
        var jingle = Path.Combine(Path.GetTempPath(), $"chimecall-intro-jingle-{Environment.ProcessId}-{Guid.NewGuid():N}.wav");
        try
        {
            File.WriteAllBytes(jingle, Audio.Synth.WavFile.Encode(IntroJingle.Render(seconds)));
            VideoRenderer.RenderAll(context, Jobs(jingle), progress);
        }
        finally
        {
            File.Delete(jingle);
        }
    }
}
