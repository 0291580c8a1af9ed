// The automation commands: each reads its JSON request and answers, or starts a job that needs frames.
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Engine.Hosting;

namespace Engine.Automation;

/// <summary>
/// Screen coordinates in the protocol are pixels with the origin at the top left and y down, like a
/// screenshot; they are turned into the engine's bottom-left origin here and nowhere else.
/// </summary>
public sealed class AutomationCommands(EngineHost host)
{
    /// <summary>The finger that tap, drag and touch use unless "id" says otherwise.</summary>
    public const int DefaultFinger = 0;
    private Runtime Runtime => host.Runtime;

    public readonly record struct Outcome(JsonObject? Reply, AutomationJob? Job);

    private static Outcome Answer(JsonObject reply) => new(reply, null);
    private static Outcome Start(AutomationJob job) => new(null, job);

    public Outcome Run(string cmd, JsonObject request) => cmd switch
    {
        "scene" => Answer(new JsonObject
        {
            ["scene"] = Runtime.Scenes.ActiveScene.Name,
            ["frame"] = Runtime.Clock.FrameCount,
            ["time"] = Runtime.Clock.Time,
        }),
        "advance" => Advance(request),
        "touch" => Touch(request),
        "tap" => Tap(request),
        "drag" => Drag(request),
        "key" => KeyPress(request),
        "find" => Answer(Find(request)),
        "tree" => Answer(new JsonObject { ["tree"] = Tree(request) }),
        "get" => Answer(new JsonObject { ["value"] = Get(request) }),
        "prefs" => Answer(new JsonObject { ["prefs"] = Prefs() }),
        "log" => Answer(Log(request)),
        "sounds" => Answer(Sounds(request)),
        "videos" => Answer(Videos()),
        "opened" => Answer(Opened()),
        "screenshot" => Answer(Screenshot(request)),
        "close" => Close(),
        "window" => Answer(Window(request)),
        "memory" => Answer(Memory(request)),
        "quit" => Quit(),
        _ => throw new AutomationException($"unknown command '{cmd}'"),
    };

    // ---- time and input ----

    private Outcome Advance(JsonObject r)
    {
        var seconds = Number(r, "seconds");
        if (seconds < 0 || seconds > 3600) throw new AutomationException("\"seconds\" must be between 0 and 3600");
        return Start(new AdvanceJob(host, seconds));
    }

    private Outcome Touch(JsonObject r)
    {
        var id = (int)OptionalNumber(r, "id", DefaultFinger);
        var phase = Text(r, "phase");
        var p = ToEngine(Number(r, "x"), Number(r, "y"));
        var input = Runtime.Input;
        switch (phase)
        {
            case "began": input.FingerDown(id, p.X, p.Y); break;
            case "moved": input.FingerMove(id, p.X, p.Y); break;
            case "stationary": break;
            case "ended": input.FingerUp(id, p.X, p.Y); break;
            case "cancelled" or "canceled": input.FingerCancel(id); break;
            default: throw new AutomationException($"unknown phase '{phase}' (began, moved, stationary, ended, cancelled)");
        }
        return Answer(new JsonObject());
    }

    private Outcome Tap(JsonObject r)
    {
        var id = (int)OptionalNumber(r, "id", DefaultFinger);
        Vector2 at;
        if (r["object"] != null)
        {
            var go = Select(Text(r, "object"));
            at = CenterOf(go);
        }
        else at = ToEngine(Number(r, "x"), Number(r, "y"));
        return Start(new TapJob(Runtime.Input, id, at));
    }

    private Outcome Drag(JsonObject r)
    {
        var from = Point(r, "from");
        var to = Point(r, "to");
        var seconds = OptionalNumber(r, "seconds", 0.25);
        if (seconds < 0 || seconds > 3600) throw new AutomationException("\"seconds\" must be between 0 and 3600");
        var id = (int)OptionalNumber(r, "id", DefaultFinger);
        return Start(new DragJob(host, id, ToEngine(from.X, from.Y), ToEngine(to.X, to.Y), seconds));
    }

    private Outcome KeyPress(JsonObject r)
    {
        var name = Text(r, "key");
        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key)) throw new AutomationException($"unknown key '{name}'");
        return Start(new KeyJob(Runtime.Input, key));
    }

    /// <summary>A close request as the window's close button sends it; the app answers it in the next frame.</summary>
    private Outcome Close()
    {
        Runtime.RequestClose();
        return Answer(new JsonObject());
    }

    private Outcome Quit()
    {
        Runtime.Quit();
        return Answer(new JsonObject());
    }

    // ---- reading the world ----

    private JsonObject Find(JsonObject r)
    {
        var selector = Text(r, "object");
        var go = TrySelect(selector, includeInactive: true);
        if (go == null) return new JsonObject { ["found"] = false };
        var reply = new JsonObject
        {
            ["found"] = true,
            ["active"] = go.ActiveInHierarchy,
            ["activeSelf"] = go.ActiveSelf,
            ["path"] = go.Path,
            ["components"] = new JsonArray(go.Components.Select(c => (JsonNode)c.GetType().Name).ToArray()),
        };
        if (ScreenPlacement.ScreenRect(go) is { } rect) reply["screenRect"] = ToProtocol(rect);
        return reply;
    }

    private JsonNode Tree(JsonObject r)
    {
        if (r["object"] != null) return TreeOf(TrySelect(Text(r, "object"), includeInactive: true) ?? throw new AutomationException("object not found"));
        var scenes = new JsonArray();
        foreach (var scene in new[] { Runtime.Scenes.ActiveScene, Runtime.Scenes.Persistent })
            scenes.Add(new JsonObject
            {
                ["scene"] = scene.Name,
                ["roots"] = new JsonArray(scene.RootObjects.Select(o => (JsonNode)TreeOf(o)).ToArray()),
            });
        return scenes;
    }

    private static JsonObject TreeOf(GameObject go)
    {
        var node = new JsonObject { ["name"] = go.Name, ["active"] = go.ActiveSelf };
        if (go.ChildCount > 0) node["children"] = new JsonArray(go.Children.Select(c => (JsonNode)TreeOf(c)).ToArray());
        return node;
    }

    private JsonNode? Get(JsonObject r)
    {
        var field = Text(r, "field");
        if (r["object"] != null)
        {
            var go = Select(Text(r, "object"), includeInactive: true);
            var typeName = Text(r, "component");
            var component = go.Components.FirstOrDefault(c => c.GetType().Name == typeName || c.GetType().FullName == typeName)
                            ?? throw new AutomationException($"'{go.Path}' has no {typeName}");
            return JsonExport.ToNode(ReadMember(component.GetType(), component, field));
        }
        var type = FindType(Text(r, "type"));
        return JsonExport.ToNode(ReadMember(type, null, field));
    }

    private static object? ReadMember(Type type, object? instance, string name)
    {
        var flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy | (instance == null ? BindingFlags.Static : BindingFlags.Instance);
        for (var t = type; t != null; t = t.BaseType)
        {
            var f = t.GetField(name, flags);
            if (f != null) return f.GetValue(instance);
            var p = t.GetProperty(name, flags);
            if (p != null && p.GetIndexParameters().Length == 0) return p.GetValue(instance);
        }
        throw new AutomationException($"{type.Name} has no {(instance == null ? "class-wide " : "")}field or property '{name}'");
    }

    private static Type FindType(string name)
    {
        var matches = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic)
            .SelectMany(a => { try { return a.GetTypes(); } catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); } })
            .Where(t => t.Name == name || t.FullName == name).ToList();
        if (matches.Count == 1) return matches[0];
        var exact = matches.Where(t => t.FullName == name).ToList();
        if (exact.Count == 1) return exact[0];
        throw new AutomationException(matches.Count == 0 ? $"unknown type '{name}'" : $"type name '{name}' is ambiguous");
    }

    private JsonObject Prefs()
    {
        var result = new JsonObject();
        foreach (var (k, v) in Runtime.Preferences.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
            result[k] = JsonExport.ToNode(v);
        return result;
    }

    private JsonObject Log(JsonObject r)
    {
        var since = (long)OptionalNumber(r, "since", 0);
        var lines = Runtime.Log.Since(since);
        return new JsonObject
        {
            ["lines"] = new JsonArray(lines.Select(l => (JsonNode)new JsonObject { ["n"] = l.Number, ["text"] = l.Text }).ToArray()),
            ["last"] = Runtime.Log.LineCount,
        };
    }

    private JsonObject Sounds(JsonObject r)
    {
        var since = (long)OptionalNumber(r, "since", 0);
        return new JsonObject
        {
            ["sounds"] = new JsonArray(Runtime.Sounds.Since(since).Select(s => (JsonNode)new JsonObject
            {
                ["n"] = s.Number, ["clip"] = s.Clip, ["path"] = s.Path, ["volume"] = s.Volume, ["voice"] = s.Voice, ["group"] = s.Group, ["time"] = s.Time,
            }).ToArray()),
            ["last"] = Runtime.Sounds.Count,
        };
    }

    private JsonObject Videos()
    {
        var played = Runtime.GetSystem<Engine.Video.VideoSystem>()?.Played ?? [];
        return new JsonObject { ["videos"] = new JsonArray(played.Select(f => (JsonNode)f).ToArray()) };
    }

    /// <summary>The process's memory in megabytes; with "collect" true, after a full, compacting collection (benchmarks ask what stays).</summary>
    private static JsonObject Memory(JsonObject r)
    {
        if (r["collect"] is JsonValue v && v.TryGetValue<bool>(out var collect) && collect)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        const double MB = 1024.0 * 1024.0;
        var info = GC.GetGCMemoryInfo();
        return new JsonObject
        {
            ["resident"] = process.WorkingSet64 / MB,
            ["managed"] = info.HeapSizeBytes / MB,
            ["live"] = GC.GetTotalMemory(false) / MB,
            // What the collector holds from the system (free heap included), and what of it is free between objects.
            ["committed"] = info.TotalCommittedBytes / MB,
            ["fragmented"] = info.FragmentedBytes / MB,
        };
    }

    /// <summary>The addresses and files the program asked the host to open, oldest first.</summary>
    private JsonObject Opened() => new()
    {
        ["opened"] = new JsonArray(Runtime.Platform.Opened
            .Select(o => (JsonNode)new JsonObject { ["kind"] = o.Kind, ["target"] = o.Target, ["opened"] = o.Opened }).ToArray()),
    };

    /// <summary>Reads, and with "fullscreen" or "width" and "height" changes, the window; the reply is the screen as it is now.</summary>
    private JsonObject Window(JsonObject r)
    {
        if (r["width"] != null || r["height"] != null)
        {
            var (w, h) = (Number(r, "width"), Number(r, "height"));
            if (w < 16 || h < 16 || w > 16384 || h > 16384 || w != Math.Floor(w) || h != Math.Floor(h))
                throw new AutomationException("\"width\" and \"height\" must be whole numbers from 16 to 16384");
            host.ResizeWindow((int)w, (int)h);
        }
        if (r["fullscreen"] != null)
            host.Fullscreen = r["fullscreen"] is JsonValue v && v.TryGetValue<bool>(out var on) ? on : throw new AutomationException("\"fullscreen\" must be true or false");
        return new JsonObject { ["width"] = Runtime.Screen.Width, ["height"] = Runtime.Screen.Height, ["fullscreen"] = host.Fullscreen };
    }

    private JsonObject Screenshot(JsonObject r)
    {
        var path = Path.GetFullPath(Text(r, "path"));
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new AutomationException("the screenshot path must end in .png");
        var error = host.Screenshot(path);
        if (error != null) throw new AutomationException($"screenshot failed: {error}");
        return new JsonObject { ["path"] = path, ["width"] = Runtime.Screen.Width, ["height"] = Runtime.Screen.Height };
    }

    // ---- selectors and coordinates ----

    /// <summary>A name, a path from a scene root, or "type:TYPE" (the first active object with that component).</summary>
    public GameObject? TrySelect(string selector, bool includeInactive = false)
    {
        if (selector.StartsWith("type:", StringComparison.Ordinal))
        {
            var typeName = selector[5..];
            return Runtime.Scenes.AllObjects(includeInactive)
                .FirstOrDefault(o => o.Components.Any(c => c.GetType().Name == typeName || c.GetType().FullName == typeName));
        }
        var active = Runtime.Scenes.FindActive(selector);
        if (active != null || !includeInactive) return active;
        if (selector.Contains('/'))
        {
            var first = selector.TrimStart('/').Split('/')[0];
            foreach (var scene in new[] { Runtime.Scenes.ActiveScene, Runtime.Scenes.Persistent })
                foreach (var root in scene.RootObjects)
                    if (root.Name == first && root.FindPath(selector.TrimStart('/')[first.Length..]) is { } found) return found;
            return null;
        }
        return Runtime.Scenes.AllObjects(true).FirstOrDefault(o => o.Name == selector);
    }

    private GameObject Select(string selector, bool includeInactive = false) =>
        TrySelect(selector, includeInactive) ?? throw new AutomationException($"no {(includeInactive ? "" : "active ")}object '{selector}'");

    private Vector2 CenterOf(GameObject go)
    {
        var rect = ScreenPlacement.ScreenRect(go) ?? throw new AutomationException($"'{go.Path}' has no place on screen");
        return rect.Center;
    }

    private Vector2 ToEngine(double x, double y)
    {
        var p = new Vector2((float)x, (float)(Runtime.Screen.Height - y));
        return float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : throw new AutomationException("a coordinate is too large");
    }

    private JsonArray ToProtocol(Rect r) => new(
        Math.Round(r.X, 2), Math.Round(Runtime.Screen.Height - r.YMax, 2), Math.Round(r.Width, 2), Math.Round(r.Height, 2));

    // ---- request fields ----

    // A number too large for a double reads as infinity; no command has a use for one.
    private static double Number(JsonObject r, string key) =>
        r[key] is JsonValue v && v.TryGetValue<double>(out var d)
            ? double.IsFinite(d) ? d : throw new AutomationException($"\"{key}\" must be a finite number")
            : throw new AutomationException($"\"{key}\" must be a number");

    private static double OptionalNumber(JsonObject r, string key, double fallback) => r[key] == null ? fallback : Number(r, key);

    private static string Text(JsonObject r, string key) =>
        r[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new AutomationException($"\"{key}\" must be a text");

    private static Vector2 Point(JsonObject r, string key) =>
        r[key] is JsonArray { Count: 2 } a && a[0] is JsonValue x && x.TryGetValue<double>(out var px) && a[1] is JsonValue y && y.TryGetValue<double>(out var py)
            ? double.IsFinite(px) && double.IsFinite(py)
                ? new Vector2((float)px, (float)py)
                : throw new AutomationException($"\"{key}\" must be [x, y] of finite numbers")
            : throw new AutomationException($"\"{key}\" must be [x, y]");

    internal static string Invariant(double d) => d.ToString(CultureInfo.InvariantCulture);
}
