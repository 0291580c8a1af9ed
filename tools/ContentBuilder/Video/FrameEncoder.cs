// Streams raw RGBA frames into the system's ffmpeg, which encodes them as H.264 MP4 (yuv420p).
using System.Diagnostics;
using System.Globalization;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Video;

public sealed class FrameEncoder : IDisposable
{
    /// <summary>x264 threads per video. A fixed count keeps the output byte-identical on any machine.</summary>
    public const int EncoderThreads = 2;

    /// <summary>
    /// Frame-type and macroblock-tree decisions made in the calling thread. With frame threads x264 otherwise
    /// runs its lookahead in a thread of its own, and at a keyframe that thread looks at however many
    /// frames have happened to arrive, so the same frames could encode differently from run to run.
    /// </summary>
    public const string EncoderParameters = "sync-lookahead=0";

    /// <summary>
    /// The flat cartoon frames compress well even with x264's quicker analysis: at CRF 28 "veryfast"
    /// gives files as small as "medium" at CRF 30, with about 40 % less encoding time.
    /// </summary>
    public const string Preset = "veryfast";

    /// <summary>What the video steps put in their fingerprints, so that a change of encoder settings re-encodes.</summary>
    public static readonly string Settings = $"{Preset} threads={EncoderThreads} {EncoderParameters}";

    private readonly Process process;
    private readonly Stream input;
    private readonly Task<string> errors;
    private readonly string temporary;
    private readonly string target;
    private readonly int frameBytes;
    private bool finished;

    public FrameEncoder(string target, int width, int height, int fps, int crf, string? audioPath)
    {
        this.target = target;
        // Unique per process, so that a stray second builder never moves this encoder's file away.
        temporary = $"{target}.{Environment.ProcessId}.part.mp4";
        frameBytes = width * height * 4;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var psi = new ProcessStartInfo(BuildContext.RequireTool("ffmpeg"))
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in Arguments(width, height, fps, crf, audioPath, temporary)) psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new ContentBuildException("could not start ffmpeg");
        errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        input = process.StandardInput.BaseStream;
    }

    public static IReadOnlyList<string> Arguments(int width, int height, int fps, int crf, string? audioPath, string output)
    {
        var inv = CultureInfo.InvariantCulture;
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-r", fps.ToString(inv), "-i", "pipe:0",
        };
        if (audioPath != null) args.AddRange(["-i", audioPath]);
        args.AddRange(["-map", "0:v:0"]);
        if (audioPath != null) args.AddRange(["-map", "1:a:0", "-c:a", "aac", "-b:a", "96k", "-ac", "2", "-flags:a", "+bitexact"]);
        args.AddRange([
            "-c:v", "libx264", "-preset", Preset, "-crf", crf.ToString(inv), "-pix_fmt", "yuv420p",
            "-profile:v", "high", "-threads", EncoderThreads.ToString(inv),
            "-x264-params", EncoderParameters, "-g", (fps * 4).ToString(inv),
            "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", "-map_chapters", "-1",
            "-movflags", "+faststart", "-f", "mp4", output,
        ]);
        return args;
    }

    public void WriteFrame(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != frameBytes) throw new ArgumentException($"frame has {rgba.Length} bytes, expected {frameBytes}");
        try
        {
            input.Write(rgba);
        }
        catch (IOException)
        {
            // ffmpeg quit early; its own message says why.
            process.WaitForExit();
            throw new ContentBuildException($"ffmpeg stopped while encoding {target}: {errors.Result.Trim()}");
        }
    }

    /// <summary>Closes the stream, waits for ffmpeg and moves the finished file into place.</summary>
    public void Finish()
    {
        input.Close();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new ContentBuildException($"ffmpeg failed ({process.ExitCode}) on {target}: {errors.Result.Trim()}");
        File.Move(temporary, target, overwrite: true);
        finished = true;
    }

    public void Dispose()
    {
        if (!finished)
        {
            try
            {
                input.Dispose();
                if (!process.HasExited) process.Kill();
                process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
            }
            if (File.Exists(temporary)) File.Delete(temporary);
        }
        process.Dispose();
    }
}
