// Finds component types by the names scene files use.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    /// <summary>A component type by simple name ("Image") or full name ("ChimeCall.App.SwipeTest"); null when unknown or ambiguous.</summary>
    public static Type? FindComponent(string name, out string? problem)
    {
        problem = null;
        if (Cache.TryGetValue(name, out var known)) return known;
        var matches = new List<Type>();
        foreach (var asm in LoadedAssemblies.All())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && (t.Name == name || t.FullName == name))
                    matches.Add(t);
        }
        var exact = matches.Where(t => t.FullName == name).ToList();
        if (exact.Count == 1) matches = exact;
        if (matches.Count > 1)
        {
            problem = $"component type '{name}' is ambiguous: {string.Join(", ", matches.Select(m => m.FullName))}";
            return null;
        }
        var found = matches.FirstOrDefault();
        if (found != null) Cache[name] = found;
        else problem = $"unknown component type '{name}'";
        return found;
    }
}
