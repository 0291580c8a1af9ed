// Reads a single-range "Range: bytes=..." header against a known length.
namespace ContentServer.StaticContent;

/// <summary>
/// Turns a Range header into a kind and a pair of byte positions for content of known length. A
/// header that is absent, malformed, in another unit or lists several ranges gives None, while a
/// well-formed range that selects no byte gives Unsatisfiable. Start and End are meaningful only
/// for Satisfiable.
/// </summary>
public enum RangeKind
{
    /// <summary>No usable range: serve the whole file.</summary>
    None,
    Satisfiable,
    Unsatisfiable,
}

public readonly record struct ByteRange(RangeKind Kind, long Start, long End)
{
    /// <summary>
    /// End is inclusive, so 0 to 499 is 500 bytes.
    /// </summary>
    public long Length => End - Start + 1;

    public static ByteRange Parse(string? header, long length)
    {
        var none = new ByteRange(RangeKind.None, 0, 0);
        var unsatisfiable = new ByteRange(RangeKind.Unsatisfiable, 0, 0);
        if (string.IsNullOrWhiteSpace(header)) return none;
        var text = header.Trim();
        const string unit = "bytes=";
        if (!text.StartsWith(unit, StringComparison.OrdinalIgnoreCase)) return none;
        var set = text[unit.Length..].Trim();
        // Several ranges would need a multipart answer; a server may ignore the header instead.
        if (set.Contains(',')) return none;
        var dash = set.IndexOf('-');
        if (dash < 0) return none;
        var first = set[..dash].Trim();
        var last = set[(dash + 1)..].Trim();

        if (first.Length == 0)
        {
            if (!TryParseDigits(last, out var suffix)) return none;
            if (suffix == 0 || length == 0) return unsatisfiable;
            // A suffix counts from the end: bytes=-500 of 2000 gives 1500 to 1999, and a suffix
            // longer than the content gives all of it.
            return new ByteRange(RangeKind.Satisfiable, Math.Max(0, length - suffix), length - 1);
        }
        if (!TryParseDigits(first, out var start)) return none;
        // An open range such as bytes=500- keeps this maximum, which the Min below cuts to the
        // last byte.
        var end = long.MaxValue;
        if (last.Length > 0)
        {
            if (!TryParseDigits(last, out end)) return none;
            if (end < start) return none;
        }
        if (start >= length) return unsatisfiable;
        return new ByteRange(RangeKind.Satisfiable, start, Math.Min(end, length - 1));
    }

    private static bool TryParseDigits(string text, out long value)
    {
        value = 0;
        if (text.Length == 0) return false;
        foreach (var c in text)
        {
            if (c is < '0' or > '9') return false;
        }
        // Only digits get this far, so this fails just on overflow; a number too large for a long
        // makes the whole header count as None.
        return long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
