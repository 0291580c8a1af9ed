// The desktop gallery: where the pictures folder is, numbered names that never replace a picture, and names that cannot leave the album.
using ChimeCall.Framework.App;

namespace ChimeCall.Tests.Photos;

/// <summary>
/// Checks the gallery against a real temporary folder, apart from the first test, which only passes
/// user-dirs text to the path parser. The second test starts its saves together, then tries to save
/// outside the album, and last counts the files again to show that the refused saves left the album
/// as it was.
/// </summary>
public sealed class GalleryTests
{
    [Theory]
    [InlineData(null, "/home/kid/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/kid/Bilder")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos\"\n", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/kid/Pictures")]      // turned off: the home folder itself
    [InlineData("XDG_PICTURES_DIR=\"relative/dir\"\n", "/home/kid/Pictures")]  // not a path the file format allows
    public void The_pictures_folder_comes_from_user_dirs_else_the_home_pictures(string? userDirs, string expected) =>
        Assert.Equal(expected, DesktopGallery.PicturesFolderFrom(userDirs, "/home/kid"));

    [Fact]
    public async Task Numbered_names_never_replace_a_picture_and_bad_names_are_refused()
    {
        // A new GUID for each run keeps pictures from an earlier or parallel run out of the counts
        // below.
        var root = Path.Combine(Path.GetTempPath(), "chimecall-tests", "gallery-" + Guid.NewGuid().ToString("N"));
        try
        {
            var gallery = new DesktopGallery(root);
            // ToArray starts all six saves before any is awaited, so they compete for the same
            // free numbers. Each picture is a single byte, its own index, which identifies it
            // later.
            var saves = Enumerable.Range(0, 6).Select(i => gallery.SaveAsync([(byte)i], "chimecall", "photo_{0}.png")).ToArray();
            var results = await Task.WhenAll(saves);
            Assert.All(results, r => Assert.True(r.Saved, r.Error));
            var album = Path.Combine(root, "chimecall");
            Assert.Equal(Enumerable.Range(1, 6).Select(n => $"photo_{n}.png"), Directory.GetFiles(album).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            // Which save gets which number is open, so the bytes are sorted before comparing. If
            // one save had replaced another, its byte would be missing here.
            Assert.Equal(Enumerable.Range(0, 6).Select(i => (byte)i), Directory.GetFiles(album).Select(f => File.ReadAllBytes(f)[0]).Order());

            foreach (var (album2, name) in new[] { ("..", "x_{0}.png"), ("chimecall", "../escape_{0}.png"), ("a/b", "x.png"), ("chimecall", "") })
            {
                var refused = gallery.Save([1], album2, name);
                Assert.False(refused.Saved);
                Assert.Contains("refused", refused.Error, StringComparison.Ordinal);
            }
            // This is where "../escape_{0}.png" would land from inside the album with the number
            // 1.
            Assert.False(File.Exists(Path.Combine(root, "escape_1.png")));
            Assert.Equal(6, Directory.GetFiles(album).Length);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
