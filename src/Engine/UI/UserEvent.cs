// Listener lists for widget events: code adds and removes handlers; scene files bind methods by name.
using System.Reflection;
using System.Text.Json.Nodes;

namespace Engine.UI;

/// <summary>
/// A call bound in a scene file: <c>{ "target": { "ref": "Path", "component": "Type" }, "method": "Name", "argument": value }</c>.
/// The method is public, takes no parameter or one that the argument converts to (bool, int, float, string).
/// </summary>
public sealed class PersistentCall
{
    public Component? Target { get; set; }
    public string Method { get; set; } = "";
    public JsonNode? Argument { get; set; }

    internal void Invoke(object? eventValue)
    {
        if (Target is not { } target || target.IsDestroyed || Method.Length == 0) return;
        var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == Method).ToList();
        foreach (var m in methods.OrderBy(m => m.GetParameters().Length))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { m.Invoke(target, null); return; }
            if (ps.Length != 1) continue;
            var type = ps[0].ParameterType;
            object? arg;
            if (Argument != null) arg = Argument.Deserialize(type);
            else if (eventValue != null && type.IsInstanceOfType(eventValue)) arg = eventValue;
            else continue;
            m.Invoke(target, [arg]);
            return;
        }
        throw new MissingMethodException($"{target.GetType().Name} has no public method '{Method}' that this call can use");
    }
}

internal static class JsonArgument
{
    public static object? Deserialize(this JsonNode node, Type type)
    {
        if (type == typeof(string)) return node.GetValue<string>();
        if (type == typeof(bool)) return node.GetValue<bool>();
        if (type == typeof(int)) return (int)node.GetValue<double>();
        if (type == typeof(float)) return (float)node.GetValue<double>();
        if (type == typeof(double)) return node.GetValue<double>();
        throw new InvalidOperationException($"cannot pass a scene value to a {type.Name} parameter");
    }
}

/// <summary>
/// Handlers run in the order they were added, scene-bound calls first. A handler that throws is
/// logged and the others still run: one broken listener must not swallow a child's tap.
/// </summary>
public class UserEvent
{
    private readonly List<Action> listeners = new();

    public List<PersistentCall> Calls { get; set; } = new();
    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var call in Calls.ToArray()) Guard(() => call.Invoke(null));
        foreach (var l in listeners.ToArray()) Guard(l);
    }

    internal static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
            if (Runtime.HasCurrent) Runtime.Current.Log.Exception(inner, null, "a UI listener");
        }
    }
}

/// <summary>A listener list whose handlers take the new value (toggles, sliders, scroll positions).</summary>
public class UserEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public List<PersistentCall> Calls { get; set; } = new();
    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var call in Calls.ToArray()) UserEvent.Guard(() => call.Invoke(value));
        foreach (var l in listeners.ToArray()) UserEvent.Guard(() => l(value));
    }
}
