// Parses JSON text from outside (downloads, stored files) so that every fault shows up as a JsonException, at once.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

public static class JsonText
{
    /// <summary>
    /// Like <see cref="JsonNode.Parse(string, JsonNodeOptions?, JsonDocumentOptions)"/>, but the whole tree is read
    /// here: a repeated key, which the node classes would otherwise report later (as an ArgumentException, on the
    /// first look-up), fails now as a <see cref="JsonException"/> like any other malformed text.
    /// </summary>
    public static JsonNode? Parse(string text)
    {
        var node = JsonNode.Parse(text);
        try
        {
            Walk(node);
        }
        catch (ArgumentException e)
        {
            throw new JsonException("repeated key: " + e.Message, e);
        }
        return node;
    }

    private static void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) Walk(value);
                break;
            case JsonArray a:
                foreach (var item in a) Walk(item);
                break;
        }
    }
}
