// Calls an animation event's method by name on every component of the animated object that has it.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// A component receives the event when it has an instance method of that name (public or not) with
/// no parameter, or with one parameter the argument converts to: int, long, float, double, bool or
/// string (a number argument may also go to a string, a string to an enum). A method with one
/// parameter gets that type's default when the event has no argument. Exceptions are logged.
/// </summary>
internal static class AnimationEventInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    /// <summary>Returns how many components received the event.</summary>
    public static int Invoke(GameObject target, AnimationEvent e, Runtime runtime)
    {
        var received = 0;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed || component is Transform) continue;
            foreach (var method in MethodsOf(component.GetType(), e.Function))
            {
                if (!TryArguments(method, e.Argument, out var args)) continue;
                received++;
                try { method.Invoke(component, args); }
                catch (TargetInvocationException ex) { runtime.Log.Exception(ex.InnerException ?? ex, component, $"animation event {e.Function}"); }
                break;
            }
        }
        return received;
    }

    private static MethodInfo[] MethodsOf(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        var found = new List<MethodInfo>();
        for (var t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
            found.AddRange(t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters));
        // Prefer a one-parameter method (the event carries an argument) over a parameterless one.
        return found.OrderByDescending(m => m.GetParameters().Length).ToArray();
    });

    private static bool TryArguments(MethodInfo method, object? argument, out object?[] args)
    {
        var parameters = method.GetParameters();
        args = [];
        if (parameters.Length == 0) return true;
        var type = parameters[0].ParameterType;
        if (argument == null)
        {
            args = [type.IsValueType ? Activator.CreateInstance(type) : null];
            return true;
        }
        object? value = (argument, type) switch
        {
            (double d, _) when type == typeof(int) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
            (double d, _) when type == typeof(long) && d == Math.Floor(d) => (long)d,
            (double d, _) when type == typeof(float) => (float)d,
            (double d, _) when type == typeof(double) => d,
            (double d, _) when type == typeof(string) => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
            (bool b, _) when type == typeof(bool) => b,
            (string s, _) when type == typeof(string) => s,
            (string s, _) when type.IsEnum && Enum.TryParse(type, s, true, out var parsed) => parsed,
            _ => null,
        };
        if (value == null) return false;
        args = [value];
        return true;
    }
}
