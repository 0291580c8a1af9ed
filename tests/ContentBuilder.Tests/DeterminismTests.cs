// The same input gives the same bytes: pictures, archives and encoded video.
using System.Diagnostics;
using ContentBuilder.Art;
using ContentBuilder.Packaging;
using ContentBuilder.Pictures;
using ContentBuilder.Video;
using Xunit;

namespace ContentBuilder.Tests;

public class DeterminismTests
{
    private static Dictionary<string, byte[]> Snapshot(TempOutput output) =>
        Directory.GetFiles(output.Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/.stamps/"))
            .ToDictionary(f => Path.GetRelativePath(output.Root, f), File.ReadAllBytes);

    private static void AssertSameFiles(TempOutput a, TempOutput b)
    {
        var left = Snapshot(a);
        var right = Snapshot(b);
        Assert.Equal(left.Keys.Order(), right.Keys.Order());
        foreach (var (path, bytes) in left) Assert.True(bytes.AsSpan().SequenceEqual(right[path]), $"{path} differs");
    }

    [Fact]
    public void Two_builds_of_pictures_and_bundles_are_byte_identical()
    {
        using var a = new TempOutput();
        using var b = new TempOutput();
        foreach (var output in new[] { a, b })
        {
            var runner = output.Runner();
            runner.Run(new HomePicturesStep());
            runner.Run(new KeypadPicturesStep());
            runner.Run(new BundleStep());
        }
        AssertSameFiles(a, b);
    }

    /// <summary>
    /// All eight call videos at a reduced size and length, built twice from scratch at the same time, each
    /// build encoding every video at once as the real build does.
    /// </summary>
    [Fact]
    public void Two_builds_of_the_call_videos_are_byte_identical()
    {
        using var a = new TempOutput();
        using var b = new TempOutput();
        Parallel.ForEach([a, b], new ParallelOptions { MaxDegreeOfParallelism = 2 }, output =>
            output.Runner().Run(new CallVideoStep(Enum.GetValues<CharacterKind>(), seconds: 24, width: 540, height: 960)));
        AssertSameFiles(a, b);
    }

    /// <summary>
    /// ffmpeg's moving test pattern, handed to the encoder as fast as it takes it, makes a frame decision
    /// that depends on thread timing show up within a few seconds of video; three encodes must agree.
    /// </summary>
    [Fact]
    public void The_same_frames_encode_to_the_same_bytes_when_they_arrive_in_a_rush()
    {
        using var output = new TempOutput();
        var files = Enumerable.Range(0, 3).Select(i => output.Full($"pattern{i}.mp4")).ToList();
        foreach (var file in files) EncodeTestPattern(file, width: 320, height: 240, seconds: 8);
        var first = File.ReadAllBytes(files[0]);
        foreach (var file in files.Skip(1))
            Assert.True(first.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{Path.GetFileName(file)} differs from {Path.GetFileName(files[0])}");
    }

    private static void EncodeTestPattern(string target, int width, int height, int seconds)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-f", "lavfi", "-i", $"testsrc2=s={width}x{height}:r=24:d={seconds}",
                     "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
            psi.ArgumentList.Add(a);
        using var source = Process.Start(psi)!;
        var errors = source.StandardError.ReadToEndAsync();
        using var encoder = new FrameEncoder(target, width, height, fps: 24, crf: 28, audioPath: null);
        var frame = new byte[width * height * 4];
        var frames = 0;
        while (ReadFrame(source.StandardOutput.BaseStream, frame))
        {
            encoder.WriteFrame(frame);
            frames++;
        }
        source.WaitForExit();
        Assert.True(source.ExitCode == 0, $"the test pattern failed: {errors.Result}");
        Assert.Equal(24 * seconds, frames);
        encoder.Finish();
    }

    private static bool ReadFrame(Stream stream, byte[] frame)
    {
        var read = stream.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false);
        return read == frame.Length;
    }

    [Fact]
    public void Two_encodes_of_a_video_are_byte_identical()
    {
        using var a = new TempOutput();
        using var b = new TempOutput();
        foreach (var output in new[] { a, b })
            output.Runner().Run(new IntroVideoStep(seconds: 1, sizeDivisor: 6));
        AssertSameFiles(a, b);
    }
}
