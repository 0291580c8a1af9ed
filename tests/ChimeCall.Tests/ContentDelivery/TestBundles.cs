// Small bundle archives made in code, written into a test server's root with a matching catalogue.
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Graphics;

namespace ChimeCall.Tests.ContentDelivery;

public static class TestBundles
{
    public static readonly string[] Keys = ["keypad", "talking", "photo", "icecream", "puzzle"];

    /// <summary>A picture of the given size, as PNG bytes.</summary>
    public static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4) { rgba[i] = 255; rgba[i + 1] = 200; rgba[i + 2] = 40; rgba[i + 3] = 255; }
        return PictureCodec.EncodePng(rgba, width, height);
    }

    /// <summary>
    /// A play-app bundle: the template "&lt;key&gt;/&lt;key&gt;" whose root draws the bundle's picture
    /// "images/&lt;key&gt;/face" (width = <paramref name="pictureWidth"/>), plus <paramref name="padding"/> random bytes
    /// so a download takes a few frames.
    /// </summary>
    public static byte[] PlayApp(string key, int pictureWidth, int padding = 0)
    {
        var template = $$"""
            { "objects": [ { "name": "{{key}}Depth",
                "components": [ { "type": "SpriteRenderer", "sprite": { "asset": "images/{{key}}/face" } } ] } ] }
            """;
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [$"{key}/{key}.template.json"] = Encoding.UTF8.GetBytes(template),
            [$"images/{key}/face.png"] = Png(pictureWidth, 16),
        };
        if (padding > 0)
        {
            var noise = new byte[padding];
            new Random(padding).NextBytes(noise);
            files[$"{key}/padding.bytes"] = noise;
        }
        return Zip(files);
    }

    public static byte[] Zip(IDictionary<string, byte[]> files)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in files)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(bytes);
            }
        return ms.ToArray();
    }

    public static string Sha(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Writes the archives into "bundles/" of the root and a catalogue listing them (entries as given, in order).</summary>
    public static void Publish(string serverRoot, IEnumerable<(string Key, byte[] Archive)> bundles, Func<string, JsonArray>? dependencies = null)
    {
        var folder = Path.Combine(serverRoot, "bundles");
        Directory.CreateDirectory(folder);
        var list = new JsonArray();
        var all = new StringBuilder();
        foreach (var (key, archive) in bundles)
        {
            File.WriteAllBytes(Path.Combine(folder, key + ".bundle"), archive);
            var sha = Sha(archive);
            all.Append(sha).Append('\n');
            list.Add(new JsonObject
            {
                ["key"] = key, ["file"] = key + ".bundle", ["size"] = archive.LongLength, ["sha256"] = sha,
                ["dependencies"] = dependencies?.Invoke(key) ?? new JsonArray(),
            });
        }
        WriteCatalog(serverRoot, new JsonObject { ["catalogVersion"] = Sha(Encoding.UTF8.GetBytes(all.ToString())), ["bundles"] = list });
    }

    public static void WriteCatalog(string serverRoot, JsonObject catalog) =>
        File.WriteAllText(Path.Combine(serverRoot, "bundles", "catalog.json"), catalog.ToJsonString());

    /// <summary>The five play apps with templates, each with its own picture width (100 + index) and some padding.</summary>
    public static Dictionary<string, byte[]> PublishPlayApps(string serverRoot, int padding = 0)
    {
        var made = Keys.Select((k, i) => (k, PlayApp(k, 100 + i, padding))).ToList();
        Publish(serverRoot, made);
        return made.ToDictionary(m => m.k, m => m.Item2);
    }
}
