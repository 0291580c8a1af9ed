// Describes one generated sound: how to render it, where its files go and what a check should expect of it.
namespace ContentBuilder.Audio;

public enum ClipEncoding
{
    Wav,
    Ogg,
}

/// <summary>One file written for a clip, relative to the output root, with its extension.</summary>
public sealed record ClipOutput(string RelativePath, ClipEncoding Encoding = ClipEncoding.Wav);

/// <summary>
/// A clip: rendered once (mono, 44.1 kHz), written to one or more outputs (language copies share the
/// render). MinSeconds/MaxSeconds bound the intended length; Loop marks music that must join
/// seamlessly end to start; FundamentalHz is the pitch of a tuned instrument note.
/// </summary>
public sealed record ClipSpec(string Id, string Description, Func<float[]> Render, IReadOnlyList<ClipOutput> Outputs,
    double MinSeconds, double MaxSeconds)
{
    public bool Loop { get; init; }
    public double? FundamentalHz { get; init; }

    /// <summary>True when rendering needs espeak-ng.</summary>
    public bool NeedsSpeech { get; init; }
}
