// Base of the clip-name tables: look-ups by index and random choices that log and give "" instead of failing.
using Engine;

namespace ChimeCall.Sound;

public abstract class SoundNames
{
    protected static string GetNameInList(IReadOnlyList<string>? list, int index)
    {
        if (list == null || list.Count == 0)
        {
            Log.Error("[Exception] Name list is null or empty");
            return "";
        }
        if (index < 0 || index >= list.Count)
        {
            Log.Error("[Exception] Name list index out of range");
            return "";
        }
        return list[index];
    }

    protected static string GetRandomName(IReadOnlyList<string>? list) => GetRandomNameInRange(list, 0, list?.Count ?? 0);

    /// <summary>A name from <paramref name="start"/> (included) to <paramref name="end"/> (excluded), both limited to the list; the one at start when the range is empty.</summary>
    protected static string GetRandomNameInRange(IReadOnlyList<string>? list, int start, int end)
    {
        if (list == null || list.Count == 0)
        {
            Log.Error("[Exception] Name list is null or empty");
            return "";
        }
        start = Math.Clamp(start, 0, list.Count - 1);
        end = Math.Min(end, list.Count);
        var index = end > start ? Random.Shared.Next(start, end) : start;
        return list[index];
    }

    public virtual string GetNameInList(int index) => "";
    public virtual string GetRandomName() => "";
    public virtual string GetRandomNameInRange(int start, int end) => "";
}
