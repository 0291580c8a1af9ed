// Checks a static root against the formats the app reads, so that content mistakes show before the app trips on them.
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using ContentServer.StaticContent;

namespace ContentServer.Validation;

/// <summary>
/// Walks the JSON files of a content root from fixed starting points, follows the local addresses
/// they hold, and gathers each mismatch as a line of text. Check creates one instance per run, so
/// the problem list and the two sets of visited lists start empty each time. The Check methods read
/// through Load, which parses a file, and through Member and Expect, which test kinds and report
/// failures themselves. A null or false from these helpers means the problem is already noted, so
/// the caller just skips what depended on it. That lets one run report many mistakes. Referenced
/// files end up in CheckLocalFile.
/// </summary>
public sealed class ContentChecker
{
    /// <summary>
    /// Both files are required: each goes through Load, which reports an absent one.
    /// </summary>
    public static readonly string[] MoreAppsVersionFiles = ["moreapps/version_google.json", "moreapps/version_amazon.json"];
    public const string CatalogFile = "bundles/catalog.json";

    private readonly ContentRoot root;
    private readonly List<string> problems = new();
    /// <summary>
    /// Root-relative paths of content lists already visited. When the phone and tablet version
    /// files share one list, its problems are reported once.
    /// </summary>
    private readonly HashSet<string> checkedContentLists = new(StringComparer.Ordinal);
    private readonly HashSet<string> checkedBookLists = new(StringComparer.Ordinal);

    private ContentChecker(ContentRoot root) => this.root = root;

    /// <summary>Every problem found, one readable line each; empty when the root is fine.</summary>
    public static IReadOnlyList<string> Check(ContentRoot root)
    {
        // The order of these calls is the order of the report. Only the shared book lists and
        // content lists carry state from one file to the next.
        var checker = new ContentChecker(root);
        checker.CheckVersionFiles();
        checker.CheckCatalog();
        foreach (var file in MoreAppsVersionFiles) checker.CheckMoreAppsVersion(file);
        checker.CheckRemoteConfig();
        return checker.problems;
    }

    private void CheckVersionFiles()
    {
        var folder = Path.Combine(root.RealPath, "version");
        // Directory.GetFiles promises no order, so the ordinal sort keeps the report the same
        // between runs. A missing folder gives an empty list, which leads to both messages below
        // and no loop.
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder).Select(f => "version/" + Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList()
            : [];
        if (!files.Any(f => f.EndsWith("_phone", StringComparison.Ordinal))) problems.Add("version/: no phone version file (<appId>_phone)");
        if (!files.Any(f => f.EndsWith("_tablet", StringComparison.Ordinal))) problems.Add("version/: no tablet version file (<appId>_tablet)");
        // Each file in the folder is parsed as a version file, including one with neither suffix,
        // so a stray note there is reported as bad JSON.
        foreach (var file in files)
        {
            if (Load(file) is not { } doc) continue;
            using (doc)
            {
                // Elements read from the document's memory, so they may be used only inside the
                // using block. The continue below still disposes it.
                var top = doc.RootElement;
                if (!Expect(top, JsonValueKind.Object, file)) continue;
                if (Member(top, "app_info", JsonValueKind.Object, file) is { } info)
                {
                    // The result is dropped on purpose: Member reports an absent or wrong value by
                    // itself.
                    Member(info, "version", JsonValueKind.String, file + ": app_info");
                    Integer(info, "force_update", file + ": app_info");
                    // This notice is optional: absent, null and text pass. The notice at the top
                    // level, further down, is required and must be a text.
                    if (info.TryGetProperty("notice", out var n) && n.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                        problems.Add($"{file}: app_info.notice must be a text");
                }
                if (Member(top, "listdata", JsonValueKind.Object, file) is { } list &&
                    Member(list, "url", JsonValueKind.String, file + ": listdata") is { } url)
                {
                    CheckContentList(url.GetString()!, file);
                }
                if (Member(top, "event", JsonValueKind.Array, file) is { } events)
                {
                    var i = 0;
                    // Event numbers in messages count from zero, so event[0] is the first entry.
                    foreach (var e in events.EnumerateArray()) CheckEvent(e, $"{file}: event[{i++}]");
                }
                Member(top, "notice", JsonValueKind.String, file);
                Integer(top, "version", file);
            }
        }
    }

    /// <summary>
    /// Checks one event. Only a dialog whose type is "image" is looked into further; another text
    /// as type ends the method without a problem.
    /// </summary>
    private void CheckEvent(JsonElement e, string where)
    {
        if (!Expect(e, JsonValueKind.Object, where)) return;
        Member(e, "event_id", JsonValueKind.String, where);
        foreach (var key in new[] { "start_date", "end_date" })
        {
            // The pattern needs exactly 14 digits that form a real moment, so month 13 fails as
            // well as a wrong length. The two dates are not compared with each other.
            if (Member(e, key, JsonValueKind.String, where) is { } date &&
                !DateTime.TryParseExact(date.GetString(), "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                problems.Add($"{where}: {key} must be yyyyMMddHHmmss");
        }
        // An empty array passes, since Any finds nothing. Several bad entries in one event give a
        // single message.
        if (Member(e, "language", JsonValueKind.Array, where) is { } languages &&
            languages.EnumerateArray().Any(l => l.ValueKind != JsonValueKind.String || l.GetString()!.Length < 2))
            problems.Add($"{where}: every language entry must be a text of at least two characters");
        if (Member(e, "expose", JsonValueKind.Object, where) is { } expose)
        {
            Member(expose, "type", JsonValueKind.String, where + ".expose");
            Integer(expose, "value", where + ".expose");
        }
        if (Member(e, "dialog", JsonValueKind.Object, where) is not { } dialog) return;
        if (Member(dialog, "type", JsonValueKind.String, where + ".dialog") is not { } type || type.GetString() != "image") return;
        if (Member(dialog, "image", JsonValueKind.Object, where + ".dialog") is { } image &&
            Member(image, "url", JsonValueKind.String, where + ".dialog.image") is { } url)
        {
            // The event gives neither size nor hash for its picture, so only the file's existence
            // is tested.
            CheckLocalFile(url.GetString()!, where + ".dialog.image.url", expectedSize: null, expectedSha256: null);
        }
        foreach (var key in new[] { "ok_rect", "close_rect" })
        {
            // The kind is tested before TryGetInt32 because that call throws on a value that is
            // not a number. [0, 0, 100.5, 40] fails on its third entry; negative integers pass.
            if (Member(dialog, key, JsonValueKind.Array, where + ".dialog") is { } rect &&
                (rect.GetArrayLength() != 4 || rect.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _))))
                problems.Add($"{where}.dialog.{key} must be four integers [x, y, width, height]");
        }
    }

    /// <summary>
    /// Checks the album list behind a version file's address. An http address is accepted without
    /// being read, so only lists under the root are examined.
    /// </summary>
    private void CheckContentList(string url, string referencedBy)
    {
        if (LocalPath(url) is not { } file)
        {
            if (!IsExternal(url)) problems.Add($"{referencedBy}: listdata.url '{url}' must start with {StaticFileHandler.BaseUrlToken}/ or be an http address");
            return;
        }
        // Add returns false for a path seen before. The path is marked before loading, so a
        // missing or broken list is reported only once too.
        if (!checkedContentLists.Add(file)) return;
        if (Load(file) is not { } doc) return;
        using (doc)
        {
            var top = doc.RootElement;
            if (!Expect(top, JsonValueKind.Object, file)) return;
            if (Member(top, "data", JsonValueKind.Object, file) is not { } data) return;
            if (Member(data, "album_list", JsonValueKind.Array, file + ": data") is not { } items) return;
            var i = 0;
            foreach (var item in items.EnumerateArray())
            {
                var where = $"{file}: album_list[{i++}]";
                if (!Expect(item, JsonValueKind.Object, where)) continue;
                // Member has proved the kind is Number; TryGetInt32 then turns down fractions and
                // values beyond 32 bits.
                if (Member(item, "album_item_id", JsonValueKind.Number, where) is { } id && !id.TryGetInt32(out _))
                    problems.Add($"{where}: album_item_id must be a 32-bit integer");
                // The "is var" pattern matches whatever the value is and only gives it a name.
                // "ko" is reported and "KO" passes.
                if (Member(item, "lang", JsonValueKind.String, where) is { } lang &&
                    lang.GetString() is var code && code != code!.ToUpperInvariant())
                    problems.Add($"{where}: lang '{code}' must be upper case (the app compares it with the upper-cased code)");
                if (Member(item, "data", JsonValueKind.Object, where) is not { } media) continue;
                // Stays null when the size is absent or unusable, which makes CheckLocalFile skip
                // its size comparison instead of reporting the same mistake twice.
                ulong? size = null;
                if (Member(media, "size", JsonValueKind.Number, where + ".data") is { } s)
                {
                    if (s.TryGetUInt64(out var bytes)) size = bytes;
                    else problems.Add($"{where}.data.size must be an unsigned integer");
                }
                string? checksum = null;
                if (Member(media, "checksum", JsonValueKind.String, where + ".data") is { } c)
                {
                    // Stored before the format test, so a badly formed checksum is still compared
                    // with the file's hash and can give a second problem.
                    checksum = c.GetString()!;
                    if (checksum.Length == 0 || checksum.IndexOfAny(['_', '/', '\\', '.']) >= 0)
                        problems.Add($"{where}.data.checksum must be non-empty, without '_', '/' or '.' (it becomes part of a file name)");
                }
                if (Member(media, "url", JsonValueKind.String, where + ".data") is { } mediaUrl)
                {
                    var address = mediaUrl.GetString()!;
                    // Takes the text after the last slash, "b.png" from "a/b.png". Without a slash
                    // LastIndexOf gives -1, so the slice starts at 0 and covers the whole address.
                    var lastSegment = address[(address.LastIndexOf('/') + 1)..];
                    // The query needs its own test because "b.png?v=1" contains a dot and would
                    // pass the first one. Both tests apply to http addresses as well.
                    if (!lastSegment.Contains('.') || address.Contains('?'))
                        problems.Add($"{where}.data.url must end in the file's extension, without a query");
                    CheckLocalFile(address, where + ".data.url", (long?)size, checksum);
                }
            }
        }
    }

    /// <summary>
    /// Checks the bundle catalog, which must exist. For dependencies only the array kind is tested;
    /// the entries are not matched against bundle keys.
    /// </summary>
    private void CheckCatalog()
    {
        if (Load(CatalogFile) is not { } doc) return;
        using (doc)
        {
            var top = doc.RootElement;
            if (!Expect(top, JsonValueKind.Object, CatalogFile)) return;
            Member(top, "catalogVersion", JsonValueKind.String, CatalogFile);
            if (Member(top, "bundles", JsonValueKind.Array, CatalogFile) is not { } bundles) return;
            var i = 0;
            foreach (var bundle in bundles.EnumerateArray())
            {
                var where = $"{CatalogFile}: bundles[{i++}]";
                if (!Expect(bundle, JsonValueKind.Object, where)) continue;
                Member(bundle, "key", JsonValueKind.String, where);
                Member(bundle, "dependencies", JsonValueKind.Array, where);
                // Null when the member is absent, of another kind or not a 64-bit integer;
                // CheckLocalFile then makes no size comparison.
                var size = Member(bundle, "size", JsonValueKind.Number, where) is { } s && s.TryGetInt64(out var n) ? n : (long?)null;
                var sha = Member(bundle, "sha256", JsonValueKind.String, where)?.GetString();
                // The catalog gives names relative to the bundles folder. Adding the token and
                // folder turns "x" into an address that LocalPath cuts back to "bundles/x", so the
                // common check can be used.
                if (Member(bundle, "file", JsonValueKind.String, where) is { } file)
                    CheckLocalFile(StaticFileHandler.BaseUrlToken + "/bundles/" + file.GetString(), where + ".file", size, sha);
            }
        }
    }

    private void CheckMoreAppsVersion(string file)
    {
        if (Load(file) is not { } doc) return;
        using (doc)
        {
            var top = doc.RootElement;
            if (!Expect(top, JsonValueKind.Object, file)) return;
            if (Member(top, "listdata", JsonValueKind.Object, file) is { } list &&
                Member(list, "url", JsonValueKind.String, file + ": listdata") is { } url)
            {
                var address = url.GetString()!;
                // LocalPath is tried first; only an address that is neither local nor http is a
                // problem here.
                if (LocalPath(address) is { } booklist) CheckBookList(booklist);
                else if (!IsExternal(address)) problems.Add($"{file}: listdata.url '{address}' is neither local nor an http address");
            }
        }
    }

    /// <summary>
    /// Checks the banners, icons and links of one book list. Both more-apps version files may name
    /// the same list, hence the visited set.
    /// </summary>
    private void CheckBookList(string file)
    {
        if (!checkedBookLists.Add(file)) return;
        if (Load(file) is not { } doc) return;
        using (doc)
        {
            var top = doc.RootElement;
            if (!Expect(top, JsonValueKind.Object, file)) return;
            // Each list keeps its picture under its own key, so the pairs let one loop serve both.
            // A missing list is reported and the other is still checked.
            foreach (var (list, picture) in new[] { ("banners", "img_banner"), ("icons", "img_icon") })
            {
                if (Member(top, list, JsonValueKind.Array, file) is not { } entries) continue;
                var i = 0;
                foreach (var entry in entries.EnumerateArray())
                {
                    var where = $"{file}: {list}[{i++}]";
                    if (!Expect(entry, JsonValueKind.Object, where)) continue;
                    Member(entry, "id", JsonValueKind.String, where);
                    if (Member(entry, picture, JsonValueKind.Object, where) is not { } img) continue;
                    // Only the kind is tested; the hash is not compared, which is why null is
                    // passed to CheckLocalFile below.
                    Member(img, "checksum", JsonValueKind.String, $"{where}.{picture}");
                    var size = Member(img, "size", JsonValueKind.Number, $"{where}.{picture}") is { } s && s.TryGetInt64(out var n) ? n : (long?)null;
                    // A null size does not equal 0, so an absent size is not reported again. A
                    // zero size for a local file with content also gives a size mismatch.
                    if (size == 0) problems.Add($"{where}.{picture}.size is 0: the app drops such an entry");
                    if (Member(img, "url", JsonValueKind.String, $"{where}.{picture}") is { } url)
                        CheckLocalFile(url.GetString()!, $"{where}.{picture}.url", size, expectedSha256: null);
                }
            }
            if (Member(top, "linkinfo", JsonValueKind.Array, file) is { } links)
            {
                var i = 0;
                foreach (var link in links.EnumerateArray())
                {
                    var where = $"{file}: linkinfo[{i++}]";
                    if (!Expect(link, JsonValueKind.Object, where)) continue;
                    Member(link, "id", JsonValueKind.String, where);
                    Member(link, "urlscheme", JsonValueKind.String, where);
                    Member(link, "store_id", JsonValueKind.String, where);
                }
            }
        }
    }

    private void CheckRemoteConfig()
    {
        // This file is optional. The test must come before Load, which would report its absence as
        // a problem.
        if (root.ResolveRelative("config/remote_config.json") == null) return;
        if (Load("config/remote_config.json") is not { } doc) return;
        using (doc) Expect(doc.RootElement, JsonValueKind.Object, "config/remote_config.json");
    }

    /// <summary>A local address must name an existing file; its size and SHA-256 must match where the list gives them.</summary>
    private void CheckLocalFile(string url, string where, long? expectedSize, string? expectedSha256)
    {
        if (LocalPath(url) is not { } relative)
        {
            if (!IsExternal(url)) problems.Add($"{where}: '{url}' must start with {StaticFileHandler.BaseUrlToken}/ or be an http address");
            return;
        }
        // A null path means nothing was found for that relative name, and the size and hash tests
        // need a real file.
        var path = root.ResolveRelative(relative);
        if (path == null)
        {
            problems.Add($"{where}: {relative} does not exist under the root");
            return;
        }
        var length = new FileInfo(path).Length;
        // The pattern matches only when a size was given, so null skips the comparison.
        if (expectedSize is { } size && size != length)
            problems.Add($"{where}: size {size} given, but {relative} has {length} bytes");
        if (expectedSha256 != null)
        {
            using var stream = File.OpenRead(path);
            var actual = Convert.ToHexStringLower(SHA256.HashData(stream));
            // The comparison is exact: the right hash written in upper case is still reported.
            if (!string.Equals(actual, expectedSha256, StringComparison.Ordinal))
                problems.Add($"{where}: checksum {expectedSha256} given, but {relative} hashes to {actual} (lowercase hex SHA-256)");
        }
    }

    /// <summary>
    /// Returns the path below the root, without a leading slash, or null when the address does not
    /// start with the token and a slash. Upper and lower case must match.
    /// </summary>
    private static string? LocalPath(string url)
    {
        var prefix = StaticFileHandler.BaseUrlToken + "/";
        return url.StartsWith(prefix, StringComparison.Ordinal) ? url[prefix.Length..] : null;
    }

    /// <summary>
    /// Looks only at the start of the address, in lower case; nothing is fetched.
    /// </summary>
    private static bool IsExternal(string url) =>
        url.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal);

    /// <summary>
    /// Parses a file under the root. The caller owns the document and must dispose it. Null means
    /// the problem is already in the list. Only a JSON error is turned into a problem; a failed
    /// read leaves as an exception.
    /// </summary>
    private JsonDocument? Load(string relative)
    {
        var path = root.ResolveRelative(relative);
        if (path == null)
        {
            problems.Add($"{relative} is missing");
            return null;
        }
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(path));
        }
        catch (JsonException e)
        {
            problems.Add($"{relative} is not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Adds the problem itself when the kind differs, so callers only decide what to skip. True and
    /// False are two separate kinds in JsonValueKind.
    /// </summary>
    private bool Expect(JsonElement value, JsonValueKind kind, string where)
    {
        if (value.ValueKind == kind) return true;
        problems.Add($"{where} must be {Describe(kind)}, not {Describe(value.ValueKind)}");
        return false;
    }

    /// <summary>
    /// The parent must already be known to be an object, because TryGetProperty throws on other
    /// kinds. An explicit null counts as present but of the wrong kind, giving "must be a text, not
    /// null".
    /// </summary>
    private JsonElement? Member(JsonElement parent, string key, JsonValueKind kind, string where)
    {
        if (!parent.TryGetProperty(key, out var value))
        {
            problems.Add($"{where}: \"{key}\" is missing");
            return null;
        }
        return Expect(value, kind, $"{where}: \"{key}\"") ? value : null;
    }

    /// <summary>
    /// A value of the wrong kind gets its one message from Member. A number such as 1.5 passes
    /// there and is reported here, as is one beyond 64 bits.
    /// </summary>
    private void Integer(JsonElement parent, string key, string where)
    {
        if (Member(parent, key, JsonValueKind.Number, where) is { } value && !value.TryGetInt64(out _))
            problems.Add($"{where}: \"{key}\" must be an integer");
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
