// The record a step leaves after a successful run: its fingerprint and the files it wrote.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentBuilder.Pipeline;

public sealed class Stamp
{
    [JsonPropertyName("fingerprint")]
    public string Fingerprint { get; set; } = "";

    [JsonPropertyName("files")]
    public List<string> Files { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static string PathFor(BuildContext context, string stepName) =>
        Path.Combine(context.StampsRoot, SafeName(stepName) + ".json");

    /// <summary>The stamp of the step's last good run, or null when there is none or it is unreadable.</summary>
    public static Stamp? Read(BuildContext context, string stepName)
    {
        var path = PathFor(context, stepName);
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize<Stamp>(File.ReadAllText(path));
        }
        catch (JsonException)
        {
            return null; // a damaged stamp only costs a rebuild
        }
    }

    public void Write(BuildContext context, string stepName)
    {
        var path = PathFor(context, stepName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(this, Options));
        File.Move(temp, path, overwrite: true);
    }

    public static void Delete(BuildContext context, string stepName)
    {
        var path = PathFor(context, stepName);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>The stamp file's name without extension for a step name.</summary>
    public static string FileStem(string stepName) => SafeName(stepName);

    private static string SafeName(string stepName)
    {
        foreach (var c in Path.GetInvalidFileNameChars()) stepName = stepName.Replace(c, '_');
        return stepName;
    }
}
