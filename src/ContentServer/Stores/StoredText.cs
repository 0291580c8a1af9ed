// Texts from a request that go into a database column: valid Unicode without NUL characters, which neither store can keep as they are.
using System.Text.Json;

namespace ContentServer.Stores;

internal static class StoredText
{
    /// <summary>The string a JSON string value holds; throws <see cref="FormatException"/> naming <paramref name="where"/> when a column cannot hold it.</summary>
    public static string Of(JsonElement value, string where) => Checked(Decode(() => value.GetString()!, where), where);

    /// <summary>A property name, checked the same way.</summary>
    public static string NameOf(JsonProperty property, string where) => Checked(Decode(() => property.Name, where), where);

    private static string Decode(Func<string> read, string where)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            // System.Text.Json refuses an escaped half of a surrogate pair here.
            throw new FormatException($"{where} is not valid Unicode text");
        }
    }

    private static string Checked(string text, string where)
    {
        if (text.Contains('\0')) throw new FormatException($"{where} contains a NUL character");
        return text;
    }
}
