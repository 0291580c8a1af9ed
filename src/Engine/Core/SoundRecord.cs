// A record of every clip started, for automation and tests ("what did the child hear").
namespace Engine;

public sealed class SoundRecord
{
    private readonly object gate = new();
    private readonly List<SoundEvent> events = new();
    private long count;

    /// <param name="path">The clip's resource path (with its language folder, without extension), or "" for a clip made in code.</param>
    public void Add(string clip, string path, float volume, string voice, string? group, double time)
    {
        lock (gate)
        {
            events.Add(new SoundEvent(++count, clip, path, volume, voice, group, time));
            if (events.Count > 10000) events.RemoveRange(0, events.Count - 10000);
        }
    }

    public long Count { get { lock (gate) return count; } }

    public List<SoundEvent> Since(long since)
    {
        lock (gate) return events.Where(e => e.Number > since).ToList();
    }
}

public readonly record struct SoundEvent(long Number, string Clip, string Path, float Volume, string Voice, string? Group, double Time);
