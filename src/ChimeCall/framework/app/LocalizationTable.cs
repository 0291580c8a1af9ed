// The localisation service: the text of a term key in the content language, from localization/terms.
using Engine;

namespace ChimeCall.Framework.App;

public sealed class LocalizationTable
{
    public const string ResourcePath = "localization/terms";
    public const string FallbackCode = "en";
    public const string AppNameKey = "app_name";

    private static readonly RunState<LocalizationTable> current = new(Load);
    private readonly Dictionary<string, Dictionary<string, string>> terms;
    private readonly Action<string>? log;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private LocalizationTable(Dictionary<string, Dictionary<string, string>> terms, Action<string>? log)
    {
        this.terms = terms;
        this.log = log;
    }

    /// <summary>The table of the current run, loaded on first use.</summary>
    public static LocalizationTable Current => current.Current;

    public static void SetCurrent(Runtime runtime, LocalizationTable table) => current.Set(runtime, table);

    /// <summary>The text of <paramref name="key"/> in the current content language.</summary>
    public static string GetText(string key) => Current.Get(key, VTLanguageManager.ContentsLanguageCode);

    /// <summary>The app's name in the current content language.</summary>
    public static string AppName => GetText(AppNameKey);

    public IReadOnlyCollection<string> Keys => terms.Keys;

    public bool HasKey(string key) => terms.ContainsKey(key);

    /// <summary>The text in the language, else in English, else the key itself (logged once per key).</summary>
    public string Get(string key, string languageCode)
    {
        if (terms.TryGetValue(key, out var row))
        {
            if (row.TryGetValue(languageCode, out var text)) return text;
            if (row.TryGetValue(FallbackCode, out text)) return text;
        }
        if (reported.Add(key + "\t" + languageCode))
            log?.Invoke($"[Error] localisation: no text for key '{key}' (language '{languageCode}')");
        return key;
    }

    public string GetAppName(string languageCode) => Get(AppNameKey, languageCode);

    public static LocalizationTable Load(Runtime runtime)
    {
        var asset = runtime.Resources.Load<TextAsset>(ResourcePath);
        if (asset == null) runtime.Log.Error($"[Error] localisation table '{ResourcePath}' not found");
        return Parse(asset?.Text ?? "", runtime.Log.Error);
    }

    /// <summary>Reads the tab-separated table: a header "key" then language codes, one row per term; empty cells count as missing.</summary>
    public static LocalizationTable Parse(string tsv, Action<string>? log = null)
    {
        var terms = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var lines = tsv.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0 || lines[0].Length == 0) return new LocalizationTable(terms, log);
        var header = lines[0].TrimStart('\uFEFF').Split('\t');
        for (var n = 1; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            var key = cells[0].Trim();
            if (key.Length == 0) continue;
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var c = 1; c < cells.Length && c < header.Length; c++)
                if (cells[c].Length > 0) row[header[c].Trim()] = cells[c];
            if (!terms.TryAdd(key, row)) log?.Invoke($"[Error] localisation: key '{key}' appears twice; the first row is kept");
        }
        return new LocalizationTable(terms, log);
    }
}
