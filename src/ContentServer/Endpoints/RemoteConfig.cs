// Remote configuration values: the root's config file overlaid by values set through the admin endpoint.
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ContentServer.StaticContent;

namespace ContentServer.Endpoints;

/// <summary>
/// Builds the remote configuration afresh on each Current call: the file under the content root is
/// read, then the in-memory overrides are laid over it key by key. Overrides live only in this
/// object, and the gate guards them because requests can run concurrently. A missing file, an I/O
/// error or invalid JSON gives an empty base, so overrides are still served.
/// </summary>
public sealed class RemoteConfig(ContentRoot root, Func<string> baseUrl, ILogger logger)
{
    public const string FilePath = "config/remote_config.json";

    private readonly object gate = new();
    private readonly JsonObject overrides = new();

    public JsonObject Current()
    {
        var values = ReadFile();
        lock (gate)
        {
            // A JsonNode can have only one parent, so each value is cloned before it joins another
            // object. An override of null is served as null; it does not remove the key.
            foreach (var (key, value) in overrides) values[key] = value?.DeepClone();
        }
        return values;
    }

    public void SetOverrides(JsonObject values)
    {
        lock (gate)
        {
            foreach (var (key, value) in values) overrides[key] = value?.DeepClone();
        }
    }

    public void ClearOverrides()
    {
        lock (gate) overrides.Clear();
    }

    private JsonObject ReadFile()
    {
        var path = root.ResolveRelative(FilePath);
        if (path == null) return new JsonObject();
        try
        {
            // The token is replaced in the raw text, before parsing. Trimming the slash keeps a
            // token followed by /path from yielding a double slash.
            var text = File.ReadAllText(path, Encoding.UTF8)
                .Replace(StaticFileHandler.BaseUrlToken, baseUrl().TrimEnd('/'), StringComparison.Ordinal);
            if (JsonNode.Parse(text) is JsonObject values) return values;
            logger.LogWarning("{File} is not a JSON object; serving no remote values", FilePath);
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            logger.LogWarning("{File} cannot be read ({Message}); serving no remote values", FilePath, e.Message);
        }
        return new JsonObject();
    }
}
