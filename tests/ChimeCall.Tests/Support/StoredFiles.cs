// Checks that every file the app keeps in a data folder is whole: each parses as its kind, each cached archive matches its name.
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using ChimeCall.Framework.Content;

namespace ChimeCall.Tests.Support;

/// <summary>
/// Inspects an app data folder and returns its findings as text instead of asserting, so one call
/// can report several damaged files. Problems sends known files through its local Check, where a
/// checker answers null for a whole file and a reason otherwise, then walks the bundle cache.
/// Leftovers is a separate scan that looks at file names only. The class keeps no state between
/// calls.
/// </summary>
public static class StoredFiles
{
    private const string Folder = VTPatcherLocalFileManager.localFolderName;

    /// <summary>What is wrong with the stored files of the folder; empty when every one is whole.</summary>
    public static List<string> Problems(string dataPath)
    {
        var problems = new List<string>();
        void Check(string relative, Func<string, string?> problemOf)
        {
            var path = Path.Combine(dataPath, relative);
            // A missing file is no problem, so a folder the app has not written to yet gives an
            // empty list.
            if (!File.Exists(path)) return;
            var text = File.ReadAllText(path);
            if (problemOf(text) is { } problem) problems.Add($"{relative}: {problem}");
        }

        Check("preferences.json", PreferencesProblem);
        // An empty version or list file passes as whole; the app's own parser judges only text
        // that is there.
        Check(Path.Combine(Folder, VTPatcherLocalFileManager.versionFileName), t => t.Length == 0 ? null : VTPatcherDataParsor.VersionFileProblem(t));
        Check(Path.Combine(Folder, VTPatcherLocalFileManager.cdnListFileName), t => t.Length == 0 ? null : VTPatcherDataParsor.ContentsListProblem(t));
        // The conditional binds last: empty text or an array under "failed_event" gives null, and
        // an empty array passes too.
        Check(Path.Combine(Folder, "send_failed_event.json"), t => t.Length == 0 || JsonNode.Parse(t)?["failed_event"] is JsonArray ? null : "not a failed-event list");
        // Format "N" is 32 hex digits without hyphens; Trim lets a trailing newline through.
        Check("install_id", t => Guid.TryParseExact(t.Trim(), "N", out _) ? null : "not an id");
        Check(Path.Combine(BundlePackage.CacheFolderName, "catalog.json"), CatalogProblem);

        var bundles = Path.Combine(dataPath, BundlePackage.CacheFolderName);
        if (Directory.Exists(bundles))
        {
            foreach (var archive in Directory.GetFiles(bundles, "*.bundle", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(dataPath, archive);
                // The name must be the lowercase SHA-256 of the bytes. The using block closes the
                // stream before the archive is opened again below, and one archive can add both
                // problems.
                using (var stream = File.OpenRead(archive))
                    if (Convert.ToHexStringLower(SHA256.HashData(stream)) != Path.GetFileNameWithoutExtension(archive))
                        problems.Add($"{relative}: its content does not hash to its name");
                if (!BundleArchive.IsReadable(archive, out var why)) problems.Add($"{relative}: {why}");
            }
        }
        return problems;
    }

    /// <summary>Temporary files of writes and downloads under the folder.</summary>
    public static List<string> Leftovers(string dataPath) =>
        Directory.Exists(dataPath)
            ? Directory.GetFiles(dataPath, "*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(Engine.AtomicFile.TempSuffix, StringComparison.Ordinal) || f.EndsWith(".part", StringComparison.Ordinal))
                .Select(f => Path.GetRelativePath(dataPath, f)).ToList()
            : [];

    private static string? PreferencesProblem(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) return "not an object";
            // Each entry must be an object with exactly one member: {"a": {"int": 1}} passes,
            // while {"a": 1} is reported by its key.
            var bad = root.Where(p => p.Value is not JsonObject { Count: 1 }).Select(p => p.Key).ToList();
            return bad.Count == 0 ? null : "entries not {type: value}: " + string.Join(", ", bad);
        }
        catch (System.Text.Json.JsonException e) { return e.Message; }
    }

    private static string? CatalogProblem(string text)
    {
        try
        {
            // Only whether parsing throws FormatException matters here; the parsed catalog and
            // whatever the callback receives are dropped.
            BundleCatalog.Parse(text, _ => { });
            return null;
        }
        catch (FormatException e) { return e.Message; }
    }
}
