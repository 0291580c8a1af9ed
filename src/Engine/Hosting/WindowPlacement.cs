// The window's size and full-screen state kept in the preferences, so the next run opens the window as it was left.
namespace Engine.Hosting;

public static class WindowPlacement
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullscreenKey = "windowFullscreen";
    /// <summary>A stored side outside these bounds (a damaged file) is not used.</summary>
    public const int MinSide = 240;
    public const int MaxSide = 16384;

    /// <summary>The size and state kept from the last run; null when none was kept or the kept one is not sensible.</summary>
    public static (int Width, int Height, bool Fullscreen)? Stored(StoredPreferences preferences)
    {
        if (!preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey)) return null;
        var w = preferences.GetInt(WidthKey);
        var h = preferences.GetInt(HeightKey);
        if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide) return null;
        return (w, h, preferences.GetInt(FullscreenKey) != 0);
    }

    /// <summary>Keeps the size of the window while it is not full screen.</summary>
    public static void RememberSize(StoredPreferences preferences, int width, int height)
    {
        if (width < MinSide || height < MinSide) return; // a window being minimised, not a size to come back to
        if (preferences.GetInt(WidthKey) != width) preferences.SetInt(WidthKey, width);
        if (preferences.GetInt(HeightKey) != height) preferences.SetInt(HeightKey, height);
    }

    public static void RememberFullscreen(StoredPreferences preferences, bool fullscreen)
    {
        var value = fullscreen ? 1 : 0;
        if (preferences.GetInt(FullscreenKey) != value || !preferences.HasKey(FullscreenKey)) preferences.SetInt(FullscreenKey, value);
    }

    /// <summary>The size shrunk, keeping its shape, so that it fits inside <paramref name="maxWidth"/> × <paramref name="maxHeight"/> (a smaller display than last time).</summary>
    public static (int Width, int Height) FitInside(int width, int height, int maxWidth, int maxHeight)
    {
        if (maxWidth <= 0 || maxHeight <= 0 || (width <= maxWidth && height <= maxHeight)) return (width, height);
        var k = Math.Min((double)maxWidth / width, (double)maxHeight / height);
        return (Math.Max(1, (int)Math.Floor(width * k)), Math.Max(1, (int)Math.Floor(height * k)));
    }
}
