// Gives back what closed screens leave behind: assets kept for a later load, the collector's free heap, and freed native memory.
using System.Diagnostics;
using System.Runtime;
using Engine.Audio;

namespace Engine;

/// <summary>
/// The step a game engine takes at a scene change, for a program whose screens come and go inside one
/// scene: the asset sources forget the large assets they kept only for a later load, the sounds that
/// no voice plays let go of their decoded samples (made again from their files when played), one blocking
/// collection compacts the heap (large objects too) and decommits its free pages, and on Linux the C
/// heap hands freed memory back to the system. It costs one long frame, so callers pick a quiet moment.
/// The collection and the trim are for the whole process, so they run only where the runtime owns it
/// (the "give-back-memory" setting is "on"): a runtime among others in a test process leaves them be.
/// </summary>
public static class UnusedAssets
{
    public const string Setting = "give-back-memory";

    /// <summary>Runs the step over the runtime's resources and <paramref name="sources"/>; returns how long it took.</summary>
    public static TimeSpan Unload(Runtime runtime, IEnumerable<IAssetSource> sources)
    {
        var start = Stopwatch.GetTimestamp();
        var playing = runtime.GetSystem<AudioSystem>()?.Voices.Where(v => v.IsPlaying).Select(v => v.Clip).ToHashSet() ?? [];
        foreach (var source in sources.Prepend(runtime.Resources))
        {
            source.ReleaseUnused();
            foreach (var asset in source.Loaded())
                if (asset is AudioClip clip && !playing.Contains(clip)) clip.ReleaseDecoded();
        }
        GiveBack(runtime);
        return Stopwatch.GetElapsedTime(start);
    }

    /// <summary>Where the runtime owns the process: one compacting collection that decommits free pages, and a trim of the C heap.</summary>
    public static void GiveBack(Runtime runtime)
    {
        if (runtime.Options.Settings.GetValueOrDefault(Setting) != "on") return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
