// Loading pictures as textures, sprites and sheets from resource folders.
using Engine.Graphics;

namespace Engine.Tests.Rendering;

/// <summary>
/// Loads pictures and their sheet descriptions from a resource folder written to disk for the test.
/// xUnit makes a new instance for each test, so the constructor writes the files and Dispose
/// removes them around every one. Each test starts a Runtime with that folder as its resource root
/// before calling the static Resources.Load, then checks the loaded assets or the runtime's log.
/// </summary>
public class SpriteSheetTests : IDisposable
{
    /// <summary>
    /// The random part keeps instances from sharing a folder, so one test's clean-up cannot delete
    /// another's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "chimecall-sheets-" + Guid.NewGuid().ToString("N"));

    public SpriteSheetTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "images"));
        // 64 × 32: left half red, right half blue.
        var t = new Texture2D(64, 32);
        for (var y = 0; y < 32; y++) for (var x = 0; x < 64; x++) t.SetPixel32(x, y, x < 32 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
        File.WriteAllBytes(Path.Combine(root, "images", "pair.png"), t.EncodeToPng());
        File.WriteAllBytes(Path.Combine(root, "images", "plain.png"), t.EncodeToPng());
        // A sheet belongs to the picture with the same base name beside it. Its rects count y from
        // the top, unlike the loaded sprites, and "red" leaves out the pivot while "blue" leaves
        // out the border.
        File.WriteAllText(Path.Combine(root, "images", "pair.sheet.json"), """
            { "pixelsPerUnit": 32, "sprites": [
              { "name": "blue", "rect": [32, 0, 32, 32], "pivot": [0.5, 0] },
              { "name": "red", "rect": [0, 8, 32, 24], "border": [4, 4, 4, 4] } ] }
            """);
        // The rect runs from x 60 to 92, past the picture's width of 64, so this sheet must be
        // refused.
        File.WriteAllText(Path.Combine(root, "images", "broken.sheet.json"), """{ "sprites": [ { "rect": [60, 0, 32, 32] } ] }""");
        File.WriteAllBytes(Path.Combine(root, "images", "broken.png"), t.EncodeToPng());
        // The extension promises a PNG but the content is text, so only decoding can reveal it.
        File.WriteAllText(Path.Combine(root, "images", "fake.png"), "not a picture");
    }

    /// <summary>
    /// The runtime in each test is a using variable, so it is disposed before the folder is
    /// deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void ASheetListsItsSpritesInFileOrderWithRectsFromTheBottom()
    {
        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [root] });
        var sheet = Resources.Load<SpriteSheet>("images/pair");
        // On failure the message carries the runtime's log, where the loader reports why a sheet
        // was refused.
        Assert.True(sheet != null, string.Join("\n", rt.Log.Since(0).Select(l => l.Text)));
        Assert.Equal(["blue", "red"], sheet.Sprites.Select(s => s.Name));
        Assert.Equal(new Rect(32, 0, 32, 32), sheet[0].Rect);
        // Top-left rect y 8, height 24 in a 32-high picture: bottom-up y 0.
        Assert.Equal(new Rect(0, 0, 32, 24), sheet[1].Rect);
        Assert.Equal(new System.Numerics.Vector4(4, 4, 4, 4), sheet[1].Border);
        // 32 pixels wide at the sheet's 32 pixels per unit is 1 world unit.
        Assert.Equal(1f, sheet[0].WorldSize.X);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), sheet[0].Pivot);
        // The sprite's pixels are the right ones.
        var first = sheet[0];
        // The rect's left edge, x 32, is the first blue column; one pixel further left would be
        // red.
        Assert.Equal(new Color32(0, 0, 255), first.Texture.GetPixel32((int)first.Rect.X, 0));

        // Loading the picture as a sprite gives the sheet's first sprite; all share one texture.
        var sprite = Resources.Load<Sprite>("images/pair")!;
        Assert.Same(sheet[0], sprite);
        Assert.Same(Resources.Load<Texture2D>("images/pair"), sprite.Texture);
    }

    [Fact]
    public void APictureWithoutASheetIsOneCentredSpriteAtItsNativeSize()
    {
        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [root] });
        var sprite = Resources.Load<Sprite>("images/plain")!;
        Assert.Equal(new System.Numerics.Vector2(64, 32), sprite.NativeSize);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        // Without a sheet to set it, the scale is 100 pixels per unit.
        Assert.Equal(100f, sprite.PixelsPerUnit);
    }

    [Fact]
    public void BadSheetsAndBadPicturesLoadAsNothingAndSaySo()
    {
        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [root] });
        // A bad rect yields null and a log entry instead of an exception, so the reason has to be
        // looked for in the log.
        Assert.Null(Resources.Load<SpriteSheet>("images/broken"));
        Assert.True(rt.Log.Contains("not inside the 64 x 32 picture"));
        // The picture itself is still a usable sprite.
        Assert.Equal(new System.Numerics.Vector2(64, 32), Resources.Load<Sprite>("images/broken")!.NativeSize);
        Assert.Null(Resources.Load<Texture2D>("images/fake"));
        Assert.True(rt.Log.Contains("not a PNG or JPEG"));
    }
}
