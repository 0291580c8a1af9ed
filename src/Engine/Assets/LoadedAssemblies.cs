// The assemblies to search for components and importers: every loaded one, after loading what the program references.
using System.Reflection;

namespace Engine;

public static class LoadedAssemblies
{
    private static readonly object Gate = new();
    private static bool referencesLoaded;
    // The types of each loaded assembly that can hold engine types (the engine, and those that reference it).
    private static readonly Dictionary<Assembly, Type[]> engineTypes = new();
    private static readonly HashSet<Assembly> others = new();

    /// <summary>
    /// Assemblies load lazily, so a program whose first scene names an app component may not have
    /// loaded the app yet; the references (and theirs) of the program and of every loaded assembly
    /// built on the engine (a test assembly under a test host) are loaded once, first.
    /// </summary>
    public static Assembly[] All()
    {
        lock (Gate)
        {
            if (!referencesLoaded)
            {
                referencesLoaded = true;
                var seen = new HashSet<string>(StringComparer.Ordinal);
                var engine = typeof(LoadedAssemblies).Assembly.GetName().Name;
                var seeds = AppDomain.CurrentDomain.GetAssemblies()
                    .Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engine)).ToList();
                if (Assembly.GetEntryAssembly() is { } entry) seeds.Insert(0, entry);
                foreach (var seed in seeds) LoadReferences(seed, seen);
            }
        }
        return AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic).ToArray();
    }

    /// <summary>
    /// The types of the loaded assemblies that can define components and importers: the engine and
    /// every assembly that references it (the framework's own, which cannot, are never scanned). Each
    /// assembly is read once; one loaded later is read when it is first seen here.
    /// </summary>
    public static IReadOnlyList<Type> EngineTypes()
    {
        var loaded = All();
        lock (Gate)
        {
            foreach (var asm in loaded)
            {
                if (engineTypes.ContainsKey(asm) || others.Contains(asm)) continue;
                if (!ReferencesEngine(asm)) { others.Add(asm); continue; }
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                engineTypes[asm] = types;
            }
            return engineTypes.Values.SelectMany(t => t).ToList();
        }
    }

    private static bool ReferencesEngine(Assembly asm) =>
        asm == typeof(LoadedAssemblies).Assembly || asm.GetReferencedAssemblies().Any(r => r.Name == typeof(LoadedAssemblies).Assembly.GetName().Name);

    private static void LoadReferences(Assembly assembly, HashSet<string> seen)
    {
        foreach (var name in assembly.GetReferencedAssemblies())
        {
            if (name.Name == null || !seen.Add(name.Name) || IsFramework(name.Name)) continue;
            try { LoadReferences(Assembly.Load(name), seen); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) || name is "mscorlib" or "netstandard";
}
