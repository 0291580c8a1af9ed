// Integers, floats and texts by key that survive restarts, in one JSON file written atomically.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The file holds {"key": {"int": 1} | {"float": 0.5} | {"string": "x"}}. Changes are kept in memory
/// and written by <see cref="Save"/>, at shutdown, and at most every two seconds when something
/// changed, each time to a temporary file that is then renamed over the old one. A file that cannot
/// be read is moved aside (".corrupt-<time>") with a log line, and the store starts empty.
/// </summary>
public sealed class StoredPreferences
{
    private const double AutoSaveInterval = 2.0;
    private readonly string? path;
    private readonly EngineLog log;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool dirty;
    private double lastSave;

    public StoredPreferences(string? path, EngineLog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string? FilePath => path;

    public int GetInt(string key, int fallback = 0) { lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : fallback; }
    public float GetFloat(string key, float fallback = 0f) { lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : fallback; }
    public string GetString(string key, string fallback = "") { lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : fallback; }
    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (gate) { if (values.Remove(key)) dirty = true; }
    }

    public void DeleteAll()
    {
        lock (gate) { values.Clear(); dirty = true; }
    }

    /// <summary>Every stored key with its value, for automation.</summary>
    public Dictionary<string, object> Snapshot() { lock (gate) return new Dictionary<string, object>(values); }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
        }
    }

    public void Save()
    {
        string json;
        lock (gate)
        {
            if (path == null) { dirty = false; return; }
            var root = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                root[k] = v switch
                {
                    int i => new JsonObject { ["int"] = i },
                    float f => new JsonObject { ["float"] = f },
                    _ => new JsonObject { ["string"] = (string)v },
                };
            }
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            dirty = false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temp = path + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(json);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate) dirty = true;
            log.Error($"[Error] preferences not saved to {path}: {e.Message}");
        }
    }

    internal void SaveIfDirty(double now)
    {
        if (!dirty || now - lastSave < AutoSaveInterval) return;
        lastSave = now;
        Save();
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject typed || typed.Count != 1) throw new JsonException($"entry '{key}' is not {{type: value}}");
                var (kind, v) = typed.First();
                values[key] = kind switch
                {
                    "int" => v!.GetValue<int>(),
                    "float" => v!.GetValue<float>(),
                    "string" => v!.GetValue<string>(),
                    _ => throw new JsonException($"entry '{key}' has unknown type '{kind}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            values.Clear();
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            log.Error($"[Error] preferences file {path} could not be read ({e.Message}); moved to {aside}, starting with empty preferences");
        }
    }
}

/// <summary>The current runtime's stored preferences, for code that uses them the way screens usually do.</summary>
public static class Preferences
{
    private static StoredPreferences Store => Runtime.Current.Preferences;
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
