// Writes the content server's more-apps files: the two version files and the promotion list of the example apps, with each picture's size and hash.
using System.Text.Json.Nodes;
using ContentBuilder.Pictures;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Packaging;

/// <summary>
/// Describes the example apps' pictures in JSON for the content server. Run writes one identical
/// pointer document to both version files, then the list they point to, which List builds from
/// ExampleApps.All and the PNG files already in the server's moreapps folder. Those pictures must
/// therefore exist before Run, and the MoreAppsPictures step has to come first. Entry and Picture
/// shape the individual JSON objects.
/// </summary>
public sealed class MoreAppsListStep : IContentStep
{
    /// <summary>
    /// Besides the pictures, this is the only input to the fingerprint, so an edit to the
    /// ExampleApps data or to the JSON layout shows there only when this text changes.
    /// </summary>
    private const string Version = "moreapps-list-1";
    public const string BookList = "Server/moreapps/booklist.json";
    public static readonly string[] VersionFiles = ["Server/moreapps/version_google.json", "Server/moreapps/version_amazon.json"];

    public string Name => "MoreAppsList";
    public int Order => StepOrder.Package + 15;

    /// <summary>The pictures' bytes (not the files this step writes beside them).</summary>
    public string Fingerprint(BuildContext context)
    {
        var folder = Path.Combine(context.ServerRoot, "moreapps");
        // Run writes booklist.json and the version files into this same folder; without the
        // filter, the step's own output would alter its fingerprint.
        var pictures = Pipeline.Fingerprint.ListFiles(folder).Where(f => f.EndsWith(".png", StringComparison.Ordinal));
        // Pairing name with hash means that renaming a picture, or swapping the contents of two,
        // also changes the result.
        return Pipeline.Fingerprint.Of([Version, .. pictures.Select(f => Path.GetFileName(f) + ":" + Pipeline.Fingerprint.OfFile(f))]);
    }

    public void Run(BuildContext context, IProgress<double> progress)
    {
        var version = Json.Bytes(new JsonObject { ["listdata"] = new JsonObject { ["url"] = "{{BASE_URL}}/moreapps/booklist.json" } });
        foreach (var file in VersionFiles) context.WriteFile(file, version);
        context.WriteFile(BookList, Json.Bytes(List(Path.Combine(context.ServerRoot, "moreapps"))));
        progress.Report(1);
    }

    /// <summary>Banners, icons and store links of every example app whose pictures are in <paramref name="folder"/>.</summary>
    public static JsonObject List(string folder)
    {
        var banners = new JsonArray();
        var icons = new JsonArray();
        var links = new JsonArray();
        foreach (var app in ExampleApps.All)
        {
            var banner = Path.Combine(folder, app.BannerFile);
            // A missing banner stops the build, whereas a missing icon merely leaves the app out
            // of the icons array, even when HasIcon is set.
            if (!File.Exists(banner)) throw new ContentBuildException($"{MoreAppsPicturesStep.ServerFolder}/{app.BannerFile} is missing; run the MoreAppsPictures step");
            banners.Add(Entry(app, "img_banner", Picture(banner, app.BannerFile, app.Color)));
            links.Add(Entry(app, null, null));
            var icon = Path.Combine(folder, app.IconFile);
            if (app.HasIcon && File.Exists(icon)) icons.Add(Entry(app, "img_icon", Picture(icon, app.IconFile, null)));
        }
        return new JsonObject { ["banners"] = banners, ["icons"] = icons, ["linkinfo"] = links };
    }

    /// <summary>
    /// Builds two kinds of entry: with a pictureKey it carries the picture, without one the URL
    /// scheme and store id. "cond" appears only for apps tied to a language, so "abc" gets lang
    /// "en" and "tunes" has no condition.
    /// </summary>
    private static JsonObject Entry(ExampleApp app, string? pictureKey, JsonObject? picture)
    {
        var entry = new JsonObject { ["id"] = app.Id };
        if (app.Lang != null) entry["cond"] = new JsonObject { ["lang"] = app.Lang };
        if (pictureKey != null) entry[pictureKey] = picture;
        else
        {
            entry["urlscheme"] = app.UrlScheme;
            entry["store_id"] = app.StoreId;
        }
        return entry;
    }

    private static JsonObject Picture(string path, string file, SkiaSharp.SKColor? color)
    {
        var picture = new JsonObject
        {
            ["url"] = "{{BASE_URL}}/moreapps/" + file,
            ["checksum"] = Pipeline.Fingerprint.Sha256Hex(path),
        };
        // Only banners pass a colour. It is written as RGB without alpha, for example #FFB347 for
        // "tunes".
        if (color is { } c) picture["color"] = $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";
        // Length in bytes of the same file the checksum was taken from, so both describe one
        // picture.
        picture["size"] = new FileInfo(path).Length;
        return picture;
    }
}
