// Finding and calling pointer handlers on an object and its parents.
namespace Engine.UI;

internal static class EventRouting
{
    /// <summary>The nearest object, from <paramref name="start"/> up, with a live component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var go = start; go != null; go = go.Parent)
            if (HasLive<T>(go)) return go;
        return null;
    }

    /// <summary>Sends to the nearest handler at or above <paramref name="start"/>; returns the object that took it.</summary>
    public static GameObject? Send<T>(GameObject start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) SendTo(target, call);
        return target;
    }

    /// <summary>Calls every live <typeparamref name="T"/> on the object; a handler that throws is logged and the rest still run.</summary>
    public static void SendTo<T>(GameObject go, Action<T> call) where T : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception e) { go.Runtime.Log.Exception(e, c, null); }
        }
    }

    private static bool HasLive<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }
}
