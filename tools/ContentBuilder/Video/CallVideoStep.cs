// The eight call videos, one per character, written for the content server to hand out.
using ContentBuilder.Art;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Video;

/// <summary>
/// Portrait 1080 × 1920 (the call fills the phone's portrait screen), 24 fps, H.264 CRF 28. The length is
/// the character's song when the audio steps made one (the call ends with the song), else 30 seconds.
/// Files: Server/media/&lt;n&gt;_EN.mp4, n the character's number; the English video serves every language.
/// </summary>
public sealed class CallVideoStep : IContentStep
{
    private const string Version = "call-video-2";
    public const int Width = 1080;
    public const int Height = 1920;
    public const int Fps = 24;
    public const int Crf = 28;
    public const double DefaultSeconds = 30;

    private readonly IReadOnlyList<CharacterKind> characters;
    private readonly double? secondsOverride;
    private readonly int width;
    private readonly int height;

    public CallVideoStep() : this(Enum.GetValues<CharacterKind>(), null, Width, Height)
    {
    }

    /// <summary>A reduced build (fewer characters, shorter, smaller) for tests.</summary>
    public CallVideoStep(IReadOnlyList<CharacterKind> characters, double? seconds, int width, int height)
    {
        this.characters = characters;
        secondsOverride = seconds;
        this.width = width;
        this.height = height;
    }

    public string Name => "CallVideos";
    public int Order => StepOrder.Derived;

    public static string MediaPath(CharacterKind kind) => $"Server/media/{(int)kind}_EN.mp4";

    public string Fingerprint(BuildContext context)
    {
        var parts = new List<string> { Version, Pictures.PictureStep.ArtVersion, FrameEncoder.Settings, $"{width}x{height}", secondsOverride?.ToString() ?? "" };
        foreach (var kind in characters)
        {
            var song = SongLocator.Find(context.OutputRoot, kind);
            parts.Add($"{kind}:{(song == null ? "no song" : Pipeline.Fingerprint.OfFile(song))}");
        }
        return Pipeline.Fingerprint.Of(parts.ToArray());
    }

    public IReadOnlyList<VideoJob> Jobs(BuildContext context)
    {
        var jobs = new List<VideoJob>();
        foreach (var kind in characters)
        {
            var song = SongLocator.Find(context.OutputRoot, kind);
            float[]? loudness = null;
            var seconds = secondsOverride ?? DefaultSeconds;
            if (song != null)
            {
                loudness = WavEnvelope.Read(song, Fps, out var songSeconds);
                if (loudness == null) song = null; // not PCM16: encode without it rather than fail
                else if (secondsOverride == null) seconds = songSeconds;
            }
            var frames = (int)Math.Round(seconds * Fps);
            var k = kind;
            var envelope = loudness;
            jobs.Add(new VideoJob(MediaPath(kind), width, height, Fps, frames, Crf,
                job => new CallVideoDrawer(k, job, envelope), song));
        }
        return jobs;
    }

    public void Run(BuildContext context, IProgress<double> progress) =>
        VideoRenderer.RenderAll(context, Jobs(context), progress);
}
