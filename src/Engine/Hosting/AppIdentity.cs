// Who the program on the engine is: the name people see and the id its folders, log, socket and desktop entry are named by.
using System.Reflection;
using System.Text.RegularExpressions;

namespace Engine.Hosting;

public sealed partial record AppIdentity
{
    public AppIdentity(string name, string id)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("an app needs a name", nameof(name));
        if (!IdPattern().IsMatch(id)) throw new ArgumentException($"'{id}' is not an app id (lower-case letters, digits and dashes)", nameof(id));
        Name = name;
        Id = id;
    }

    /// <summary>The window title and the desktop entry's name ("ChimeCall").</summary>
    public string Name { get; }
    /// <summary>The data folder's, log's and desktop entry's file name ("chimecall").</summary>
    public string Id { get; }

    /// <summary>The program's own assembly name, for hosts made without an identity (tests, benchmarks).</summary>
    public static AppIdentity FromEntryAssembly()
    {
        var name = Assembly.GetEntryAssembly()?.GetName().Name ?? "engine";
        var id = NotAllowed().Replace(name.ToLowerInvariant(), "-").Trim('-');
        return new AppIdentity(name, id.Length > 0 && char.IsAsciiLetter(id[0]) ? id : "engine");
    }

    [GeneratedRegex("^[a-z][a-z0-9-]{0,63}$")]
    private static partial Regex IdPattern();

    [GeneratedRegex("[^a-z0-9-]+")]
    private static partial Regex NotAllowed();
}
