// Finds component types by the names scene files use.
using System.Collections.Concurrent;

namespace Engine;

public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    // Component types by simple and by full name, from the types indexed so far.
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Type> Indexed = new();

    /// <summary>A component type by simple name ("Image") or full name ("ChimeCall.App.SwipeTest"); null when unknown or ambiguous.</summary>
    public static Type? FindComponent(string name, out string? problem)
    {
        problem = null;
        if (Cache.TryGetValue(name, out var known)) return known;
        List<Type> matches;
        lock (Gate)
        {
            // Types of assemblies loaded since the last look-up join the index first.
            foreach (var t in LoadedAssemblies.EngineTypes())
            {
                if (!Indexed.Add(t) || !typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                Add(t.Name, t);
                if (t.FullName is { } full && full != t.Name) Add(full, t);
            }
            matches = ByName.TryGetValue(name, out var found) ? found.Distinct().ToList() : [];
        }
        var exact = matches.Where(t => t.FullName == name).ToList();
        if (exact.Count == 1) matches = exact;
        if (matches.Count > 1)
        {
            problem = $"component type '{name}' is ambiguous: {string.Join(", ", matches.Select(m => m.FullName))}";
            return null;
        }
        var type = matches.FirstOrDefault();
        if (type != null) Cache[name] = type;
        else problem = $"unknown component type '{name}'";
        return type;
    }

    private static void Add(string key, Type t)
    {
        if (!ByName.TryGetValue(key, out var list)) ByName[key] = list = new List<Type>(1);
        list.Add(t);
    }
}
