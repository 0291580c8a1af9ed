// Finds every content step in the builder by reflection, so adding a step needs no registration.
using System.Reflection;

namespace ContentBuilder.Pipeline;

public static class StepDiscovery
{
    /// <summary>
    /// Creates one instance of each concrete class that implements IContentStep and has a public
    /// parameterless constructor; a class without one is passed over silently. With no assembly
    /// given it searches the builder's own.
    /// </summary>
    public static IReadOnlyList<IContentStep> FindAll(Assembly? assembly = null)
    {
        assembly ??= typeof(StepDiscovery).Assembly;
        var steps = assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IContentStep).IsAssignableFrom(t))
            .Where(t => t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IContentStep)Activator.CreateInstance(t)!)
            .ToList();
        // A name picks the step's stamp file and keys its outcome, so two steps sharing one would
        // overwrite each other's record.
        var duplicate = steps.GroupBy(s => s.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
            throw new ContentBuildException($"two content steps share the name '{duplicate.Key}'");
        return StepRunner.Sort(steps);
    }
}
