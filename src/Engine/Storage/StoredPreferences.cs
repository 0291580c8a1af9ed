// Integers, floats and texts by key that survive restarts, in one JSON file written atomically.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The file holds {"key": {"int": 1} | {"float": 0.5} | {"string": "x"}}. Changes are kept in memory
/// and written by <see cref="Save"/>, at shutdown, and at most every two seconds when something
/// changed, each time to a temporary file that is then renamed over the old one; the file it
/// replaces stays beside it as the previous copy (<see cref="PreviousSuffix"/>).
/// Reading keeps every entry that reads well. Entries that do not are set aside in a
/// ".rejected-&lt;time&gt;" file with a log line. A file that is not readable at all (cut short,
/// damaged) is moved aside (".corrupt-&lt;time&gt;") and the previous copy is read instead.
/// </summary>
public sealed class StoredPreferences
{
    private const double AutoSaveInterval = 2.0;
    public const string PreviousSuffix = ".previous";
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
    public void SetFloat(string key, float value)
    {
        // The file is JSON, which has no such numbers; storing one would make every later save fail.
        if (!float.IsFinite(value))
        {
            log.Error($"[Error] preference '{key}' not set: {value} is not a finite number");
            return;
        }
        Set(key, value);
    }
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
            // The copy being replaced is kept only when it is whole; a damaged file was set aside at load.
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(json), path + PreviousSuffix);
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
        if (path == null) return;
        var previous = path + PreviousSuffix;
        if (File.Exists(path))
        {
            if (TryRead(path, out var problem)) return;
            var aside = path + ".corrupt-" + Stamp();
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            log.Error($"[Error] preferences file {path} could not be read ({problem}); moved to {aside}"
                + (File.Exists(previous) ? ", reading the previous copy" : ", starting with empty preferences"));
        }
        if (File.Exists(previous) && !TryRead(previous, out var previousProblem))
            log.Error($"[Error] previous preferences file {previous} could not be read either ({previousProblem}); starting with empty preferences");
    }

    /// <summary>Reads a whole file into the store; false (and the store left empty) when it is not a preferences file at all.</summary>
    private bool TryRead(string file, out string problem)
    {
        problem = "";
        JsonObject root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new JsonException("the top level is not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
        var rejected = new JsonObject();
        foreach (var (key, node) in root)
        {
            if (ReadEntry(node) is { } value) values[key] = value;
            else rejected[key] = node?.DeepClone();
        }
        if (rejected.Count > 0) SetAside(file, rejected);
        return true;
    }

    /// <summary>One entry's value, or null when it is not {type: value} with a value of that type.</summary>
    private static object? ReadEntry(JsonNode? node)
    {
        if (node is not JsonObject { Count: 1 } typed) return null;
        var (kind, v) = typed.First();
        if (v is not JsonValue value) return null;
        return kind switch
        {
            "int" => value.TryGetValue<int>(out var i) ? i : null,
            "float" => value.TryGetValue<float>(out var f) && float.IsFinite(f) ? f : null,
            "string" => value.TryGetValue<string>(out var s) ? s : null,
            _ => null,
        };
    }

    // Nothing read from the file is thrown away: entries the store cannot hold are kept in a file of their own.
    private void SetAside(string file, JsonObject rejected)
    {
        var aside = path + ".rejected-" + Stamp();
        var names = string.Join(", ", rejected.Select(p => p.Key));
        try
        {
            AtomicFile.WriteAllText(aside, rejected.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            log.Error($"[Error] preferences in {file} that could not be read were set aside in {aside}: {names}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[Error] preferences in {file} that could not be read ({names}) could not be set aside: {e.Message}");
        }
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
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
