// The same input gives the same bytes: pictures, archives and encoded video.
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
