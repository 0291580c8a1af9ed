// The runtime's video services: the ffmpeg programs, found once, and the one-time report when they are missing.
namespace Engine.Video;

public sealed class VideoSystem : EngineSystem
{
    private MediaTools? tools;
    private bool reportedMissing;
    private readonly List<string> played = new();

    public MediaTools Tools => tools ??= MediaTools.ForRuntime(Runtime);

    /// <summary>Files that started playing, in order (what the automation reports as "videos played").</summary>
    public IReadOnlyList<string> Played => played;

    internal void RecordPlay(string file)
    {
        played.Add(file);
        if (played.Count > 1000) played.RemoveRange(0, played.Count - 1000);
    }

    /// <summary>True when ffmpeg is there; otherwise logs that it is missing, the first time only.</summary>
    internal bool CheckTools()
    {
        if (Tools.Available) return true;
        if (!reportedMissing) Runtime.Log.Error(MediaTools.MissingMessage);
        reportedMissing = true;
        return false;
    }
}
