// The records of the more-apps list: a downloadable picture, and the banner and icon built on it.
using Engine;

namespace ChimeCall.Framework.MoreApps;

/// <summary>A picture to download and cache; the last segment of its address is its file name in the cache.</summary>
public class VTFileData
{
    public string? url;
    /// <summary>Must be present; not otherwise used.</summary>
    public string? checksum;
    /// <summary>The expected file size in bytes; 0 when the list gives none.</summary>
    public long size;
}

/// <summary>A promoted app's banner: its picture, background colour, store id and the scheme that opens it.</summary>
public sealed class VTBannerData : VTFileData
{
    public Color color;
    public string? stordId;
    public string? urlScheme;
}

/// <summary>A promoted app's icon for the more-apps button.</summary>
public sealed class VTIconData : VTFileData;
