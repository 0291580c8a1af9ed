// Every picture step's PNGs decode at the size they were meant to have, are not blank, and sit at the paths the app loads.
using ContentBuilder.Pictures;
using ContentBuilder.Pipeline;
using SkiaSharp;
using Xunit;

namespace ContentBuilder.Tests;

/// <summary>Builds every picture step once into a temporary folder for the tests of this class.</summary>
public sealed class PicturesFixture : IDisposable
{
    public PicturesFixture()
    {
        // Steps are found by discovery, so a new picture step is built and checked without being
        // added here. Output is set by its property initialiser, which runs before this body.
        Steps = StepDiscovery.FindAll().OfType<PictureStep>().ToList();
        var runner = Output.Runner();
        foreach (var step in Steps) runner.Run(step);
    }

    public TempOutput Output { get; } = new();
    public IReadOnlyList<PictureStep> Steps { get; }

    /// <summary>
    /// xUnit calls this after the last test of the class, so the tests share one build and must
    /// only read from it.
    /// </summary>
    public void Dispose() => Output.Dispose();
}

/// <summary>
/// Reads the PNGs that the shared fixture has built. Sizes are checked twice: for each picture
/// against what its own step's job declares, and for chosen pictures against paths and sizes
/// written out here, which catches a step that moves a file and its job together. The last two
/// tests cover the language copies and the keypad's full set of keys.
/// </summary>
public class PictureTests(PicturesFixture fixture) : IClassFixture<PicturesFixture>
{
    [Fact]
    public void Every_picture_decodes_at_its_size_and_is_not_blank()
    {
        var jobs = fixture.Steps.SelectMany(s => s.Jobs()).ToList();
        // Without this floor, a discovery that found no steps would leave the loop empty and the
        // test would pass.
        Assert.True(jobs.Count > 200, $"only {jobs.Count} pictures");
        // Problems are gathered rather than asserted one by one, so a single run names every bad
        // picture.
        var problems = new List<string>();
        foreach (var job in jobs)
        {
            using var bitmap = SKBitmap.Decode(fixture.Output.Full(job.Path));
            // Decode gives null for data it can't read; the size and drawing checks need a bitmap,
            // so the loop moves on.
            if (bitmap == null)
            {
                problems.Add($"{job.Path}: does not decode");
                continue;
            }
            if (bitmap.Width != job.Width || bitmap.Height != job.Height)
                problems.Add($"{job.Path}: {bitmap.Width}x{bitmap.Height}, meant {job.Width}x{job.Height}");
            if (!HasDrawing(bitmap)) problems.Add($"{job.Path}: blank");
        }
        Assert.Empty(problems);
    }

    /// <summary>At least a twentieth of the pixels are visible and they are not all one colour.</summary>
    private static bool HasDrawing(SKBitmap bitmap)
    {
        var colours = new HashSet<uint>();
        var visible = 0;
        var samples = 0;
        // Looks at every seventh pixel both ways to stay quick: a 320x320 icon gives 46 x 46 =
        // 2116 samples, of which at least 106 must be visible.
        for (var y = 0; y < bitmap.Height; y += 7)
            for (var x = 0; x < bitmap.Width; x += 7)
            {
                samples++;
                var c = bitmap.GetPixel(x, y);
                if (c.Alpha > 0) visible++;
                // The packed colour includes alpha, so a one-colour shape on a transparent ground
                // counts as two colours and passes, while an evenly filled picture fails.
                colours.Add((uint)c);
            }
        return visible * 20 >= samples && colours.Count > 1;
    }

    [Theory]
    [InlineData("Resources/images/titleScene/pad/titleImg.png", 1600, 1920)]
    [InlineData("Resources/images/titleScene/phone/res-ko/titleImg.png", 1080, 2400)]
    [InlineData("Resources/images/titleScene/folderable/res-zh/titleImg.png", 1080, 2800)]
    [InlineData("Resources/images/titleScene/phone/res-pt/titleImg.png", 1080, 2400)]
    [InlineData("Resources/images/main/title/main_img_logo.png", 800, 330)]
    [InlineData("Resources/images/main/title/res-es/main_img_logo.png", 800, 330)]
    [InlineData("Resources/images/main/icons/icon_keypad_pressed.png", 320, 320)]
    [InlineData("Resources/images/main/icons/icon_moreapps.png", 320, 320)]
    [InlineData("Resources/images/main/icons/badge_new.png", 160, 160)]
    [InlineData("Resources/Permission/Images/vtpermission_network_state.png", 900, 200)]
    [InlineData("Resources/Permission/Images/res-ko/vtpermission_write_external.png", 900, 200)]
    [InlineData("Resources/images/call/callList/list_01.png", 420, 420)]
    [InlineData("Resources/images/call/callList/list_08.png", 420, 420)]
    [InlineData("BundleSources/keypad/images/keypad/keys/number/key_11.png", 240, 240)]
    [InlineData("BundleSources/keypad/images/keypad/keys/xylophone/key_00.png", 240, 240)]
    [InlineData("BundleSources/keypad/images/keypad/glow/key_glow.png", 300, 300)]
    public void Pictures_sit_at_the_paths_the_app_loads(string path, int width, int height)
    {
        using var bitmap = SKBitmap.Decode(fixture.Output.Full(path));
        Assert.NotNull(bitmap);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
    }

    [Fact]
    public void Pictures_with_words_differ_by_language_and_keypad_has_every_key()
    {
        var en = File.ReadAllBytes(fixture.Output.Full("Resources/images/main/title/res-en/main_img_logo.png"));
        var ko = File.ReadAllBytes(fixture.Output.Full("Resources/images/main/title/res-ko/main_img_logo.png"));
        // Differing bytes are enough to show that the Korean logo is not a copy of the English
        // one.
        Assert.NotEqual(en, ko);
        foreach (var (category, _) in KeypadPicturesStep.Categories)
            for (var key = 0; key < KeypadPicturesStep.KeysPerPage; key++)
                Assert.True(File.Exists(fixture.Output.Full(KeypadPicturesStep.KeyPath(category, key))), $"{category} key {key}");
    }

    /// <summary>
    /// The res-xx folder goes directly before the file name, however deep the path is; a bare name
    /// such as logo gets it in front.
    /// </summary>
    [Theory]
    [InlineData("images/main/title/main_img_logo", "ko", "images/main/title/res-ko/main_img_logo")]
    [InlineData("Permission/Images/vtpermission_camera", "en", "Permission/Images/res-en/vtpermission_camera")]
    [InlineData("logo", "zh", "res-zh/logo")]
    public void Language_copies_go_beside_the_neutral_picture(string path, string code, string expected) =>
        Assert.Equal(expected, ResourcePath.Language(path, code));
}
