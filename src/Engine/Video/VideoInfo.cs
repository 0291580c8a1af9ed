// What ffprobe tells about a video file: picture size, frame rate, duration, and whether it has sound.
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Engine.Video;

/// <summary>
/// ProbeAsync runs ffprobe and hands its JSON to Parse, which picks one video stream and fills gaps
/// from fallbacks. A parsed record has its width and height already swapped for a quarter turn; a
/// size or duration of zero or less is refused with an exception.
/// </summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio)
{
    /// <summary>
    /// Computed from the duration, not counted: 10.01 s at 29.97 gives 299.9997, which rounds to
    /// 300.
    /// </summary>
    public long FrameCount => (long)Math.Round(Duration * FrameRate);

    /// <summary>Runs ffprobe on <paramref name="file"/> without blocking the caller; throws <see cref="InvalidDataException"/> with the reason when it is not a playable video.</summary>
    public static async Task<VideoInfo> ProbeAsync(string ffprobe, string file, CancellationToken cancel)
    {
        var info = MediaTools.StartInfo(ffprobe, ["-v", "error", "-print_format", "json", "-show_streams", "-show_format", "-i", MediaTools.SafeInput(file)]);
        using var process = Process.Start(info) ?? throw new InvalidDataException("ffprobe did not start");
        // Both pipes are read while ffprobe runs; waiting for its exit first could hang once one
        // of them is full.
        var output = process.StandardOutput.ReadToEndAsync(cancel);
        var errors = process.StandardError.ReadToEndAsync(cancel);
        try { await process.WaitForExitAsync(cancel).ConfigureAwait(false); }
        catch (OperationCanceledException) { TryKill(process); throw; }
        var text = await output.ConfigureAwait(false);
        if (process.ExitCode != 0)
        {
            var reason = (await errors.ConfigureAwait(false)).Trim();
            // The last error line becomes the message; the Trim above keeps a closing newline from
            // making that line empty.
            throw new InvalidDataException(reason.Length > 0 ? reason.Split('\n')[^1] : $"ffprobe failed with code {process.ExitCode}");
        }
        return Parse(text);
    }

    /// <summary>
    /// JSON that is malformed, or holds a value of another kind than expected, surfaces as
    /// InvalidDataException, so callers see it like an unplayable file.
    /// </summary>
    public static VideoInfo Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            JsonElement? video = null;
            var hasAudio = false;
            if (root.TryGetProperty("streams", out var streams))
                foreach (var s in streams.EnumerateArray())
                {
                    var kind = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                    // The first real video stream wins; cover art is also listed as video and must
                    // not be taken for the picture.
                    if (kind == "video" && video == null && !IsAttachedPicture(s)) video = s;
                    if (kind == "audio") hasAudio = true;
                }
            if (video is not { } v) throw new InvalidDataException("the file has no video stream");
            var width = v.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
            var height = v.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
            if (width <= 0 || height <= 0) throw new InvalidDataException("the video stream has no picture size");
            // ffmpeg turns pictures that carry a quarter-turn rotation, so the frames arrive with width and height swapped.
            if (Math.Abs(Rotation(v)) % 180 == 90) (width, height) = (height, width);
            // An average of "0/0" comes back as 0, so the stream's other rate is tried, then 30.
            // The rate must be settled before the duration, which may be divided by it.
            var rate = Rational(v, "avg_frame_rate");
            if (rate <= 0 || rate > 1000) rate = Rational(v, "r_frame_rate");
            if (rate <= 0 || rate > 1000) rate = 30;
            // The stream's own duration comes first, then the container's, then frames over rate:
            // 300 frames at 25 give 12 seconds.
            var duration = Number(v, "duration");
            if (duration <= 0 && root.TryGetProperty("format", out var format)) duration = Number(format, "duration");
            if (duration <= 0 && v.TryGetProperty("nb_frames", out var nb) && long.TryParse(nb.GetString(), out var frames)) duration = frames / rate;
            if (duration <= 0) throw new InvalidDataException("the video has no known duration");
            return new VideoInfo(width, height, rate, duration, hasAudio);
        }
        catch (JsonException e) { throw new InvalidDataException("ffprobe gave unreadable output: " + e.Message, e); }
        catch (InvalidOperationException e) { throw new InvalidDataException("ffprobe gave unexpected output: " + e.Message, e); }
    }

    private static bool IsAttachedPicture(JsonElement s) =>
        s.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var a) && a.GetInt32() == 1;

    /// <summary>
    /// Degrees from the side data, else from the older "rotate" tag, else 0. The sign may be
    /// either: the caller's test treats -90, 90 and 270 alike.
    /// </summary>
    private static int Rotation(JsonElement s)
    {
        if (s.TryGetProperty("side_data_list", out var list))
            foreach (var item in list.EnumerateArray())
                if (item.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Number) return r.GetInt32();
        if (s.TryGetProperty("tags", out var tags) && tags.TryGetProperty("rotate", out var rotate) && int.TryParse(rotate.GetString(), out var deg)) return deg;
        return 0;
    }

    /// <summary>
    /// Reads "30000/1001" as about 29.97 and a plain "25" as 25. Missing text, unreadable text or a
    /// zero denominator gives 0, which Parse takes as unknown.
    /// </summary>
    private static double Rational(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var p) || p.GetString() is not { } text) return 0;
        var parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && b > 0) return a / b;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>
    /// Accepts only numbers written as JSON strings, such as "12.5", read with a point whatever the
    /// system's language; anything else gives 0, so Parse moves to its next fallback.
    /// </summary>
    private static double Number(JsonElement s, string name) =>
        s.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String && double.TryParse(p.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// The process may exit between the check and the kill, or already be disposed; those
    /// exceptions are swallowed so that cancelling and disposing callers can carry on. It does not
    /// wait for the exit.
    /// </summary>
    internal static void TryKill(Process p)
    {
        // ffmpeg starts no children of its own, so the process alone is killed (no walk over the process table).
        try { if (!p.HasExited) p.Kill(); }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }
}
